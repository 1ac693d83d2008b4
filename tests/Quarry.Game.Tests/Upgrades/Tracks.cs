using Quarry.Game.Upgrades;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>The tracks by the key their screen objects carry ("costText2", "buyButtonT1"), with their prices and index.</summary>
public sealed record Track(string Key, int Cells, bool PaysAbovePrice, Func<UpgradeManager, List<int>> Prices, Func<UpgradeManager, int> Index)
{
    public static readonly Dictionary<string, Track> ByKey = new[]
    {
        new Track("1", 7, false, s => s.upgrade1Costs, s => s.upgrade1CostIndex),
        new Track("2", 7, false, s => s.upgrade2Costs, s => s.upgrade2CostIndex),
        new Track("3", 7, false, s => s.upgrade3Costs, s => s.upgrade3CostIndex),
        new Track("4", 3, false, s => s.upgrade4Costs, s => s.upgrade4CostIndex),
        new Track("5", 7, false, s => s.upgrade5Costs, s => s.upgrade5Index),
        new Track("T1", 7, true, s => s.upgrade1TruckCost, s => s.upgrade1TruckIndex),
        new Track("T2", 7, true, s => s.upgrade2TruckCost, s => s.upgrade2TruckIndex),
    }.ToDictionary(t => t.Key);

    public static readonly string[] Standard = ["2", "3", "5", "T1", "T2"];

    /// <summary>The truck tracks sit in the truck section, behind its tab.</summary>
    public string Section => Key.StartsWith('T') ? "truckSection" : "grinderSection";

    public string Button => "buyButton" + Key;
}
