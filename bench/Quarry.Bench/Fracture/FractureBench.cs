using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Bench.Summary;
using Quarry.Platform.Fracture;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Bench.Fracture;

/// <summary>
/// Breaking a ball of 2,000 triangles into 16 pieces, in a headless scene with a floor: the break itself (cutting,
/// capping, and making the 16 bodies with their colliders), and the 0.02 s frame right after it, the first physics
/// step of the new bodies: at most 20 ms for the break and 2 ms for the frame after.
/// </summary>
[MemoryDiagnoser]
public class FractureBench
{
    private const float Frame = 0.02f;
    private BenchScene _bench = null!;
    private Fracturable _breakable = null!;
    private FractureResult? _last;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchScene("""
            { "objects": [
              { "name": "Floor", "components": [ { "type": "BoxCollider", "Size": [40, 2, 40], "Center": [0, -1, 0] } ] },
              { "id": "ball", "name": "Ball", "position": [0, 1.2, 0], "components": [
                  { "type": "MeshFilter" }, { "type": "MeshRenderer" },
                  { "type": "Fracturable", "PieceCount": 16, "Seed": 1 } ] } ] }
            """);
        _bench.Host.Log.ConsoleLevel = LogLevel.Error;
        var ball = _bench.Host.Scene.FindById("ball")!;
        var mesh = Ball(40, 26);
        if (mesh.Triangles.Length / 3 != 2000) throw new InvalidOperationException($"the ball has {mesh.Triangles.Length / 3} triangles");
        ball.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        _breakable = ball.GetComponent<Fracturable>()!;
        _bench.Host.RunFrame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [IterationSetup(Target = nameof(Break))]
    public void ClearLast()
    {
        if (_last.Exists()) _bench.Host.Scene.DestroyImmediate(_last!.Object);
    }

    [Benchmark, Goal(Microseconds = 20_000)]
    [InvocationCount(1)]
    public int Break()
    {
        _last = _breakable.Fracture();
        return _last.Pieces.Count;
    }

    [IterationSetup(Target = nameof(FrameAfterBreak))]
    public void BreakBeforeTheFrame()
    {
        ClearLast();
        _bench.Host.RunFrame(Frame);
        _last = _breakable.Fracture();
    }

    [Benchmark, Goal(Microseconds = 2_000)]
    [InvocationCount(1)]
    public void FrameAfterBreak() => _bench.Host.RunFrame(Frame);

    // A ball of latitude rings: two fans at the poles and quads between, segments × (rings − 1) × 2 triangles.
    private static Mesh Ball(int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float around = MathF.Tau * s / segments;
                var p = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around)) * 0.8f;
                b.AddVertex(p, Vector3.Normalize(p), new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * segments + s, c = r * segments + (s + 1) % segments;
                int d = a + segments, e = c + segments;
                var outward = b.Position(a) + b.Position(e);
                if (r > 0) b.AddTriangle(a, c, e, outward);
                if (r < rings - 1) b.AddTriangle(a, e, d, outward);
            }
        return b.Build("Ball");
    }
}
