using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>Keys typed into the test process's window by xdotool from outside, between two frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyTapWindowTests(WindowFixture window) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quarry-keys-").FullName;

    [WindowFact]
    public void A_key_pressed_and_let_go_between_two_frames_shows_going_down_and_up_in_the_next()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        if (Display.XdoTool is null) Assert.Fail("xdotool is needed to type into the window");
        using var host = WindowFixture.ControlsHost(_data);
        // Keys go to the window under the pointer.
        var corner = Raylib.GetWindowPosition();
        XdoTool("mousemove", $"{(int)corner.X + 20}", $"{(int)corner.Y + 20}");
        Frame(host);

        // xdotool sends the press and the release at once: both land before the window reads its events.
        XdoTool("key", "Escape");
        Frame(host);

        Assert.True(host.Input.GetKeyDown(Key.Escape), "the tap was not seen going down");
        Assert.True(host.Input.GetKeyUp(Key.Escape), "the tap was not seen going up");
        Frame(host);
        Assert.False(host.Input.GetKey(Key.Escape));
    }

    private static void Frame(GameHost host)
    {
        // Ending the frame is where raylib reads the window's input events for the next one.
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        host.RunFrame(1f / 60f);
    }

    // An xdotool command, then a moment for the server's events to arrive.
    private void XdoTool(params string[] arguments)
    {
        window.XdoTool(arguments);
        Thread.Sleep(50);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
