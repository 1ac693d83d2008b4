using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Bench.Tweening;

/// <summary>
/// A rock struck every frame, the way the blades grind: two shakes whose completions move it back to rest, and a white
/// flash of both its materials whose completions fade them back. One operation is one frame. Target: no allocation.
/// </summary>
[MemoryDiagnoser]
public class RockHitBench
{
    private const int Frames = 1200;
    private BenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        var rock = _scene.Host.Scene.CreateObject("Rock");
        rock.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Inside"), new Material("Outside")];
        rock.AddComponent<Grinder>();
        _scene.Host.RunFrames(Frames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenSecondsOfHits() => _scene.Host.RunFrames(Frames);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

public sealed class Grinder : Component
{
    private Vector3 _rest;
    private MeshRenderer _renderer = null!;
    private Action _moveBack = null!, _fadeInside = null!, _fadeOutside = null!;

    protected override void Start()
    {
        _rest = Node.Position;
        _renderer = GetComponent<MeshRenderer>()!;
        _moveBack = () => Node.MoveTo(_rest, 0.1f);
        _fadeInside = () => _renderer.ColorTo(0, Color.Black, 0.2f);
        _fadeOutside = () => _renderer.ColorTo(1, Color.Black, 0.2f);
    }

    protected override void Update()
    {
        Node.ShakePosition(0.1f, 0.4f, 10, 90).OnComplete(_moveBack);
        Node.ShakePosition(0.1f, 0.15f, 10, 90).OnComplete(_moveBack);
        _renderer.ColorTo(0, Color.White, 0f).OnComplete(_fadeInside);
        _renderer.ColorTo(1, Color.White, 0f).OnComplete(_fadeOutside);
    }
}

/// <summary>Aims at a rock that wanders around the crane, and every few seconds has none and turns back to rest.</summary>
