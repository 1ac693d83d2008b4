/*
 * Puts saws into the hut, crates and fence and follows the break from first contact until the
 * debris is gone. A blade switches the prop off and leaves one FractureResult, which holds the
 * pieces and later clears itself away. Tests go through the local Start, which gathers logged
 * errors in _errors so that they can be compared.
 */
using System.Numerics;
using Quarry.Game.Rocks;
using Quarry.Platform.Fracture;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Game.Tests.Rocks;

namespace Quarry.Game.Tests.Sandbox;

/// <summary>The hut, crates and fence of Quarry Meadow, broken by blades.</summary>
public sealed class BreakablePropTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _errors = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The handler is attached after the world has started, so errors logged during the start
    /// itself are not gathered.
    /// </summary>
    private GameHost Start()
    {
        var host = _world.Start();
        host.Log.Written += (level, text) => { if (level == LogLevel.Error) _errors.Add(text); };
        return host;
    }

    /// <summary>
    /// Single throws unless exactly one live object bears the name, so no test goes on with the
    /// wrong prop.
    /// </summary>
    private static SceneObject Prop(GameHost host, string name) => host.Scene.FindObjectsByName(name).Single(o => o.Exists());

    [Theory]
    [InlineData("Hut")]
    [InlineData("Crates")]
    [InlineData("Fence")]
    public void A_blade_shatters_the_prop_once_into_chunks_that_are_neither_rocks_nor_stones(string name)
    {
        var host = Start();
        var prop = Prop(host, name);
        int rocks = host.Scene.FindAllWithTag(FractureSpecial.RockTag).Count;
        host.Saw(prop.Node.TransformPoint(new Vector3(0, 0.5f, 0)));
        host.Saw(prop.Node.TransformPoint(new Vector3(0.3f, 0.6f, 0)));
        host.RunFrames(4);

        Assert.False(prop.ActiveSelf);
        // A break logs this text once. Two blades went in, so a second entry would mean that the
        // prop broke twice.
        Assert.Equal(["qweqe12"], _errors);
        var result = Assert.Single(host.Scene.FindAll<FractureResult>());
        Assert.Same(prop, result.Source);
        Assert.NotEmpty(result.Pieces);
        Assert.All(result.Pieces, p => Assert.Equal("LittleChunk", p.Tag));
        Assert.All(result.Pieces, p => Assert.Null(p.GetComponent<StackStoneSpecial>()));
        Assert.Equal(rocks, host.Scene.FindAllWithTag(FractureSpecial.RockTag).Count);
    }

    [Fact]
    public void Something_that_is_not_a_blade_entering_the_volume_changes_nothing_and_logs_nothing()
    {
        var host = Start();
        var hut = Prop(host, "Hut");
        host.Saw(hut.Node.TransformPoint(new Vector3(0, 0.5f, 0)), tag: "Untagged");
        host.RunFrames(4);

        Assert.True(hut.ActiveSelf);
        Assert.Empty(host.Scene.FindAll<FractureResult>());
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_chunks_shrink_away_some_seconds_after_the_break()
    {
        var host = Start();
        var crates = Prop(host, "Crates");
        host.Saw(crates.Node.TransformPoint(new Vector3(0, 0.5f, 0)));
        host.RunFrames(4);
        var result = Assert.Single(host.Scene.FindAll<FractureResult>());
        float clearAfter = result.ClearAfter, clearTime = result.ClearTime;
        Assert.True(clearAfter > 0);

        // Default frames run at 120 a second, so this stops about half a second short of the
        // clearing; a ClearAfter of 5 would give 540 frames. The 120 frames after it go past that
        // moment.
        host.RunFrames((int)((clearAfter - 0.5f) * 120));
        Assert.False(result.IsClearing);
        host.RunFrames(120);
        Assert.True(result.IsClearing);
        // The two extra frames make up for the fraction that the cast drops.
        host.RunFrames((int)(clearTime * 120) + 2);
        Assert.False(result.Exists());
        Assert.False(crates.ActiveSelf);
    }
}
