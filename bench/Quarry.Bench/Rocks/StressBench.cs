using BenchmarkDotNet.Attributes;
using Quarry.Bench.Summary;

namespace Quarry.Bench.Rocks;

/// <summary>
/// A headless frame of the stress field as the Stress scene lays it out (2,000 rocks, 1,000 stones, half resting on
/// other stones), played for ten seconds first; against an empty field on the same ground. Goal: at most 2 ms.
/// </summary>
[MemoryDiagnoser]
public class StressBench
{
    private const float Frame = 0.02f;
    private BenchScene _empty = null!, _stress = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = RestingStonesBench.Field(rocks: 0, stones: 0);
        _stress = RestingStonesBench.Field(rocks: 2000, stones: 1000, rocksPerRow: 50);
    }

    [Benchmark(Baseline = true)]
    public void EmptyField() => _empty.Host.RunFrame(Frame);

    [Benchmark, Goal(Microseconds = 2000, Bytes = 0)]
    public void StressField() => _stress.Host.RunFrame(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _stress.Dispose();
    }
}
