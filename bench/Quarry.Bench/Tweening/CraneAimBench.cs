using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Bench.Tweening;

/// <summary>
/// The crane's aim: a new 0.75 s look-at tween every frame, earlier ones left to run out, so about ninety overlap.
/// One operation is one frame; an invocation plays 10 seconds at 120 frames per second. Target: no allocation.
/// </summary>
[MemoryDiagnoser]
public class CraneAimBench
{
    private const int Frames = 1200;
    private BenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        var crane = _scene.Host.Scene.CreateObject("Crane");
        var rotator = _scene.Host.Scene.CreateObject("Rotator", crane.Node);
        rotator.AddComponent<Aimer>();
        _scene.Host.RunFrames(Frames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenSecondsOfAiming() => _scene.Host.RunFrames(Frames);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

public sealed class Aimer : Component
{
    protected override void Update()
    {
        float t = Time.Time;
        if ((int)(t / 3f) % 4 == 3)
            Node.LocalRotateTo(Vector3.Zero, 0.2f, RotateMode.Shortest);
        else
            Node.LookAtTween(new Vector3(MathF.Cos(t) * 8f, 1f, MathF.Sin(t) * 8f), 0.75f);
    }
}
