/*
 * Presses the shop's buttons and checks what a purchase does: coins, price label, bar cells, step
 * index and the value the track upgrades. Track.ByKey supplies the button, price table and index
 * for a key, so one test body serves several tracks. Grinder tracks sell at exactly the price
 * while truck tracks need one coin more, and the truck tab must be opened before its buttons are
 * pressed. Tests set the coins, press, then compare with the price table or with values read
 * beforehand.
 */
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Hosting;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>The purchase step every standard track shares, played through the screen's buttons.</summary>
public sealed class PurchaseTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Grinder tracks need no press here, as the shop opens on their section.
    /// </summary>
    private static GameHost ToSection(GameHost host, Track track)
    {
        if (track.Section == "truckSection") host.Press("upgradeTabTruck");
        return host;
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    public void With_exactly_the_price_a_grinder_step_is_bought_and_coins_become_0(string key)
    {
        var track = Track.ByKey[key];
        var host = _world.OpenShop(0);
        // The shop opens with no coins and gets exactly the first price, so a purchase has to
        // leave 0.
        Manager.totalCoin = track.Prices(Shop)[0];

        host.Press(track.Button);
        host.RunFrames(10);

        Assert.Equal(0, Manager.totalCoin);
        Assert.Equal("0", Coins);
        Assert.Equal(1, track.Index(Shop));
        Assert.Equal("bar-first", host.Cells(key, track.Cells)[0]);
    }

    [Theory]
    [InlineData("T1")]
    [InlineData("T2")]
    public void With_exactly_the_price_a_truck_step_is_not_bought_and_with_one_coin_more_it_is_leaving_1(string key)
    {
        var track = Track.ByKey[key];
        var host = ToSection(_world.OpenShop(0), track);
        int price = track.Prices(Shop)[0];
        // Exactly the price must leave coins, index and bar untouched; the same button then sells
        // at price + 1, so the comparison for trucks is strict.
        Manager.totalCoin = price;

        host.Press(track.Button);
        Assert.Equal(price, Manager.totalCoin);
        Assert.Equal(0, track.Index(Shop));
        Assert.Equal("empty", host.Cells(key, 7)[0]);

        Manager.totalCoin = price + 1;
        host.Press(track.Button);
        Assert.Equal(1, Manager.totalCoin);
        Assert.Equal("1", Coins);
        Assert.Equal(1, track.Index(Shop));
        Assert.Equal("bar-first", host.Cells(key, 7)[0]);
    }

    /// <summary>
    /// Track 1 does not fit this pattern: its seventh purchase charges a fixed 4000 and leaves its
    /// index at 6.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("5")]
    [InlineData("T1")]
    [InlineData("T2")]
    public void Seven_steps_fill_the_bar_first_to_last_keep_the_last_price_shown_and_hide_only_that_button(string key)
    {
        var track = Track.ByKey[key];
        var host = ToSection(_world.OpenShop(100_000), track);
        var prices = track.Prices(Shop);
        Assert.Equal($"{prices[0]}$", host.Label(key));

        int spent = 0;
        for (int step = 0; step < 7; step++)
        {
            host.Press(track.Button);
            spent += prices[step];
            Assert.Equal(100_000 - spent, Manager.totalCoin);
            // After a step the label shows the next price; the table ends at index 6, so the
            // seventh step keeps showing prices[6].
            Assert.Equal($"{prices[Math.Min(step + 1, 6)]}$", host.Label(key));
            Assert.Equal((100_000 - spent).ToString(), Coins);
        }

        Assert.Equal(["bar-first", "bar-middle", "bar-middle", "bar-middle", "bar-middle", "bar-middle", "bar-last"], host.Cells(key, 7));
        Assert.Equal(7, track.Index(Shop));
        Assert.False(host.Shown(track.Button));
        // The loop covers the tracks of both tabs, so finishing one track must not hide a button
        // in the other section either.
        foreach (var other in Track.ByKey.Values.Where(t => t != track))
            Assert.True(host.Shown(other.Button), $"{other.Button} stays");
    }

    [Fact]
    public void Blade_speed_steps_raise_the_spin_cap_by_2_each()
    {
        var host = _world.OpenShop(100_000);
        // Read before the first press, so the test holds for any starting cap; seven steps add 14.
        float cap = Manager.craneBladeMaxRotation;

        for (int step = 1; step <= 7; step++)
        {
            host.Press("buyButton3");
            Assert.Equal(cap + 2f * step, Manager.craneBladeMaxRotation);
        }
    }

    [Fact]
    public void Damage_steps_set_the_crane_damage_from_their_table()
    {
        var host = _world.OpenShop(100_000);
        // Uneven values show that damage is set from the table and not added up: the second step
        // gives 3, not 2 + 3.
        Shop.upgrade5Damages = [2, 3, 5, 8, 13, 21, 34];

        foreach (int damage in Shop.upgrade5Damages.ToArray())
        {
            host.Press("buyButton5");
            Assert.Equal(damage, Manager.craneDamage);
        }
    }

    [Fact]
    public void Truck_speed_steps_set_the_speed_from_their_table()
    {
        var host = _world.OpenShop(100_000);
        host.Press("upgradeTabTruck");

        foreach (float speed in Shop.upgrade1TruckSpeed.ToArray())
        {
            host.Press("buyButtonT1");
            Assert.Equal(speed, Manager.truckMoveSpeed);
        }
    }

    [Fact]
    public void The_stack_limit_step_sets_the_limit_and_the_cargo_gauge_s_maximum_at_once()
    {
        var host = _world.OpenShop(100_000);
        host.Press("upgradeTabTruck");
        var gauge = Quarry.Game.UI.UIManager.Instance!.depoSlider!;
        Manager.totalStoneSize = 4;
        gauge.Value = 4;

        // Called directly, with no frame before the gauge is checked, so the step itself has to
        // update the maximum instead of leaving it to a later refresh.
        Shop.UpgradeTruckStackLimit();

        int limit = Shop.upgrade2TruckStack[0];
        Assert.Equal(limit, Manager.truckStackLimit);
        Assert.Equal(limit, gauge.MaxValue);
        // Raising the maximum must leave the load alone: four stones stay four, and the text
        // becomes 4 out of the new limit.
        Assert.Equal(4, gauge.Value);
        // The text is rebuilt as a frame runs, unlike the gauge's maximum.
        host.RunFrame();
        Assert.Equal($"4 / {limit}", Quarry.Game.UI.UIManager.Instance.depoText!.Text);

        host.Press("buyButtonT2");
        Assert.Equal(Shop.upgrade2TruckStack[1], gauge.MaxValue);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("4")]
    [InlineData("T2")]
    public void A_press_that_cannot_pay_changes_nothing(string key)
    {
        var track = Track.ByKey[key];
        var host = ToSection(_world.OpenShop(0), track);
        // One coin short is refused under both rules, the one that accepts the exact price and the
        // one that wants more.
        int coins = track.Prices(Shop)[0] - 1;
        Manager.totalCoin = coins;
        float damage = Manager.craneDamage, cap = Manager.craneBladeMaxRotation;

        host.Press(track.Button);
        host.RunFrames(20);

        Assert.Equal(coins, Manager.totalCoin);
        Assert.Equal(0, track.Index(Shop));
        Assert.All(host.Cells(key, track.Cells), cell => Assert.Equal("empty", cell));
        Assert.Equal($"{track.Prices(Shop)[0]}$", host.Label(key));
        Assert.Equal((damage, cap), (Manager.craneDamage, Manager.craneBladeMaxRotation));
        // The scene must be unchanged too: the starting blades stay on and no spikes appear.
        Assert.True(host.Object("craneBlades0").ActiveSelf);
        Assert.False(host.Object("craneSpikes0_1").ActiveSelf);
    }
}
