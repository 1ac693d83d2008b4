namespace Quarry.Platform.UI;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}

internal static class TextAlignExtensions
{
    /// <summary>0, 0.5 or 1 across (left to right) and down (top to bottom).</summary>
    public static (float Across, float Down) Fractions(this TextAlign align)
    {
        int index = (int)align;
        return ((index % 3) / 2f, (index / 3) / 2f);
    }
}
