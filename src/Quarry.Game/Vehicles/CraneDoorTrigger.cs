using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>The crane's boarding volume: the character walking into it gets into the crane, and the camera pulls
/// back and up to the crane's offset.</summary>
[ReadsData(typeof(CameraTuning))]
public sealed class CraneDoorTrigger : Component, IContentChecked
{
    public CraneSpecial? cs;
    public SceneObject? offerObj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        cs!.Ready();
        CameraFollow.Of(Scene).Offset(Host.Content.Data<CameraTuning>().Crane);
    }

    public (string Field, string Problem)? CheckContent() =>
        cs is null ? (nameof(cs), "the door trigger needs the crane it boards") : null;
}
