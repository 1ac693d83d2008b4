/*
 * Turns the settings into the JSON text of settings.json and back. Format writes the values in
 * three sections, one per type, into a buffer kept between writes; Flush passes the bytes straight
 * to DataFile, as the span lasts only until the next Format. Parse is what Load gives DataFile to
 * read the file with, and it throws at the first thing wrong, so a file is taken whole or not at
 * all. Both sides work on one dictionary for all types, which is why a key may stand in one
 * section only.
 */
using System.Buffers;
using System.Text.Json;
using Quarry.Platform.Content;

namespace Quarry.Platform.Storage;

// settings.json: { "version": 1, "ints": { key: n }, "floats": { key: x }, "strings": { key: "text" } }.
public sealed partial class SettingsStore
{
    private const int FormatVersion = 1;

    private readonly ArrayBufferWriter<byte> _buffer = new();
    private Utf8JsonWriter? _writer;

    private ReadOnlySpan<byte> Format(Dictionary<string, Setting> values)
    {
        _buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        // Clears the finished root object of the last write from the writer, which would otherwise
        // refuse to start another.
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        WriteSection(writer, "ints", SettingKind.Int, values);
        WriteSection(writer, "floats", SettingKind.Float, values);
        WriteSection(writer, "strings", SettingKind.String, values);
        writer.WriteEndObject();
        writer.Flush();
        return _buffer.WrittenSpan;
    }

    /// <summary>
    /// Goes through all the values and writes those of one kind. A kind with no values still gets
    /// its section, as an empty object.
    /// </summary>
    private static void WriteSection(Utf8JsonWriter writer, string name, SettingKind kind, Dictionary<string, Setting> values)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values)
        {
            if (value.Kind != kind) continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case SettingKind.Int: writer.WriteNumberValue(value.Int); break;
                case SettingKind.Float: JsonNumbers.Write(writer, value.Float); break;
                default: writer.WriteStringValue(value.String); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// A section that is missing is no error and adds no keys, but the version is required. The
    /// strings read are objects of their own, so the result does not depend on the document
    /// disposed here.
    /// </summary>
    private Dictionary<string, Setting> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, ContentLibrary.JsonOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DataFileException("", "expected a JSON object");
        var values = new Dictionary<string, Setting>(StringComparer.Ordinal);
        bool versioned = false;
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (!section.Value.TryGetInt32Checked(out var version) || version != FormatVersion)
                        throw new DataFileException("version", $"expected {FormatVersion}, got {JsonNumbers.Describe(section.Value)}");
                    versioned = true;
                    break;
                case "ints": ReadSection(section, SettingKind.Int, values); break;
                case "floats": ReadSection(section, SettingKind.Float, values); break;
                case "strings": ReadSection(section, SettingKind.String, values); break;
                default: throw new DataFileException(section.Name, "unknown key");
            }
        }
        if (!versioned) throw new DataFileException("version", "missing");
        return values;
    }

    private void ReadSection(JsonProperty section, SettingKind kind, Dictionary<string, Setting> into)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new DataFileException(section.Name, "expected an object");
        foreach (var entry in section.Value.EnumerateObject())
        {
            var field = $"{section.Name}.{entry.Name}";
            var e = entry.Value;
            // The parts a kind does not use are filled with 0 or null, just as the setters do.
            // Settings compare by all their parts, so after loading "level": 3, SetInt("level", 3)
            // finds an equal value and causes no write.
            var setting = kind switch
            {
                SettingKind.Int => e.TryGetInt32Checked(out var i)
                    ? new Setting(kind, i, 0, null)
                    : throw new DataFileException(field, $"expected an integer, got {JsonNumbers.Describe(e)}"),
                SettingKind.Float => JsonNumbers.TryReadSingle(e, out var f)
                    ? new Setting(kind, 0, f, null)
                    : throw new DataFileException(field, $"expected a number, got {JsonNumbers.Describe(e)}"),
                _ => e.ValueKind == JsonValueKind.String
                    ? new Setting(kind, 0, 0, e.GetString())
                    : throw new DataFileException(field, $"expected a string, got {JsonNumbers.Describe(e)}"),
            };
            // The same test that Set makes before storing a number, so a file cannot bring in a
            // value that Set would have refused. Strings have no number to test.
            if (setting.Kind != SettingKind.String && Problem(entry.Name, setting) is { } problem) throw new DataFileException(field, problem);
            // All sections fill the same dictionary, so this catches repeats across them too:
            // "level" under "ints" and again under "strings" fails as "strings.level".
            if (!into.TryAdd(entry.Name, setting)) throw new DataFileException(field, "the key is stored twice");
        }
    }
}
