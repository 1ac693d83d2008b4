using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Audio;

/// <summary>
/// The game's way to make sound: one-shot effects and looping clips, under the player's music and effects volumes
/// (settings "prefs.musicVolume" and "prefs.effectsVolume", 0..1). Without an output (headless, or no sound device) it stays
/// silent and only counts what would have played, so the game never depends on a speaker. Loops are set every frame
/// they should sound; a loop not set in a frame fades out at its end.
/// Game code reaches it through <c>Host.Service&lt;AudioPlayer&gt;()</c>.
/// </summary>
public sealed class AudioPlayer : HostService
{
    public const string MusicVolumeKey = "prefs.musicVolume", EffectsVolumeKey = "prefs.effectsVolume";
    public const float DefaultMusicVolume = 0.5f, DefaultEffectsVolume = 0.8f;

    private readonly Dictionary<SoundClip, int> _plays = new();
    private readonly Dictionary<SoundClip, (float Volume, float Pitch, bool SetThisFrame)> _loops = new();
    private readonly List<SoundClip> _loopKeys = new();

    public IAudioOutput? Output { get; set; }

    public float MusicVolume
    {
        get => Volume(MusicVolumeKey, DefaultMusicVolume);
        set => Host.FindService<SettingsStore>()?.SetFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    public float EffectsVolume
    {
        get => Volume(EffectsVolumeKey, DefaultEffectsVolume);
        set => Host.FindService<SettingsStore>()?.SetFloat(EffectsVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    public void Play(SoundClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null) return;
        _plays[clip] = Plays(clip) + 1;
        Output?.Play(clip, Loudness(clip, volume), Pitch(pitch));
    }

    /// <summary>Keeps a looping clip sounding this frame at this volume and pitch.</summary>
    public void Loop(SoundClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null) return;
        if (!_loops.ContainsKey(clip)) _loopKeys.Add(clip);
        _loops[clip] = (volume, pitch, true);
    }

    /// <summary>One-shot plays of the clip since the program started.</summary>
    public int Plays(SoundClip clip) => _plays.GetValueOrDefault(clip);

    /// <summary>True while the clip's loop was set in this frame or the last.</summary>
    public bool IsLooping(SoundClip clip) => _loops.ContainsKey(clip);

    protected internal override void EndOfFrame()
    {
        for (int i = _loopKeys.Count - 1; i >= 0; i--)
        {
            var clip = _loopKeys[i];
            var (volume, pitch, set) = _loops[clip];
            Output?.SetLoop(clip, set ? Loudness(clip, volume) : 0f, Pitch(pitch));
            if (set) _loops[clip] = (volume, pitch, false);
            else
            {
                _loops.Remove(clip);
                _loopKeys.RemoveAt(i);
            }
        }
        Output?.Update();
    }

    protected internal override void Quit()
    {
        Output?.Dispose();
        Output = null;
    }

    private float Loudness(SoundClip clip, float volume) =>
        Math.Clamp(volume, 0f, 1f) * (clip.Music ? MusicVolume : EffectsVolume);

    private static float Pitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;

    private float Volume(string key, float fallback)
    {
        float value = Host.FindService<SettingsStore>()?.GetFloat(key, fallback) ?? fallback;
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
    }
}
