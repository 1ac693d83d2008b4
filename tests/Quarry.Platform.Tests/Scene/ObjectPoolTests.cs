/*
 * Checks how ObjectPool reuses its copies of a template and what it does with an object it did not
 * make. xUnit builds a new instance for each test, so the constructor gives each one its own
 * world, host and loaded scene. The tests step frames by hand, and the template's probe reports
 * its callbacks to ProbeLog.
 */
using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Tests.Physics;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Scene;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly GameHost _host;
    private readonly Template _puff;

    public ObjectPoolTests()
    {
        _world.Scene("test", "[]").Write("templates/puff.json", """
            { "name": "Puff", "scale": [2, 2, 2], "components": [ { "type": "Probe", "label": "p" } ] }
            """);
        _host = _world.Host();
        // Must come before anything is spawned, since Probe asks the host for this service inside
        // Awake.
        _host.AddService(new ProbeLog());
        _host.LoadScene("test");
        _puff = _host.Content.GetTemplate("puff");
    }

    public void Dispose() => _world.Dispose();

    private ObjectPool Pool => _host.Scene.GetSystem<ObjectPool>();

    [Fact]
    public void A_released_copy_stays_until_its_delay_then_comes_back_placed_and_scaled_anew_without_its_old_tweens()
    {
        var first = Pool.Spawn(_puff, new Vector3(1, 0, 0), Quaternion.Identity);
        first.Node.LocalScale = new Vector3(5);
        first.Node.ScaleTo(9f, 10f);
        Pool.Release(first, delay: 0.05f);
        // Three frames make 0.03 s of the 0.05 s delay, so the copy is still active; three more
        // make 0.06 s and it is over.
        _host.RunFrames(3, 0.01f);
        Assert.True(first.ActiveSelf);

        _host.RunFrames(3, 0.01f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, Pool.FreeCount(_puff));
        Assert.Equal(0, _host.Scene.GetSystem<TweenSystem>().CountOn(first));

        var again = Pool.Spawn(_puff, new Vector3(0, 3, 0), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        _host.RunFrame(0.01f);

        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Near.Equal(new Vector3(0, 3, 0), again.Node.Position);
        Near.Equal(new Vector3(2), again.Node.LocalScale);
        var log = _host.Service<ProbeLog>().Of("p");
        // One Awake beside two OnEnable lines: the second spawn switched the same copy on again.
        Assert.Single(log, l => l.StartsWith("Awake", StringComparison.Ordinal));
        Assert.Equal(2, log.Count(l => l.StartsWith("OnEnable", StringComparison.Ordinal)));
    }

    [Fact]
    public void Releasing_what_the_pool_did_not_make_destroys_it()
    {
        var made = _host.Scene.Instantiate(_puff);
        Pool.Release(made);
        _host.RunFrame();

        Assert.True(made.IsDestroyed);
        Assert.Equal(0, Pool.FreeCount(_puff));
    }
}
