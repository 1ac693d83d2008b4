using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Vehicles;

// Boarding and leaving: the character hands the joystick and the camera to the truck and gets them back.
public sealed partial class TruckSpecial
{
    private const float LeaveButtonScale = 0.55f;
    private const float ButtonTime = 0.2f;
    private static readonly Vector3 BoardPunch = new(0.5f, -0.5f, 0.5f);
    private const float PunchTime = 0.2f;
    private const int PunchVibrato = 10;
    private const float PunchElasticity = 1f;
    private const float DoorShrinkTime = 0.2f;
    private const float DoorZoneScale = 4f;
    private const float DoorGrowTime = 0.3f;

    private Action? _hideDoorZone;

    public void Ready()
    {
        var player = Game.ps!;
        player.vehicle = PlayerSpecial.Vehicle.Truck;
        Hud.outButton!.ScaleTo(LeaveButtonScale, ButtonTime).SetEase(Ease.BackOut);
        chibi!.SetActive(true);
        Node.PunchScale(BoardPunch, PunchTime, PunchVibrato, PunchElasticity);
        _rigidBody!.IsKinematic = false;
        isReady = true;
        _hideDoorZone ??= () => doorZone!.SetActive(false);
        doorZone!.Node.ScaleTo(0f, DoorShrinkTime).SetEase(Ease.BackIn).OnComplete(_hideDoorZone);
        doorTrigger!.SetActive(false);
        player.Object.SetActive(false);
        var rig = CameraFollow.Of(Scene);
        rig.target = Node;
        rig.isZoomed = false;
    }

    public void UnReady()
    {
        var player = Game.ps!;
        player.vehicle = PlayerSpecial.Vehicle.OnFoot;
        chibi!.SetActive(false);
        Node.PunchScale(BoardPunch, PunchTime, PunchVibrato, PunchElasticity);
        _rigidBody!.IsKinematic = true;
        isReady = false;
        doorTrigger!.SetActive(true);
        doorZone!.SetActive(true);
        doorZone.Node.ScaleTo(DoorZoneScale, DoorGrowTime).SetEase(Ease.BackIn);
        player.Node.Position = ExitSpot.Find(Node, exitPos!);
        player.Object.SetActive(true);
        CameraFollow.Of(Scene).target = player.Node;
    }

    /// <summary>A game saved while the truck was driven comes back driving it, without the boarding show; the camera's
    /// target comes back with the save.</summary>
    private void DriveAgain()
    {
        Hud.outButton!.LocalScale = new Vector3(LeaveButtonScale);
        chibi!.SetActive(true);
        _rigidBody!.IsKinematic = false;
        doorZone!.Node.LocalScale = Vector3.Zero;
        doorZone.SetActive(false);
        doorTrigger!.SetActive(false);
        Game.ps!.Object.SetActive(false);
    }
}
