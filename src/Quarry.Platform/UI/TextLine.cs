namespace Quarry.Platform.UI;

/// <summary>One laid-out line: characters of the source text, its width in pixels, and where its UTF-8 bytes start.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, int Utf8Start, int Utf8Length);
