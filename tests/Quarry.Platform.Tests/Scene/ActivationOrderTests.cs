/*
 * Checks that switching a subtree on or off marks all its objects before any callback runs,
 * parents first. Each Onlooker writes its label, the callback and a count of active onlookers
 * below it to the shared ProbeLog, and the test compares the whole log with the expected lines.
 * The same lines are expected whether the object's own flag changes or its parent does.
 */
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

/// <summary>Notes, in each activation callback, how many of the objects under its own are active.</summary>
public sealed class Onlooker : Component
{
    public string label = "";

    private void Note(string what)
    {
        var below = new List<Onlooker>();
        Object.CollectInChildren(below, includeInactive: true);
        // The collected list includes this object's own onlooker, so it is filtered out and a leaf
        // such as bottom counts 0.
        int active = below.Count(o => o.Object != Object && o.Object.ActiveInHierarchy);
        Host.Service<ProbeLog>().Add($"{label}.{what}:{active}");
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
}

public sealed class ActivationOrderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A holder switched off, with a chain of three onlookers beside it, each under the one before.
    private const string Objects = """
        [ { "name": "Holder", "active": false },
          { "name": "Top", "active": false, "components": [ { "type": "Onlooker", "label": "top" } ], "children": [
            { "name": "Middle", "components": [ { "type": "Onlooker", "label": "middle" } ], "children": [
              { "name": "Bottom", "components": [ { "type": "Onlooker", "label": "bottom" } ] } ] } ] } ]
        """;

    [Theory]
    [InlineData("switching it")]
    [InlineData("moving it")]
    public void A_subtree_is_marked_through_before_its_callbacks_run_parents_first(string how)
    {
        _world.Scene("test", Objects);
        var host = _world.Host();
        var log = host.AddService(new ProbeLog());
        host.LoadScene("test");
        var top = host.Scene.FindObjectsByName("Top").Single();
        var holder = host.Scene.FindObjectsByName("Holder").Single();
        if (how == "moving it")
        {
            // Top's own flag goes on here, but the switched-off holder keeps it inactive, so only
            // the later move out can wake it.
            top.Node.SetParent(holder.Node);
            top.SetActive(true);
        }
        host.RunFrame(0.02f);
        Assert.Empty(log.Lines);

        if (how == "moving it") top.Node.SetParent(null); else top.SetActive(true);
        // Top counts 2 in its own Awake, before middle and bottom have had theirs. Marking one
        // object at a time would give 0 there.
        Assert.Equal(["top.Awake:2", "top.OnEnable:2", "middle.Awake:1", "middle.OnEnable:1", "bottom.Awake:0", "bottom.OnEnable:0"], log.Lines);

        log.Lines.Clear();
        if (how == "moving it") top.Node.SetParent(holder.Node); else top.SetActive(false);
        Assert.Equal(["top.OnDisable:0", "middle.OnDisable:0", "bottom.OnDisable:0"], log.Lines);
    }
}
