using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>The breaking gallery's weapons; read from content/tuning/sandbox.json.</summary>
[ContentData("tuning/sandbox.json")]
public sealed record SandboxTuning
{
    /// <summary>Seconds a fired ball lives before it is removed.</summary>
    [Range(0, 3600)] public float BallLife { get; init; }
}
