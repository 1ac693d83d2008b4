/*
 * Checks the rim of the level from two directions: by play and by content. The play tests steer
 * the character, crane or truck outward over each of the four sides, and leave a vehicle parked so
 * close to the rim that its exit point hangs outside. The content tests read each shipped level
 * file and measure its edge object and its ground meshes. Both kinds rest on Rim, so a level of
 * another size needs that constant changed together with the lanes and parking spots.
 */
using System.Numerics;
using Quarry.Game.Tests.Loop;
using Quarry.Game.Vehicles;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>The edge of the level: nothing a player steers leaves the ground, and stepping out lands on it.</summary>
public sealed class EdgeTests : IDisposable
{
    /// <summary>Half the side of every level's ground.</summary>
    private const float Rim = 30f;

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Boards the named vehicle first, if there is one, and returns the node that the stick now
    /// moves; any other name gives the character. Boarding walks the character to the door, so
    /// callers place the node only afterwards.
    /// </summary>
    private static SceneNode Steered(GameHost host, string who)
    {
        if (who == "crane") host.WalkIntoCrane();
        if (who == "truck") host.WalkIntoTruck();
        return who switch { "crane" => host.Crane().Node, "truck" => host.Truck().Node, _ => host.Player().Node };
    }

    /// <summary>
    /// The sides are strict, so standing exactly on the rim counts as off; the height bound catches
    /// something that is still above the ground's square but has sunk through it.
    /// </summary>
    private static bool OnTheGround(Vector3 p) => MathF.Abs(p.X) < Rim && MathF.Abs(p.Z) < Rim && p.Y > -0.5f;

    /// <summary>
    /// Three movers times four sides gives twelve cases; the side number is an index into Lanes.
    /// </summary>
    public static TheoryData<string, int> Runs()
    {
        var data = new TheoryData<string, int>();
        foreach (var who in new[] { "player", "crane", "truck" })
            for (int side = 0; side < 4; side++) data.Add(who, side);
        return data;
    }

    // Lanes clear of walls, zones and the seller, five short of each side.
    private static readonly (Vector3 Start, Vector3 Out)[] Lanes =
    [
        (new(24, 0, 25), Vector3.UnitZ), (new(20, 0, -25), -Vector3.UnitZ), (new(25, 0, 2), Vector3.UnitX), (new(-25, 0, 2), -Vector3.UnitX),
    ];

    [Theory]
    [MemberData(nameof(Runs))]
    public void Steering_hard_at_the_edge_of_the_level_stays_on_the_ground(string who, int side)
    {
        var host = _world.Start();
        var node = Steered(host, who);
        var (start, outward) = Lanes[side];
        // Lanes lie at height zero, so the node's own height is added back to keep a vehicle at
        // its ride height.
        node.Position = start + new Vector3(0, node.Position.Y, 0);
        host.RunFrames(3);

        // The target lies 25 past the rim (25 + 30 = 55 against 30) and the stop condition is
        // never true, so reaching a point cannot end the push early.
        host.SteerTo(() => node.Position, start + outward * 30f, () => false, seconds: 4f);
        // Another half second, so that something pushed over the rim has time to drop below the
        // height bound before the check.
        host.RunFrames(60);

        Assert.True(OnTheGround(node.Position), $"{who} ended at {node.Position}");
    }

    [Fact]
    public void Every_level_places_the_edge_around_its_ground()
    {
        using var host = _world.Load();
        foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "templates", "levels"), "*.json"))
        {
            var level = host.Content.GetTemplate("levels/" + Path.GetFileNameWithoutExtension(file)).Prototype;
            // Looks at direct children only, and SingleOrDefault throws on a second "Edge", so a
            // level must have exactly one, right under its root.
            var edge = Enumerable.Range(0, level.Node.ChildCount).Select(i => level.Node.GetChild(i)).SingleOrDefault(n => n.Object.Name == "Edge");
            Assert.True(edge is not null, $"{file}: no level edge");
            Assert.Equal(new Vector3(2 * Rim, 1, 2 * Rim), edge.LocalScale);
        }
    }

    // The camera looks well past the ground's rim near the edge: land must lie there, on to the fog.
    [Fact]
    public void Every_level_runs_its_land_on_past_the_edge_of_its_ground()
    {
        using var host = _world.Load();
        foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "templates", "levels"), "*.json"))
        {
            var level = host.Content.GetTemplate("levels/" + Path.GetFileNameWithoutExtension(file)).Prototype;
            var ground = level.Node.Find("Ground");
            Assert.True(ground is not null, $"{file}: no ground");
            // How far each of its meshes reaches from the middle on its nearest side; the farthest of them counts.
            float reach = ground.Object.GetComponentsInChildren<MeshFilter>(includeInactive: true)
                .Select(f => f.SharedMesh!.Bounds.Transformed(f.Node.LocalToWorld))
                .Max(b => MathF.Min(MathF.Min(-b.Min.X, b.Max.X), MathF.Min(-b.Min.Z, b.Max.Z)));
            Assert.True(reach >= 2 * Rim, $"{file}: the land ends {reach} from the middle");
        }
    }

    [Theory]
    [InlineData("crane", -5f, -27.5f)]
    [InlineData("truck", -28.5f, 0f)]
    public void Leaving_a_vehicle_whose_exit_point_lies_past_the_edge_puts_the_character_on_open_ground(string who, float x, float z)
    {
        var host = _world.Start();
        var vehicle = Steered(host, who);
        vehicle.Position = new Vector3(x, vehicle.Position.Y, z);
        // With the heading reset, the exit point's offset from the vehicle runs along the world
        // axes, which is what makes the chosen spots push it over the rim.
        vehicle.Rotation = Quaternion.Identity;
        host.RunFrames(3);
        var exit = (who == "crane" ? host.Crane().exitPos : host.Truck().exitPos)!.Position;
        // Guards the setup: if the exit point moved inside the rim, the rest would pass without
        // testing anything.
        Assert.False(OnTheGround(exit), $"the exit point {exit} lies past the edge");

        host.Player().ExitVehicle();
        host.RunFrames(120);

        var player = host.Player().Node.Position;
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, host.Player().vehicle);
        // A height within 0.2 of zero means the character stands on the ground, neither still
        // falling nor perched on something.
        Assert.True(OnTheGround(player) && MathF.Abs(player.Y) < 0.2f, $"the character stands at {player}");
        Assert.True(Vector2.Distance(new(player.X, player.Z), new(vehicle.Position.X, vehicle.Position.Z)) > 1.5f, "beside the vehicle, not in it");
    }
}
