using Quarry.Desktop.Rendering;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Desktop.Window;

/// <summary>
/// The game in a native window: portrait, resizable, titled "Quarry", F11 for fullscreen. Each frame runs the host's
/// frame with real time (a long stall counts as at most <see cref="LongestFrame"/>), then draws: the 3D scene, then
/// each overlay pass in order. Opening the window is the only place the native raylib library gets loaded.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Quarry";
    public const float LongestFrame = 0.1f;

    private readonly GameHost _host;
    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer;
    private int _appliedFrameRate = -1;

    private DesktopWindow(GameHost host, WindowOptions options)
    {
        _host = host;
        _options = options;
        _renderer = new SceneRenderer();
        host.InputSource = new RaylibInput();
        host.Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    public List<IOverlayPass> Overlays { get; } = new();

    /// <summary>Opens the window, or returns null with the reason when no display can be had.</summary>
    public static DesktopWindow? Open(GameHost host, WindowOptions options, out string? problem)
    {
        problem = null;
        // Without a display raylib's start-up crashes rather than failing: ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "no display to open a window on ($DISPLAY is not set); run with --headless, or under xvfb-run";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "could not open a window (is there a display?); run with --headless";
            return null;
        }
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            return new DesktopWindow(host, options);
        }
        catch (InvalidOperationException e)
        {
            Raylib.CloseWindow();
            problem = $"the renderer could not start: {e.Message}";
            return null;
        }
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached. False when the screenshot could not be written.</summary>
    public bool Run()
    {
        int frames = _options.Frames ?? (_options.ScreenshotPath is not null ? 1 : int.MaxValue);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose() && !_host.QuitRequested; frame++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            ApplyFrameRate();
            _host.RunFrame(FrameTime());

            Raylib.BeginDrawing();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            _renderer.Draw(_host.Scene, width, height);
            foreach (var overlay in Overlays) overlay.Draw(_host, width, height);
            bool saved = frame != frames || _options.ScreenshotPath is not { } path || SaveScreenshot(path);
            Raylib.EndDrawing();
            if (!saved) return false;
        }
        return true;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    private void ApplyFrameRate()
    {
        int wanted = _options.Uncapped ? 0 : Math.Max(0, _host.Time.TargetFrameRate);
        if (wanted == _appliedFrameRate) return;
        Raylib.SetTargetFPS(wanted);
        _appliedFrameRate = wanted;
    }

    private float FrameTime()
    {
        float measured = Raylib.GetFrameTime();
        if (measured <= 0f) measured = GameHost.DefaultFrameTime;
        return Math.Min(measured, LongestFrame);
    }

    private bool SaveScreenshot(string path)
    {
        // What is drawn so far sits in raylib's batch until flushed.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Quarry: --screenshot: could not write '{path}'");
        return ok;
    }
}
