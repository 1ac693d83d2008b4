namespace Quarry.Platform.Audio;

/// <summary>
/// A sound device: the desktop's speakers, or nothing. Volumes are 0..1 and already include the player's settings;
/// pitch 1 plays a clip as made, 2 an octave higher and twice as fast.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Plays a one-shot clip; the same clip may sound several times at once.</summary>
    void Play(SoundClip clip, float volume, float pitch);

    /// <summary>Starts, changes or (at volume 0) stops a looping clip; one loop sounds per clip.</summary>
    void SetLoop(SoundClip clip, float volume, float pitch);

    /// <summary>Once a frame: keeps streamed loops fed.</summary>
    void Update();
}
