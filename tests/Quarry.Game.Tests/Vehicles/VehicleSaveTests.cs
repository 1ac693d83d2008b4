/*
 * Plays the game up to a state, saves and reloads it, then compares the crane, the camera rig and
 * the character with what held before. Both tests fetch these objects again from the host after
 * SaveAndReload, since the checks are about what the reload leaves there. One test sets fields by
 * hand while on foot; the other walks into the crane, and after the reload goes on to drive it and
 * leave it.
 */
using System.Numerics;
using Quarry.Game.Vehicles;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>What the saved game keeps of the character, the crane and the camera rig across a reload.</summary>
public sealed class VehicleSaveTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_save_taken_on_foot_keeps_the_camera_offset_and_the_crane_s_blades_and_switch()
    {
        var host = _world.Start();
        var crane = host.Crane();
        var rig = host.Rig();
        rig.camZ = -50;
        rig.camY = 25;
        rig.animationMode = true;
        crane.blades = crane.rotator!.Find("Blades 3");
        crane.Enabled = false;

        host.SaveAndReload();

        crane = host.Crane();
        rig = host.Rig();
        Assert.Equal((-50f, 25f), (rig.camZ, rig.camY));
        // Set to true before the save yet false after it: this flag is not carried over, unlike
        // the two offsets.
        Assert.False(rig.animationMode);
        Assert.Same(host.Player().Node, rig.target);
        Assert.Equal("craneBlades3", crane.blades!.Object.Id);
        Assert.False(crane.Enabled);
        Assert.False(crane.isReady);
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, host.Player().vehicle);
    }

    [Fact]
    public void A_game_saved_in_the_crane_comes_back_in_the_crane_ready_to_drive_on()
    {
        var host = _world.Start();
        host.WalkIntoCrane();
        host.RunSeconds(0.5f);

        host.SaveAndReload();

        var crane = host.Crane();
        var player = host.Player();
        var rig = host.Rig();
        Assert.True(crane.isReady);
        Assert.Equal(PlayerSpecial.Vehicle.Crane, player.vehicle);
        Assert.Same(crane.followPos, rig.target);
        Assert.Equal((-90f, 40f), (rig.camZ, rig.camY));
        // The body, the door and the character are back in the driven state too, so only the crane steers.
        Assert.False(crane.Body().IsKinematic);
        Assert.False(crane.doorZone!.ActiveSelf);
        Assert.False(crane.doorTrigger!.ActiveSelf);
        Assert.False(player.Object.ActiveSelf);
        Assert.Equal(new Vector3(0.7f), host.OutButton().LocalScale);

        var start = crane.Node.Position;
        host.PressAndDrag(new Vector2(0, -1));
        host.RunSeconds(1f);
        // Dragging towards negative Y drives the crane towards negative Z, so start minus end is
        // positive once it has moved.
        Assert.True(start.Z - crane.Node.Position.Z > 3f, $"from {start} to {crane.Node.Position}");

        host.Release();
        host.RunFrame();
        host.Tap(Driving.LeaveButton);
        Assert.True(player.Object.ActiveSelf);
        Assert.True(crane.Body().IsKinematic);
    }
}
