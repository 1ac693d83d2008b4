/*
 * Checks mesh data itself: the winding and size of built shapes, the rules a Mesh enforces on its
 * arrays, the split between a filter's shared and own mesh, and the reading of OBJ text. Shapes
 * supplies names instead of meshes, and Shape turns a name into a mesh inside the test. Facing is
 * tested throughout by the cross product of two triangle edges, which must point to the same side
 * as the normals.
 */
using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Tests.Graphics;

public sealed class MeshTests
{
    /// <summary>
    /// Names come from the enum, so a new primitive type joins the facing test without an edit
    /// here.
    /// </summary>
    public static TheoryData<string> Shapes => new(Enum.GetNames<PrimitiveType>().Concat(["Rock", "Blade", "Truck", "Crane"]));

    internal static Mesh Shape(string name) => name switch
    {
        "Rock" => ProceduralMeshes.Rock(7, detail: 2),
        "Blade" => ProceduralMeshes.BladeDisc(teeth: 10),
        "Truck" => ProceduralMeshes.Truck(),
        "Crane" => ProceduralMeshes.Crane(),
        _ => PrimitiveMeshes.Create(Enum.Parse<PrimitiveType>(name)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_triangles_face_the_way_their_normals_point(string shape)
    {
        var mesh = Shape(shape);
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        for (int submesh = 0; submesh < mesh.SubMeshCount; submesh++)
        {
            var t = mesh.TriangleSpan(submesh);
            // Six indices are two triangles, the least a submesh may hold here.
            Assert.True(t.Length >= 6, $"submesh {submesh} of {shape} is empty");
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // Zero area is checked first, because the dot product below would also be zero and
                // blame the facing instead.
                Assert.True(face.LengthSquared() > 0, $"triangle {i / 3} of {shape} is degenerate");
                // The three corner normals are summed, so smooth shapes are judged by their
                // average direction rather than by one corner.
                Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"triangle {i / 3} of {shape} faces inwards");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_usual_sizes(PrimitiveType type, float x, float y, float z)
    {
        var size = PrimitiveMeshes.Create(type).Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void Bounds_and_version_follow_the_vertices()
    {
        var mesh = PrimitiveMeshes.Cube();
        int version = mesh.Version;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] *= 3f;
        // Scaling the array read from the mesh leaves its box at 1; the box and the version move
        // when the array is assigned back.
        Assert.Equal(1f, mesh.Bounds.Size.X, 3);

        mesh.Vertices = vertices;

        Assert.Equal(3f, mesh.Bounds.Size.X, 3);
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void Triangles_must_stay_inside_the_vertices()
    {
        var mesh = PrimitiveMeshes.Quad();
        // In turn: an index past the quad's vertices, a count that is no multiple of three, too
        // few vertices for the existing triangles, and a normal count that differs from the vertex
        // count.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 4], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero]);
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitY]);
    }

    [Fact]
    public void Uv_channel_three_keeps_three_components()
    {
        var mesh = PrimitiveMeshes.Quad();
        var smoothed = new Vector3[mesh.VertexCount];
        // The components differ, as in (2, 4, 6) for vertex 2, so a lost or swapped one would
        // show.
        for (int i = 0; i < smoothed.Length; i++) smoothed[i] = new Vector3(i, 2 * i, 3 * i);

        mesh.SetUVs(3, smoothed);

        Assert.Equal(3, mesh.GetUVDimension(3));
        Assert.Equal(2, mesh.GetUVDimension(0));
        Assert.Equal(smoothed, mesh.GetUVs3(3));
    }

    [Fact]
    public void A_mesh_filter_instance_leaves_the_asset_alone()
    {
        using var world = new TestWorld().Scene("test", """
            [ { "id": "a", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/quad" } } ] },
              { "id": "b", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/quad" } } ] } ]
            """);
        var host = world.Start("test");
        var a = host.Scene.FindById("a")!.GetComponent<MeshFilter>()!;
        var b = host.Scene.FindById("b")!.GetComponent<MeshFilter>()!;
        var asset = a.SharedMesh!;

        var own = a.Mesh!;
        // The zeroed array has the same length, so the triangles stay valid while the copy
        // collapses to a point. The asset must keep its width of 1.
        own.Vertices = new Vector3[own.VertexCount];

        Assert.NotSame(asset, own);
        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.SharedMesh);
        Assert.Same(asset, b.SharedMesh);
        Assert.Equal(1f, asset.Bounds.Size.X, 3);
    }

    [Fact]
    public void An_obj_square_reads_as_two_triangles_facing_its_normal()
    {
        const string obj = """
            # a unit square facing the viewer in the file's own right-handed frame
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vn 0 0 1
            f 1//1 2//1 3//1 4//1
            """;

        var mesh = ObjFile.Read(new StringReader(obj), "meshes/square.obj", "square");

        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan(0);
        Assert.Equal(6, t.Length);
        // The reader mirrors x, so the square spans -1 to 0. Mirroring alone would turn the first
        // triangle's cross product to -z, against the normal, so the corner order has to be
        // reversed too.
        Assert.Equal(-1f, mesh.Bounds.Min.X, 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, mesh.NormalSpan[t[i]]) > 0);
        }
    }

    /// <summary>
    /// Lines count from 1. In the second case position 1 exists, so 2 is the first one reported. A
    /// file without faces has no line to name.
    /// </summary>
    [Theory]
    [InlineData("v 0 0\n", "'line 1': expected 3 numbers")]
    [InlineData("v 0 0 0\nf 1 2 3\n", "'line 2': position 2 does not exist")]
    [InlineData("# nothing\n", "the file has no faces")]
    public void A_broken_obj_names_the_line(string obj, string expected)
    {
        var e = Assert.Throws<Quarry.Platform.Content.ContentException>(() => ObjFile.Read(new StringReader(obj), "meshes/x.obj", "x"));
        Assert.Contains("meshes/x.obj", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
