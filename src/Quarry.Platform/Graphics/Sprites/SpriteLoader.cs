using Quarry.Platform.Content;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>
/// Sprites named in content: <c>{"asset": "sprites/coin.png"}</c> is a PNG file under the content folder;
/// <c>{"asset": "builtin/coin"}</c> is drawn by <see cref="BuiltinSprites"/>, so the game needs no outside art.
/// </summary>
public static class SpriteLoader
{
    public const string BuiltinFolder = "builtin/";

    public static void Register(AssetLibrary assets) => assets.Register(Load);

    private static Sprite Load(string fullPath, string relativePath)
    {
        if (relativePath.StartsWith(BuiltinFolder, StringComparison.Ordinal))
        {
            var name = relativePath[BuiltinFolder.Length..];
            return BuiltinSprites.TryGet(name, out var made)
                ? made
                : throw new InvalidOperationException($"no built-in sprite '{name}'; there are {string.Join(", ", BuiltinSprites.Names)}");
        }
        if (!relativePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("sprites are PNG files (\".png\") or built-in ones (\"builtin/NAME\")");
        if (!File.Exists(fullPath)) throw new FileNotFoundException("file not found");
        var (width, height) = PngHeader.ReadSize(fullPath);
        return Sprite.FromFile(fullPath, width, height);
    }
}
