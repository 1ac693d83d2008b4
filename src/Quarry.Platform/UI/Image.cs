using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

/// <summary>A sprite (or a plain colour without one) drawn in its rectangle, whole, sliced or partly filled.</summary>
public sealed partial class Image : Component, IContentChecked
{
    private float _fillAmount = 1;

    [Kept] public Sprite? Sprite { get; set; }
    [Kept] public Color Color { get; set; } = Color.White;
    public ImageType Type { get; set; } = ImageType.Simple;
    [Kept] public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>The part shown when filled, kept within 0..1.</summary>
    [Kept]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills turn clockwise from their origin unless this is off.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sliced images draw their middle piece; off, only the frame shows.</summary>
    [Kept] public bool FillCenter { get; set; } = true;

    /// <summary>Draws the sprite as large as fits in the rectangle without stretching it, centred.</summary>
    [Kept] public bool PreserveAspect { get; set; }

    /// <summary>Presses on this image stay with the interface (a modal panel), though it is no control.</summary>
    public bool BlocksPointer { get; set; }

    public (string Field, string Problem)? CheckContent() => FillMethod switch
    {
        FillMethod.Horizontal when FillOrigin is FillOrigin.Bottom or FillOrigin.Top =>
            (nameof(FillOrigin), "a horizontal fill starts at Left or Right"),
        FillMethod.Vertical when FillOrigin is FillOrigin.Left or FillOrigin.Right =>
            (nameof(FillOrigin), "a vertical fill starts at Bottom or Top"),
        _ => null,
    };

    /// <summary>Adds the image's commands for a rectangle in screen pixels (y down); <paramref name="pixelsPerUnit"/> sizes sliced borders.</summary>
    internal void Emit(UIDrawList list, UIRect rect, Vector2 pixelsPerUnit, Color tint)
    {
        var color = Color * tint;
        if (color.A <= 0) return;
        if (PreserveAspect && Sprite is not null) rect = Fit(rect, Sprite.Aspect);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { Border: var border } && border != Vector4.Zero:
                EmitSliced(list, rect, pixelsPerUnit, color);
                break;
            case ImageType.Filled:
                EmitFilled(list, rect, color);
                break;
            default:
                list.AddQuad(Sprite, color, rect, Whole);
                break;
        }
    }

    private static readonly UIRect Whole = new(0, 0, 1, 1);

    private static UIRect Fit(UIRect rect, float aspect)
    {
        if (rect.Height <= 0 || aspect <= 0) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - width) / 2, Width = width };
        }
        float height = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - height) / 2, Height = height };
    }
}
