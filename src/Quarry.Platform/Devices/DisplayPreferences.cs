using Quarry.Platform.Storage;

namespace Quarry.Platform.Devices;

/// <summary>
/// How the player wants the game shown, kept in the settings store: a game menu writes them and the desktop window
/// follows them from the next frame on. Headless runs ignore them.
/// </summary>
public static class DisplayPreferences
{
    public const string FullscreenKey = "window.fullscreen";

    /// <summary>Frames per second at most; 0 leaves the game's own target alone.</summary>
    public const string FrameRateCapKey = "prefs.frameRateCap";

    public static bool Fullscreen(SettingsStore settings, bool fallback = false) => settings.GetInt(FullscreenKey, fallback ? 1 : 0) != 0;

    public static void SetFullscreen(SettingsStore settings, bool on) => settings.SetInt(FullscreenKey, on ? 1 : 0);

    public static int FrameRateCap(SettingsStore settings) => Math.Max(0, settings.GetInt(FrameRateCapKey, 0));

    public static void SetFrameRateCap(SettingsStore settings, int cap) => settings.SetInt(FrameRateCapKey, Math.Max(0, cap));

    /// <summary>The frame rate to draw at: the game's target, lowered to the player's cap (0 on either side is no limit).</summary>
    public static int Effective(int target, int cap) => cap <= 0 ? Math.Max(0, target) : target <= 0 ? cap : Math.Min(target, cap);
}
