/*
 * Checks easing curves in two ways: by moving or scaling nodes in a headless host with fixed frame
 * times, and by calling Easing.Evaluate directly. Most tween tests run for a known number of
 * frames, so the elapsed time is frames times step and the node can be compared with the curve's
 * value there. The tests over AllEasings hold rules for the whole enum, such as exact end values
 * and the mirror between In and Out.
 */
using System.Numerics;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

public sealed class EasingTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: 20 frames make up a one second tween.
    /// </summary>
    private const float Step = 0.05f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Built from the enum, so a newly added easing is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEasings => new(Enum.GetValues<Ease>());

    // Expected values come from the curves' closed forms at easy points (quad-out at 0.5 = 1 - 0.5², and so on).
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.SineIn, 0.5f, 0.2928932f)]
    [InlineData(Ease.SineOut, 0.5f, 0.7071068f)]
    [InlineData(Ease.SineInOut, 0.25f, 0.1464466f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.25f, 0.125f)]
    [InlineData(Ease.QuadInOut, 0.75f, 0.875f)]
    [InlineData(Ease.CubicIn, 0.5f, 0.125f)]
    [InlineData(Ease.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(Ease.QuartIn, 0.5f, 0.0625f)]
    [InlineData(Ease.QuartOut, 0.5f, 0.9375f)]
    [InlineData(Ease.QuintIn, 0.5f, 0.03125f)]
    [InlineData(Ease.QuintOut, 0.5f, 0.96875f)]
    [InlineData(Ease.ExpoIn, 0.5f, 0.03125f)]
    [InlineData(Ease.ExpoOut, 0.5f, 0.96875f)]
    [InlineData(Ease.CircIn, 0.5f, 0.1339746f)]
    [InlineData(Ease.CircOut, 0.5f, 0.8660254f)]
    [InlineData(Ease.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Ease.BackOut, 0.6f, 1.0993517f)]
    [InlineData(Ease.ElasticIn, 0.5f, -0.015625f)]
    [InlineData(Ease.ElasticOut, 0.5f, 1.015625f)]
    [InlineData(Ease.BounceIn, 0.5f, 0.234375f)]
    [InlineData(Ease.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Ease.BounceOut, 0.75f, 0.9726563f)]
    public void A_move_follows_its_easing_curve(Ease ease, float time, float expected)
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        var box = host.Node("box");
        box.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(ease);

        // Rounds because a float division such as 0.6 / 0.05 may land just under 12, and a bare
        // cast would then drop a frame.
        host.RunFrames((int)MathF.Round(time / Step), Step);

        // The move runs from 0 to 10, so the position is ten times the curve: QuadOut at 0.5 gives
        // 0.75 and X is 7.5.
        Assert.Equal(10 * expected, box.Position.X, 3);
    }

    [Fact]
    public void A_tween_that_names_no_easing_is_quadratic_out()
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box" } ]""");
        var box = host.Node("box");
        box.ScaleTo(3f, 1f);

        host.RunFrames(10, Step);

        // Ten steps reach half of the duration, where quadratic out has covered 0.75 of the way
        // from 1 to 3, giving 2.5. A linear tween would be at 2.
        Assert.Equal(1 + 2 * 0.75f, box.LocalScale.Y, 4);
    }

    [Fact]
    public void Back_out_overshoots_by_about_a_tenth_before_it_settles_and_bounce_out_touches_the_end_before_it_lands()
    {
        var host = _world.StartTweens("""[ { "id": "pop", "name": "Pop" }, { "id": "drop", "name": "Drop" } ]""");
        var pop = host.Node("pop");
        var drop = host.Node("drop");
        pop.LocalScale = Vector3.Zero;
        pop.ScaleTo(1f, 1f).SetEase(Ease.BackOut);
        drop.MoveTo(new Vector3(0, 1, 0), 1f).SetEase(Ease.BounceOut);
        float peak = 0, firstTouch = -1, lowestAfterTouch = 1;
        for (int frame = 1; frame <= 100; frame++)
        {
            host.RunFrame(0.01f);
            peak = Math.Max(peak, pop.LocalScale.X);
            float y = drop.Position.Y;
            // Frames rarely hit the moment of contact, so 0.975 counts as touching. The standard
            // bounce curve first reaches 1 at 1 / 2.75, about 0.364 s; the frame at 0.36 already
            // gives 0.98, the one at 0.35 only 0.93.
            if (firstTouch < 0 && y > 0.975f) firstTouch = frame * 0.01f;
            else if (firstTouch >= 0) lowestAfterTouch = Math.Min(lowestAfterTouch, y);
        }

        Assert.InRange(peak, 1.095f, 1.101f);
        Assert.Equal(1f, pop.LocalScale.X);
        Assert.InRange(firstTouch, 0.355f, 0.375f);
        // After the first touch the standard curve dips to 0.75, near 0.545 s, before it rises
        // again.
        Assert.InRange(lowestAfterTouch, 0.74f, 0.76f);
        Assert.Equal(1f, drop.Position.Y);
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_ends_exactly_on_the_end_value(Ease ease)
    {
        var host = _world.StartTweens("""[ { "id": "box", "name": "Box", "position": [1, 2, 3] } ]""");
        var box = host.Node("box");
        var target = new Vector3(-4, 7.5f, 0.3f);
        box.MoveTo(target, 0.5f).SetEase(ease);

        // Nine steps are 0.45 s of 0.5, so the tween must still be under way; the tenth completes
        // it.
        host.RunFrames(9, Step);
        Assert.NotEqual(target, box.Position);
        host.RunFrame(Step);

        // Exact on purpose: adding the full difference to the start can miss a value such as 0.3
        // by a rounding error, and this check would show it.
        Assert.Equal(target, box.Position);
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_curve_starts_at_0_ends_at_1_and_in_mirrors_out(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        var name = ease.ToString();
        if (name.EndsWith("InOut", StringComparison.Ordinal))
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
        else if (name.EndsWith("In", StringComparison.Ordinal))
        {
            // Swaps the ending, so QuadIn is paired with QuadOut. An In easing without an Out
            // partner makes Parse throw and fails the test.
            var mirror = Enum.Parse<Ease>(name[..^2] + "Out");
            // The rule is In(t) = 1 - Out(1 - t). For quadratic at 0.3, Out(0.7) is 0.91, which
            // leaves 0.09, the same as 0.3 squared.
            foreach (float t in new[] { 0.1f, 0.3f, 0.55f, 0.8f })
                Assert.Equal(1f - Easing.Evaluate(mirror, 1f - t), Easing.Evaluate(ease, t), 4);
        }
    }
}
