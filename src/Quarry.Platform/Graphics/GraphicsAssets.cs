using Quarry.Platform.Content;
using Quarry.Platform.Graphics.Sprites;

namespace Quarry.Platform.Graphics;

/// <summary>Teaches an asset library to load materials, meshes and sprites.</summary>
public static class GraphicsAssets
{
    public static void Register(AssetLibrary assets)
    {
        assets.Register(MaterialFile.Load);
        assets.Register(MeshFile.Load);
        SpriteLoader.Register(assets);
    }
}
