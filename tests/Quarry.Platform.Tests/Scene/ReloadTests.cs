/*
 * Checks what LoadScene does when called on a running scene. The request waits for the end of the
 * frame; then host.Scene becomes a new scene, or stays the old one if the file cannot be loaded.
 * Each test therefore holds on to the old scene, asks for the load, runs one frame and compares.
 */
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

public sealed class ReloadTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_reload_rebuilds_every_object_after_the_frame_keeps_statics_and_old_references_read_absent()
    {
        _world.Scene("test", """
            [ { "id": "a", "name": "A", "components": [ { "type": "StaticCounter" }, { "type": "Probe", "label": "a" } ] },
              { "id": "b", "name": "B", "children": [ { "name": "C" } ] } ]
            """);
        var host = _world.Host();
        var log = host.AddService(new ProbeLog());
        host.LoadScene("test");
        // The count is static and other tests may have raised it, so it is compared with this
        // value and not with zero.
        int wokenBefore = StaticCounter.Woken;
        var oldScene = host.Scene;
        var oldA = oldScene.FindById("a")!;
        var oldProbe = oldA.GetComponent<Probe>();
        var oldChild = oldScene.FindObjectsByName("C").Single();

        host.Scene.LoadScene("test");
        Assert.Same(oldScene, host.Scene);
        Assert.True(oldA.Exists(), "the reload waits for the end of the frame");

        host.RunFrame();

        Assert.NotSame(oldScene, host.Scene);
        Assert.False(oldA.Exists());
        Assert.False(oldProbe.Exists());
        Assert.False(oldChild.Exists());
        Assert.Equal(wokenBefore + 1, StaticCounter.Woken);
        var newA = host.Scene.FindById("a")!;
        Assert.True(newA.Exists());
        Assert.NotSame(oldA, newA);
        Assert.Equal(3, host.Scene.CountObjects());
        // The skipped five lines belong to the old probe's load and its frame. The rest shows the
        // order: the old object is torn down completely before the new one wakes, still within
        // frame 1.
        Assert.Equal(["OnDisable@1", "OnDestroy@1", "Awake@1", "OnEnable@1"], log.Of("a").Skip(5));
    }

    [Fact]
    public void A_reload_into_a_broken_file_is_logged_and_leaves_the_running_scene()
    {
        _world.Scene("good", """[ { "name": "A" } ]""");
        _world.Write("scenes/broken.json", """{ "objects": [ { "name": "A", "colour": 1 } ] }""");
        var host = _world.Start("good");
        var errors = new List<string>();
        host.Log.Written += (_, message) => errors.Add(message);
        var scene = host.Scene;

        scene.LoadScene("broken");
        host.RunFrame();

        Assert.Same(scene, host.Scene);
        Assert.Contains(errors, e => e.Contains("scenes/broken.json", StringComparison.Ordinal));
    }
}
