/*
 * Turns a sound's JSON file into a SoundClip for the asset library. Register hands Load to the
 * library; Load finds and parses the file, and Read builds the clip from the root element, calling
 * ReadVoice for each voice. Both readers work through Fields, which turns away unknown keys when
 * it is constructed and checks a value's kind and range when that value is asked for. No state is
 * kept between loads.
 */
using System.Text.Json;
using Quarry.Platform.Content;

namespace Quarry.Platform.Audio;

/// <summary>
/// Reads a <see cref="SoundClip"/> from JSON (docs/audio.md). Every number must be finite and in its range, and every
/// key known: a mistake stops the load with the file and the field, like any other content.
/// </summary>
public static class SoundFile
{
    public const float LongestClip = 120f;

    /// <summary>
    /// Matched by exact case. A new clip or voice setting needs its key in these sets too, or the
    /// Fields constructor rejects files that use it.
    /// </summary>
    private static readonly HashSet<string> ClipKeys = new(StringComparer.Ordinal) { "volume", "loop", "music", "length", "voices" };
    private static readonly HashSet<string> VoiceKeys = new(StringComparer.Ordinal)
        { "wave", "pitch", "pitchEnd", "at", "duration", "attack", "release", "gain", "lowpass", "vibrato", "vibratoRate", "notes" };

    /// <summary>
    /// The asset type registered is inferred from Load's return type.
    /// </summary>
    public static void Register(AssetLibrary assets) => assets.Register(Load);

    public static SoundClip Load(string fullPath, string relativePath)
    {
        // The path as given wins; ".json" is tried only when that file is absent, and both paths
        // change together so errors name the file really read.
        if (!File.Exists(fullPath) && File.Exists(fullPath + ".json")) (fullPath, relativePath) = (fullPath + ".json", relativePath + ".json");
        if (!File.Exists(fullPath)) throw new ContentException(relativePath, null, null, "file not found");
        JsonDocument document;
        // The parser counts lines from zero, hence the + 1.
        try { document = JsonDocument.Parse(File.ReadAllBytes(fullPath), ContentLibrary.JsonOptions); }
        catch (JsonException e) { throw new ContentException(relativePath, null, null, $"not valid JSON (line {e.LineNumber + 1})"); }
        // The elements are views into the document, so Read must finish before it is disposed; the
        // clip keeps only copied numbers and lists.
        using (document) return Read(document.RootElement, relativePath);
    }

    public static SoundClip Read(JsonElement root, string file)
    {
        var clip = new Fields(root, file, "", ClipKeys);
        var voicesElement = clip.Required("voices", JsonValueKind.Array, "a list of voices");
        var voices = new List<Voice>();
        int index = 0;
        // The index goes into the prefix, so a bad pitch in the third voice is reported as
        // "voices[2].pitch".
        foreach (var element in voicesElement.EnumerateArray()) voices.Add(ReadVoice(new Fields(element, file, $"voices[{index++}].", VoiceKeys)));
        if (voices.Count == 0) throw new ContentException(file, null, "voices", "a sound needs at least one voice");

        // A voice at 1 with one note [0.5, 0.5, 60] and release 0.1 ends at 2.1. Max throws on an
        // empty list, so voices are counted above and notes here. The result can pass LongestClip,
        // and Number doesn't check a fallback, so it is capped before serving as the default
        // length.
        float end = voices.Max(v => v.Notes.Count == 0 ? v.At + v.Duration + v.Release : v.At + v.Notes.Max(n => n.At + n.Duration) + v.Release);
        bool loop = clip.Bool("loop", false);
        return new SoundClip
        {
            Voices = voices,
            Volume = clip.Number("volume", 1f, 0f, 1f),
            Loop = loop,
            Music = clip.Bool("music", false),
            // A loop is as long as it says; sound running past its end wraps round to the start.
            Length = clip.Number("length", Math.Min(end, LongestClip), 0.01f, LongestClip),
        };
    }

