using System.Numerics;

namespace Quarry.Platform.Physics;

/// <summary>
/// One point of a solid contact, in world space, as seen by the object that hears about it: the normal points away from
/// the other collider, the way this object is pushed. Separation is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
