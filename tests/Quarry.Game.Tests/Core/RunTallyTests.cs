/*
 * Plays one run across two levels and checks that RunTally keeps adding to the same counts of
 * rocks, sales and coins after travel, while stars are kept per level. Steps are driven through
 * the GameHost frame by frame.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Tests.Rocks;
using Quarry.Game.Tests.UI;
using Quarry.Game.Tests.Vehicles;

namespace Quarry.Game.Tests.Core;

public sealed class RunTallyTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_tally_counts_broken_rocks_sales_and_their_coins_across_level_changes_and_the_stars_of_each_level()
    {
        var host = _world.Load();
        var tally = RunTally.Of(host);
        GameManager.Instance!.totalStoneSize = 2;
        host.RunFrame();
        host.RunFrames(RockPlay.PastStepDelay);

        host.PlaceRock(new Vector3(0, 1, 4), hp: 1).TakeDamage(1);
        host.Teleport(TruckPlay.SellerPad, frames: 120);

        Assert.Equal((1, 1, GameManager.Instance!.stoneCost), (tally.RocksBroken, tally.StonesSold, tally.CoinsEarned));

        host.TravelToSecondLevel();
        GameManager.Instance!.ls!.currentStar = 2;
        host.RunFrame();
        host.Teleport(TruckPlay.SellerPad, frames: 120);

        // The rock count stays at 1 and a second sale brings coins to 2 * stoneCost. Level 1 keeps
        // its own entry of 0 stars beside the 2 set on level 2.
        Assert.Equal((1, 2, 2 * GameManager.Instance.stoneCost), (tally.RocksBroken, tally.StonesSold, tally.CoinsEarned));
        Assert.Equal(new Dictionary<int, int> { [1] = 0, [2] = 2 }, tally.StarsByLevel);
    }
}
