using System.Numerics;
using System.Runtime.InteropServices;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Raylib_cs;
using Camera = Quarry.Platform.Graphics.Camera;
using Material = Quarry.Platform.Graphics.Material;
using Mesh = Quarry.Platform.Graphics.Mesh;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws a scene's renderers through its main camera with raylib: first the sun's shadow map, then the lit pass,
/// opaque surfaces first and see-through ones after them, far to near. Small opaque meshes are merged per material
/// (see <see cref="MeshBatch"/>), since on software GL every draw call costs far more than its triangles. Each renderer draws once per material:
/// material i draws submesh i, and materials past the last submesh draw the last one.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing; it leaves raylib in its 2D state for overlays.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 1024;

    /// <summary>Opaque single-submesh meshes up to this size are merged with others of their material.</summary>
    public const int BatchVertexLimit = 1024;

    private const int FramesBatchKeptUnused = 300;

    /// <summary>A batch unchanged this many frames is taken to stand still: its shadow goes into the kept map.</summary>
    public const int FramesToSettle = 30;

    private readonly GpuMeshCache _meshes = new();
    // Faceted and smooth surfaces each get a lit shader of their own, so neither pays for the other's normal.
    private readonly LitShader _lit = new(fragmentHeader: "#define FACETS 0");
    private readonly LitShader _litFacets = new("faceted lit", fragmentHeader: "#define FACETS 1");
    private readonly DissolveShader _dissolve = new();
    private readonly ShadowMap _shadows = new(ShadowMapSize);
    private readonly OutlinePass _outlines = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _blended = new();
    private readonly List<DrawItem> _casters = new();
    private readonly Dictionary<(Material, bool, bool), MeshBatch> _batches = new();
    private readonly List<MeshBatch> _batchesInUse = new();
    private readonly List<(Material, bool, bool)> _staleBatches = new();
    // The settled batches casting shadows this frame, and those the kept shadow map was drawn with, by their builds.
    private List<(MeshBatch, int)> _settled = new(), _kept = new();
    private Matrix4x4 _lastLightViewProjection;
    private static readonly Comparison<DrawItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    private int _frame;
    // The heights between which everything drawn this frame lies.
    private float _low, _high;

    private readonly record struct DrawItem(Raylib_cs.Mesh Mesh, Material Material, Matrix4x4 Model, bool ReceiveShadows, float Distance);

    public int DrawCalls { get; private set; }
    public GpuMeshCache Meshes => _meshes;
    public OutlinePass Outlines => _outlines;
    public IReadOnlyList<MeshBatch> BatchesInUse => _batchesInUse;
    public ShadowMap Shadows => _shadows;

    public void Draw(Quarry.Platform.Scene.Scene scene, int width, int height)
    {
        _frame++;
        var world = scene.GetSystem<RenderWorld>();
        var lighting = FrameLighting.From(world.Sun, world.Settings);
        Raylib.ClearBackground(ToRaylib(lighting.Sky));
        _outlines.BeginFrame();
        if (lighting.SkyTop != lighting.Sky)
        {
            // The sky hides the clear colour whole: blending it would read the picture back for nothing.
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(lighting.SkyTop), ToRaylib(lighting.Sky));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        DrawCalls = 0;
        if (world.MainCamera is not { } camera || width <= 0 || height <= 0)
        {
            EndFrame();
            return;
        }

        // What moves in physics steps, the camera rig included, is drawn between the last two steps.
        var steps = scene.FindSystem<StepInterpolation>();
        Collect(world, steps, camera.DrawnPosition);
        var view = camera.DrawnViewMatrix;
        var projection = camera.ProjectionMatrix((float)width / height);
        if (lighting.Shadows)
        {
            float reach = world.Sun!.ShadowDistance;
            var (lightView, lightProjection) = _shadows.LightMatrices(lighting.Direction, camera, reach);
            lighting.ShadowViewProjection = lightView * lightProjection;
            lighting.ShadowTexel = 1f / _shadows.Size;
            var texels = _shadows.Visible(view * projection, _low, _high, lighting.ShadowViewProjection);
            if (texels.Width > 0) DrawShadowCasters(lightView, lightProjection, texels);
        }
        else lighting.ShadowStrength = 0f;

        Begin3D(view, projection);
        _lit.SetScene(lighting, camera.Node.Position);
        _litFacets.SetScene(lighting, camera.Node.Position);
        _dissolve.SetScene(lighting, camera.Node.Position);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(_shadows.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        // Opaque surfaces replace what is behind them: blending would only read the picture back to no effect.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var batch in _batchesInUse)
            for (int c = 0; c < batch.ChunkCount; c++)
                DrawLit(new DrawItem(batch.ChunkMesh(c), batch.Material, Matrix4x4.Identity, batch.ReceiveShadows, 0f));
        foreach (var draw in _opaque) DrawLit(draw);
        Rlgl.EnableColorBlend();
        if (_blended.Count > 0)
        {
            _blended.Sort(FarToNear);
            Rlgl.DisableDepthMask();
            foreach (var draw in _blended) DrawLit(draw);
            Rlgl.EnableDepthMask();
        }
        _outlines.Draw(width, height);
        DrawCalls += _outlines.DrawCalls;
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        End3D();
        EndFrame();
    }

    // Sorts every visible draw into a batch, the opaque list or the see-through list, and lists the shadow casters.
    private void Collect(RenderWorld world, StepInterpolation? steps, Vector3 eye)
    {
        _opaque.Clear();
        _blended.Clear();
        _casters.Clear();
        _batchesInUse.Clear();
        _outlines.Clear();
        _low = float.MaxValue;
        _high = float.MinValue;
        var renderers = world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsVisible) continue;
            var mesh = renderer.DrawMesh!;
            bool batchable = mesh.SubMeshCount == 1 && mesh.VertexCount <= BatchVertexLimit;
            ReadOnlySpan<Raylib_cs.Mesh> gpu = default;
            var model = renderer.Node.LocalToWorld;
            var offset = steps?.DrawOffset(renderer.Node) ?? Vector3.Zero;
            model.Translation += offset;
            float distance = Vector3.DistanceSquared(model.Translation, eye);
            var bounds = renderer.Bounds;
            _low = Math.Min(_low, bounds.Min.Y + offset.Y);
            _high = Math.Max(_high, bounds.Max.Y + offset.Y);
            for (int m = 0; m < renderer.MaterialCount; m++)
            {
                var material = renderer.GetDrawMaterial(m);
                if (OutlinePass.Handles(material))
                {
                    if (gpu.IsEmpty) gpu = _meshes.Get(mesh);
                    var submesh = gpu[Math.Min(m, gpu.Length - 1)];
                    if (submesh.VaoId != 0) _outlines.Add(submesh, material, model);
                    continue;
                }
                bool opaque = material.Color.A >= 0.999f;
                // A dissolve reads the mesh's own coordinates, which a world-space batch does not keep.
                if (batchable && opaque && !DissolveShader.Draws(material))
                {
                    BatchFor(material, renderer.CastShadows, renderer.ReceiveShadows).Add(renderer, mesh, offset);
                    continue;
                }
                if (gpu.IsEmpty) gpu = _meshes.Get(mesh);
                int s = Math.Min(m, gpu.Length - 1);
                if (gpu[s].VaoId == 0) continue;
                var draw = new DrawItem(gpu[s], material, model, renderer.ReceiveShadows, distance);
                (opaque ? _opaque : _blended).Add(draw);
                // One depth draw per submesh is enough: materials past the last submesh add nothing to depth.
                if (renderer.CastShadows && m < gpu.Length) _casters.Add(draw);
            }
        }
        foreach (var batch in _batchesInUse) batch.Finish();
    }

    private MeshBatch BatchFor(Material material, bool castShadows, bool receiveShadows)
    {
        var key = (material, castShadows, receiveShadows);
        if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new MeshBatch(material, castShadows, receiveShadows);
        if (batch.LastUsedFrame != _frame)
        {
            batch.Begin(_frame);
            _batchesInUse.Add(batch);
        }
        return batch;
    }

    // What has stood still is drawn into the kept map only when it or the sun's view changed; what moves is drawn each
    // frame over a copy of it. While the sun's view moves with the camera, or without the GL's blit, everything is
    // drawn each frame: a kept map would last a frame.
    private void DrawShadowCasters(Matrix4x4 view, Matrix4x4 projection, (int, int, int, int) texels)
    {
        var lightViewProjection = view * projection;
        bool viewHeld = lightViewProjection == _lastLightViewProjection;
        _lastLightViewProjection = lightViewProjection;
        if (!_shadows.CanKeep || !viewHeld)
        {
            _shadows.Begin(texels);
            DrawCasters(view, projection, settled: true, moving: true);
            return;
        }
        _settled.Clear();
        bool moving = _casters.Count > 0;
        foreach (var batch in _batchesInUse)
        {
            if (!batch.CastShadows) continue;
            if (Settled(batch)) _settled.Add((batch, batch.Rebuilds));
            else moving = true;
        }
        if (!_shadows.Keeps(texels, lightViewProjection) || !CollectionsMarshal.AsSpan(_settled).SequenceEqual(CollectionsMarshal.AsSpan(_kept)))
        {
            _shadows.BeginKept(texels, lightViewProjection);
            DrawCasters(view, projection, settled: true, moving: false);
            (_kept, _settled) = (_settled, _kept);
        }
        if (!moving)
        {
            _shadows.ReadKept();
            return;
        }
        _shadows.BeginOverKept(texels);
        DrawCasters(view, projection, settled: false, moving: true);
    }

    private bool Settled(MeshBatch batch) => _frame - batch.LastRebuiltFrame >= FramesToSettle;

    private void DrawCasters(Matrix4x4 view, Matrix4x4 projection, bool settled, bool moving)
    {
        Begin3D(view, projection);
        foreach (var batch in _batchesInUse)
        {
            if (!batch.CastShadows) continue;
            if (Settled(batch) ? !settled : !moving) continue;
            for (int c = 0; c < batch.ChunkCount; c++) DrawDepth(batch.ChunkMesh(c), Matrix4x4.Identity);
        }
        if (moving)
            foreach (var caster in _casters)
            {
                if (DissolveShader.Draws(caster.Material)) DrawDissolvedDepth(caster);
                else DrawDepth(caster.Mesh, caster.Model);
            }
        End3D();
        _shadows.End();
    }

    private void DrawDepth(Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, _shadows.DepthMaterial, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    // The dissolving surface into the shadow map: what has dissolved casts no shadow.
    private void DrawDissolvedDepth(in DrawItem caster)
    {
        Raylib.DrawMesh(caster.Mesh, Surface(caster.Material, receiveShadows: false), Matrix4x4.Transpose(caster.Model));
        DrawCalls++;
    }

    // The shader that draws this material, its surface values set.
    private Raylib_cs.Material Surface(Material material, bool receiveShadows)
    {
        if (DissolveShader.Draws(material))
        {
            _dissolve.SetSurface(material, receiveShadows);
            return _dissolve.Material;
        }
        var lit = material.IsKeywordEnabled(Material.FlatShadingKeyword) ? _litFacets : _lit;
        lit.SetSurface(material, receiveShadows);
        return lit.Material;
    }

    private void EndFrame()
    {
        _meshes.EndFrame();
        if (_frame % 60 != 0) return;
        foreach (var (key, batch) in _batches)
            if (_frame - batch.LastUsedFrame > FramesBatchKeptUnused) _staleBatches.Add(key);
        foreach (var key in _staleBatches)
        {
            _batches[key].Dispose();
            _batches.Remove(key);
        }
        _staleBatches.Clear();
    }

    private void DrawLit(in DrawItem draw)
    {
        Raylib.DrawMesh(draw.Mesh, Surface(draw.Material, draw.ReceiveShadows), Matrix4x4.Transpose(draw.Model));
        DrawCalls++;
    }

    // Raylib's 3D mode, with our own matrices in place of its camera's. Meshes wind clockwise seen from the front,
    // which OpenGL calls the back: so the faces culled are the ones it calls front.
    internal static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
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
        foreach (var batch in _batches.Values) batch.Dispose();
        _batches.Clear();
        _meshes.Dispose();
        _lit.Dispose();
        _litFacets.Dispose();
        _dissolve.Dispose();
        _shadows.Dispose();
        _outlines.Dispose();
    }
}
