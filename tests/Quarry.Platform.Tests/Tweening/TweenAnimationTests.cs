/*
 * Runs small JSON scenes in a headless host and checks where their tweens leave the nodes.
 * StartTweens loads the objects, RunFrames advances time by a fixed step, and the nodes are then
 * read back by content id. Invalid fields skip that path and must throw while the scene starts.
 * xUnit builds a new instance per test, so the world is not shared between them.
 */
using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

/// <summary>Tweens written into content: started at the object's first frame, playing or held until played by id.</summary>
public sealed class TweenAnimationTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_playing_tween_runs_from_the_first_frame_and_a_held_one_waits_for_its_id()
    {
        var host = _world.StartTweens("""
            [ { "id": "lift", "name": "Lift", "position": [0, 1, 0], "components": [
                  { "type": "TweenAnimation", "Kind": "Move", "To": [0, 3, 0], "Duration": 1, "Ease": "Linear" } ] },
              { "id": "door", "name": "Door", "position": [5, 0, 0], "components": [
                  { "type": "TweenAnimation", "Kind": "LocalMove", "To": [0, 2, 0], "Relative": true, "Duration": 1,
                    "Ease": "Linear", "Id": "open", "AutoPlay": false } ] } ]
            """);

        // The first frame writes the start; time runs from the next.
        host.RunFrames(11, Step);
        // Eleven frames give ten timed steps, 0.5 s of the 1 s move, so Y is halfway from 1 to 3.
        Assert.Equal(2f, host.Node("lift").Position.Y, 3);
        Assert.Equal(new Vector3(5, 0, 0), host.Node("door").Position);

        // Play returns how many tweens it started. Ten frames later the door is at 0 + 2 * 0.5 =
        // 1, as Relative adds To to the start.
        Assert.Equal(1, host.Tweens().Play("open"));
        host.RunFrames(10, Step);
        Assert.Equal(new Vector3(5, 1, 0), host.Node("door").Position);
        host.RunFrames(20, Step);
        Assert.Equal(new Vector3(5, 2, 0), host.Node("door").Position);
        // A tween that has finished is not started again by its id, so the count is 0.
        Assert.Equal(0, host.Tweens().Play("open"));
    }

    [Fact]
    public void A_yoyo_spin_loops_on_its_node_and_a_punch_ends_where_it_began()
    {
        var host = _world.StartTweens("""
            [ { "id": "sign", "name": "Sign", "components": [
                  { "type": "TweenAnimation", "Kind": "LocalRotate", "To": [0, 90, 0], "Duration": 0.5, "Ease": "Linear", "Loops": -1, "LoopType": "Yoyo" },
                  { "type": "TweenAnimation", "Kind": "PunchScale", "To": [0.5, 0.5, 0.5], "Duration": 0.5 } ] } ]
            """);

        // Out to 90 in 0.5 s, then half of the way back.
        host.RunFrames(16, Step);
        // Sixteen frames are 0.75 s of tween time, 0.25 s into the return leg.
        Assert.Equal(45f, host.Node("sign").LocalEulerAngles.Y, 2);
        Assert.Equal(Vector3.One, host.Node("sign").LocalScale);
    }

    [Theory]
    [InlineData("\"Kind\": 9", "TweenAnimation.Kind")]
    [InlineData("\"Duration\": -1", "TweenAnimation.Duration")]
    public void A_tween_that_cannot_run_stops_the_load_naming_its_field(string field, string named)
    {
        _world.Scene("bad", $$"""[ { "name": "Box", "components": [ { "type": "TweenAnimation", {{field}} } ] } ]""");
        var error = Assert.Throws<ContentException>(() => _world.Start("bad"));
        Assert.Contains(named, error.Message);
    }
}
