/*
 * Checks the handlers that a button's OnClick list names in content, from loading to the click.
 * Handlers that can't be resolved must stop the load with a message naming the file, object and
 * field, so those tests call LoadScene and never tap. The others start the scene, tap the button
 * through Pointer, and read the calls recorded by ClickLog or Grumpy on the target object.
 * Templates add a further case, where the target reference is filled in by the placing scene or
 * must resolve inside the copied objects.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

public sealed class ClickHandlerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Cuts the closing bracket off the canvas array so that Shop can be added as a second root
    /// object, then closes the array again. The handlers text goes inside the OnClick brackets, so
    /// it may hold several objects separated by commas. Shop carries two components, so a handler
    /// without a Component has more than one place to look for its method.
    /// </summary>
    private static string ButtonWith(string handlers) => Canvas($$"""
        { "name": "Buy", "components": [ { "type": "RectNode", "Size": [200, 200] }, { "type": "Button", "OnClick": [ {{handlers}} ] } ] }
        """)[..^1] + """, { "id": "shop", "name": "Shop", "components": [ { "type": "SteeringProbe" }, { "type": "ClickLog" } ] } ]""";

    [Fact]
    public void A_misspelt_method_fails_the_load_naming_file_object_and_method()
    {
        _world.Scene("shop", ButtonWith("""{ "Target": { "ref": "shop" }, "Component": "ClickLog", "Method": "Hitt" }"""));

        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("shop"));

        Assert.Equal("scenes/shop.json: object 'Canvas/Buy': field 'Button.OnClick[0].Method': ClickLog has no public method 'Hitt'", error.Message);
    }

    /// <summary>
    /// Each row pairs the handler JSON with the expected problem, written as the field path, a
    /// colon, a space and the message. Scale takes a float and still refuses an Int, so arguments
    /// are not converted to fit. The last row puts a good handler first to show that the index in
    /// the path is that of the failing one.
    /// </summary>
    public static TheoryData<string, string> BadHandlers => new()
    {
        { """{ "Method": "Hit" }""", "OnClick[0].Target: names no object; give {\"ref\": \"<object id>\"}" },
        { """{ "Target": { "ref": "shop" }, "Method": "Hitt" }""", "OnClick[0].Method: no component on 'Shop' has a public method 'Hitt'" },
        { """{ "Target": { "ref": "shop" }, "Component": "ClickLgo", "Method": "Hit" }""", "OnClick[0].Component: object 'Shop' has no component 'ClickLgo'" },
        { """{ "Target": { "ref": "shop" }, "Method": "Hit", "Int": 3 }""", "OnClick[0].Method: ClickLog.Hit takes (), but the handler gives an Int" },
        { """{ "Target": { "ref": "shop" }, "Component": "ClickLog", "Method": "Scale", "Int": 3 }""", "OnClick[0].Method: ClickLog.Scale takes (float), but the handler gives an Int" },
        { """{ "Target": { "ref": "shop" }, "Method": "Take" }""", "OnClick[0].Method: ClickLog.Take takes (int) or (string), but the handler gives no argument" },
        { """{ "Target": { "ref": "shop" }, "Method": "Take", "Int": 1, "String": "x" }""", "OnClick[0].Int: give at most one argument: Int, Float or String" },
        { """{ "Target": { "ref": "shop" }, "Method": "Hit" }, { "Target": { "ref": "shop" }, "Method": "Nope" }""",
          "OnClick[1].Method: no component on 'Shop' has a public method 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(BadHandlers))]
    public void A_handler_that_names_nothing_callable_fails_the_load(string handlers, string problem)
    {
        _world.Scene("shop", ButtonWith(handlers));

        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("shop"));

        Assert.StartsWith("scenes/shop.json: object 'Canvas/Buy': field 'Button.", error.Message);
        // Splits at the first colon, since a message may contain more of them. "OnClick[0].Target:
        // names no object..." gives the field "OnClick[0].Target", and the message starts two
        // characters after it, past the colon and space. The loader's text has a quote between the
        // two, so the parts are joined again in that form.
        var field = problem[..problem.IndexOf(':')];
        Assert.EndsWith($"Button.{field}': {problem[(field.Length + 2)..]}", error.Message);
    }

    [Fact]
    public void A_button_template_is_wired_by_the_scene_that_places_it_and_checked_whole_where_it_is_copied_at_run_time()
    {
        // The template's handler has no Target, which is accepted as long as a placing scene
        // supplies one.
        _world.Write("templates/buy.json", """
            { "name": "Buy", "components": [ { "type": "RectNode", "Size": [200, 200] }, { "type": "Button", "OnClick": [ { "Method": "Hit" } ] } ] }
            """);
        // The placed object repeats the Button with a full OnClick list, and that list is the one
        // that gets checked.
        _world.Scene("placed", Canvas("""{ "template": "buy", "name": "Buy", "components": [ { "type": "Button", "OnClick": [ { "Target": { "ref": "shop" }, "Method": "Hit" } ] } ] }""")[..^1]
            + """, { "id": "shop", "name": "Shop", "components": [ { "type": "ClickLog" } ] } ]""");
        _world.Scene("spawner", """[ { "name": "Spawner", "components": [ { "type": "Probe", "spawn": { "template": "buy" } } ] } ]""");
        var host = _world.Host();

        // Needs no assertion of its own: an exception here fails the test.
        host.LoadScene("placed");
        // Probe.spawn refers to the bare template, with no scene around it to add the Target, so
        // loading must fail. The message then names both the scene field and the template's own
        // file and object.
        var error = Assert.Throws<ContentException>(() => host.LoadScene("spawner"));

        Assert.Equal("scenes/spawner.json: object 'Spawner': field 'Probe.spawn': template 'buy': templates/buy.json: object 'Buy': "
                     + "field 'Button.OnClick[0].Target': names no object; give {\"ref\": \"<object id>\"}", error.Message);
    }

    [Fact]
    public void A_click_calls_every_handler_in_order_with_its_argument()
    {
        _world.Scene("shop", ButtonWith("""
            { "Target": { "ref": "shop" }, "Method": "Hit" },
            { "Target": { "ref": "shop" }, "Method": "Take", "Int": 7 },
            { "Target": { "ref": "shop" }, "Method": "Take", "String": "map" },
            { "Target": { "ref": "shop" }, "Component": "ClickLog", "Method": "Scale", "Float": 0.5 }
            """));
        var host = _world.Start("shop");
        int heard = 0;
        // Counts the code event beside the content handlers: one tap must raise it once, not once
        // for each of the four handlers.
        host.Scene.FindFirst<Button>()!.Clicked += () => heard++;

        // The button has no position, so it sits at the centre of the 1080 x 1920 screen.
        new Pointer(host).Tap(540, 960);

        // The kind of argument picks the overload: Int 7 reaches Take(int), and String "map"
        // reaches Take(string).
        Assert.Equal(["Shop.Hit", "Shop.Take(7)", "Shop.Take(\"map\")", "Shop.Scale(0.5)"], host.Scene.FindFirst<ClickLog>()!.Calls);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_one_still_runs()
    {
        _world.Scene("shop", Canvas("""
            { "name": "Buy", "components": [ { "type": "RectNode", "Size": [200, 200] }, { "type": "Button", "OnClick": [
                { "Target": { "ref": "shop" }, "Method": "Take", "Int": 1 }, { "Target": { "ref": "shop" }, "Method": "Hit" } ] } ] }
            """)[..^1] + """, { "id": "shop", "name": "Shop", "components": [ { "type": "Grumpy" } ] } ]""");
        var host = _world.Start("shop");
        // Subscribed after the start, so the list holds only errors logged from the tap onwards.
        var errors = new List<string>();
        host.Log.Written += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };

        new Pointer(host).Tap(540, 960);

        Assert.Equal(["Shop.Hit"], host.Scene.FindFirst<Grumpy>()!.Calls);
        Assert.Equal("button 'Canvas/Buy': Grumpy.Take failed: InvalidOperationException: not today", Assert.Single(errors));
    }

    [Fact]
    public void A_button_copied_from_a_template_calls_its_own_copy_of_the_target()
    {
        // Travel's anchors span its parent and its Size is zero, so the button fills the 200 x 200
        // entry. Its Target names an id inside the template, which both copies share, so the
        // reference must resolve within the copy that holds the button.
        _world.Write("templates/entry.json", """
            { "name": "Entry", "components": [ { "type": "RectNode", "Size": [200, 200] } ], "children": [
              { "name": "Travel", "components": [ { "type": "RectNode", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] },
                { "type": "Button", "OnClick": [ { "Target": { "ref": "entry" }, "Method": "Take", "Int": 2 } ] } ] },
              { "id": "entry", "name": "Logic", "components": [ { "type": "ClickLog" } ] } ] }
            """);
        _world.Scene("map", Canvas("""{ "template": "entry", "name": "First" }, { "template": "entry", "name": "Second", "position": [0, 400, 0] }"""));
        var host = _world.Start("map");

        // Second is 400 units above the centre, and pointer y runs up: 960 + 400 = 1360. First
        // covers only 860 to 1060 and is not hit.
        new Pointer(host).Tap(540, 1360);

        var first = host.Scene.FindObjectsByName("First").Single().GetComponentInChildren<ClickLog>()!;
        var second = host.Scene.FindObjectsByName("Second").Single().GetComponentInChildren<ClickLog>()!;
        Assert.Empty(first.Calls);
        Assert.Equal(["Logic.Take(2)"], second.Calls);
    }
}

/// <summary>
/// Target whose Take throws while its Hit records a call, so a test can tell whether a handler
/// after the failing one still ran.
/// </summary>
public sealed class Grumpy : Quarry.Platform.Scene.Component
{
    [Quarry.Platform.Scene.Transient] public List<string> Calls { get; set; } = new();

    public void Take(int value) => throw new InvalidOperationException("not today");
    public void Hit() => Calls.Add($"{Name}.Hit");
}
