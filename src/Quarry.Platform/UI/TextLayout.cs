using System.Text;

namespace Quarry.Platform.UI;

/// <summary>
/// The lines of one label, kept until its text, size, width or font changes, so a label whose text stays the same
/// costs no work and no allocation per frame. Lines break at new lines and, when wrapping, between words; a word
/// longer than the width stands alone on its line. The UTF-8 bytes of each line follow one another, each line ended by
/// a zero byte, for renderers that draw C strings.
/// </summary>
internal sealed class TextLayout
{
    // A copy of the text laid out: a label may hand in characters that it writes over later.
    private char[] _text = new char[16];
    private int _textLength;
    private float _fontSize = -1, _maxWidth = -1;
    private ITextMeasurer? _measurer;
    private TextLine[] _lines = new TextLine[2];
    private byte[] _utf8 = new byte[32];

    public int LineCount { get; private set; }
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, LineCount);
    public byte[] Utf8 => _utf8;

    /// <summary>Lays the text out again if anything that shapes it changed; <paramref name="maxWidth"/> infinite means no wrapping.</summary>
    public void Update(ReadOnlySpan<char> text, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        if (fontSize == _fontSize && maxWidth == _maxWidth && ReferenceEquals(measurer, _measurer)
            && text.SequenceEqual(_text.AsSpan(0, _textLength)))
            return;
        if (text.Length > _text.Length) _text = new char[Math.Max(text.Length, _text.Length * 2)];
        text.CopyTo(_text);
        _textLength = text.Length;
        _fontSize = fontSize;
        _maxWidth = maxWidth;
        _measurer = measurer;
        Build(text, fontSize, maxWidth, measurer);
    }

    private void Build(ReadOnlySpan<char> text, float fontSize, float maxWidth, ITextMeasurer measurer)
    {
        LineCount = 0;
        int utf8Used = 0;
        int start = 0;
        while (start <= text.Length && text.Length > 0)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            BreakParagraph(text, start, end, fontSize, maxWidth, measurer, ref utf8Used);
            if (end == text.Length) break;
            start = end + 1;
        }
    }

    private void BreakParagraph(ReadOnlySpan<char> text, int start, int end, float size, float maxWidth, ITextMeasurer measurer, ref int utf8Used)
    {
        if (start == end || float.IsPositiveInfinity(maxWidth))
        {
            AddLine(text, start, end - start, measurer.Width(text[start..end], size), ref utf8Used);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Grow the line a word at a time while it fits; the first word always goes in.
            int fitEnd = -1;
            float fitWidth = 0;
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = text[scan..end].IndexOf(' ');
                wordEnd = wordEnd < 0 ? end : scan + wordEnd;
                float width = measurer.Width(text[lineStart..wordEnd], size);
                if (fitEnd >= 0 && width > maxWidth) break;
                fitEnd = wordEnd;
                fitWidth = width;
                scan = wordEnd;
                while (scan < end && text[scan] == ' ') scan++;
            }
            AddLine(text, lineStart, fitEnd - lineStart, fitWidth, ref utf8Used);
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int length, float width, ref int utf8Used)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        var chars = text.Slice(start, length);
        int needed = utf8Used + Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (needed > _utf8.Length) Array.Resize(ref _utf8, Math.Max(needed, _utf8.Length * 2));
        int bytes = Encoding.UTF8.GetBytes(chars, _utf8.AsSpan(utf8Used));
        _utf8[utf8Used + bytes] = 0;
        _lines[LineCount++] = new TextLine(start, length, width, utf8Used, bytes);
        utf8Used += bytes + 1;
    }
}
