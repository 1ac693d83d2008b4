using System.Numerics;
using Jitter2.Collision.Shapes;
using Quarry.Platform.Content;

namespace Quarry.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; an unevenly scaled node scales it by its largest axis.</summary>
public sealed class SphereCollider : Collider, IContentChecked
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Extent(_radius * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z))));

    public (string Field, string Problem)? CheckContent() =>
        _radius > 0 ? null : (nameof(Radius), "must be greater than 0");
}
