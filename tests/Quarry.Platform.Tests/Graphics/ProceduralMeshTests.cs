/*
 * Checks the meshes built from parameters: rocks, blade discs and vehicles, first by calling the
 * builders and then through JSON files that name a builder and its settings. Shape is judged by
 * geometry, such as distance from the middle or from a cutting plane, instead of by stored vertex
 * lists. Rocks are centred on the origin, which the distance and facing checks take for granted.
 */
using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Tests.Graphics;

public sealed class ProceduralMeshTests
{
    [Fact]
    public void A_rock_is_a_closed_lumpy_chunk_the_same_for_its_seed()
    {
        var rock = ProceduralMeshes.Rock(3, radius: 1f, detail: 1, roughness: 0.3f);
        var again = ProceduralMeshes.Rock(3, radius: 1f, detail: 1, roughness: 0.3f);
        var other = ProceduralMeshes.Rock(4, radius: 1f, detail: 1, roughness: 0.3f);

        // The same seed must repeat exactly, without a tolerance, and the next seed must differ.
        Assert.Equal(rock.Vertices, again.Vertices);
        Assert.NotEqual(rock.Vertices, other.Vertices);
        var distances = rock.Vertices.Select(v => v.Length()).ToArray();
        // A roughness of 0.3 on radius 1 allows 0.7 to 1.3; the extra 0.01 absorbs rounding.
        Assert.InRange(distances.Min(), 0.69f, 1f);
        Assert.InRange(distances.Max(), 1f, 1.31f);
        Assert.True(distances.Max() - distances.Min() > 0.2f, "the rock is a plain ball");
        // Every triangle faces away from the middle: no inside-out facets.
        var v = rock.VertexSpan;
        var t = rock.TriangleSpan(0);
        // The sum of the corners is three times the triangle's centre, so it points outwards from
        // the origin.
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) > 0);
    }

    [Fact]
    public void A_cut_rock_has_a_flat_break_as_its_first_submesh_and_the_weathered_rest_as_its_second()
    {
        var normal = Vector3.Normalize(new Vector3(0, 1, -1));
        // The cut vector carries both the plane's direction and its distance: here 0.4 from the
        // middle along the unit normal.
        var rock = ProceduralMeshes.Rock(3, radius: 1f, detail: 1, roughness: 0.3f, cut: normal * 0.4f);

        Assert.Equal(2, rock.SubMeshCount);
        var v = rock.VertexSpan;
        Assert.All(rock.Vertices, p => Assert.True(Vector3.Dot(p, normal) <= 0.4f + 1e-4f, "a corner sticks out past the cut"));
        var breakFaces = rock.TriangleSpan(0);
        // Twelve indices are four triangles.
        Assert.True(breakFaces.Length >= 3 * 4, "the cut leaves hardly any flat face");
        // Corners of the break lie on the plane itself, not merely behind it.
        foreach (int i in breakFaces) Assert.Equal(0.4f, Vector3.Dot(v[i], normal), 3);
        for (int i = 0; i < breakFaces.Length; i += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(v[breakFaces[i + 1]] - v[breakFaces[i]], v[breakFaces[i + 2]] - v[breakFaces[i]]), normal) > 0);
        // Copied to an array because a lambda cannot capture a span.
        var rest = rock.TriangleSpan(1).ToArray();
        var corners = rock.Vertices;
        Assert.Contains(rest, i => Vector3.Dot(corners[i], normal) < 0);
        // The total index count equals the uncut rock's, so cutting moves corners onto the plane
        // and neither adds nor removes triangles.
        Assert.Equal(ProceduralMeshes.Rock(3, 1f, 1, 0.3f).TriangleSpan(0).Length, breakFaces.Length + rest.Length);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(16)]
    public void A_blade_disc_has_its_teeth_beyond_the_rim(int teeth)
    {
        var blade = ProceduralMeshes.BladeDisc(teeth, radius: 1f, toothDepth: 0.2f);

        // Tips reach 1 + 0.2 = 1.2, so 1.19 separates them from the rim. The test on Y keeps the
        // upper side, and Distinct merges vertices that repeat a position, which leaves one per
        // tooth.
        var tips = blade.Vertices.Where(p => p.Y > 0 && new Vector2(p.X, p.Z).Length() > 1.19f).Distinct().ToArray();

        Assert.Equal(teeth, tips.Length);
        Assert.Equal(2, blade.SubMeshCount);
        // Twice 1.2 is 2.4; one decimal leaves room for tips slightly off the x axis.
        Assert.Equal(2.4f, blade.Bounds.Size.X, 1);
    }

    [Theory]
    [InlineData("truck")]
    [InlineData("crane")]
    public void Vehicles_stand_on_the_ground_with_body_trim_and_glass(string builder)
    {
        var mesh = builder == "truck" ? ProceduralMeshes.Truck() : ProceduralMeshes.Crane();

        Assert.Equal(3, mesh.SubMeshCount);
        // The lowest point is at zero, so a vehicle placed at ground height neither floats nor
        // sinks.
        Assert.Equal(0f, mesh.Bounds.Min.Y, 3);
        Assert.True(mesh.Bounds.Size.Z > mesh.Bounds.Size.X, "a vehicle is longer than it is wide");
    }

    [Fact]
    public void Content_names_a_procedural_mesh_by_file()
    {
        using var world = new TestWorld()
            .Write("meshes/boulder.json", """{ "builder": "rock", "seed": 9, "radius": 2, "squash": [1, 0.5, 1] }""")
            .Scene("test", """[ { "id": "r", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "meshes/boulder.json" } } ] } ]""");
        var host = world.Start("test");

        var mesh = host.Scene.FindById("r")!.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.Equal("boulder", mesh.Name);
        // The file leaves out detail and roughness, so its defaults must agree with those of the
        // Rock method.
        Assert.Equal(ProceduralMeshes.Rock(9, 2f, squash: new Vector3(1, 0.5f, 1)).Vertices, mesh.Vertices);
    }

    /// <summary>
    /// The cases are a misspelt setting, a fraction where a whole number is needed, an unknown
    /// builder and a missing one.
    /// </summary>
    [Theory]
    [InlineData("""{ "builder": "rock", "sed": 9 }""", "field 'sed': unknown setting")]
    [InlineData("""{ "builder": "blade", "teeth": 2.5 }""", "field 'teeth': expected an integer")]
    [InlineData("""{ "builder": "boat" }""", "unknown builder 'boat'")]
    [InlineData("""{ "seed": 1 }""", "field 'builder'")]
    public void A_broken_procedural_mesh_names_its_field(string json, string expected)
    {
        using var world = new TestWorld()
            .Write("meshes/bad.json", json)
            .Scene("test", """[ { "name": "R", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "meshes/bad.json" } } ] } ]""");

        var e = Assert.Throws<ContentException>(() => world.Host().LoadScene("test"));

        Assert.Contains("meshes/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
