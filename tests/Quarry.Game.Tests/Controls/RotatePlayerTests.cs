/*
 * Drags a pointer over the figure in the Controls scene and checks its turning, its easing home
 * and its sideways limit. Angles are read back through Signed, because limits on both sides of
 * zero are easier to compare that way.
 */
using System.Numerics;
using Quarry.Game.Controls;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Controls;

public sealed class RotatePlayerTests
{
    private static float Yaw(ControlsPlay play) => Signed(play.Node("figure").EulerAngles.Y);
    /// <summary>
    /// Maps 0 to 360 onto -180 to 180, so 330 reads as -30.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(300f, 30f)]
    [InlineData(-300f, -30f)]
    public void Dragging_sideways_turns_the_figure_by_yaw_only_up_to_30_degrees_and_pitch_is_held_within_20(float pixels, float limit)
    {
        // The pitch is set before the first frame, well past the limit, so the 20 checked below
        // shows it was clamped.
        using var play = new ControlsPlay(before: host =>
            host.Object("figure").Node.LocalEulerAngles = new Vector3(35f, 0f, 0f));
        var start = play.PixelOf("figure");
        play.Press(start).Move(start + new Vector2(pixels * 0.1f, 0));

        var turned = play.Node("figure").LocalEulerAngles;
        Assert.Equal(20f, Signed(turned.X), 2);
        Assert.True(Math.Sign(Signed(turned.Y)) == Math.Sign(limit), $"a drag of {pixels} px turned the figure to {turned}");

        // Ten pixels a frame for 30 frames, enough to reach the yaw limit.
        play.Drag(start, start + new Vector2(pixels, 0), 30);
        Assert.Equal(limit, Yaw(play), 2);
        Assert.Equal(20f, Signed(play.Node("figure").LocalEulerAngles.X), 2);
        Assert.Equal(0f, Signed(play.Node("figure").LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void A_pointer_held_still_eases_the_figure_home_and_a_release_leaves_it_where_it_was()
    {
        using var play = new ControlsPlay();
        var start = play.PixelOf("figure");
        var side = start + new Vector2(400, 0);
        play.Press(start).Drag(start, side, 20);
        float turned = Yaw(play);
        Assert.Equal(30f, turned, 2);

        // Each still frame turns 3 × 1/60 of the remaining way home.
        play.Move(side);
        // One still frame takes 30 to 30 × 0.95 = 28.5.
        Assert.Equal(turned * (1f - 3f / 60f), Yaw(play), 2);
        play.Drag(side, side, 60);
        float eased = Yaw(play);
        // After 61 still frames about 30 × 0.95^61 ≈ 1.3 degrees remain, inside the range of 0.5
        // to 3. Staying above 0.5 leaves a turn for the release check to preserve.
        Assert.InRange(eased, 0.5f, turned * 0.1f);

        play.Release(side).Wait(30);
        Assert.Equal(eased, Yaw(play), 3);
    }

    [Fact]
    public void The_figure_is_kept_within_8_and_a_half_of_the_middle_sideways()
    {
        using var play = new ControlsPlay();
        play.Node("figure").Position = new Vector3(12f, 0f, 2.6f);
        play.Wait(1);
        // Only X is clamped, from 12 to 8.5; Y and Z must come through unchanged.
        Assert.Equal(new Vector3(8.5f, 0f, 2.6f), play.Node("figure").Position);
    }
}
