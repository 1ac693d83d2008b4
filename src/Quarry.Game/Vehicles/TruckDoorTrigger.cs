using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The truck's door: the character walking into it boards the truck.</summary>
public sealed class TruckDoorTrigger : Component
{
    private const string PlayerTag = "Player";

    public TruckSpecial? ts;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag)) ts!.Ready();
    }
}
