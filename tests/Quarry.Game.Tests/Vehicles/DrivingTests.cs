/*
 * Checks the truck through its own Ready and UnReady calls, its door trigger and the arrow keys,
 * without walking the character to it. Boarded gives the tests that need a manned truck their
 * starting point. The others begin with it parked, because the door, the ignored stick and the
 * tilt limits are checked from that state. The boarding and leaving tests mirror each other: what
 * one expects switched on, the other expects switched off.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Vehicles;

public sealed class DrivingTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each fact and each theory row, so a changed
    /// speed, flag or position does not reach the next case.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Boards by calling Ready directly, then runs 40 frames, a third of a second at 120 frames a
    /// second, before handing over the host. The boarding test waits just as long before it checks
    /// the finished state.
    /// </summary>
    private GameHost Boarded()
    {
        var host = _world.Start();
        host.Truck().Ready();
        host.RunFrames(40);
        return host;
    }

    [Fact]
    public void Boarding_hands_the_truck_to_the_player()
    {
        var host = _world.Start();
        var player = host.Player();
        var truck = host.Truck();

        truck.Ready();
        host.RunFrames(40);

        Assert.Equal(PlayerSpecial.Vehicle.Truck, player.vehicle);
        Assert.Equal(new Vector3(0.55f), UIManager.Instance!.outButton!.LocalScale);
        Assert.True(truck.chibi!.ActiveSelf);
        Assert.False(truck.Body().IsKinematic);
        Assert.True(truck.isReady);
        Assert.False(truck.doorZone!.ActiveSelf);
        Assert.Equal(Vector3.Zero, truck.doorZone.Node.LocalScale);
        Assert.False(truck.doorTrigger!.ActiveSelf);
        Assert.False(player.Object.ActiveSelf);
        Assert.Equal(Vector3.One, truck.Node.LocalScale, new Rocks.Vector3Near(1e-4f));
    }

    [Fact]
    public void Leaving_parks_the_truck_and_puts_the_character_at_its_exit()
    {
        var host = Boarded();
        var truck = host.Truck();
        var player = host.Player();
        // Moves the truck before leaving, so the character can only match the exit point if that
        // is taken from where the truck stands now.
        truck.Node.Position = new Vector3(-3, 0, 0);
        host.RunFrames(3);

        truck.UnReady();
        host.RunFrames(40);

        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, player.vehicle);
        Assert.False(truck.chibi!.ActiveSelf);
        Assert.True(truck.Body().IsKinematic);
        Assert.False(truck.isReady);
        Assert.True(truck.doorTrigger!.ActiveSelf);
        Assert.True(truck.doorZone!.ActiveSelf);
        Assert.Equal(new Vector3(4), truck.doorZone.Node.LocalScale);
        Assert.True(player.Object.ActiveSelf);
        Assert.Equal(truck.exitPos!.Position, player.Node.Position, new Rocks.Vector3Near(0.05f));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Crane", false)]
    public void Walking_into_the_door_boards_only_the_character(string tag, bool boards)
    {
        var host = _world.Start();
        var truck = host.Truck();
        var walker = host.Scene.CreateObject("Walker");
        walker.Tag = tag;
        // Kinematic, so gravity does not pull the walker out of the trigger during the four
        // frames; the tag is the only thing that differs between the two rows.
        walker.AddComponent<RigidBody>().IsKinematic = true;
        walker.AddComponent<CapsuleCollider>();
        walker.Node.Position = truck.doorTrigger!.Node.Position + new Vector3(0, 1, 0);

        host.RunFrames(4);

        Assert.Equal(boards, truck.isReady);
    }

    [Fact]
    public void Held_it_drives_at_the_truck_speed_and_turns_to_its_heading_and_letting_go_stops_it_at_once()
    {
        var host = Boarded();
        var truck = host.Truck();
        float speed = GameManager.Instance!.truckMoveSpeed;

        host.Input.SetKey(Key.Right, true);
        host.RunFrames(120);
        var body = truck.Body();
        Assert.Equal(speed, body.Velocity.X, 1);
        Assert.Equal(0f, body.Velocity.Z, 1);
        // A dot product above 0.95 means the nose is within about 18 degrees of the driving
        // direction.
        Assert.True(Vector3.Dot(truck.Node.Forward, Vector3.UnitX) > 0.95f, "the truck does not face where it drives");

        host.Input.SetKey(Key.Right, false);
        // A single frame is all the truck gets to stop, so any coasting after the key is released
        // fails the test.
        host.RunFrame();
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_parked_truck_or_a_closed_map_ignores_the_stick()
    {
        var host = _world.Start();
        var truck = host.Truck();
        var parked = truck.Node.Position;
        host.Input.SetKey(Key.Up, true);
        host.RunFrames(30);
        // Exact equality: a parked truck may not shift at all, whereas the closed map below is
        // judged on forward velocity to two decimals.
        Assert.Equal(parked, truck.Node.Position);

        host.Input.SetKey(Key.Up, false);
        host.RunFrame();
        truck.Ready();
        // Closed only after Ready, so the truck is manned and canMove is the one thing holding it
        // back.
        GameManager.Instance!.canMove = false;
        host.RunFrames(20);
        host.Input.SetKey(Key.Up, true);
        host.RunFrames(30);
        Assert.Equal(0f, truck.Body().Velocity.Z, 2);
    }

    [Theory]
    [InlineData(30f, 0f, 15f, 0f)]
    [InlineData(-30f, 0f, 345f, 0f)]
    [InlineData(5f, 20f, 5f, 6f)]
    [InlineData(0f, -10f, 0f, 354f)]
    public void The_truck_never_tips_beyond_its_limits(float pitch, float roll, float limitedPitch, float limitedRoll)
    {
        var host = _world.Start();
        var truck = host.Truck();
        truck.Node.LocalEulerAngles = new Vector3(pitch, 40, roll);

        host.RunFrame();

        var angles = truck.Node.LocalEulerAngles;
        Assert.Equal(limitedPitch, angles.X, 2);
        Assert.Equal(limitedRoll, angles.Z, 2);
        // The heading of 40 must come through untouched, so limiting the tilt may not rebuild the
        // rotation from pitch and roll alone.
        Assert.Equal(40f, angles.Y, 2);
    }
}
