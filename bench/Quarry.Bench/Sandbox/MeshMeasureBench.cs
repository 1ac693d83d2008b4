using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Game.Sandbox;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Bench.Sandbox;

/// <summary>
/// Measuring a 100,000-triangle mesh: its volume, and the composite box of an object holding it whole or broken into
/// 100 pieces of 1,000 triangles. One operation is one triangle. Target: no allocation (the filters' own mesh copies
/// are made once, in the set-up).
/// </summary>
[MemoryDiagnoser]
public class MeshMeasureBench
{
    private const int Triangles = 100_000;
    private const int Pieces = 100;

    private Mesh _mesh = null!;
    private SceneObject _whole = null!, _broken = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = Grid(Triangles / 2, Vector3.Zero);
        _whole = new SceneObject("Whole");
        _whole.AddComponent<MeshFilter>().SharedMesh = _mesh;

        _broken = new SceneObject("Broken");
        for (int i = 0; i < Pieces; i++)
        {
            var piece = new SceneObject($"Piece {i}");
            piece.Node.SetParent(_broken.Node, keepWorld: false);
            piece.Node.LocalPosition = new Vector3(i % 10, i / 10, 0);
            piece.Node.LocalEulerAngles = new Vector3(0, i * 7, 0);
            piece.AddComponent<MeshFilter>().SharedMesh = Grid(Triangles / Pieces / 2, Vector3.Zero);
        }
        _whole.GetCompositeMeshBounds();
        _broken.GetCompositeMeshBounds();
    }

    [Benchmark(OperationsPerInvoke = Triangles)]
    public float Volume() => _mesh.Volume();

    [Benchmark(OperationsPerInvoke = Triangles)]
    public Bounds CompositeBoundsOfOneMesh() => _whole.GetCompositeMeshBounds();

    [Benchmark(OperationsPerInvoke = Triangles)]
    public Bounds CompositeBoundsOfPieces() => _broken.GetCompositeMeshBounds();

    /// <summary>A bumpy sheet of the given number of quads, two triangles each.</summary>
    private static Mesh Grid(int quads, Vector3 offset)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(quads));
        var vertices = new Vector3[(side + 1) * (side + 1)];
        for (int z = 0; z <= side; z++)
            for (int x = 0; x <= side; x++)
                vertices[z * (side + 1) + x] = offset + new Vector3(x, MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f), z) / side;
        var triangles = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int x = q % side, z = q / side, a = z * (side + 1) + x, b = a + side + 1;
            triangles[q * 6 + 0] = a; triangles[q * 6 + 1] = b; triangles[q * 6 + 2] = a + 1;
            triangles[q * 6 + 3] = a + 1; triangles[q * 6 + 4] = b; triangles[q * 6 + 5] = b + 1;
        }
        var mesh = new Mesh("Sheet") { Vertices = vertices };
        mesh.Triangles = triangles;
        return mesh;
    }
}
