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
        var mesh = builder.GetString() switch
        {
            "rock" => ProceduralMeshes.Rock(settings.Int("seed", 1), settings.Float("radius", 0.5f), settings.Int("detail", 1),
                settings.Float("roughness", 0.25f), settings.Vector("squash", Vector3.One), settings.Vector("cut", Vector3.Zero)),
            "blade" => ProceduralMeshes.BladeDisc(settings.Int("teeth", 12), settings.Float("radius", 0.5f), settings.Float("toothDepth", 0.1f),
                settings.Float("thickness", 0.04f), settings.Float("hubRadius", 0.12f)),
            "boulder" => ProceduralMeshes.Boulder(settings.Int("seed", 1), settings.Float("radius", 0.5f), settings.Int("cuts", 12),
                settings.Vector("squash", Vector3.One)),
            "truck" => ProceduralMeshes.Truck(),
            "crane" => ProceduralMeshes.Crane(),
            var other => throw new ContentException(file, null, "builder", $"unknown builder '{other}'; use rock, boulder, blade, truck or crane"),
        };
        settings.CheckAllUsed();
        mesh.Name = Path.GetFileNameWithoutExtension(file);
        return mesh;
    }

    private sealed class Settings(JsonElement root, string file)
    {
        private readonly HashSet<string> _used = new(StringComparer.Ordinal) { "builder" };

        public int Int(string key, int fallback) =>
            Get(key) is { } e ? e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong(key, "an integer") : fallback;

        public float Float(string key, float fallback) =>
            Get(key) is { } e ? e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Wrong(key, "a number") : fallback;

        public Vector3 Vector(string key, Vector3 fallback)
        {
            if (Get(key) is not { } e) return fallback;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Wrong(key, "3 numbers");
            var v = e.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw Wrong(key, "3 numbers")).ToArray();
            return new Vector3(v[0], v[1], v[2]);
        }

        public void CheckAllUsed()
        {
            foreach (var property in root.EnumerateObject())
                if (!_used.Contains(property.Name)) throw new ContentException(file, null, property.Name, "unknown setting for this builder");
        }

        private JsonElement? Get(string key)
        {
            _used.Add(key);
            return root.TryGetProperty(key, out var e) ? e : null;
        }

        private ContentException Wrong(string key, string expected) => new(file, null, key, $"expected {expected}");
    }
}
