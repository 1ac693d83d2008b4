using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Graphics.Particles;

/// <summary>
/// One live particle. World emitters keep positions in world units; screen emitters in canvas units from the
/// emitter's centre, y up. <see cref="Size"/> and <see cref="Color"/> are this frame's, for the renderer.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float EndSize;
    public Color StartColor;
    public Color EndColor;
    public float Size;
    public Color Color;

    /// <summary>Moves one step under gravity and ages; false once the particle has lived its time.</summary>
    internal bool Advance(float dt, float gravity)
    {
        Age += dt;
        if (Age >= Lifetime) return false;
        Velocity.Y -= gravity * dt;
        Position += Velocity * dt;
        Refresh();
        return true;
    }

    internal void Refresh()
    {
        float t = Lifetime <= 0 ? 1 : Age / Lifetime;
        Size = StartSize + (EndSize - StartSize) * t;
        Color = Color.Lerp(StartColor, EndColor, t);
    }
}
