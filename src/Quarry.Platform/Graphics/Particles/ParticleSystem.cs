using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics.Particles;

/// <summary>
/// Moves the scene's particles once a frame, after Update, in scaled time (a paused game freezes them), and lends
/// emitters their particle buffers: a burst object made and destroyed per rock hit reuses buffers instead of
/// allocating new ones.
/// </summary>
public sealed class ParticleSystem : SceneSystem
{
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<Particle[]> _spare = new();

    /// <summary>The enabled emitters; the renderer draws the live particles of those that are not screen-space.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Add(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);

    internal Particle[] Rent(int capacity)
    {
        for (int i = _spare.Count - 1; i >= 0; i--)
        {
            var buffer = _spare[i];
            if (buffer.Length < capacity) continue;
            _spare.RemoveAt(i);
            return buffer;
        }
        return new Particle[Math.Max(capacity, 16)];
    }

    internal void Return(Particle[] buffer) => _spare.Add(buffer);

    protected internal override void AfterUpdate()
    {
        float dt = Scene.Host.Time.DeltaTime;
        if (dt <= 0) return;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Advance(dt);
    }

    protected internal override void Dispose()
    {
        _emitters.Clear();
        _spare.Clear();
    }
}
