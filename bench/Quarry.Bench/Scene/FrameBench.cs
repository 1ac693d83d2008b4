using BenchmarkDotNet.Attributes;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Bench.Scene;

/// <summary>One headless frame of many running components. A frame of 0.02 s runs exactly one fixed step,
/// so each component takes two callbacks per frame.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Count = 10_000;
    private BenchScene _bench = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchScene();
        _host = _bench.Host;
        for (int i = 0; i < Count; i++) _host.Scene.CreateObject("Ticker " + i).AddComponent<Ticker>();
        _host.RunFrames(3, 0.02f);
    }

    [Benchmark(OperationsPerInvoke = Count * 2)]
    public void Frame() => _host.RunFrame(0.02f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
    }
}

public sealed class Ticker : Component
{
    public int ticks;

    protected override void Update() => ticks++;
    protected override void FixedUpdate() => ticks++;
}
