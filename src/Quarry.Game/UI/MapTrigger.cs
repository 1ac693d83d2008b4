using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.UI;

/// <summary>A zone in the level that opens the world map when the crane, the truck or the character enters it.</summary>
public sealed class MapTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag is "Crane" or "Truck" or "Player") UIManager.Instance!.OpenMapScreen();
    }
}
