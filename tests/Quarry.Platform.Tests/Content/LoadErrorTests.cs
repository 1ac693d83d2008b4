using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Content;

public sealed class LoadErrorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, string, string> BrokenObjects => new()
    {
        { """[ { "name": "Crane", "components": [ { "type": "Holder", "cuont": 3 } ] } ]""", "Crane", "Holder.cuont: unknown field" },
        { """[ { "name": "Crane", "components": [ { "type": "Hodler" } ] } ]""", "Crane", "type: unknown component type 'Hodler'" },
        { """[ { "name": "Crane", "children": [ { "name": "Arm", "components": [ { "type": "Holder", "count": "three" } ] } ] } ]""",
          "Crane/Arm", "Holder.count: expected an integer, got the string \"three\"" },
        { """[ { "name": "Crane", "components": [ { "type": "Holder", "count": 2.5 } ] } ]""", "Crane", "Holder.count: expected an integer" },
        { """[ { "name": "Crane", "components": [ { "type": "Holder", "other": { "ref": "nowhere" } } ] } ]""",
          "Crane", "Holder.other: no object with id 'nowhere' in this file" },
        { """[ { "id": "a", "name": "Crane", "children": [ { "id": "b", "name": "Arm" } ], "components": [ { "type": "Holder", "other": { "ref": "a/b/c" } } ] } ]""",
          "Crane", "Holder.other: object 'a/b' holds no object with id 'c'" },
        { """[ { "name": "Crane", "components": [ { "type": "Holder", "other": { "ref": "x/b" } } ] } ]""",
          "Crane", "Holder.other: no object with id 'x' in this file" },
        { """[ { "name": "Crane", "components": [ { "type": "Holder", "many": [ { "ref": "x" }, 4 ] } ] } ]""",
          "Crane", "Holder.many[1]: expected {\"ref\": \"<object id>\"}" },
        { """[ { "id": "a", "name": "Crane", "components": [ { "type": "Holder", "probe": { "ref": "a" } } ] } ]""",
          "Crane", "Holder.probe: object 'a' has no Probe" },
        { """[ { "name": "Crane", "position": [1, 2] } ]""", "Crane", "position: expected an array of 3 numbers" },
        { """[ { "name": "Crane", "colour": "red" } ]""", "Crane", "colour: unknown key" },
        { """[ { "id": "a", "name": "One" }, { "id": "a", "name": "Two" } ]""", "Two", "id: the id 'a' is used twice" },
        { """[ { "name": "Crane", "components": [ { "type": "Holder", "spawnAt": 1 } ] } ]""", "Crane", "Holder.spawnAt: unknown field" },
        { """[ { "name": "Crane", "components": [ { "type": "Probe", "spawn": { "template": "missing" } } ] } ]""",
          "Crane", "Probe.spawn: template 'missing': templates/missing.json: file not found" },
    };

    [Theory]
    [MemberData(nameof(BrokenObjects))]
    public void A_broken_scene_stops_the_load_naming_file_object_and_field(string objects, string objectPath, string problem)
    {
        _world.Scene("broken", objects);
        var host = _world.Host();

        var error = Assert.Throws<ContentException>(() => host.LoadScene("broken"));

        Assert.StartsWith($"scenes/broken.json: object '{objectPath}': field '", error.Message);
        var field = problem[..problem.IndexOf(':')];
        Assert.Contains($"field '{field}': {problem[(field.Length + 2)..]}", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", } ], }", null)]
    [InlineData("{ \"objects\": [ { \"name\": ", "not valid JSON (line 1)")]
    [InlineData("{ \"things\": [] }", "field 'objects'")]
    public void Whole_file_problems_name_the_file(string text, string? problem)
    {
        _world.Write("scenes/s.json", "// comments are allowed\n" + text);
        var host = _world.Host();

        if (problem is null)
        {
            host.LoadScene("s");
            Assert.Equal("A", host.Scene.Roots.Single().Name);
            return;
        }
        var error = Assert.Throws<ContentException>(() => host.LoadScene("s"));
        Assert.StartsWith("scenes/s.json: ", error.Message);
        Assert.Contains(problem.Replace("line 1", "line 2"), error.Message);
    }

    [Fact]
    public void Values_of_every_kind_load()
    {
        _world.Write("templates/t.json", """{ "name": "T" }""");
        _world.Scene("kinds", """
            [ { "id": "k", "name": "K", "layer": 3, "rotation": [0, 90, 0],
                "components": [ { "type": "Kinds", "flag": true, "whole": -4, "real": 2.5, "text": "hi", "mode": "Second",
                  "modeByNumber": 2, "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [90, 0, 0],
                  "hex": "#FF000080", "rgb": [0, 1, 0], "numbers": [1, 2, 3], "texts": ["a", "b"], "template": { "template": "t" },
                  "data": { "price": 10, "names": ["x"] }, "self": { "ref": "k", "component": "Kinds" } } ] } ]
            """);
        var host = _world.Start("kinds");
        var k = host.Scene.FindById("k")!.GetComponent<Kinds>()!;

        Assert.True(k.flag);
        Assert.Equal(-4, k.whole);
        Assert.Equal(2.5f, k.real);
        Assert.Equal("hi", k.text);
        Assert.Equal(Kinds.Mode.Second, k.mode);
        Assert.Equal(Kinds.Mode.Third, k.modeByNumber);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), k.v4);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.hex);
        Assert.Equal(new Color(0, 1, 0, 1), k.rgb);
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(["a", "b"], k.texts);
        Assert.Equal("T", k.template!.Name);
        Assert.Equal(10, k.data!.price);
        Assert.Same(k, k.self);
        Assert.Equal(3, k.Object.Layer);
        Assert.Equal(1, k.Node.Forward.X, 4);
    }
}

public sealed class Kinds : Component
{
    public enum Mode { First, Second, Third }

    public sealed class Prices
    {
        public int price;
        public List<string> names = new();
    }

    public bool flag;
    public int whole;
    public float real;
    public string text = "";
    public Mode mode;
    public Mode modeByNumber;
    public System.Numerics.Vector2 v2;
    public System.Numerics.Vector3 v3;
    public System.Numerics.Vector4 v4;
    public System.Numerics.Quaternion turn;
    public Color hex;
    public Color rgb;
    public int[] numbers = [];
    public List<string> texts = new();
    public Template? template;
    public Prices? data;
    public Kinds? self;
}
