/*
 * Builds the lit shader program from two sources, each with an optional header spliced in, and
 * looks up its uniform locations once so that later calls only pass values. SetScene sends the
 * light, shadow, fog and camera values, and SetSurface sends what varies from draw to draw.
 * Uniforms stay in the program until overwritten, so a draw uses whatever was last set on this
 * instance. Each variant is a program of its own and needs its own SetScene.
 */
using System.Numerics;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The lit shader and its uniform locations; the scene-wide values are set once a frame, the material's per draw.
/// A variant adds its own GLSL (defines, inputs, uniforms, functions) at the top of each source, after the version line.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The texture unit the shadow sampler reads. SetScene sends this number, not a texture id, so
    /// the shadow texture must be bound to unit 10 when drawing.
    /// </summary>
    public const int ShadowMapSlot = 10;

    /// <summary>
    /// A location is -1 when the linked program has no such uniform, and raylib then drops the
    /// values set there.
    /// </summary>
    private readonly int _baseColor, _emission, _receiveShadows, _flatShading;
    private readonly int _lightDirection, _lightColor, _ambientColor, _lightViewProjection;
    private readonly int _shadowMap, _shadowStrength, _shadowTexel;
    private readonly int _cameraPosition, _fogColor, _fogRange, _fogOn;

    public LitShader(string name = "lit", string vertexHeader = "", string fragmentHeader = "")
    {
        Shader = Raylib.LoadShaderFromMemory(
            WithHeader(ShaderSources.LitVertex, vertexHeader), WithHeader(ShaderSources.LitFragment, fragmentHeader));
        // Checked before the locations are read, so no instance exists with a shader raylib calls
        // invalid. The name serves only this message.
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"the {name} shader did not compile; see the raylib log above");
        _baseColor = Location("baseColor");
        _emission = Location("emission");
        _receiveShadows = Location("receiveShadows");
        _flatShading = Location("flatShading");
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _lightViewProjection = Location("lightViewProjection");
        _shadowMap = Location("shadowMap");
        _shadowStrength = Location("shadowStrength");
        _shadowTexel = Location("shadowTexel");
        _cameraPosition = Location("cameraPosition");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _fogOn = Location("fogOn");
        Material = Raylib.LoadMaterialDefault();
        // Material holds a copy of the same shader handle, not a second program.
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>A raylib material carrying this shader; its own colour is unused, the base colour uniform takes its place.</summary>
    public Raylib_cs.Material Material;

    /// <summary>
    /// FrameLighting.From leaves ShadowTexel and ShadowViewProjection at zero, so they must be
    /// filled in before this call for shadows to work.
    /// </summary>
    public void SetScene(in FrameLighting lighting, Vector3 cameraPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lighting.Direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lighting.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, lighting.Ambient, ShaderUniformDataType.Vec3);
        // System.Numerics keeps translation in the bottom row and raylib in the last column: a
        // shift of 5 along X moves from M41 to M14.
        Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(lighting.ShadowViewProjection));
        Raylib.SetShaderValue(Shader, _shadowStrength, lighting.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, lighting.ShadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _cameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        // Sent as an int because raylib reads four bytes for this type, while a C# bool has one.
        Raylib.SetShaderValue(Shader, _fogOn, lighting.Fog ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>The surface of <paramref name="material"/>: its colour, glow and flat shading.</summary>
    public void SetSurface(Quarry.Platform.Graphics.Material material, bool receiveShadows) =>
        SetSurface(FrameLighting.Rgba(material.Color), FrameLighting.Rgb(material.Emission), receiveShadows,
            material.IsKeywordEnabled(Quarry.Platform.Graphics.Material.FlatShadingKeyword));

    /// <summary>
    /// Sets all four values each time; a value left out would carry over from the surface drawn
    /// before, such as flat shading onto a smooth one.
    /// </summary>
    public void SetSurface(Vector4 baseColor, Vector3 emission, bool receiveShadows, bool flatShading)
    {
        Raylib.SetShaderValue(Shader, _flatShading, flatShading ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _baseColor, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _receiveShadows, receiveShadows ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The handle in Material goes dead with it, so nothing may be drawn with that material
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);

    /// <summary>
    /// Public so that code using a variant can find the uniforms its header declares.
    /// </summary>
    public int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    // The header goes after the source's opening directives (its version and extensions), which must come first.
    private static string WithHeader(string source, string header)
    {
        const string version = "#version 330\n";
        // The match includes the bare newline, so a source with Windows line ends is refused too.
        if (!source.StartsWith(version, StringComparison.Ordinal)) throw new InvalidOperationException("a lit source must open with " + version);
        if (header.Length == 0) return source;
        // Starts at 13, the length of the version line, and steps past each extension line; a
        // 40-character one, newline included, moves it to 53.
        int at = version.Length;
        while (source.AsSpan(at).StartsWith("#extension", StringComparison.Ordinal)) at = source.IndexOf('\n', at) + 1;
        // The added newline keeps a header's last line, perhaps a define, from running into the
        // source's next one.
        return source[..at] + header + "\n" + source[at..];
    }
}
