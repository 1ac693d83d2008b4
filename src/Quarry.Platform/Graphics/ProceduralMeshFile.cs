/*
 * Turns a mesh file's JSON into a Mesh by calling the ProceduralMeshes method its builder names.
 * Read wraps the root object in a Settings, whose typed getters supply the arguments, fall back
 * when a key is absent and throw a ContentException naming the file and key when a value is wrong.
 * Settings also remembers the keys asked for, so that CheckAllUsed can reject the rest once the
 * builder's arguments have been read.
 */
using System.Numerics;
using System.Text.Json;
using Quarry.Platform.Content;

namespace Quarry.Platform.Graphics;

/// <summary>
/// A mesh described by a builder and its settings, as content/meshes/*.json: {"builder": "rock", "seed": 3, ...}.
/// Builders: "rock" (seed, radius, detail, roughness, squash, cut), "boulder" (seed, radius, cuts, squash), "blade" (teeth, radius, toothDepth, thickness,
/// hubRadius), "truck" and "crane".
/// </summary>
public static class ProceduralMeshFile
{
    public static Mesh Read(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("builder", out var builder) || builder.ValueKind != JsonValueKind.String)
            throw new ContentException(file, null, "builder", "a mesh file is an object naming its \"builder\"");
        var settings = new Settings(root, file);
        // Only the chosen arm runs, so only its keys count as used: truck and crane read none and
        // accept nothing beside "builder". The zero default for "cut" leaves a rock whole.
        var mesh = builder.GetString() switch
        {
            "rock" => ProceduralMeshes.Rock(settings.Int("seed", 1), settings.Size("radius", 0.5f), settings.Int("detail", 1, 0, 3),
                settings.Float("roughness", 0.25f), settings.Vector("squash", Vector3.One), settings.Vector("cut", Vector3.Zero)),
            "blade" => ProceduralMeshes.BladeDisc(settings.Int("teeth", 12, 3, MaxTeeth), settings.Size("radius", 0.5f), settings.Float("toothDepth", 0.1f),
                settings.Size("thickness", 0.04f), settings.Size("hubRadius", 0.12f)),
            "boulder" => ProceduralMeshes.Boulder(settings.Int("seed", 1), settings.Size("radius", 0.5f), settings.Int("cuts", 12, 0, MaxCuts),
                settings.Vector("squash", Vector3.One)),
            "truck" => ProceduralMeshes.Truck(),
            "crane" => ProceduralMeshes.Crane(),
            var other => throw new ContentException(file, null, "builder", $"unknown builder '{other}'; use rock, boulder, blade, truck or crane"),
        };
        // Has to follow the switch, which marks the keys as used; earlier, every setting would
        // look unknown. "teeth" in a rock file fails here.
        settings.CheckAllUsed();
        // Replaces the name the builder gave, so rocks/big.json yields "big".
        mesh.Name = Path.GetFileNameWithoutExtension(file);
        return mesh;
    }

    // More teeth (or cuts) than anyone could see, and few enough to build quickly.
    private const int MaxTeeth = 256;
    private const int MaxCuts = 256;

    private sealed class Settings(JsonElement root, string file)
    {
        /// <summary>
        /// Names match by exact case, so "Seed" is reported as unknown.
        /// </summary>
        private readonly HashSet<string> _used = new(StringComparer.Ordinal) { "builder" };

        /// <summary>
        /// The range applies to values in the file, not to the fallback. A fraction such as 1.5 is
        /// refused rather than rounded, and an explicit null is an error, not a missing key.
        /// </summary>
        public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
            Get(key) is { } e
                ? e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && i >= min && i <= max ? i
                : throw Wrong(key, min == int.MinValue ? "an integer" : $"an integer from {min} to {max}")
                : fallback;

        /// <summary>A length that must be more than nothing.</summary>
        public float Size(string key, float fallback) =>
            Float(key, fallback) is var size && size > 0 ? size : throw Wrong(key, "a number greater than 0");

        public float Float(string key, float fallback) =>
            Get(key) is { } e ? e.ValueKind == JsonValueKind.Number ? ContentJson.Checked(e.GetSingle(), file, key) : throw Wrong(key, "a number") : fallback;

        public Vector3 Vector(string key, Vector3 fallback)
        {
            if (Get(key) is not { } e) return fallback;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Wrong(key, "3 numbers");
            var v = e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? ContentJson.Checked(x.GetSingle(), file, key) : throw Wrong(key, "3 numbers")).ToArray();
            return new Vector3(v[0], v[1], v[2]);
        }

        public void CheckAllUsed()
        {
            foreach (var property in root.EnumerateObject())
                if (!_used.Contains(property.Name)) throw new ContentException(file, null, property.Name, "unknown setting for this builder");
        }

        /// <summary>
        /// Every getter must read through here, or CheckAllUsed would reject its key. Marking an
        /// absent key does no harm, as the check walks only the properties present.
        /// </summary>
        private JsonElement? Get(string key)
        {
            _used.Add(key);
            return root.TryGetProperty(key, out var e) ? e : null;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "throw
        /// Wrong(...)" inside an expression.
        /// </summary>
        private ContentException Wrong(string key, string expected) => new(file, null, key, $"expected {expected}");
    }
}
