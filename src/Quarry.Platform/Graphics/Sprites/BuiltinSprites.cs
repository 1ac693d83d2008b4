/*
 * Maps a fixed set of names to maker methods and keeps the sprite each one returns, so later
 * requests for a name get the same object. SpriteLoader calls TryGet for content paths under
 * "builtin/". A maker only wraps a paint callback through SpriteCanvas.PaintedSprite; the callback
 * runs when the sprite's Pixels are first read, laying shapes over one another in call order.
 * Shapes are signed distances in pixels with y pointing down.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>
/// Sprites drawn in code, by name, so the interface has art without image files. The plain shapes are white so that an
/// image's colour tints them; the icons (star, coin, stone) carry their own colours. Each is made once per run, and
/// painted when it is first drawn.
/// </summary>
public static class BuiltinSprites
{
    /// <summary>
    /// Each key must equal the name its maker passes on, since that name becomes the sprite's
    /// AssetPath. Lookup is case-sensitive, so "Coin" is not found.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Makers = new(StringComparer.Ordinal)
    {
        ["white"] = () => Solid("white"),
        ["rounded-rect"] = () => RoundedRect("rounded-rect", 64, 64, new Vector4(20)),
        ["circle"] = Circle,
        ["ring"] = Ring,
        ["star"] = Star,
        ["coin"] = Coin,
        ["stone"] = Stone,
        // Cells of an upgrade bar: the first rounds its left end, the last its right end.
        ["bar-first"] = () => RoundedRect("bar-first", 64, 48, new Vector4(16, 3, 3, 16)),
        ["bar-middle"] = () => RoundedRect("bar-middle", 64, 48, new Vector4(3)),
        ["bar-last"] = () => RoundedRect("bar-last", 64, 48, new Vector4(3, 16, 16, 3)),
    };

    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> Made = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>
    /// Returns false and a null sprite for an unknown name, which is never added to the cache.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite)
    {
        if (Made.TryGetValue(name, out var made))
        {
            sprite = made.Value;
            return true;
        }
        sprite = null!;
        if (!Makers.TryGetValue(name, out var make)) return false;
        // Two threads may each create a Lazy here, but GetOrAdd hands both the stored one, so the
        // maker runs once and both get the same sprite.
        sprite = Made.GetOrAdd(name, _ => new Lazy<Sprite>(make)).Value;
        return true;
    }

    public static Sprite Get(string name) =>
        TryGet(name, out var sprite) ? sprite : throw new ArgumentException($"no built-in sprite '{name}'", nameof(name));

    private static readonly Color Gold = new(1f, 0.80f, 0.18f);
    private static readonly Color DeepGold = new(0.80f, 0.50f, 0.05f);

    /// <summary>
    /// A constant distance of -1 is inside everywhere, so all 16 pixels get full coverage.
    /// </summary>
    private static Sprite Solid(string name) => SpriteCanvas.PaintedSprite(name, 4, 4, canvas => canvas.Fill(_ => -1, Color.White));

    /// <summary>Corner radii top-left, top-right, bottom-right, bottom-left; the border keeps the corners when sliced.</summary>
    private static Sprite RoundedRect(string name, int width, int height, Vector4 radii)
    {
        // Each border side takes the larger of its two corner radii, so neither corner is
        // stretched: bar-first, with radii 16, 3, 3, 16, gets left 16, right 3, top 16 and bottom
        // 16.
        float left = MathF.Max(radii.X, radii.W), right = MathF.Max(radii.Y, radii.Z);
        float top = MathF.Max(radii.X, radii.Y), bottom = MathF.Max(radii.Z, radii.W);
        return SpriteCanvas.PaintedSprite(name, width, height,
            canvas => canvas.Fill(p => SpriteCanvas.RoundedBox(p, Vector2.Zero, new Vector2(width, height), radii), Color.White),
            new Vector4(left, bottom, right, top));
    }

    private static Sprite Circle() => SpriteCanvas.PaintedSprite("circle", 128, 128,
        canvas => canvas.Fill(p => SpriteCanvas.Circle(p, canvas.Centre, 63), Color.White));

    private static Sprite Ring() => SpriteCanvas.PaintedSprite("ring", 128, 128, canvas =>
    {
        canvas.Fill(p => SpriteCanvas.Circle(p, canvas.Centre, 62), Color.White.WithAlpha(0.3f));
        // The absolute distance to a radius of 57, less 5, is negative between radii 52 and 62,
        // which makes a solid band over the faint disc.
        canvas.Fill(p => MathF.Abs(SpriteCanvas.Circle(p, canvas.Centre, 57)) - 5, Color.White);
    });

    private static Sprite Star() => SpriteCanvas.PaintedSprite("star", 128, 128, canvas =>
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, with even points on the outer radius and
            // odd ones on the inner.
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float radius = i % 2 == 0 ? 58 : 25;
            // The shift of 5 down centres the star by height: its tip lies at y 11 and its lower
            // points near 116.
            points[i] = canvas.Centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius + new Vector2(0, 5);
        }
        // A lambda cannot capture a span, so the points are copied to an array.
        var star = points.ToArray();
        canvas.Fill(p => SpriteCanvas.Polygon(p, star), DeepGold, grow: 3);
        // Adding 3 shrinks the shape by 3 pixels; with the fill grown by 3 beneath, a dark rim
        // about 6 pixels wide stays visible.
        canvas.Shade(p => SpriteCanvas.Polygon(p, star) + 3,
            p => Color.Lerp(new Color(1f, 0.93f, 0.45f), Gold, p.Y / 128f));
    });

    private static Sprite Coin() => SpriteCanvas.PaintedSprite("coin", 128, 128, canvas =>
    {
        var c = canvas.Centre;
        canvas.Fill(p => SpriteCanvas.Circle(p, c, 62), DeepGold);
        canvas.Shade(p => SpriteCanvas.Circle(p, c, 54), p => Color.Lerp(new Color(1f, 0.92f, 0.5f), Gold, p.Y / 110f));
        canvas.Fill(p => MathF.Abs(SpriteCanvas.Circle(p, c, 40)) - 3, DeepGold.WithAlpha(0.8f));
        canvas.Fill(p => SpriteCanvas.RoundedBox(p, c + new Vector2(-7, -24), c + new Vector2(7, 24), new Vector4(5)), DeepGold);
    });

    private static Sprite Stone() => SpriteCanvas.PaintedSprite("stone", 128, 128, canvas =>
    {
        Vector2[] rock =
        [
            new(22, 62), new(38, 30), new(70, 20), new(100, 34), new(112, 66), new(98, 100), new(60, 110), new(28, 94),
        ];
        Vector2[] facet = [new(40, 36), new(70, 27), new(92, 40), new(66, 56), new(42, 58)];
        canvas.Fill(p => SpriteCanvas.Polygon(p, rock), new Color(0.30f, 0.29f, 0.28f), grow: 3);
        canvas.Shade(p => SpriteCanvas.Polygon(p, rock) + 3,
            p => Color.Lerp(new Color(0.66f, 0.64f, 0.61f), new Color(0.42f, 0.40f, 0.38f), p.Y / 112f));
        canvas.Fill(p => SpriteCanvas.Polygon(p, facet), new Color(0.80f, 0.78f, 0.75f, 0.7f));
    });
}
