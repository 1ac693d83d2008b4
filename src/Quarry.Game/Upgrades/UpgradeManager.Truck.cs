using Quarry.Game.UI;

namespace Quarry.Game.Upgrades;

// The truck's two tracks set absolute values from their tables, and want more coins than the price.
public sealed partial class UpgradeManager
{
    /// <summary>The truck drives at the speed of the step bought.</summary>
    public void UpgradeTruckSpeed() =>
        BuyStep(ref upgrade1TruckIndex, upgrade1TruckCost, upgradeBarsT1, costTextT1!, buyButtonT1!, Payment.MoreThanThePrice,
            static (shop, step) => shop.SetTruckSpeed(step));

    private void SetTruckSpeed(int step) => Game.truckMoveSpeed = upgrade1TruckSpeed[step];

    /// <summary>The truck carries the stones of the step bought, and the cargo gauge reaches that far at once.</summary>
    public void UpgradeTruckStackLimit() =>
        BuyStep(ref upgrade2TruckIndex, upgrade2TruckCost, upgradeBarsT2, costTextT2!, buyButtonT2!, Payment.MoreThanThePrice,
            static (shop, step) => shop.SetStackLimit(step));

    private void SetStackLimit(int step)
    {
        Game.truckStackLimit = upgrade2TruckStack[step];
        UIManager.Instance!.depoSlider!.MaxValue = Game.truckStackLimit;
    }
}
