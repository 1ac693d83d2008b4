/*
 * Checks that switching off, destroying and reloading cope with callbacks that change the scene
 * meanwhile. Meddler makes one change from OnDisable or OnDestroy, and Changes pairs five changes
 * with the two callbacks, so each theory runs ten times. Start writes the pair into the scene's
 * JSON, loads it and runs one frame. The tests then tear the scene or the parent down and count
 * the callbacks that the probes wrote to ProbeLog.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

/// <summary>Changes the scene from its OnDisable or OnDestroy, the way a busy game component might.</summary>
public sealed class Meddler : Component
{
    public string change = "";
    public string when = "";

    protected override void OnDisable() { if (when == "OnDisable") Meddle(); }
    protected override void OnDestroy() { if (when == "OnDestroy") Meddle(); }

    /// <summary>
    /// Runs in the middle of a teardown. It has no once-only guard, so with "OnDisable" the change
    /// is made again each time the component is switched off; an unknown change does nothing.
    /// </summary>
    private void Meddle()
    {
        switch (change)
        {
            case "add object": Scene.CreateObject("Late"); break;
            case "add child": Scene.CreateObject("Late Child", Node); break;
            // Each call takes the first child out, so repeated calls can leave none; GetChild(0)
            // needs the check.
            case "child to root": if (Node.ChildCount > 0) Node.GetChild(0).SetParent(null); break;
            case "add component": Object.AddComponent<Probe>().label = "added"; break;
            case "destroy component": if (GetComponent<Probe>() is { } probe) Scene.DestroyImmediate(probe); break;
        }
    }
}

public sealed class TeardownTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, string> Changes()
    {
        var data = new TheoryData<string, string>();
        foreach (var change in new[] { "add object", "add child", "child to root", "add component", "destroy component" })
        foreach (var when in new[] { "OnDisable", "OnDestroy" })
            data.Add(change, when);
        return data;
    }

    // The meddler sits on a parent between two probes, with two children each carrying a probe.
    private GameHost Start(string change, string when, out ProbeLog log)
    {
        // With $$ only double braces are holes, so the single braces of the JSON stay as they are.
        _world.Scene("test", $$"""
            [ { "id": "parent", "name": "Parent", "components": [
                  { "type": "Probe", "label": "first" },
                  { "type": "Meddler", "change": "{{change}}", "when": "{{when}}" },
                  { "type": "Probe", "label": "last" } ],
                "children": [
                  { "name": "Child 1", "components": [ { "type": "Probe", "label": "child1" } ] },
                  { "name": "Child 2", "components": [ { "type": "Probe", "label": "child2" } ] } ] },
              { "name": "Other", "components": [ { "type": "Probe", "label": "other" } ] } ]
            """);
        var host = _world.Host();
        log = host.AddService(new ProbeLog());
        host.LoadScene("test");
        host.RunFrame();
        return host;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reload_goes_through_whatever_a_teardown_callback_changes_and_leaves_nothing_of_the_old_scene(string change, string when)
    {
        var host = Start(change, when, out var log);
        var errors = new List<string>();
        host.Log.Written += (_, message) => errors.Add(message);
        var old = host.Scene;
        // Copied to a list now, because the old components must still be at hand once their scene
        // is gone.
        var before = old.FindAll<Component>(includeInactive: true).ToList();

        old.LoadScene("test");
        host.RunFrame();

        Assert.Empty(errors);
        Assert.NotSame(old, host.Scene);
        Assert.All(before, component => Assert.False(component.Exists()));
        // Also covers a root added during the teardown, which the earlier list cannot contain.
        Assert.All(old.Roots, root => Assert.False(root.Exists()));
        foreach (var label in new[] { "first", "child1", "child2", "other" })
            Assert.Single(log.Of(label), line => line.StartsWith("OnDestroy", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Switching_an_object_off_or_destroying_it_goes_through_whatever_its_callbacks_change(string change, string when)
    {
        var host = Start(change, when, out var log);
        var errors = new List<string>();
        host.Log.Written += (_, message) => errors.Add(message);
        var parent = host.Scene.FindById("parent")!;

        // Off and on again first, so a meddler that acts in OnDisable gets a turn before the
        // destroy and another during it.
        parent.SetActive(false);
        parent.SetActive(true);
        // What is still under the parent when it is destroyed goes with it, whatever moves out meanwhile.
        var children = Enumerable.Range(0, parent.Node.ChildCount).Select(i => parent.Node.GetChild(i).Object).ToList();
        // A child without a probe gives null, which OfType drops. After "add child" in OnDisable
        // the children are Child 1, Child 2 and Late Child, but the labels are first, child1 and
        // child2.
        var labels = children.Select(child => child.GetComponent<Probe>()?.label).OfType<string>().Prepend("first").ToList();
        host.Scene.Destroy(parent);
        host.RunFrame();

        Assert.Empty(errors);
        Assert.False(parent.Exists());
        Assert.All(children, child => Assert.False(child.Exists()));
        Assert.DoesNotContain(host.Scene.Roots, root => root.IsDestroyed);
        foreach (var label in labels)
            Assert.Single(log.Of(label), line => line.StartsWith("OnDestroy", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Of("other"), line => line.StartsWith("OnDestroy", StringComparison.Ordinal));
        // Two lines: one from SetActive(false), one from the destroy. "destroy component" is left
        // out because the meddler then destroys probes on this same parent.
        if (change != "destroy component") Assert.Equal(2, log.Of("last").Count(line => line.StartsWith("OnDisable", StringComparison.Ordinal)));
    }
}
