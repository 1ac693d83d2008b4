using System.Globalization;
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

/// <summary>Text on the screen, laid out in its rectangle. <see cref="FontSize"/> is in canvas units, so it scales with the window.</summary>
public sealed class TextLabel : Component, IKeptCharacters
{
    private readonly TextLayout _layout = new();
    // Null while the number last shown by ShowNumber has not been asked for as a string.
    private string? _text = "";
    private readonly char[] _number = new char[20];
    private int _numberLength;

    [Kept]
    public string Text
    {
        get => _text ??= new string(_number, 0, _numberLength);
        set => _text = value ?? "";
    }

    /// <summary>Shows a whole number as <see cref="Text"/> would, without making a string of it: a coin counter that
    /// changes with every sale, and is saved with it, makes no garbage.</summary>
    public void ShowNumber(long value)
    {
        value.TryFormat(_number, out _numberLength, default, CultureInfo.InvariantCulture);
        _text = null;
    }

    private ReadOnlySpan<char> Shown => _text is null ? _number.AsSpan(0, _numberLength) : _text;

    bool IKeptCharacters.TryKeptCharacters(string member, out ReadOnlySpan<char> characters)
    {
        characters = Shown;
        return member == nameof(Text);
    }

    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Centre;

    /// <summary>Breaks lines between words to stay inside the rectangle's width; off, lines break only at new lines.</summary>
    public bool Wrap { get; set; } = true;

    internal void Emit(UIDrawList list, UIRect rect, float pixelsPerUnit, ITextMeasurer measurer)
    {
        float size = FontSize * pixelsPerUnit;
        var shown = Shown;
        if (shown.Length == 0 || size <= 0 || Color.A <= 0) return;
        _layout.Update(shown, size, Wrap ? MathF.Max(rect.Width, 0) : float.PositiveInfinity, measurer);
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
