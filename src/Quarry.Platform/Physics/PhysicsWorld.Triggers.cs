using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Platform.Physics;

// Triggers stay out of the solver; after each step every trigger asks the broadphase what lies in its bounds and
// confirms each candidate with an exact overlap test. The set of overlapping pairs is diffed against the last step's.
public sealed partial class PhysicsWorld
{
    private Dictionary<long, (Collider A, Collider B)> _overlaps = new();
    private Dictionary<long, (Collider A, Collider B)> _overlapsNext = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private void FindTriggerChanges()
    {
        _overlapsNext.Clear();
        foreach (var trigger in _colliders)
        {
            if (!trigger.IsTrigger || trigger.Shape is not { } shape) continue;
            var bounds = shape.WorldBoundingBox;
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, in bounds);
            foreach (var candidate in _candidates)
            {
                if (candidate is not RigidBodyShape otherShape || otherShape == shape) continue;
                if (!_byShape.TryGetValue(otherShape.ShapeId, out var other) || !CanOverlap(trigger, other)) continue;
                long key = PairKey(trigger, other);
                if (_overlapsNext.ContainsKey(key) || !Overlap(shape, otherShape)) continue;
                var pair = trigger.Serial < other.Serial ? (trigger, other) : (other, trigger);
                _overlapsNext.Add(key, pair);
                if (!_overlaps.ContainsKey(key)) _events.Add(new PhysicsEvent(PhysicsEvent.TriggerEnter, pair.Item1, pair.Item2));
            }
        }
        foreach (var (key, pair) in _overlaps)
            if (!_overlapsNext.ContainsKey(key)) _events.Add(new PhysicsEvent(PhysicsEvent.TriggerExit, pair.A, pair.B));
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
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
