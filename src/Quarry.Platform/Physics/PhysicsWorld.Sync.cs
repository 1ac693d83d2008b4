using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

// Between the scene graph and the engine. Nodes count every change of their world placement and tell physics the
// first time they change after it last looked, so a step looks only at the nodes moved since (by code, tweens,
// reparenting, or physics' own writes, which it recognises by their counts) and resting things cost nothing.
public sealed partial class PhysicsWorld : INodeWatcher
{
    private const float PoseTolerance = 1e-5f;

    private List<SceneNode> _movedNodes = new();
    // The hierarchy version the bodies' nesting was found at; a body joining or leaving makes it unknown.
    private const int NestingUnknown = -1;
    private int _nestingHierarchy = NestingUnknown;
    private List<SceneNode> _nodesToSync = new();
    private readonly List<Collider> _meshColliders = new();
    private readonly List<Collider> _collidersToSync = new();
    private static readonly Comparison<Collider> ByIndex = (x, y) => x.Index.CompareTo(y.Index);

    void INodeWatcher.NodeMoved(SceneNode node) => _movedNodes.Add(node);

    private void Watch(SceneNode node)
    {
        if (node.Watcher == this) return;
        node.Watcher = this;
        node.WatcherTold = false;
    }

    // Bodies first, then colliders, each in the order they joined the world (as they sit in the lists), so the
    // engine's bodies are rebuilt in the same order however the nodes were moved.
    private void SyncFromNodes()
    {
        (_nodesToSync, _movedNodes) = (_movedNodes, _nodesToSync);
        _collidersToSync.Clear();
        foreach (var node in _nodesToSync)
        {
            node.WatcherTold = false;
            var components = node.Object.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body && body.World == this && node.Version != body.SyncedVersion)
                {
                    PlaceBody(body);
                    Moved(body);
                }
                else if (components[i] is Collider collider && collider.World == this && node.Version != collider.SyncedVersion)
                    _collidersToSync.Add(collider);
            }
        }
        _nodesToSync.Clear();
        foreach (var collider in _meshColliders)
            if (collider.GeometryChanged && collider.Node.Version == collider.SyncedVersion) _collidersToSync.Add(collider);
        if (_collidersToSync.Count == 0) return;
        _collidersToSync.Sort(ByIndex);
        foreach (var collider in _collidersToSync)
            if (collider.World == this) SyncCollider(collider, collider.GeometryChanged);
    }

    private void SyncCollider(Collider collider, bool geometryChanged)
    {
        collider.SyncedVersion = collider.Node.Version;
        var owner = FindBody(collider);
        if (owner != collider.Body)
        {
            Detach(collider);
            Attach(collider, owner);
        }
        else if (owner is null) SyncStatic(collider, geometryChanged);
        else SyncPart(collider, owner, geometryChanged);
    }

    private void SyncStatic(Collider collider, bool geometryChanged)
    {
        var node = collider.Node;
        if (geometryChanged || node.LossyScale != collider.BuiltScale)
        {
            Detach(collider);
            BuildStatic(collider);
            return;
        }
        var handle = collider.StaticBody!;
        handle.Orientation = node.Rotation;
        handle.Position = node.TransformPoint(collider.Center);
        Moved(collider);
    }

    // A part of a compound moved against its body (a blade arm swung by code, blades spun) is moved within the body;
    // the body keeps its mass as it was. A new size or shape rebuilds the body, mass included.
    private void SyncPart(Collider collider, RigidBody body, bool geometryChanged)
    {
        if (geometryChanged || collider.Node.LossyScale != collider.BuiltScale)
        {
            MarkDirty(body);
            return;
        }
        var (offset, rotation) = PlaceInBody(collider, body);
        if (Vector3.DistanceSquared(offset, collider.BodyOffset) <= PoseTolerance * PoseTolerance
            && MathF.Abs(Quaternion.Dot(rotation, collider.BodyRotation)) >= 1f - 1e-6f) return;
        if (body.ShapesDirty || collider.Shape is not TransformedShape placed)
        {
            MarkDirty(body);
            return;
        }
        collider.BodyOffset = offset;
        collider.BodyRotation = rotation;
        placed.Translation = offset - body.CenterOfMass;
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
        _world.DynamicTree.Update(placed);
        Moved(collider);
    }

    /// <summary>Where a collider's shape sits in its body's frame: the body node's position and rotation, without scale.</summary>
    private static (Vector3 Offset, Quaternion Rotation) PlaceInBody(Collider collider, RigidBody body)
    {
        var node = collider.Node;
        var bodyNode = body.Node;
        var toBody = Quaternion.Conjugate(bodyNode.Rotation);
        return (Vector3.Transform(node.TransformPoint(collider.Center) - bodyNode.Position, toBody),
            Quaternion.Normalize(toBody * node.Rotation));
    }

    // Awake bodies, and those that fell asleep in this step, put their nodes where the engine has them. The nodes'
    // new counts are noted, so physics does not take its own writes for moves by code. A kinematic body the engine
    // still has where it was at the last write, its node untouched since (parked, kept awake by what touches it),
    // writes nothing: the same write again would change no value, yet count as a move of the node and all below it.
    // A body inside another, or with one inside it, still writes: the outer one's write teleports the inner one from
    // its node every step, and that keeps going as it always has.
    private void WriteBack()
    {
        foreach (var body in _bodies)
        {
            var handle = body.Handle!;
            bool awake = handle.IsActive;
            if (!awake && !body.WasAwake) continue;
            body.WasAwake = awake;
            body.LimitSpin(handle);
            Quaternion rotation = handle.Orientation;
            Vector3 centre = handle.Position;
            if (body.IsKinematic && centre == body.WrittenPosition && rotation == body.WrittenRotation && !IsNested(body)) continue;
            body.WrittenPosition = centre;
            body.WrittenRotation = rotation;
            Vector3 position = centre - Vector3.Transform(body.CenterOfMass, rotation);
            var node = body.Node;
            node.SetPositionAndRotation(position, rotation);
            body.SyncedVersion = node.Version;
            foreach (var collider in body.Colliders)
            {
                collider.SyncedVersion = collider.Node.Version;
                Moved(collider);
            }
        }
    }

    private bool IsNested(RigidBody body)
    {
        int hierarchy = Scene.HierarchyVersion;
        if (_nestingHierarchy != hierarchy)
        {
            _nestingHierarchy = hierarchy;
            foreach (var each in _bodies) each.Nested = false;
            foreach (var each in _bodies)
                if (FindBody(each.Node.Parent) is { } outer) each.Nested = outer.Nested = true;
        }
        return body.Nested;
    }
}
