/*
 * Checks the character on foot: walking, facing, the run animation, and what leaving does when
 * there is no vehicle to leave. Most tests hold arrow keys for a fixed time and then read
 * velocity, rotation and animator values from the same character. Tuning values and state are set
 * on the GameManager singleton, which exists only once the world has been started or loaded, so
 * the host always comes first.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Animation;
using Quarry.Platform.Input;

namespace Quarry.Game.Tests.Vehicles;

public sealed class PlayerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The last row holds two keys, and its normalised direction expects about 0.707 of the walking
    /// speed on each axis: a diagonal must not be faster than a straight walk.
    /// </summary>
    public static TheoryData<Key[], Vector3> Directions => new()
    {
        { [Key.Right], Vector3.UnitX },
        { [Key.Left], -Vector3.UnitX },
        { [Key.Up], Vector3.UnitZ },
        { [Key.Down], -Vector3.UnitZ },
        { [Key.Up, Key.Right], Vector3.Normalize(new Vector3(1, 0, 1)) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_character_walks_at_its_speed_and_turns_to_face_where_it_goes(Key[] keys, Vector3 direction)
    {
        var host = _world.Start();
        var player = host.Player();
        float walkSpeed = GameManager.Instance!.playerMoveSpeed;
        var start = player.Node.Position;

        host.Hold(keys);
        host.RunSeconds(0.5f);

        var velocity = player.Body().Velocity;
        Assert.Equal(direction.X * walkSpeed, velocity.X, 0.1f);
        Assert.Equal(direction.Z * walkSpeed, velocity.Z, 0.1f);
        Assert.True(Driving.AngleBetween(player.Node.Forward, direction) < 0.5f, $"faces {player.Node.Forward}");
        // Velocity is a snapshot at the end; the path from the start also shows that the character
        // went that way throughout. Height is dropped from it, so settling on the ground does not
        // count.
        var travelled = player.Node.Position - start;
        Assert.True(Driving.AngleBetween(new Vector3(travelled.X, 0, travelled.Z), direction) < 1f, $"went {travelled}");

        var animator = player.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("run"));
        // A step of 0.02 s at 10 units a second moves 0.2: speed 20, played at 1.
        Assert.Equal(walkSpeed * 0.02f * 100f, player.speed, 0.3f);
        // The animation's playback rate is the measured speed over 20, so a speed of 10 would play
        // at half rate.
        Assert.Equal(player.speed / 20f, animator.GetFloat("speedMult"), 0.0001f);
    }

    [Theory]
    [InlineData(GameManager.GameState.Pause, true)]
    [InlineData(GameManager.GameState.Win, true)]
    [InlineData(GameManager.GameState.Lose, true)]
    [InlineData(GameManager.GameState.StartMenu, true)]
    [InlineData(GameManager.GameState.Play, false)]
    public void The_character_freezes_unless_the_game_is_in_play_and_steering_is_allowed(GameManager.GameState state, bool canMove)
    {
        var host = _world.Start();
        var player = host.Player();
        var animator = player.GetComponent<Animator>()!;
        host.Hold(Key.Right);
        host.RunSeconds(0.5f);
        // Speed and facing are recorded while running right, before the freeze, as the values that
        // must still stand afterwards.
        float speedMult = animator.GetFloat("speedMult");
        var facing = player.Node.Rotation;

        GameManager.Instance!.gameState = state;
        GameManager.Instance.canMove = canMove;
        // Hold sets all four arrows, so this also lets go of Right. A character that still
        // listened would turn and gain speed along Z.
        host.Hold(Key.Up);
        host.RunSeconds(0.1f);

        // Nothing steers it: it slides on with what it had, facing as it did, its animation held.
        var velocity = player.Body().Velocity;
        Assert.True(velocity.X > 5f, $"velocity {velocity}");
        Assert.Equal(0f, velocity.Z, 0.01f);
        Assert.True(Driving.AngleBetween(facing, player.Node.Rotation) < 0.01f);
        Assert.True(animator.GetBool("run"));
        Assert.Equal(speedMult, animator.GetFloat("speedMult"));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.5001f, true)]
    public void Running_starts_only_above_half_a_unit_a_second_and_only_running_turns_the_character(float walkSpeed, bool runs)
    {
        var host = _world.Load();
        GameManager.Instance!.playerMoveSpeed = walkSpeed;
        var player = host.Player();
        // Floating with no gravity, the velocity is the stick's alone: exactly the walking speed.
        player.Body().UseGravity = false;
        player.Node.Position = new Vector3(0, 5, -8);
        host.RunFrame();

        host.Hold(Key.Right);
        host.RunSeconds(0.1f);

        Assert.Equal(new Vector3(walkSpeed, 0, 0), player.Body().Velocity);
        Assert.Equal(runs, player.GetComponent<Animator>()!.GetBool("run"));
        // Below the threshold the character keeps facing along positive Z as it did at the start,
        // although it is already moving along positive X.
        var expected = runs ? Vector3.UnitX : Vector3.UnitZ;
        Assert.True(Driving.AngleBetween(player.Node.Forward, expected) < 0.01f, $"faces {player.Node.Forward}");
    }

    [Fact]
    public void Falling_with_the_stick_released_turns_the_character_to_face_ahead_and_counts_as_running()
    {
        var host = _world.Start();
        var player = host.Player();
        player.Node.Position = new Vector3(0, 30, -8);
        // A quarter turn away from straight ahead, so that ending at the identity rotation takes
        // an actual turn.
        player.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.RunSeconds(0.5f);

        // The fall alone has to exceed the running threshold, as no key is held; with no stick
        // direction to face, the character ends up facing ahead.
        Assert.True(player.Body().Velocity.Y < -0.5f);
        Assert.True(Driving.AngleBetween(player.Node.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(player.GetComponent<Animator>()!.GetBool("run"));
    }

    [Fact]
    public void The_camera_follows_the_character_from_its_creation()
    {
        var host = _world.Load();

        Assert.Same(host.Player().Node, host.Rig().target);
    }

    [Fact]
    public void Leaving_on_foot_only_hides_the_leave_button_and_brings_the_camera_to_the_on_foot_offset()
    {
        var host = _world.Start();
        host.RunSeconds(0.5f);
        var player = host.Player();
        var rig = host.Rig();
        // The camera and the button start from values that differ from the expected ones, so the
        // checks pass only if leaving really resets them.
        rig.camZ = -90;
        rig.camY = 40;
        host.OutButton().LocalScale = new Vector3(0.7f);
        var position = player.Node.Position;

        player.ExitVehicle();
        host.RunSeconds(0.25f);

        Assert.Equal(Vector3.Zero, host.OutButton().LocalScale);
        // Compared exactly after a quarter of a second, so the camera must have arrived by then
        // and not merely be close.
        Assert.Equal((-67f, 30f), (rig.camZ, rig.camY));
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, player.vehicle);
        Assert.True(player.Object.ActiveSelf);
        Assert.Same(player.Node, rig.target);
        Assert.True(Vector3.Distance(position, player.Node.Position) < 0.01f);
        // Leaving on foot must not wake the crane, whose body stays kinematic while nobody is
        // aboard.
        Assert.True(GameManager.Instance!.cs!.GetComponent<Quarry.Platform.Physics.RigidBody>()!.IsKinematic);
    }
}
