/*
 * Follows the crane's blade number and blade size tracks from the button press to their effect on
 * the scene: which blade assembly is active, which node the crane spins, and how large the blades
 * and the hit volume become. OpenShop gives enough coins for all steps, and growth is measured
 * against scales read before the first press. The seventh blade number purchase has rules of its
 * own for price, index and button, which two tests pin down.
 */
using System.Numerics;
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Hosting;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>The crane's tracks with effects of their own: blade number, blade size and spikes.</summary>
public sealed class GrinderTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Assembly 0 is the one the crane starts with and 1 to 7 belong to the purchases; returning
    /// all active ones also catches an old assembly left on beside the new one.
    /// </summary>
    private static int[] ShownAssemblies(GameHost host) =>
        Enumerable.Range(0, 8).Where(k => host.Object($"craneBlades{k}").ActiveSelf).ToArray();

    [Fact]
    public void Blade_number_steps_show_the_next_assembly_spin_it_and_widen_the_hit_volume()
    {
        var host = _world.OpenShop(100_000);
        var costs = Shop.upgrade1Costs;
        var hitVolume = Manager.cs!.rotatorCollliderObj!.LocalScale;
        int spent = 0;

        for (int b = 1; b <= 6; b++)
        {
            host.Press("buyButton1");
            // Step b pays costs[b - 1] and then shows costs[b]: the first press pays costs[0] and
            // the label moves on to costs[1].
            spent += costs[b - 1];
            Assert.Equal([b], ShownAssemblies(host));
            Assert.Same(host.Object($"craneBlades{b}").Node, Manager.cs.blades);
            Assert.Equal((b, b), (Shop.upgrade1BladesIndex, Shop.upgrade1CostIndex));
            Assert.Equal(100_000 - spent, Manager.totalCoin);
            Assert.Equal($"{costs[b]}$", host.Label("1"));
            // Width grows by 0.4 per step from the starting scale, so the sixth step stands at 2.4
            // more.
            Assert.Equal(hitVolume.X + 0.4f * b, Manager.cs.rotatorCollliderObj.LocalScale.X, 4);
        }
        Assert.Equal(["bar-first", "bar-middle", "bar-middle", "bar-middle", "bar-middle", "bar-middle", "empty"], host.Cells("1", 7));
        Assert.True(host.Shown("buyButton1"));
    }

    /// <summary>
    /// One price lies below 4000 and one above, so a charge taken from the table would fail in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(2500)]
    [InlineData(6000)]
    public void The_seventh_blade_number_purchase_charges_4000_whatever_the_last_price_says_and_hides_only_its_button(int lastPrice)
    {
        var host = _world.OpenShop(100_000, () => Shop.upgrade1Costs[6] = lastPrice);
        var hitVolume = Manager.cs!.rotatorCollliderObj!.LocalScale;
        for (int b = 1; b <= 6; b++) host.Press("buyButton1");
        Assert.Equal($"{lastPrice}$", host.Label("1"));
        int before = Manager.totalCoin;

        host.Press("buyButton1");

        Assert.Equal(before - 4000, Manager.totalCoin);
        Assert.Equal((before - 4000).ToString(), Coins);
        Assert.Equal($"{lastPrice}$", host.Label("1"));
        Assert.Equal([7], ShownAssemblies(host));
        Assert.Same(host.Object("craneBlades7").Node, Manager.cs.blades);
        // Both indexes stay at 6 although the seventh assembly is active, so neither can be read
        // as the number of steps bought.
        Assert.Equal((6, 6), (Shop.upgrade1BladesIndex, Shop.upgrade1CostIndex));
        Assert.Equal(["bar-first", "bar-middle", "bar-middle", "bar-middle", "bar-middle", "bar-middle", "bar-last"], host.Cells("1", 7));
        Assert.Equal(hitVolume + new Vector3(2.8f, 0, 0), Manager.cs.rotatorCollliderObj.LocalScale, new Vector3EqualityComparer(1e-4f));
        Assert.False(host.Shown("buyButton1"));
        foreach (var other in new[] { "buyButton2", "buyButton3", "buyButton4", "buyButton5", "buyButtonT1", "buyButtonT2" })
            Assert.True(host.Shown(other), other);
    }

    [Fact]
    public void The_final_blade_number_step_is_tested_against_the_last_price_not_against_4000()
    {
        var host = _world.OpenShop(100_000, () => Shop.upgrade1Costs[6] = 5000);
        for (int b = 1; b <= 6; b++) host.Press("buyButton1");
        // 4500 would cover the 4000 charged but not the 5000 in the table, so a refusal shows
        // which number is compared with the coins.
        Manager.totalCoin = 4500;

        host.Press("buyButton1");

        Assert.Equal(4500, Manager.totalCoin);
        Assert.Equal([6], ShownAssemblies(host));
        Assert.True(host.Shown("buyButton1"));
    }

    [Fact]
    public void Seven_blade_size_steps_add_0_21_per_axis_to_every_blade_and_grow_the_hit_volume_after_each()
    {
        var host = _world.OpenShop(100_000);
        // Blades may start at different scales, so each keeps its own starting value for the
        // comparisons below.
        var blades = Shop.blades.Select(b => (b.Node, Start: b.Node.LocalScale)).ToList();
        Assert.Equal(36, blades.Count);
        var hitVolume = Manager.cs!.rotatorCollliderObj!.LocalScale;

        host.Press("buyButton2");
        Assert.All(blades, b => Assert.Equal(b.Start + new Vector3(0.03f), b.Node.LocalScale, new Vector3EqualityComparer(1e-5f)));
        // The hit volume grows unevenly per axis; after seven steps that is 0.455, 0.14 and 0.28
        // in all.
        Assert.Equal(hitVolume + new Vector3(0.065f, 0.02f, 0.04f), Manager.cs.rotatorCollliderObj.LocalScale, new Vector3EqualityComparer(1e-5f));

        for (int step = 2; step <= 7; step++) host.Press("buyButton2");

        Assert.All(blades, b => Assert.Equal(b.Start + new Vector3(0.21f), b.Node.LocalScale, new Vector3EqualityComparer(1e-4f)));
        Assert.Equal(hitVolume + 7 * new Vector3(0.065f, 0.02f, 0.04f), Manager.cs.rotatorCollliderObj.LocalScale, new Vector3EqualityComparer(1e-4f));
        Assert.False(host.Shown("buyButton2"));
    }
}

/// <summary>
/// Compares each axis on its own within the tolerance, because scales built up by repeated float
/// additions rarely match exactly.
/// </summary>
public sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal must share a hash; with a tolerance, a constant is the
    /// simple way to guarantee it.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
