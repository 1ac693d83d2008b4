using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Quarry.Platform.Input;

/// <summary>
/// A recorded run: what it was started with (the build's version, the seed, the scene, developer mode, and the data
/// files it found), then every frame's input. Stored as JSON lines: the header object first, then one array per frame,
/// [dt, pointer x, y, screen w, h, buttons, pressed, released, keys, pressed, released, stick x, y, pad buttons,
/// pressed, released, wheel notches]. Given the same build, the same
/// start and the same frames, a run plays out the same again.
/// </summary>
public sealed class InputRecording
{
    public const int FormatVersion = 2;
    private const int FrameLength = 17;

    public required string Version { get; init; }
    public int Seed { get; init; } = 1;
    public string Scene { get; init; } = "Game";
    public bool Dev { get; init; }

    /// <summary>The data folder's files as the run found them, by name: a replay starts from the same saves.</summary>
    public Dictionary<string, string> Files { get; init; } = new(StringComparer.Ordinal);

    public List<InputFrame> Frames { get; } = new();

    public void WriteHeader(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("recording", FormatVersion);
        json.WriteString("version", Version);
        json.WriteNumber("seed", Seed);
        json.WriteString("scene", Scene);
        json.WriteBoolean("dev", Dev);
        json.WriteStartObject("files");
        foreach (var (name, text) in Files) json.WriteString(name, text);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    public static void WriteFrame(Utf8JsonWriter json, in InputFrame f)
    {
        json.WriteStartArray();
        json.WriteNumberValue(f.DeltaTime);
        json.WriteNumberValue(f.Pointer.X);
        json.WriteNumberValue(f.Pointer.Y);
        json.WriteNumberValue(f.Screen.X);
        json.WriteNumberValue(f.Screen.Y);
        json.WriteNumberValue(f.Buttons);
        json.WriteNumberValue(f.ButtonsDown);
        json.WriteNumberValue(f.ButtonsUp);
        json.WriteNumberValue(f.Keys);
        json.WriteNumberValue(f.KeysDown);
        json.WriteNumberValue(f.KeysUp);
        json.WriteNumberValue(f.Stick.X);
        json.WriteNumberValue(f.Stick.Y);
        json.WriteNumberValue(f.Pad);
        json.WriteNumberValue(f.PadDown);
        json.WriteNumberValue(f.PadUp);
        json.WriteNumberValue(f.Wheel);
        json.WriteEndArray();
    }

    /// <summary>Reads a recording; a file that is not one throws <see cref="FormatException"/> naming the line and what is wrong.</summary>
    public static InputRecording Read(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        var header = reader.ReadLine() ?? throw new FormatException("line 1: empty, not a recording");
        InputRecording recording;
        try
        {
            using var document = JsonDocument.Parse(header);
            var root = document.RootElement;
            if (!root.TryGetProperty("recording", out var format) || format.GetInt32() != FormatVersion)
                throw new FormatException($"line 1: not a recording of format {FormatVersion}");
            recording = new InputRecording
            {
                Version = root.GetProperty("version").GetString() ?? "",
                Seed = root.GetProperty("seed").GetInt32(),
                Scene = root.GetProperty("scene").GetString() ?? "",
                Dev = root.GetProperty("dev").GetBoolean(),
            };
            foreach (var file in root.GetProperty("files").EnumerateObject()) recording.Files[file.Name] = file.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException($"line 1: not a recording's header ({e.Message.Split('.')[0]})");
        }
        int line = 1;
        while (reader.ReadLine() is { } text)
        {
            line++;
            if (text.Length == 0) continue;
            recording.Frames.Add(ReadFrame(text, line));
        }
        return recording;
    }

    private static InputFrame ReadFrame(string text, int line)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var a = document.RootElement;
            if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != FrameLength) throw new FormatException($"line {line}: a frame is an array of {FrameLength} numbers");
            float dt = Finite(a[0], line);
            if (dt < 0f || dt > 1f) throw new FormatException($"line {line}: frame time {dt} is outside 0..1 s");
            var pointer = new Vector2(Finite(a[1], line), Finite(a[2], line));
            var screen = new Vector2(Finite(a[3], line), Finite(a[4], line));
            return new InputFrame(dt, pointer, screen, Mask(a[5], line), Mask(a[6], line), Mask(a[7], line),
                Mask(a[8], line), Mask(a[9], line), Mask(a[10], line),
                new Vector2(Finite(a[11], line), Finite(a[12], line)), Mask(a[13], line), Mask(a[14], line), Mask(a[15], line),
                Finite(a[16], line));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException($"line {line}: not a frame ({e.Message.Split('.')[0]})");
        }
    }

    private static ulong Mask(JsonElement e, int line) =>
        e.TryGetUInt64(out var mask) ? mask : throw new FormatException($"line {line}: a switch mask is not a whole number from 0");

    private static float Finite(JsonElement e, int line)
    {
        if (!e.TryGetSingle(out float value)) throw new FormatException($"line {line}: expected a number");
        return float.IsFinite(value) ? value : throw new FormatException($"line {line}: a number is not finite");
    }
}
