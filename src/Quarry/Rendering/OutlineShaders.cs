using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The outline's two shaders. The mask only marks where the surface is: it is the shadow pass's plain depth shader,
/// whose colour never shows, since the stencil does the work with colour and depth writes off. The fill pushes every vertex along its smoothed normal (uv channel 3, sent as the tangent) by a
/// width in pixels, measured on screen, so the band keeps its width at any distance; meshes whose channel holds
/// zeros (skinned ones) use their own normals.
/// </summary>
internal sealed class OutlineShaders : IDisposable
{
    // The band's depth is the surface's own, brought nearer the camera by a few band widths: where the band spills
    // onto ground that slopes away just below the object (under the feet), that ground is nearer than the surface by
    // about a band width's drop and must not count as hiding it; a real occluder is far nearer than that.
    private const string FillVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matProjection;
        uniform vec2 viewportSize;
        uniform float outlineWidth;
        void main()
        {
            vec3 normal = vertexTangent.xyz;
            if (dot(normal, normal) < 1e-8) normal = vertexNormal;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 along = mvp * vec4(normal, 0.0);
            // How the vertex's point on screen moves, in pixels, as the vertex moves along the normal.
            vec2 screen = (along.xy * clip.w - clip.xy * along.w) * viewportSize;
            float length2 = dot(screen, screen);
            vec2 direction = length2 > 1e-20 ? screen * inversesqrt(length2) : vec2(0.0);
            float depth = clip.w;
            clip.xy += direction * (2.0 * outlineWidth / viewportSize) * depth;

            float pixel = 2.0 * depth / (matProjection[1][1] * viewportSize.y);
            float nearer = max(depth - 4.0 * outlineWidth * pixel, 0.5 * depth);
            float viewZ = nearer / matProjection[2][3];
            clip.z = (matProjection[2][2] * viewZ + matProjection[3][2]) / nearer * depth;
            gl_Position = clip;
        }
        """;

    private const string FillFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    private readonly int _viewportSize, _outlineWidth, _outlineColor;

    public OutlineShaders()
    {
        Mask = Load(ShaderSources.DepthVertex, ShaderSources.DepthFragment, "mask");
        Fill = Load(FillVertex, FillFragment, "fill");
        _viewportSize = Raylib.GetShaderLocation(Fill.Shader, "viewportSize");
        _outlineWidth = Raylib.GetShaderLocation(Fill.Shader, "outlineWidth");
        _outlineColor = Raylib.GetShaderLocation(Fill.Shader, "outlineColor");
    }

    /// <summary>Raylib materials carrying the two shaders.</summary>
    public Raylib_cs.Material Mask, Fill;

    public void SetViewport(int width, int height) =>
        Raylib.SetShaderValue(Fill.Shader, _viewportSize, new System.Numerics.Vector2(width, height), ShaderUniformDataType.Vec2);

    public void SetFill(float width, System.Numerics.Vector4 color)
    {
        Raylib.SetShaderValue(Fill.Shader, _outlineWidth, width, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Fill.Shader, _outlineColor, color, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Mask.Shader);
        Raylib.UnloadShader(Fill.Shader);
    }

    private static Raylib_cs.Material Load(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"the outline {what} shader did not compile; see the raylib log above");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }
}
