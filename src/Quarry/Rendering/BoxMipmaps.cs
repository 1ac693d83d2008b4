using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// A texture's smaller levels made on the CPU, each texel the mean of the two by two above it, as a GL driver's own
/// mipmap generation makes them. Under a software GL the driver's way costs about a tenth of a second the first time
/// (it builds a blit pipeline); this costs a few milliseconds for the font's atlas.
/// </summary>
internal static class BoxMipmaps
{
    /// <summary>Replaces the texture by a copy with its full chain of levels; the old one is freed.</summary>
    public static unsafe void Generate(ref Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Data == null)
        {
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        int width = image.Width, height = image.Height;
        int levels = 1, total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * channels;
            if (w == 1 && h == 1) break;
        }
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        var top = new ReadOnlySpan<byte>(image.Data, width * height * channels);
        top.CopyTo(new Span<byte>(chain, top.Length));
        Raylib.UnloadImage(image);

        byte* source = chain;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* target = source + w * h * channels;
            Halve(source, w, h, target, nw, nh, channels);
            source = target;
            w = nw;
            h = nh;
        }

        var mipped = new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = image.Format };
        var made = Raylib.LoadTextureFromImage(mipped);
        Raylib.MemFree(chain);
        if (made.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            return;
        }
        Raylib.UnloadTexture(texture);
        texture = made;
    }

    // A side already one texel long is not halved: its texels are means of two along the other side only.
    private static unsafe void Halve(byte* source, int width, int height, byte* target, int newWidth, int newHeight, int channels)
    {
        int stepX = width > 1 ? channels : 0, stepY = height > 1 ? width * channels : 0;
        bool four = stepX != 0 && stepY != 0;
        for (int y = 0; y < newHeight; y++)
        {
            byte* row = source + (height > 1 ? 2 * y : y) * width * channels;
            byte* into = target + y * newWidth * channels;
            for (int x = 0; x < newWidth; x++)
            {
                byte* texel = row + (width > 1 ? 2 * x : x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    into[x * channels + c] = four
                        ? (byte)((texel[c] + texel[c + stepX] + texel[c + stepY] + texel[c + stepX + stepY] + 2) >> 2)
                        : (byte)((texel[c] + texel[c + stepX + stepY] + 1) >> 1);
                }
            }
        }
    }
}
