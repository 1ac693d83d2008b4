using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Upgrades;

// The screen: opened and closed by the upgrade zone, closed by its exit button, switched between its two sections by
// its tabs. Opening and closing both leave the grinder section in front.
public sealed partial class UpgradeManager
{
    /// <summary>The character and the vehicles pass their trigger entries here: the upgrade zone opens the screen.</summary>
    public static void ZoneEntered(Collider other)
    {
        if (other.CompareTag(ZoneTag) && Instance.Exists()) Instance!.OpenUpgradeScreen();
    }

    /// <summary>Leaving the upgrade zone closes the screen, also when it was closed by hand meanwhile.</summary>
    public static void ZoneLeft(Collider other)
    {
        if (other.CompareTag(ZoneTag) && Instance.Exists()) Instance!.CloseUpgradeScreen();
    }

    public void OpenUpgradeScreen()
    {
        grinderSection!.SetActive(true);
        truckSection!.SetActive(false);
        upgradeScreen!.SetActive(true);
    }

    public void CloseUpgradeScreen()
    {
        grinderSection!.SetActive(true);
        truckSection!.SetActive(false);
        upgradeScreen!.SetActive(false);
    }

    public void ExitButton() => CloseUpgradeScreen();

    public void ToTheTruckSection()
    {
        truckSection!.SetActive(true);
        grinderSection!.SetActive(false);
    }

    public void ToTheCraneSection()
    {
        truckSection!.SetActive(false);
        grinderSection!.SetActive(true);
    }

    /// <summary>
    /// Writes the seven price labels from the step indices, those of a fresh scene or those the saved game brought
    /// back. The blade-number label reads at the assembly index. A track completed before the save shows its last
    /// price, as it did when its last step was bought.
    /// </summary>
    private void CostCalculate()
    {
        costText1!.Text = PriceText(AtStep(upgrade1Costs, upgrade1BladesIndex));
        costText2!.Text = PriceText(AtStep(upgrade2Costs, upgrade2CostIndex));
        costText3!.Text = PriceText(AtStep(upgrade3Costs, upgrade3CostIndex));
        costText4!.Text = PriceText(AtStep(upgrade4Costs, upgrade4CostIndex));
        costText5!.Text = PriceText(AtStep(upgrade5Costs, upgrade5Index));
        costTextT1!.Text = PriceText(AtStep(upgrade1TruckCost, upgrade1TruckIndex));
        costTextT2!.Text = PriceText(AtStep(upgrade2TruckCost, upgrade2TruckIndex));
    }

    private static int AtStep(List<int> prices, int index) => prices[Math.Min(index, prices.Count - 1)];
}
