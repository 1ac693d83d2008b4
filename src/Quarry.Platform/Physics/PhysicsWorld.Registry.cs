using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quarry.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarry.Platform.Physics;

// Joining and leaving, and building the engine's shapes. A static collider is an engine body of its own placed at the
// collider; a body's colliders are shapes of the body's engine body, offset from its centre of mass. Bodies rebuild
// their shapes at most once per step, just before it (or before a query), however many colliders came and went.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _dirtyBodies = new();
    private readonly List<Collider> _movedColliders = new();
    private readonly List<RigidBodyShape> _geometry = new();

    internal void Add(RigidBody body)
    {
        var handle = _world.CreateRigidBody();
        handle.Tag = body;
        body.Join(handle, StepSeconds);
        body.World = this;
        body.Handle = handle;
        body.Serial = ++_lastSerial;
        body.Index = _bodies.Count;
        body.CenterOfMass = Vector3.Zero;
        body.WasAwake = true;
        body.ContactPairs = 0;
        _bodies.Add(body);
        _nestingHierarchy = NestingUnknown;
        Watch(body.Node);
        PlaceBody(body);

        // Colliders below that were static or part of an outer body now belong to this one.
        _movedColliders.Clear();
        body.Object.CollectInChildren(_movedColliders, includeInactive: false);
        foreach (var collider in _movedColliders)
        {
            if (collider.World != this || collider.Body == body || FindBody(collider) != body) continue;
            Detach(collider);
            Attach(collider, body);
        }
        MarkDirty(body);
    }

    internal void Remove(RigidBody body)
    {
        var handle = body.Handle!;
        body.KeepVelocities(handle);
        body.World = null;
        // When the object goes inactive its colliders are about to leave as well; otherwise they stay, static or as part
        // of an outer body, right where they are.
        bool subtreeLeaving = !body.Object.ActiveInHierarchy;
        _movedColliders.Clear();
        _movedColliders.AddRange(body.Colliders);
        foreach (var collider in _movedColliders)
        {
            if (subtreeLeaving)
            {
                Remove(collider);
                continue;
            }
            Detach(collider);
            Attach(collider, FindBody(collider));
        }
        _world.Remove(handle);
        body.Handle = null;
        SwapRemove(_bodies, body.Index, (b, i) => b.Index = i);
        _nestingHierarchy = NestingUnknown;
        if (body.ShapesDirty) _dirtyBodies.Remove(body);
        body.ShapesDirty = false;
    }

    internal void Add(Collider collider)
    {
        collider.World = this;
        collider.Serial = ++_lastSerial;
        collider.Index = _colliders.Count;
        collider.SyncedVersion = collider.Node.Version;
        _colliders.Add(collider);
        Watch(collider.Node);
        TriggersChanged();
        if (collider.CanChangeGeometry) _meshColliders.Add(collider);
        Attach(collider, FindBody(collider));
    }

    /// <summary>
    /// Takes a collider out without telling anyone: its overlaps and contacts end unheard, since events only go to
    /// colliders still in the world under the serial they had when the step found them.
    /// </summary>
    internal void Remove(Collider collider)
    {
        EndOverlapsOf(collider);
        TriggersChanged();
        if (collider.CanChangeGeometry) _meshColliders.Remove(collider);
        Detach(collider);
        SwapRemove(_colliders, collider.Index, (c, i) => c.Index = i);
        collider.World = null;
    }

    internal void OnColliderChanged(Collider collider)
    {
        TriggersChanged();
        if (collider.Body is { } body) MarkDirty(body);
        else
        {
            Detach(collider);
            BuildStatic(collider);
        }
    }

    internal void OnBodyShapeChanged(RigidBody body) => MarkDirty(body);

    internal void SetMotion(RigidBody body, JBody handle)
    {
        handle.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.IsKinematic)
        {
            handle.Velocity = JVector.Zero;
            handle.AngularVelocity = JVector.Zero;
        }
        handle.SetActivationState(true);
    }

    /// <summary>The nearest body in the world on the collider's object or above it.</summary>
    private RigidBody? FindBody(Collider collider) => FindBody(collider.Node);

    private RigidBody? FindBody(SceneNode? from)
    {
        for (var node = from; node is not null; node = node.Parent)
        {
            var components = node.Object.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody body && body.World == this) return body;
        }
        return null;
    }

    private void Attach(Collider collider, RigidBody? body)
    {
        collider.Body = body;
        if (body is null)
        {
            BuildStatic(collider);
            return;
        }
        body.Colliders.Add(collider);
        MarkDirty(body);
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is { } body)
        {
            body.Colliders.Remove(collider);
            if (collider.Shape is { } shape) body.Handle!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            MarkDirty(body);
        }
        else if (collider.StaticBody is { } handle)
        {
            _world.Remove(handle);
        }
        if (collider.Shape is { } old) _byShape.Remove(old.ShapeId);
        collider.Body = null;
        collider.StaticBody = null;
        collider.Shape = null;
    }

    private void BuildStatic(Collider collider)
    {
        var node = collider.Node;
        collider.BuiltScale = node.LossyScale;
        var shape = collider.CreateShape(collider.BuiltScale);
        var handle = _world.CreateRigidBody();
        handle.Tag = collider;
        handle.MotionType = MotionType.Static;
        handle.Position = node.TransformPoint(collider.Center);
        handle.Orientation = node.Rotation;
        handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.StaticBody = handle;
        collider.Shape = shape;
        _byShape[shape.ShapeId] = collider;
        Moved(collider);
    }

    private void MarkDirty(RigidBody body)
    {
        if (body.ShapesDirty) return;
        body.ShapesDirty = true;
        _dirtyBodies.Add(body);
    }

    /// <summary>Builds a body's shapes now when they wait for the next step, so its inertia is known at once.</summary>
    internal void BuildShapesOf(RigidBody body)
    {
        if (body.ShapesDirty) FlushShapes();
    }

    private void FlushShapes()
    {
        if (_dirtyBodies.Count == 0) return;
        foreach (var body in _dirtyBodies)
        {
            body.ShapesDirty = false;
            if (body.World == this) Rebuild(body);
        }
        _dirtyBodies.Clear();
    }

    // Solid colliders give the mass its spread and its centre; triggers only when a body has nothing else.
    private void Rebuild(RigidBody body)
    {
        var handle = body.Handle!;
        var colliders = body.Colliders;
        foreach (var collider in colliders)
        {
            if (collider.Shape is not { } old) continue;
            handle.RemoveShape(old, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(old.ShapeId);
        }

        bool anySolid = false;
        foreach (var collider in colliders) anySolid |= !collider.IsTrigger;

        var geometry = _geometry;
        geometry.Clear();
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            collider.BuiltScale = collider.Node.LossyScale;
            (collider.BodyOffset, collider.BodyRotation) = PlaceInBody(collider, body);
            geometry.Add(collider.CreateShape(collider.BuiltScale));
            if (collider.IsTrigger && anySolid) continue;
            geometry[i].CalculateMassInertia(out _, out var localCenter, out float mass);
            weighted += (collider.BodyOffset + Vector3.Transform(localCenter, collider.BodyRotation)) * mass;
            volume += mass;
        }
        var center = volume > 0f ? weighted / volume : Vector3.Zero;
        body.CenterOfMass = center;

        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var shape = Placed(geometry[i], collider.BodyOffset - center, collider.BodyRotation);
            collider.Shape = shape;
            handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShape[shape.ShapeId] = collider;
            Moved(collider);
            if (collider.IsTrigger && anySolid) continue;
            shape.CalculateMassInertia(out var part, out _, out _);
            inertia += part;
        }

        float bodyMass = body.SafeMass;
        inertia = volume > 0f ? inertia * (bodyMass / volume) : JSymmetricMatrix.Identity * bodyMass;
        handle.SetMassInertia(inertia, bodyMass);
        PlaceBody(body);
    }

    private static RigidBodyShape Placed(RigidBodyShape geometry, Vector3 offset, Quaternion rotation)
    {
        bool centred = offset.LengthSquared() < 1e-12f;
        bool upright = MathF.Abs(rotation.W) > 1f - 1e-7f;
        if (centred && upright) return geometry;
        var turn = JMatrix.CreateFromQuaternion(rotation);
        return new TransformedShape(geometry, offset, turn);
    }

    /// <summary>Puts the engine body where the node is: the engine's body sits at the centre of mass.</summary>
    /// <remarks>Each of the engine's setters moves the body in the broadphase, wakes it and drops its contacts: a
    /// body only moved or only turned (most steps of a steered vehicle or a carried stone) needs one of them.</remarks>
    private static void PlaceBody(RigidBody body)
    {
        var node = body.Node;
        var rotation = node.Rotation;
        var position = node.Position + Vector3.Transform(body.CenterOfMass, rotation);
        var handle = body.Handle!;
        bool turned = (Quaternion)handle.Orientation != rotation;
        if (turned) handle.Orientation = rotation;
        if (!turned || (Vector3)handle.Position != position) handle.Position = position;
        body.WrittenPosition = new Vector3(float.NaN);
        body.SyncedVersion = node.Version;
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
