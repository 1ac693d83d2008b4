using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Platform.Physics;

// Triggers stay out of the solver. An overlap can only begin or end where one side moved, so after each step only the
// colliders that moved since the last one (awake bodies, bodies and static colliders placed by code, shapes built or
// rebuilt) are looked at: pairs with a moved side are tested again, and every moved collider asks the broadphase what
// lies in its bounds, a trigger for anything, a solid collider for triggers. Pairs of resting things stay as they are.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<long> _overlaps = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _moved = new();
    private int _moveStamp = 1;
    private bool _requeryAll;

    /// <summary>Notes that a collider's shape moved, changed or joined, so its overlaps are looked at after the next step.</summary>
    private void Moved(Collider collider)
    {
        if (collider.MovedStamp == _moveStamp) return;
        collider.MovedStamp = _moveStamp;
        _moved.Add(collider);
    }

    private void Moved(RigidBody body)
    {
        foreach (var collider in body.Colliders) Moved(collider);
    }

    private void FindTriggerChanges()
    {
        if (_requeryAll)
        {
            _requeryAll = false;
            foreach (var collider in _colliders) Moved(collider);
        }
        int stamp = _moveStamp;
        foreach (var collider in _moved)
            if (collider.World == this) RecheckOverlapsOf(collider, stamp);
        foreach (var collider in _moved)
            if (collider.World == this && collider.Shape is { } shape) FindOverlapsOf(collider, shape);
        _moved.Clear();
        _moveStamp++;
    }

    // A pair whose sides both moved is tested once, by the side that joined first.
    private void RecheckOverlapsOf(Collider collider, int stamp)
    {
        var partners = collider.Overlapping;
        for (int i = partners.Count - 1; i >= 0; i--)
        {
            var other = partners[i];
            if (other.MovedStamp == stamp && other.Serial < collider.Serial) continue;
            if ((collider.IsTrigger || other.IsTrigger) && CanOverlap(collider, other)
                && collider.Shape is { } a && other.Shape is { } b && Overlap(a, b)) continue;
            EndOverlap(collider, other);
            var (first, second) = collider.Serial < other.Serial ? (collider, other) : (other, collider);
            _events.Add(new PhysicsEvent(PhysicsEvent.TriggerExit, first, second));
        }
    }

    private void FindOverlapsOf(Collider collider, RigidBodyShape shape)
    {
        var bounds = shape.WorldBoundingBox;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in bounds);
        foreach (var candidate in _candidates)
        {
            if (candidate is not RigidBodyShape otherShape || otherShape == shape) continue;
            if (!_byShape.TryGetValue(otherShape.ShapeId, out var other)) continue;
            if (!collider.IsTrigger && !other.IsTrigger || !CanOverlap(collider, other)) continue;
            long key = PairKey(collider, other);
            if (_overlaps.Contains(key) || !Overlap(shape, otherShape)) continue;
            _overlaps.Add(key);
            collider.Overlapping.Add(other);
            other.Overlapping.Add(collider);
            var (first, second) = collider.Serial < other.Serial ? (collider, other) : (other, collider);
            _events.Add(new PhysicsEvent(PhysicsEvent.TriggerEnter, first, second));
        }
    }

    private void EndOverlap(Collider a, Collider b)
    {
        _overlaps.Remove(PairKey(a, b));
        a.Overlapping.Remove(b);
        b.Overlapping.Remove(a);
    }

    /// <summary>Ends every overlap of a collider that leaves the world, unheard.</summary>
    private void EndOverlapsOf(Collider collider)
    {
        var partners = collider.Overlapping;
        for (int i = partners.Count - 1; i >= 0; i--) EndOverlap(collider, partners[i]);
    }

    // Parts of one body never overlap each other, and two static colliders (which share having no body) never do; a
    // kinematic body counts, so a parked vehicle stands in a zone.
    private bool CanOverlap(Collider a, Collider b) => a.Body != b.Body && _layers.Meet(a.Object.Layer, b.Object.Layer);

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion orientationA = bodyA.Orientation, orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position, positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }
}
