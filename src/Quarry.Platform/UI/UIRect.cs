using System.Numerics;

namespace Quarry.Platform.UI;

/// <summary>An axis-aligned rectangle by its smallest corner and its size.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public UIRect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The same rectangle for a screen whose y runs down from the top.</summary>
    public UIRect FlipY(float screenHeight) => new(X, screenHeight - Y - Height, Width, Height);

    /// <summary>The rectangle through two opposite corners, in either order.</summary>
    public static UIRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        return new UIRect(min, Vector2.Max(a, b) - min);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
