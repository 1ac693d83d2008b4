/*
 * Checks materials, meshes and renderers from their JSON content through to what the render list
 * holds. Most tests write files into a TestWorld, load a scene and look at the components that
 * come out; the last one builds its object in code instead. The rock world gives two objects the
 * same template, so both start on one shared material, and the sharing and listing tests depend on
 * that. Tests of broken content create the host first and load the scene inside the assertion,
 * because loading is what throws.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Graphics;

public sealed class MaterialContentTests
{
    /// <summary>
    /// No shader is named here, so the loaded material must fall back to the default one. The _Wind
    /// vector has three numbers on purpose, to show how the fourth is filled.
    /// </summary>
    private const string RockMaterial = """
        {
          "name": "Rock", "color": "#806040",
          "floats": { "_DissolveScale": 0.25 },
          "colors": { "_EmissionColor": [2, 1, 0] },
          "vectors": { "_Wind": [1, 0, 0.5] },
          "keywords": ["_EMISSION"]
        }
        """;

    /// <summary>
    /// The template refers to the material by path, so objects a and b resolve to the same Material
    /// instance rather than to equal copies.
    /// </summary>
    private static TestWorld WorldWithRocks() => new TestWorld()
        .Write("materials/rock.json", RockMaterial)
        .Write("templates/rock.json", """
            { "name": "Rock", "components": [
                { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/cube" } },
                { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/rock.json" } ], "CastShadows": false } ] }
            """)
        .Scene("test", """
            [ { "id": "a", "name": "A", "template": "rock" }, { "id": "b", "name": "B", "template": "rock" } ]
            """);

    [Fact]
    public void A_material_file_sets_colour_properties_and_keywords()
    {
        using var world = WorldWithRocks();
        var host = world.Start("test");
        var renderer = host.Scene.FindById("a")!.GetComponent<MeshRenderer>()!;
        var material = renderer.SharedMaterial!;

        Assert.Equal("Rock", material.Name);
        Assert.Equal(Material.DefaultShader, material.ShaderName);
        // The hex pair 80 is 128, so red is 128 / 255, about 0.502.
        Assert.Equal(0x80 / 255f, material.Color.R, 3);
        Assert.Equal(material.Color, material.GetColor("_Color"));
        Assert.Equal(0.25f, material.GetFloat("_DissolveScale"));
        Assert.Equal(new Color(2, 1, 0), material.Emission);
        // The file gives only x, y and z; the missing w reads as 0.
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0.5f, 0), material.GetVector("_Wind"));
        Assert.False(renderer.CastShadows);
        // A cube has 24 vertices rather than 8, because each of its 6 faces keeps its own 4
        // corners for flat normals.
        Assert.Equal(24, renderer.DrawMesh!.VertexCount);
    }

    [Fact]
    public void Copies_share_the_material_until_one_asks_for_its_own()
    {
        using var world = WorldWithRocks();
        var host = world.Start("test");
        var a = host.Scene.FindById("a")!.GetComponent<MeshRenderer>()!;
        var b = host.Scene.FindById("b")!.GetComponent<MeshRenderer>()!;
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        var asset = a.SharedMaterial!;

        // The first read of Material gives this renderer its own copy and puts it in the shared
        // slot. The second read must return that same copy, or the keyword change would land on
        // another material than the colour.
        a.Material!.Color = Color.Red;
        a.Material!.DisableKeyword(Material.EmissionKeyword);

        Assert.NotSame(asset, a.SharedMaterial);
        Assert.Same(a.Material, a.Materials[0]);
        Assert.Equal(Color.Red, a.GetDrawMaterial(0).Color);
        // The keyword was switched off on the copy, so the asset must still report its emission of
        // (2, 1, 0).
        Assert.Equal(new Color(2, 1, 0), asset.Emission);
        Assert.Same(asset, b.SharedMaterial);
        Assert.NotEqual(Color.Red, b.GetDrawMaterial(0).Color);
    }

    /// <summary>
    /// The cases are a colour that cannot be read, a nested value of the wrong type, a misspelt key
    /// and a string where a list belongs. A nested field is reported with its dotted path, as in
    /// floats._Glow.
    /// </summary>
    [Theory]
    [InlineData("""{ "color": "blue" }""", "field 'color'")]
    [InlineData("""{ "floats": { "_Glow": "high" } }""", "field 'floats._Glow'")]
    [InlineData("""{ "colour": "#ffffff" }""", "field 'colour': unknown key")]
    [InlineData("""{ "keywords": "_EMISSION" }""", "field 'keywords'")]
    public void A_broken_material_names_the_scene_the_object_and_the_material_field(string json, string expected)
    {
        using var world = new TestWorld()
            .Write("materials/bad.json", json)
            .Scene("test", """[ { "name": "Box", "components": [ { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/bad.json" } ] } ] } ]""");
        var host = world.Host();

        var e = Assert.Throws<ContentException>(() => host.LoadScene("test"));

        Assert.Contains("scenes/test.json", e.Message);
        Assert.Contains("object 'Box'", e.Message);
        Assert.Contains("materials/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
        // The scene, object, file and field are all joined into a single line.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_mesh_or_unknown_primitive_is_reported_by_path()
    {
        using var world = new TestWorld()
            .Scene("a", """[ { "name": "X", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/donut" } } ] } ]""")
            .Scene("b", """[ { "name": "X", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "meshes/none.obj" } } ] } ]""");
        var host = world.Host();

        Assert.Contains("no built-in shape 'donut'", Assert.Throws<ContentException>(() => host.LoadScene("a")).Message);
        Assert.Contains("meshes/none.obj: file not found", Assert.Throws<ContentException>(() => host.LoadScene("b")).Message);
    }

    [Fact]
    public void Renderers_are_listed_while_active_and_enabled()
    {
        using var world = WorldWithRocks();
        var host = world.Start("test");
        var render = host.Scene.GetSystem<RenderWorld>();
        var a = host.Scene.FindById("a")!;
        Assert.Equal(2, render.Renderers.Count);

        // Switching the object off and disabling the component are separate ways off the list, and
        // both take effect without a frame in between.
        a.SetActive(false);
        Assert.Single(render.Renderers);
        a.SetActive(true);
        host.Scene.FindById("b")!.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Same(a.GetComponent<MeshRenderer>(), Assert.Single(render.Renderers));

        host.Scene.Destroy(a);
        // The list is read after one more frame, so the test does not demand that Destroy takes
        // the renderer off at once.
        host.RunFrame();
        Assert.Empty(render.Renderers);
    }

    [Fact]
    public void A_primitive_made_at_run_time_draws_with_the_default_material()
    {
        using var world = new TestWorld().Scene("empty", "[]");
        var host = world.Start("empty");

        var ball = Primitive.Create(host.Scene, PrimitiveType.Sphere, new System.Numerics.Vector3(0, 2, 0));

        var renderer = ball.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.IsVisible);
        Assert.Same(renderer, Assert.Single(host.Scene.GetSystem<RenderWorld>().Renderers));
        Assert.Equal(Color.White, renderer.SharedMaterial!.Color);
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), renderer.Bounds.Center);
        // The second sphere is created only here, after the check for a single listed renderer,
        // which it would break. Both spheres must use one mesh instance.
        Assert.Same(ball.GetComponent<MeshFilter>()!.SharedMesh, Primitive.Create(host.Scene, PrimitiveType.Sphere).GetComponent<MeshFilter>()!.SharedMesh);
    }
}
