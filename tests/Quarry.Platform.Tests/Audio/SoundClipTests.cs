/*
 * Checks the way from a sound's JSON to its samples: SoundFile reads and validates the text into a
 * SoundClip, and Synthesizer renders that clip. The tests cover refused input, the length and
 * pitch of a single tone, a note that wraps round the end of a loop, and the sounds in the content
 * folder. Expected sample positions are worked out from Synthesizer.SampleRate, so they follow if
 * that rate changes.
 */
using System.Text.Json;
using Quarry.Platform.Audio;
using Quarry.Platform.Content;

namespace Quarry.Platform.Tests.Audio;

/// <summary>Sounds read from content and drawn into samples.</summary>
public sealed class SoundClipTests
{
    /// <summary>
    /// The field is the exact path the error must carry, the problem a piece of its message. A
    /// number in quotes is no wave name, 1e39 is too large for a float and so falls outside the
    /// pitch range, and a misspelt key is refused rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("""{ "voices": [] }""", "voices", "at least one voice")]
    [InlineData("""{ "volume": 1 }""", "voices", "missing")]
    [InlineData("""{ "voices": [ { "wave": "hum" } ] }""", "voices[0].wave", "one of")]
    [InlineData("""{ "voices": [ { "wave": "2" } ] }""", "voices[0].wave", "one of")]
    [InlineData("""{ "voices": [ { "pitch": 0 } ] }""", "voices[0].pitch", "outside")]
    [InlineData("""{ "voices": [ { "pitch": 1e39 } ] }""", "voices[0].pitch", "outside")]
    [InlineData("""{ "voices": [ { "gain": "loud" } ] }""", "voices[0].gain", "a number")]
    [InlineData("""{ "voices": [ { "notes": [[0, 1]] } ] }""", "voices[0].notes[0]", "[at, duration, key]")]
    [InlineData("""{ "voices": [ { "notes": [[0, 1, 200]] } ] }""", "voices[0].notes[0]", "outside")]
    [InlineData("""{ "voices": [ { "pich": 200 } ] }""", "voices[0].pich", "unknown key")]
    [InlineData("""{ "loop": 1, "voices": [ {} ] }""", "loop", "true or false")]
    [InlineData("""{ "length": 500, "voices": [ {} ] }""", "length", "outside")]
    [InlineData("""{ "voices": [ 3 ] }""", "voices[0]", "an object")]
    public void A_broken_sound_names_its_file_and_field(string json, string field, string problem)
    {
        using var document = JsonDocument.Parse(json);
        var error = Assert.Throws<ContentException>(() => SoundFile.Read(document.RootElement, "sounds/bad.json"));
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message);
        Assert.StartsWith("sounds/bad.json", error.Message);
    }

    [Fact]
    public void A_tone_sounds_at_its_pitch_for_its_length_then_falls_silent()
    {
        var clip = Read("""{ "voices": [ { "pitch": 441, "duration": 0.5, "attack": 0, "release": 0.05 } ] }""");
        var samples = Synthesizer.Render(clip);

        // The note holds for 0.5 s and its release adds 0.05 s, so the clip runs 0.55 s, rounded
        // up to whole samples.
        Assert.Equal((int)MathF.Ceiling(0.55f * Synthesizer.SampleRate), samples.Length);
        // 441 Hz for half a second crosses zero about 441 times going up.
        int rising = 0;
        for (int i = 1; i < (int)(0.5f * Synthesizer.SampleRate); i++) if (samples[i - 1] < 0 && samples[i] >= 0) rising++;
        // 441 cycles a second for 0.5 s make 220.5 cycles with one upward crossing each; the range
        // leaves room at both ends.
        Assert.InRange(rising, 219, 222);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"the tail ends at {samples[^1]}, not silence");
        // Rendering the same clip again must give the same samples.
        Assert.Equal(samples, Synthesizer.Render(clip));
    }

    [Fact]
    public void In_a_loop_a_note_ringing_past_the_end_carries_on_at_the_start_and_notes_take_their_keys()
    {
        var loop = Read("""{ "loop": true, "length": 1, "voices": [ { "attack": 0, "release": 0, "notes": [[0.8, 0.4, 69]] } ] }""");
        var samples = Synthesizer.Render(loop);

        Assert.Equal(Synthesizer.SampleRate, samples.Length);
        float Loudest(int from, int to) => samples[from..to].Max(MathF.Abs);
        // The note runs from 0.8 s to 1.2 s in a loop of 1 s, so its last 0.2 s lands at the
        // start; the first 0.1 s lies well within that.
        Assert.True(Loudest(0, Synthesizer.SampleRate / 10) > 0.5f, "the note's last fifth should sound at the loop's start");
        // From 0.25 s to 0.75 s the note does not sound, and with a release of 0 nothing trails
        // into that stretch, so the samples are exactly 0.
        Assert.Equal(0f, Loudest(Synthesizer.SampleRate / 4, Synthesizer.SampleRate * 3 / 4));
        Assert.Equal(440f, Synthesizer.KeyToHertz(69), 3);
        Assert.Equal(261.63f, Synthesizer.KeyToHertz(60), 1);
    }

    [Fact]
    public void Every_shipped_sound_reads_and_stays_within_full_scale()
    {
        var folder = Path.Combine(ShippedContent(), "sounds");
        var files = Directory.GetFiles(folder, "*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var clip = SoundFile.Load(file, "sounds/" + Path.GetFileName(file));
            Assert.All(Synthesizer.Render(clip), s => Assert.InRange(s, -1f, 1f));
        }
    }

    private static SoundClip Read(string json)
    {
        // The document is disposed on return, so the clip may hold nothing that still reads from
        // it.
        using var document = JsonDocument.Parse(json);
        return SoundFile.Read(document.RootElement, "sounds/test.json");
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a directory holds content/sounds. Above the root
    /// Parent is null, which ends the loop and leads to the throw.
    /// </summary>
    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "sounds"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/ above " + AppContext.BaseDirectory);
    }
}
