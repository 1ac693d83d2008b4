/*
 * Turns a JSON file into a new Material, stopping at the first mistake with a ContentException
 * instead of returning a half-filled one. Load settles which file to open and parses it; Read
 * checks the keys and fills the material, with Map walking the named maps and the small readers
 * converting single values. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Content;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Reads a material from JSON: "name", "shader", "color", and the property maps "floats", "colors" and "vectors",
/// and a "keywords" list. Colours are "#RRGGBB", "#RRGGBBAA" or 3 to 4 numbers; vectors 2 to 4 numbers.
/// <c>materials/default</c> without a file is a plain white lit material.
/// </summary>
public static class MaterialFile
{
    public const string DefaultPath = "materials/default";

    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { "name", "shader", "color", "floats", "colors", "vectors", "keywords" };

    public static Material Load(string fullPath, string relativePath)
    {
        // The relative path changes together with the full one, so later errors name the file
        // really read. When neither file exists both stay as given, which lets the extensionless
        // default path still match below.
        if (!File.Exists(fullPath) && File.Exists(fullPath + ".json")) (fullPath, relativePath) = (fullPath + ".json", relativePath + ".json");
        if (!File.Exists(fullPath))
        {
            if (relativePath == DefaultPath) return new Material("Default");
            throw new ContentException(relativePath, null, null, "file not found");
        }
        // The elements are only valid until the document is disposed, so Read must copy all it
        // needs into the material before returning.
        using var document = ContentJson.Parse(File.ReadAllBytes(fullPath), relativePath);
        return Read(document.RootElement, relativePath);
    }

    public static Material Read(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail(file, null, "a material file is a JSON object");
        // Checked before anything is read, so a misspelt key is an error rather than a silently
        // missing setting.
        foreach (var property in root.EnumerateObject())
            if (!Keys.Contains(property.Name)) throw Fail(file, property.Name, "unknown key");

        // Without a "name", "materials/stone.json" is called "stone".
        var name = root.TryGetProperty("name", out var n) ? Text(n, file, "name") : Path.GetFileNameWithoutExtension(file);
        var shader = root.TryGetProperty("shader", out var s) ? Text(s, file, "shader") : Material.DefaultShader;
        var material = new Material(name, shader);
        if (root.TryGetProperty("color", out var color)) material.Color = ReadColor(color, file, "color");
        foreach (var (key, value) in Map(root, "floats", file))
            material.SetFloat(key, value.ValueKind == JsonValueKind.Number ? ContentJson.Checked(value.GetSingle(), file, $"floats.{key}") : throw Fail(file, $"floats.{key}", "expected a number"));
        // Runs after "color", so a "_Color" entry here replaces the main colour set above.
        foreach (var (key, value) in Map(root, "colors", file)) material.SetColor(key, ReadColor(value, file, $"colors.{key}"));
        foreach (var (key, value) in Map(root, "vectors", file)) material.SetVector(key, ReadVector(value, file, $"vectors.{key}"));
        if (root.TryGetProperty("keywords", out var keywords))
        {
            if (keywords.ValueKind != JsonValueKind.Array) throw Fail(file, "keywords", "expected an array of names");
            foreach (var keyword in keywords.EnumerateArray()) material.EnableKeyword(Text(keyword, file, "keywords"));
        }
        return material;
    }

    /// <summary>
    /// A missing map yields nothing. Being an iterator, it checks the map's kind only once the
    /// caller's loop starts.
    /// </summary>
    private static IEnumerable<(string, JsonElement)> Map(JsonElement root, string key, string file)
    {
        if (!root.TryGetProperty(key, out var map)) yield break;
        if (map.ValueKind != JsonValueKind.Object) throw Fail(file, key, "expected an object of named values");
        foreach (var property in map.EnumerateObject()) yield return (property.Name, property.Value);
    }

    private static Color ReadColor(JsonElement e, string file, string field)
    {
        // A string that is not valid hex falls through to Numbers, which rejects it for not being
        // an array, so both mistakes give the same message.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var hex)) return hex;
        var v = Numbers(e, 3, file, field, "a colour \"#RRGGBB\" or 3 to 4 numbers");
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private static Vector4 ReadVector(JsonElement e, string file, string field)
    {
        // Left-out components become 0: [2, 3] gives (2, 3, 0, 0).
        var v = Numbers(e, 2, file, field, "2 to 4 numbers");
        return new Vector4(v[0], v[1], v.Length > 2 ? v[2] : 0f, v.Length > 3 ? v[3] : 0f);
    }

    /// <summary>
    /// Guarantees min to 4 values, so callers may index the first min without checking. The kind is
    /// tested first because GetArrayLength throws on anything but an array.
    /// </summary>
    private static float[] Numbers(JsonElement e, int min, string file, string field, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > 4) throw Fail(file, field, $"expected {expected}");
        var values = new List<float>();
        foreach (var item in e.EnumerateArray())
            values.Add(item.ValueKind == JsonValueKind.Number ? ContentJson.Checked(item.GetSingle(), file, field) : throw Fail(file, field, $"expected {expected}"));
        return values.ToArray();
    }

    private static string Text(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(file, field, "expected a string");

    private static ContentException Fail(string file, string? field, string problem) => new(file, null, field, problem);
}
