/*
 * Checks how AudioPlayer turns the game's Play and Loop calls into calls on an IAudioOutput, and
 * what it still tracks with none attached. Start builds a host with a settings store, the player
 * and an empty scene; Device records what reaches the output. A loop has to be set again in each
 * frame to keep sounding, so the number of RunFrame calls between steps is part of what is
 * checked.
 */
using Quarry.Platform.Audio;
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Audio;

/// <summary>The game's sound facility between the game and a sound device.</summary>
public sealed class AudioPlayerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public AudioPlayerTests() => _world.Scene("quiet", "[]");

    public void Dispose() => _world.Dispose();

    private static readonly SoundClip Effect = new() { Voices = [new Voice()], Length = 0.3f };
    private static readonly SoundClip Music = new() { Voices = [new Voice()], Length = 4f, Loop = true, Music = true };

    [Fact]
    public void Without_a_device_nothing_sounds_but_every_play_is_counted()
    {
        var (host, audio) = Start();
        audio.Play(Effect);
        audio.Play(Effect);
        audio.Loop(Music);
        host.RunFrame();
        Assert.Equal(2, audio.Plays(Effect));
        Assert.True(audio.IsLooping(Music));
    }

    [Fact]
    public void Volumes_follow_the_players_settings_and_a_loop_stops_in_the_frame_after_it_was_last_set()
    {
        var (host, audio) = Start();
        var device = new Device();
        audio.Output = device;
        audio.MusicVolume = 0.5f;
        audio.EffectsVolume = 2f;

        audio.Play(Effect, volume: 0.5f, pitch: 9f);
        audio.Loop(Music, volume: 0.8f);
        host.RunFrame();
        // Effects volume 2 is held at 1, so the asked 0.5 stays 0.5, and pitch 9 is held at 4.
        Assert.Equal([(Effect, 0.5f, 4f)], device.Plays);
        // The asked 0.8 times the music volume 0.5.
        Assert.Equal((0.4f, 1f), device.Loops[Music]);
        Assert.Equal(1f, host.Service<SettingsStore>().GetFloat(AudioPlayer.EffectsVolumeKey));

        host.RunFrame();
        // Loop was not called again before this frame, so the player sets the device's loop to
        // volume 0.
        Assert.Equal((0f, 1f), device.Loops[Music]);
        Assert.False(audio.IsLooping(Music));
        Assert.Equal(2, device.Updates);
    }

    private (GameHost, AudioPlayer) Start()
    {
        var host = _world.Host();
        host.AddService(new SettingsStore());
        var audio = host.AddService(new AudioPlayer());
        host.LoadScene("quiet");
        return (host, audio);
    }

    private sealed class Device : IAudioOutput
    {
        public List<(SoundClip, float, float)> Plays { get; } = new();
        public Dictionary<SoundClip, (float, float)> Loops { get; } = new();
        public int Updates { get; private set; }

        public void Play(SoundClip clip, float volume, float pitch) => Plays.Add((clip, volume, pitch));
        /// <summary>
        /// Keeps just the last setting for each clip, so a test sees the state after the latest
        /// frame.
        /// </summary>
        public void SetLoop(SoundClip clip, float volume, float pitch) => Loops[clip] = (volume, pitch);
        public void Update() => Updates++;
        public void Dispose() { }
    }
}
