using System.Numerics;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Platform.Graphics.Particles;

/// <summary>
/// Throws out bursts of particles: sparks where a blade hits rock, confetti over the win panel. Each burst sends
/// <see cref="Count"/> particles from the node within <see cref="Spread"/> degrees of its up direction; they fall under
/// <see cref="Gravity"/>, shrink or grow from <see cref="StartSize"/> to <see cref="EndSize"/> and fade from
/// <see cref="StartColor"/> to <see cref="EndColor"/> over their lifetime, each tinted by a colour drawn from
/// <see cref="Palette"/> when it has any. Under a canvas the emitter works in canvas units on the screen, from the
/// middle of its rectangle; elsewhere in world units. Particles live with their emitter: disabling it clears them.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _alive;
    private ParticleSystem? _system;
    private Hosting.GameRandom? _ownRandom;

    public int Count { get; set; } = 20;
    public float MinSpeed { get; set; } = 2;
    public float MaxSpeed { get; set; } = 5;
    public float Spread { get; set; } = 45;
    public float Gravity { get; set; } = 9.81f;
    public float MinLifetime { get; set; } = 0.5f;
    public float MaxLifetime { get; set; } = 1f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public List<Color> Palette { get; set; } = new();

    /// <summary>Drawn for each particle; without one, particles are plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Bursts each time the emitter is enabled (a burst object made from a template, a panel shown).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>
    /// Draws its bursts from a sequence of its own, seeded from the run's seed, instead of the game's random numbers:
    /// for effects (confetti) that must not change how the rest of a seeded run plays.
    /// </summary>
    public bool OwnRandom { get; set; }

    public bool ScreenSpace { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    protected internal override void OnEnable()
    {
        ScreenSpace = GetComponentInParent<Canvas>() is not null;
        _system = Scene.GetSystem<ParticleSystem>();
        _system.Add(this);
        if (PlayOnEnable) Emit();
    }

    protected internal override void OnDisable()
    {
        _alive = 0;
        if (_system is null) return;
        _system.Remove(this);
        if (_particles.Length > 0) _system.Return(_particles);
        _particles = [];
        _system = null;
    }

    public void Emit() => Emit(Count);

    public void Emit(int count)
    {
        if (_system is null || count <= 0) return;
        if (_alive + count > _particles.Length)
        {
            var bigger = _system.Rent(_alive + count);
            Array.Copy(_particles, bigger, _alive);
            if (_particles.Length > 0) _system.Return(_particles);
            _particles = bigger;
        }
        var random = OwnRandom ? _ownRandom ??= new Hosting.GameRandom(Scene.Host.Options.Seed) : Random;
        var rotation = ScreenSpace ? Quaternion.Identity : Node.Rotation;
        var origin = ScreenSpace ? Vector3.Zero : Node.Position;
        for (int i = 0; i < count; i++)
        {
            var tint = Palette.Count > 0 ? Palette[random.Range(0, Palette.Count)] : Color.White;
            ref var p = ref _particles[_alive++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(Direction(random), rotation) * random.Range(MinSpeed, MaxSpeed);
            p.Age = 0;
            p.Lifetime = random.Range(MinLifetime, MaxLifetime);
            p.StartSize = StartSize;
            p.EndSize = EndSize;
            p.StartColor = StartColor * tint;
            p.EndColor = EndColor * tint;
            p.Refresh();
        }
    }

    /// <summary>A direction within the spread of up: uniform over the cap in the world, over the arc on the screen.</summary>
    private Vector3 Direction(Hosting.GameRandom random)
    {
        float spread = Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f;
        if (ScreenSpace)
        {
            float angle = random.Range(-spread, spread);
            return new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        }
        float cos = 1 - random.Value * (1 - MathF.Cos(spread));
        float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        float around = random.Value * MathF.Tau;
        return new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around));
    }

    internal void Advance(float dt)
    {
        for (int i = 0; i < _alive;)
        {
            if (_particles[i].Advance(dt, Gravity)) i++;
            else _particles[i] = _particles[--_alive];
        }
    }

    /// <summary>Screen-space particles as quads around the emitter's centre (pixels, y up).</summary>
    internal void EmitScreen(UIDrawList list, Vector2 centre, float pixelsPerUnit)
    {
        float height = list.ScreenSize.Y;
        for (int i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            float half = p.Size * pixelsPerUnit / 2;
            var at = centre + new Vector2(p.Position.X, p.Position.Y) * pixelsPerUnit;
            list.AddQuad(Sprite, p.Color, new UIRect(at.X - half, height - at.Y - half, half * 2, half * 2), new UIRect(0, 0, 1, 1));
        }
    }
}
