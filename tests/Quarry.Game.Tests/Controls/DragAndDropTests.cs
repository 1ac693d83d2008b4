/*
 * Plays the Controls scene with a simulated pointer and checks how CODE_DragAndDrop lifts, carries
 * and sets down the crate. ControlsPlay turns world points into pixels and back and runs a frame
 * with every press, move or release, so the state can be checked right after each call. Expected
 * positions take X and Z from the ground under the pointer and the height from the two constants.
 */
using System.Numerics;
using Quarry.Game.Controls;

namespace Quarry.Game.Tests.Controls;

public sealed class DragAndDropTests
{
    private const float CarryHeight = 1.2f;
    /// <summary>
    /// Also the crate's resting height in the scene, which the control must remember on pickup and
    /// restore on release.
    /// </summary>
    private const float CrateHeight = 0.4f;

    [Fact]
    public void A_picked_up_crate_jumps_in_the_press_frame_to_the_ground_under_the_pointer_at_carry_height()
    {
        using var play = new ControlsPlay();
        // The crate's top face, a little off its centre: the ground point behind it on screen is not the crate's own.
        var press = play.Pixel(play.Node("crate").Position + new Vector3(0.2f, 0.4f, 0.1f));
        play.Press(press);

        var drag = play.Control<CODE_DragAndDrop>("dragControl");
        var ground = play.GroundUnder(press);
        Assert.True(drag.holding);
        Assert.Same(play.Host.Object("crate"), drag.selectedObject);
        Assert.Equal(CrateHeight, drag.defaultHeight, 4);
        AssertNear(new Vector3(ground.X, CarryHeight, ground.Z), play.Node("crate").Position);
        // Compared exactly, as pos1 has to hold the very position the crate was given.
        Assert.Equal(play.Node("crate").Position, drag.pos1);
    }

    [Fact]
    public void A_dragged_crate_is_set_down_at_its_own_height_where_the_pointer_lets_go()
    {
        using var play = new ControlsPlay();
        var from = play.PixelOf("crate");
        var to = play.Pixel(new Vector3(0.5f, 0, -1.5f));
        // The drag's last step lands exactly on the target, so the release happens at a pixel the
        // crate has already reached.
        play.Press(from).Drag(from, to, 20).Release(to);

        var drag = play.Control<CODE_DragAndDrop>("dragControl");
        var ground = play.GroundUnder(to);
        AssertNear(new Vector3(ground.X, CrateHeight, ground.Z), play.Node("crate").Position);
        Assert.False(drag.holding);
        Assert.Null(drag.selectedObject);
    }

    [Fact]
    public void A_press_that_misses_everything_it_may_carry_holds_nothing_and_its_drag_and_release_move_nothing()
    {
        // With the showcase off the control hears every press, so it must reject the lawn itself.
        using var play = new ControlsPlay(shared: false);
        var crate = play.Node("crate").Position;
        var lawn = play.Pixel(new Vector3(0, 0, 1.5f));
        play.Press(lawn);

        var drag = play.Control<CODE_DragAndDrop>("dragControl");
        Assert.False(drag.holding);
        // The drag ends on the crate with the pointer still down, proving that passing over it
        // does not pick it up.
        play.Drag(lawn, play.PixelOf("crate"), 10).Release(play.PixelOf("crate"));
        Assert.False(drag.holding);
        Assert.Null(drag.selectedObject);
        Assert.Equal(Vector3.Zero, drag.pos1);
        Assert.Equal(crate, play.Node("crate").Position);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_on_the_crate_lifts_it_and_sets_it_down_in_that_one_frame()
    {
        using var play = new ControlsPlay();
        var at = play.Pixel(play.Node("crate").Position + new Vector3(0.2f, 0.4f, 0f));
        // Press and release reach the same frame, so the crate must end at 0.4 and not stay at the
        // carry height of 1.2.
        play.Click(at);

        var ground = play.GroundUnder(at);
        AssertNear(new Vector3(ground.X, CrateHeight, ground.Z), play.Node("crate").Position);
        Assert.False(play.Control<CODE_DragAndDrop>("dragControl").holding);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
