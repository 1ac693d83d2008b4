using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.UI;

/// <summary>How the HUD's panels and stars move; read from content/tuning/interface.json.</summary>
[ContentData("tuning/interface.json")]
public sealed record InterfaceTuning
{
    /// <summary>The world map growing open and shrinking shut.</summary>
    [Range(0, 60)] public float MapOpenTime { get; init; }
    /// <summary>A star of the HUD lighting up as it is won.</summary>
    [Range(0, 60)] public float StarLightTime { get; init; }
    public required MapEntrySelect MapEntry { get; init; }
}

/// <summary>A map entry being picked punches and turns white; the others fade to the closed colour.</summary>
public sealed record MapEntrySelect
{
    [Range(-100, 100)] public Vector3 Punch { get; init; }
    [Range(0, 60)] public float PunchTime { get; init; }
    [Range(0, 100)] public int PunchVibrato { get; init; }
    [Range(0, 1)] public float PunchElasticity { get; init; }
    [Range(0, 60)] public float ColorTime { get; init; }
}
