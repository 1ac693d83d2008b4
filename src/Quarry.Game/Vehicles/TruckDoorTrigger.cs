using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The truck's door: the character walking into it boards the truck, and the camera keeps the on-foot offset.</summary>
public sealed class TruckDoorTrigger : Component, IContentChecked
{
    private const string PlayerTag = "Player";
    private const float TruckCamZ = -67f;
    private const float TruckCamY = 30f;

    public TruckSpecial? ts;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        ts!.Ready();
        var rig = CameraFollow.Of(Scene);
        rig.camZ = TruckCamZ;
        rig.camY = TruckCamY;
    }

    public (string Field, string Problem)? CheckContent() =>
        ts is null ? (nameof(ts), "the door needs the truck it boards") : null;
}
