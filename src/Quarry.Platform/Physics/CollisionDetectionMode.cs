namespace Quarry.Platform.Physics;

/// <summary>
/// How hard a body tries not to pass through thin things at speed. Every continuous mode turns on the physics
/// engine's one continuous detection (swept contacts before the bodies meet); they differ only in name.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
