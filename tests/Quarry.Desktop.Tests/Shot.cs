/*
 * Copies the window's current picture into managed memory so tests can read single pixels or count
 * matching ones. Take makes the copy, and the indexer and Count work on it alone.
 */
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>The window's picture as drawn so far, read before it is shown.</summary>
internal sealed class Shot
{
    private readonly Raylib_cs.Color[] _pixels;
    private readonly int _width;

    private Shot(Raylib_cs.Color[] pixels, int width)
    {
        _pixels = pixels;
        _width = width;
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Rows are stored one after another: at width 320, pixel (5, 2) is element 645.
            var c = _pixels[y * _width + x];
            return (c.R, c.G, c.B);
        }
    }

    public int Count(int x, int y, int width, int height, Func<(int R, int G, int B), bool> match)
    {
        int found = 0;
        for (int row = y; row < y + height; row++)
        for (int column = x; column < x + width; column++)
            if (match(this[column, row])) found++;
        return found;
    }

    public static unsafe Shot Take()
    {
        // Raylib batches draw calls, so without this flush the latest ones would be missing.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        // Copied before the native buffer is freed below.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        int width = image.Width;
        Raylib.UnloadImage(image);
        return new Shot(pixels, width);
    }
}
