/*
 * Plays the truck's whole round from the player's side: walking in at the door, driving with the
 * keys, tapping the leave button, and saving and loading while aboard. Where the checks overlap
 * with calling Ready and UnReady directly, these go through input, so a broken door or button
 * shows up here. The camera's target is checked at each change of hands, as it must follow
 * whichever node the stick moves.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>The character and the truck with the real stick, door, leave button and camera rig.</summary>
public sealed class TruckBoardingTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Walking_into_the_door_boards_the_truck_and_the_camera_follows_it_from_the_on_foot_offset()
    {
        var host = _world.Start();
        var rig = host.Rig();
        // Distance and zoom are set off their on-foot values first, so boarding has to bring the
        // camera back itself.
        rig.camZ = -50;
        rig.isZoomed = true;

        host.WalkIntoTruck();

        var truck = host.Truck();
        Assert.Same(truck.Node, rig.target);
        Assert.False(rig.isZoomed);
        Assert.Equal((-67f, 30f), (rig.camZ, rig.camY));
        Assert.True(truck.chibi!.ActiveSelf);
        Assert.False(host.Player().Object.ActiveSelf);
    }

    [Fact]
    public void The_leave_button_parks_the_truck_and_hands_the_camera_back_to_the_character_at_the_exit()
    {
        var host = _world.Start();
        host.WalkIntoTruck();
        var truck = host.Truck();
        // Driving for a second moves the exit point away from where the character boarded, so
        // being put back at the old spot would fail.
        host.Hold(Key.Up);
        host.RunSeconds(1f);
        host.Hold();
        // The truck gets 36 frames with no key held before the tap, so it is left standing still.
        host.RunSeconds(0.3f);

        host.Tap(Driving.LeaveButton);
        host.RunSeconds(0.5f);

        var player = host.Player();
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, player.vehicle);
        Assert.True(player.Object.ActiveSelf);
        Assert.True(truck.Body().IsKinematic);
        Assert.Same(player.Node, host.Rig().target);
        Assert.Equal(Vector3.Zero, host.OutButton().LocalScale);
        // Only X and Z are compared, each within 0.3, leaving room for the character to settle in
        // the half second since the tap.
        Assert.Equal(truck.exitPos!.Position.X, player.Node.Position.X, 0.3f);
        Assert.Equal(truck.exitPos.Position.Z, player.Node.Position.Z, 0.3f);
        Assert.True(truck.doorTrigger!.ActiveSelf);
    }

    [Fact]
    public void A_game_saved_in_the_truck_comes_back_in_the_truck_ready_to_drive_on()
    {
        var host = _world.Start();
        host.WalkIntoTruck();
        host.RunSeconds(0.5f);

        host.SaveAndReload();

        // Truck and player are looked up only after the reload, since loading the scene again
        // builds new objects; references taken before it would point at the old ones.
        var truck = host.Truck();
        var player = host.Player();
        Assert.True(truck.isReady);
        Assert.Equal(PlayerSpecial.Vehicle.Truck, player.vehicle);
        Assert.Same(truck.Node, host.Rig().target);
        Assert.False(truck.Body().IsKinematic);
        Assert.True(truck.chibi!.ActiveSelf);
        Assert.False(truck.doorZone!.ActiveSelf);
        Assert.False(truck.doorTrigger!.ActiveSelf);
        Assert.False(player.Object.ActiveSelf);
        Assert.Equal(new Vector3(0.55f), host.OutButton().LocalScale);

        var start = truck.Node.Position;
        host.Hold(Key.Left);
        host.RunSeconds(1f);
        host.Hold();
        host.RunFrame();
        // Being marked ready is not enough: the truck must actually cover more than 3 units in the
        // second that Left is held.
        Assert.True(start.X - truck.Node.Position.X > 3f, $"from {start} to {truck.Node.Position}");

        host.Tap(Driving.LeaveButton);
        // The tap takes two frames, and the character and the truck's body must have switched by
        // its end; the door zone gets another half second to grow back to its full scale of 4.
        Assert.True(player.Object.ActiveSelf);
        Assert.True(truck.Body().IsKinematic);
        host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(4), truck.doorZone.Node.LocalScale);
    }
}
