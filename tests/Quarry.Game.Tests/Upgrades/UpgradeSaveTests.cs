/*
 * Buys upgrades, travels to the second level and checks that the reloaded scene shows and uses
 * them. Expected sizes, coins and limits are noted before the travel and compared with objects
 * looked up again afterwards, since the scene has been replaced. The checks cover the shop's
 * indices and display, the crane's visible parts and the tuning values in the game manager.
 */
using System.Numerics;
using Quarry.Game.Tests.UI;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Platform.Hosting;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>What the bought steps leave behind after travel to another level: the scene reloads, the saved game comes back.</summary>
public sealed class UpgradeSaveTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Waits 0.1 s after each press so that a step with a delayed booking, such as the spikes' 0.05
    /// s, is finished before the next press.
    /// </summary>
    private static void Buy(GameHost host, string button, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            host.Press(button);
            host.RunSeconds(0.1f);
        }
    }

    [Fact]
    public void Travelling_keeps_the_steps_their_labels_bars_and_buttons_the_blades_spikes_and_scales_and_the_bought_values()
    {
        var host = _world.OpenShop(100_000);
        var warnings = new List<string>();
        // Subscribed before the purchases, so a warning from buying, saving or restoring fails the
        // test at the end.
        host.Log.Written += (level, text) => { if (level >= LogLevel.Warning) warnings.Add(text); };
        // ToList copies the scales now; a lazy query would read the blades after they had grown.
        var bladeScales = Shop.blades.Select(b => b.Node.LocalScale).ToList();
        var hitVolume = Manager.cs!.rotatorCollliderObj!.LocalScale;
        float cap = Manager.craneBladeMaxRotation;
        Buy(host, "buyButton1", 2);
        Buy(host, "buyButton2", 2);
        Buy(host, "buyButton3", 1);
        Buy(host, "buyButton4", 1);
        Buy(host, "buyButton5", 7);
        // Press demands a button that is active in the hierarchy, and the truck buttons sit in the
        // section behind this tab.
        host.Press("upgradeTabTruck");
        Buy(host, "buyButtonT1", 1);
        Buy(host, "buyButtonT2", 7);
        int coins = Manager.totalCoin;

        host.TravelToSecondLevel();

        Assert.Equal(coins, Manager.totalCoin);
        Assert.Equal(coins.ToString(), Coins);
        // Track 1 keeps two indices in step, hence 2 twice; the finished tracks 5 and T2 stand at
        // 7, one past their last price.
        Assert.Equal((2, 2, 2, 1, 1, 7, 1, 7),
            (Shop.upgrade1BladesIndex, Shop.upgrade1CostIndex, Shop.upgrade2CostIndex, Shop.upgrade3CostIndex, Shop.upgrade4CostIndex,
             Shop.upgrade5Index, Shop.upgrade1TruckIndex, Shop.upgrade2TruckIndex));
        Assert.Equal($"{Shop.upgrade1Costs[2]}$", host.Label("1"));
        Assert.Equal($"{Shop.upgrade5Costs[6]}$", host.Label("5"));
        Assert.Equal($"{Shop.upgrade2TruckCost[6]}$", host.Label("T2"));
        Assert.Equal(["bar-first", "bar-middle", "empty", "empty", "empty", "empty", "empty"], host.Cells("1", 7));
        Assert.Equal(["bar-first", "empty", "empty"], host.Cells("4", 3));
        Assert.Equal("bar-last", host.Cells("5", 7)[6]);
        Assert.False(host.Shown("buyButton5"));
        Assert.False(host.Shown("buyButtonT2"));
        Assert.True(host.Shown("buyButton1") && host.Shown("buyButton4") && host.Shown("buyButtonT1"));

        // The crane spins the assembly it shows, with the spikes and the sizes that were bought.
        Assert.Same(host.Object("craneBlades2").Node, Manager.cs!.blades);
        // Exactly one of the eight assemblies may be active: two steps on track 1 lead from
        // assembly 0 to assembly 2.
        Assert.Equal([2], Enumerable.Range(0, 8).Where(k => host.Object($"craneBlades{k}").ActiveSelf));
        Assert.True(host.Object("craneSpikes2_1").ActiveInHierarchy && host.Object("craneStuds2_1").ActiveInHierarchy);
        Assert.False(host.Object("craneSpikes2_2").ActiveSelf);
        // Sizes are compared with those from before the purchases, so a growth that was lost, or
        // applied twice on loading, would show.
        Assert.Equal(bladeScales.Select(s => s + new Vector3(0.06f)), Shop.blades.Select(b => b.Node.LocalScale), new Vector3EqualityComparer(1e-4f));
        Assert.Equal(hitVolume + new Vector3(0.8f + 0.13f, 0.04f, 0.08f), Manager.cs.rotatorCollliderObj!.LocalScale, new Vector3EqualityComparer(1e-4f));
        Assert.Equal(cap + 2f, Manager.craneBladeMaxRotation);
        // Step n uses entry n - 1: seven steps give entry 6, while the single truck speed step
        // below gives entry 0.
        Assert.Equal(Shop.upgrade5Damages[6], Manager.craneDamage);
        Assert.Equal(Shop.upgrade1TruckSpeed[0], Manager.truckMoveSpeed);
        Assert.Equal(Shop.upgrade2TruckStack[6], Manager.truckStackLimit);
        // The depot slider has its own copy of the limit, which must be restored along with the
        // manager's value.
        Assert.Equal(Shop.upgrade2TruckStack[6], UIManager.Instance!.depoSlider!.MaxValue);
        Assert.Empty(warnings);
    }

    [Fact]
    public void After_travel_a_finished_blade_number_track_keeps_its_button_hidden_and_its_last_assembly_shown()
    {
        var host = _world.OpenShop(100_000);
        Buy(host, "buyButton1", 7);

        host.TravelToSecondLevel();
        Shop.OpenUpgradeScreen();
        host.RunFrame();

        // Its indices stay at 6 when it is complete, so only the hidden button keeps the last step from selling again.
        Assert.False(host.Shown("buyButton1"));
        // The index would point to assembly 6 here, so the restored scene must tell a finished
        // track from one with six steps.
        Assert.True(host.Object("craneBlades7").ActiveSelf);
        Assert.False(host.Object("craneBlades6").ActiveSelf);
        Assert.Same(host.Object("craneBlades7").Node, Manager.cs!.blades);
    }
}
