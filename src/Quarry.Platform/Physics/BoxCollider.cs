/*
 * Turns a size and a per-axis scale into a Jitter2 box shape, and checks the unscaled size for
 * content.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Quarry.Platform.Content;

namespace Quarry.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full side lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider, IContentChecked
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Extent(_size.X * scale.X), Extent(_size.Y * scale.Y), Extent(_size.Z * scale.Z));

    /// <summary>
    /// Null means the size passes; a NaN side fails its comparison just as zero or a negative does,
    /// so (1, 0, 1) is reported under Size.
    /// </summary>
    public (string Field, string Problem)? CheckContent() =>
        _size.X > 0 && _size.Y > 0 && _size.Z > 0 ? null : (nameof(Size), "every side must be greater than 0");
}
