using Quarry.Desktop.Window;
using Quarry.Platform.Hosting;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The passes drawn over the 3D scene for the game (world particles, then the screen interface) and the GPU resources
/// they share. Dispose before the window closes: it frees textures and the font.
/// </summary>
internal sealed class InterfaceOverlays : IDisposable
{
    private readonly SpriteTextures _textures = new();

    private InterfaceOverlays(GameHost host)
    {
        Font = InterfaceFont.Load(host.Content.Root);
        if (Font.File is null) host.Log.Warning("no TrueType font found in content/fonts or the system's fonts; the interface uses raylib's built-in font");
    }

    public InterfaceFont Font { get; }

    public static InterfaceOverlays AddTo(DesktopWindow window, GameHost host)
    {
        var overlays = new InterfaceOverlays(host);
        window.Overlays.Add(new ParticlePass(overlays._textures));
        window.Overlays.Add(new InterfacePass(overlays._textures, overlays.Font));
        return overlays;
    }

    public void Dispose()
    {
        _textures.Dispose();
        Font.Dispose();
    }
}
