using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Platform.Physics;

/// <summary>
/// A capsule standing along the node's Y axis: <see cref="UprightCollider.Height"/> from end to end, caps included.
/// Y scale stretches it; the larger of the X and Z scales widens it. A height below two radii leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : UprightCollider
{
    private protected override bool AllowsZeroHeight => true;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float radius = Extent(Radius * MaxAbs(scale.X, scale.Z));
        float straight = Extent(MathF.Abs(Height * scale.Y) - 2f * radius);
        return new CapsuleShape(radius, straight);
    }
}
