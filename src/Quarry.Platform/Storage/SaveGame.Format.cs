/*
 * Turns the saved game into the JSON text of save.json and back. Format copies stored scenes'
 * records as they are, has SceneRecords write the live scene, and puts it all in a buffer kept
 * between saves. Parse goes the other way: it checks the version and the records, then hands back
 * a dictionary from scene name to records. Save and Forget call Format, while Parse is passed to
 * DataFile as the reader of the file's bytes. The span Format returns is good only until the next
 * Format call writes over it.
 */
using System.Text.Json;
using Quarry.Platform.Content;

namespace Quarry.Platform.Storage;

// save.json: { "version": 1, "scenes": { "<scene name>": [ record, ... ] } }; records are described in SceneRecords.
public sealed partial class SaveGame
{
    private const int FormatVersion = 1;

    private readonly System.Buffers.ArrayBufferWriter<byte> _output = new();
    private Utf8JsonWriter? _fileWriter;

    // The scene of <paramref name="live"/> is written from its participants as they are now, the others as stored.
    private ReadOnlySpan<byte> Format(Dictionary<string, JsonElement> scenes, SaveContext? live)
    {
        _output.ResetWrittenCount();
        var writer = _fileWriter ??= new Utf8JsonWriter(_output, new JsonWriterOptions { Indented = true });
        // The writer must be reset along with the buffer: it still counts the last save's root
        // object as closed and would refuse to start a second one.
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("scenes");
        foreach (var (name, records) in scenes)
        {
            writer.WritePropertyName(name);
            // The live test comes first because Save may have just added this scene with a default
            // element, which has no JSON behind it and would throw in WriteTo.
            if (live is not null && name == live.Scene.Name) SceneRecords.Write(writer, live, Host.Log);
            else records.WriteTo(writer);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        // Bytes still held by the writer reach the buffer here, so the span is taken after it.
        writer.Flush();
        return _output.WrittenSpan;
    }

    // The whole file is checked before any of it is used: one bad record sets the whole file aside.
    private Dictionary<string, JsonElement> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, ContentLibrary.JsonOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DataFileException("", "expected a JSON object");
        var scenes = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        bool versioned = false;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "version":
                    if (!property.Value.TryGetInt32Checked(out var version) || version != FormatVersion)
                        throw new DataFileException("version", $"expected {FormatVersion}, got {JsonNumbers.Describe(property.Value)}");
                    versioned = true;
                    break;
                case "scenes":
                    if (property.Value.ValueKind != JsonValueKind.Object) throw new DataFileException("scenes", "expected an object");
                    foreach (var scene in property.Value.EnumerateObject())
                    {
                        SceneRecords.Check(scene.Value, $"scenes.{scene.Name}", Host.Content.Registry);
                        // The clone outlives the document, which is disposed when this method
                        // returns.
                        if (!scenes.TryAdd(scene.Name, scene.Value.Clone()))
                            throw new DataFileException($"scenes.{scene.Name}", "the scene is stored twice");
                    }
                    break;
                default:
                    throw new DataFileException(property.Name, "unknown key");
            }
        }
        // Looked at after the loop, as the version may stand anywhere in the file. A file without
        // "scenes" passes and gives an empty dictionary.
        if (!versioned) throw new DataFileException("version", "missing");
        return scenes;
    }
}
