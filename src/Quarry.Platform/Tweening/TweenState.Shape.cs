using System.Numerics;

namespace Quarry.Platform.Tweening;

// The moving shapes: punch, shake and jump. Each returns to its own path's end exactly at p = 1.
internal sealed partial class TweenState
{
    public int Vibrato;
    public float Elasticity;
    public float Power;
    public int Jumps;

    // Shake stops, offsets from the start; kept between uses so a steady stream of shakes allocates nothing.
    private Vector3[] _stops = [];
    private int _stopCount;

    private void ResetShape()
    {
        Vibrato = 0;
        Elasticity = 0f;
        Power = 0f;
        Jumps = 0;
        _stopCount = 0;
    }

    /// <summary>
    /// Punch: <see cref="Vibrato"/> half swings, out along the punch vector and back past the start by
    /// <see cref="Elasticity"/> of that, dying away linearly to rest on the start value.
    /// </summary>
    private float PunchWave(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float swing = MathF.Sin(MathF.PI * Vibrato * p);
        if (swing < 0f) swing *= Elasticity;
        return swing * (1f - p);
    }

    /// <summary>
    /// Lays out a shake: <paramref name="vibrato"/> stops at <paramref name="strength"/> from the start (shrinking
    /// linearly towards the last one with <paramref name="fadeOut"/>), each in a direction that turns away from the
    /// reverse of the one before by at most <paramref name="randomness"/> degrees; the path ends on the start.
    /// </summary>
    public void BuildShake(Random random, int vibrato, float strength, float randomness, bool fadeOut)
    {
        Vibrato = Math.Max(1, vibrato);
        if (_stops.Length < Vibrato) _stops = new Vector3[Vibrato];
        _stopCount = Vibrato;
        float spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        var direction = RandomDirection(random);
        for (int i = 0; i < _stopCount; i++)
        {
            if (i > 0) direction = TurnAway(-direction, spread, random);
            float size = fadeOut ? strength * (_stopCount - i) / _stopCount : strength;
            _stops[i] = direction * size;
        }
    }

    // The path runs start, stop 1 .. stop n, start, in equal steps of progress.
    private Vector3 ShakeOffset(float p)
    {
        if (p <= 0f || p >= 1f || _stopCount == 0) return Vector3.Zero;
        float along = p * (_stopCount + 1);
        int leg = (int)along;
        float f = along - leg;
        var from = leg == 0 ? Vector3.Zero : _stops[leg - 1];
        var to = leg >= _stopCount ? Vector3.Zero : _stops[leg];
        return from + (to - from) * f;
    }

    /// <summary>The height of the jump above the straight line, as a share of <see cref="Power"/>: one parabola per jump.</summary>
    private float JumpArc(float p)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float along = p * Math.Max(1, Jumps);
        float f = along - MathF.Floor(along);
        return 4f * f * (1f - f);
    }

    private static Vector3 RandomDirection(Random random)
    {
        float z = 2f * random.NextSingle() - 1f;
        float angle = 2f * MathF.PI * random.NextSingle();
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    // A direction at a random angle up to `spread` radians from `axis`, at a random bearing around it.
    private static Vector3 TurnAway(Vector3 axis, float spread, Random random)
    {
        var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(axis, side);
        float tilt = spread * random.NextSingle();
        float bearing = 2f * MathF.PI * random.NextSingle();
        var offAxis = side * MathF.Cos(bearing) + other * MathF.Sin(bearing);
        return Vector3.Normalize(axis * MathF.Cos(tilt) + offAxis * MathF.Sin(tilt));
    }
}
