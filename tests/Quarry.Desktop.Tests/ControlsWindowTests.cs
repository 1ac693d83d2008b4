using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>The Controls scene in the test process's window, its mouse moved and pressed by xdotool from outside.</summary>
[Collection(WindowCollection.Name)]
public sealed class ControlsWindowTests(WindowFixture window) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quarry-controls-").FullName;

    [WindowFact]
    public void A_crate_dragged_with_the_mouse_is_set_down_where_the_button_is_let_go()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        if (Display.XdoTool is null) Assert.Fail("xdotool is needed to move the mouse in the window");
        using var host = WindowFixture.ControlsHost(_data);
        using var renderer = new SceneRenderer();
        Play(host, renderer, 5);

        var camera = Camera.Main(host.Scene)!;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var crate = host.Scene.FindById("crate")!.Node;
        var grab = Pixel(camera, crate.Position, screen);
        var drop = Pixel(camera, new Vector3(0.8f, 0f, -1.2f), screen);

        Mouse("mousemove", grab);
        Play(host, renderer, 3);
        Mouse("mousedown", null);
        Play(host, renderer, 3);
        for (int i = 1; i <= 8; i++)
        {
            Mouse("mousemove", Vector2.Lerp(grab, drop, i / 8f));
            Play(host, renderer, 2);
        }
        Mouse("mouseup", null);
        Play(host, renderer, 5);

        // Where the release pixel meets the lawn (its top at y = 0), at the crate's own height.
        var (origin, direction) = camera.ScreenPointToRay(drop, screen);
        var ground = origin + direction * (-origin.Y / direction.Y);
        var expected = new Vector3(ground.X, 0.4f, ground.Z);
        Assert.True(Vector3.Distance(expected, crate.Position) < 0.05f, $"the crate ended at {crate.Position}, not at {expected}");
    }

    // Whole pixels, as the mouse moves.
    private static Vector2 Pixel(Camera camera, Vector3 world, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world, screen);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    /// <summary>An xdotool command at a window pixel (bottom-left origin), or on the first button.</summary>
    private void Mouse(string command, Vector2? at)
    {
        if (at is not { } pixel)
        {
            window.XdoTool(command, "1");
            return;
        }
        var corner = Raylib.GetWindowPosition();
        window.XdoTool(command, $"{(int)(corner.X + pixel.X)}", $"{(int)(corner.Y + Raylib.GetScreenHeight() - pixel.Y)}");
    }

    private static void Play(GameHost host, SceneRenderer renderer, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(host.Scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Ending the frame is where raylib reads the window's input events for the next one.
            Raylib.EndDrawing();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
