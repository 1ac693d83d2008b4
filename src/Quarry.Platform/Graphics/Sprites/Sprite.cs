using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>
/// A 2D picture for the user interface and for particles: either a PNG file that the renderer reads itself, or pixels
/// made at run time. Sprites are immutable once made, so the renderer uploads each one once.
/// </summary>
public sealed class Sprite : Asset
{
    private readonly Lazy<byte[]>? _pixels;

    private Sprite(int width, int height, Lazy<byte[]>? pixels, string? file, Vector4 border)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        FilePath = file;
        Border = border;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Straight-alpha RGBA, 4 bytes a pixel, rows from the top; null for a sprite read from a file. A painted sprite
    /// is painted the first time they are asked for (by the renderer, when it first draws the sprite).
    /// </summary>
    public byte[]? Pixels => _pixels?.Value;

    /// <summary>The PNG file to upload, for sprites that come from content.</summary>
    public string? FilePath { get; }

    /// <summary>Pixels at the left, bottom, right and top edges that keep their size when a sliced image stretches.</summary>
    public Vector4 Border { get; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static Sprite FromPixels(int width, int height, byte[] rgba, Vector4 border = default)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        return new Sprite(width, height, new Lazy<byte[]>(() => rgba), null, border);
    }

    /// <summary>A sprite whose pixels <paramref name="paint"/> makes when they are first asked for.</summary>
    public static Sprite Painted(int width, int height, Func<byte[]> paint, Vector4 border = default)
    {
        CheckSize(width, height);
        return new Sprite(width, height, new Lazy<byte[]>(paint), null, border);
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
    }

    public static Sprite FromFile(string file, int width, int height) => new(width, height, null, file, default);
}
