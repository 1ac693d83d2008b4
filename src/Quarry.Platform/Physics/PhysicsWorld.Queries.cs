using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Platform.Physics;

// Ray casts and sphere overlaps against the world as the last step left it, plus colliders that joined since. A ray
// that starts inside a collider does not hit that collider: callers ask what lies ahead. Lists come sorted by distance,
// then by the order the colliders joined, never by anything of the engine's.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayCandidate;
    private readonly DynamicTree.RayCastFilterPost _rayHit;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _found = new();
    private int _queryMask;
    private bool _queryTriggers;

    // Comparisons sorting spans: a list sorted through an IComparer makes a delegate on every call.
    private static readonly Comparison<RaycastHit> ByDistance = (x, y) =>
        x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Serial.CompareTo(y.Collider.Serial);

    private static readonly Comparison<Collider> BySerial = (x, y) => x.Serial.CompareTo(y.Serial);

    /// <summary>The nearest collider along the ray within the distance, on a layer in the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!Aim(direction, maxDistance, out var along)) return false;
        Prepare(layerMask, hitTriggers);
        if (!_world.DynamicTree.RayCast(origin, along, MathF.Min(maxDistance, float.MaxValue), _rayCandidate, _rayHit,
                out var proxy, out var normal, out float distance)) return false;
        hit = new RaycastHit(_byShape[((RigidBodyShape)proxy!).ShapeId], origin + (Vector3)along * distance, normal, distance);
        return true;
    }

    /// <summary>Every collider along the ray within the distance, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        _hits.Clear();
        RaycastAll(origin, direction, _hits, maxDistance, layerMask, hitTriggers);
        return _hits.ToArray();
    }

    /// <summary>Adds every collider along the ray to <paramref name="results"/>, nearest first; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        if (!Aim(direction, maxDistance, out var along)) return 0;
        Prepare(layerMask, hitTriggers);
        JVector from = origin;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in from, in along);
        int start = results.Count;
        foreach (var candidate in _candidates)
        {
            if (!AcceptsProxy(candidate)) continue;
            var shape = (RigidBodyShape)candidate;
            if (!shape.RayCast(in from, in along, out var normal, out float distance)) continue;
            if (distance > maxDistance || normal == JVector.Zero) continue;
            results.Add(new RaycastHit(_byShape[shape.ShapeId], origin + (Vector3)along * distance, normal, distance));
        }
        CollectionsMarshal.AsSpan(results)[start..].Sort(ByDistance);
        return results.Count - start;
    }

    /// <summary>Every collider touching the sphere, in the order they joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        _found.Clear();
        OverlapSphere(center, radius, _found, layerMask, hitTriggers);
        return _found.ToArray();
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        if (!(radius >= 0)) return 0;
        Prepare(layerMask, hitTriggers);
        radius = MathF.Max(radius, Collider.MinimumExtent);
        var bounds = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in bounds);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector middle = center;
        int start = results.Count;
        foreach (var candidate in _candidates)
        {
            if (!AcceptsProxy(candidate)) continue;
            var shape = (RigidBodyShape)candidate;
            var body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, middle, position))
                results.Add(_byShape[shape.ShapeId]);
        }
        CollectionsMarshal.AsSpan(results)[start..].Sort(BySerial);
        return results.Count - start;
    }

    private static bool Aim(Vector3 direction, float maxDistance, out JVector along)
    {
        along = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0)) return false;
        along = direction / length;
        return true;
    }

    private void Prepare(int layerMask, bool hitTriggers)
    {
        FlushShapes();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var collider)
        && (_queryMask & (1 << (collider.Object.Layer & 31))) != 0 && (_queryTriggers || !collider.IsTrigger);

    // The engine reports a ray that starts inside a shape as a hit at distance 0 with no normal.
    private static bool AcceptsHit(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;
}
