namespace Quarry.Platform.Physics;

/// <summary>
/// A contact change found after a step, waiting to be told. A is the collider that joined the world first. The serials
/// are kept, so an event whose collider left (or left and came back) before its turn is dropped.
/// </summary>
internal readonly struct PhysicsEvent
{
    // The order in which the kinds go out within one step.
    public const int TriggerExit = 0;
    public const int TriggerEnter = 1;
    public const int CollisionEnter = 2;

    public PhysicsEvent(int kind, Collider a, Collider b, int firstPoint = 0, int pointCount = 0)
    {
        Kind = kind;
        A = a;
        B = b;
        SerialA = a.Serial;
        SerialB = b.Serial;
        FirstPoint = firstPoint;
        PointCount = pointCount;
    }

    public int Kind { get; }
    public Collider A { get; }
    public Collider B { get; }
    public int SerialA { get; }
    public int SerialB { get; }

    /// <summary>For a collision: where its contact points, normals pointing at B, lie in the step's list of points.</summary>
    public int FirstPoint { get; }
    public int PointCount { get; }

    // A Comparison, not an IComparer: sorting through an IComparer makes a delegate on every call.
    public static readonly Comparison<PhysicsEvent> Order = (x, y) =>
        x.Kind != y.Kind ? x.Kind.CompareTo(y.Kind)
        : x.SerialA != y.SerialA ? x.SerialA.CompareTo(y.SerialA)
        : x.SerialB.CompareTo(y.SerialB);
}
