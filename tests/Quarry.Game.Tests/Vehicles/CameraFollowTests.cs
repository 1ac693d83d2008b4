/*
 * Covers how the camera rig moves, from the bare arithmetic up to running frames. SlerpPositions
 * is first tested by itself with worked points; the follow test then replays that same function to
 * predict where the rig ends up. The remaining tests watch the rig's first child, the camera, ease
 * toward camY and camZ, and check the keys that switch isZoomed in developer mode.
 */
using System.Numerics;
using Quarry.Game.Vehicles;
using Quarry.Platform.Input;

namespace Quarry.Game.Tests.Vehicles;

public sealed class CameraFollowTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rows are from, to, share and expected point. In the second, the length goes from 10 to 20
    /// and is 15 halfway, at 45 degrees, so each axis is 15 × 0.7071 = 10.6066. In the third, an
    /// eighth of 90 degrees is π/16 and the length is 8 - 2/8 = 7.75. Shares of 7 and -1 act as 1
    /// and 0, so an overshoot stops at an end point.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Slerps => new()
    {
        // A quarter turn halved: the arc's middle, not the chord's.
        { new(10, 0, 0), new(0, 0, 10), 0.5f, new(7.0710678f, 0, 7.0710678f) },
        // The length moves in a straight line while the direction turns.
        { new(10, 0, 0), new(0, 0, 20), 0.5f, new(10.606602f, 0, 10.606602f) },
        { new(0, 0, 8), new(0, 6, 0), 0.125f, new Vector3(0, MathF.Sin(MathF.PI / 16), MathF.Cos(MathF.PI / 16)) * 7.75f },
        { new(3, 1, -8), new(-2, 4, 5), 0f, new(3, 1, -8) },
        { new(3, 1, -8), new(-2, 4, 5), 1f, new(-2, 4, 5) },
        { new(3, 1, -8), new(-2, 4, 5), 7f, new(-2, 4, 5) },
        { new(3, 1, -8), new(-2, 4, 5), -1f, new(3, 1, -8) },
        // From the origin there is no direction to turn: a straight line.
        { Vector3.Zero, new(0, 0, 10), 0.25f, new(0, 0, 2.5f) },
        { new(4, 0, 0), new(8, 0, 0), 0.5f, new(6, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Slerps))]
    public void Following_turns_the_position_about_the_world_origin_and_moves_its_length_linearly(Vector3 from, Vector3 to, float t, Vector3 expected)
    {
        var result = CameraFollow.SlerpPositions(from, to, t);

        Assert.True(Vector3.Distance(expected, result) < 1e-4f, $"expected {expected}, got {result}");
    }

    [Fact]
    public void Opposite_points_turn_halfway_round_at_right_angles_to_both()
    {
        // Opposite points do not fix a plane to turn in, so the test leaves the side open and
        // checks just the length of 4 and the right angle, seen as Z = 0.
        var result = CameraFollow.SlerpPositions(new Vector3(0, 0, 4), new Vector3(0, 0, -4), 0.5f);

        Assert.Equal(4f, result.Length(), 0.0001f);
        Assert.Equal(0f, result.Z, 0.0001f);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 12)]
    public void The_rig_follows_once_a_physics_step_or_once_a_frame_in_animation_mode(bool animationMode, int follows)
    {
        var host = _world.Start();
        var rig = host.Rig();
        var mark = host.Scene.CreateObject("Mark");
        mark.Node.Position = new Vector3(-12, 0, 9);
        rig.target = mark.Node;
        rig.animationMode = animationMode;
        // This frame is as long as one physics step. It runs before the start point is set, so any
        // movement it causes is overwritten and does not count among the follows.
        host.RunFrame(0.02f);
        var start = rig.Node.Position = new Vector3(14, 0, -3);

        // A tenth of a second in frames of 1/120 s: five physics steps, twelve frames.
        host.RunFrames(12);

        var expected = start;
        // Each follow covers an eighth of what is left, so the number of follows decides the end
        // point: five and twelve give clearly different places.
        for (int i = 0; i < follows; i++) expected = CameraFollow.SlerpPositions(expected, mark.Node.Position, 0.125f);
        Assert.True(Vector3.Distance(expected, rig.Node.Position) < 1e-3f, $"expected {expected}, got {rig.Node.Position}");
    }

    [Fact]
    public void The_camera_eases_three_percent_a_frame_toward_the_offset_and_keeps_its_sideways_place()
    {
        var host = _world.Start();
        var rig = host.Rig();
        var camera = rig.Node.GetChild(0);
        camera.LocalPosition = new Vector3(1.5f, 30, -67);
        rig.camY = 40;
        rig.camZ = -90;

        host.RunFrame();
        // Three percent of the way from 30 to 40 is 0.3, and three percent of the way from -67 to
        // -90 is -0.69.
        Assert.Equal(30.3f, camera.LocalPosition.Y, 0.0001f);
        Assert.Equal(-67.69f, camera.LocalPosition.Z, 0.0001f);

        host.RunFrames(97);
        // 98 frames leave 0.97^98, about 5 %, of the way.
        float left = MathF.Pow(0.97f, 98);
        // The distance left shrinks by the factor 0.97 each frame, so the starting gaps of 10 and
        // 23 are scaled by the same remainder.
        Assert.Equal(40f - 10f * left, camera.LocalPosition.Y, 0.001f);
        Assert.Equal(-90f + 23f * left, camera.LocalPosition.Z, 0.001f);
        // Compared without tolerance, because the easing must not write to X at all.
        Assert.Equal(1.5f, camera.LocalPosition.X);
    }

    /// <summary>
    /// The last two rows hold both keys and expect false from either starting state, so the result
    /// comes from V and not from what isZoomed was before.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { Key.C }, true)]
    [InlineData(true, new[] { Key.V }, false)]
    [InlineData(false, new[] { Key.C, Key.V }, false)]
    [InlineData(true, new[] { Key.C, Key.V }, false)]
    public void In_developer_mode_C_zooms_and_V_unzooms_with_V_winning_a_frame_of_both(bool zoomed, Key[] keys, bool expected)
    {
        var host = _world.Load(dev: true);
        host.RunFrame();
        var rig = host.Rig();
        rig.isZoomed = zoomed;

        foreach (var key in keys) host.Input.SetKey(key, true);
        host.RunFrame();

        Assert.Equal(expected, rig.isZoomed);
    }

    [Fact]
    public void Outside_developer_mode_the_zoom_keys_do_nothing()
    {
        var host = _world.Start();
        host.Input.SetKey(Key.C, true);
        host.RunFrame();

        Assert.False(host.Rig().isZoomed);
    }
}
