/*
 * Drives the two swerve-controlled pucks, slider and roamer, through ControlsPlay and reads their
 * velocity or position after pointer motion. The slider answers to sideways motion only, the
 * roamer to both axes. Covered are the easing per frame, the dead stop on release and the slider's
 * sideways clamp.
 */
using System.Numerics;
using Quarry.Game.Controls;

namespace Quarry.Game.Tests.Controls;

public sealed class SwerveTests
{
    // The screen is 1080 x 1920; the swerves read pointer motion as a fraction of it.
    private const float ScreenWidth = 1080f, ScreenHeight = 1920f;

    /// <summary>
    /// The factor is 5 × frame time, capped at 1: at 60 frames a second it is 5/60, at 5 it is
    /// exactly 1, and at 2 it would be 2.5 but stays 1.
    /// </summary>
    [Theory]
    [InlineData("slider", 60f, 5f / 60f)]
    [InlineData("roamer", 60f, 5f / 60f)]
    [InlineData("slider", 5f, 1f)]
    [InlineData("roamer", 2f, 1f)]
    public void Each_held_frame_eases_the_speed_by_five_times_the_frame_time_and_a_slow_frame_lands_on_the_drag_speed(
        string puck, float framesPerSecond, float factor)
    {
        using var play = new ControlsPlay();
        float dt = 1f / framesPerSecond;
        var start = play.PixelOf(puck);
        // Both axes are the same fraction of the screen: 27/1080 = 48/1920 = 0.025, so the full
        // drag speed is 12.5 and one 60 Hz frame reaches about 1.04.
        var motion = new Vector2(27f, 48f);
        play.Press(start, dt).Move(start + motion, dt);

        // The drag's speed: the motion as a fraction of the screen times 500.
        var v = play.Body(puck).Velocity;
        Assert.Equal(motion.X / ScreenWidth * 500f * factor, v.X, 3);
        Assert.Equal(puck == "roamer" ? motion.Y / ScreenHeight * 500f * factor : 0f, v.Z, 3);
    }

    [Theory]
    [InlineData("slider")]
    [InlineData("roamer")]
    public void A_body_released_mid_slide_stops_dead_even_while_falling(string puck)
    {
        using var play = new ControlsPlay();
        var start = play.PixelOf(puck);
        play.Press(start);
        // Lifted after the press, so the puck is falling as well as sliding when the finger lets
        // go.
        play.Node(puck).Position += new Vector3(0, 3f, 0);
        play.Drag(start, start + new Vector2(120, 120), 12);

        var sliding = play.Body(puck).Velocity;
        Assert.True(sliding.X > 0.5f && sliding.Y < -1f, $"the puck moved at {sliding} before the release");
        play.Release(start + new Vector2(120, 120));
        Assert.Equal(Vector3.Zero, play.Body(puck).Velocity);
    }

    [Fact]
    public void The_sideways_puck_is_held_within_its_clamp_however_far_the_drag_goes()
    {
        using var play = new ControlsPlay();
        // The other puck waits out of the way.
        play.Node("roamer").Position = new Vector3(1.5f, 0.15f, -1.5f);
        var start = play.PixelOf("slider");
        play.Press(start).Drag(start, start + new Vector2(3000, 0), 60);
        var clamp = play.Control<CODE_Swerve_L_R>("slideControl").clampValue;
        Assert.Equal(clamp, play.Node("slider").Position.X, 3);
        Assert.Equal(0f, play.Node("slider").Position.Z, 1);
    }
}
