using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Depth seen from the sun over a square around the camera's view, drawn first each frame and read by the lit pass.
/// The square moves in whole texels, so shadow edges hold still while the camera moves. Only the texels under what
/// the camera can see are cleared and drawn (see <see cref="Visible"/>): the rest of the square is never read.
/// What stands still can be drawn once into a kept map (<see cref="BeginKept"/>); a frame then copies it and draws only
/// what moves over the copy (<see cref="BeginOverKept"/>), or, with nothing moving, reads the kept map itself.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly RenderTexture2D _target, _kept;
    private bool _readsKept;
    // The texels the kept map holds, and the sun's view it holds them for.
    private (int X, int Y, int Width, int Height) _keptTexels;
    private Matrix4x4 _keptViewProjection;

    public ShadowMap(int size)
    {
        Size = size;
        _target = Target(size);
        _kept = Target(size);
        DepthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        DepthMaterial = Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = DepthShader;
    }

    private static RenderTexture2D Target(int size)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        var depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(framebuffer, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) throw new InvalidOperationException("the shadow map framebuffer is incomplete");
        Rlgl.TextureParameters(depth.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return new RenderTexture2D { Id = framebuffer, Depth = depth, Texture = new Texture2D { Width = size, Height = size } };
    }

    public int Size { get; }
    /// <summary>The depth the lit pass reads this frame.</summary>
    public uint DepthTexture => _readsKept ? _kept.Depth.Id : _target.Depth.Id;

    /// <summary>Whether a kept map can be copied here (the GL hands out its framebuffer blit).</summary>
    public bool CanKeep => SystemGl.CanBlit;

    /// <summary>How many times the kept map was drawn.</summary>
    public int KeptDraws { get; private set; }

    /// <summary>Whether the kept map holds the given texels, drawn for this view of the sun.</summary>
    public bool Keeps((int X, int Y, int Width, int Height) texels, Matrix4x4 lightViewProjection) =>
        _keptTexels.Width > 0 && lightViewProjection == _keptViewProjection
        && texels.X >= _keptTexels.X && texels.Y >= _keptTexels.Y
        && texels.X + texels.Width <= _keptTexels.X + _keptTexels.Width
        && texels.Y + texels.Height <= _keptTexels.Y + _keptTexels.Height;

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

    /// <summary>
    /// The texels (x, y, width, height, from the map's first row) that can shade what the camera sees: the part of
    /// its view between heights <paramref name="low"/> and <paramref name="high"/>, where every drawn surface lies,
    /// seen from the sun, with a margin for the lit pass's four samples. Empty when none of it falls on the map.
    /// </summary>
    public (int X, int Y, int Width, int Height) Visible(Matrix4x4 viewProjection, float low, float high, Matrix4x4 lightViewProjection)
    {
        if (!Matrix4x4.Invert(viewProjection, out var toWorld)) return (0, 0, Size, Size);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var clip = Vector4.Transform(new Vector4((i & 1) * 2 - 1, (i >> 1 & 1) * 2 - 1, (i >> 2) * 2 - 1, 1f), toWorld);
            corners[i] = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector3 point)
        {
            var light = Vector4.Transform(new Vector4(point, 1f), lightViewProjection);
            var at = new Vector2(light.X, light.Y) / light.W;
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        // The view's box cut by the two heights: its corners between them and where its edges cross them.
        for (int i = 0; i < 8; i++)
        {
            var a = corners[i];
            if (a.Y >= low && a.Y <= high) Take(a);
            for (int axis = 1; axis <= 4; axis <<= 1)
            {
                if ((i & axis) != 0) continue;
                var b = corners[i | axis];
                foreach (float h in (ReadOnlySpan<float>)[low, high])
                    if ((a.Y - h) * (b.Y - h) < 0f) Take(Vector3.Lerp(a, b, (h - a.Y) / (b.Y - a.Y)));
            }
        }
        if (min.X > max.X) return default;
        const int margin = 2;
        int x0 = Math.Max((int)MathF.Floor((Math.Max(min.X, -1f) + 1f) * 0.5f * Size) - margin, 0);
        int y0 = Math.Max((int)MathF.Floor((Math.Max(min.Y, -1f) + 1f) * 0.5f * Size) - margin, 0);
        int x1 = Math.Min((int)MathF.Ceiling((Math.Min(max.X, 1f) + 1f) * 0.5f * Size) + margin, Size);
        int y1 = Math.Min((int)MathF.Ceiling((Math.Min(max.Y, 1f) + 1f) * 0.5f * Size) + margin, Size);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Clears and draws only the given texels until <see cref="End"/>; the lit pass reads what is drawn.</summary>
    public void Begin((int X, int Y, int Width, int Height) texels) => Begin(_target, texels, readsKept: false);

    /// <summary>Clears and draws the kept map's texels until <see cref="End"/>; the lit pass reads it, alone.</summary>
    public void BeginKept((int X, int Y, int Width, int Height) texels, Matrix4x4 lightViewProjection)
    {
        _keptTexels = texels;
        _keptViewProjection = lightViewProjection;
        KeptDraws++;
        Begin(_kept, texels, readsKept: true);
    }

    /// <summary>Copies the kept map's texels and draws over the copy until <see cref="End"/>; the lit pass reads the copy.</summary>
    public void BeginOverKept((int X, int Y, int Width, int Height) texels)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(SystemGl.ReadFramebuffer, _kept.Id);
        Rlgl.BindFramebuffer(SystemGl.DrawFramebuffer, _target.Id);
        SystemGl.BlitFramebuffer(texels.X, texels.Y, texels.Width, texels.Height, SystemGl.DepthBufferBit);
        Rlgl.BindFramebuffer(SystemGl.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(SystemGl.DrawFramebuffer, 0);
        _readsKept = false;
        Raylib.BeginTextureMode(_target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(texels.X, texels.Y, texels.Width, texels.Height);
    }

    /// <summary>Reads the kept map as it is, with nothing drawn over it.</summary>
    public void ReadKept() => _readsKept = true;

    private void Begin(RenderTexture2D target, (int X, int Y, int Width, int Height) texels, bool readsKept)
    {
        _readsKept = readsKept;
        Raylib.BeginTextureMode(target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(texels.X, texels.Y, texels.Width, texels.Height);
        Rlgl.ClearScreenBuffers();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(DepthShader);
        foreach (var target in (ReadOnlySpan<RenderTexture2D>)[_target, _kept])
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Depth.Id);
        }
    }
}
