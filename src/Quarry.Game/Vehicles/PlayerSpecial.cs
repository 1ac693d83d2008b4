using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The character on foot, and which vehicle it drives.</summary>
public sealed class PlayerSpecial : Component
{
    public enum Vehicle { OnFoot = 0, Crane = 1, Truck = 2 }

    public Vehicle vehicle;
}
