/*
 * Runs the shipped stress scene, cut down to 100 rocks and 100 stones, for 600 frames of 0.02 s,
 * which is 12 s, and checks that every stone has settled by being Lying or having a sleeping body.
 */
using Quarry.Game.Rocks;
using Quarry.Platform.Physics;

namespace Quarry.Game.Tests.Sandbox;

public sealed class StressFieldTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_stress_scene_lays_out_its_rocks_and_stones_and_every_stone_comes_to_rest_on_the_ground_or_on_stones()
    {
        var stress = File.ReadAllText(Path.Combine(GameWorld.ShippedContent, "scenes", "Stress.json"));
        // Should a snippet no longer match, Replace would leave the full number and the counts of
        // 100 below would fail.
        _world.Write("scenes/Small Stress.json", stress
            .Replace("\"rocks\": 2000", "\"rocks\": 100", StringComparison.Ordinal)
            .Replace("\"stones\": 1000", "\"stones\": 100", StringComparison.Ordinal));
        var host = _world.Start("Small Stress");
        host.RunFrames(600, 0.02f);

        var stones = host.Scene.FindAll<StackStoneSpecial>();
        Assert.Equal(100, host.Scene.FindAllWithTag(FractureSpecial.RockTag).Count);
        Assert.Equal(100, stones.Count);
        Assert.All(stones, s => Assert.True(s.Lying || s.GetComponent<RigidBody>() is { IsSleeping: true }, $"{s.Name} at {s.Node.Position} still moves"));
        // At least one stone must rest off the ground, or the sleeping case would go untested.
        Assert.Contains(stones, s => !s.Lying && s.GetComponent<RigidBody>() is { IsSleeping: true });
        Assert.Empty(_world.Warnings);
    }
}
