using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarry.Platform.Physics;

// Solid contacts. After each step the contacts of every awake dynamic body are read (every solid pair has one); a pair
// of colliders that has touching points now and had none after the last step begins a collision. A sleeping body's
// contacts stay as they were until it wakes, so a body that sleeps and wakes on the same support does not collide
// again, and resting bodies cost nothing here.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, (int Seen, RigidBody Reader)> _touching = new();
    private readonly List<long> _parted = new();
    private int _contactStamp;

    private void FindNewContacts()
    {
        int stamp = ++_contactStamp, seenNow = 0, keptAsleep = 0;
        foreach (var body in _bodies)
        {
            var handle = body.Handle!;
            if (handle.MotionType != MotionType.Dynamic) continue;
            if (!handle.IsActive)
            {
                keptAsleep += body.ContactPairs;
                continue;
            }
            int read = 0;
            foreach (var arbiter in handle.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var other = arbiter.Body1 == handle ? arbiter.Body2 : arbiter.Body1;
                // A pair of awake dynamic bodies is read from the one that joined first.
                if (other.MotionType == MotionType.Dynamic && other.IsActive && other.Tag is RigidBody otherBody && otherBody.Serial < body.Serial) continue;
                if (!TryGetCollider(arbiter.Body1, data.Key.Key1, out var first) || !TryGetCollider(arbiter.Body2, data.Key.Key2, out var second)) continue;

                ref var seen = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, PairKey(first, second), out bool known);
                seen = (stamp, body);
                seenNow++;
                read++;
                if (known) continue;
                var (a, b) = first.Serial < second.Serial ? (first, second) : (second, first);
                int from = _points.Count;
                AddContactsToward(ref data, arbiter, HandleOf(b));
                _events.Add(new PhysicsEvent(PhysicsEvent.CollisionEnter, a, b, from, _points.Count - from));
            }
            body.ContactPairs = read;
        }

        if (seenNow + keptAsleep == _touching.Count) return;
        _parted.Clear();
        foreach (var (key, seen) in _touching)
            if (seen.Seen != stamp && !Asleep(seen.Reader)) _parted.Add(key);
        foreach (var key in _parted) _touching.Remove(key);
    }

    private bool Asleep(RigidBody body) => body.World == this && body.Handle is { IsActive: false, MotionType: MotionType.Dynamic };

    private static JBody? HandleOf(Collider collider) => collider.Body?.Handle ?? collider.StaticBody;

    // Copies the touching points out of the engine, which reuses them, into the step's list; normals are turned to point
    // at the given body.
    private void AddContactsToward(ref ContactData data, Arbiter arbiter, JBody? target)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        float sign = target == body1 ? -1f : 1f;
        for (int i = 0; i < 4; i++)
        {
            ref var contact = ref Slot(ref data, i, out uint mask);
            if ((data.UsageMask & mask) == 0) continue;
            Vector3 onFirst = (Vector3)body1.Position + contact.RelativePosition1;
            Vector3 onSecond = (Vector3)body2.Position + contact.RelativePosition2;
            Vector3 normal = contact.Normal;
            _points.Add(new ContactPoint((onFirst + onSecond) * 0.5f, normal * sign, Vector3.Dot(onSecond - onFirst, normal)));
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData data, int index, out uint mask)
    {
        switch (index)
        {
            case 0: mask = ContactData.MaskContact0; return ref data.Contact0;
            case 1: mask = ContactData.MaskContact1; return ref data.Contact1;
            case 2: mask = ContactData.MaskContact2; return ref data.Contact2;
            default: mask = ContactData.MaskContact3; return ref data.Contact3;
        }
    }
}
