namespace Quarry.Platform.UI;

/// <summary>
/// Sizes of text in the font the screen draws with, in pixels. The desktop gives its real font's measures; headless
/// runs use <see cref="ApproximateTextMeasurer"/>. Must not allocate: it runs for every label whose text changed.
/// </summary>
public interface ITextMeasurer
{
    float Width(ReadOnlySpan<char> text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>Every character half as wide as the font is tall: close enough for layout without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
