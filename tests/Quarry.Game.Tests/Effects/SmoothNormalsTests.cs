using System.Numerics;
using Quarry.Game.Effects;
using Quarry.Platform.Graphics;

namespace Quarry.Game.Tests.Effects;

public sealed class SmoothNormalsTests
{
    private const float R = 0.70710677f;

    public static Mesh MeshOf(Vector3[] positions, Vector3[] normals)
    {
        var mesh = new Mesh("test") { Vertices = positions };
        mesh.Normals = normals;
        return mesh;
    }

    public static TheoryData<Vector3[], Vector3[], Vector3[]> Cases => new()
    {
        // All positions distinct: every vertex keeps its own normal, even one that is not of unit length.
        { [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [new(0, 2, 0), new(1, 0, 0), new(0, 0, -1)], [new(0, 2, 0), new(1, 0, 0), new(0, 0, -1)] },
        // Two faces meeting at one corner share their directions.
        { [new(1, 1, 1), new(1, 1, 1)], [new(0, 0, 1), new(1, 0, 0)], [new(R, 0, R), new(R, 0, R)] },
        // Opposite normals cancel out to nothing.
        { [new(2, 0, 0), new(2, 0, 0)], [new(0, 1, 0), new(0, -1, 0)], [Vector3.Zero, Vector3.Zero] },
        // −0 and +0 are one position.
        { [new(-0f, 1, 0), new(0f, 1, -0f)], [new(0, 0, 1), new(1, 0, 0)], [new(R, 0, R), new(R, 0, R)] },
        // A NaN coordinate matches nothing, not even itself; the pair after it still groups.
        { [new(float.NaN, 0, 0), new(float.NaN, 0, 0), new(3, 3, 3), new(3, 3, 3)],
          [new(0, 1, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)],
          [new(0, 1, 0), new(1, 0, 0), new(0, R, R), new(0, R, R)] },
        // Groups interleaved in the vertex order each take only their own members.
        { [new(0, 0, 0), new(5, 0, 0), new(0, 0, 0), new(5, 0, 0), new(0, 0, 0)],
          [new(1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, 0)],
          [new(1, 0, 0), new(0, R, R), new(1, 0, 0), new(0, R, R), new(1, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Vertices_sharing_a_position_get_their_normalised_sum_and_lone_vertices_keep_their_own(Vector3[] positions, Vector3[] normals, Vector3[] expected)
    {
        var smoothed = OutlineQ.SmoothNormals(MeshOf(positions, normals));

        Assert.Equal(expected.Length, smoothed.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], smoothed[i]) < 1e-5f, $"vertex {i}: {smoothed[i]}, expected {expected[i]}");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 32)]
    public void Smoothing_matches_a_vertex_by_vertex_comparison_on_a_crowded_mesh(int seed, int moreCoordinates)
    {
        // Few distinct coordinates, −0 and NaN among them, so many vertices share positions in many ways; with more
        // coordinates most positions are distinct and the hash table has to grow on the way.
        float[] coordinates = [0f, -0f, 1f, -1f, 0.5f, float.NaN, 1e-30f, -2.25f, .. Enumerable.Range(1, moreCoordinates).Select(i => i * 0.37f)];
        var random = new Random(seed);
        var positions = new Vector3[3000];
        var normals = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = new Vector3(Pick(), Pick(), Pick());
            normals[i] = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
        }

        var smoothed = OutlineQ.SmoothNormals(MeshOf(positions, normals));

        for (int i = 0; i < positions.Length; i++)
        {
            var sum = Vector3.Zero;
            int members = 0;
            for (int j = 0; j < positions.Length; j++)
                if (positions[j].X == positions[i].X && positions[j].Y == positions[i].Y && positions[j].Z == positions[i].Z)
                {
                    sum += normals[j];
                    members++;
                }
            var expected = members <= 1 ? normals[i] : sum.Length() > 0.00001f ? Vector3.Normalize(sum) : Vector3.Zero;
            Assert.True(Vector3.Distance(expected, smoothed[i]) < 1e-4f, $"vertex {i} at {positions[i]}: {smoothed[i]}, expected {expected}");
        }

        float Pick() => coordinates[random.Next(coordinates.Length)];
    }

    [Fact]
    public void A_mesh_short_of_normals_is_refused_by_name()
    {
        var mesh = new Mesh("lumpy") { Vertices = [Vector3.Zero, Vector3.One] };
        var error = Assert.Throws<ArgumentException>(() => OutlineQ.SmoothNormals(mesh));
        Assert.Contains("lumpy", error.Message);
    }
}
