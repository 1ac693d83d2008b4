using System.Runtime.InteropServices;
using Quarry.Desktop.Rendering;
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>The smaller levels the font's atlas gets on the CPU are the ones the GL driver would have made.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class BoxMipmapsTests
{
    private const int Texture2D = 0x0DE1, Rg = 0x8227, Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;

    public BoxMipmapsTests(WindowFixture _)
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
    }

    [WindowTheory]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 64, 32)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 8, 64)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 16, 16)]
    public unsafe void Every_smaller_level_is_the_driver_s_own_within_its_rounding(PixelFormat format, int width, int height)
    {
        int channels = format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var pixels = new byte[width * height * channels];
        new Random(7).NextBytes(pixels);
        Texture2D byDriver, byUs;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
            byDriver = Raylib.LoadTextureFromImage(image);
            byUs = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref byDriver);
        BoxMipmaps.Generate(ref byUs);

        Assert.Equal(byDriver.Mipmaps, byUs.Mipmaps);
        for (int level = 1, w = width / 2, h = height / 2; level < byUs.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            var driver = Level(byDriver, level, w * h * channels, channels);
            var ours = Level(byUs, level, w * h * channels, channels);
            var off = driver.Zip(ours, (a, b) => Math.Abs(a - b)).ToArray();
            // Both round to whole steps at every level, the driver its own way, so they may drift up to a step apart with
            // each halving, half a step on average; a texel taken from the wrong place would be far off.
            Assert.True(off.Max() <= level && off.Average() <= level / 2.0,
                $"level {level} ({w}x{h}) is up to {off.Max()} steps, on average {off.Average():F2}, off the driver's");
        }
        Raylib.UnloadTexture(byDriver);
        Raylib.UnloadTexture(byUs);
    }

    private static unsafe byte[] Level(Texture2D texture, int level, int length, int channels)
    {
        var bytes = new byte[length];
        Rlgl.DrawRenderBatchActive();
        BindTexture(Texture2D, texture.Id);
        // Rows one or two texels wide are packed tight, not to four bytes.
        PixelStore(PackAlignment, 1);
        fixed (byte* into = bytes) GetTexImage(Texture2D, level, channels == 2 ? Rg : Rgba, UnsignedByte, into);
        BindTexture(Texture2D, 0);
        return bytes;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")] private static partial void BindTexture(int target, uint texture);
    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")] private static partial void PixelStore(int name, int value);
    [LibraryImport("libGL.so.1", EntryPoint = "glGetTexImage")] private static unsafe partial void GetTexImage(int target, int level, int format, int type, void* pixels);
}
