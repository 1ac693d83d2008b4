using System.Numerics;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>
/// Paints shapes given by signed distance (negative inside, in pixels) into RGBA pixels, smoothed over one pixel at the
/// edge and composited one over the other. Used once per built-in sprite, when it is first drawn, so it favours
/// clarity over speed.
/// </summary>
internal sealed class SpriteCanvas
{
    private readonly float[] _rgba;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Fills where the distance is below <paramref name="grow"/>: a positive grow paints an outline band around the shape.</summary>
    public void Fill(Func<Vector2, float> distance, Color color, float grow = 0)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float coverage = Math.Clamp(0.5f - (distance(new Vector2(x + 0.5f, y + 0.5f)) - grow), 0f, 1f);
            if (coverage > 0) Over(x, y, color, coverage);
        }
    }

    /// <summary>Paints with a colour that depends on the point, inside the shape only.</summary>
    public void Shade(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
            if (coverage > 0) Over(x, y, color(p), coverage);
        }
    }

    // Clear pixels next to painted ones take their colour, so a renderer that filters the texture does not pull black
    // into the edges.
    private void BleedEdges()
    {
        var source = (float[])_rgba.Clone();
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            int i = (y * Width + x) * 4;
            if (source[i + 3] > 0) continue;
            float r = 0, g = 0, b = 0;
            int found = 0;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                int n = (ny * Width + nx) * 4;
                if (source[n + 3] <= 0 && (source[n] + source[n + 1] + source[n + 2]) <= 0) continue;
                r += source[n]; g += source[n + 1]; b += source[n + 2];
                found++;
            }
            if (found == 0) continue;
            _rgba[i] = r / found;
            _rgba[i + 1] = g / found;
            _rgba[i + 2] = b / found;
        }
    }

    private void Over(int x, int y, Color c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * coverage, keep = 1 - a;
        float outA = a + _rgba[i + 3] * keep;
        if (outA <= 0) return;
        _rgba[i] = (c.R * a + _rgba[i] * _rgba[i + 3] * keep) / outA;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * _rgba[i + 3] * keep) / outA;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * _rgba[i + 3] * keep) / outA;
        _rgba[i + 3] = outA;
    }

    /// <summary>A built-in sprite of this canvas's size whose pixels <paramref name="paint"/> paints here when first asked for.</summary>
    public static Sprite PaintedSprite(string name, int width, int height, Action<SpriteCanvas> paint, Vector4 border = default)
    {
        var sprite = Sprite.Painted(width, height, () =>
        {
            var canvas = new SpriteCanvas(width, height);
            paint(canvas);
            return canvas.Pixels();
        }, border);
        sprite.AssetPath = SpriteLoader.BuiltinFolder + name;
        return sprite;
    }

    private byte[] Pixels()
    {
        BleedEdges();
        BleedEdges();
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        return bytes;
    }

    // Signed distances; p and the shapes are in pixels, y down.

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box with its own corner radius at each corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static float RoundedBox(Vector2 p, Vector2 min, Vector2 max, Vector4 radii)
    {
        var centre = (min + max) / 2;
        var half = (max - min) / 2;
        var d = p - centre;
        float r = d.X < 0 ? (d.Y < 0 ? radii.X : radii.W) : (d.Y < 0 ? radii.Y : radii.Z);
        var q = Vector2.Abs(d) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? -best : best;
    }
}
