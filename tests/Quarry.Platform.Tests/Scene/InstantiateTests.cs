/*
 * Checks how objects are copied, both from live scene objects and from templates, and how scene
 * files place templates and override their parts. Most tests write JSON into a TestWorld, load it
 * through a host, then compare references, ids, paths and positions on the resulting objects.
 * Files have to be written before the load that reads them. The last theory covers bad overrides,
 * where the load must stop with an exact message. Dial, at the end, is a component whose setter
 * counts its calls, so the tests can see how a property was filled.
 */
using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_copy_of_a_live_object_points_inside_itself_and_shares_what_is_outside()
    {
        _world.Scene("test", """
            [ { "id": "outside", "name": "Outside" },
              { "id": "root", "name": "Root", "components": [ { "type": "Probe", "label": "r" } ],
                "children": [ { "name": "Child", "components": [ {
                  "type": "Holder", "count": 3,
                  "node": { "ref": "root" }, "probe": { "ref": "root" }, "other": { "ref": "outside" },
                  "many": [ { "ref": "root" }, { "ref": "outside" } ] } ] } ] } ]
            """);
        using var _ = _world;
        var host = _world.Host();
        // The log is registered before the load because probes on active objects wake while the
        // scene loads.
        host.AddService(new ProbeLog());
        host.LoadScene("test");
        var original = host.Scene.FindById("root")!;
        var outside = host.Scene.FindById("outside")!;

        var copy = host.Scene.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity);
        var holder = copy.Node.GetChild(0).Object.GetComponent<Holder>()!;
        var originalHolder = original.Node.GetChild(0).Object.GetComponent<Holder>()!;

        Assert.NotSame(original, copy);
        // The same ref to "root" fills each field according to its type: the node here, the Probe
        // component below, and the object itself in the list.
        Assert.Same(copy.Node, holder.node);
        Assert.Same(copy.GetComponent<Probe>(), holder.probe);
        Assert.Same(outside, holder.other);
        // References are remapped item by item inside a list too: the root entry becomes the copy,
        // while the outside entry stays as it was.
        Assert.Equal([copy, outside], holder.many);
        // The list itself must be a new one, or changing the copy's entries would also change the
        // original's.
        Assert.NotSame(originalHolder.many, holder.many);
        Assert.Equal(3, holder.count);
        // Copying must not redirect the original, which still points at its own node.
        Assert.Same(original.Node, originalHolder.node);
        Assert.Equal(new Vector3(5, 0, 0), copy.Node.Position);
    }

    [Fact]
    public void Properties_load_and_copy_through_their_setters_and_auto_properties_keep_their_values()
    {
        _world.Write("templates/dial.json", """{ "name": "Dial", "components": [ { "type": "Dial", "Turns": 3, "Label": "north" } ] }""");
        _world.Scene("test", "[]");
        var host = _world.Start("test");
        var template = host.Content.GetTemplate("dial").Prototype.GetComponent<Dial>()!;

        var copy = host.Scene.Instantiate(host.Content.GetTemplate("dial")).GetComponent<Dial>()!;

        // The count shows that loading went through the setter once; writing the backing field
        // directly would leave it at 0.
        Assert.Equal((3, "north", 1), (template.Turns, template.Label, template.TurnsSet));
        // A count of 2 would appear if the setter ran on top of a count carried over from the
        // template.
        Assert.Equal((3, "north", 1), (copy.Turns, copy.Label, copy.TurnsSet));
    }

    [Fact]
    public void A_template_copy_is_woken_placed_and_parented()
    {
        _world.Write("templates/crate.json", """
            { "id": "crate", "name": "Crate", "tag": "Crate", "position": [0, 1, 0],
              "components": [ { "type": "Probe", "label": "crate" } ],
              "children": [ { "name": "Lid", "position": [0, 0.5, 0], "components": [ { "type": "Holder", "node": { "ref": "crate" } } ] } ] }
            """);
        _world.Scene("test", """[ { "id": "shelf", "name": "Shelf", "position": [10, 0, 0] } ]""");
        var host = _world.Host();
        var log = host.AddService(new ProbeLog());
        host.LoadScene("test");
        var template = host.Content.GetTemplate("crate");
        var shelf = host.Scene.FindById("shelf")!;

        var first = host.Scene.Instantiate(template, shelf.Node);
        var second = host.Scene.Instantiate(template, new Vector3(0, 0, 3), Quaternion.Identity);

        // Four entries for two copies: each wakes inside its Instantiate call, with no frame run,
        // and the template's own prototype adds none.
        Assert.Equal(["Awake@0", "OnEnable@0", "Awake@0", "OnEnable@0"], log.Of("crate"));
        // With only a parent given, the template's position is kept as a local one: shelf (10, 0,
        // 0) plus crate (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), first.Node.Position);
        Assert.Same(shelf.Node, first.Node.Parent);
        // A given position replaces the template's own, so the lid's height is 0 + 0.5; adding the
        // crate's 1 would make it 1.5.
        Assert.Equal(new Vector3(0, 0.5f, 3), second.Node.GetChild(0).Position);
        Assert.Same(second.Node, second.Node.GetChild(0).Object.GetComponent<Holder>()!.node);
        // The prototype's lid still refers to the prototype, so making copies has not altered the
        // template.
        Assert.Same(template.Prototype.Node, template.Prototype.Node.GetChild(0).Object.GetComponent<Holder>()!.node);
        // Only the two copies are found, so the prototype is not part of the scene's tag search.
        Assert.Equal(2, host.Scene.FindAllWithTag("Crate").Count);
    }

    [Fact]
    public void A_template_placed_in_a_scene_takes_the_scene_s_name_and_placement()
    {
        _world.Write("templates/crate.json", """{ "name": "Crate", "tag": "Crate", "children": [ { "name": "Lid" } ] }""");
        _world.Scene("test", """[ { "template": "crate", "id": "big", "name": "Big Crate", "position": [1, 2, 3], "scale": [2, 2, 2] } ]""");
        var host = _world.Start("test");

        var crate = host.Scene.FindById("big")!;
        Assert.Equal("Big Crate", crate.Name);
        // The scene entry gives no tag, so the template's value stays, while name, position and
        // scale come from the entry.
        Assert.Equal("Crate", crate.Tag);
        Assert.Equal(new Vector3(1, 2, 3), crate.Node.Position);
        Assert.Equal(new Vector3(2, 2, 2), crate.Node.LossyScale);
        Assert.Equal("Lid", crate.Node.GetChild(0).Object.Name);
    }

    [Fact]
    public void A_scene_wires_the_parts_of_the_copies_it_places_by_copy_and_inner_id()
    {
        _world.Write("templates/crate.json", """
            { "id": "crate", "name": "Crate", "children": [ { "id": "lid", "name": "Lid", "children": [ { "id": "knob", "name": "Knob" } ] } ] }
            """);
        // Both copies contain the inner ids "lid" and "knob", so a ref puts the copy's id first.
        // The path may name each level, as in "left/lid/knob", or go straight to a nested part, as
        // in "left/knob"; both reach the same object.
        _world.Scene("test", """
            [ { "template": "crate", "id": "left", "name": "Left" },
              { "template": "crate", "id": "right", "name": "Right" },
              { "name": "Wiring", "components": [ { "type": "Holder",
                  "other": { "ref": "right/lid" }, "node": { "ref": "left/lid/knob" }, "many": [ { "ref": "left/knob" } ] } ] } ]
            """);
        var host = _world.Start("test");

        var holder = host.Scene.FindAll<Holder>().Single();
        Assert.Equal("Right/Lid", holder.other!.Path);
        Assert.Equal("Left/Lid/Knob", holder.node!.Object.Path);
        Assert.Equal("Left/Lid/Knob", holder.many.Single().Path);
    }
    [Fact]
    public void A_template_placed_twice_gives_each_copy_its_own_ids_and_its_own_overridden_parts()
    {
        // A leading "~" in a template id is replaced by the id of the copy: "~Label" becomes
        // "firstLabel" in the copy "first". Refs inside the template use the "~" form and follow
        // the part within each copy.
        _world.Write("templates/row.json", """
            { "name": "Row", "components": [ { "type": "Holder", "count": 1, "other": { "ref": "~Label" } } ],
              "children": [ { "id": "~Label", "name": "Label", "components": [ { "type": "Holder", "count": 2 } ] },
                            { "id": "~Cells", "name": "Cells", "children": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ] } ] }
            """);
        // Overrides are keyed by the template's "~" ids, even where the override then gives the
        // part a new id, as "price" does.
        _world.Scene("test", """
            [ { "template": "row", "id": "first", "name": "First" },
              { "template": "row", "id": "second", "name": "Second", "components": [ { "type": "Holder", "count": 5 } ],
                "overrides": {
                  "~Label": { "id": "price", "name": "Price", "position": [1, 0, 0], "components": [ { "type": "Holder", "other": { "ref": "first" } } ] },
                  "~Cells": { "keepChildren": 1, "children": [ { "name": "Extra" } ] } } },
              { "name": "Wiring", "components": [ { "type": "Holder", "other": { "ref": "price" }, "many": [ { "ref": "firstLabel" }, { "ref": "first/firstCells" } ] } ] } ]
            """);
        var host = _world.Start("test");

        var first = host.Scene.FindById("first")!;
        var second = host.Scene.FindById("second")!;
        Assert.Equal(("firstLabel", "firstCells"), (first.Node.GetChild(0).Object.Id, first.Node.GetChild(1).Object.Id));
        // The first copy keeps all three cells and its label count of 2, so overriding the second
        // copy leaves the template and its other copies alone.
        Assert.Equal(3, first.Node.GetChild(1).ChildCount);
        Assert.Equal(2, first.Node.GetChild(0).Object.GetComponent<Holder>()!.count);

        var price = host.Scene.FindById("price")!;
        Assert.Equal("Second/Price", price.Path);
        Assert.Equal(new Vector3(1, 0, 0), price.Node.LocalPosition);
        var priceHolder = Assert.Single(price.Components.OfType<Holder>());
        // The override is merged into the Holder already there instead of adding another: count 2
        // comes from the template and the reference from the override.
        Assert.Equal((2, first), (priceHolder.count, priceHolder.other));
        var secondHolder = Assert.Single(second.Components.OfType<Holder>());
        // The reference to "~Label" still finds the part after its id was changed to "price".
        Assert.Equal((5, price), (secondHolder.count, secondHolder.other));
        // keepChildren 1 keeps A and drops B and C; the override's own children are then added
        // after it. The count below rules out a third child.
        Assert.Equal(["A", "Extra"], Enumerable.Range(0, 2).Select(i => host.Scene.FindById("secondCells")!.Node.GetChild(i).Object.Name));
        Assert.Equal(2, host.Scene.FindById("secondCells")!.Node.ChildCount);

        var wiring = host.Scene.FindAll<Holder>().Single(h => h.Object.Name == "Wiring");
        Assert.Same(price, wiring.other);
        Assert.Equal(["First/Label", "First/Cells"], wiring.many.Select(o => o.Path));
    }

    /// <summary>
    /// Each row gives the placed JSON, then the object path, field and problem expected in the
    /// message. An unknown part is reported on the copy, since there is no part to name, while a
    /// bad key or value is reported on the part itself. In the last row "r" and "~Label" combine to
    /// "rLabel", which clashes with the id written on S.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "row", "name": "R", "overrides": { "~Lable": { "active": false } } }""", "R", "overrides", "the template holds no part with id '~Lable'")]
    [InlineData("""{ "template": "row", "name": "R", "overrides": { "~Label": { "colour": 1 } } }""", "R/Label", "colour", "unknown key in an override")]
    [InlineData("""{ "template": "row", "name": "R", "overrides": { "~Label": { "keepChildren": -1 } } }""", "R/Label", "keepChildren", "expected 0 or more")]
    [InlineData("""{ "name": "R", "overrides": {} }""", "R", "overrides", "only a template copy has parts to override")]
    [InlineData("""{ "template": "row", "id": "r", "name": "R" }, { "id": "rLabel", "name": "S" }""", "S", "id", "the id 'rLabel' is used twice")]
    public void A_wrong_override_stops_the_load_naming_the_part_and_the_key(string placed, string objectPath, string field, string problem)
    {
        _world.Write("templates/row.json", """{ "name": "Row", "children": [ { "id": "~Label", "name": "Label" } ] }""");
        // The brackets are added here so that a row can place more than one object, as the last
        // one does.
        _world.Scene("test", $"[ {placed} ]");

        var error = Assert.Throws<Quarry.Platform.Content.ContentException>(() => _world.Host().LoadScene("test"));

        Assert.Equal($"scenes/test.json: object '{objectPath}': field '{field}': {problem}", error.Message);
    }
}

/// <summary>A property whose setter does more than store (it counts its calls) beside an auto-property.</summary>
public sealed class Dial : Component
{
    private int _turns;

    public int Turns
    {
        get => _turns;
        // Counting on every call, even for an equal value, is what lets a test tell one assignment
        // from two or none.
        set { _turns = value; TurnsSet++; }
    }

    public string Label { get; set; } = "";

    public int TurnsSet { get; private set; }
}
