/*
 * Draws small scenes with a real SceneRenderer and checks its counters for uploads, draw calls,
 * batch rebuilds and shadow map redraws, along with the pixels it produces. The constructor writes
 * a scene holding only a camera, loads it into a GameHost and creates the renderer; each test adds
 * its objects through Place. DrawFrames and DrawAndTake then step the host and draw one picture
 * per step, so counts of frames and of draws agree. xunit builds a new instance for each test, so
 * no counter carries over from one to the next.
 */
using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Raylib_cs;
using Color = Quarry.Platform.Graphics.Color;
using Material = Quarry.Platform.Graphics.Material;
using Mesh = Quarry.Platform.Graphics.Mesh;

namespace Quarry.Desktop.Tests;

/// <summary>The renderer inside the test process, counting what it sends to the GPU.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests : IDisposable
{
    private readonly string _content;
    private readonly GameHost _host;
    private readonly SceneRenderer _renderer;

    /// <summary>
    /// Asking for the fixture makes xunit create it before this constructor runs. The display is
    /// checked before anything is made, because Dispose is not called on an instance whose
    /// constructor threw.
    /// </summary>
    public RendererTests(WindowFixture _)
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        _content = Directory.CreateTempSubdirectory("quarry-render-").FullName;
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "empty.json"), """
            { "objects": [ { "name": "Camera", "tag": "MainCamera", "position": [0, 3, -10], "components": [ { "type": "Camera" } ] } ] }
            """);
        _host = new GameHost(new HostOptions { ContentRoot = _content });
        _host.LoadScene("empty");
        _renderer = new SceneRenderer();
    }

    [WindowFact]
    public void A_mesh_is_uploaded_once_and_again_only_after_it_changed()
    {
        // Three materials match the truck's three submeshes. The second object is given the first
        // one's mesh, so two renderers must share a single upload.
        var truck = Place(ProceduralMeshes.Truck(), Vector3.Zero, 3);
        Place(truck.DrawMesh!, new Vector3(4, 0, 0), 3);

        DrawFrames(3);
        Assert.Equal(1, _renderer.Meshes.Uploads);

        var vertices = truck.DrawMesh!.Vertices;
        vertices[0] += Vector3.UnitY;
        truck.DrawMesh.Vertices = vertices;
        DrawFrames(2);

        // Two frames follow the change but the count rises only from 1 to 2: the changed mesh is
        // sent once, not once a frame.
        Assert.Equal(2, _renderer.Meshes.Uploads);
    }

    [WindowFact]
    public void Each_material_is_one_draw_and_materials_past_the_submeshes_draw_the_last()
    {
        // The truck has three submeshes; five materials make five draws, no fewer and no more.
        Place(ProceduralMeshes.Truck(), Vector3.Zero, 5);
        DrawFrames(1);
        Assert.Equal(5, _renderer.DrawCalls);
    }

    [WindowFact]
    public void Small_meshes_of_one_material_draw_as_one_batch_rebuilt_only_when_one_moves()
    {
        var material = new Material("Rock");
        var rocks = new List<Renderer>();
        // All the rocks get the same Material instance; without it Place would make new ones for
        // each. They stand in a grid of ten by five: rock 37 is at x = 2, z = 3.
        for (int i = 0; i < 50; i++) rocks.Add(Place(ProceduralMeshes.Rock(i), new Vector3(i % 10 - 5, 0, i / 10), 1, material));

        DrawFrames(3);
        var batch = Assert.Single(_renderer.BatchesInUse);
        Assert.Equal(50, batch.MemberCount);
        // Still 1 after three frames, so DrawCalls covers the last frame alone, while Rebuilds and
        // Uploads keep adding up.
        Assert.Equal(1, _renderer.DrawCalls);
        Assert.Equal(1, batch.Rebuilds);
        // Batched rocks are drawn from the batch's own geometry, so their meshes are not uploaded
        // one by one.
        Assert.Equal(0, _renderer.Meshes.Uploads);

        rocks[7].Node.Position += Vector3.UnitY;
        DrawFrames(1);
        // The batch found earlier is asked again, so this also relies on a rebuild keeping the
        // same batch object.
        Assert.Equal(2, batch.Rebuilds);
        rocks[8].Object.SetActive(false);
        DrawFrames(1);
        Assert.Equal(49, batch.MemberCount);
        Assert.Equal(3, batch.Rebuilds);
    }

    [WindowFact]
    public void The_dissolve_shader_shows_more_sky_through_a_cube_as_its_value_rises_with_a_glowing_edge_between()
    {
        // Straight ahead of the camera, filling the middle of the picture; the region read lies inside its face.
        var material = new Material("Dissolving", DissolveShader.ShaderName) { Color = new Color(0.1f, 0.2f, 0.9f) };
        material.SetColor(DissolveShader.EdgeColorProperty, new Color(1f, 0f, 0f));
        material.SetFloat(DissolveShader.NoiseScaleProperty, 3f);
        var cube = Place(PrimitiveMeshes.Cube(), new Vector3(0, 3, -5), 1, material);
        cube.Node.LocalScale = new Vector3(2f);

        // The three values give the cube whole, half dissolved and gone. The material is changed
        // in place between draws.
        var counts = new[] { -0.5f, 0.5f, 1.01f }.Select(value =>
        {
            cube.Material!.SetFloat(DissolveShader.DissolveScaleProperty, value);
            var shot = DrawAndTake();
            // The region is 160 by 160 pixels in the middle of the 320 by 480 picture, 25600 in
            // all. The last case, with both counts at 0, shows that the sky passes neither colour
            // test.
            return (Blue: shot.Count(80, 160, 160, 160, c => c.R < 80 && c.B > c.G + 60),
                    Edge: shot.Count(80, 160, 160, 160, c => c.R > c.G + 80 && c.R > c.B + 80));
        }).ToArray();

        Assert.Equal((25600, 0), counts[0]);
        // From a tenth to nine tenths of the region may still be blue, as the noise decides the
        // exact share.
        Assert.InRange(counts[1].Blue, 2560, 23040);
        Assert.True(counts[1].Edge > 0, "half dissolved, no fragment glows in the edge colour");
        Assert.Equal((0, 0), counts[2]);
    }

    [WindowFact]
    public void What_stands_still_casts_its_shadow_from_a_map_drawn_again_only_when_something_in_it_changed()
    {
        var sun = _host.Scene.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Node.LocalRotation = Euler.ToQuaternion(new Vector3(50, -35, 0));
        var ground = Place(PrimitiveMeshes.Cube(), new Vector3(0, -0.5f, 0), 1);
        ground.Node.LocalScale = new Vector3(20, 1, 20);
        var rock = Place(ProceduralMeshes.Rock(1), new Vector3(0, 1, 0), 1);

        // Long enough for the ground and rock to count as still and be drawn into the kept map, so
        // the count read next is a stable base.
        DrawFrames(SceneRenderer.FramesToSettle + 2);
        int kept = _renderer.Shadows.KeptDraws;
        var still = DrawAndTake();
        Assert.Equal(kept, _renderer.Shadows.KeptDraws);

        // The moved rock's shadow is drawn over the kept ground's until it has stood still long enough to join it.
        rock.Node.Position += new Vector3(1.5f, 0, 0);
        var moving = DrawAndTake();
        DrawFrames(SceneRenderer.FramesToSettle + 2);
        var settled = DrawAndTake();
        // One redraw takes the moved rock out of the kept map and a second puts it back once it
        // has settled.
        Assert.Equal(kept + 2, _renderer.Shadows.KeptDraws);

        // A new renderer has kept nothing from earlier frames, so its picture is the measure for
        // both the moving and the settled one. The rock stands in the same place in all three.
        using var fresh = new SceneRenderer();
        var drawnWhole = DrawAndTake(fresh);
        Assert.Equal(0, Differing(moving, drawnWhole));
        Assert.Equal(0, Differing(settled, drawnWhole));
        // Without this the equal pictures above would prove little, as they would also match if
        // the move had not shown.
        Assert.True(Differing(still, drawnWhole) > 100, "the rock and its shadow did not move");

        // A moving camera moves the sun's view with it: everything is drawn each frame and the kept map left alone.
        var camera = _host.Scene.GetSystem<RenderWorld>().MainCamera!.Node;
        for (int i = 0; i < 3; i++)
        {
            camera.Position += new Vector3(0.3f, 0, 0);
            DrawFrames(1);
        }
        Assert.Equal(kept + 2, _renderer.Shadows.KeptDraws);
        // Both renderers draw from the camera's final position, so leaving the kept map alone must
        // not show in the picture.
        Assert.Equal(0, Differing(DrawAndTake(), DrawAndTake(fresh)));
    }

    /// <summary>
    /// The renderer goes before the host whose scene it draws, and the content folder last.
    /// </summary>
    public void Dispose()
    {
        _renderer.Dispose();
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Fills every material slot with the given material, or with a new one per slot (M0, M1, M2
    /// for three), so objects placed without a material share none.
    /// </summary>
    private Renderer Place(Mesh mesh, Vector3 position, int materials, Material? material = null)
    {
        var obj = _host.Scene.CreateObject(mesh.Name);
        obj.Node.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = Enumerable.Range(0, materials).Select(i => material ?? new Material($"M{i}")).ToArray();
        return renderer;
    }

    /// <summary>
    /// Each call also moves the game on by a frame. The shot is taken before EndDrawing, which
    /// swaps the buffers and would take the finished picture away.
    /// </summary>
    private Shot DrawAndTake(SceneRenderer? renderer = null)
    {
        _host.RunFrame();
        Raylib.BeginDrawing();
        (renderer ?? _renderer).Draw(_host.Scene, 320, 480);
        var shot = Shot.Take();
        Raylib.EndDrawing();
        return shot;
    }

    private void DrawFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _host.RunFrame();
            Raylib.BeginDrawing();
            _renderer.Draw(_host.Scene, 320, 480);
            Raylib.EndDrawing();
        }
    }

    // Pixels of the drawn 320 x 480 that differ in a channel by more than rounding.
    private static int Differing(Shot a, Shot b)
    {
        int count = 0;
        for (int y = 0; y < 480; y++)
        for (int x = 0; x < 320; x++)
        {
            var (p, q) = (a[x, y], b[x, y]);
            // The largest channel difference decides: (100, 50, 50) against (102, 47, 50) gives 3
            // and counts, while a difference of 2 does not.
            if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 2) count++;
        }
        return count;
    }
}
