/*
 * Switches the truck between parked and driven. Ready and UnReady mirror each other: the body's
 * kinematic flag, isReady, the driver figure, the door objects, the character's object and the
 * camera target change together, and TruckSpecial's Update steers only while isReady is set. Start
 * calls DriveAgain when a loaded game has isReady already true.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Vehicles;

// Boarding and leaving: the character hands the joystick and the camera to the truck and gets them back.
public sealed partial class TruckSpecial
{
    private Action? _hideDoorZone;

    public void Ready()
    {
        var show = _tuning.Boarding;
        var player = Game.ps!;
        player.vehicle = PlayerSpecial.Vehicle.Truck;
        Hud.outButton!.ScaleTo(show.LeaveButtonScale, show.ButtonTime).SetEase(Ease.BackOut);
        chibi!.SetActive(true);
        Node.PunchScale(show.Punch, show.PunchTime, show.PunchVibrato, show.PunchElasticity);
        _rigidBody!.IsKinematic = false;
        isReady = true;
        // Made once and reused on later boardings. It runs when the shrink ends, so the marker
        // stays active until then.
        _hideDoorZone ??= () => doorZone!.SetActive(false);
        doorZone!.Node.ScaleTo(0f, show.DoorShrinkTime).SetEase(Ease.BackIn).OnComplete(_hideDoorZone);
        doorTrigger!.SetActive(false);
        player.Object.SetActive(false);
        var rig = CameraFollow.Of(Scene);
        rig.target = Node;
        rig.isZoomed = false;
    }

    public void UnReady()
    {
        var show = _tuning.Boarding;
        var player = Game.ps!;
        player.vehicle = PlayerSpecial.Vehicle.OnFoot;
        chibi!.SetActive(false);
        Node.PunchScale(show.Punch, show.PunchTime, show.PunchVibrato, show.PunchElasticity);
        _rigidBody!.IsKinematic = true;
        isReady = false;
        doorTrigger!.SetActive(true);
        doorZone!.SetActive(true);
        doorZone.Node.ScaleTo(show.DoorZoneScale, show.DoorGrowTime).SetEase(Ease.BackIn);
        // The door trigger is active again by now, so the search can turn down spots touching it,
        // where the character would board straight away.
        player.Node.Position = ExitSpot.Find(Node, exitPos!);
        player.Object.SetActive(true);
        CameraFollow.Of(Scene).target = player.Node;
    }

    /// <summary>A game saved while the truck was driven comes back driving it, without the boarding show; the camera's
    /// target comes back with the save.</summary>
    private void DriveAgain()
    {
        Hud.outButton!.LocalScale = new Vector3(_tuning.Boarding.LeaveButtonScale);
        chibi!.SetActive(true);
        _rigidBody!.IsKinematic = false;
        // Zero is where the boarding shrink ends, so UnReady's grow tween starts from the same
        // size.
        doorZone!.Node.LocalScale = Vector3.Zero;
        doorZone.SetActive(false);
        doorTrigger!.SetActive(false);
        Game.ps!.Object.SetActive(false);
    }
}
