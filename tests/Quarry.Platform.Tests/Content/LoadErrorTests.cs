/*
 * Checks that broken content stops a scene load with a ContentException that says where the fault
 * is, and that sound content of many kinds loads. The tables give scene objects as JSON with the
 * object path and problem expected; both run through one test body that writes the scene, loads it
 * and takes the message apart. Other tests cover faults of a mesh asset and of a whole file.
 * Kinds, at the end, is a component with a field for each sort of value, filled by the last test.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Content;

public sealed class LoadErrorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row is the scene's object list, the path of the object at fault and the problem,
    /// written as field, colon, message. The path joins parent and child names, as in Crane/Arm. A
    /// reference may be a path of ids too: in a/b/c the lookup gets as far as a/b and reports that
    /// c is not held there, while for x/b the first step already fails.
    /// </summary>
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

    /// <summary>
    /// The start of a scene with a valid anchor and posts, cut off inside the component of the
    /// object Bad. A row adds the one field under test and closes the brackets, so no missing
    /// reference can be reported in its place.
    /// </summary>
    private const string Gate = """{ "id": "g", "name": "Gate" }, { "name": "Bad", "components": [ { "type": "Gate", "anchor": {"ref": "g"}, "posts": [{"ref": "g"}], """;

    /// <summary>
    /// Rows have the same shape as in BrokenObjects. The largest float is about 3.4e38, so 1e39 is
    /// read as Infinity and reported as not finite, while 1e30 is finite but beyond the scale limit
    /// of 1000000. The rows without Gate leave out anchor or posts on purpose, to show that a
    /// needed reference and a needed list are each reported. The row with kind gives anchor a
    /// second time, and the message is about that second value.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { """[ { "name": "Rock", "rotation": [0, 1e39, 0] } ]""", "Rock", "rotation: expected a finite number, got Infinity" },
        { """[ { "name": "Rock", "position": [-1e39, 0, 0] } ]""", "Rock", "position: expected a finite number, got -Infinity" },
        { """[ { "name": "Rock", "scale": [1e30, 1, 1] } ]""", "Rock", "scale: expected a number from -1000000 to 1000000, got 1.00000002E+30" },
        { $$"""[ {{Gate}} "speed": 11 } ] } ]""", "Bad", "Gate.speed: expected a number from 0 to 10, got 11" },
        { $$"""[ {{Gate}} "speed": -0.5 } ] } ]""", "Bad", "Gate.speed: expected a number from 0 to 10, got -0.5" },
        { $$"""[ {{Gate}} "direction": [0, 1e39, 0] } ] } ]""", "Bad", "Gate.direction: expected a finite number, got Infinity" },
        { $$"""[ {{Gate}} "mode": 5 } ] } ]""", "Bad", "Gate.mode: expected one of Open, Shut, got 5" },
        { """[ { "id": "g", "name": "Gate" }, { "name": "Bad", "components": [ { "type": "Gate", "posts": [{"ref": "g"}] } ] } ]""",
          "Bad", "Gate.anchor: the game needs this reference; set it" },
        { """[ { "id": "g", "name": "Gate" }, { "name": "Bad", "components": [ { "type": "Gate", "anchor": {"ref": "g"} } ] } ]""",
          "Bad", "Gate.posts: the game needs at least one entry here" },
        { $$"""[ {{Gate}} "look": { "asset": "materials/x", "colour": "red" } } ] } ]""", "Bad", "Gate.look: expected {\"asset\": \"<path>\"} and nothing else, got an object" },
        { $$"""[ {{Gate}} "anchor": { "ref": "g", "kind": "x" } } ] } ]""", "Bad", "Gate.anchor: unknown key 'kind' in a reference" },
        { """[ { "name": "Ball", "components": [ { "type": "SphereCollider", "Radius": 1e39 } ] } ]""", "Ball", "SphereCollider.Radius: expected a finite number, got Infinity" },
        { """[ { "id": "g", "name": "Gate" }, { "name": "Bad", "components": [ { "type": "Holder", "many": [{"ref": "g"}, null] } ] } ]""",
          "Bad", "Holder.many[1]: a list entry may not be empty" },
    };

    /// <summary>
    /// Hands its rows to the test for broken scenes, so both tables are held to the same message
    /// format.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_that_is_not_finite_or_out_of_its_range_or_a_missing_reference_stops_the_load(string objects, string objectPath, string problem) =>
        A_broken_scene_stops_the_load_naming_file_object_and_field(objects, objectPath, problem);

    /// <summary>
    /// Each mesh is one triangle with a single bad coordinate: a literal NaN, or 1e39, which
    /// overflows a float to Infinity. The message has to lead from the scene through object and
    /// field to the asset.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 NaN 0\nv 0 1 0\nf 1 2 3\n", "expected a finite number, got NaN")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1e39 0\nf 1 2 3\n", "expected a finite number, got Infinity")]
    public void A_mesh_with_a_vertex_that_is_not_finite_stops_the_load(string obj, string problem)
    {
        _world.Write("meshes/bad.obj", obj);
        _world.Scene("s", """[ { "name": "Rock", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "meshes/bad.obj" } } ] } ]""");

        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("s"));

        Assert.StartsWith("scenes/s.json: object 'Rock': field 'MeshFilter.SharedMesh': asset 'meshes/bad.obj': ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_file_that_is_not_UTF_8_stops_the_load_naming_the_file()
    {
        // WriteAllBytes does not create folders, so the scene is first written the usual way and
        // then overwritten.
        _world.Scene("s", "[]");
        // The byte 0xFF cannot occur in UTF-8. The file is put together from raw bytes because
        // encoding a string would give valid UTF-8.
        File.WriteAllBytes(Path.Combine(_world.ContentRoot, "scenes", "s.json"), [.. "{ \"objects\": [ { \"name\": \"R"u8, 0xFF, .. "\" } ] }"u8]);

        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("s"));

        Assert.Equal("scenes/s.json: not valid UTF-8 text", error.Message);
    }

    [Theory]
    [MemberData(nameof(BrokenObjects))]
    public void A_broken_scene_stops_the_load_naming_file_object_and_field(string objects, string objectPath, string problem)
    {
        _world.Scene("broken", objects);
        var host = _world.Host();

        var error = Assert.Throws<ContentException>(() => host.LoadScene("broken"));

        Assert.StartsWith($"scenes/broken.json: object '{objectPath}': field '", error.Message);
        // Takes the field up to the first colon, as later ones belong to the message:
        // "Probe.spawn: template 'missing': templates/..." gives Probe.spawn, and Length + 2 skips
        // the colon and space. Contains is used because some rows give just the beginning of the
        // message, such as "expected an integer".
        var field = problem[..problem.IndexOf(':')];
        Assert.Contains($"field '{field}': {problem[(field.Length + 2)..]}", error.Message);
        // The error must stay on one line, even when it passes on a fault from another file.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// A null problem marks text that must load: trailing commas are allowed. The other two are
    /// cut-off JSON and an object without the objects key.
    /// </summary>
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
        // The keys of the component are the field names of Kinds, so renaming a field there breaks
        // this scene.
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
        // Enum values count from 0, so the number 2 is Third.
        Assert.Equal(Kinds.Mode.Third, k.modeByNumber);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), k.v4);
        // The last two hex digits are the alpha: 80 in hex is 128, out of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.hex);
        // Three numbers leave the alpha at 1.
        Assert.Equal(new Color(0, 1, 0, 1), k.rgb);
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(["a", "b"], k.texts);
        Assert.Equal("T", k.template!.Name);
        Assert.Equal(10, k.data!.price);
        // The object refers to itself by id and component, and must get this very instance, not a
        // second Kinds.
        Assert.Same(k, k.self);
        Assert.Equal(3, k.Object.Layer);
        // A turn of 90 degrees about Y points Forward along X; the scene gives angles in degrees.
        Assert.Equal(1, k.Node.Forward.X, 4);
    }
}

/// <summary>
/// Stands in a scene as a component so that the loader can fill its public fields from JSON. Lists,
/// the array and the text start out empty, while template, data and self are null until the scene
/// sets them.
/// </summary>
public sealed class Kinds : Component
{
    public enum Mode { First, Second, Third }

    /// <summary>
    /// A plain class, not a component: the loader builds it from a nested JSON object, and its keys
    /// are these field names.
    /// </summary>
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
