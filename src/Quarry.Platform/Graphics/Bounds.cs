/*
 * Stores a box as centre and half-size and derives its size and corners from them on each read.
 * Growing the box goes through its corners: Encapsulate widens Min and Max, and FromMinMax turns
 * them back into centre and half-size. The mutating methods change the struct in place, so calling
 * one on a value returned by a property such as Mesh.Bounds alters only a copy.
 */
using System.Numerics;

namespace Quarry.Platform.Graphics;

/// <summary>An axis-aligned box by centre and half-size. The default box is empty at the origin.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Center { get; set; }
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// The current box always counts, even a default one: adding (4, 0, 0) to it gives centre (2,
    /// 0, 0) and still includes the origin.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: 1 takes a side of 2 to 3.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>
    /// Faces count as inside, so a box of zero size still contains its own centre.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public readonly bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The box around this one after a transform: the eight corners carried over and boxed again.</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        // Each world axis gets the absolute sum of the rotated extents: the same as boxing the eight corners.
        var e = Extents;
        // Absolute values stop opposite signs cancelling. A cube of half-size 0.5 turned 45° about
        // Y gets about 0.707 on X and Z, so repeated transforms can loosen the box.
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds { Center = center, Extents = extents };
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
