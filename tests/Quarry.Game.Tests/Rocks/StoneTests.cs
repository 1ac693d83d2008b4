/*
 * Drops a shipped stone into the running game and checks when it leaves physics: touching the
 * ground makes it Lying and disables its body, while landing on another collider leaves the body
 * enabled. Both tests place the stone at height 2 and run a fixed number of frames, so it has come
 * down before anything is read.
 */
using System.Numerics;
using Quarry.Game.Rocks;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Rocks;

public sealed class StoneTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_stone_lies_still_where_it_first_lands_on_the_ground()
    {
        var host = _world.Start();
        var stone = host.Place("rocks/stone", new Vector3(-3, 2, 0));
        stone.GetComponent<RigidBody>()!.Velocity = new Vector3(2, 3, 0);

        host.RunFrames(240);

        Assert.True(stone.GetComponent<StackStoneSpecial>()!.Lying);
        Assert.False(stone.GetComponent<RigidBody>()!.Enabled);
        Assert.NotNull(stone.GetComponent<SphereCollider>());
        var resting = stone.Node.Position;
        Assert.InRange(resting.Y, 0f, 0.5f);
        host.RunFrames(60);
        Assert.Equal(resting, stone.Node.Position);
    }

    [Fact]
    public void A_stone_that_lands_on_anything_but_the_ground_stays_under_physics()
    {
        var host = _world.Start();
        var table = host.Scene.CreateObject("Table");
        table.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 3);
        table.Node.Position = new Vector3(-3, 1, 0);
        var stone = host.Place("rocks/stone", new Vector3(-3, 2, 0));

        host.RunFrames(240);

        var body = stone.GetComponent<RigidBody>();
        Assert.True(body is { Enabled: true });
        // The table's top is at 1 + 0.2 / 2 = 1.1, so this band rules out a stone that fell
        // through.
        Assert.InRange(stone.Node.Position.Y, 1f, 1.5f);
        // With its support gone the stone falls again, and the ground still settles it after the
        // earlier landing.
        table.Node.Position = new Vector3(-3, -5, 0);
        host.RunFrames(120);
        Assert.True(stone.GetComponent<StackStoneSpecial>()!.Lying);
    }
}
