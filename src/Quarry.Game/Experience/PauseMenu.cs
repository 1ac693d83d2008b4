using System.Globalization;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Platform.Audio;
using Quarry.Platform.Content;
using Quarry.Platform.Devices;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.Experience;

/// <summary>
/// The pause menu. Escape, or the HUD's pause button, stops the game (time stands still, the stick is switched off and
/// the dimmed panel takes every press) and opens it: resume, restart the level, settings, reset progress, quit.
/// Escape closes the topmost panel first: the menu's own pages, then the upgrade screen, then the map. The settings
/// (music and effects volume, haptic pulses, fullscreen, frame-rate cap) live in the settings store, so they outlive
/// the run; resetting progress forgets everything else the store and the saved game hold, then starts at level 1.
/// </summary>
public sealed class PauseMenu : Component, IContentChecked
{
    /// <summary>Settings that are the player's preferences, kept through a reset of progress.</summary>
    public static readonly string[] PreferencePrefixes = ["prefs.", "window."];

    public SceneObject? panel;
    public SceneObject? mainPage;
    public SceneObject? settingsPage;
    public SceneObject? confirmPage;
    public TextLabel? musicLabel;
    public TextLabel? effectsLabel;
    public TextLabel? hapticsLabel;
    public TextLabel? fullscreenLabel;
    public TextLabel? frameRateLabel;

    /// <summary>The caps the frame-rate setting steps through; 0 is no cap beyond the game's own.</summary>
    public List<int> frameRateCaps = new();
    public float volumeStep = 0.1f;

    private float _timeScaleBefore = 1f;

    public bool IsPaused => panel!.ActiveSelf;

    private SettingsStore Settings => Host.Service<SettingsStore>();
    private AudioPlayer? Audio => Host.FindService<AudioPlayer>();

    protected override void Start() => panel!.SetActive(false);

    // Runs whatever the time scale: the menu is how a player gets out of a stopped game.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) CloseTopmost();
    }

    public void CloseTopmost()
    {
        if (IsPaused)
        {
            if (mainPage!.ActiveSelf) Resume();
            else ShowMain();
            return;
        }
        // A map already shrinking away is not closed again.
        if (OpenPanels.Shop) UpgradeManager.Instance!.ExitButton();
        else if (OpenPanels.Map && UIManager.Instance!.mapObj!.Node.LocalScale.X > 0f) UIManager.Instance.CloseMapScreen();
        else Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        SetJoystick(false);
        panel!.SetActive(true);
        ShowMain();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        panel!.SetActive(false);
        SetJoystick(true);
        Time.TimeScale = _timeScaleBefore;
    }

    public void Restart()
    {
        Resume();
        LevelManager.Instance!.ReloadLevel();
    }

    public void QuitGame()
    {
        // The saved game and the settings are written as the program quits.
        Host.RequestQuit();
    }

    public void ShowMain() => ShowPage(mainPage!);

    public void ShowSettings()
    {
        ShowPage(settingsPage!);
        RefreshSettings();
    }

    public void AskReset() => ShowPage(confirmPage!);

    /// <summary>Forgets levels, progress, stars, remembered destruction and the saved game, then starts at level 1.</summary>
    public void ConfirmReset()
    {
        Settings.Forget(key => !IsPreference(key));
        Host.Service<SaveGame>().Forget();
        Resume();
        LevelManager.Instance!.ToLevel(1);
    }

    public static bool IsPreference(string key)
    {
        foreach (var prefix in PreferencePrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    public void MusicDown() => ChangeVolume(music: true, -volumeStep);
    public void MusicUp() => ChangeVolume(music: true, volumeStep);
    public void EffectsDown() => ChangeVolume(music: false, -volumeStep);
    public void EffectsUp() => ChangeVolume(music: false, volumeStep);

    public void ToggleHaptics()
    {
        var haptics = Host.Service<Haptics>();
        haptics.Enabled = !haptics.Enabled;
        RefreshSettings();
    }

    public void ToggleFullscreen()
    {
        DisplayPreferences.SetFullscreen(Settings, !DisplayPreferences.Fullscreen(Settings));
        RefreshSettings();
    }

    public void NextFrameRateCap()
    {
        int now = frameRateCaps.IndexOf(DisplayPreferences.FrameRateCap(Settings));
        DisplayPreferences.SetFrameRateCap(Settings, frameRateCaps[(now + 1) % frameRateCaps.Count]);
        RefreshSettings();
    }

    private void ChangeVolume(bool music, float step)
    {
        if (Audio is not { } audio) return;
        // Rounded to the step, so ten presses from full always reach silence.
        float Next(float volume) => MathF.Round((volume + step) / volumeStep) * volumeStep;
        if (music) audio.MusicVolume = Next(audio.MusicVolume);
        else audio.EffectsVolume = Next(audio.EffectsVolume);
        RefreshSettings();
    }

    private void RefreshSettings()
    {
        musicLabel!.Text = "Music " + Percent(Audio?.MusicVolume ?? AudioPlayer.DefaultMusicVolume);
        effectsLabel!.Text = "Effects " + Percent(Audio?.EffectsVolume ?? AudioPlayer.DefaultEffectsVolume);
        hapticsLabel!.Text = "Haptics: " + (Host.Service<Haptics>().Enabled ? "on" : "off");
        fullscreenLabel!.Text = "Fullscreen: " + (DisplayPreferences.Fullscreen(Settings) ? "on" : "off");
        int cap = DisplayPreferences.FrameRateCap(Settings);
        frameRateLabel!.Text = "Frame rate: " + (cap == 0 ? "no cap" : cap.ToString(CultureInfo.InvariantCulture));
    }

    private static string Percent(float volume) => MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private void ShowPage(SceneObject page)
    {
        mainPage!.SetActive(page == mainPage);
        settingsPage!.SetActive(page == settingsPage);
        confirmPage!.SetActive(page == confirmPage);
    }

    private void SetJoystick(bool on)
    {
        if (UIManager.Instance is { joystick: { } stick }) stick.SetActive(on);
    }

    public (string Field, string Problem)? CheckContent()
    {
        foreach (var (field, value) in new (string, object?)[]
        {
            (nameof(panel), panel), (nameof(mainPage), mainPage), (nameof(settingsPage), settingsPage), (nameof(confirmPage), confirmPage),
            (nameof(musicLabel), musicLabel), (nameof(effectsLabel), effectsLabel), (nameof(hapticsLabel), hapticsLabel),
            (nameof(fullscreenLabel), fullscreenLabel), (nameof(frameRateLabel), frameRateLabel),
        })
            if (value is null) return (field, "the menu needs it wired");
        if (frameRateCaps.Count == 0) return (nameof(frameRateCaps), "list at least one cap (0 is none)");
        if (frameRateCaps.Any(cap => cap < 0)) return (nameof(frameRateCaps), "a cap is 0 (none) or a number of frames per second");
        if (!(volumeStep > 0f && volumeStep <= 1f)) return (nameof(volumeStep), "a step between 0 and 1");
        return null;
    }
}
