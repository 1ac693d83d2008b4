/*
 * Checks that pads react where the player sees them, first by play and then by measuring
 * templates. The play tests look a pad up by name with Pad, bring a character or vehicle to its
 * centre and ask Answered whether the matching vehicle, screen or map responded. The template test
 * needs no movement: ZonesAndMarkers pairs each trigger with its drawn pad and Overhang measures
 * how far the pad sticks out of the trigger. A new kind of pad needs an arm in both Pad and
 * Answered, or it falls through to their defaults.
 */
using System.Numerics;
using Quarry.Game.Tests.Loop;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Game.Vehicles;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>Every pad answers where it is drawn: walked onto, driven onto, stopped on, started on.</summary>
public sealed class PadTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    // The pads of the first level: what stands where, and what answering looks like.
    private static SceneNode Pad(GameHost host, string pad) => pad switch
    {
        "crane door" => host.Crane().doorZone!.Node,
        "truck door" => host.Truck().doorZone!.Node,
        _ => host.Scene.FindObjectsByName(pad).Single().Node,
    };

    /// <summary>
    /// A name without its own arm is judged by the map screen, so a mistyped pad would be tested as
    /// if it were the map zone.
    /// </summary>
    private static bool Answered(GameHost host, string pad) => pad switch
    {
        "crane door" => host.Player().vehicle == PlayerSpecial.Vehicle.Crane,
        "truck door" => host.Player().vehicle == PlayerSpecial.Vehicle.Truck,
        "Upgrade Zone" => UpgradeManager.Instance!.upgradeScreen!.ActiveSelf,
        _ => UIManager.Instance!.mapObj!.ActiveSelf,
    };

    /// <summary>
    /// Indexed by the side numbers in Walks: 0 is east, 1 west, 2 north and 3 south, with north
    /// along positive Z.
    /// </summary>
    private static readonly Vector3[] Sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// Eight cases for the two zones and three for each door, fourteen in all.
    /// </summary>
    public static TheoryData<string, int> Walks()
    {
        var data = new TheoryData<string, int>();
        foreach (var pad in new[] { "Upgrade Zone", "Map Zone" })
            for (int side = 0; side < 4; side++) data.Add(pad, side);
        // The vehicle itself stands on the fourth side of its door: the crane to the west, the truck to the east.
        foreach (int side in new[] { 0, 2, 3 }) data.Add("crane door", side);
        foreach (int side in new[] { 1, 2, 3 }) data.Add("truck door", side);
        return data;
    }

    public static TheoryData<string, string> VehiclesOnZones() => new()
    {
        { "crane", "Upgrade Zone" }, { "crane", "Map Zone" }, { "truck", "Upgrade Zone" }, { "truck", "Map Zone" },
    };

    /// <summary>
    /// Compares on the ground plane only, because a vehicle's node and a pad's node may sit at
    /// different heights.
    /// </summary>
    private static bool AtCentre(Vector3 at, Vector3 centre) => Vector2.Distance(new(at.X, at.Z), new(centre.X, centre.Z)) < 0.15f;

    [Theory]
    [MemberData(nameof(Walks))]
    public void Walking_onto_a_pad_with_the_joystick_and_stopping_at_its_centre_answers_at_once(string pad, int side)
    {
        var host = _world.Start();
        var player = host.Player().Node;
        var centre = Pad(host, pad).Position;
        player.Position = centre + Sides[side] * 4f + new Vector3(0, 0.05f, 0);
        host.RunFrames(3);
        // Four units out the pad must still be silent; otherwise the answer at the end would prove
        // nothing about walking onto it.
        Assert.False(Answered(host, pad));

        // Steering ends at the first answer or at the centre, whichever comes first, because
        // boarding a door hides the character and leaves nothing to steer. The three frames that
        // follow are all the delay a pad is allowed.
        host.SteerTo(() => player.Position, centre, () => Answered(host, pad) || AtCentre(player.Position, centre), seconds: 4f);
        host.RunFrames(3);

        Assert.True(Answered(host, pad), $"{pad} from side {side}: nothing happened with the character at {player.Position}");
    }

    [Theory]
    [MemberData(nameof(VehiclesOnZones))]
    public void Driving_onto_a_zone_and_stopping_on_it_opens_it(string vehicle, string pad)
    {
        var host = _world.Start();
        if (vehicle == "crane") host.WalkIntoCrane();
        else host.WalkIntoTruck();
        var node = vehicle == "crane" ? host.Crane().Node : host.Truck().Node;
        var centre = Pad(host, pad).Position;
        // Lanes that meet nothing else on the way: the crane's blades reach far.
        var from = pad == "Map Zone" ? new Vector3(0, 0, 10f) : new Vector3(10f, 0, 0);
        // Starts ten units out, south to north being reversed for the map zone: it is approached
        // from positive Z, the upgrade zone from positive X. The node keeps its own height.
        node.Position = centre + from + new Vector3(0, node.Position.Y, 0);
        host.RunFrames(3);
        Assert.False(Answered(host, pad));

        // Unlike the walking test, this does not stop when the pad answers, so the zone must still
        // be open with the vehicle standing at its centre.
        host.SteerTo(() => node.Position, centre, () => AtCentre(node.Position, centre), seconds: 4f, reach: 2f);
        host.RunFrames(3);

        Assert.True(Answered(host, pad), $"the {vehicle} stands at {node.Position} on {pad} and nothing opened");
    }

    [Theory]
    [MemberData(nameof(VehiclesOnZones))]
    public void A_level_that_starts_with_a_vehicle_standing_on_a_zone_opens_it_within_a_few_frames(string vehicle, string pad)
    {
        var host = _world.Load();
        host.RunFrame();
        var centre = Pad(host, pad).Position;
        var node = vehicle == "crane" ? host.Crane().Node : host.Truck().Node;
        // The vehicle is put on the zone with nobody aboard and no steering, so the zone has to
        // notice one that is simply there.
        node.Position = new Vector3(centre.X, node.Position.Y, centre.Z);

        host.RunFrames(4);

        Assert.True(Answered(host, pad));
    }

    /// <summary>Every zone's volume against the marker drawn for it, in every level and on both vehicles.</summary>
    public static TheoryData<string> Markers()
    {
        // The door pads belong to the vehicle templates, so those are listed beside the levels;
        // sorting the files keeps the case order the same on each run.
        var data = new TheoryData<string> { "vehicles/crane", "vehicles/truck", "seller" };
        foreach (var level in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "templates", "levels"), "*.json").Order())
            data.Add("levels/" + Path.GetFileNameWithoutExtension(level));
        return data;
    }

    [Theory]
    [MemberData(nameof(Markers))]
    public void Every_zones_trigger_covers_the_marker_drawn_for_it(string template)
    {
        using var host = _world.Load();
        var root = host.Content.GetTemplate(template).Prototype;
        var pairs = ZonesAndMarkers(root).ToList();
        // A template in which no pair is found fails here; without this the loop would have
        // nothing to check and the test would pass.
        Assert.NotEmpty(pairs);
        foreach (var (zone, marker) in pairs)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            var (reachX, reachZ) = Overhang(box, marker);
            Assert.True(reachX <= 1e-3f && reachZ <= 1e-3f,
                $"{template}: the marker of '{zone.Path}' reaches {MathF.Max(reachX, reachZ):0.00} past its trigger");
        }
    }

    // A zone's marker is the pad drawn under it: the trigger's own "Pad" child, or a vehicle's door zone for its door.
    private static IEnumerable<(SceneObject Zone, SceneNode Marker)> ZonesAndMarkers(SceneObject root)
    {
        // Finds pairs in two ways. A box trigger with a direct child named "Pad" is its own zone.
        // Door triggers have their pad under a separate object, so those two are matched by Id,
        // and a template without both halves of a door adds no pair. Renaming the pad or changing
        // an Id drops the pair silently unless it was the last one.
        foreach (var obj in Descendants(root))
        {
            if (obj.GetComponent<BoxCollider>() is not { IsTrigger: true }) continue;
            var pad = Children(obj).FirstOrDefault(child => child.Name == "Pad");
            if (pad is not null) yield return (obj, pad.Node);
        }
        foreach (var door in new[] { ("craneDoorTrigger", "craneDoorZone"), ("truckDoor", "truckDoorZone") })
        {
            var trigger = Descendants(root).FirstOrDefault(o => o.Id == door.Item1);
            var zone = Descendants(root).FirstOrDefault(o => o.Id == door.Item2);
            if (trigger is not null && zone is not null) yield return (trigger, Children(zone).Single(c => c.Name == "Pad").Node);
        }
    }

    // How far the marker's ground footprint (an ellipse in its mesh's bounds) reaches past the trigger box on each
    // of the box's own axes; zero or less where the box covers it.
    private static (float X, float Z) Overhang(BoxCollider box, SceneNode marker)
    {
        var boxNode = box.Node;
        var half = box.Size / 2 * boxNode.LossyScale;
        var mesh = marker.Object.GetComponent<MeshFilter>()!.SharedMesh!;
        var bounds = mesh.Bounds;
        var radius = bounds.Extents * marker.LossyScale;
        var markerCentre = marker.TransformPoint(bounds.Center);
        // Undoing the box's rotation turns the world offset into the box's own axes, so a rotated
        // zone is measured along its sides.
        var offset = Vector3.Transform(markerCentre - boxNode.TransformPoint(box.Center), Quaternion.Inverse(boxNode.Rotation));
        // Centre distance plus pad radius minus half the box: with an offset of 0.4, a radius of
        // 1.5 and a half size of 2 the result is -0.1, covered; an offset of 0.6 gives 0.1
        // sticking out.
        return (MathF.Abs(offset.X) + radius.X - half.X, MathF.Abs(offset.Z) + radius.Z - half.Z);
    }

    private static IEnumerable<SceneObject> Children(SceneObject obj) =>
        Enumerable.Range(0, obj.Node.ChildCount).Select(i => obj.Node.GetChild(i).Object);

    /// <summary>
    /// Yields the object itself before its children, depth first, so a trigger on the template's
    /// root is found too.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject obj) =>
        new[] { obj }.Concat(Children(obj).SelectMany(Descendants));
}
