using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>How the character and the vehicles steer, tip, board and show their state; read from
/// content/tuning/vehicles.json (docs/content-format.md). Speeds are the game manager's, saved with the game.</summary>
[ContentData("tuning/vehicles.json")]
public sealed record VehicleTuning
{
    /// <summary>Above this speed a mover turns to face where it goes.</summary>
    [Range(0, 1000)] public float TurnThreshold { get; init; }
    public required PlayerTuning Player { get; init; }
    public required CraneTuning Crane { get; init; }
    public required TruckTuning Truck { get; init; }
}

public sealed record PlayerTuning
{
    /// <summary>Share of the turn toward the walking direction made per second.</summary>
    [Range(0, 1000)] public float TurnRate { get; init; }
    [Range(0, 60)] public float LeaveButtonHideTime { get; init; }
}

/// <summary>What a vehicle's steering and tipping feel like.</summary>
public sealed record Handling
{
    [Range(0, 1000)] public float TurnRate { get; init; }
    [Range(0, 180)] public float MaxPitch { get; init; }
    [Range(0, 180)] public float MaxRoll { get; init; }
}

/// <summary>The show of getting in and out: the HUD's leave button, the vehicle's punch and its boarding marker.</summary>
public sealed record Boarding
{
    [Range(0, 100)] public float LeaveButtonScale { get; init; }
    [Range(0, 60)] public float ButtonTime { get; init; }
    [Range(-100, 100)] public Vector3 Punch { get; init; }
    [Range(0, 60)] public float PunchTime { get; init; }
    [Range(0, 100)] public int PunchVibrato { get; init; }
    [Range(0, 1)] public float PunchElasticity { get; init; }
    [Range(0, 60)] public float DoorShrinkTime { get; init; }
    [Range(0, 100)] public float DoorZoneScale { get; init; }
    [Range(0, 60)] public float DoorGrowTime { get; init; }
}

public sealed record CraneTuning
{
    public required Handling Handling { get; init; }
    public required Boarding Boarding { get; init; }
    /// <summary>How long the aiming part takes to turn to the nearest rock, and back to rest when none is in reach.</summary>
    [Range(0, 60)] public float AimTime { get; init; }
    [Range(0, 60)] public float RestTime { get; init; }
    public required BladeSpin Blades { get; init; }
}

/// <summary>Blade speeds are in the units of the game manager's craneBladeMaxRotation.</summary>
public sealed record BladeSpin
{
    [Range(0, 3600)] public float DegreesPerUnit { get; init; }
    [Range(0, 1000)] public float SpinUp { get; init; }
    [Range(0, 1000)] public float SpinDown { get; init; }
    [Range(0, 1000)] public float Idle { get; init; }
}

public sealed record TruckTuning
{
    public required Handling Handling { get; init; }
    public required Boarding Boarding { get; init; }
    public required FullWarning FullWarning { get; init; }
    public required SaleThrow Sale { get; init; }
}

/// <summary>The HUD's cargo icon pulsing while the truck is full.</summary>
public sealed record FullWarning
{
    public Color Color { get; init; }
    [Range(0, 60)] public float ColorTime { get; init; }
    [Range(0, 100)] public float PulseScale { get; init; }
    [Range(0, 60)] public float PulseTime { get; init; }
}

/// <summary>The sale cube's jump to the seller, and the cargo icon settling back after a sale.</summary>
public sealed record SaleThrow
{
    [Range(0, 10000)] public float JumpPower { get; init; }
    [Range(0, 60)] public float JumpTime { get; init; }
    [Range(0, 60)] public float IconResetTime { get; init; }
}
