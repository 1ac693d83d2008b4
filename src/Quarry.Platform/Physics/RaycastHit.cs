using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the collider is part of; null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedRigidBody;

    public SceneObject Object => Collider.Object;
}
