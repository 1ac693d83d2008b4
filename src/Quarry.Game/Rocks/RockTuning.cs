using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Rocks;

/// <summary>How a rock answers a hit, how it throws out its stone, and how a taken stone pops into the truck's bed;
/// read from content/tuning/rocks.json.</summary>
[ContentData("tuning/rocks.json")]
public sealed record RockTuning
{
    public required RockHit Hit { get; init; }
    public required RockBreak Break { get; init; }
    /// <summary>How long a truck's stack slot takes to pop in for a stone taken.</summary>
    [Range(0, 60)] public float SlotPopTime { get; init; }
}

/// <summary>A plain rock shakes with both strengths at once, flashing white; the others with the light one only.</summary>
public sealed record RockHit
{
    [Range(0, 60)] public float ShakeTime { get; init; }
    [Range(0, 100)] public float StrongShake { get; init; }
    [Range(0, 100)] public float LightShake { get; init; }
    [Range(0, 100)] public int ShakeVibrato { get; init; }
    [Range(0, 180)] public float ShakeRandomness { get; init; }
    /// <summary>The move back to the rock's place after each shake, and the fade from the white flash.</summary>
    [Range(0, 60)] public float SettleTime { get; init; }
    [Range(0, 60)] public float FlashFadeTime { get; init; }
    /// <summary>How long the dust of a hit stays before it goes back to the pool.</summary>
    [Range(0, 60)] public float DustLife { get; init; }
}

/// <summary>
/// The stone thrown out by a breaking rock: it pops to its scale, is lifted, spun and pushed sideways by random
/// amounts, and pulled toward the crane by a share of the distance; the rock itself shrinks away.
/// </summary>
public sealed record RockBreak
{
    [Range(0, 100)] public float StonePopScale { get; init; }
    [Range(0, 60)] public float StonePopTime { get; init; }
    [Range(-100000, 100000)] public float StoneLift { get; init; }
    [Range(-10000, 10000)] public float StoneTowardCrane { get; init; }
    /// <summary>The spin about the world's x axis is drawn from -spread to spread (whole numbers).</summary>
    [Range(0, 100000)] public int StoneSpinSpread { get; init; }
    [Range(-100000, 100000)] public float StoneSpinY { get; init; }
    [Range(-100000, 100000)] public float StoneSpinZ { get; init; }
    /// <summary>The sideways push is drawn from -spread to spread (whole numbers).</summary>
    [Range(0, 100000)] public int StoneSideSpread { get; init; }
    [Range(0, 60)] public float ShrinkTime { get; init; }
}
