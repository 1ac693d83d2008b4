using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// How a surface is drawn: a shader by name, its main colour, named float, colour and vector properties and keywords.
/// The main colour is also the colour property "_Color". Renderers share a material unless one asks for its own copy.
/// </summary>
public sealed class Material : Asset
{
    public const string DefaultShader = "Lit";
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>Lights each triangle with its own face normal, whatever the mesh's normals say: the faceted look.</summary>
    public const string FlatShadingKeyword = "_FLATSHADING";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string name = "Material", string shaderName = DefaultShader)
    {
        Name = name;
        ShaderName = shaderName;
        AssetPath = name;
        _colors[ColorProperty] = Color.White;
    }

    public string Name { get; set; }
    public string ShaderName { get; set; }

    public Color Color
    {
        get => _colors[ColorProperty];
        set => _colors[ColorProperty] = value;
    }

    public IReadOnlyCollection<string> Keywords => _keywords;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> ColorProperties => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.GetValueOrDefault(name, Color.Clear);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The colour this material glows with: "_EmissionColor" while "_EMISSION" is on, else black.</summary>
    public Color Emission => _keywords.Contains(EmissionKeyword) && _colors.TryGetValue(EmissionColorProperty, out var c) ? c : Color.Black;

    /// <summary>An independent copy: changing it leaves this material as it is.</summary>
    public Material Copy(string? name = null)
    {
        var copy = new Material(name ?? Name, ShaderName) { AssetPath = AssetPath };
        foreach (var (key, value) in _floats) copy._floats[key] = value;
        foreach (var (key, value) in _colors) copy._colors[key] = value;
        foreach (var (key, value) in _vectors) copy._vectors[key] = value;
        copy._keywords.UnionWith(_keywords);
        return copy;
    }

    public override string ToString() => $"Material '{Name}' ({ShaderName})";
}
