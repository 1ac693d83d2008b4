namespace Quarry.Platform.Physics;

// Telling the components. Trigger messages go to both objects, and to the body's object where a collider is a part of
// a compound; a collision goes to each side with the other collider and points turned toward the side told. Everything
// the step found is listed before the first callback runs, and a callback may change the world (switch an object off,
// move a body): an event whose collider has left by its turn is dropped.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> _events = new();

    // The contact points of the step's collision begins, and the two collisions that tell them, reused every step.
    private readonly List<ContactPoint> _points = new();
    private readonly Collision _toA = new(), _toB = new();

    private void RaiseEvents()
    {
        if (_events.Count == 0) return;
        _events.Sort(PhysicsEvent.Order);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind == PhysicsEvent.CollisionEnter)
            {
                TellCollision(e, e.A, _toA.Of(e.B, _points, e.FirstPoint, e.PointCount, flipped: true));
                TellCollision(e, e.B, _toB.Of(e.A, _points, e.FirstPoint, e.PointCount, flipped: false));
            }
            else
            {
                bool enter = e.Kind == PhysicsEvent.TriggerEnter;
                TellTrigger(e, e.A, e.B, enter);
                TellTrigger(e, e.B, e.A, enter);
            }
        }
        _events.Clear();
        _points.Clear();
    }

    private bool StillThere(in PhysicsEvent e) =>
        e.A.World == this && e.A.Serial == e.SerialA && e.B.World == this && e.B.Serial == e.SerialB;

    private void TellTrigger(in PhysicsEvent e, Collider self, Collider other, bool enter)
    {
        if (!StillThere(e)) return;
        Scene.SendTrigger(self.Object, other, enter);
        if (self.Body is { } body && body.Object != self.Object && StillThere(e)) Scene.SendTrigger(body.Object, other, enter);
    }

    private void TellCollision(in PhysicsEvent e, Collider self, Collision collision)
    {
        if (!StillThere(e)) return;
        Scene.SendCollision(self.Object, collision);
        if (self.Body is { } body && body.Object != self.Object && StillThere(e)) Scene.SendCollision(body.Object, collision);
    }
}
