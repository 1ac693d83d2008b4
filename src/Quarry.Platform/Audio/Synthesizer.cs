namespace Quarry.Platform.Audio;

/// <summary>
/// Draws a clip into mono samples in -1..1. The same clip always gives the same samples (its noise is seeded by the
/// voice's place in the clip). In a looping clip, sound running past the end carries on at the start, so the loop
/// has no seam.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 22050;

    public static float[] Render(SoundClip clip, int sampleRate = SampleRate)
    {
        var samples = new float[Math.Max(1, (int)MathF.Ceiling(clip.Length * sampleRate))];
        for (int v = 0; v < clip.Voices.Count; v++)
        {
            var voice = clip.Voices[v];
            uint noise = 0x9E3779B9u ^ (uint)(v * 7919 + 1);
            if (voice.Notes.Count == 0) Sound(samples, sampleRate, clip.Loop, voice, voice.At, voice.Duration, voice.Pitch, voice.PitchEnd, ref noise);
            else
                foreach (var note in voice.Notes)
                    Sound(samples, sampleRate, clip.Loop, voice, voice.At + note.At, note.Duration, KeyToHertz(note.Key), null, ref noise);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = SoftLimit(samples[i] * clip.Volume);
        return samples;
    }

    public static float KeyToHertz(int key) => 440f * MathF.Pow(2f, (key - 69) / 12f);

    private static void Sound(float[] samples, int rate, bool loop, Voice voice, float at, float duration, float pitch, float? pitchEnd,
        ref uint noise)
    {
        int start = (int)(at * rate);
        int count = (int)((duration + voice.Release) * rate);
        float phase = 0f, filtered = 0f;
        float smoothing = voice.Lowpass is { } cutoff ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate) : 1f;
        float sweep = pitchEnd is { } end && pitch > 0 ? MathF.Log(end / pitch) : 0f;
        for (int i = 0; i < count; i++)
        {
            int index = start + i;
            if (index >= samples.Length)
            {
                if (!loop) break;
                index %= samples.Length;
            }
            float t = i / (float)rate;
            float hertz = pitch * MathF.Exp(sweep * MathF.Min(t / MathF.Max(duration, 1e-4f), 1f));
            if (voice.Vibrato != 0f) hertz *= 1f + voice.Vibrato * MathF.Sin(2f * MathF.PI * voice.VibratoRate * t);
            phase += hertz / rate;
            phase -= MathF.Floor(phase);
            float raw = Wave(voice.Wave, phase, ref noise);
            filtered += smoothing * (raw - filtered);
            samples[index] += filtered * voice.Gain * Envelope(voice, t, duration);
        }
    }

    private static float Wave(Waveform wave, float phase, ref uint noise) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        _ => NextNoise(ref noise),
    };

    // Rises over the attack, holds to the end of the note, then falls away over the release on a soft curve.
    private static float Envelope(Voice voice, float t, float duration)
    {
        if (t < voice.Attack) return t / voice.Attack;
        if (t <= duration) return 1f;
        float fall = 1f - (t - duration) / MathF.Max(voice.Release, 1e-4f);
        return fall <= 0f ? 0f : fall * fall;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    // Loud mixes bend smoothly below full scale instead of clipping.
    private static float SoftLimit(float x) => MathF.Tanh(x);
}
