using Quarry.Platform.Graphics;

namespace Quarry.Game.Sandbox;

/// <summary>The sandbox guns' look: red, glowing white hot, on the renderer's own material.</summary>
internal static class Glow
{
    public static void Red(Renderer renderer)
    {
        var material = renderer.Material!;
        material.Color = Color.Red;
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, Color.White);
    }
}
