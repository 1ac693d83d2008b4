using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

/// <summary>Text on the screen, laid out in its rectangle. <see cref="FontSize"/> is in canvas units, so it scales with the window.</summary>
public sealed class TextLabel : Component
{
    private readonly TextLayout _layout = new();
    private string _text = "";

    [Kept]
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Centre;

    /// <summary>Breaks lines between words to stay inside the rectangle's width; off, lines break only at new lines.</summary>
    public bool Wrap { get; set; } = true;

    internal void Emit(UIDrawList list, UIRect rect, float pixelsPerUnit, ITextMeasurer measurer)
    {
        float size = FontSize * pixelsPerUnit;
        if (_text.Length == 0 || size <= 0 || Color.A <= 0) return;
        _layout.Update(_text, size, Wrap ? MathF.Max(rect.Width, 0) : float.PositiveInfinity, measurer);
        float lineHeight = measurer.LineHeight(size);
        var (across, down) = Alignment.Fractions();
        float y = rect.Y + (rect.Height - _layout.LineCount * lineHeight) * down;
        foreach (var line in _layout.Lines)
        {
            float x = rect.X + (rect.Width - line.Width) * across;
            list.AddText(_layout.Utf8, line, new Vector2(x, y), size, lineHeight, Color);
            y += lineHeight;
        }
    }
}
