namespace Quarry.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), acting over the next physics step; mass matters.</summary>
    Force,
    /// <summary>Metres (or radians) per second squared over the next physics step; mass does not matter.</summary>
    Acceleration,
    /// <summary>Newton-seconds (or newton-metre-seconds), changing the velocity at once; mass matters.</summary>
    Impulse,
    /// <summary>Metres (or radians) per second, added to the velocity at once; mass does not matter.</summary>
    VelocityChange,
}
