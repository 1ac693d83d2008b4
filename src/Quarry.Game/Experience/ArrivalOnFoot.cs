using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Scene;

namespace Quarry.Game.Experience;

/// <summary>
/// The arrival column marks where the character steps into a level. A game resumed with the character in the crane
/// or the truck starts in that vehicle, not at the column, so the column has nobody to mark and goes at once.
/// </summary>
public sealed class ArrivalOnFoot : Component
{
    protected override void Start()
    {
        if (GameManager.Instance is { } game && game.PlayerVehicle != PlayerSpecial.Vehicle.OnFoot) Destroy(Object);
    }
}
