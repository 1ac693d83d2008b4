using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.Upgrades;

/// <summary>
/// The upgrade shop: coins buy the steps of seven tracks, five for the crane (blade number, blade size, blade speed,
/// blade spikes, damage) and two for the truck (speed, stack limit). Each track is a row of the upgrade screen with
/// its bar cells, price label and buy button, whose press is one purchase. The step indices live here and in the
/// saved game; what a step buys lives in the game manager's values and the crane's blade assemblies.
/// </summary>
[ReadsData(typeof(UpgradeTuning))]
public sealed partial class UpgradeManager : Component, IContentChecked
{
    /// <summary>Every standard track has seven steps, 0 to 6; its index reads 7 once it is complete.</summary>
    private const int Steps = 7;
    private const int LastStep = Steps - 1;

    /// <summary>The tag of the upgrade zone's volume: the character and the vehicles open the screen in it.</summary>
    public const string ZoneTag = "UpgradeTrigger";

    public static UpgradeManager? Instance;

    public SceneObject? upgradeScreen;
    public SceneObject? grinderSection;
    public SceneObject? truckSection;
    public Sprite? upgradedBarFirst;
    public Sprite? upgradedBarMiddle;
    public Sprite? upgradedBarLast;
    public List<SceneObject> blades = new();
    public List<SceneObject> spikes2 = new();
    public List<SceneObject> spikes3 = new();
    public List<SceneObject> spikes4 = new();
    public List<SceneObject> spikesCube2 = new();
    public List<SceneObject> spikesCube3 = new();
    public List<SceneObject> spikesCube4 = new();
    public List<Image> upgradeBars1 = new();
    public List<SceneObject> upgrade1Blades = new();
    [Kept, Range(0, int.MaxValue)] public List<int> upgrade1Costs = new();
    [Kept, Range(0, LastStep)] public int upgrade1BladesIndex;
    [Kept, Range(0, LastStep)] public int upgrade1CostIndex;
    [Kept] public TextLabel? costText1;
    public SceneObject? buyButton1;
    public List<Image> upgradeBars2 = new();
    [Kept, Range(0, int.MaxValue)] public List<int> upgrade2Costs = new();
    [Kept, Range(0, Steps)] public int upgrade2CostIndex;
    [Kept] public TextLabel? costText2;
    public SceneObject? buyButton2;
    public List<Image> upgradeBars3 = new();
    [Range(0, int.MaxValue)] public List<int> upgrade3Costs = new();
    [Kept, Range(0, Steps)] public int upgrade3CostIndex;
    [Kept] public TextLabel? costText3;
    public SceneObject? buyButton3;
    public List<Image> upgradeBars4 = new();
    [Range(0, int.MaxValue)] public List<int> upgrade4Costs = new();
    [Kept, Range(0, SpikeSteps)] public int upgrade4CostIndex;
    [Kept] public TextLabel? costText4;
    public SceneObject? buyButton4;
    public List<Image> upgradeBars5 = new();
    [Range(0, ValueRules.Largest)] public List<int> upgrade5Damages = new();
    [Range(0, int.MaxValue)] public List<int> upgrade5Costs = new();
    [Kept, Range(0, Steps)] public int upgrade5Index;
    [Kept] public TextLabel? costText5;
    public SceneObject? buyButton5;
    public List<Image> upgradeBarsT1 = new();
    [Range(0, 1000)] public List<float> upgrade1TruckSpeed = new();
    [Range(0, int.MaxValue)] public List<int> upgrade1TruckCost = new();
    [Kept, Range(0, Steps)] public int upgrade1TruckIndex;
    [Kept] public TextLabel? costTextT1;
    public SceneObject? buyButtonT1;
    public List<Image> upgradeBarsT2 = new();
    [Range(0, int.MaxValue)] public List<int> upgrade2TruckStack = new();
    [Range(0, int.MaxValue)] public List<int> upgrade2TruckCost = new();
    [Kept, Range(0, Steps)] public int upgrade2TruckIndex;
    [Kept] public TextLabel? costTextT2;
    public SceneObject? buyButtonT2;

    private UpgradeTuning _tuning = null!;

    private static GameManager Game => GameManager.Instance!;

    /// <summary>Grinder steps accept exactly the price; truck steps want more coins than that.</summary>
    private enum Payment { AtLeastThePrice, MoreThanThePrice }

    // The shop claims its role itself: a second shop removes its own component and the first keeps serving.
    protected override void Awake()
    {
        _tuning = Host.Content.Data<UpgradeTuning>();
        Singleton.Claim(ref Instance, this);
    }

    protected override void Start() => CostCalculate();

    /// <summary>
    /// One press on a standard track: with the coins, pays the price of step <paramref name="i"/>, applies
    /// <paramref name="effect"/> before the charge and <paramref name="afterRefresh"/> once the coin counter shows the
    /// new balance, marks the step's bar cell and moves on; the seventh step hides the track's button and leaves its
    /// label on the last price.
    /// </summary>
    private void BuyStep(ref int i, List<int> prices, List<Image> bars, TextLabel label, SceneObject button,
        Payment payment, Action<UpgradeManager, int> effect, Action<UpgradeManager>? afterRefresh = null)
    {
        // A complete track has no price left to test against; its hidden button cannot get here, other callers can.
        if (i > LastStep) return;
        if (!Affords(prices[i], payment)) return;
        int price = prices[i];

        effect(this, i);
        Game.totalCoin -= price;
        bars[i].Sprite = i == 0 ? upgradedBarFirst : i == LastStep ? upgradedBarLast : upgradedBarMiddle;
        i += 1;
        if (i <= LastStep) label.Text = PriceText(prices[i]);
        ShowBalance();
        afterRefresh?.Invoke(this);
        if (i == Steps) button.SetActive(false);
    }

