using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>The feel of the touch-control templates; read from content/tuning/controls.json.</summary>
[ContentData("tuning/controls.json")]
public sealed record ControlsTuning
{
    public required RotatePlayerTuning RotatePlayer { get; init; }
}

/// <summary>The turn-by-drag control: how far the player may stand off the middle, how far it may turn, and how fast
/// it eases back to facing ahead while the finger is held still.</summary>
public sealed record RotatePlayerTuning
{
    [Range(0, 10000)] public float MaxX { get; init; }
    [Range(0, 180)] public float MaxPitch { get; init; }
    [Range(0, 180)] public float MaxYaw { get; init; }
    [Range(0, 1000)] public float EaseHomeRate { get; init; }
}
