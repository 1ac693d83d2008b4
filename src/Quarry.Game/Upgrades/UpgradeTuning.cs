using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Upgrades;

/// <summary>What each grinder step buys beyond its price list, and the final blade step's own price; read from
/// content/tuning/upgrades.json. The prices and values of the steps are the shop's lists in the game scene.</summary>
[ContentData("tuning/upgrades.json")]
public sealed record UpgradeTuning
{
    /// <summary>The last blade-number step costs this, whatever the price list's last entry (the one shown) says.</summary>
    [Range(0, int.MaxValue)] public int FinalBladeNumberCost { get; init; }
    /// <summary>How much wider the hit volume gets with each blade set.</summary>
    [Range(0, 100)] public float BladeNumberGrowth { get; init; }
    [Range(0, 100)] public float BladeSizeGrowth { get; init; }
    [Range(0, 100)] public Vector3 HitVolumeGrowthPerSize { get; init; }
    [Range(0, 1000)] public float BladeSpeedGrowth { get; init; }
    /// <summary>A spikes step is charged at the press and booked this much later.</summary>
    [Range(0, 60)] public float SpikeBookingDelay { get; init; }
}
