using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The crane with its spinning blades.</summary>
public sealed class CraneSpecial : Component;
