using System.Globalization;
using System.Numerics;
using CsCheck;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Physics;

/// <summary>
/// Triggers meet boxes and spheres by closed tests of their own; placed at random, a turned trigger box must meet a
/// turned box or a sphere (on a body, or as an offset part of one) exactly when the engine's general test says so.
/// Poses within a hair of touching, where the two may round either way, are left out.
/// </summary>
public sealed class TriggerShapeTests
{
    [Theory]
    [InlineData("box", false)]
    [InlineData("box", true)]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    public void A_turned_trigger_box_meets_a_box_or_a_sphere_where_the_engine_says_they_overlap(string kind, bool asPart)
    {
        Gen.Int.Sample(seed =>
        {
            var random = new Random(seed);
            float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
            Vector3 Size() => new(Between(0.2f, 2f), Between(0.2f, 2f), Between(0.2f, 2f));
            Quaternion Turn() => Euler.ToQuaternion(new Vector3(Between(-180, 180), Between(-180, 180), Between(-180, 180)));

            var zoneSize = Size();
            var thingSize = Size();
            float radius = Between(0.1f, 1f);
            string shape = kind == "box"
                ? $$"""{ "type": "BoxCollider", "Size": [{{F(thingSize.X)}}, {{F(thingSize.Y)}}, {{F(thingSize.Z)}}] }"""
                : $$"""{ "type": "SphereCollider", "Radius": {{F(radius)}} }""";
            // As a part, a second small ball at the body's origin, far off, moves the centre of mass off the part.
            string thing = asPart
                ? $$"""
                    { "name": "Thing", "position": [8, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "SphereCollider", "Radius": 0.05 } ],
                      "children": [ { "name": "Part", "components": [ {{shape}} ] } ] }
                    """
                : $$"""{ "name": "Part", "position": [8, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, {{shape}} ] }""";
            using var scene = new PhysicsScene($$"""
                [ { "name": "Zone", "components": [ { "type": "BoxCollider", "Size": [{{F(zoneSize.X)}}, {{F(zoneSize.Y)}}, {{F(zoneSize.Z)}}], "IsTrigger": true }, { "type": "ContactProbe" } ] },
                  {{thing}} ]
                """);
            scene.Run();
            var zone = scene.Object("Zone").Node;
            var part = scene.Object("Part").Node;
            zone.Rotation = Turn();
            float reach = zoneSize.Length() / 2 + (kind == "box" ? thingSize.Length() / 2 : radius);
            part.Position = new Vector3(Between(-reach, reach), Between(-reach, reach), Between(-reach, reach));
            part.Rotation = Turn();
            scene.Run();

            bool? expected = EngineSays(zone, zoneSize, part, kind == "box" ? new BoxShape(thingSize) : null, radius);
            return expected is null || expected == scene.Log.Of("Zone").Any(line => line.StartsWith("enter Part", StringComparison.Ordinal));
        }, iter: 150);
    }

    // The engine's own answer for the poses the nodes hold; null when a zone a little smaller or larger answers
    // otherwise.
    private static bool? EngineSays(SceneNode zone, Vector3 zoneSize, SceneNode part, BoxShape? box, float radius)
    {
        bool Meets(float grow)
        {
            var zoneShape = new BoxShape(zoneSize * grow);
            JQuaternion zoneTurn = zone.Rotation, partTurn = part.Rotation;
            JVector zoneAt = zone.Position, partAt = part.Position;
            return box is not null
                ? NarrowPhase.Overlap(zoneShape, box, zoneTurn, partTurn, zoneAt, partAt)
                : NarrowPhase.Overlap(zoneShape, new SphereShape(radius), zoneTurn, partTurn, zoneAt, partAt);
        }
        bool smaller = Meets(0.998f), larger = Meets(1.002f);
        return smaller == larger ? smaller : null;
    }

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
