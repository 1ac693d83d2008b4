using Raylib_cs;
using Color = Quarry.Platform.Graphics.Color;
using Material = Quarry.Platform.Graphics.Material;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The "Dissolve" shader: the lit surface, with every fragment whose noise lies below "_DissolveScale" thrown away and
/// a thin band just above it glowing in "_EdgeColor". The noise is 3D value noise of the position in the mesh's own
/// space, scaled by "_NoiseScale", so the pattern rides along with the object instead of swimming as it moves. Noise
/// runs from 0 to 1: 0 or less shows the whole surface, 1 or more none of it. Its shadow is dissolved alike.
/// </summary>
internal sealed class DissolveShader : IDisposable
{
    public const string ShaderName = "Dissolve";
    public const string DissolveScaleProperty = "_DissolveScale";
    public const string EdgeColorProperty = "_EdgeColor";
    public const string EdgeWidthProperty = "_EdgeWidth";
    public const string NoiseScaleProperty = "_NoiseScale";

    private const float DefaultEdgeWidth = 0.05f;
    private const float DefaultNoiseScale = 4f;
    private static readonly Color DefaultEdgeColor = new(1f, 0.55f, 0.1f);

    private const string VertexHeader = "#define DISSOLVE";

    private const string FragmentHeader = """
        #define DISSOLVE
        in vec3 objectPosition;
        uniform float dissolveScale;
        uniform vec3 edgeColor;
        uniform float edgeWidth;
        uniform float noiseScale;

        // A steady value in 0..1 for each whole-numbered lattice point.
        float latticeValue(vec3 p)
        {
            p = fract(p * vec3(0.1437, 0.1173, 0.1319) + vec3(0.31, 0.17, 0.53));
            p += dot(p, p.zyx + 19.19);
            return fract((p.x + p.z) * p.y);
        }

        // Lattice values blended smoothly across each cell.
        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            vec3 u = f * f * (3.0 - 2.0 * f);
            float x00 = mix(latticeValue(i), latticeValue(i + vec3(1.0, 0.0, 0.0)), u.x);
            float x10 = mix(latticeValue(i + vec3(0.0, 1.0, 0.0)), latticeValue(i + vec3(1.0, 1.0, 0.0)), u.x);
            float x01 = mix(latticeValue(i + vec3(0.0, 0.0, 1.0)), latticeValue(i + vec3(1.0, 0.0, 1.0)), u.x);
            float x11 = mix(latticeValue(i + vec3(0.0, 1.0, 1.0)), latticeValue(i + vec3(1.0, 1.0, 1.0)), u.x);
            return mix(mix(x00, x10, u.y), mix(x01, x11, u.y), u.z);
        }

        // Throws away what has dissolved; 1 on the glowing edge, else 0. Nothing glows before the dissolve begins.
        float dissolve()
        {
            float n = valueNoise(objectPosition * noiseScale);
            if (n < dissolveScale) discard;
            return dissolveScale > 0.0 && n < dissolveScale + edgeWidth ? 1.0 : 0.0;
        }
        """;

    private readonly LitShader _lit = new(ShaderName, VertexHeader, FragmentHeader);
    private readonly int _dissolveScale, _edgeColor, _edgeWidth, _noiseScale;

    public DissolveShader()
    {
        _dissolveScale = _lit.Location("dissolveScale");
        _edgeColor = _lit.Location("edgeColor");
        _edgeWidth = _lit.Location("edgeWidth");
        _noiseScale = _lit.Location("noiseScale");
    }

    public static bool Draws(Material material) => material.ShaderName == ShaderName;

    public Raylib_cs.Material Material => _lit.Material;

    public void SetScene(in FrameLighting lighting, System.Numerics.Vector3 cameraPosition) => _lit.SetScene(lighting, cameraPosition);

    /// <summary>Sets the lit surface and the dissolve of <paramref name="material"/>; properties it lacks take the shader's defaults.</summary>
    public void SetSurface(Material material, bool receiveShadows)
    {
        _lit.SetSurface(material, receiveShadows);
        var edge = material.TryGetColor(EdgeColorProperty, out var c) ? c : DefaultEdgeColor;
        Raylib.SetShaderValue(_lit.Shader, _dissolveScale, material.GetFloat(DissolveScaleProperty), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit.Shader, _edgeColor, FrameLighting.Rgb(edge), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit.Shader, _edgeWidth, material.TryGetFloat(EdgeWidthProperty, out var w) ? w : DefaultEdgeWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit.Shader, _noiseScale, material.TryGetFloat(NoiseScaleProperty, out var s) ? s : DefaultNoiseScale, ShaderUniformDataType.Float);
    }

    public void Dispose() => _lit.Dispose();
}
