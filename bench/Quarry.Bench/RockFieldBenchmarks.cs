/*
 * Times a lit, shadowed field of rocks through two drawing paths that share one window, one scene
 * and one set of uploaded meshes. Setup opens the window, builds the scene, then flattens its
 * renderers into an array that the raw path loops over. The raw path still reads camera, sun and
 * settings from the live scene, but its meshes, matrices and materials are as Setup found them. A
 * third benchmark steps the host before drawing, so its gap to the plain renderer run is the cost
 * of that step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Desktop.Rendering;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Raylib_cs;
using Camera = Quarry.Platform.Graphics.Camera;
using Material = Quarry.Platform.Graphics.Material;

namespace Quarry.Bench;

/// <summary>
/// 300 procedural rocks on a lawn in a 540 × 960 window, drawn by our renderer and by hand-written raylib calls doing
/// the same work (the same uploaded meshes, shaders, shadow pass and uniforms). Needs a display: run under xvfb-run.
/// One invocation is one frame, so frames per second are 1 / mean.
/// </summary>
[MemoryDiagnoser]
public class RockFieldBenchmarks
{
    private const int Rocks = 300;

    private BenchScene _bench = null!;
    private GameHost _host = null!;
    private SceneRenderer _renderer = null!;
    private LitShader _rawLit = null!;
    private ShadowMap _rawShadows = null!;
    /// <summary>
    /// Filled once in Setup; a rock moved later would move in the renderer's frames but not in the
    /// raw ones. The mesh handles come from _renderer's cache, so they are used only while
    /// _renderer lives.
    /// </summary>
    private (Raylib_cs.Mesh Mesh, Matrix4x4 Model, Material Material)[] _raw = [];

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Quarry bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        // Zero lifts the frame cap; otherwise EndDrawing would wait and the wait would be timed.
        Raylib.SetTargetFPS(0);

        // RawRaylib relies on this camera and light: it dereferences MainCamera and Sun without a
        // null check.
        _bench = new BenchScene("""
            { "objects": [
              { "name": "Camera", "tag": "MainCamera", "position": [0, 14, -22], "rotation": [32, 0, 0], "components": [ { "type": "Camera" } ] },
              { "name": "Sun", "rotation": [50, -35, 0], "components": [ { "type": "Light", "ShadowDistance": 25 } ] } ] }
            """);
        _host = _bench.Host;
        var scene = _host.Scene;
        var rockMaterial = new Material("Rock") { Color = new Quarry.Platform.Graphics.Color(0.6f, 0.55f, 0.5f) };
        rockMaterial.EnableKeyword(Material.FlatShadingKeyword);
        var ground = Primitive.Create(scene, PrimitiveType.Plane);
        ground.Node.LocalScale = new Vector3(6, 1, 6);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        for (int i = 0; i < Rocks; i++)
        {
            var rock = scene.CreateObject($"Rock {i}");
            // Twenty rocks a row in fifteen rows, centred on the origin: rock 0 stands at x -15.2,
            // z -11.2 and rock 299 at x 15.2, z 11.2. The row number needs the integer division.
            rock.Node.Position = new Vector3((i % 20 - 9.5f) * 1.6f, 0.4f, (i / 20 - 7f) * 1.6f);
            rock.AddComponent<MeshFilter>().SharedMesh = ProceduralMeshes.Rock(i, 0.6f);
            rock.AddComponent<MeshRenderer>().SharedMaterial = rockMaterial;
        }

        _renderer = new SceneRenderer();
        _rawLit = new LitShader();
        _rawShadows = new ShadowMap(SceneRenderer.ShadowMapSize);
        var draws = new List<(Raylib_cs.Mesh, Matrix4x4, Material)>();
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transpose. Only the first uploaded mesh and material slot 0 are taken.
        foreach (var renderer in scene.GetSystem<RenderWorld>().Renderers)
            draws.Add((_renderer.Meshes.Get(renderer.DrawMesh!)[0], Matrix4x4.Transpose(renderer.Node.LocalToWorld), renderer.GetDrawMaterial(0)));
        _raw = draws.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Graphics resources go first, while the window's OpenGL context still exists.
        _renderer.Dispose();
        _rawLit.Dispose();
        _rawShadows.Dispose();
        Raylib.CloseWindow();
        _bench.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawRaylib()
    {
        var world = _host.Scene.GetSystem<RenderWorld>();
        var camera = world.MainCamera!;
        var lighting = FrameLighting.From(world.Sun, world.Settings);
        var (lightView, lightProjection) = _rawShadows.LightMatrices(lighting.Direction, camera, world.Sun!.ShadowDistance);
        // View comes before projection because System.Numerics multiplies row vectors.
        lighting.ShadowViewProjection = lightView * lightProjection;
        lighting.ShadowTexel = 1f / _rawShadows.Size;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(135, 184, 230, 255));
        _rawShadows.Begin((0, 0, _rawShadows.Size, _rawShadows.Size));
        SceneRenderer.Begin3D(lightView, lightProjection);
        foreach (var (mesh, model, _) in _raw) Raylib.DrawMesh(mesh, _rawShadows.DepthMaterial, model);
        Raylib.EndMode3D();
        _rawShadows.End();

        SceneRenderer.Begin3D(camera.ViewMatrix, camera.ProjectionMatrix(540f / 960f));
        _rawLit.SetScene(lighting, camera.Node.Position);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(_rawShadows.DepthTexture);
        // Back to slot 0, so that later texture binds don't replace the shadow map.
        Rlgl.ActiveTextureSlot(0);
        foreach (var (mesh, model, material) in _raw)
        {
            // One material serves the whole loop, so the colour must be set before each draw.
            _rawLit.SetSurface(FrameLighting.Rgba(material.Color), Vector3.Zero, true, true);
            Raylib.DrawMesh(mesh, _rawLit.Material, model);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurRenderer()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, 540, 960);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void WholeFrame()
    {
        _host.RunFrame();
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, 540, 960);
        Raylib.EndDrawing();
    }
}
