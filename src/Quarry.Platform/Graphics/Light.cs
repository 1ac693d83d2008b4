using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>A directional light: parallel rays along its node's forward, like the sun. The first enabled one lights the scene and casts its shadows.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public bool Shadows { get; set; } = true;

    /// <summary>How dark shadows get: 0 none, 1 only ambient light left.</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>Half the side, in world units, of the square area around the camera's focus that receives shadows.</summary>
    public float ShadowDistance { get; set; } = 25f;

    public System.Numerics.Vector3 Direction => Node.Forward;

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
