/*
 * Exercises when tweens complete: after delays under a time scale, at zero duration, in the same
 * update and with time stopped. Tests count frames of 1/120 s and compare them with the frame on
 * which a completion is due. DelayedStep and Flasher start their tweens from Start, inside the
 * first frame, and record when the callbacks run. Tweens started by a test itself, before a frame
 * runs, already advance in that frame.
 */
using System.Numerics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

public sealed class TimingTests : IDisposable
{
    private const float Frame = 1f / 120f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f, 24)]
    [InlineData(0.5f, 48)]
    [InlineData(2f, 12)]
    [InlineData(0.25f, 96)]
    public void A_delay_on_the_delay_host_completes_once_after_its_scaled_time(float timeScale, int framesAfterStart)
    {
        var host = _world.StartTweens("""
            [ { "id": "time", "name": "TimeManager", "position": [7, 3, 4] },
              { "name": "HUD", "components": [ { "type": "DelayedStep", "host": { "ref": "time" }, "delay": 0.2 } ] } ]
            """);
        host.Time.TimeScale = timeScale;
        var step = host.Scene.FindFirst<DelayedStep>()!;
        var delayHost = host.Node("time");

        // The first of these frames runs Start, so one more is needed to reach the delay. At scale
        // 0.5 a frame adds 1/240 s, and 0.2 s takes 48 frames after the starting one.
        host.RunFrames(framesAfterStart, Frame);
        Assert.Equal(0, step.completions);
        host.RunFrames(1, Frame);
        Assert.Equal(1, step.completions);
        // The difference is 0.2 at each scale tried, because Time.Time advances with scaled time.
        Assert.Equal(0.2f, step.completedAt - step.startedAt, 4);
        host.RunFrames(100, Frame);

        Assert.Equal(1, step.completions);
        // The delay is a real move of X from 7 to 0; Y and Z keep their values.
        Assert.Equal(new Vector3(0, 3, 4), delayHost.Position);
    }

    [Fact]
    public void A_move_along_X_leaves_the_other_axes_to_whatever_else_moves_the_node()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box", "position": [4, 0, 0] } ]""");
        var box = host.Node("box");
        box.MoveX(0f, 0.2f);

        for (int i = 1; i <= 30; i++)
        {
            // Moves the other axes during the tween. Were the tween to write a whole position
            // stored at its start, Y and Z would fall back to 0.
            box.Position = box.Position with { Y = i, Z = -i };
            host.RunFrame(Frame);
        }

        Assert.Equal(new Vector3(0, 30, -30), box.Position);
    }

    [Fact]
    public void Zero_duration_tweens_complete_at_the_next_update_and_chained_ones_wait_for_the_frame_after()
    {
        var host = _world.StartTweens("""[ { "id": "rock", "name": "Rock", "components": [ { "type": "Tinted" }, { "type": "Flasher" } ] } ]""");
        var flasher = host.Scene.FindFirst<Flasher>()!;
        var image = flasher.Object.GetComponent<Tinted>()!;
        // Set before Start runs, so the drop to 1 in the first frame can only come from the tween.
        image.amount = 5;

        host.RunFrame(Frame);
        Assert.Equal(["white@1"], flasher.notes);
        // The fade was started by the completion in this same update, yet it must wait, so full
        // strength lasts for one frame.
        Assert.Equal(1f, image.amount);

        host.RunFrame(Frame);
        Assert.Equal(["white@1", "faded@2"], flasher.notes);
        Assert.Equal(0f, image.amount);
    }

    [Fact]
    public void Tweens_that_end_in_the_same_update_complete_in_the_order_they_were_started()
    {
        var host = _world.StartTweens("""[ { "id": "time", "name": "TimeManager" } ]""");
        var time = host.Node("time");
        var tweens = host.Tweens();
        var order = new List<string>();
        tweens.Delay(0.05f).OnComplete(() => order.Add("delay"));
        // X is already 0, but a move that changes nothing still takes its full 0.05 s and
        // completes in turn.
        time.MoveX(0f, 0.05f).OnComplete(() => order.Add("bookkeeping"));
        time.MoveX(0f, 0.05f).OnComplete(() => order.Add("hide button"));
        // Started last but over first: 0.04 s ends in the fifth frame, the others in the sixth.
        time.ScaleTo(2f, 0.04f).OnComplete(() => order.Add("earlier"));

        host.RunFrames(6, Frame);

        Assert.Equal(["earlier", "delay", "bookkeeping", "hide button"], order);
    }

    [Fact]
    public void A_zero_time_scale_holds_every_tween()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        var box = host.Node("box");
        box.MoveX(1f, 0.1f);
        host.Time.TimeScale = 0;

        host.RunFrames(60, Frame);
        Assert.Equal(0f, box.Position.X);
        host.Time.TimeScale = 1;
        // 12 frames are exactly the 0.1 s duration, so the held frames must have added no time.
        host.RunFrames(12, Frame);
        Assert.Equal(1f, box.Position.X);
    }
}

/// <summary>Starts a delay on the delay host at its first frame, the way the HUD waits before it reads the level.</summary>
public sealed class DelayedStep : Component
{
    /// <summary>
    /// Filled from the scene's reference and needed by Start, which uses it without a null check.
    /// </summary>
    public SceneNode? host;
    public float delay;
    public int completions;
    /// <summary>
    /// -1 marks a time not yet recorded, since 0 could be a real one.
    /// </summary>
    public float startedAt = -1, completedAt = -1;

    protected override void Start()
    {
        startedAt = Time.Time;
        host!.MoveX(0f, delay).OnComplete(() =>
        {
            completions++;
            completedAt = Time.Time;
        });
    }
}

/// <summary>A flash: jump to full at once, and when that lands, fade out.</summary>
public sealed class Flasher : Component
{
    /// <summary>
    /// Entries have the form name@frame, so order and timing are checked together.
    /// </summary>
    public List<string> notes = new();

    protected override void Start()
    {
        var image = GetComponent<Tinted>()!;
        var tweens = Scene.GetSystem<TweenSystem>();
        tweens.To(() => image.amount, v => image.amount = v, 1f, 0f, Object).OnComplete(() =>
        {
            notes.Add($"white@{Time.FrameCount}");
            // Starts only once the first tween has landed, so it reads 1 as its start value and
            // not the earlier 5.
            tweens.To(() => image.amount, v => image.amount = v, 0f, 0f, Object)
                .OnComplete(() => notes.Add($"faded@{Time.FrameCount}"));
        });
    }
}
