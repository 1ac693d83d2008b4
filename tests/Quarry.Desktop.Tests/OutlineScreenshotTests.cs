/*
 * Renders small scenes with SceneRenderer and judges the outlines by the colours of the pixels
 * read back. Scene writes a JSON scene around the objects a test passes in, with a fixed camera,
 * light and ground; Draw loads it into a new GameHost, renders two frames and returns the second
 * one's pixels with the camera. Pixel and ScreenBox use that camera to find where a world point or
 * box lands in the shot, and IsOutline and IsShirt classify the colours found there.
 */
using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>
/// Outlined objects drawn in the test process's window with the shipped outline materials, read back pixel by pixel.
/// The outline is magenta, a colour nothing else in these scenes comes near.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutlineScreenshotTests : IDisposable
{
    private const int Width = 320, Height = 480;
    private readonly string _content;
    private readonly List<GameHost> _hosts = new();
    private readonly SceneRenderer _renderer;

    public OutlineScreenshotTests(WindowFixture _)
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        _content = Directory.CreateTempSubdirectory("quarry-outline-").FullName;
        // The host reads from one content root, so the shipped materials and meshes are copied
        // next to the scene the test writes. Only files directly in the two folders are taken.
        foreach (var folder in new[] { "materials", "meshes" })
        {
            Directory.CreateDirectory(Path.Combine(_content, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(ProgramRun.ContentFolder, folder)))
                File.Copy(file, Path.Combine(_content, folder, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        _renderer = new SceneRenderer();
    }

    [WindowFact]
    public void The_window_has_a_stencil_buffer_for_the_outlines() => Assert.True(_renderer.Outlines.HasStencil);

    /// <summary>
    /// OutlineHidden rings the character only where something covers it, OutlineVisible only where
    /// nothing does; the four rows pair each mode with both situations.
    /// </summary>
    [WindowTheory]
    [InlineData("OutlineHidden", true, true)]
    [InlineData("OutlineHidden", false, false)]
    [InlineData("OutlineVisible", true, false)]
    [InlineData("OutlineVisible", false, true)]
    public void A_character_behind_the_crane_shows_its_band_only_where_the_mode_asks_and_never_its_body(string mode, bool behindCrane, bool bandShown)
    {
        var shot = Draw(Scene(
            Character(mode, width: 3, position: "[0, 0, 4]"),
            behindCrane ? Crane : null), out var camera);
        // The box spans heights -0.2 to 2.0, around the torso at 0.9 and the head at 1.75, so the
        // counts cover the character and its band.
        var (left, top, right, bottom) = ScreenBox(camera, new Vector3(0, 0.9f, 4), new Vector3(0.5f, 1.1f, 0.5f));

        int band = shot.Count(left, top, right - left, bottom - top, IsOutline);
        int body = shot.Count(left, top, right - left, bottom - top, IsShirt);
        if (bandShown) Assert.True(band > 40, $"{mode}: {band} outline pixels around the character");
        else Assert.True(band == 0, $"{mode}: {band} outline pixels around the character");
        if (behindCrane) Assert.True(body == 0, $"{mode}: {body} shirt pixels of the hidden character show through the crane");
        else Assert.True(body > 100, $"{mode}: only {body} shirt pixels of the character in the open");
        if (bandShown && behindCrane)
        {
            // A band seen through the crane must still be a ring, so the torso's middle may not be
            // magenta.
            var centre = Pixel(camera, new Vector3(0, 0.9f, 4));
            Assert.False(IsOutline(shot[centre.X, centre.Y]), "the band fills the character's silhouette instead of ringing it");
        }
    }

    [WindowTheory]
    [InlineData(6f)]
    [InlineData(18f)]
    public void The_band_is_as_many_pixels_wide_as_the_outline_width_at_any_distance(float distance)
    {
        const int outlineWidth = 5;
        // The camera stands at z -6, so the balls are 12 and 24 units away and the far one appears
        // about half as large. The band must keep its 5 pixels at both, give or take one.
        var shot = Draw(Scene($$"""
            { "name": "Ball", "position": [0, 1, {{distance}}], "components": [
              { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/sphere" } },
              { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/player-shirt.json" } ] },
              { "type": "OutlineQ", "outlineMode": "OutlineAll", "outlineColor": "#FF00FF", "outlineWidth": {{outlineWidth}} } ] }
            """), out var camera);
        var centre = Pixel(camera, new Vector3(0, 1, distance));

        // Walk out from the centre along the row: through the ball, then across the band to the sky.
        int x = centre.X;
        while (x < Width - 1 && !IsOutline(shot[x, centre.Y])) x++;
        // If no outline is met, x stops at 319 and the measured width is 0, which fails the range
        // of 4 to 6.
        int bandStart = x;
        while (x < Width - 1 && IsOutline(shot[x, centre.Y])) x++;
        int measured = x - bandStart;
        Assert.InRange(measured, outlineWidth - 1, outlineWidth + 1);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        foreach (var host in _hosts) host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private const string Crane = """
        { "name": "Crane", "position": [0, 0, 1.5], "scale": [1.5, 1.5, 1.5], "components": [
          { "type": "MeshFilter", "SharedMesh": { "asset": "meshes/crane.json" } },
          { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/crane-paint.json" }, { "asset": "materials/hub.json" }, { "asset": "materials/glass.json" } ] } ] }
        """;

    private static string Character(string mode, int width, string position) => $$"""
        { "name": "Character", "position": {{position}}, "components": [
          { "type": "OutlineQ", "outlineMode": "{{mode}}", "outlineColor": "#FF00FF", "outlineWidth": {{width}} } ],
          "children": [
            { "name": "Torso", "position": [0, 0.9, 0], "scale": [0.6, 0.7, 0.5], "components": [
              { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/capsule" } },
              { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/player-shirt.json" } ] } ] },
            { "name": "Head", "position": [0, 1.75, 0], "scale": [0.35, 0.35, 0.35], "components": [
              { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/sphere" } },
              { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/player-shirt.json" } ] } ] } ] }
        """;

    private string Scene(params string?[] objects)
    {
        // Null entries are dropped, which lets a test leave the crane out. Each call overwrites
        // the same outline.json, so a scene has to be drawn before the next is written.
        var placed = string.Join(",\n", objects.Where(o => o is not null));
        File.WriteAllText(Path.Combine(_content, "scenes", "outline.json"), $$"""
            { "objects": [
              { "name": "Camera", "tag": "MainCamera", "position": [0, 1.4, -6], "components": [ { "type": "Camera", "FieldOfView": 40 } ] },
              { "name": "Sun", "rotation": [50, -35, 0], "components": [ { "type": "Light", "Shadows": false } ] },
              { "name": "Ground", "scale": [8, 1, 8], "components": [
                { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/plane" } },
                { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/ground.json" } ], "CastShadows": false } ] },
              {{placed}} ] }
            """);
        return "outline";
    }

    private Shot Draw(string scene, out Camera camera)
    {
        var host = new GameHost(new HostOptions { ContentRoot = _content, ComponentAssemblies = [typeof(Quarry.Game.GameAssembly).Assembly] });
        // Hosts are kept until Dispose because the camera handed out belongs to the host's scene
        // and is still used after the drawing.
        _hosts.Add(host);
        host.LoadScene(scene);
        Shot shot = null!;
        for (int frame = 0; frame < 2; frame++)
        {
            host.RunFrame();
            Raylib.BeginDrawing();
            _renderer.Draw(host.Scene, Width, Height);
            // Only the second frame is read, and before EndDrawing swaps the buffers.
            if (frame == 1) shot = Shot.Take();
            Raylib.EndDrawing();
        }
        camera = host.Scene.GetSystem<RenderWorld>().MainCamera!;
        return shot;
    }

    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        // Screen points count from the bottom and shot rows from the top, so the row is flipped:
        // height 0 becomes row 479.
        var screen = camera.WorldToScreenPoint(world, new Vector2(Width, Height));
        return ((int)screen.X, Height - 1 - (int)screen.Y);
    }

    // The screen rectangle around a box, widened by a margin that holds any band.
    private static (int Left, int Top, int Right, int Bottom) ScreenBox(Camera camera, Vector3 centre, Vector3 halfSize)
    {
        // The rectangle starts inside out, so that the first corner on screen sets its edges and
        // the other corners can only widen it.
        int left = Width, top = Height, right = 0, bottom = 0;
        foreach (var sx in new[] { -1, 1 })
        foreach (var sy in new[] { -1, 1 })
        foreach (var sz in new[] { -1, 1 })
        {
            var (x, y) = Pixel(camera, centre + halfSize * new Vector3(sx, sy, sz));
            (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
        }
        const int margin = 12;
        return (Math.Max(0, left - margin), Math.Max(0, top - margin), Math.Min(Width, right + margin), Math.Min(Height, bottom + margin));
    }

    private static bool IsOutline((int R, int G, int B) c) => c.R > 200 && c.G < 70 && c.B > 200;

    /// <summary>
    /// Lighting changes the shirt's brightness, so blue is compared with red instead of a fixed
    /// colour: (60, 90, 170) passes, as 170 exceeds 160. Magenta fails, since its red is not below
    /// 100.
    /// </summary>
    private static bool IsShirt((int R, int G, int B) c) => c.R < 100 && c.B > c.R + 100;
}
