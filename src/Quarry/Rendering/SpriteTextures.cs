using Quarry.Platform.Graphics.Sprites;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// GPU textures of the sprites the interface and particles draw, uploaded on first use and kept for the run (sprites
/// never change). A sprite whose file cannot be read draws as plain white, with one warning.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;

    /// <summary>A 1 x 1 white texture: plain colours draw with it.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = Upload(BuiltinSprites.Get("white"));
            return _white;
        }
    }

    public Texture2D Get(Sprite? sprite)
    {
        if (sprite is null) return White;
        if (_textures.TryGetValue(sprite, out var texture)) return texture;
        texture = sprite.Pixels is not null ? Upload(sprite) : Load(sprite.FilePath!);
        _textures[sprite] = texture;
        return texture;
    }

    private Texture2D Load(string file)
    {
        var texture = Raylib.LoadTexture(file);
        if (texture.Id == 0)
        {
            Console.Error.WriteLine($"Quarry: warning: sprite '{file}' could not be read; drawn plain");
            return White;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static unsafe Texture2D Upload(Sprite sprite)
    {
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image
            {
                Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        var white = _white;
        foreach (var texture in _textures.Values)
            if (texture.Id != white.Id) Raylib.UnloadTexture(texture);
        if (white.Id != 0) Raylib.UnloadTexture(white);
        _textures.Clear();
        _white = default;
    }
}
