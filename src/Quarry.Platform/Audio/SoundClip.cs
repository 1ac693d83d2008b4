using Quarry.Platform.Scene;

namespace Quarry.Platform.Audio;

/// <summary>The shape of a voice's wave.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// A sound made by the game itself: voices of simple waves and noise, each with a pitch sweep, an envelope and a
/// low-pass filter, mixed into one clip. Read from content/sounds/*.json (see docs/audio.md); drawn into samples by
/// <see cref="Synthesizer"/> when it is first played.
/// </summary>
public sealed class SoundClip : Asset
{
    public required IReadOnlyList<Voice> Voices { get; init; }

    /// <summary>Loudness of the whole clip, 0..1, before the player's volume settings.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Plays on and on (music, an engine hum) until stopped; otherwise once.</summary>
    public bool Loop { get; init; }

    /// <summary>Belongs to the music, under the music volume; otherwise an effect.</summary>
    public bool Music { get; init; }

    /// <summary>Seconds: where the last voice ends, or the loop's length when one is given.</summary>
    public float Length { get; init; }
}

/// <summary>
/// One sounding part of a clip. Without notes it sounds once at <see cref="At"/> for <see cref="Duration"/> seconds,
/// sweeping from <see cref="Pitch"/> to <see cref="PitchEnd"/>; with notes it sounds once per note at the note's pitch.
/// </summary>
public sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Pitch { get; init; } = 440f;
    public float? PitchEnd { get; init; }
    public float At { get; init; }
    public float Duration { get; init; } = 0.2f;
    public float Attack { get; init; } = 0.005f;
    public float Release { get; init; } = 0.1f;
    public float Gain { get; init; } = 1f;

    /// <summary>Hz above which the voice is softened; null leaves it bright.</summary>
    public float? Lowpass { get; init; }

    /// <summary>Depth (share of the pitch) and rate (Hz) of a slow wobble of the pitch.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5f;

    public IReadOnlyList<Note> Notes { get; init; } = [];
}

/// <summary>A note of a voice: when, how long, and which key (MIDI numbering: 60 is middle C, 69 is A at 440 Hz).</summary>
public readonly record struct Note(float At, float Duration, int Key);
