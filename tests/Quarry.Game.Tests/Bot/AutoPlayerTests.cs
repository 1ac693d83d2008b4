/*
 * Lets the AutoPlayer play the game for a fixed number of frames and checks what it achieved. Play
 * is the shared path: it loads a host with a seed, installs the player as input source, runs the
 * frames, collects the results in a tuple, then quits and wipes the data folder. Tests either put
 * bounds on that tuple or compare two tuples from equal seeds. Since the plays of one test share a
 * GameWorld, the wipe is what keeps an earlier play from influencing the next.
 */
using Quarry.Game.Bot;
using Quarry.Game.Core;
using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Bot;

/// <summary>The built-in player on the shipped game from a fresh start, through the touch screen only.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    private const int Frames = 24_000;
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (int Rocks, int Sold, int Earned, int Coins, int Steps) Play(int seed, IInputSource? under = null, int frames = Frames,
        Action<GameHost>? afterEachFrame = null)
    {
        var host = _world.Load(seed: seed);
        host.InputSource = new AutoPlayer(host, under);
        // The tally is taken before the first frame so that it covers the whole play.
        var tally = RunTally.Of(host);
        for (int frame = 0; frame < frames; frame++)
        {
            host.RunFrame();
            afterEachFrame?.Invoke(host);
        }
        // The shop and the game manager are reached through statics, so they are read while this
        // host is still running, before Quit.
        var shop = Upgrades.Shopping.Shop;
        int steps = shop.upgrade1BladesIndex + shop.upgrade2CostIndex + shop.upgrade3CostIndex + shop.upgrade4CostIndex
            + shop.upgrade5Index + shop.upgrade1TruckIndex + shop.upgrade2TruckIndex;
        var result = (tally.RocksBroken, tally.StonesSold, tally.CoinsEarned, GameManager.Instance!.totalCoin, steps);
        _world.Quit(host);
        // The next play starts fresh too: no settings, no saved game, no backups of either.
        Directory.Delete(_world.DataFolder, recursive: true);
        return result;
    }

    [Fact]
    public void From_a_fresh_start_it_grinds_rocks_hauls_and_sells_the_stones_and_spends_the_coins_on_upgrades()
    {
        var (rocks, sold, earned, coins, steps) = Play(seed: 1);

        Assert.True(rocks >= 5, $"only {rocks} rocks broken");
        Assert.True(sold >= 5, $"only {sold} stones sold");
        // Every sale must bring 5 coins, so 8 stones sold means 40 earned.
        Assert.Equal(sold * 5, earned);
        Assert.True(steps >= 1, "no upgrade bought");
        // Earnings only grow, while the balance drops with purchases; a play that starts with no
        // coins and buys something ends below its earnings.
        Assert.True(coins < earned, "the coins were never spent");
        Assert.DoesNotContain(_world.Warnings, line => line.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Drawing_moving_things_between_physics_steps_changes_nothing_the_player_achieves()
    {
        var plain = Play(seed: 1, frames: 8000);
        var drawn = Play(seed: 1, frames: 8000, afterEachFrame: DrawEverything);

        // The tuples compare by value, so rocks, sales, earnings, coins and upgrade steps must all
        // agree.
        Assert.Equal(plain, drawn);
        Assert.True(plain.Rocks > 0, "the run got as far as breaking rocks");
    }

    // What the window's renderer asks of the scene each frame: where every renderer and the camera are drawn.
    private static void DrawEverything(GameHost host)
    {
        var steps = host.Scene.GetSystem<StepInterpolation>();
        var world = host.Scene.GetSystem<RenderWorld>();
        // The returned offsets are dropped: the test is about whether asking for them disturbs the
        // simulation.
        foreach (var renderer in world.Renderers) steps.DrawOffset(renderer.Node);
        if (world.MainCamera is { } camera) steps.DrawOffset(camera.Node);
    }

    /// <summary>A window's mouse, resting in a corner with its button up, sampled every frame under the player.</summary>
    private sealed class IdleMouse : IInputSource
    {
        /// <summary>
        /// Reports a released touch each frame, which would lift the player's thumb if it got
        /// through.
        /// </summary>
        public void Sample(InputState input, int frame) => input.SetTouch(Vector2.Zero, false);
    }

    [Fact]
    public void An_idle_mouse_underneath_neither_lifts_nor_moves_its_thumb()
    {
        var (rocks, sold, _, _, _) = Play(seed: 1, new IdleMouse(), frames: 7_200);

        Assert.True(rocks >= 20, $"only {rocks} rocks broken");
        Assert.True(sold >= 1, "nothing sold");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        Assert.Equal(Play(seed: 2), Play(seed: 2));
    }
}
