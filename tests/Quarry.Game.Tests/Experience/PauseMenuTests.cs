/*
 * Drives the pause menu with Escape and with its own buttons, and checks what pausing does to
 * time, movement and open panels. Two tests go on to a second run: they quit the first host, start
 * another from the same world and see what was kept or wiped. Key presses go through PressKey and
 * menu buttons through PressShown, which insists that exactly one matching button is visible.
 * Reading managers through Instance gives the ones of the current level.
 */
using System.Text.Json;
using Quarry.Game.Core;
using Quarry.Game.Experience;
using Quarry.Game.Tests.Upgrades;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Platform.Audio;
using Quarry.Platform.Devices;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.Experience;

/// <summary>The pause menu of the shipped game, driven by Escape and by its buttons.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static PauseMenu Menu(GameHost host) => host.Scene.FindAll<PauseMenu>().Single();

    [Fact]
    public void Escape_stops_time_and_the_stick_and_escape_again_resumes_where_the_game_was()
    {
        var host = _world.Start();
        var player = host.Player();
        PressKey(host, Key.Escape);
        Assert.True(Menu(host).IsPaused);
        Assert.Equal(0f, host.Time.TimeScale);

        // Taken after the pause, so that any movement in the next second, with Up held, shows as a
        // difference.
        var before = player.Node.Position;
        host.Hold(Key.Up);
        host.RunSeconds(1f);
        Assert.Equal(before, player.Node.Position);
        // Inactive objects are searched too, so the joystick is found whether or not the pause has
        // switched its object off.
        Assert.False(host.Scene.FindAll<FloatingJoystick>(includeInactive: true).Single().IsHeld);

        // Holding no keys lets go of Up, so the walk after resuming starts from a new press.
        host.Hold();
        PressKey(host, Key.Escape);
        Assert.False(Menu(host).IsPaused);
        Assert.Equal(1f, host.Time.TimeScale);
        host.Hold(Key.Up);
        host.RunSeconds(0.5f);
        Assert.NotEqual(before, player.Node.Position);
    }

    [Fact]
    public void The_pause_button_opens_the_menu_and_a_press_on_the_dimmed_screen_does_not_reach_the_world()
    {
        var host = _world.Start();
        host.Press("pauseButton");
        Assert.True(Menu(host).IsPaused);
        // The drag lands on the dimmed screen. If it got through to the world, the floating
        // joystick would appear under it.
        host.PressAndDrag(new(0, 1));
        Assert.False(host.Scene.FindAll<FloatingJoystick>(includeInactive: true).Single().IsVisible);
        host.Release();
        host.RunFrame();
        PressShown(host, "Resume Button");
        Assert.False(Menu(host).IsPaused);
    }

    [Fact]
    public void Escape_closes_the_upgrade_screen_then_the_map_before_it_pauses()
    {
        var host = _world.Start();
        var hud = UIManager.Instance!;
        // Both panels are open at once, so the three presses of Escape that follow each have one
        // thing to do: close the shop, close the map, then pause.
        Shopping.Shop.OpenUpgradeScreen();
        hud.OpenMapScreen();
        host.RunSeconds(0.5f);

        PressKey(host, Key.Escape);
        Assert.False(Shopping.Shop.upgradeScreen!.ActiveSelf);
        Assert.True(hud.mapObj!.ActiveSelf);
        PressKey(host, Key.Escape);
        // The map takes time to close, and the menu must still not be paused once it has.
        host.RunSeconds(0.5f);
        Assert.False(hud.mapObj.ActiveSelf);
        Assert.False(Menu(host).IsPaused);
        PressKey(host, Key.Escape);
        Assert.True(Menu(host).IsPaused);
    }

    [Fact]
    public void Settings_pressed_in_the_menu_are_kept_for_the_next_run()
    {
        var host = _world.Start();
        host.Press("pauseButton");
        PressShown(host, "Settings Button");
        // More than one button is called Down, so the music label picks the one in its own row.
        PressShown(host, "Down", beside: "musicLabel");
        PressShown(host, "Haptics Button");
        PressShown(host, "Fullscreen Button");
        PressShown(host, "Frame Rate Button");
        Assert.Equal("Music 40%", host.Get<TextLabel>("musicLabel").Text);
        Assert.Equal("Haptics: off", host.Get<TextLabel>("hapticsLabel").Text);
        // The first run must end before the next begins, because the second reads what the first
        // left in the shared data folder.
        _world.Quit(host);

        var next = _world.Start();
        Assert.Equal(0.4f, next.Service<AudioPlayer>().MusicVolume, 3);
        Assert.False(next.Service<Haptics>().Enabled);
        var settings = next.Service<SettingsStore>();
        Assert.True(DisplayPreferences.Fullscreen(settings));
        Assert.Equal(30, DisplayPreferences.FrameRateCap(settings));
        // Counts pulses instead of trusting the Enabled flag: with haptics off, asking for a pulse
        // must raise no event.
        int pulsesHeard = 0;
        next.Service<Haptics>().Pulsed += _ => pulsesHeard++;
        next.Service<Haptics>().Pulse(HapticPulse.Soft);
        Assert.Equal(0, pulsesHeard);
    }

    [Fact]
    public void Reset_progress_asks_first_then_leaves_nothing_of_the_old_run_on_disk_and_starts_afresh_at_level_1()
    {
        var host = _world.Start();
        var game = GameManager.Instance!;
        // The values 777, 0.5 and 0.25 and the wall's name serve as marks of the old run, easy to
        // look for in the files later.
        game.totalCoin = 777;
        var settings = host.Service<SettingsStore>();
        settings.SetString("Meadow Wall 2", "true");
        settings.SetFloat("currentProgressLevel 1", 0.5f);
        host.Service<AudioPlayer>().MusicVolume = 0.3f;
        LevelManager.Instance!.ToLevel(2);
        host.RunFrames(3);
        // The level being played stores its progress as it goes, and once more as it is torn down by the reset.
        GameManager.Instance!.ls!.currentProgress = 0.25f;
        // Forces the old progress onto the disk before the reset, so the search at the end tests
        // that it was removed and not merely never written.
        host.Service<SaveGame>().SaveNow();
        host.RunFrame();
        Assert.Equal(2, LevelManager.Instance!.currentLevelNumber);

        host.Press("pauseButton");
        PressShown(host, "Reset Button");
        // The first press only opens the question. The level is still 2 until Yes is pressed.
        Assert.True(host.Object("confirmPage").ActiveSelf);
        Assert.Equal(2, LevelManager.Instance!.currentLevelNumber);
        PressShown(host, "Yes Button");
        host.RunFrames(3);

        Assert.Equal(1, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal(0, GameManager.Instance!.totalCoin);
        Assert.False(Menu(host).IsPaused);
        _world.Quit(host);

        // The pattern also takes in files whose names go on after .json, so leftovers beside the
        // main files are searched as well.
        foreach (var file in Directory.GetFiles(_world.DataFolder, "*.json*"))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("777", text);
            Assert.DoesNotContain("Meadow Wall 2", text);
            Assert.DoesNotContain("currentProgressLevel 1\": 0.5", text);
            Assert.DoesNotContain("0.25", text);
        }
        // A new run checks that the reset was stored, not just applied in memory.
        var next = _world.Start();
        Assert.Equal(1, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal(0, GameManager.Instance!.totalCoin);
        // Reset wipes progress but not preferences: the volume of 0.3 set before it comes back in
        // the next run.
        Assert.Equal(0.3f, next.Service<AudioPlayer>().MusicVolume, 3);
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        var host = _world.Start();
        host.Press("pauseButton");
        PressShown(host, "Quit Button");
        Assert.True(host.QuitRequested);
    }

    /// <summary>Presses the one button on screen with this name; <paramref name="beside"/> picks among same-named ones by a sibling's id.</summary>
    private static void PressShown(GameHost host, string name, string? beside = null)
    {
        // Objects with the same name can exist on hidden pages, so only active ones count. With a
        // sibling given, the button must also share that object's parent. Finding none or several
        // fails with the count instead of pressing an arbitrary one.
        var shown = host.Scene.FindObjectsByName(name).Where(o => o.ActiveInHierarchy
            && (beside is null || host.Object(beside).Node.Parent == o.Node.Parent)).ToList();
        Assert.True(shown.Count == 1, $"{shown.Count} buttons named '{name}' are on the screen");
        host.Press(shown[0]);
    }

    private static void PressKey(GameHost host, Key key)
    {
        // Down for one frame and up for the next, so pressing Escape twice in a row gives two
        // separate presses.
        host.Input.SetKey(key, true);
        host.RunFrame();
        host.Input.SetKey(key, false);
        host.RunFrame();
    }
}
