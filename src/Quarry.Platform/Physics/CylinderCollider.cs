using System.Numerics;
using Jitter2.Collision.Shapes;
using Quarry.Platform.Content;

namespace Quarry.Platform.Physics;

/// <summary>A cylinder standing along the node's Y axis; Y scale stretches it, the larger of X and Z scales widens it.</summary>
public sealed class CylinderCollider : Collider, IContentChecked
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

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(Extent(_height * scale.Y), Extent(_radius * MaxAbs(scale.X, scale.Z)));

    public (string Field, string Problem)? CheckContent() =>
        _radius <= 0 ? (nameof(Radius), "must be greater than 0")
        : _height <= 0 ? (nameof(Height), "must be greater than 0")
        : null;
}
