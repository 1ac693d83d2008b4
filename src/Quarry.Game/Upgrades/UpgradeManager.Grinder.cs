using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Upgrades;

// The crane's five tracks. Their buttons are bound in the scene; no code calls them.
public sealed partial class UpgradeManager
{
    /// <summary>The spikes track has three steps, one per spike set.</summary>
    private const int SpikeSteps = 3;

    // A spikes step is charged at the press and booked a moment later; a press in between would pay for the same step
    // again and book it twice, so it is refused until the booking is done.
    private bool _spikeStepPending;

    /// <summary>Shows the next blade assembly and widens the hit volume to match. The seventh purchase shows the
    /// eighth assembly for the fixed price of upgrades.json and leaves both indices at 6.</summary>
    public void UpgradeBladeNumber()
    {
        int b = upgrade1BladesIndex, c = upgrade1CostIndex;
        if (!Affords(upgrade1Costs[c], Payment.AtLeastThePrice)) return;
        var crane = Game.cs!;

        if (b == LastStep)
        {
            upgrade1Blades[Steps].SetActive(true);
            upgrade1Blades[LastStep].SetActive(false);
            crane.blades = upgrade1Blades[Steps].Node;
            // The last assembly has its own price, whatever the list's last entry (still the one tested and shown) says.
            Game.totalCoin -= _tuning.FinalBladeNumberCost;
            upgradeBars1[LastStep].Sprite = upgradedBarLast;
            buyButton1!.SetActive(false);
            WidenHitVolume(crane.rotatorCollliderObj!);
            ShowBalance();
        }
        else if (b is >= 0 and < LastStep)
        {
            b += 1;
            upgrade1BladesIndex = b;
            upgrade1Blades[b].SetActive(true);
            crane.blades = upgrade1Blades[b].Node;
            upgrade1Blades[b - 1].SetActive(false);
            Game.totalCoin -= upgrade1Costs[c];
            costText1!.Text = PriceText(upgrade1Costs[b]);
            if (b == 1) upgradeBars1[0].Sprite = upgradedBarFirst;
            else upgradeBars1[b - 1].Sprite = upgradedBarMiddle;
            upgrade1CostIndex = c + 1;
            WidenHitVolume(crane.rotatorCollliderObj!);
            ShowBalance();
        }
    }

    private void WidenHitVolume(SceneNode hitVolume) =>
        hitVolume.LocalScale += new Vector3(_tuning.BladeNumberGrowth, 0f, 0f);

    /// <summary>Every blade grows on each axis (by 0.03 as shipped), and the hit volume with them.</summary>
    public void UpgradeBladeSize() =>
        BuyStep(ref upgrade2CostIndex, upgrade2Costs, upgradeBars2, costText2!, buyButton2!, Payment.AtLeastThePrice,
            static (shop, step) => shop.GrowBlades(step), static shop => shop.GrowHitVolume());

    private void GrowBlades(int step)
    {
        foreach (var blade in blades) blade.Node.ScaleTo(blade.Node.LocalScale + new Vector3(_tuning.BladeSizeGrowth), 0f);
    }

    private void GrowHitVolume() => Game.cs!.rotatorCollliderObj!.LocalScale += _tuning.HitVolumeGrowthPerSize;

    /// <summary>The blades may spin faster (by 2 as shipped).</summary>
    public void UpgradeBladeSpeed() =>
        BuyStep(ref upgrade3CostIndex, upgrade3Costs, upgradeBars3, costText3!, buyButton3!, Payment.AtLeastThePrice,
            static (shop, step) => shop.RaiseBladeSpeed(step));

    private void RaiseBladeSpeed(int step) => Game.craneBladeMaxRotation += _tuning.BladeSpeedGrowth;

    /// <summary>One blade hit takes the damage of the step bought.</summary>
    public void UpgradeDamage() =>
        BuyStep(ref upgrade5Index, upgrade5Costs, upgradeBars5, costText5!, buyButton5!, Payment.AtLeastThePrice,
            static (shop, step) => shop.SetDamage(step));

    private void SetDamage(int step) => Game.craneDamage = upgrade5Damages[step];

    /// <summary>
    /// Shows the next of three spike sets and charges for it at once; the bar cell, the label and the coin counter
    /// follow a moment later (0.05 s as shipped), and only then may the next step be bought.
    /// </summary>
    public void UpgradeBladeSpikes()
    {
        if (_spikeStepPending) return;

        if (upgrade4CostIndex == 0 && Affords(upgrade4Costs[0], Payment.AtLeastThePrice))
            StartSpikeStep(spikes2, spikesCube2, upgradedBarFirst!);
        if (upgrade4CostIndex == 1 && Affords(upgrade4Costs[1], Payment.AtLeastThePrice))
            StartSpikeStep(spikes3, spikesCube3, upgradedBarMiddle!);
        if (upgrade4CostIndex == 2 && Affords(upgrade4Costs[2], Payment.AtLeastThePrice))
        {
            StartSpikeStep(spikes4, spikesCube4, upgradedBarLast!);
            // Ends in the same tween update as the booking, which was started first and so runs first.
            Delay(HideSpikesButtonWhenComplete);
        }
    }

    private void StartSpikeStep(List<SceneObject> spikes, List<SceneObject> cubes, Sprite bar)
    {
        foreach (var spike in spikes) spike.SetActive(true);
        foreach (var cube in cubes) cube.SetActive(true);
        Game.totalCoin -= upgrade4Costs[upgrade4CostIndex];
        _spikeStepPending = true;
        Delay(() => BookSpikeStep(bar));
    }

    private void BookSpikeStep(Sprite bar)
    {
        upgradeBars4[upgrade4CostIndex].Sprite = bar;
        upgrade4CostIndex += 1;
        costText4!.Text = PriceText(upgrade4Costs[upgrade4CostIndex]);
        ShowBalance();
        _spikeStepPending = false;
    }

    private void HideSpikesButtonWhenComplete()
    {
        if (upgrade4CostIndex == SpikeSteps) buyButton4!.SetActive(false);
    }

    private void Delay(Action action) =>
        TimeManager.Instance!.Node.MoveX(0f, _tuning.SpikeBookingDelay).OnComplete(action);
}
