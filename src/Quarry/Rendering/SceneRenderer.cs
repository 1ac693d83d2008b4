using System.Numerics;
using Quarry.Platform.Graphics;
using Raylib_cs;
using Camera = Quarry.Platform.Graphics.Camera;
using Material = Quarry.Platform.Graphics.Material;
using Mesh = Quarry.Platform.Graphics.Mesh;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws a scene's renderers through its main camera with raylib: first the sun's shadow map, then the lit pass,
/// opaque surfaces first and see-through ones after them, far to near. Each renderer draws once per material:
/// material i draws submesh i, and materials past the last submesh draw the last one.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing; it leaves raylib in its 2D state for overlays.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 2048;

    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _lit = new();
    private readonly ShadowMap _shadows = new(ShadowMapSize);
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _blended = new();
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly record struct DrawItem(Raylib_cs.Mesh Mesh, Material Material, Matrix4x4 Model, bool ReceiveShadows, float Distance);

    public int DrawCalls { get; private set; }
    public GpuMeshCache Meshes => _meshes;

    public void Draw(Quarry.Platform.Scene.Scene scene, int width, int height)
    {
        var world = scene.GetSystem<RenderWorld>();
        var lighting = FrameLighting.From(world.Sun, world.Settings);
        Raylib.ClearBackground(ToRaylib(lighting.Sky));
        DrawCalls = 0;
        if (world.MainCamera is not { } camera || width <= 0 || height <= 0)
        {
            _meshes.EndFrame();
            return;
        }

        Collect(world, camera.Node.Position);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix((float)width / height);
        if (lighting.Shadows)
        {
            float reach = world.Sun!.ShadowDistance;
            var (lightView, lightProjection) = _shadows.LightMatrices(lighting.Direction, camera, reach);
            lighting.ShadowViewProjection = lightView * lightProjection;
            lighting.ShadowTexel = 1f / _shadows.Size;
            DrawShadowCasters(world, lightView, lightProjection);
        }
        else lighting.ShadowStrength = 0f;

        Begin3D(view, projection);
        _lit.SetScene(lighting, camera.Node.Position);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(_shadows.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        foreach (var draw in _opaque) DrawLit(draw);
        if (_blended.Count > 0)
        {
            _blended.Sort(FarToNear);
            Rlgl.DisableDepthMask();
            foreach (var draw in _blended) DrawLit(draw);
            Rlgl.EnableDepthMask();
        }
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        End3D();
        _meshes.EndFrame();
    }

    // Fills the draw lists once; both passes walk them.
    private void Collect(RenderWorld world, Vector3 eye)
    {
        _opaque.Clear();
        _blended.Clear();
        var renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsVisible) continue;
            var mesh = renderer.DrawMesh!;
            var gpu = _meshes.Get(mesh);
            var model = renderer.Node.LocalToWorld;
            float distance = Vector3.DistanceSquared(model.Translation, eye);
            for (int m = 0; m < renderer.MaterialCount; m++)
            {
                var submesh = gpu[Math.Min(m, gpu.Length - 1)];
                if (submesh.VaoId == 0) continue;
                var material = renderer.GetDrawMaterial(m);
                (material.Color.A < 0.999f ? _blended : _opaque).Add(new DrawItem(submesh, material, model, renderer.ReceiveShadows, distance));
            }
        }
    }

    private void DrawShadowCasters(RenderWorld world, Matrix4x4 view, Matrix4x4 projection)
    {
        _shadows.Begin();
        Begin3D(view, projection);
        var renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.CastShadows || !renderer.IsVisible) continue;
            var gpu = _meshes.Get(renderer.DrawMesh!);
            var model = Matrix4x4.Transpose(renderer.Node.LocalToWorld);
            // One depth draw per submesh in use is enough: materials do not change depth.
            int used = Math.Min(renderer.MaterialCount, gpu.Length);
            for (int s = 0; s < used; s++)
            {
                if (gpu[s].VaoId == 0) continue;
                Raylib.DrawMesh(gpu[s], _shadows.DepthMaterial, model);
                DrawCalls++;
            }
        }
        End3D();
        _shadows.End();
    }

    private void DrawLit(in DrawItem draw)
    {
        var material = draw.Material;
        _lit.SetSurface(FrameLighting.Rgba(material.Color), FrameLighting.Rgb(material.Emission), draw.ReceiveShadows);
        Raylib.DrawMesh(draw.Mesh, _lit.Material, Matrix4x4.Transpose(draw.Model));
        DrawCalls++;
    }

    // Raylib's 3D mode, with our own matrices in place of its camera's. Meshes wind clockwise seen from the front,
    // which OpenGL calls the back: so the faces culled are the ones it calls front.
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    private static Raylib_cs.Color ToRaylib(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    public void Dispose()
    {
        _meshes.Dispose();
        _lit.Dispose();
        _shadows.Dispose();
    }
}
