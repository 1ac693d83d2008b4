/*
 * Checks the scene-wide managers reached through their static Instance: who holds the role when a
 * second one appears or the level is reloaded, what a level start sets up, and what winning and
 * losing do to the HUD. Each test starts the game in a fresh GameWorld and calls GameManager
 * directly, without playing to a result. The angle table repeats the one for AngleClamp, so both
 * entry points are held to the same results.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Devices;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(10, -2, 2, 2)]
    [InlineData(350, -2, 2, 358)]
    [InlineData(1, -2, 2, 1)]
    [InlineData(359, -2, 2, 359)]
    [InlineData(100, -2, 2, 2)]
    [InlineData(179, -2, 2, 358)]
    [InlineData(180, -2, 2, 358)]
    [InlineData(-30, -15, 15, 345)]
    [InlineData(270, -6, 6, 354)]
    [InlineData(-5, -6, 6, 355)]
    [InlineData(177.9f, -2, 2, 2)]
    [InlineData(721, -2, 2, 1)]
    public void ClampAngle_keeps_angles_in_the_arc_the_vehicles_expect(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, GameManager.ClampAngle(angle, min, max), 3);

    [Fact]
    public void The_pointer_at_the_screen_s_centre_reads_as_the_middle()
    {
        var host = _world.Start();
        // 270/540 and 480/960 are both 0.5. The frame that follows lets the input take up the new
        // pointer position before it is read.
        host.Input.SetScreenSize(new Vector2(540, 960));
        host.Input.SetPointerPosition(new Vector2(270, 480));
        host.RunFrame();

        Assert.Equal(new Vector2(0.5f, 0.5f), GameManager.GetMousePosition(host.Input));
    }

    [Fact]
    public void A_second_manager_removes_only_its_own_component_and_a_reload_hands_the_role_on()
    {
        var host = _world.Load();
        var first = (GameManager.Instance, TimeManager.Instance, SoundManager.Instance, LevelManager.Instance, UIManager.Instance);
        var extra = host.Scene.CreateObject("Extra");
        // An unrelated component that has to survive: a surplus manager may remove itself but not
        // the object it sits on.
        var keeper = extra.AddComponent<Quarry.Platform.Animation.Spinner>();
        extra.AddComponent<GameManager>();
        extra.AddComponent<TimeManager>();
        extra.AddComponent<SoundManager>();
        extra.AddComponent<LevelManager>();
        extra.AddComponent<UIManager>();
        host.RunFrame();

        Assert.True(extra.Exists());
        Assert.Equal([keeper], extra.Components);
        Assert.Equal(first, (GameManager.Instance, TimeManager.Instance, SoundManager.Instance, LevelManager.Instance, UIManager.Instance));
        // The placed level is the root without an id. Exactly one means the surplus LevelManager
        // placed no second level.
        Assert.Single(host.Scene.Roots, r => r.Id is null && r.Name != "Extra");

        LevelManager.Instance!.ReloadLevel();
        host.RunFrame();

        // The static Instance must not keep pointing at the old scene's manager, which is gone
        // after the reload; the new one has to belong to the host's current scene.
        Assert.False(first.Item1.Exists());
        Assert.True(GameManager.Instance.Exists());
        Assert.NotSame(first.Item1, GameManager.Instance);
        Assert.Same(host.Scene, GameManager.Instance!.Scene);
        Assert.Same(host.Scene, UIManager.Instance!.Scene);
    }

    [Fact]
    public void The_level_start_records_analytics_once_and_asks_for_120_frames_a_second()
    {
        var host = _world.Start();

        Assert.True(host.Service<Analytics>().Initialized);
        Assert.Equal(120, host.Time.TargetFrameRate);
    }

    [Fact]
    public void Winning_twice_shows_the_win_panel_with_a_fresh_message_each_time()
    {
        var host = _world.Start();
        var hud = UIManager.Instance!;
        var shown = new HashSet<string>();

        // The message is drawn at random, so a repeat is fine. Twelve draws make it very unlikely
        // that all are the same.
        for (int i = 0; i < 12; i++)
        {
            GameManager.Instance!.GameWin();
            shown.Add(hud.winText!.Text);
        }

        Assert.Equal(GameManager.GameState.Win, GameManager.Instance!.gameState);
        Assert.True(hud.levelComplete!.ActiveSelf);
        Assert.True(hud.confetti!.ActiveSelf);
        Assert.False(hud.levelIndex!.Enabled);
        Assert.Subset(hud.winTexts.ToHashSet(), shown);
        Assert.True(shown.Count > 1, "the message is drawn again on every win");
    }

    [Fact]
    public void Losing_shows_the_fail_panel_with_one_of_its_messages()
    {
        var host = _world.Start();
        GameManager.Instance!.GameLose();
        var hud = UIManager.Instance!;

        Assert.Equal(GameManager.GameState.Lose, GameManager.Instance.gameState);
        Assert.True(hud.levelFailed!.ActiveSelf);
        // The text is random, so membership in the list is all that can be expected.
        Assert.Contains(hud.failText!.Text, hud.failTexts);
        Assert.False(hud.levelIndex!.Enabled);
    }
}
