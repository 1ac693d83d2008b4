using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The truck that hauls stones to the seller.</summary>
public sealed class TruckSpecial : Component;
