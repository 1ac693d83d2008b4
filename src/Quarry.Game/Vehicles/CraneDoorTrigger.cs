using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The crane's boarding volume: the character walking into it gets into the crane, and the camera pulls
/// back and up to the crane's offset.</summary>
public sealed class CraneDoorTrigger : Component, IContentChecked
{
    private const float CraneCamZ = -90f;
    private const float CraneCamY = 40f;

    public CraneSpecial? cs;
    public SceneObject? offerObj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        cs!.Ready();
        var rig = CameraFollow.Of(Scene);
        rig.camZ = CraneCamZ;
        rig.camY = CraneCamY;
    }

    public (string Field, string Problem)? CheckContent() =>
        cs is null ? (nameof(cs), "the door trigger needs the crane it boards") : null;
}
