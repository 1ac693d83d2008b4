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
    private const int FewTriggers = 128;
    private readonly List<Collider> _triggers = new();
    private JBoundingBox[] _triggerBounds = [];
    private int _triggerBoundsStamp;
    private bool _triggersStale;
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
        if (_triggersStale) GatherTriggers();
        foreach (var collider in _moved)
        {
            if (collider.World != this || collider.Shape is not { } shape) continue;
            if (collider.IsTrigger || _triggers.Count > FewTriggers) FindOverlapsOf(collider, shape);
            else FindTriggersOver(collider, shape);
        }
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
            if (TryGetCollider(otherShape.RigidBody, otherShape.ShapeId, out var other)) TryBeginOverlap(collider, shape, other, otherShape);
        }
    }

    // With few triggers in the world, a solid collider that moved checks their bounds one by one: cheaper than asking
    // the broadphase, which would hand it the ground and everything else it rests among. The triggers' bounds are
    // copied out once a step, as nothing moves while the overlaps are looked at.
    private void FindTriggersOver(Collider collider, RigidBodyShape shape)
    {
        if (_triggerBoundsStamp != _moveStamp) CopyTriggerBounds();
        var bounds = shape.WorldBoundingBox;
        for (int i = 0; i < _triggers.Count; i++)
            if (Touch(_triggerBounds[i], bounds) && _triggers[i].Shape is { } triggerShape)
                TryBeginOverlap(collider, shape, _triggers[i], triggerShape);
    }

    private void CopyTriggerBounds()
    {
        _triggerBoundsStamp = _moveStamp;
        if (_triggerBounds.Length < _triggers.Count) _triggerBounds = new JBoundingBox[_triggers.Count * 2];
        for (int i = 0; i < _triggers.Count; i++)
            _triggerBounds[i] = _triggers[i].Shape is { } shape ? shape.WorldBoundingBox : Nowhere;
    }

    private static readonly JBoundingBox Nowhere = new(new JVector(float.MaxValue), new JVector(float.MinValue));

    private void TryBeginOverlap(Collider collider, RigidBodyShape shape, Collider other, RigidBodyShape otherShape)
    {
        if (!collider.IsTrigger && !other.IsTrigger || !CanOverlap(collider, other)) return;
        long key = PairKey(collider, other);
        if (_overlaps.Contains(key) || !Overlap(shape, otherShape)) return;
        _overlaps.Add(key);
        collider.Overlapping.Add(other);
        other.Overlapping.Add(collider);
        var (first, second) = collider.Serial < other.Serial ? (collider, other) : (other, collider);
        _events.Add(new PhysicsEvent(PhysicsEvent.TriggerEnter, first, second));
    }

    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    /// <summary>Notes that a collider joined, left or changed, so the list of triggers is gathered again.</summary>
    private void TriggersChanged() => _triggersStale = true;

    private void GatherTriggers()
    {
        _triggersStale = false;
        _triggers.Clear();
        foreach (var collider in _colliders)
            if (collider.IsTrigger) _triggers.Add(collider);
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
        return ShapeOverlap.Simple(a, orientationA, positionA, b, orientationB, positionB)
               ?? NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }
}