    private static bool Affords(int price, Payment payment) =>
        payment == Payment.AtLeastThePrice ? Game.totalCoin >= price : Game.totalCoin > price;

    /// <summary>
    /// Whether a press on <paramref name="buyButton"/> would buy its track's next step now, by that track's own rule:
    /// grinder steps take exactly the price, truck steps want more coins than it, a spikes step waits for the one
    /// before to be booked. False for a complete track and for anything that is no buy button.
    /// </summary>
    public bool CanBuy(SceneObject buyButton)
    {
        if (buyButton == buyButton1) return upgrade1CostIndex <= LastStep && Affords(upgrade1Costs[upgrade1CostIndex], Payment.AtLeastThePrice);
        if (buyButton == buyButton4) return !_spikeStepPending && upgrade4CostIndex < SpikeSteps && Affords(upgrade4Costs[upgrade4CostIndex], Payment.AtLeastThePrice);
        var (index, prices, payment) =
            buyButton == buyButton2 ? (upgrade2CostIndex, upgrade2Costs, Payment.AtLeastThePrice)
            : buyButton == buyButton3 ? (upgrade3CostIndex, upgrade3Costs, Payment.AtLeastThePrice)
            : buyButton == buyButton5 ? (upgrade5Index, upgrade5Costs, Payment.AtLeastThePrice)
            : buyButton == buyButtonT1 ? (upgrade1TruckIndex, upgrade1TruckCost, Payment.MoreThanThePrice)
            : buyButton == buyButtonT2 ? (upgrade2TruckIndex, upgrade2TruckCost, Payment.MoreThanThePrice)
            : (Steps, upgrade2Costs, Payment.AtLeastThePrice);
        return index <= LastStep && Affords(prices[index], payment);
    }

    // After every purchase, its bar cell marked: the coin counter shows what is left, the saved game keeps the
    // purchase from now on, and whatever answers a purchase hears of it.
    private void ShowBalance()
    {
        UIManager.Instance!.CoinRefresh();
        Host.Service<SaveGame>().RequestSave();
        GameEvents.Raise(Host, GameMoment.Purchased);
    }

    // The prices come from the tables, so each one's text is made once.
    private static readonly Dictionary<int, string> PriceTexts = new();

    private static string PriceText(int price)
    {
        if (!PriceTexts.TryGetValue(price, out var text))
            PriceTexts[price] = text = price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
        return text;
    }

    public (string Field, string Problem)? CheckContent()
    {
        foreach (var (field, value) in new (string, object?)[]
        {
            (nameof(upgradeScreen), upgradeScreen), (nameof(grinderSection), grinderSection), (nameof(truckSection), truckSection),
            (nameof(upgradedBarFirst), upgradedBarFirst), (nameof(upgradedBarMiddle), upgradedBarMiddle), (nameof(upgradedBarLast), upgradedBarLast),
            (nameof(costText1), costText1), (nameof(costText2), costText2), (nameof(costText3), costText3),
            (nameof(costText4), costText4), (nameof(costText5), costText5), (nameof(costTextT1), costTextT1), (nameof(costTextT2), costTextT2),
            (nameof(buyButton1), buyButton1), (nameof(buyButton2), buyButton2), (nameof(buyButton3), buyButton3),
            (nameof(buyButton4), buyButton4), (nameof(buyButton5), buyButton5), (nameof(buyButtonT1), buyButtonT1), (nameof(buyButtonT2), buyButtonT2),
        })
            if (value is null) return (field, "the shop needs this part of the upgrade screen");

        foreach (var (field, count, wanted) in new (string, int, int)[]
        {
            (nameof(upgrade1Blades), upgrade1Blades.Count, Steps + 1),
            (nameof(upgradeBars1), upgradeBars1.Count, Steps), (nameof(upgrade1Costs), upgrade1Costs.Count, Steps),
            (nameof(upgradeBars2), upgradeBars2.Count, Steps), (nameof(upgrade2Costs), upgrade2Costs.Count, Steps),
            (nameof(upgradeBars3), upgradeBars3.Count, Steps), (nameof(upgrade3Costs), upgrade3Costs.Count, Steps),
            (nameof(upgradeBars4), upgradeBars4.Count, SpikeSteps), (nameof(upgrade4Costs), upgrade4Costs.Count, SpikeSteps + 1),
            (nameof(upgradeBars5), upgradeBars5.Count, Steps), (nameof(upgrade5Damages), upgrade5Damages.Count, Steps),
            (nameof(upgrade5Costs), upgrade5Costs.Count, Steps),
            (nameof(upgradeBarsT1), upgradeBarsT1.Count, Steps), (nameof(upgrade1TruckSpeed), upgrade1TruckSpeed.Count, Steps),
            (nameof(upgrade1TruckCost), upgrade1TruckCost.Count, Steps),
            (nameof(upgradeBarsT2), upgradeBarsT2.Count, Steps), (nameof(upgrade2TruckStack), upgrade2TruckStack.Count, Steps),
            (nameof(upgrade2TruckCost), upgrade2TruckCost.Count, Steps),
        })
            if (count != wanted) return (field, $"needs {wanted} entries, has {count}");
        return null;
    }
}