    private static Voice ReadVoice(Fields voice)
    {
        var notes = new List<Note>();
        // Without "notes" the list stays empty, which makes the voice sound once at its own pitch.
        if (voice.Optional("notes", JsonValueKind.Array, "a list of notes [at, duration, key]") is { } list)
        {
            int n = 0;
            foreach (var note in list.EnumerateArray())
            {
                string field = $"notes[{n++}]";
                if (note.ValueKind != JsonValueKind.Array || note.GetArrayLength() != 3) throw voice.Fail(field, "a note is [at, duration, key]");
                // The cast drops any fraction of the key: 60.7 becomes 60.
                notes.Add(new Note(
                    voice.Number(note[0], field, 0f, LongestClip),
                    voice.Number(note[1], field, 0.001f, LongestClip),
                    (int)voice.Number(note[2], field, 0f, 127f)));
            }
        }
        // These defaults override the ones in Voice, since each property is set here; change both
        // together. Has comes first for pitchEnd and lowpass because absence must give null, which
        // Number can't return.
        return new Voice
        {
            Wave = voice.Wave("wave"),
            Pitch = voice.Number("pitch", 440f, 1f, 20000f),
            PitchEnd = voice.Has("pitchEnd") ? voice.Number("pitchEnd", 440f, 1f, 20000f) : null,
            At = voice.Number("at", 0f, 0f, LongestClip),
            Duration = voice.Number("duration", 0.2f, 0.001f, LongestClip),
            Attack = voice.Number("attack", 0.005f, 0f, 10f),
            Release = voice.Number("release", 0.1f, 0f, 10f),
            Gain = voice.Number("gain", 1f, 0f, 4f),
            Lowpass = voice.Has("lowpass") ? voice.Number("lowpass", 20000f, 10f, 20000f) : null,
            Vibrato = voice.Number("vibrato", 0f, 0f, 1f),
            VibratoRate = voice.Number("vibratoRate", 5f, 0f, 50f),
            Notes = notes,
        };
    }

    /// <summary>The keys of one JSON object, read with the file and the field's path at hand for the error.</summary>
    private readonly struct Fields
    {
        private readonly JsonElement _element;
        private readonly string _file, _prefix;

        public Fields(JsonElement element, string file, string prefix, HashSet<string> known)
        {
            (_element, _file, _prefix) = (element, file, prefix);
            // Checked before the loop because EnumerateObject throws its own exception on anything
            // but an object.
            if (element.ValueKind != JsonValueKind.Object) throw Fail("", "expected an object");
            foreach (var property in element.EnumerateObject())
                if (!known.Contains(property.Name)) throw Fail(property.Name, "unknown key");
        }

        public bool Has(string key) => _element.TryGetProperty(key, out _);

        /// <summary>
        /// Null from Optional means only that the key is absent; a wrong kind has already thrown
        /// there.
        /// </summary>
        public JsonElement Required(string key, JsonValueKind kind, string expected) =>
            Optional(key, kind, expected) ?? throw Fail(key, $"missing: expected {expected}");

        public JsonElement? Optional(string key, JsonValueKind kind, string expected)
        {
            if (!_element.TryGetProperty(key, out var value)) return null;
            return value.ValueKind == kind ? value : throw Fail(key, $"expected {expected}");
        }

        public float Number(string key, float fallback, float min, float max) =>
            _element.TryGetProperty(key, out var value) ? Number(value, key, min, max) : fallback;

        public float Number(JsonElement value, string field, float min, float max)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number)) throw Fail(field, "expected a number");
            // Compared before narrowing to float. A volume of 1 passes, while 1.5 fails as outside
            // 0..1.
            if (!double.IsFinite(number) || number < min || number > max) throw Fail(field, $"{number} is outside {min}..{max}");
            return (float)number;
        }

        public bool Bool(string key, bool fallback)
        {
            if (!_element.TryGetProperty(key, out var value)) return fallback;
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(key, "expected true or false"),
            };
        }

        public Waveform Wave(string key)
        {
            if (!_element.TryGetProperty(key, out var value)) return Waveform.Sine;
            // Enum.TryParse also accepts digits, so "2" would pass as Square without the int
            // check.
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse<Waveform>(value.GetString(), ignoreCase: true, out var wave)
                && Enum.IsDefined(wave) && !int.TryParse(value.GetString(), out _))
                return wave;
            throw Fail(key, "expected one of sine, triangle, square, saw, noise");
        }

        /// <summary>
        /// Returns the exception instead of throwing, so callers can use it in throw expressions.
        /// An empty field means the object itself: "voices[1]." is trimmed to "voices[1]", and at
        /// the root no field is named.
        /// </summary>
        public ContentException Fail(string field, string problem) =>
            new(_file, null, field.Length == 0 ? _prefix.TrimEnd('.') : _prefix + field, problem);
    }
}
