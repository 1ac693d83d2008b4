using System.Numerics;
using Quarry.Game.Controls;
using Quarry.Platform.Physics;

namespace Quarry.Game.Tests.Controls;

public sealed class SwipeTests
{
    // A force acts for one physics step of 0.02 s on the ball of mass 1: a force of F changes its speed by F × 0.02.
    private const float Step = 0.02f;

    private static ControlsPlay Play() => new(before: host =>
    {
        host.Get<CODE_Swipe>("swipeControl").throwForceInXAndY = 1f;
        // Up in the air and without gravity nothing but the swipe's force changes the ball's speed.
        host.Object("ball").Node.Position = new Vector3(0f, 2f, -2.4f);
        host.Get<RigidBody>("ball").UseGravity = false;
    });

    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(-120f, 80f)]
    public void A_swipe_pushes_the_ball_with_one_unit_of_force_per_pixel_the_way_it_went(float right, float up)
    {
        using var play = Play();
        var start = play.PixelOf("ball");
        var end = start + new Vector2(right, up);
        play.Press(start).Drag(start, end, 6).Release(end).Wait(1);

        var v = play.Body("ball").Velocity;
        Assert.Equal(right * Step, v.X, 3);
        Assert.Equal(up * Step, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void A_release_the_swipe_never_saw_pressed_measures_from_the_zero_start()
    {
        using var play = Play();
        var swipe = play.Control<CODE_Swipe>("swipeControl");
        // The press lands while the swipe sits out; it is back for the release.
        swipe.Enabled = false;
        play.Press(new Vector2(40f, 0f));
        swipe.Enabled = true;
        play.Move(new Vector2(150f, 0f)).Release(new Vector2(150f, 0f)).Wait(1);

        Assert.Equal(150f * Step, play.Body("ball").Velocity.X, 3);
        Assert.Equal(play.Host.Time.Time - 1f / 60f, swipe.TimeInterval, 3);
    }
}
