using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Platform.Physics;

/// <summary>A cylinder standing along the node's Y axis; Y scale stretches it, the larger of X and Z scales widens it.</summary>
public sealed class CylinderCollider : UprightCollider
{
    private protected override bool AllowsZeroHeight => false;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Extent(Height * scale.Y), Extent(Radius * MaxAbs(scale.X, scale.Z)));
}
