using Quarry.Platform.Devices;
using Quarry.Platform.Storage;

namespace Quarry.Desktop.Window;

/// <summary>A monitor's desktop area in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window stood when the game last closed: its monitor, position and windowed size, and whether it filled
/// the screen. Kept in the settings store so the next start opens it there again, moved back onto the monitors that
/// exist then.
/// </summary>
public readonly record struct WindowPlacement(int Monitor, int X, int Y, int Width, int Height, bool Fullscreen)
{
    private const string MonitorKey = "window.monitor", XKey = "window.x", YKey = "window.y";
    private const string WidthKey = "window.width", HeightKey = "window.height", FullscreenKey = DisplayPreferences.FullscreenKey;

    // This much of the window's top-left stays on its monitor, so its title bar can still be grabbed.
    private const int GrabMargin = 64;

    public static WindowPlacement? Load(SettingsStore settings)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return null;
        return new WindowPlacement(settings.GetInt(MonitorKey), settings.GetInt(XKey), settings.GetInt(YKey),
            settings.GetInt(WidthKey), settings.GetInt(HeightKey), settings.GetInt(FullscreenKey) != 0);
    }

    public void Store(SettingsStore settings)
    {
        settings.SetInt(MonitorKey, Monitor);
        settings.SetInt(XKey, X);
        settings.SetInt(YKey, Y);
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement on the monitors there are now: a monitor unplugged since means the first one, a window larger
    /// than its monitor shrinks to fit, and one off its edges moves back on.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<MonitorArea> monitors, int smallestSide)
    {
        if (monitors.Count == 0) return this;
        int index = Monitor >= 0 && Monitor < monitors.Count ? Monitor : 0;
        var area = monitors[index];
        int width = Math.Clamp(Width, smallestSide, Math.Max(smallestSide, area.Width));
        int height = Math.Clamp(Height, smallestSide, Math.Max(smallestSide, area.Height));
        bool onThisMonitor = index == Monitor;
        int x = onThisMonitor ? Math.Clamp(X, area.X, area.X + Math.Max(0, area.Width - Math.Min(width, GrabMargin))) : area.X + (area.Width - width) / 2;
        int y = onThisMonitor ? Math.Clamp(Y, area.Y, area.Y + Math.Max(0, area.Height - Math.Min(height, GrabMargin))) : area.Y + (area.Height - height) / 2;
        return new WindowPlacement(index, x, y, width, height, Fullscreen);
    }
}
