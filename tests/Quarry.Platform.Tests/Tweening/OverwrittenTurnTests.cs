using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

/// <summary>
/// Turns that a later turn on the same node writes over in the same update are not written. Played side by side with
/// a twin scene in which a number tween's setter (game code in the middle of the update) keeps every turn writing,
/// each frame must leave the same poses, to the bit.
/// </summary>
public sealed class OverwrittenTurnTests : IDisposable
{
    private const float Frame = 1f / 120f;
    private const string Objects = """
        [ { "id": "arm", "name": "Arm", "position": [0, 2, 0], "children": [ { "id": "tip", "name": "Tip", "position": [0, 0, 1] } ] },
          { "id": "box", "name": "Box", "position": [3, 0, 0] } ]
        """;

    private readonly TestWorld _skipping = new();
    private readonly TestWorld _writing = new();

    public void Dispose()
    {
        _skipping.Dispose();
        _writing.Dispose();
    }

    [Fact]
    public void A_turn_started_every_frame_over_the_earlier_ones_leaves_every_pose_as_if_each_had_written()
    {
        var skipping = _skipping.StartTweens(Objects);
        var writing = _writing.StartTweens(Objects);
        float amount = 0;
        writing.Tweens().To(() => amount, value => amount = value, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);

        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var host in new[] { skipping, writing }) Play(host, frame);
            foreach (var id in new[] { "arm", "tip", "box" })
            {
                Assert.Equal(writing.Node(id).Rotation, skipping.Node(id).Rotation);
                Assert.Equal(writing.Node(id).Position, skipping.Node(id).Position);
                Assert.Equal(writing.Node(id).LocalScale, skipping.Node(id).LocalScale);
            }
        }
    }

    // The crane's way of aiming, a new turn every frame, with now and then a world move of the arm's child (placed
    // by the arm's rotation), a local squash of the arm itself, turns of another node, and turns that end and complete.
    private static void Play(GameHost host, int frame)
    {
        var arm = host.Node("arm");
        var angle = frame * 0.05f;
        arm.LookAtTween(new Vector3(MathF.Cos(angle) * 5, 1, MathF.Sin(angle) * 5), 0.75f);
        if (frame % 17 == 0) host.Node("tip").MoveTo(new Vector3(frame % 3, 3, 1), 0.3f);
        if (frame % 23 == 0) arm.ScaleTo(1f + frame % 5 * 0.1f, 0.2f);
        if (frame % 11 == 0) host.Node("box").RotateTo(new Vector3(0, frame, 0), 0.4f);
        if (frame % 29 == 0) arm.LocalRotateTo(new Vector3(frame % 7, 0, 0), 0.1f).OnComplete(() => host.Node("box").LocalScale = new Vector3(1 + frame % 4));
        host.RunFrame(Frame);
    }
}
