using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>
/// A 2D picture for the user interface and for particles: either a PNG file that the renderer reads itself, or pixels
/// made at run time. Sprites are immutable once made, so the renderer uploads each one once.
/// </summary>
public sealed class Sprite : Asset
{
    private Sprite(int width, int height, byte[]? pixels, string? file, Vector4 border)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = file;
        Border = border;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Straight-alpha RGBA, 4 bytes a pixel, rows from the top; null for a sprite read from a file.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The PNG file to upload, for sprites that come from content.</summary>
    public string? FilePath { get; }

    /// <summary>Pixels at the left, bottom, right and top edges that keep their size when a sliced image stretches.</summary>
    public Vector4 Border { get; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static Sprite FromPixels(int width, int height, byte[] rgba, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        return new Sprite(width, height, rgba, null, border);
    }

    public static Sprite FromFile(string file, int width, int height) => new(width, height, null, file, default);
}
