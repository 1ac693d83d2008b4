using System.Text;
using Quarry.Platform.UI;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The font the interface draws with and its measures, so that the platform's wrapping and alignment match what is
/// drawn. It is the first TrueType font found in content/fonts, else a system sans-serif (DejaVu on Linux), else
/// raylib's built-in font. Measuring reads a table of glyph advances made at load, so it allocates nothing.
/// </summary>
internal sealed class InterfaceFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text is filtered down from it.</summary>
    public const int BaseSize = 64;

    private static readonly string[] SystemFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    private readonly float[] _advances = new float[256];
    private readonly Dictionary<int, float> _otherAdvances = new();
    private float _missingAdvance;

    private InterfaceFont(Font font, string? file)
    {
        Font = font;
        File = file;
        ReadAdvances();
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? File { get; }

    public static InterfaceFont Load(string contentRoot)
    {
        var fonts = Path.Combine(contentRoot, "fonts");
        var shipped = Directory.Exists(fonts) ? Directory.GetFiles(fonts, "*.ttf").Order(StringComparer.Ordinal) : Enumerable.Empty<string>();
        foreach (var file in shipped.Concat(SystemFonts))
        {
            if (!System.IO.File.Exists(file)) continue;
            var font = Raylib.LoadFontEx(file, BaseSize, Codepoints, Codepoints.Length);
            // A file raylib cannot read gives an invalid font, or the built-in one in its place.
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) continue;
            BoxMipmaps.Generate(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new InterfaceFont(font, file);
        }
        return new InterfaceFont(Raylib.GetFontDefault(), null);
    }

    // Printable Latin-1: enough for prices, labels and names.
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    /// <summary>Pixels between characters: raylib's own font is drawn a tenth of its size apart, TrueType ones touch.</summary>
    public float Spacing(float fontSize) => File is null ? fontSize / 10f : 0f;

    public float LineHeight(float fontSize) => fontSize * 1.15f;

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        float sum = 0;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            int c = rune.Value;
            sum += c < _advances.Length ? _advances[c] : _otherAdvances.GetValueOrDefault(c, _missingAdvance);
            count++;
        }
        return count == 0 ? 0 : sum * fontSize / Font.BaseSize + (count - 1) * Spacing(fontSize);
    }

    // The same rule raylib measures by: a glyph's advance, or its box and offset where it has none.
    private unsafe void ReadAdvances()
    {
        var font = Font;
        Array.Fill(_advances, -1f);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
            if (glyph.Value is >= 0 and < 256) _advances[glyph.Value] = advance;
            else _otherAdvances[glyph.Value] = advance;
        }
        // Characters the font lacks draw as its '?', as raylib does.
        _missingAdvance = _advances['?'] >= 0 ? _advances['?'] : Font.BaseSize / 2f;
        for (int c = 0; c < _advances.Length; c++)
            if (_advances[c] < 0) _advances[c] = _missingAdvance;
    }

    public void Dispose()
    {
        if (File is not null) Raylib.UnloadFont(Font);
    }
}
