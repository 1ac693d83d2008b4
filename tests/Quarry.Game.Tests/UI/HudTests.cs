/*
 * Checks the HUD against the game state by setting values on GameManager and UIManager, running
 * frames and reading back texts, bar, stars and map. Load serves where something must be set
 * before the first frame. The star tests wait 30 frames before they call StarCheck, because the
 * progress step it adds to the bar stays zero for the first fifth of a second.
 */
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Graphics;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Tests.UI;

public sealed class HudTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_cargo_text_shows_stones_over_the_limit_and_follows_a_new_limit_at_once()
    {
        var host = _world.Start();
        var game = GameManager.Instance!;
        var hud = UIManager.Instance!;
        game.totalStoneSize = 3;
        host.RunFrame();
        Assert.Equal("3 / 10", hud.depoText!.Text);
        Assert.Equal(10, hud.depoSlider!.MaxValue);

        game.truckStackLimit = 14;
        host.RunFrame();
        Assert.Equal("3 / 14", hud.depoText.Text);
        // Only the text follows the new limit; the slider keeps the maximum it had.
        Assert.Equal(10, hud.depoSlider.MaxValue);
    }

    [Fact]
    public void The_coin_counter_shows_the_balance_from_the_first_frame()
    {
        var host = _world.Load();
        GameManager.Instance!.totalCoin = 1234;
        host.RunFrame();

        Assert.Equal("1234", UIManager.Instance!.totalDollarText!.Text);
    }

    [Fact]
    public void The_progress_step_is_worked_out_a_fifth_of_a_second_after_the_start()
    {
        var host = _world.Load();
        // On top of this, the first level's three walls count themselves in its first frame.
        GameManager.Instance!.pieceCount = 1;
        // Default frames last 1 / 120 s: 20 of them make 0.167 s, short of the fifth of a second,
        // and ten more make 0.25 s.
        host.RunFrames(20);
        Assert.Equal(0f, UIManager.Instance!.progFloat);

        host.RunFrames(10);
        // One set by hand and three walls make 4, and 4 * 50 = 200.
        Assert.Equal(1f / 200f, UIManager.Instance!.progFloat);
    }

    /// <summary>
    /// The step is 1 / (pieceCount * 50), so two pieces need twice the breaks of one. The middle
    /// star differs because breaks are whole: 37 steps of 0.02 make 0.74, which is not enough, so
    /// it comes on the 38th, while 75 steps of 0.01 reach 0.75.
    /// </summary>
    [Theory]
    [InlineData(1, 25, 38, 50)]
    [InlineData(2, 50, 75, 100)]
    public void Stars_come_on_the_breaks_the_float_sums_reach(float pieceCount, int first, int second, int third)
    {
        var host = _world.Start();
        // Replaces the walls' own count while the step is still to be worked out, so the step
        // follows this number alone.
        GameManager.Instance!.pieceCount = pieceCount;
        host.RunFrames(30);
        var hud = UIManager.Instance!;
        var awarded = new List<int>();

        // Goes two breaks past the last star, to show that a full bar awards nothing more and
        // stays at 1.
        for (int breakNumber = 1; breakNumber <= third + 2; breakNumber++)
        {
            int before = GameManager.Instance!.stars;
            hud.StarCheck();
            if (GameManager.Instance.stars > before) awarded.Add(breakNumber);
        }

        Assert.Equal([first, second, third], awarded);
        Assert.True(hud.starComplete && hud.star2Complete && hud.star3Complete);
        Assert.Equal(3, GameManager.Instance!.ls!.currentStar);
        Assert.Equal(1f, hud.progressBar!.FillAmount);
    }

    [Fact]
    public void An_award_whitens_its_tier_on_the_hud_and_the_level_s_map_entry()
    {
        var host = _world.Load();
        host.RunFrames(30);
        var hud = UIManager.Instance!;
        // One step of 1 / 150 takes this to about 0.737, enough for the first star only; the
        // second StarCheck brings about 0.743 and the second star.
        hud.progressBar!.FillAmount = 0.73f;

        hud.StarCheck();
        host.RunFrames(30);

        Assert.Equal(Color.White, hud.star1!.Color);
        Assert.Equal(Color.Grey, hud.star2_1!.Color);
        var map = GameManager.Instance!.ls!.map!;
        Assert.Equal(Color.White, map.stars[0].Color);
        Assert.Equal(1, GameManager.Instance.ls.currentStar);

        hud.StarCheck();
        host.RunFrames(30);
        Assert.Equal(Color.White, hud.star2_1.Color);
        Assert.Equal(Color.White, hud.star2_2!.Color);
        Assert.Equal(Color.White, map.stars[1].Color);
        Assert.Equal(2, GameManager.Instance.ls.currentStar);
    }

    [Fact]
    public void An_award_plays_the_scene_s_paused_tweens_of_its_tier()
    {
        var host = _world.Start();
        var hud = UIManager.Instance!;
        var tweens = host.Scene.GetSystem<TweenSystem>();
        // The tween's id is the number of its tier, by which the award finds the ones to play.
        var cheer = hud.star1!.Node.ScaleTo(1.5f, 0.3f).SetId("1").Pause();
        var later = hud.star3_1!.Node.ScaleTo(1.5f, 0.3f).SetId("3").Pause();
        host.RunFrames(30);

        hud.progressBar!.FillAmount = 0.5f;
        hud.StarCheck();

        Assert.True(cheer.IsPlaying);
        Assert.False(later.IsPlaying);
        // A count of one shows that the third tier's tween was still there, paused and not
        // removed.
        Assert.True(tweens.Kill("3") == 1);
    }

    [Fact]
    public void Holding_T_in_developer_mode_fills_the_bar_without_awarding_stars()
    {
        var host = _world.Load(dev: true);
        host.RunFrame();
        // Set after the first frame, in which the walls add themselves, so that the step becomes 1
        // / 50.
        GameManager.Instance!.pieceCount = 1;
        host.RunFrames(30);
        host.Input.SetKey(Quarry.Platform.Input.Key.T, true);
        host.RunFrames(30);

        // Thirty held frames at 1 / 50 each make 0.6. That is past the first star's mark, yet none
        // is awarded until StarCheck runs.
        Assert.Equal(0.6f, UIManager.Instance!.progressBar!.FillAmount, 3);
        Assert.Equal(0, GameManager.Instance!.stars);

        UIManager.Instance.StarCheck();
        Assert.Equal(1, GameManager.Instance.stars);
    }

    [Fact]
    public void Without_developer_mode_T_does_nothing()
    {
        var host = _world.Load();
        host.RunFrames(30);
        host.Input.SetKey(Quarry.Platform.Input.Key.T, true);
        host.RunFrames(30);

        Assert.Equal(0f, UIManager.Instance!.progressBar!.FillAmount);
    }

    [Fact]
    public void The_map_opens_with_a_pop_stops_steering_and_closing_gives_steering_back_at_once()
    {
        var host = _world.Start();
        var hud = UIManager.Instance!;

        hud.OpenMapScreen();
        Assert.True(hud.mapObj!.ActiveSelf);
        Assert.False(GameManager.Instance!.canMove);
        host.RunFrames(30);
        Assert.Equal(1f, hud.mapObj.Node.LocalScale.X, 3);

        hud.CloseMapScreen();
        Assert.True(GameManager.Instance.canMove);
        // Six frames are 0.05 s, early enough to catch the panel still shrinking while steering is
        // already back.
        host.RunFrames(6);
        Assert.True(hud.mapObj.ActiveSelf, "the panel stays while it shrinks");
        host.RunFrames(30);
        Assert.False(hud.mapObj.ActiveSelf);
    }

    [Fact]
    public void The_start_button_enables_the_label_and_starts_play()
    {
        var host = _world.Load();
        GameManager.Instance!.gameState = GameManager.GameState.StartMenu;
        // Switched off by hand first, so that the check at the end shows the button turning it on.
        UIManager.Instance!.levelIndex!.Enabled = false;
        host.RunFrame();

        UIManager.Instance._GameStart();

        Assert.Equal(GameManager.GameState.Play, GameManager.Instance.gameState);
        Assert.True(UIManager.Instance.levelIndex.Enabled);
    }
}
