/*
 * Runs the crane through its working cycle: the character walks in, a drag on the screen drives it
 * and spins up the blades, letting go stops it, and the leave button puts the character out again.
 * Boarding changes several things together, namely the body's kinematic flag, isReady, the camera
 * target and offsets, and the door objects, and leaving has to undo them. Driving needs both a
 * boarded crane and GameManager's craneCanMove, so tests board first and then press. The blade
 * speed is checked against a steady 15 units a second, at 120 frames a second.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Physics;

namespace Quarry.Game.Tests.Vehicles;

public sealed class CraneTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Boarding_hides_the_character_wakes_the_crane_and_pulls_the_camera_back_and_up()
    {
        var host = _world.Start();
        var crane = host.Crane();
        var rig = host.Rig();
        var camera = rig.Node.GetChild(0);

        host.WalkIntoCrane();

        Assert.False(host.Player().Object.ActiveSelf);
        Assert.False(crane.Body().IsKinematic);
        Assert.True(crane.isReady);
        Assert.Same(crane.followPos, rig.target);
        Assert.False(rig.isZoomed);
        // These are the offsets the camera is heading for, set at once; the camera itself eases
        // there over the frames that follow.
        Assert.Equal((-90f, 40f), (rig.camZ, rig.camY));
        Assert.False(crane.doorTrigger!.ActiveSelf);

        // The trigger goes off on boarding, while the zone is given a quarter of a second to
        // disappear and the leave button to reach its size.
        host.RunSeconds(0.25f);
        Assert.False(crane.doorZone!.ActiveSelf);
        Assert.Equal(new Vector3(0.7f), host.OutButton().LocalScale);

        host.RunFrames(98);
        // At least 128 frames have passed since boarding, which leaves about 2 % of the way from
        // 30 to 40; the bounds allow about 6 %.
        Assert.InRange(camera.LocalPosition.Y, 39.4f, 40f);
        Assert.InRange(camera.LocalPosition.Z, -90f, -88.6f);
    }

    [Fact]
    public void Holding_the_screen_drives_the_crane_and_spins_its_blades_up_to_just_under_the_cap()
    {
        var host = _world.Start();
        var crane = host.Crane();
        var game = GameManager.Instance!;
        host.WalkIntoCrane();
        host.RunSeconds(0.5f);
        var start = crane.Node.Position;

        host.PressAndDrag(new Vector2(0, -1));
        float turnLeft = Driving.AngleBetween(crane.Node.Forward, -Vector3.UnitZ);
        // Over 60 frames the factor 1 - 2/120 leaves about 36 % of the first angle.
        host.RunFrames(60);
        // Each frame turns it a share of 2 × 1/120 of the way left toward where it goes.
        Assert.Equal(turnLeft * MathF.Pow(1f - 2f / 120f, 60), Driving.AngleBetween(crane.Node.Forward, -Vector3.UnitZ), 0.5f);
        host.RunFrames(120);

        var velocity = crane.Body().Velocity;
        Assert.Equal(0f, velocity.X, 0.0001f);
        Assert.Equal(-game.craneMoveSpeed, velocity.Z, 0.0001f);
        // The press has lasted 1.5 seconds, so 1.3 seconds' worth of travel leaves some slack for
        // the start.
        Assert.True(start.Z - crane.Node.Position.Z > game.craneMoveSpeed * 1.3f, $"from {start} to {crane.Node.Position}");
        // The speed changes by 15/120 = 0.125 a frame and settles one such step below the cap, not
        // on it.
        Assert.Equal(game.craneBladeMaxRotation - 15f / 120f, crane.currentBladeSpeed, 0.0001f);
    }

    [Fact]
    public void Releasing_the_screen_stops_the_crane_dead_and_lets_the_blades_slow_back_to_idle()
    {
        var host = _world.Start();
        var crane = host.Crane();
        host.WalkIntoCrane();
        host.PressAndDrag(new Vector2(0, -1));
        host.RunSeconds(1.5f);
        float top = crane.currentBladeSpeed;

        host.Release();
        // One frame lets the release reach the crane before the resting place is noted. It also
        // slows the blades, which is why 61 frames are counted below and not 60.
        host.RunFrame();
        var stopped = crane.Node.Position;
        for (int frame = 0; frame < 60; frame++)
        {
            host.RunFrame();
            Assert.Equal(Vector3.Zero, crane.Body().Velocity);
        }
        Assert.True(Vector3.Distance(stopped, crane.Node.Position) < 0.01f, $"from {stopped} to {crane.Node.Position}");
        // 61 frames at 15 a second down.
        Assert.Equal(top - 15f * 61 / 120f, crane.currentBladeSpeed, 0.001f);

        host.RunSeconds(1.5f);
        // Another 1.5 seconds could take off 22.5 more, so an exact 2 shows that the idle speed is
        // a floor.
        Assert.Equal(2f, crane.currentBladeSpeed);
    }

    [Fact]
    public void The_blades_jump_from_rest_to_idle_in_the_first_frame_and_turn_at_ninety_degrees_per_unit_of_speed()
    {
        // Load is used here because it leaves the first frame unrun, so the blades can still be
        // seen at rest.
        var host = _world.Load();
        var crane = host.Crane();
        Assert.Equal(0f, crane.currentBladeSpeed);

        host.RunFrame();
        Assert.Equal(2f, crane.currentBladeSpeed);

        var before = crane.blades!.LocalRotation;
        host.RunFrames(12);
        // 2 × 90 degrees a second for a tenth of a second, about the blades' own X axis.
        var turn = Quaternion.Inverse(before) * crane.blades.LocalRotation;
        // Multiplying by the inverse of the earlier rotation leaves just the turn made since, in
        // the blades' own frame, so the crane's heading does not matter.
        Assert.True(Driving.AngleBetween(turn, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 18f * MathF.PI / 180f)) < 0.01f);
    }

    /// <summary>
    /// Each row takes away one of the two conditions for driving: the first does not board, the
    /// second boards but may not move.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Holding_the_screen_neither_drives_nor_spins_up_a_parked_crane_or_one_that_may_not_move(bool board, bool craneCanMove)
    {
        var host = _world.Start();
        var crane = host.Crane();
        GameManager.Instance!.craneCanMove = craneCanMove;
        if (board) host.WalkIntoCrane();
        host.RunSeconds(0.5f);
        var start = crane.Node.Position;

        host.PressAndDrag(new Vector2(0, -1));
        host.RunSeconds(1f);

        Assert.Equal(2f, crane.currentBladeSpeed);
        Assert.True(Vector3.Distance(start, crane.Node.Position) < 0.01f, $"from {start} to {crane.Node.Position}");
    }

    [Fact]
    public void The_leave_button_parks_the_crane_and_puts_the_character_out_at_the_exit()
    {
        var host = _world.Start();
        var crane = host.Crane();
        var player = host.Player();
        var rig = host.Rig();
        host.WalkIntoCrane();
        host.PressAndDrag(new Vector2(0, -1));
        host.RunSeconds(1f);
        host.Release();
        host.RunSeconds(0.5f);
        // Noted once the crane has stopped and before the tap, so it is the spot where the
        // character should appear.
        var exit = crane.exitPos!.Position;

        host.Tap(Driving.LeaveButton);

        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, player.vehicle);
        Assert.True(player.Object.ActiveSelf);
        // Just X and Z are compared, which leaves the character's height above the ground open.
        Assert.Equal(exit.X, player.Node.Position.X, 0.01f);
        Assert.Equal(exit.Z, player.Node.Position.Z, 0.01f);
        Assert.True(crane.Body().IsKinematic);
        Assert.False(crane.isReady);
        Assert.True(crane.doorTrigger!.ActiveSelf);
        Assert.True(crane.doorZone!.ActiveSelf);
        Assert.Same(player.Node, rig.target);
        // These are the on-foot offsets, replacing the -90 and 40 used while the crane is driven.
        Assert.Equal((-67f, 30f), (rig.camZ, rig.camY));

        host.RunSeconds(0.35f);
        Assert.Equal(Vector3.Zero, host.OutButton().LocalScale);
        Assert.Equal(new Vector3(2f), crane.doorZone.Node.LocalScale);
        // The door trigger is active again by now, so this also shows that a character put out at
        // the exit does not board again at once.
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, player.vehicle);
    }

    [Fact]
    public void The_wheels_play_at_the_crane_s_speed_whether_or_not_it_is_driven()
    {
        var host = _world.Start();
        var crane = host.Crane();
        host.RunSeconds(0.2f);
        // The crane is standing still here, so the animation speed has to be exactly zero and not
        // merely small.
        Assert.All(crane.palets, palet => Assert.Equal(0f, palet.GetFloat("speedMult")));

        host.WalkIntoCrane();
        host.PressAndDrag(new Vector2(0, -1));
        host.RunSeconds(1f);

        // 5 units a second: 0.1 a step, speed 10, played at a half.
        Assert.Equal(crane.speed / 20f, crane.palets[0].GetFloat("speedMult"));
        // The tolerance of 0.02 corresponds to a crane speed between 9.6 and 10.4, which allows
        // for small variations from step to step.
        Assert.All(crane.palets, palet => Assert.Equal(0.5f, palet.GetFloat("speedMult"), 0.02f));
    }
}
