using Quarry.Platform.Content;

namespace Quarry.Platform.Physics;

/// <summary>A round shape standing along the node's Y axis, sized by a radius and a height: the capsule and the cylinder.</summary>
public abstract class UprightCollider : Collider, IContentChecked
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

    /// <summary>A capsule may be all caps; a cylinder may not be flat.</summary>
    private protected abstract bool AllowsZeroHeight { get; }

    public (string Field, string Problem)? CheckContent() =>
        _radius <= 0 ? (nameof(Radius), "must be greater than 0")
        : AllowsZeroHeight && _height < 0 ? (nameof(Height), "must not be negative")
        : !AllowsZeroHeight && _height <= 0 ? (nameof(Height), "must be greater than 0")
        : null;
}
