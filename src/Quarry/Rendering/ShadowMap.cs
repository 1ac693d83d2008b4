using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Depth seen from the sun over a square around the camera's view, drawn first each frame and read by the lit pass.
/// The square moves in whole texels, so shadow edges hold still while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        uint framebuffer = Rlgl.LoadFramebuffer();
        var depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(framebuffer, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException("the shadow map framebuffer is incomplete");
        Rlgl.TextureParameters(depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        _target = new RenderTexture2D { Id = framebuffer, Depth = depth, Texture = new Texture2D { Width = size, Height = size } };
        DepthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = DepthShader;
    }

    public int Size { get; }
    public uint DepthTexture => _target.Depth.Id;
    public Shader DepthShader { get; }
    public Raylib_cs.Material DepthMaterial;

    /// <summary>The sun's view and projection for a square of half-side <paramref name="reach"/> ahead of the camera.</summary>
    public (Matrix4x4 View, Matrix4x4 Projection) LightMatrices(Vector3 lightDirection, Camera camera, float reach)
    {
        var centre = camera.Node.Position + camera.Node.Forward * reach * 0.8f;
        var rotation = Euler.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        // Snap the centre to the texel grid in the light's own frame.
        float texel = 2f * reach / Size;
        var local = Vector3.Transform(centre, toLight);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        float depth = reach * 4f;
        var eye = new Vector3(local.X, local.Y, local.Z - depth * 0.5f);
        var view = toLight * Matrix4x4.CreateTranslation(-eye);
        var projection = new Matrix4x4(
            1f / reach, 0, 0, 0,
            0, 1f / reach, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        return (view, projection);
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
    }

    public void End() => Raylib.EndTextureMode();

    public void Dispose()
    {
        Raylib.UnloadShader(DepthShader);
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
    }
}
