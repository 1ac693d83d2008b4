using Quarry.Platform.Content;

namespace Quarry.Platform.Graphics;

/// <summary>Teaches an asset library to load materials and meshes.</summary>
public static class GraphicsAssets
{
    public static void Register(AssetLibrary assets)
    {
        assets.Register(MaterialFile.Load);
        assets.Register(MeshFile.Load);
    }
}
