/*
 * Buys spikes through the real button and checks the two stages of a purchase. The press takes the
 * coins and shows the spikes; the index, bar cell, price label and coin counter follow after the
 * delay. Each test opens the shop with 10,000 coins, and it must run time between purchases,
 * because a press during the delay is refused.
 */
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Hosting;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>The spikes track: charged at the press, booked 0.05 s later on the delay host.</summary>
public sealed class SpikesTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Covers the eight blade assemblies, 0 to 7, by their own active flags, so spikes on
    /// assemblies that are hidden at the moment count too. Steps in the ids start at 1.
    /// </summary>
    private static bool AllShown(GameHost host, string group, int step) =>
        Enumerable.Range(0, 8).All(k => host.Object($"crane{group}{k}_{step}").ActiveSelf);

    /// <summary>
    /// Stricter than the opposite of AllShown: a single visible part among the eight fails it.
    /// </summary>
    private static bool NoneShown(GameHost host, string group, int step) =>
        Enumerable.Range(0, 8).All(k => !host.Object($"crane{group}{k}_{step}").ActiveSelf);

    [Fact]
    public void Each_step_shows_its_spikes_and_takes_the_coins_at_the_press_and_books_bar_label_and_counter_50_ms_later()
    {
        var host = _world.OpenShop(10_000);
        var costs = Shop.upgrade4Costs;
        string[] sprites = ["bar-first", "bar-middle", "bar-last"];
        int coins = 10_000;

        for (int step = 0; step < 3; step++)
        {
            host.Press("buyButton4");
            coins -= costs[step];

            Assert.Equal(coins, Manager.totalCoin);
            Assert.True(AllShown(host, "Spikes", step + 1) && AllShown(host, "Studs", step + 1), $"step {step + 1} shows its spikes at the press");
            // From here to the wait, the old state is expected: for the first step the index is
            // still 0, the label shows costs[0] and the counter shows 10,000 although the coins
            // are already taken.
            Assert.Equal(step, Shop.upgrade4CostIndex);
            Assert.Equal($"{costs[step]}$", host.Label("4"));
            Assert.Equal("empty", host.Cells("4", 3)[step]);
            Assert.Equal((coins + costs[step]).ToString(), Coins);

            host.RunSeconds(0.05f);

            Assert.Equal(step + 1, Shop.upgrade4CostIndex);
            Assert.Equal(sprites[step], host.Cells("4", 3)[step]);
            // After the third step this reads costs[3], so the price list needs four entries for
            // three steps.
            Assert.Equal($"{costs[step + 1]}$", host.Label("4"));
            Assert.Equal(coins.ToString(), Coins);
            Assert.Equal(step < 2, host.Shown("buyButton4"));
            if (step < 2) Assert.True(NoneShown(host, "Spikes", step + 2), "the next step's spikes wait for their purchase");
        }
        Assert.Equal(["bar-first", "bar-middle", "bar-last"], host.Cells("4", 3));
    }

    [Fact]
    public void A_press_while_the_step_is_pending_is_refused()
    {
        var host = _world.OpenShop(10_000);
        var costs = Shop.upgrade4Costs;

        host.Press("buyButton4");
        // A press takes two frames, so the second click still falls inside the 0.05 s delay. It
        // must neither charge again nor queue a second step.
        host.Press("buyButton4");
        Assert.Equal(10_000 - costs[0], Manager.totalCoin);

        host.RunSeconds(0.1f);
        Assert.Equal(1, Shop.upgrade4CostIndex);
        Assert.Equal(["bar-first", "empty", "empty"], host.Cells("4", 3));
        Assert.Equal($"{costs[1]}$", host.Label("4"));
        Assert.True(NoneShown(host, "Spikes", 2));

        // Once the first step is booked, the same button sells again, so the refusal was
        // temporary.
        host.Press("buyButton4");
        host.RunSeconds(0.1f);
        Assert.Equal(10_000 - costs[0] - costs[1], Manager.totalCoin);
        Assert.Equal(["bar-first", "bar-middle", "empty"], host.Cells("4", 3));
    }

    [Fact]
    public void The_spikes_change_no_tuning_value()
    {
        var host = _world.OpenShop(10_000);
        var (damage, cap, spike) = (Manager.craneDamage, Manager.craneBladeMaxRotation, Manager.currentSpikeSize);

        for (int step = 0; step < 3; step++)
        {
            host.Press("buyButton4");
            // Lets each step be booked before the next press; otherwise later presses would be
            // refused and fewer than three steps tested.
            host.RunSeconds(0.1f);
        }

        Assert.Equal((damage, cap, spike), (Manager.craneDamage, Manager.craneBladeMaxRotation, Manager.currentSpikeSize));
    }
}
