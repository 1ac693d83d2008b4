using System.Numerics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A gauge: a value between a minimum and a maximum, shown by stretching the fill rectangle across its share of the
/// slider. The value is kept within the range once the slider is awake; content may give the value before the range.
/// </summary>
public sealed class Slider : Component
{
    private float _min, _max = 1, _value;

    public float MinValue
    {
        get => _min;
        set { _min = value; Value = _value; }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    [Kept]
    public float Value
    {
        get => _value;
        set => _value = Awoken ? Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max)) : value;
    }

    /// <summary>Where the value lies in the range, 0..1.</summary>
    public float NormalizedValue => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The rectangle that shows the value; its anchors are set from the value, its size and position are kept.</summary>
    public RectNode? FillRect { get; set; }

    protected internal override void Awake() => Value = _value;

    /// <summary>Sets the fill's anchors before the layout reaches it.</summary>
    internal void PlaceFill()
    {
        if (!FillRect.Exists()) return;
        float t = NormalizedValue;
        (FillRect!.AnchorMin, FillRect.AnchorMax) = Direction switch
        {
            SliderDirection.RightToLeft => (new Vector2(1 - t, 0), Vector2.One),
            SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, t)),
            SliderDirection.TopToBottom => (new Vector2(0, 1 - t), Vector2.One),
            _ => (Vector2.Zero, new Vector2(t, 1)),
        };
    }
}
