/*
 * Tests how the crane picks a rock and turns its rotator toward it. Most tests clear the level's
 * rocks with StartWithoutRocks, place tagged objects with Rock, run frames, and read nearestStone
 * and distance from the crane. The last one keeps the level and saws a real wall open, to compare
 * the crane's choice with a separate search over the rocks.
 */
using System.Numerics;
using Quarry.Game.Rocks;
using Quarry.Game.Tests.Rocks;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>The crane's aiming part against rocks placed around it in place of the level's own.</summary>
public sealed class CraneAimTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The frame after the destroying lets the removal take effect before a test places rocks of
    /// its own.
    /// </summary>
    private GameHost StartWithoutRocks()
    {
        var host = _world.Start();
        foreach (var rock in host.Scene.FindAllWithTag("FracturePiece")) host.Scene.Destroy(rock);
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// The rock is a bare object with no mesh or collider, because the crane finds rocks by their
    /// tag. The offset is along the world's axes and does not turn with the crane.
    /// </summary>
    private static SceneObject Rock(GameHost host, string name, Vector3 offset)
    {
        var rock = host.Scene.CreateObject(name);
        rock.Tag = "FracturePiece";
        rock.Node.Position = host.Crane().Node.Position + offset;
        return rock;
    }

    [Theory]
    [InlineData(6.9f, "Near")]
    [InlineData(7f, null)]
    [InlineData(7.1f, null)]
    public void Only_a_rock_strictly_closer_than_the_reach_is_aimed_at(float reachOverDistance, string? found)
    {
        var host = StartWithoutRocks();
        var crane = host.Crane();
        var rock = Rock(host, "Near", new Vector3(3, 0.5f, 5));
        float d = Vector3.Distance(crane.Node.Position, rock.Node.Position);
        // The reach is scaled from the real distance, so a larger parameter means a shorter reach:
        // 6.9 gives about 1.014 d and finds the rock, 7 gives d itself and 7.1 about 0.986 d, and
        // both miss.
        crane.minDistance = d * 7f / reachOverDistance;

        host.RunFrame();

        Assert.Equal(found, crane.nearestStone?.Object.Name);
        // The distance is recorded even when the rock is out of reach and nearestStone stays null.
        Assert.Equal(d, crane.distance);
    }

    [Fact]
    public void The_nearest_of_several_rocks_wins_and_a_tie_goes_to_the_earlier_one()
    {
        var host = StartWithoutRocks();
        var crane = host.Crane();
        Rock(host, "Far", new Vector3(0, 0, 6));
        Rock(host, "Near", new Vector3(-4, 0, 0));
        Rock(host, "Near Too", new Vector3(4, 0, 0));
        Rock(host, "Farther", new Vector3(0, 0, -6.5f));

        host.RunFrame();

        Assert.Equal("Near", crane.nearestStone!.Object.Name);
        // The field holds the distance of the last rock looked at, here 6.5 for the one created
        // last, not the winner's 4. Do not read it as the distance to nearestStone.
        Assert.Equal(6.5f, crane.distance, 0.0001f);
    }

    [Fact]
    public void The_aiming_part_turns_toward_the_rock_in_reach_and_eases_back_to_rest_when_none_is()
    {
        var host = StartWithoutRocks();
        var crane = host.Crane();
        var rotator = crane.rotator!;
        var rock = Rock(host, "Rock", new Vector3(-5, 0.5f, 2));

        host.RunSeconds(0.1f);
        float early = Driving.AngleBetween(rotator.Forward, rock.Node.Position - rotator.Position);
        host.RunSeconds(3f);
        float late = Driving.AngleBetween(rotator.Forward, rock.Node.Position - rotator.Position);
        // A large angle early on shows that the rotator eases round and does not snap to the rock.
        Assert.True(early > 20f, $"already at {early} degrees after a tenth of a second");
        Assert.True(late < 1f, $"still {late} degrees off");

        // Moving the rock 20 units off takes it out of reach, so the rotator has to return to its
        // rest pose, the identity local rotation.
        rock.Node.Position += new Vector3(-20, 0, 0);
        host.RunSeconds(1f);

        Assert.Null(crane.nearestStone);
        Assert.True(Driving.AngleBetween(rotator.LocalRotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void Aiming_every_frame_at_an_opened_wall_settles_on_its_nearest_rock()
    {
        var host = _world.Start();
        var crane = host.Crane();
        var wall = host.Scene.FindObjectsByName("Meadow Wall 1").Single();
        crane.Node.Position = wall.Node.TransformPoint(new Vector3(1, 0, -5));
        host.Saw(wall.Node.TransformPoint(new Vector3(0, 1.5f, -0.8f)));
        host.RunSeconds(3f);

        var rocks = host.Scene.FindAll<FractureSpecial>();
        // Checking the full number first makes sure the search below runs over the whole opened
        // wall.
        Assert.Equal(50, rocks.Count);
        var nearest = rocks.MinBy(r => Vector3.Distance(r.Node.Position, crane.Node.Position))!;
        Assert.Same(nearest.Node, crane.nearestStone);
        var toRock = nearest.Node.Position - crane.rotator!.Position;
        Assert.True(Driving.AngleBetween(crane.rotator.Forward, toRock) < 1f);
    }
}
