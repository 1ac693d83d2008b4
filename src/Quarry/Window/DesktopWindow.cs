using Quarry.Desktop.Rendering;
using Quarry.Platform.Devices;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Storage;
using Raylib_cs;

namespace Quarry.Desktop.Window;

/// <summary>
/// The game in a native window: portrait, resizable, titled "Quarry" with the game's icon, F11 for fullscreen, opened
/// where it was last closed (see <see cref="WindowPlacement"/>). Each frame runs the host's
/// frame with real time (a long stall counts as at most <see cref="LongestFrame"/>), then draws: the 3D scene, then
/// each overlay pass in order. Opening the window is the only place the native raylib library gets loaded.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Quarry";
    public const float LongestFrame = 0.1f;
    public const string IconFile = "sprites/icon.png";

    private readonly GameHost _host;
    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer;
    // Where the player's display settings live; none on a host set up without one.
    private readonly SettingsStore? _settings;
    private int _appliedFrameRate = -1;
    private WindowPlacement? _windowed;

    private DesktopWindow(GameHost host, WindowOptions options)
    {
        _host = host;
        _options = options;
        _settings = host.FindService<SettingsStore>();
        _renderer = new SceneRenderer();
        host.Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    public List<IOverlayPass> Overlays { get; } = new();

    /// <summary>Raised once, when the first frame has been drawn and shown.</summary>
    public event Action? FirstFrameShown;

    /// <summary>
    /// Opens the window, or returns null with the reason when no display can be had. <paramref name="alongside"/> runs
    /// on another thread while raylib opens the window and its GL context, which takes a good part of the start: it
    /// may use the host, which the window leaves alone until it is done. When it returns false the window closes again
    /// and the result is null, with no reason of the window's own.
    /// </summary>
    public static DesktopWindow? Open(GameHost host, WindowOptions options, Func<bool> alongside, out string? problem)
    {
        problem = null;
        // Without a display raylib's start-up crashes rather than failing: ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "no display to open a window on ($DISPLAY is not set); run with --headless, or under xvfb-run";
            return null;
        }
        var work = Task.Run(alongside);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width ?? WindowOptions.DefaultWidth, options.Height ?? WindowOptions.DefaultHeight, Title);
        bool opened = Raylib.IsWindowReady();
        bool done;
        try { done = work.GetAwaiter().GetResult(); }
        catch
        {
            if (opened) Raylib.CloseWindow();
            throw;
        }
        if (!opened)
        {
            problem = "could not open a window (is there a display?); run with --headless";
            return null;
        }
        if (!done)
        {
            Raylib.CloseWindow();
            return null;
        }
        SetIcon(host);
        var settings = host.FindService<SettingsStore>();
        // A size given on the command line wins over the remembered one, and opens a window.
        if (options.Width is null && options.Height is null && settings is not null && WindowPlacement.Load(settings) is { } remembered)
            Place(remembered.ClampTo(Monitors(), CommandLine.MinWindowSide));
        else if (settings is not null) DisplayPreferences.SetFullscreen(settings, false);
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

    /// <summary>
    /// Runs until the window closes, the game quits or the frame count is reached (or a replay's frames run out, each
    /// as long as it was recorded). False when the screenshot could not be written.
    /// </summary>
    public bool Run(InputReplay? replay = null)
    {
        int frames = _options.Frames ?? (_options.ScreenshotPath is not null && replay is null ? 1 : int.MaxValue);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose() && !_host.QuitRequested; frame++)
        {
            FollowFullscreen();
            ApplyFrameRate();
            float dt = CapturesAFrame ? GameHost.DefaultFrameTime : FrameTime();
            if (replay is not null && !replay.TryNextFrameTime(out dt)) break;
            _host.RunFrame(dt);

            Raylib.BeginDrawing();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            _renderer.Draw(_host.Scene, width, height);
            foreach (var overlay in Overlays) overlay.Draw(_host, width, height);
            bool saved = frame != frames || _options.ScreenshotPath is not { } path || SaveScreenshot(path);
            Raylib.EndDrawing();
            if (frame == 1) FirstFrameShown?.Invoke();
            if (!saved) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_settings is not null) CurrentPlacement().Store(_settings);
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    // F11 and the game's menu both go through the setting, so the window follows whichever changed it last.
    private void FollowFullscreen()
    {
        if (_settings is not { } settings)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) DisplayPreferences.SetFullscreen(settings, !IsFullscreen);
        if (DisplayPreferences.Fullscreen(settings, IsFullscreen) != IsFullscreen) ToggleFullscreen();
    }

    private void ToggleFullscreen()
    {
        // The windowed size and place are what the next start should come back to, not the monitor's.
        if (!IsFullscreen) _windowed = CurrentPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private WindowPlacement CurrentPlacement()
    {
        if (IsFullscreen && _windowed is { } windowed) return windowed with { Fullscreen = true };
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetCurrentMonitor(), (int)position.X, (int)position.Y,
            Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullscreen);
    }

    private static void Place(WindowPlacement placement)
    {
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    private static void SetIcon(GameHost host)
    {
        var path = Path.Combine(host.Options.ContentRoot, IconFile);
        if (!File.Exists(path))
        {
            host.Log.Warning($"{IconFile}: missing, the window keeps the system's icon");
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            host.Log.Warning($"{IconFile}: not a readable PNG, the window keeps the system's icon");
            return;
        }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private void ApplyFrameRate()
    {
        int cap = _settings is null ? 0 : DisplayPreferences.FrameRateCap(_settings);
        int wanted = _options.Uncapped ? 0 : DisplayPreferences.Effective(_host.Time.TargetFrameRate, cap);
        if (wanted == _appliedFrameRate) return;
        Raylib.SetTargetFPS(wanted);
        _appliedFrameRate = wanted;
    }

    // A picture taken after a number of frames is the same picture every run: its frames are steps of one fixed
    // length, however long the machine took to draw them.
    private bool CapturesAFrame => _options.ScreenshotPath is not null && _options.Frames is not null;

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
