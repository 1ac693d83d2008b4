using Quarry.Game.Bot;
using Quarry.Game.Core;
using Quarry.Platform.Hosting;

namespace Quarry.Game.Tests.Bot;

/// <summary>The built-in player on the shipped game from a fresh start, through the touch screen only.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    private const int Frames = 24_000;
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (int Rocks, int Sold, int Earned, int Coins) Play(int seed)
    {
        var host = _world.Load(seed: seed);
        host.InputSource = new AutoPlayer(host);
        var tally = host.AddService(new RunTally());
        host.RunFrames(Frames);
        var result = (tally.RocksBroken, tally.StonesSold, tally.CoinsEarned, GameManager.Instance!.totalCoin);
        _world.Quit(host);
        // The next play starts fresh too: no settings, no saved game, no backups of either.
        Directory.Delete(_world.DataFolder, recursive: true);
        return result;
    }

    [Fact]
    public void From_a_fresh_start_it_grinds_rocks_hauls_the_stones_and_sells_them_for_coins()
    {
        var (rocks, sold, earned, coins) = Play(seed: 1);

        Assert.True(rocks >= 5, $"only {rocks} rocks broken");
        Assert.True(sold >= 5, $"only {sold} stones sold");
        Assert.Equal(sold * 5, earned);
        Assert.Equal(earned, coins);
        Assert.DoesNotContain(_world.Warnings, line => line.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        Assert.Equal(Play(seed: 2), Play(seed: 2));
    }
}
