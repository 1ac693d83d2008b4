using System.Runtime.InteropServices;
using Quarry.Platform.Audio;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Desktop.Audio;

/// <summary>
/// The speakers, through raylib's audio. Each clip is drawn into samples the first time it plays and kept: one-shots
/// as a few sound aliases (so a clip can overlap itself), loops as a stream over a WAV image in native memory that
/// raylib reads from while it plays.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput
{
    // How many copies of one one-shot can sound at once; a fifth hit in a burst cuts off the oldest.
    private const int VoicesPerClip = 4;

    private readonly Dictionary<SoundClip, OneShot> _oneShots = new();
    private readonly Dictionary<SoundClip, Loop> _loops = new();

    private RaylibAudio() { }

    /// <summary>Opens the sound device, or returns null (and logs one line) where there is none.</summary>
    public static RaylibAudio? Open(Log log)
    {
        // raylib's own warning about a missing device would be a second line on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaMessages.Quiet()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        log.Info("audio: no sound device could be opened; the game plays silently");
        return null;
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        if (volume <= 0f) return;
        if (!_oneShots.TryGetValue(clip, out var shot)) _oneShots[clip] = shot = new OneShot(clip);
        var sound = shot.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void SetLoop(SoundClip clip, float volume, float pitch)
    {
        if (!_loops.TryGetValue(clip, out var loop))
        {
            if (volume <= 0f) return;
            _loops[clip] = loop = new Loop(clip);
        }
        loop.Set(volume, pitch);
    }

    public void Update()
    {
        foreach (var loop in _loops.Values) loop.Feed();
    }

    public void Dispose()
    {
        foreach (var shot in _oneShots.Values) shot.Dispose();
        foreach (var loop in _loops.Values) loop.Dispose();
        _oneShots.Clear();
        _loops.Clear();
        Raylib.CloseAudioDevice();
    }

    private static short[] Pcm(SoundClip clip)
    {
        var samples = Synthesizer.Render(clip);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private sealed class OneShot : IDisposable
    {
        private readonly Sound _sound;
        private readonly Sound[] _aliases = new Sound[VoicesPerClip];
        private int _next;

        public OneShot(SoundClip clip)
        {
            var pcm = Pcm(clip);
            fixed (short* data = pcm)
                _sound = Raylib.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)pcm.Length, SampleRate = Synthesizer.SampleRate, SampleSize = 16, Channels = 1, Data = data,
                });
            for (int i = 0; i < VoicesPerClip; i++) _aliases[i] = Raylib.LoadSoundAlias(_sound);
        }

        public Sound Next()
        {
            var sound = _aliases[_next];
            _next = (_next + 1) % VoicesPerClip;
            return sound;
        }

        public void Dispose()
        {
            foreach (var alias in _aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(_sound);
        }
    }

    private sealed class Loop : IDisposable
    {
        private readonly byte* _wav;
        private readonly Music _music;

        public Loop(SoundClip clip)
        {
            var image = WavImage.Encode(Pcm(clip), Synthesizer.SampleRate);
            _wav = (byte*)NativeMemory.Alloc((nuint)image.Length);
            image.CopyTo(new Span<byte>(_wav, image.Length));
            fixed (byte* type = ".wav\0"u8) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _wav, image.Length);
            _music.Looping = true;
        }

        public void Set(float volume, float pitch)
        {
            if (volume <= 0f)
            {
                if (Raylib.IsMusicStreamPlaying(_music)) Raylib.PauseMusicStream(_music);
                return;
            }
            Raylib.SetMusicVolume(_music, volume);
            Raylib.SetMusicPitch(_music, pitch);
            if (!Raylib.IsMusicStreamPlaying(_music)) Raylib.PlayMusicStream(_music);
        }

        public void Feed() => Raylib.UpdateMusicStream(_music);

        public void Dispose()
        {
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_wav);
        }
    }
}
