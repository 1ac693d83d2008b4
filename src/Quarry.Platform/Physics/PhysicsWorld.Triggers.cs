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
    private readonly Dictionary<long, (Collider A, Collider B)> _overlaps = new();
    private readonly List<long> _overlapsEnded = new();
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

        _overlapsEnded.Clear();
        foreach (var (key, pair) in _overlaps)
        {
            // A side that left the world, or left and came back, ends the overlap unheard.
            if (!InWorld(pair.A, (int)(key >> 32)) || !InWorld(pair.B, (int)key)) _overlapsEnded.Add(key);
            else if (pair.A.MovedStamp != stamp && pair.B.MovedStamp != stamp) continue;
            else if (!pair.A.IsTrigger && !pair.B.IsTrigger || !CanOverlap(pair.A, pair.B) || pair.A.Shape is not { } a || pair.B.Shape is not { } b || !Overlap(a, b))
            {
                _overlapsEnded.Add(key);
                _events.Add(new PhysicsEvent(PhysicsEvent.TriggerExit, pair.A, pair.B));
            }
        }
        foreach (var key in _overlapsEnded) _overlaps.Remove(key);

        foreach (var collider in _moved)
            if (collider.World == this && collider.Shape is { } shape) FindOverlapsOf(collider, shape);
        _moved.Clear();
        _moveStamp++;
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
            if (_overlaps.ContainsKey(key) || !Overlap(shape, otherShape)) continue;
            var pair = collider.Serial < other.Serial ? (collider, other) : (other, collider);
            _overlaps.Add(key, pair);
            _events.Add(new PhysicsEvent(PhysicsEvent.TriggerEnter, pair.Item1, pair.Item2));
        }
    }

    private bool InWorld(Collider collider, int serial) => collider.World == this && collider.Serial == serial;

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
