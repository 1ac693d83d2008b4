/*
 * Checks when component callbacks run, when objects start and are destroyed, and what the scene's
 * searches return as the scene changes. Tests build a small scene through Start, run frames by
 * hand and compare ProbeLog entries, written as callback@frame; frame 0 means the load, before any
 * frame has run. Probe settings in the JSON make a component spawn or destroy at a chosen moment.
 * The search tests change the scene between look-ups and search again each time. Thrower supplies
 * a callback that fails.
 */
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// At this step each frame holds exactly one FixedUpdate, as the expected logs show.
    /// </summary>
    private const float Step = 0.02f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Registers the log before loading, since Awake and OnEnable of active objects run during the
    /// load and are expected in it as frame 0. No frame has run when this returns.
    /// </summary>
    private (Quarry.Platform.Hosting.GameHost Host, ProbeLog Log) Start(string objects)
    {
        _world.Scene("test", objects);
        var host = _world.Host();
        var log = host.AddService(new ProbeLog());
        host.LoadScene("test");
        return (host, log);
    }

    [Fact]
    public void Callbacks_run_in_frame_order()
    {
        var (host, log) = Start("""[ { "name": "A", "components": [ { "type": "Probe", "label": "a" } ] } ]""");
        host.RunFrames(2, Step);

        // Start comes once, ahead of the first FixedUpdate, and frame 2 goes straight to
        // FixedUpdate.
        Assert.Equal(
            ["Awake@0", "OnEnable@0", "Start@1", "FixedUpdate@1", "Update@1", "LateUpdate@1", "FixedUpdate@2", "Update@2", "LateUpdate@2"],
            log.Of("a"));
    }

    [Fact]
    public void An_object_made_during_Update_wakes_at_once_and_starts_next_frame()
    {
        _world.Write("templates/spawned.json", """{ "name": "Spawned", "components": [ { "type": "Probe", "label": "s" } ] }""");
        var (host, log) = Start("""
            [ { "name": "Spawner", "components": [ { "type": "Probe", "label": "p", "spawnOnFrame": 1, "spawn": { "template": "spawned" } } ] } ]
            """);
        host.RunFrames(2, Step);

        // The spawn happens in the Update of frame 1, so waking is logged there, but the new
        // object gets no Update or LateUpdate until it has started in frame 2.
        Assert.Equal(["Awake@1", "OnEnable@1", "Start@2", "FixedUpdate@2", "Update@2", "LateUpdate@2"], log.Of("s"));
    }

    [Fact]
    public void An_object_made_by_a_Start_starts_in_the_same_frame()
    {
        _world.Write("templates/level.json", """{ "name": "Level", "components": [ { "type": "Probe", "label": "l" } ] }""");
        var (host, log) = Start("""
            [ { "name": "Loader", "components": [ { "type": "Probe", "label": "p", "spawnOnStart": true, "spawn": { "template": "level" } } ] } ]
            """);
        host.RunFrame(Step);

        // Objects made while starts are being run are started in that same pass, so the new one
        // still gets the whole of frame 1.
        Assert.Equal(["Awake@1", "OnEnable@1", "Start@1", "FixedUpdate@1", "Update@1", "LateUpdate@1"], log.Of("l"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_before_destroying()
    {
        var (host, log) = Start("""
            [ { "name": "A", "components": [ { "type": "Probe", "label": "a", "destroyOnFrame": 1 } ],
                "children": [ { "name": "Child", "components": [ { "type": "Probe", "label": "c" } ] } ] } ]
            """);
        var a = host.Scene.FindObjectsByName("A").Single();
        host.RunFrame(Step);

        // Skipping 4 passes over Awake, OnEnable, Start and FixedUpdate. LateUpdate still runs
        // after the request made in Update, because the object lives until the frame ends.
        Assert.Equal(["Update@1", "LateUpdate@1", "OnDisable@1", "OnDestroy@1"], log.Of("a").Skip(4));
        // The child goes with its parent; skipping 6 passes over its full first frame.
        Assert.Equal(["OnDisable@1", "OnDestroy@1"], log.Of("c").Skip(6));
        Assert.True(log.Lines.IndexOf("c.OnDisable@1") < log.Lines.IndexOf("a.OnDestroy@1"), "the whole tree disables before anything is destroyed");
        // The held reference is not null, so Exists is what tells that the object is gone.
        Assert.False(a.Exists());
        Assert.Empty(host.Scene.FindObjectsByName("Child"));
    }

    /// <summary>
    /// At half speed each 0.02 step adds 0.01 of scaled time. A delay of 0.095 asked for in frame 1
    /// is not over after 9 more frames (0.09) but is after 10 (0.10), which is frame 11. Lying
    /// midway between two frames, the delay is not upset by rounding. In unscaled time it would
    /// have ended in frame 6.
    /// </summary>
    [Fact]
    public void Destroy_with_a_delay_waits_that_much_scaled_time()
    {
        var (host, log) = Start("""[ { "name": "A", "components": [ { "type": "Probe", "label": "a", "destroyOnFrame": 1, "destroyDelay": 0.095 } ] } ]""");
        host.Time.TimeScale = 0.5f;
        host.RunFrames(10, Step);
        Assert.DoesNotContain(log.Of("a"), l => l.StartsWith("OnDestroy", StringComparison.Ordinal));

        host.RunFrames(1, Step);
        Assert.Contains("OnDestroy@11", log.Of("a"));
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated()
    {
        var (host, log) = Start("""
            [ { "name": "Off", "active": false, "children": [ { "name": "Inner", "components": [ { "type": "Probe", "label": "i" } ] } ] } ]
            """);
        host.RunFrames(2, Step);
        // Inner has no "active" key of its own; it is held back only by its parent, and not even
        // Awake has run.
        Assert.Empty(log.Of("i"));

        host.Scene.FindObjectsByName("Off").Single().SetActive(true);
        host.RunFrame(Step);
        host.Scene.FindObjectsByName("Off").Single().SetActive(false);

        // Both switches take effect inside the SetActive call, so they carry the number of the
        // last frame run: Awake@2 after two frames, OnDisable@3 after the third. Start waits for
        // the next frame.
        Assert.Equal(["Awake@2", "OnEnable@2", "Start@3", "FixedUpdate@3", "Update@3", "LateUpdate@3", "OnDisable@3"], log.Of("i"));
        Assert.False(host.Scene.FindObjectsByName("Inner").Single().ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_starts_when_first_enabled_and_its_object_keeps_running()
    {
        var (host, log) = Start("""
            [ { "name": "A", "components": [ { "type": "Probe", "label": "off", "enabled": false }, { "type": "Probe", "label": "on" } ] } ]
            """);
        host.RunFrame(Step);
        var off = host.Scene.FindObjectsByName("A").Single().Components.OfType<Probe>().First();
        // Awake depends on the object being active, not on the component being enabled, so it is
        // logged while OnEnable and Start are held back.
        Assert.Equal(["Awake@0"], log.Of("off"));

        off.Enabled = true;
        host.RunFrame(Step);
        // Enabling between frames logs OnEnable at once under frame 1, and Awake is not repeated.
        Assert.Equal(["Awake@0", "OnEnable@1", "Start@2", "FixedUpdate@2", "Update@2", "LateUpdate@2"], log.Of("off"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var (host, log) = Start("""
            [ { "name": "A", "components": [ { "type": "Probe", "label": "gone" }, { "type": "Probe", "label": "stays" } ] } ]
            """);
        var obj = host.Scene.FindObjectsByName("A").Single();
        var gone = obj.Components.OfType<Probe>().First();
        host.Scene.Destroy(gone);
        // Asking twice before the frame ends must still give a single OnDestroy, which is counted
        // below.
        host.Scene.Destroy(gone);
        host.RunFrame(Step);
        // The second frame is needed to show that the remaining probe still updates and the
        // destroyed one does not.
        host.RunFrame(Step);

        Assert.False(gone.Exists());
        Assert.True(obj.Exists());
        Assert.Single(obj.Components);
        Assert.Equal(1, log.Of("gone").Count(l => l.StartsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.Contains("Update@2", log.Of("stays"));
        Assert.DoesNotContain("Update@2", log.Of("gone"));
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts()
    {
        var (host, log) = Start("""[ { "name": "A", "components": [ { "type": "Probe", "label": "a" } ] } ]""");
        var probe = host.Scene.FindObjectsByName("A").Single().GetComponent<Probe>()!;

        host.Scene.Destroy(probe);
        host.RunFrame(Step);

        // The pending destroy keeps Start and the update callbacks from running at all, yet
        // OnDisable still pairs with the earlier OnEnable.
        Assert.Equal(["Awake@0", "OnEnable@0", "OnDisable@1", "OnDestroy@1"], log.Of("a"));
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_in_scene_order()
    {
        var (host, _) = Start("""
            [ { "name": "Off", "tag": "Crate", "active": false },
              { "name": "Holder", "children": [ { "name": "First", "tag": "Crate" } ] },
              { "name": "Second", "tag": "Crate" } ]
            """);

        // Scene order goes down into children before the next root, so First, under Holder, comes
        // ahead of Second. Off carries the tag but is skipped as inactive.
        Assert.Equal("First", host.Scene.FindWithTag("Crate")?.Name);
        Assert.Equal(["First", "Second"], host.Scene.FindAllWithTag("Crate").Select(o => o.Name));
        Assert.Null(host.Scene.FindWithTag("Nothing"));

        // The filling form, for searches made every frame, empties the caller's list first.
        var reused = new List<SceneObject> { new("Stale") };
        host.Scene.FindAllWithTag("Crate", reused);
        Assert.Equal(["First", "Second"], reused.Select(o => o.Name));
    }

    [Fact]
    public void Find_by_tag_follows_objects_that_join_leave_move_change_tag_or_switch_off_between_look_ups()
    {
        var (host, _) = Start("""
            [ { "name": "Holder", "children": [ { "name": "First", "tag": "Crate" }, { "name": "Second", "tag": "Crate" } ] },
              { "name": "Shelf", "active": false } ]
            """);
        var scene = host.Scene;
        // Searches afresh on each call, so a result remembered from an earlier look-up and not
        // brought up to date would show as a wrong string.
        string Crates() => string.Join(",", scene.FindAllWithTag("Crate").Select(o => o.Name));
        var first = scene.FindObjectsByName("First").Single();
        var second = scene.FindObjectsByName("Second").Single();
        Assert.Equal("First,Second", Crates());

        // The tag is set after the object has joined the scene, so the search has to notice both
        // changes.
        scene.CreateObject("Late").Tag = "Crate";
        Assert.Equal("First,Second,Late", Crates());

        second.Node.SetSiblingIndex(0);
        Assert.Equal("Second,First,Late", Crates());
        Assert.Equal("Second", scene.FindWithTag("Crate")?.Name);

        // Moving under the switched-off Shelf makes Second inactive without touching its own flag,
        // and it drops out.
        second.Node.SetParent(scene.FindObjectsByName("Shelf").Single().Node);
        Assert.Equal("First,Late", Crates());
        scene.FindObjectsByName("Shelf").Single().SetActive(true);
        // Second is back in a new place: Shelf lies after Holder and before Late among the roots.
        Assert.Equal("First,Second,Late", Crates());

        first.Tag = "Barrel";
        // Switching Holder off does not affect Second, which now lives under Shelf.
        scene.FindObjectsByName("Holder").Single().SetActive(false);
        Assert.Equal("Second,Late", Crates());

        scene.Destroy(scene.FindObjectsByName("Late").Single());
        // Destroy only takes effect at the end of a frame, so one must run before the search.
        host.RunFrame(Step);
        Assert.Equal("Second", Crates());
    }

    [Fact]
    public void Find_all_of_a_type_can_include_inactive_ones()
    {
        var (host, _) = Start("""
            [ { "name": "A", "components": [ { "type": "Probe", "label": "a" } ] },
              { "name": "B", "active": false, "components": [ { "type": "Probe", "label": "b" } ] } ]
            """);

        Assert.Equal(["a"], host.Scene.FindAll<Probe>().Select(p => p.label));
        Assert.Equal(["a", "b"], host.Scene.FindAll<Probe>(includeInactive: true).Select(p => p.label));

        var reused = host.Scene.FindAll<Probe>(includeInactive: true);
        // The list starts with both probes; only "a" is left, so this form empties it first and
        // leaves out inactive ones by default.
        host.Scene.FindAll(reused);
        Assert.Equal(["a"], reused.Select(p => p.label));
    }

    [Fact]
    public void Find_all_of_a_type_follows_components_added_and_destroyed_and_objects_switched_on_and_off_between_look_ups()
    {
        var (host, _) = Start("""
            [ { "name": "A", "components": [ { "type": "Probe", "label": "a" } ] },
              { "name": "B", "active": false, "components": [ { "type": "Probe", "label": "b" } ] } ]
            """);
        var scene = host.Scene;
        string Probes(bool includeInactive = false) => string.Join(",", scene.FindAll<Probe>(includeInactive).Select(p => p.label));
        Assert.Equal("a", Probes());

        scene.FindObjectsByName("A").Single().AddComponent<Probe>().label = "a2";
        scene.FindObjectsByName("B").Single().SetActive(true);
        // Components on one object come in the order they were added, before those of the next
        // object.
        Assert.Equal("a,a2,b", Probes());

        // GetComponent returns the first Probe, "a", and DestroyImmediate removes it without a
        // frame having to run.
        scene.DestroyImmediate(scene.FindObjectsByName("A").Single().GetComponent<Probe>()!);
        scene.FindObjectsByName("B").Single().SetActive(false);
        Assert.Equal("a2", Probes());
        Assert.Equal("a2,b", Probes(includeInactive: true));

        scene.Destroy(scene.FindObjectsByName("A").Single());
        host.RunFrame(Step);
        // B is still switched off, so it takes includeInactive to show that it outlived A.
        Assert.Equal("b", Probes(includeInactive: true));
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        // Bad is listed ahead of Good, so Good's Update entry shows that the exception did not end
        // the frame.
        var (host, log) = Start("""
            [ { "name": "Bad", "children": [ { "name": "Thrower", "components": [ { "type": "Thrower" } ] } ] },
              { "name": "Good", "components": [ { "type": "Probe", "label": "g" } ] } ]
            """);
        var errors = new List<string>();
        host.Log.Written += (level, message) => { if (level == Quarry.Platform.Hosting.LogLevel.Error) errors.Add(message); };
        host.RunFrame(Step);

        Assert.Contains("Update@1", log.Of("g"));
        // The message must carry the full path and the name of the callback, so that a log reader
        // can find the failing component.
        Assert.Contains(errors, e => e.Contains("Bad/Thrower", StringComparison.Ordinal) && e.Contains("Update", StringComparison.Ordinal));
    }
}

public sealed class Thrower : Component
{
    /// <summary>
    /// Only Update fails, so the object loads and starts normally and the error can be tied to that
    /// one callback.
    /// </summary>
    protected override void Update() => throw new InvalidOperationException("boom");
}
