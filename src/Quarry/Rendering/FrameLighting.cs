using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Desktop.Rendering;

/// <summary>The scene's light, sky and fog for one frame, as the shaders take them.</summary>
internal struct FrameLighting
{
    private static readonly RenderSettings Defaults = new();

    public Vector3 Direction;
    public Vector3 Color;
    public Vector3 Ambient;
    public Vector4 Sky;
    public Vector4 SkyTop;
    public bool Fog;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public bool Shadows;
    public float ShadowStrength;
    public float ShadowTexel;
    public Matrix4x4 ShadowViewProjection;

    /// <summary>From the scene's sun and settings; a scene without a light gets a soft light from above and behind.</summary>
    public static FrameLighting From(Light? sun, RenderSettings? settings)
    {
        settings ??= Defaults;
        var lighting = new FrameLighting
        {
            Direction = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)),
            Color = sun is not null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.8f),
            Ambient = Rgb(settings.AmbientColor),
            Sky = Rgba(settings.SkyColor),
            SkyTop = Rgba(settings.SkyTopColor ?? settings.SkyColor),
            Fog = settings.Fog,
            FogColor = Rgb(settings.FogColor),
            FogRange = new Vector2(settings.FogStart, settings.FogEnd),
            Shadows = sun is { Shadows: true },
            ShadowStrength = sun?.ShadowStrength ?? 0f,
        };
        return lighting;
    }

    public static Vector3 Rgb(Platform.Graphics.Color c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(Platform.Graphics.Color c) => new(c.R, c.G, c.B, c.A);
}
