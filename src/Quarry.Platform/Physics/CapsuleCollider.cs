using System.Numerics;
using Jitter2.Collision.Shapes;
using Quarry.Platform.Content;

namespace Quarry.Platform.Physics;

/// <summary>
/// A capsule standing along the node's Y axis: <see cref="Height"/> from end to end, caps included. Y scale stretches
/// it; the larger of the X and Z scales widens it. A height below two radii leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider, IContentChecked
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float radius = Extent(_radius * MaxAbs(scale.X, scale.Z));
        float straight = Extent(MathF.Abs(_height * scale.Y) - 2f * radius);
        return new CapsuleShape(radius, straight);
    }

    public (string Field, string Problem)? CheckContent() =>
        _radius <= 0 ? (nameof(Radius), "must be greater than 0")
        : _height < 0 ? (nameof(Height), "must not be negative")
        : null;
}
