/*
 * Checks both sources of a sprite: built-in shapes, which hold their pixels in memory, and PNG
 * files under the content folder, which give a size and a path but no pixels. Load goes through a
 * scene file and an Image, while the shape tests ask BuiltinSprites directly. Png, PngHead and
 * Chunk put together just enough of a PNG to be accepted, so that a broken one can be made by
 * leaving a piece out.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.Sprites;

public sealed class SpriteTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Sprite? Load(string asset)
    {
        _world.Scene("s", $$"""[ { "name": "Icon", "components": [ { "type": "RectNode" }, { "type": "Image", "Sprite": { "asset": "{{asset}}" } } ] } ]""");
        var host = _world.Start("s");
        return host.Scene.FindFirst<Image>()!.Sprite;
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last. In a sprite 64 wide, pixel (2, 1)
    /// starts at byte (64 + 2) * 4 = 264. Only for sprites with pixels in memory, as Pixels is null
    /// for a PNG file.
    /// </summary>
    private static byte[] Pixel(Sprite sprite, int x, int y) => sprite.Pixels!.AsSpan((y * sprite.Width + x) * 4, 4).ToArray();

    [Theory]
    [InlineData("white")]
    [InlineData("rounded-rect")]
    [InlineData("circle")]
    [InlineData("ring")]
    [InlineData("star")]
    [InlineData("coin")]
    [InlineData("stone")]
    [InlineData("bar-first")]
    [InlineData("bar-middle")]
    [InlineData("bar-last")]
    public void Built_in_sprites_load_by_name_with_their_pixels(string name)
    {
        var sprite = Load("builtin/" + name)!;

        Assert.Equal("builtin/" + name, sprite.AssetPath);
        Assert.Equal(sprite.Width * sprite.Height * 4, sprite.Pixels!.Length);
        // Looks for one fully opaque pixel, so an array of the right length that was left blank
        // would fail.
        Assert.Contains(Enumerable.Range(0, sprite.Width * sprite.Height), i => sprite.Pixels[i * 4 + 3] == 255);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("star")]
    [InlineData("coin")]
    [InlineData("stone")]
    public void Round_shapes_leave_their_corners_clear(string name)
    {
        var sprite = BuiltinSprites.Get(name);
        Assert.Equal(0, Pixel(sprite, 0, 0)[3]);
        Assert.Equal(0, Pixel(sprite, sprite.Width - 1, sprite.Height - 1)[3]);
    }

    [Fact]
    public void Plain_shapes_are_white_so_an_image_colour_tints_them_and_cells_round_their_outer_ends()
    {
        var first = BuiltinSprites.Get("bar-first");
        Assert.Equal([255, 255, 255, 255], Pixel(first, 32, 24));
        // The first cell is clear near its left corner, where the bar ends, and solid at the same
        // height near its right edge, where the next cell joins. The last cell is the mirror
        // image.
        Assert.Equal(0, Pixel(first, 2, 2)[3]);
        Assert.Equal(255, Pixel(first, first.Width - 3, 2)[3]);
        var last = BuiltinSprites.Get("bar-last");
        Assert.Equal(255, Pixel(last, 2, 2)[3]);
        Assert.Equal(0, Pixel(last, last.Width - 3, 2)[3]);
        Assert.Equal(new System.Numerics.Vector4(20), BuiltinSprites.Get("rounded-rect").Border);
    }

    [Fact]
    public void A_png_under_the_content_folder_loads_with_its_size()
    {
        var file = Path.Combine(_world.ContentRoot, "sprites", "map.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Width and height differ, so swapping them would show.
        File.WriteAllBytes(file, Png(300, 200));

        var sprite = Load("sprites/map.png")!;

        Assert.Equal((300, 200), (sprite.Width, sprite.Height));
        Assert.Equal(file, sprite.FilePath);
        Assert.Null(sprite.Pixels);
    }

    [Theory]
    [InlineData("builtin/stars", "no built-in sprite 'stars'; there are white, rounded-rect")]
    [InlineData("sprites/missing.png", "asset 'sprites/missing.png': file not found")]
    [InlineData("sprites/notes.txt", "sprites are PNG files")]
    [InlineData("sprites/fake.png", "asset 'sprites/fake.png': not a PNG file")]
    [InlineData("sprites/cut.png", "asset 'sprites/cut.png': not a whole PNG file (cut off before its end)")]
    [InlineData("sprites/blank.png", "asset 'sprites/blank.png': not a whole PNG file (no image data)")]
    public void A_sprite_that_cannot_load_fails_the_load_naming_the_field(string asset, string problem)
    {
        _world.Write("sprites/fake.png", "GIF89a, honestly");
        // Cutting five bytes removes the end chunk's four checksum bytes and the last letter of
        // its type.
        File.WriteAllBytes(Path.Combine(_world.ContentRoot, "sprites", "cut.png"), Png(4, 4)[..^5]);
        File.WriteAllBytes(Path.Combine(_world.ContentRoot, "sprites", "blank.png"), [.. PngHead(4, 4), .. Chunk("IEND")]);
        _world.Write("sprites/notes.txt", "hello");
        _world.Scene("s", $$"""[ { "name": "Icon", "components": [ { "type": "Image", "Sprite": { "asset": "{{asset}}" } } ] } ]""");

        // One bad sprite stops the whole scene from loading, and the message leads from the scene
        // file to the object and the field.
        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("s"));

        Assert.StartsWith("scenes/s.json: object 'Icon': field 'Image.Sprite': ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>A file a PNG reader walks whole: its header, one (empty) image data chunk and the end marker.</summary>
    private static byte[] Png(int width, int height) => [.. PngHead(width, height), .. Chunk("IDAT"), .. Chunk("IEND")];

    /// <summary>
    /// An empty chunk: a length of zero, the type, and four bytes where the checksum belongs. They
    /// stay zero and are no true checksum, so these files suit only a reader that does not verify
    /// it.
    /// </summary>
    private static byte[] Chunk(string type) => [0, 0, 0, 0, .. System.Text.Encoding.ASCII.GetBytes(type), 0, 0, 0, 0];

    /// <summary>
    /// The 33 bytes are the 8-byte signature and the IHDR chunk: 4 for the length, 4 for the type,
    /// 13 of data and 4 for the checksum. Width and height open the data, at 16 and 20, with the
    /// high byte first.
    /// </summary>
    private static byte[] PngHead(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Eight bits per channel and colour type 6, which is RGB with alpha; the other header
        // fields stay zero.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
