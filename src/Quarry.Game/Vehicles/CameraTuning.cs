using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The camera's offsets behind what it follows and how fast it eases between them; read from
/// content/tuning/camera.json.</summary>
[ContentData("tuning/camera.json")]
public sealed record CameraTuning
{
    /// <summary>Share of the way to the offset the camera moves each frame.</summary>
    [Range(0, 1)] public float OffsetEasing { get; init; }
    public required CameraOffset OnFoot { get; init; }
    public required CameraOffset Crane { get; init; }
    public required CameraOffset Truck { get; init; }
}

/// <summary>The camera's local height and distance (negative: behind) under the rig.</summary>
public sealed record CameraOffset
{
    [Range(-10000, 10000)] public float Y { get; init; }
    [Range(-10000, 10000)] public float Z { get; init; }
}
