/*
 * Tests OutlineQ from the meshes it prepares to the materials it adds and the shader values it
 * pushes. Quads and Shape build small objects, and Outline places a copy of them in an otherwise
 * empty scene, where the component wakes. Part finds the pieces of that copy, since the objects
 * built first are only its pattern. The meshes stay shared with the pattern, so tests read the
 * prepared normals and submeshes from the mesh they made. Material values are checked after a
 * frame has run, because property changes are pushed then.
 */
using System.Numerics;
using Quarry.Game.Effects;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Effects;

/// <summary>Outlines made in a scene loaded with the shipped outline materials, and the meshes they prepare.</summary>
public sealed class OutlineQTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GameHost _host;

    public OutlineQTests()
    {
        // The scene holds no objects, so the renderers and outlines met by a test are the ones it
        // places itself.
        _world.Write("scenes/outline.json", """{ "objects": [] }""");
        _host = _world.Load("outline");
    }

    public void Dispose() => _world.Dispose();

    private static Mesh Quads(int submeshes)
    {
        // Two quads side by side, split along their shared edge: each submesh takes a share of the four triangles.
        var mesh = new Mesh("quads")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(1, 1, 0), new(2, 0, 0), new(2, 1, 0)],
        };
        // The left quad faces -Z and the right one +X, so the two vertices at each end of the
        // shared edge have equal positions but different normals, which gives smoothing something
        // to do.
        mesh.Normals = [.. Enumerable.Repeat(new Vector3(0, 0, -1), 4), .. Enumerable.Repeat(new Vector3(1, 0, 0), 4)];
        int[][] triangles = [[0, 2, 1], [1, 2, 3], [4, 5, 6], [6, 5, 7]];
        mesh.SubMeshCount = submeshes;
        // Triangles are dealt out in turn by t % submeshes. With two submeshes, triangles 0 and 2
        // go to the first, 1 and 3 to the second; with three, the first gets 0 and 3 and the
        // others one each.
        for (int s = 0; s < submeshes; s++)
            mesh.SetTriangles(triangles.Where((_, t) => t % submeshes == s).SelectMany(t => t).ToArray(), s);
        return mesh;
    }

    // Objects are built as a template, off the scene, so designer values are in place before anything wakes.
    private static SceneObject Shape(string name, Mesh mesh, int materials, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Node.SetParent(parent.Node);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Materials are named after the object and their index, as in "Root 0", so a test can tell
        // them from the outline's copies and see their order.
        obj.AddComponent<MeshRenderer>().SharedMaterials = Enumerable.Range(0, materials).Select(i => new Material($"{name} {i}")).ToArray();
        return obj;
    }

    /// <summary>Places a copy of the built tree with an outline on its root; the copy's parts are found by name.</summary>
    private OutlineQ Outline(SceneObject root, Action<OutlineQ>? designer = null)
    {
        var outline = root.AddComponent<OutlineQ>();
        // The callback runs before the tree is instantiated, so fields it sets, such as the bakes,
        // are already there when the placed copy wakes.
        designer?.Invoke(outline);
        return _host.Scene.Instantiate(new Template(root, "test")).GetComponent<OutlineQ>()!;
    }

    /// <summary>
    /// Find looks only below the object it is given, so the root's own name is handled first. A
    /// name that does not exist gives null despite the declared type.
    /// </summary>
    private static SceneObject Part(OutlineQ outline, string name) =>
        name == outline.Object.Name ? outline.Object : Find(outline.Object, name)!;

    /// <summary>
    /// Searches depth first and returns the first match, so names should be unique within a tree.
    /// Children that are switched off are found too, which the Hidden object relies on.
    /// </summary>
    private static SceneObject? Find(SceneObject obj, string name)
    {
        for (int i = 0; i < obj.Node.ChildCount; i++)
        {
            var child = obj.Node.GetChild(i).Object;
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    private static string[] MaterialNames(SceneObject obj) => obj.GetComponent<Renderer>()!.SharedMaterials.Select(m => m.Name).ToArray();

    [Fact]
    public void Creation_outlines_the_object_and_its_active_descendants_with_its_own_named_copies()
    {
        var built = Shape("Root", Quads(1), 1);
        Shape("Child", Quads(1), 2, built);
        Shape("Hidden", Quads(1), 1, built).SetActive(false);

        var outline = Outline(built);
        var (root, child, hidden) = (Part(outline, "Root"), Part(outline, "Child"), Part(outline, "Hidden"));
        // Switching Hidden on after the outline has woken shows that the renderers were gathered
        // at that moment: it keeps its single material.
        hidden.SetActive(true);

        Assert.Equal([root.GetComponent<Renderer>()!, child.GetComponent<Renderer>()!], outline.renderers);
        Assert.Equal(["Root 0", "OutlineMask (Instance)", "OutlineFill (Instance)"], MaterialNames(root));
        Assert.Equal(["Child 0", "Child 1", "OutlineMask (Instance)", "OutlineFill (Instance)"], MaterialNames(child));
        Assert.Equal(["Hidden 0"], MaterialNames(hidden));
        Assert.Equal("OutlineMask", outline.outlineMaskMaterial!.ShaderName);
        Assert.Equal("OutlineFill", outline.outlineFillMaterial!.ShaderName);
        // The outline must write to its own copy, or one object's colour and width would show on
        // all that use the loaded asset.
        Assert.NotSame(_host.Content.Assets.Get<Material>("materials/OutlineFill"), outline.outlineFillMaterial);
        // No frame has run yet, so the first push of values is still pending.
        Assert.True(outline.needsUpdate);
    }

    [Fact]
    public void An_outline_whose_object_is_switched_on_later_outlines_the_children_it_has_then()
    {
        var built = Shape("Root", Quads(1), 1);
        Shape("Child", Quads(1), 1, built);
        // With the root off, the outline does not wake when placed, and gathering its renderers
        // waits until SetActive(true).
        built.SetActive(false);
        var outline = Outline(built);
        var (root, child) = (Part(outline, "Root"), Part(outline, "Child"));

        root.SetActive(true);

        Assert.Equal([root.GetComponent<Renderer>()!, child.GetComponent<Renderer>()!], outline.renderers);
        Assert.Equal(["Child 0", "OutlineMask (Instance)", "OutlineFill (Instance)"], MaterialNames(child));
        root.SetActive(false);
        Assert.Equal(["Child 0"], MaterialNames(child));
    }

    [Fact]
    public void Disabling_and_enabling_leave_each_renderer_its_own_materials_then_mask_then_fill_once()
    {
        var built = Shape("Root", Quads(2), 2);
        Shape("Child", Quads(1), 1, built);
        var outline = Outline(built);
        var (root, child) = (Part(outline, "Root"), Part(outline, "Child"));

        // Several rounds are needed to catch materials piling up, since a pair left behind by one
        // disable would appear twice after the next enable.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            outline.Enabled = false;
            Assert.Equal(["Root 0", "Root 1"], MaterialNames(root));
            Assert.Equal(["Child 0"], MaterialNames(child));
            outline.Enabled = true;
            Assert.Equal(["Root 0", "Root 1", "OutlineMask (Instance)", "OutlineFill (Instance)"], MaterialNames(root));
            Assert.Equal(["Child 0", "OutlineMask (Instance)", "OutlineFill (Instance)"], MaterialNames(child));
        }
    }

    [Fact]
    public void Destroying_the_outline_gives_the_renderers_back_their_own_materials_and_lets_go_of_its_copies()
    {
        var outline = Outline(Shape("Root", Quads(1), 1));
        var root = outline.Object;

        _host.Scene.Destroy(outline);
        _host.RunFrame();

        Assert.Equal(["Root 0"], MaterialNames(root));
        Assert.Null(outline.outlineMaskMaterial);
        Assert.Null(outline.outlineFillMaterial);
    }

    /// <summary>
    /// Combining needs more than one submesh and at least as many materials as submeshes. One
    /// submesh stays 1, and three with two materials stay 3; two submeshes become 3 with either two
    /// or three materials.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 2, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 3, 3)]
    public void A_mesh_of_several_submeshes_gets_one_more_holding_every_triangle_when_its_materials_cover_them(int submeshes, int materials, int expected)
    {
        var mesh = Quads(submeshes);
        // The index lists are taken beforehand because CombineSubmeshes changes the mesh in place.
        var before = Enumerable.Range(0, submeshes).Select(s => mesh.GetTriangles(s)).ToArray();

        OutlineQ.CombineSubmeshes(mesh, Enumerable.Range(0, materials).Select(i => new Material($"M{i}")).ToArray());

        Assert.Equal(expected, mesh.SubMeshCount);
        for (int s = 0; s < submeshes; s++) Assert.Equal(before[s], mesh.GetTriangles(s));
        // The added submesh joins the others in submesh order, not in the order the triangles were
        // built. For two submeshes that is 0,2,1, 4,5,6, then 1,2,3, 6,5,7.
        if (expected > submeshes) Assert.Equal(before.SelectMany(t => t), mesh.GetTriangles(expected - 1));
    }

    [Fact]
    public void Creation_writes_the_smoothed_normals_into_channel_3_and_combines_the_submeshes()
    {
        var mesh = Quads(2);
        Outline(Shape("Root", mesh, 2));

        var smoothed = mesh.GetUVs3(3);
        Assert.Equal(3, mesh.GetUVDimension(3));
        Assert.Equal(OutlineQ.SmoothNormals(mesh), smoothed);
        // The shared edge (vertices 1 and 4, 3 and 5) points between the two quads' normals.
        Assert.Equal(smoothed[1], smoothed[4]);
        // The sum of (0,0,-1) and (1,0,0) is (1,0,-1), which normalises to about (0.707, 0,
        // -0.707). Vertex 0 shares its position with no other and keeps its normal.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, -1)), smoothed[1]) < 1e-5f);
        Assert.Equal(new Vector3(0, 0, -1), smoothed[0]);
        Assert.Equal(3, mesh.SubMeshCount);
        // The mesh is entered in a static set, which is how a later outline knows that it has been
        // prepared.
        Assert.Contains(mesh, OutlineQ.registeredMeshes);
    }

    [Fact]
    public void Two_outlines_sharing_a_mesh_prepare_it_once()
    {
        var mesh = Quads(2);
        Outline(Shape("First", mesh, 2));
        // No smoothed normal of this mesh can be (9,9,9), so finding the marker intact proves that
        // the second outline did not write the channel again.
        var marker = Enumerable.Repeat(new Vector3(9, 9, 9), mesh.VertexCount).ToArray();
        mesh.SetUVs(3, marker);

        Outline(Shape("Second", mesh, 2));

        Assert.Equal(marker, mesh.GetUVs3(3));
        // Two submeshes plus one combined make 3; a second preparation could have added a fourth.
        Assert.Equal(3, mesh.SubMeshCount);
    }

    [Fact]
    public void A_skinned_mesh_gets_zeros_in_channel_3_for_the_fill_to_fall_back_on_its_normals()
    {
        var mesh = Quads(1);
        // The channel is filled with ones first, so the zeros found later must have been written
        // by the outline.
        mesh.SetUVs(3, Enumerable.Repeat(Vector3.One, mesh.VertexCount).ToArray());
        var obj = new SceneObject("Skinned");
        var skinned = obj.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.SharedMaterials = [new Material("Skin")];

        Outline(obj);

        // The channel now has two components per vertex instead of three, and reading it as three
        // still gives zero vectors.
        Assert.Equal(2, mesh.GetUVDimension(3));
        Assert.All(mesh.GetUVs3(3), uv => Assert.Equal(Vector3.Zero, uv));
    }

    [Fact]
    public void Baked_normals_serve_their_mesh_and_a_bake_for_a_mesh_no_longer_under_the_object_is_ignored()
    {
        var baked = Quads(1);
        var unbaked = Quads(1);
        var gone = Quads(1);
        // Vertex i gets (i, 0, 0), which smoothing would not produce, so these values can only
        // have come from the bake.
        var kept = Enumerable.Range(0, baked.VertexCount).Select(i => new Vector3(i, 0, 0)).ToList();
        var root = Shape("Root", baked, 1);
        Shape("Child", unbaked, 1, root);

        Outline(root, outline =>
        {
            // Keys and values are paired by index. The unused mesh stands first, so a bake applied
            // by the order of the renderers would give the wrong vectors to the root's mesh.
            outline.bakeKeys = [gone, baked];
            outline.bakeValues = [new() { data = Enumerable.Repeat(Vector3.UnitY, gone.VertexCount).ToList() }, new() { data = kept }];
        });

        Assert.Equal(kept, baked.GetUVs3(3));
        Assert.Equal(OutlineQ.SmoothNormals(unbaked), unbaked.GetUVs3(3));
        // A key alone does not get a mesh prepared: no renderer under the object uses this one, so
        // its channel 3 stays empty.
        Assert.Empty(gone.GetUVs3(3));
    }

    [Fact]
    public void A_bake_that_no_longer_fits_its_mesh_is_passed_over_with_a_warning_and_the_mesh_smoothed()
    {
        var mesh = Quads(1);
        Outline(Shape("Root", mesh, 1), outline =>
        {
            outline.bakeKeys = [mesh];
            // One vector is baked for a mesh of eight vertices, so the counts disagree and the
            // bake cannot be used.
            outline.bakeValues = [new() { data = [Vector3.UnitX] }];
        });

        Assert.Equal(OutlineQ.SmoothNormals(mesh), mesh.GetUVs3(3));
        Assert.Contains(_world.Warnings, w => w.Contains("Root") && w.Contains("bakeValues[0]"));
    }

    [Fact]
    public void Baking_smooths_each_mesh_under_the_object_once_and_changes_none()
    {
        var shared = Quads(1);
        var other = Quads(2);
        var root = Shape("Root", shared, 1);
        Shape("Twin", shared, 1, root);
        Shape("Other", other, 2, root);
        // The component is added to an object outside any scene, so Bake is tested apart from the
        // preparation done on waking.
        var outline = root.AddComponent<OutlineQ>();
        int version = shared.Version;

        outline.Bake();

        // Three shapes use two meshes, so there are two keys, in the order the meshes are first
        // met.
        Assert.Equal([shared, other], outline.bakeKeys);
        Assert.Equal(OutlineQ.SmoothNormals(shared), outline.bakeValues[0].data);
        Assert.Equal(version, shared.Version);
    }

    [Fact]
    public void Designer_changes_bake_while_precomputing_and_drop_the_bake_otherwise_or_when_the_lists_part()
    {
        var mesh = Quads(1);
        var root = Shape("Root", mesh, 1);
        var outline = root.AddComponent<OutlineQ>();
        // Cleared by hand so that the later check shows OnDesignerChange setting it.
        outline.needsUpdate = false;

        outline.precomputeOutline = true;
        outline.OnDesignerChange();
        Assert.Equal([mesh], outline.bakeKeys);
        Assert.Single(outline.bakeValues);
        Assert.True(outline.needsUpdate);

        // Now there is one key but two values. The stale lists are dropped, and since precomputing
        // is still on, they are baked again to one of each.
        outline.bakeValues.Add(new OutlineQ.ListVector3());
        outline.OnDesignerChange();
        Assert.Equal([mesh], outline.bakeKeys);
        Assert.Single(outline.bakeValues);

        outline.precomputeOutline = false;
        outline.OnDesignerChange();
        Assert.Empty(outline.bakeKeys);
        Assert.Empty(outline.bakeValues);
    }

    /// <summary>
    /// The columns are the mask's depth test, the fill's depth test and the fill's width.
    /// SilhouetteOnly expects width 0 although 4.5 is set, while the other modes pass the set width
    /// on.
    /// </summary>
    [Theory]
    [InlineData(OutlineQ.Mode.OutlineAll, 8, 8, 4.5f)]
    [InlineData(OutlineQ.Mode.OutlineVisible, 8, 4, 4.5f)]
    [InlineData(OutlineQ.Mode.OutlineHidden, 8, 5, 4.5f)]
    [InlineData(OutlineQ.Mode.OutlineAndSilhouette, 4, 8, 4.5f)]
    [InlineData(OutlineQ.Mode.SilhouetteOnly, 4, 5, 0f)]
    public void The_mode_sets_the_depth_tests_of_both_passes_and_the_fill_width(OutlineQ.Mode mode, float maskTest, float fillTest, float width)
    {
        var outline = Outline(Shape("Root", Quads(1), 1));
        // The first frame uses up the push pending since creation, so the values checked later
        // come from the property changes.
        _host.RunFrame();

        outline.OutlineMode = mode;
        outline.OutlineWidth = 4.5f;
        outline.OutlineColor = new Color(1, 0, 0.5f);
        _host.RunFrame();

        Assert.Equal(maskTest, outline.outlineMaskMaterial!.GetFloat("_ZTest"));
        Assert.Equal(fillTest, outline.outlineFillMaterial!.GetFloat("_ZTest"));
        Assert.Equal(width, outline.outlineFillMaterial.GetFloat("_OutlineWidth"));
        Assert.Equal(new Color(1, 0, 0.5f), outline.outlineFillMaterial.GetColor("_OutlineColor"));
    }

    [Fact]
    public void A_mode_outside_the_five_sets_the_colour_only()
    {
        // Starting in OutlineHidden gives the fill a depth test of 5, which must still be there
        // after the unknown mode is pushed.
        var outline = Outline(Shape("Root", Quads(1), 1), o => o.outlineMode = OutlineQ.Mode.OutlineHidden);
        _host.RunFrame();

        outline.OutlineMode = (OutlineQ.Mode)7;
        outline.OutlineWidth = 9f;
        outline.OutlineColor = new Color(0, 1, 0);
        _host.RunFrame();

        Assert.Equal(5f, outline.outlineFillMaterial!.GetFloat("_ZTest"));
        // Width 9 was set but the material keeps the earlier 2, because width is written as part
        // of handling a known mode, while colour is written regardless.
        Assert.Equal(2f, outline.outlineFillMaterial.GetFloat("_OutlineWidth"));
        Assert.Equal(new Color(0, 1, 0), outline.outlineFillMaterial.GetColor("_OutlineColor"));
    }

    [Fact]
    public void Changes_are_pushed_in_the_next_frame_and_only_after_a_change()
    {
        var outline = Outline(Shape("Root", Quads(1), 1));
        _host.RunFrame();
        Assert.False(outline.needsUpdate);
        Assert.Equal(2f, outline.outlineFillMaterial!.GetFloat("_OutlineWidth"));

        // Something else writing the material is left alone until the outline itself changes.
        outline.outlineFillMaterial.SetFloat("_OutlineWidth", 6f);
        _host.RunFrame();
        Assert.Equal(6f, outline.outlineFillMaterial.GetFloat("_OutlineWidth"));

        outline.OutlineWidth = 3f;
        outline.OutlineMode = OutlineQ.Mode.OutlineVisible;
        // The setters only mark the outline as changed, so the foreign value 6 stays until the
        // next frame, which then pushes both changes together.
        Assert.Equal(6f, outline.outlineFillMaterial.GetFloat("_OutlineWidth"));
        _host.RunFrame();
        Assert.Equal(3f, outline.outlineFillMaterial.GetFloat("_OutlineWidth"));
        Assert.Equal(4f, outline.outlineFillMaterial.GetFloat("_ZTest"));
    }
}
