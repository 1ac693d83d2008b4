/*
 * Exercises how tweens loop, how they are counted, paused, resumed and killed, and how long a
 * handle stays bound to its tween. The tests start a small scene, create tweens through a node or
 * the tween system, and advance time in steps of 0.05 s. They then compare the node's pose, the
 * handle's IsActive and the completions with values worked out by hand. Durations are chosen as
 * multiples of the step, so ends fall on a known frame.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

public sealed class LoopAndIdTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The channel differences are summed, so the 1e-4 limit covers the whole colour and not one
    /// channel alone.
    /// </summary>
    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B)
                    + MathF.Abs(expected.A - actual.A) < 1e-4f, $"expected {expected}, got {actual}");

    // A linear move of X from 0 to 1 over 0.5 s, sampled after some time.
    [Theory]
    [InlineData(3, LoopType.Restart, 0.65f, 0.3f, true)]
    [InlineData(3, LoopType.Restart, 1.5f, 1f, false)]
    [InlineData(3, LoopType.Yoyo, 0.65f, 0.7f, true)]
    [InlineData(3, LoopType.Yoyo, 1.5f, 1f, false)]
    [InlineData(2, LoopType.Yoyo, 1.0f, 0f, false)]
    [InlineData(-1, LoopType.Yoyo, 10.1f, 0.2f, true)]
    [InlineData(-1, LoopType.Restart, 10.1f, 0.2f, true)]
    [InlineData(0, LoopType.Restart, 0.5f, 1f, false)]
    public void Loops_restart_or_come_back_and_only_finite_ones_end(int loops, LoopType type, float time, float expectedX, bool running)
    {
        // At 0.65 s one 0.5 s loop is over and the second is 0.3 done: Restart gives 0.3, Yoyo
        // runs backwards and gives 0.7. Two Yoyo loops end back at 0, three end at 1. At 10.1 s
        // twenty endless loops are over and the next runs forward, hence 0.2 for both types. A
        // count of 0 still plays once.
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        var box = host.Node("box");
        int completions = 0;
        var tween = box.MoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        // Rounds because a float quotient such as 0.65 / 0.05 can fall just under 13, and a plain
        // cast would then lose a frame.
        host.RunFrames((int)MathF.Round(time / Step), Step);

        Assert.Equal(expectedX, box.Position.X, 4);
        Assert.Equal(running, tween.IsActive);
        Assert.Equal(running ? 0 : 1, completions);
    }

    [Fact]
    public void The_tweens_on_an_object_are_counted_until_they_end_or_die_with_it()
    {
        var host = _world.StartTweens("""[ { "id": "rock", "name": "Rock" }, { "id": "other", "name": "Other" } ]""");
        var rock = host.Node("rock");
        var tweens = host.Tweens();
        rock.ShakePosition(0.1f, 0.4f);
        rock.ScaleTo(2f, 0.5f).Pause();
        host.Node("other").MoveX(1f, 0.1f);

        Assert.Equal(2, tweens.CountOn(rock.Object));
        host.RunFrames(4, Step);
        // After 0.2 s the 0.1 s shake has ended, while the paused scale still counts although it
        // makes no progress. The move on the other node never enters this count.
        Assert.Equal(1, tweens.CountOn(rock.Object));
        host.Scene.Destroy(rock.Object);
        host.RunFrames(2, Step);
        Assert.Equal(0, tweens.CountOn(rock.Object));
    }

    [Fact]
    public void A_paused_yoyo_warning_keeps_its_colour_and_a_later_one_with_the_same_id_plays_on_its_own()
    {
        var host = _world.StartTweens("""
            [ { "id": "icon", "name": "Cargo Icon", "components": [ { "type": "Tinted" } ] } ]
            """);
        var icon = host.Node("icon");
        var image = icon.Object.GetComponent<Tinted>()!;
        var tweens = host.Tweens();
        void StartWarning()
        {
            // A tween made from a getter and setter names no node, so the icon's object is passed
            // as its owner. Sharing one id with the scale below lets a single call act on both.
            tweens.To(() => image.color, c => image.color = c, Color.Red, 0.4f, icon.Object).SetLoops(-1, LoopType.Yoyo).SetId("fullAnim");
            icon.ScaleTo(1.15f, 0.2f).SetLoops(-1, LoopType.Yoyo).SetId("fullAnim");
        }

        StartWarning();
        host.RunFrames(12, Step);
        // 0.6 s into a 0.4 s yoyo: half way back, where quad-out stands at 0.75 of the way to red.
        Near(new Color(1, 0.25f, 0.25f), image.color);

        // The number returned is how many tweens the call changed, here the colour and the scale.
        Assert.Equal(2, tweens.Pause("fullAnim"));
        var held = image.color;
        var heldScale = icon.LocalScale;
        host.RunFrames(30, Step);
        Near(held, image.color);
        Assert.Equal(heldScale, icon.LocalScale);

        // Puts the icon back by hand. The paused pair stays alive under the same id, so it must
        // not write over these values while the new pair plays.
        image.color = Color.White;
        icon.LocalScale = Vector3.One;
        StartWarning();
        host.RunFrames(4, Step);
        // 0.2 s is half of the first forward loop, so quad-out again gives 1 - 0.5 * 0.5 = 0.75 of
        // the way to red.
        Near(new Color(1, 0.25f, 0.25f), image.color);
        // Only the new pair was playing, so 2 is returned; Play then resumes old and new together,
        // which makes 4. After Kill nothing is left under the id.
        Assert.Equal(2, tweens.Pause("fullAnim"));
        Assert.Equal(4, tweens.Play("fullAnim"));
        Assert.Equal(4, tweens.Kill("fullAnim"));
        Assert.Equal(0, tweens.Play("fullAnim"));
    }

    [Fact]
    public void Relative_tweens_add_to_the_value_at_their_start()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box", "position": [1, 2, 3], "rotation": [0, 30, 0] } ]""");
        var box = host.Node("box");
        box.MoveTo(new Vector3(0, 5, 0), 0.2f).SetRelative();
        box.LocalRotateTo(new Vector3(0, 90, 0), 0.2f).SetRelative();

        host.RunFrames(4, Step);

        // The offset is added to the start: (1, 2, 3) + (0, 5, 0) = (1, 7, 3), and for the turn 30
        // + 90 = 120 degrees.
        Assert.Equal(new Vector3(1, 7, 3), box.Position);
        Assert.Equal(120f, box.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Killing_a_tween_stops_it_where_it_is_without_its_completion()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        var box = host.Node("box");
        bool completed = false;
        var tween = box.MoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        host.RunFrames(4, Step);

        tween.Kill();
        host.RunFrames(40, Step);

        // Killed after 0.2 s of a 1 s linear move to 10, the box stays at 2 through the 2 s that
        // follow.
        Assert.Equal(2f, box.Position.X, 4);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_pooled_tween_that_reuses_it()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        var box = host.Node("box");
        var old = box.MoveX(1f, 0.1f);
        host.RunFrames(2, Step);
        Assert.False(old.IsActive);

        bool completed = false;
        var fresh = box.MoveX(5f, 0.1f).OnComplete(() => completed = true);
        // The old handle's tween is over, so these calls must do nothing. Had they reached the
        // fresh tween, the kill, the endless loops or the pause would each have kept it from
        // completing.
        old.Kill();
        old.SetEase(Ease.BackIn).SetLoops(-1).Pause();
        host.RunFrames(2, Step);

        Assert.True(completed);
        Assert.False(fresh.IsActive);
        Assert.Equal(5f, box.Position.X);
    }
}
