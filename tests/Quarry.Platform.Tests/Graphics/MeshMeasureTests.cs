/*
 * Checks the measuring helpers for meshes: signed and total volume, boxes around points, box
 * corners, and boxes carried between nodes or gathered over an object and its children. The small
 * vector tests pin down the conventions that the larger ones build on, such as winding sign and
 * corner order. Cube and Child at the end build the shapes; Cube relies on the order that
 * MeshMeasure.Corners writes, so changing that order breaks its index table as well. Scene objects
 * are made directly here, without a world or host.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Graphics;

public sealed class MeshMeasureTests
{
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    [Fact]
    public void The_unit_corner_triangle_spans_a_sixth_and_swapping_two_points_negates_it()
    {
        // The value is a · (b × c) / 6, and X · (Y × Z) is 1. Swapping two points flips the sign,
        // while rotating all three, as in Y, Z, X, keeps it.
        Assert.Equal(0.16666667f, MeshMeasure.SignedVolumeOfTriangle(X, Y, Z));
        Assert.Equal(-0.16666667f, MeshMeasure.SignedVolumeOfTriangle(Y, X, Z));
        Assert.Equal(-0.16666667f, MeshMeasure.SignedVolumeOfTriangle(X, Z, Y));
        Assert.Equal(-0.16666667f, MeshMeasure.SignedVolumeOfTriangle(Z, Y, X));
        Assert.Equal(0.16666667f, MeshMeasure.SignedVolumeOfTriangle(Y, Z, X));
    }

    /// <summary>
    /// Away from the origin the signed tetrahedra are large, but on a closed surface the parts
    /// outside the cube cancel. Inward winding makes the sum negative, so a result of 1 in both
    /// cases means the sign is dropped at the end.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(false, 5f, -3f, 12f)]
    [InlineData(true, 5f, -3f, 12f)]
    public void A_closed_unit_cube_holds_one_whichever_way_it_winds_and_wherever_it_sits(bool inwards, float x, float y, float z)
    {
        var mesh = Cube(new Vector3(x, y, z), inwards);
        Assert.Equal(1f, MeshMeasure.Volume(mesh), 4);
    }

    [Fact]
    public void Volume_sums_every_submesh_in_order_and_an_open_mesh_gives_what_its_triangles_give()
    {
        var cube = Cube(Vector3.Zero, inwards: false);
        var triangles = cube.Triangles;
        var split = cube.Copy();
        split.SubMeshCount = 2;
        // The 36 indices split after 18, which is 6 whole triangles on either side. The results
        // are compared exactly, which holds because the same terms are added in the same order.
        split.SetTriangles(triangles[..18], 0);
        split.SetTriangles(triangles[18..], 1);
        Assert.Equal(MeshMeasure.Volume(cube), MeshMeasure.Volume(split));

        // One lone triangle from the origin's corner is an open mesh: its tetrahedron is the answer.
        var open = MeshMeasure.Volume([X, Y, Z], [0, 2, 1]);
        Assert.Equal(0.16666667f, open);
    }

    [Fact]
    public void The_box_of_one_point_is_empty_on_it_and_of_no_points_is_the_zero_box()
    {
        var one = MeshMeasure.BoundsOfPoints([new Vector3(1, 2, 3)]);
        Assert.Equal(new Vector3(1, 2, 3), one.Center);
        Assert.Equal(Vector3.Zero, one.Size);

        // No points must give a default box, not one left at the extreme start values of a minimum
        // and maximum search.
        Assert.Equal(default, MeshMeasure.BoundsOfPoints([]));

        var several = MeshMeasure.BoundsOfPoints([new Vector3(-1, 0, 4), new Vector3(3, -2, 0), new Vector3(0, 6, 1)]);
        Assert.Equal(new Vector3(-1, -2, 0), several.Min);
        Assert.Equal(new Vector3(3, 6, 4), several.Max);
    }

    [Fact]
    public void Min_and_max_keep_the_first_value_only_when_it_is_strictly_smaller_or_larger()
    {
        var nan = new Vector3(float.NaN, 1, 1);
        // Comparisons with NaN are false, so the second argument wins: a NaN in first place is
        // replaced by 2, while a NaN in second place is returned.
        Assert.Equal(2f, MeshMeasure.Min(nan, new Vector3(2)).X);
        Assert.True(float.IsNaN(MeshMeasure.Min(new Vector3(2), nan).X));
        Assert.Equal(2f, MeshMeasure.Max(nan, new Vector3(2)).X);
        // The choice is made per component, so the result (1, -1, 0) mixes both inputs.
        Assert.Equal(new Vector3(1, -1, 0), MeshMeasure.Min(new Vector3(1, 4, 0), new Vector3(5, -1, 0)));
        Assert.Equal(new Vector3(5, 4, 0), MeshMeasure.Max(new Vector3(1, 4, 0), new Vector3(5, -1, 0)));
    }

    [Fact]
    public void Corners_run_x_fastest_then_z_then_y()
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        MeshMeasure.Corners(new Bounds { Center = Vector3.Zero, Extents = new Vector3(1, 2, 3) }, corners);
        // Bit 0 of the index picks the x side, bit 1 the z side and bit 2 the y side. Index 5 is
        // binary 101, which gives +x, -z, +y: (1, 2, -3).
        Vector3[] expected =
        [
            new(-1, -2, -3), new(1, -2, -3), new(-1, -2, 3), new(1, -2, 3),
            new(-1, 2, -3), new(1, 2, -3), new(-1, 2, 3), new(1, 2, 3),
        ];
        Assert.Equal(expected, corners.ToArray());
    }

    [Fact]
    public void A_box_carried_from_a_node_to_itself_comes_back_the_same()
    {
        var node = new SceneObject().Node;
        node.LocalPosition = new Vector3(3, 1, -2);
        node.LocalEulerAngles = new Vector3(10, 70, 0);
        var box = new Bounds(new Vector3(0.5f, 0, 1), new Vector3(1, 2, 4));

        // The turn into world space and back must cancel before the box is taken. Boxing the
        // rotated corners in world space first would come back larger than the input.
        var back = MeshMeasure.TransformBounds(node, node, box);
        Assert.Equal(box.Center.X, back.Center.X, 4);
        Assert.Equal(box.Center.Z, back.Center.Z, 4);
        Assert.Equal(box.Size.X, back.Size.X, 4);
        Assert.Equal(box.Size.Y, back.Size.Y, 4);
        Assert.Equal(box.Size.Z, back.Size.Z, 4);
    }

    [Fact]
    public void A_unit_box_turned_45_degrees_about_y_widens_to_the_diagonal_and_follows_scale()
    {
        var root = new SceneObject("Root").Node;
        var turned = new SceneObject("Turned").Node;
        turned.SetParent(root);
        turned.LocalEulerAngles = new Vector3(0, 45, 0);
        turned.LocalScale = new Vector3(1, 3, 1);

        var box = MeshMeasure.TransformBounds(turned, root, new Bounds(Vector3.Zero, Vector3.One));
        // Half the width becomes 0.5 · cos 45° + 0.5 · sin 45°, about 0.707, so the full width is
        // the square root of 2. The turn is about y, so height shows the scale of 3 alone.
        Assert.Equal(MathF.Sqrt(2), box.Size.X, 4);
        Assert.Equal(3f, box.Size.Y, 4);
        Assert.Equal(MathF.Sqrt(2), box.Size.Z, 4);
    }

    [Fact]
    public void A_flat_mesh_keeps_its_box_and_no_meshes_or_only_empty_ones_give_the_zero_box()
    {
        var flat = new SceneObject("Flat");
        flat.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        var box = MeshMeasure.CompositeBounds(flat);
        // A depth of zero does not make a box empty; the quad still has width and height.
        Assert.Equal(new Vector3(1, 1, 0), box.Size);

        var bare = new SceneObject("Bare");
        Assert.Equal(default, MeshMeasure.CompositeBounds(bare));

        // The object now has one filter with a mesh without vertices and one with no mesh at all;
        // neither may add to the box or throw.
        bare.AddComponent<MeshFilter>().SharedMesh = new Mesh("Empty");
        bare.AddComponent<MeshFilter>();
        Assert.Equal(default, MeshMeasure.CompositeBounds(bare));
    }

    [Fact]
    public void A_box_with_an_unreadable_size_is_kept_rather_than_taken_for_empty()
    {
        var odd = new SceneObject("Odd");
        // NaN is neither greater than nor equal to zero, so an emptiness check that asks whether
        // the size is above zero would wrongly drop this box.
        var mesh = new Mesh("Odd") { Bounds = new Bounds(Vector3.Zero, new Vector3(float.NaN, 0, 0)) };
        odd.AddComponent<MeshFilter>().SharedMesh = mesh;
        var box = MeshMeasure.CompositeBounds(odd, sharedMesh: true);
        Assert.NotEqual(default, box);
        Assert.False(float.IsFinite(box.Size.X));
    }

    [Fact]
    public void Meshes_below_are_boxed_in_the_root_space_and_switched_off_ones_only_when_asked()
    {
        var root = new SceneObject("Root");
        // The offset of 100 must not show in the results, because boxes are expressed in the
        // root's own space.
        root.Node.LocalPosition = new Vector3(100, 0, 0);
        root.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        var right = Child(root, "Right", new Vector3(4, 0, 0));
        var far = Child(right, "Far", new Vector3(0, 0, 10));
        far.SetActive(false);

        var active = MeshMeasure.CompositeBounds(root);
        Assert.Equal(new Vector3(-0.5f), active.Min);
        // Right is centred on x = 4 with half size 0.5, which gives 4.5. Far is switched off, so
        // its reach along z is left out until the second call, where 10 + 0.5 gives 10.5.
        Assert.Equal(new Vector3(4.5f, 0.5f, 0.5f), active.Max);

        var all = MeshMeasure.CompositeBounds(root, includeInactive: true);
        Assert.Equal(new Vector3(4.5f, 0.5f, 10.5f), all.Max);
    }

    [Fact]
    public void Measuring_own_meshes_gives_each_filter_its_copy_and_shared_measuring_leaves_the_asset_in_place()
    {
        var asset = PrimitiveMeshes.Cube();
        var obj = new SceneObject("Crate");
        var filter = obj.AddComponent<MeshFilter>();

        filter.SharedMesh = asset;
        // Shared measuring has to come first: the default call below swaps the filter's mesh for
        // its own copy, after which the asset is no longer there to compare.
        MeshMeasure.CompositeBounds(obj, sharedMesh: true);
        Assert.Same(asset, filter.SharedMesh);

        MeshMeasure.CompositeBounds(obj);
        Assert.NotSame(asset, filter.SharedMesh);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var child = new SceneObject(name);
        // The parent is set without keeping the world position, and the local position follows, so
        // the offset counts from the parent.
        child.Node.SetParent(parent.Node, keepWorld: false);
        child.Node.LocalPosition = position;
        child.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        return child;
    }

    /// <summary>A unit cube of eight shared corners, its twelve triangles wound outwards or all reversed.</summary>
    internal static Mesh Cube(Vector3 centre, bool inwards)
    {
        var corners = new Vector3[8];
        MeshMeasure.Corners(new Bounds(centre, Vector3.One), corners);
        // Corner i: bit 0 is +x, bit 1 is +z, bit 2 is +y.
        int[] outwards =
        [
            0, 1, 3, 0, 3, 2, // bottom
            4, 6, 7, 4, 7, 5, // top
            0, 4, 5, 0, 5, 1, // front (−z)
            2, 3, 7, 2, 7, 6, // back (+z)
            0, 2, 6, 0, 6, 4, // left (−x)
            1, 5, 7, 1, 7, 3, // right (+x)
        ];
        if (inwards)
            for (int i = 0; i < outwards.Length; i += 3) (outwards[i + 1], outwards[i + 2]) = (outwards[i + 2], outwards[i + 1]);
        // Vertices go in before triangles, since indices must refer to vertices that exist.
        var mesh = new Mesh("Cube") { Vertices = corners };
        mesh.Triangles = outwards;
        return mesh;
    }
}
