using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Game.Effects;
using Quarry.Platform.Graphics;

namespace Quarry.Bench.Effects;

/// <summary>
/// Smoothing the normals of a faceted grid of 500 × 500 squares, each with its own four vertices (1,000,000 in all):
/// inside the grid each corner is shared by four squares, so four vertices meet at a position. Every square is tilted
/// its own way, as rough ground is. One operation is one vertex, so the mean reads as time per vertex. Target: at
/// most 40 ns per vertex, and nothing allocated beyond the result list (12 bytes a vertex) and the hash table (group
/// links, 4 bytes a vertex, and slots, at most 16).
/// </summary>
[MemoryDiagnoser]
public class SmoothNormalsBench
{
    private const int Side = 500;
    private const int Vertices = Side * Side * 4;
    private Mesh _mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var positions = new Vector3[Vertices];
        var normals = new Vector3[Vertices];
        int v = 0;
        for (int row = 0; row < Side; row++)
            for (int column = 0; column < Side; column++)
            {
                var tilt = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 2f, random.NextSingle() - 0.5f));
                foreach (var (dx, dz) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                {
                    positions[v] = new Vector3((column + dx) * 0.25f, 0f, (row + dz) * 0.25f);
                    normals[v++] = tilt;
                }
            }
        _mesh = new Mesh("grid") { Vertices = positions };
        _mesh.Normals = normals;
    }

    [Benchmark(OperationsPerInvoke = Vertices)]
    public List<Vector3> SmoothNormals() => OutlineQ.SmoothNormals(_mesh);
}
