using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quarry.Bench.Summary;
using Quarry.Game.Rocks;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;

namespace Quarry.Bench.Rocks;

/// <summary>
/// A headless frame of a field of 150 of the game's rocks, with 240 of its stones lying in front of them (half resting
/// on other stones) against the same field with none. Both were played for ten seconds first, so every stone has
/// come to rest. Each frame is 0.02 s and steps physics once. Goal: resting stones cost next to nothing.
/// </summary>
[MemoryDiagnoser]
public class RestingStonesBench
{
    private const float Frame = 0.02f;
    private BenchScene _none = null!, _stones = null!;

    [GlobalSetup]
    public void Setup()
    {
        _none = Field(rocks: 150, stones: 0);
        _stones = Field(rocks: 150, stones: 240);
        int moving = _stones.Host.Scene.FindAll<StackStoneSpecial>().Count(s => s.GetComponent<RigidBody>() is { Enabled: true, IsSleeping: false });
        if (moving > 0) throw new InvalidOperationException($"{moving} stones are still moving after ten seconds");
    }

    [Benchmark(Baseline = true)]
    public void NoStones() => _none.Host.RunFrame(Frame);

    [Benchmark, Goal(Ratio = 1.2, Bytes = 0)]
    public void RestingStones240() => _stones.Host.RunFrame(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        _none.Dispose();
        _stones.Dispose();
    }

    /// <summary>The game's rocks and stones laid out by the stress field on plain ground, played until they rest.</summary>
    internal static BenchScene Field(int rocks, int stones, int rocksPerRow = 25)
    {
        var bench = new BenchScene(string.Create(CultureInfo.InvariantCulture, $$"""
            { "objects": [
              { "name": "Ground", "tag": "Ground", "components": [ { "type": "BoxCollider", "Size": [120, 2, 120], "Center": [0, -1, 0] } ] },
              { "name": "Field", "components": [ { "type": "StressField",
                "rock": { "template": "rocks/granite" }, "rockMesh": { "asset": "meshes/wall-piece-1.json" }, "stone": { "template": "rocks/stone" },
                "rocks": {{rocks}}, "rocksPerRow": {{rocksPerRow}}, "stones": {{stones}}, "stonesPerRow": 15 } ] } ] }
            """), withGameContent: true);
        bench.Host.Log.ConsoleLevel = LogLevel.Error;
        bench.Host.RunFrames(500, Frame);
        return bench;
    }
}
