using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The truck's door: the character walking into it boards the truck, and the camera takes the truck's offset (as
/// shipped, the on-foot one).</summary>
[ReadsData(typeof(CameraTuning))]
public sealed class TruckDoorTrigger : Component, IContentChecked
{
    private const string PlayerTag = "Player";

    public TruckSpecial? ts;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        ts!.Ready();
        CameraFollow.Of(Scene).Offset(Host.Content.Data<CameraTuning>().Truck);
    }

    public (string Field, string Problem)? CheckContent() =>
        ts is null ? (nameof(ts), "the door needs the truck it boards") : null;
}
