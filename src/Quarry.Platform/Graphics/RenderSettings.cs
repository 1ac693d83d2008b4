using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>The scene's sky, ambient light and distance fog. Put one on any object; without one the defaults hold.</summary>
public sealed class RenderSettings : Component
{
    /// <summary>The sky at the bottom of the screen, where it meets the land (and the fog, best the same colour).</summary>
    public Color SkyColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>The sky at the top of the screen; the sky fades from <see cref="SkyColor"/> up to it. Unset, it is flat.</summary>
    public Color? SkyTopColor { get; set; }
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>Distances from the camera where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
