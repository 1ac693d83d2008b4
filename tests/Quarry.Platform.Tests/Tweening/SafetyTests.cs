/*
 * Exercises what happens to tweens when their surroundings fail: a destroyed target, a completion
 * that throws, a node without a scene and a scene reload. Tweens are started, the disturbance is
 * made, and frames of 1/120 s run past the time at which the tweens would have ended. The checks
 * then look at completions, handles and logged errors.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

public sealed class SafetyTests : IDisposable
{
    private const float Frame = 1f / 120f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly_without_their_completions()
    {
        var host = _world.StartTweens("""
            [ { "id": "rock", "name": "Rock", "components": [ { "type": "Tinted" } ] }, { "id": "other", "name": "Other" } ]
            """);
        // The collection is fetched before the frames run and fills as errors are logged, so it
        // can be checked at the end.
        var errors = host.Errors();
        var rock = host.Node("rock");
        var other = host.Node("other");
        var image = rock.Object.GetComponent<Tinted>()!;
        var completions = new List<string>();
        var shake = rock.ShakePosition(0.2f, 0.4f).OnComplete(() => completions.Add("shake"));
        var scale = rock.ScaleTo(0f, 0.3f).OnComplete(() => completions.Add("scale"));
        var paused = rock.MoveTo(Vector3.One, 0.1f).SetId("held").OnComplete(() => completions.Add("held"));
        // Paused on purpose, to show that destroying the target also ends a tween that is not
        // being advanced.
        host.Tweens().Pause("held");
        // The owner passed last is what ties this tween to the rock; its getter and setter alone
        // do not name one.
        var flash = host.Tweens().To(() => image.color, c => image.color = c, Color.Red, 0.2f, rock.Object)
            .OnComplete(() => completions.Add("flash"));
        other.MoveX(3f, 0.3f).OnComplete(() => completions.Add("other"));
        // 0.05 s is shorter than any duration above, so nothing has completed when the rock is
        // destroyed.
        host.RunFrames(6, Frame);

        host.Scene.Destroy(rock.Object);
        host.RunFrames(60, Frame);

        Assert.Equal(["other"], completions);
        Assert.Empty(errors);
        Assert.False(shake.IsActive || scale.IsActive || paused.IsActive || flash.IsActive);
        Assert.Equal(0, host.Tweens().Play("held"));
    }

    [Fact]
    public void A_completion_that_throws_is_logged_and_the_other_tweens_go_on()
    {
        var host = _world.StartTweens("""[ { "id": "a", "name": "Sale Cube" }, { "id": "b", "name": "B" } ]""");
        var errors = host.Errors();
        var a = host.Node("a");
        var b = host.Node("b");
        bool laterRan = false;
        // Both 0.1 s tweens end in the same update, and this one was started first. Its exception
        // therefore comes before the completion of the move on B, which must still run.
        a.JumpTo(new Vector3(2, 0, 0), 1f, 1, 0.1f).SetId("sale").OnComplete(() => throw new InvalidOperationException("no coins"));
        b.MoveX(1f, 0.1f).OnComplete(() => laterRan = true);
        b.ScaleTo(2f, 0.3f);

        host.RunFrames(40, Frame);

        Assert.True(laterRan);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        // The log entry has to carry both the object's name and the exception's message.
        var error = Assert.Single(errors);
        Assert.Contains("Sale Cube", error);
        Assert.Contains("no coins", error);
    }

    [Fact]
    public void A_node_outside_any_scene_cannot_be_tweened()
    {
        var loose = new Quarry.Platform.Scene.SceneObject("Loose").Node;
        // The call itself throws, and the message names the object.
        var e = Assert.Throws<InvalidOperationException>(() => loose.MoveTo(Vector3.One, 1f));
        Assert.Contains("Loose", e.Message);
    }

    [Fact]
    public void Reloading_the_scene_drops_its_tweens()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        bool completed = false;
        var tween = host.Node("box").MoveX(1f, 0.5f).OnComplete(() => completed = true);

        host.Scene.LoadScene("tweens");
        host.RunFrames(120, Frame);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        // The box is looked up again because the reload replaced the earlier one. A full second
        // later the new box is still at 0, so the old 0.5 s move did not carry over.
        Assert.Equal(0f, host.Node("box").Position.X);
    }
}
