/*
 * Pins down when a trigger collider reports something entering or leaving, and who hears of it.
 * Each test loads a small scene, steps it and compares the lines that ContactProbe objects leave
 * in scene.Log. A line such as "enter Zone@52" names the other side and the step it came after.
 * Steps count on across separate Run calls, so an expected number is the sum of the steps run
 * until then. Lists are mostly compared whole, so a repeated or extra message fails a test too.
 */
using System.Numerics;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// A unit box standing on y = 0 that spans -0.5 to 0.5 in X; the tests that share it place
    /// their objects against those faces.
    /// </summary>
    private const string Zone = """
        { "name": "Zone", "position": [0, 0.5, 0], "components": [ { "type": "BoxCollider", "Size": [1, 1, 1], "IsTrigger": true }, { "type": "ContactProbe" } ] }
        """;

    [Fact]
    public void A_ball_falling_through_a_zone_enters_once_on_its_first_overlapping_step_and_exits_once()
    {
        using var scene = new PhysicsScene("""
            [
              { "name": "Zone", "position": [0, 5, 0], "components": [ { "type": "BoxCollider", "Size": [2, 1, 2], "IsTrigger": true }, { "type": "ContactProbe" } ] },
              { "name": "Ball", "position": [0, 8, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "Radius": 0.25 }, { "type": "ContactProbe" } ] }
            ]
            """);
        // The expected steps are worked out from the ball's own positions instead of being written
        // down. If the ball never met the zone, -1 would stay in the expected text and the
        // comparison would fail.
        int firstInside = -1, lastInside = -1;
        for (int step = 1; step <= 100; step++)
        {
            scene.Run();
            float y = scene.Position("Ball").Y;
            // The zone spans y = 4.5 to 5.5 and the ball has a radius of 0.25, so they overlap
            // while its centre is between 4.25 and 5.75. Merely touching counts as outside.
            if (y - 0.25f >= 5.5f || y + 0.25f <= 4.5f) continue;
            if (firstInside < 0) firstInside = step;
            lastInside = step;
        }

        // The exit belongs to the first step that ends without overlap, one after the last step
        // inside. Both sides hear the same steps, each with the other's name.
        Assert.Equal([$"enter Zone@{firstInside}", $"exit Zone@{lastInside + 1}"], scene.Log.Of("Ball"));
        Assert.Equal([$"enter Ball@{firstInside}", $"exit Ball@{lastInside + 1}"], scene.Log.Of("Zone"));
    }

    [Fact]
    public void A_kinematic_box_driven_by_its_velocity_enters_a_static_zone()
    {
        using var scene = new PhysicsScene($$"""
            [ {{Zone}},
              { "name": "Cart", "position": [-3.05, 0.5, 0], "components": [ { "type": "RigidBody", "IsKinematic": true, "Velocity": [2, 0, 0] }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] } ]
            """);
        // The cart moves 2 * 0.02 = 0.04 a step. Its front starts at -2.55 and is at -0.95 after
        // 40 steps, still short of the zone.
        scene.Run(40);
        Assert.Empty(scene.Log.Lines);

        scene.Run(20);

        // Its front reaches the zone's back face (x = -0.5) during step 52.
        Assert.Equal(["enter Zone@52"], scene.Log.Of("Cart"));
        // The gap of 2.05 takes 51.25 steps to cross: the front is at -0.51 after step 51 and at
        // -0.47 after step 52.
        Assert.Equal(["enter Cart@52"], scene.Log.Of("Zone"));
        // The zone must not slow the cart, and being kinematic it must not fall either: after 60
        // steps it has gone exactly 2.4 along X.
        Near.Equal(new Vector3(-3.05f + 2 * 60 * PhysicsScene.Step, 0.5f, 0), scene.Position("Cart"));
    }

    [Fact]
    public void A_parked_body_in_a_zone_counts_but_touching_a_wall_raises_nothing_solid()
    {
        // Truck reaches x = 1 and Wall begins at 0.95, so the two solids overlap by 0.05 from the
        // start. Truck is kinematic and Wall has no body, so that overlap must neither be reported
        // nor push Truck away.
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}}, {{Zone}},
              { "name": "Truck", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider", "Size": [2, 1, 1] }, { "type": "ContactProbe" } ] },
              { "name": "Wall", "position": [1.2, 1, 0], "components": [ { "type": "BoxCollider", "Size": [0.5, 2, 2] }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(30);

        // Starting inside a zone still counts as entering it, in the first step, and standing
        // there for 30 steps doesn't repeat the message.
        Assert.Equal(["enter Zone@1"], scene.Log.Of("Truck"));
        Assert.Empty(scene.Log.Of("Wall"));
        Assert.Empty(scene.Log.Of("Ground"));
        Near.Equal(new Vector3(0, 0.5f, 0), scene.Position("Truck"), 1e-6f);
    }

    [Fact]
    public void Leaving_one_zone_for_the_next_in_a_single_step_exits_before_it_enters()
    {
        // Zone 1 ends at x = 0 and Zone 2 begins at 0.12. Dart is 0.1 wide and moves 0.2 a step:
        // after step 3 it spans -0.15 to -0.05, after step 4 it spans 0.05 to 0.15. So it leaves
        // one zone and enters the other within step 4.
        using var scene = new PhysicsScene("""
            [ { "name": "Zone 1", "position": [-0.5, 0, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true } ] },
              { "name": "Zone 2", "position": [0.62, 0, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true } ] },
              { "name": "Dart", "position": [-0.7, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true, "Velocity": [10, 0, 0] },
                { "type": "BoxCollider", "Size": [0.1, 0.1, 0.1] }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(4);

        // Both messages of step 4 carry the same number, so it is the order of the list that
        // proves the exit comes first.
        Assert.Equal(["enter Zone 1@1", "exit Zone 1@4", "enter Zone 2@4"], scene.Log.Of("Dart"));
    }

    [Fact]
    public void Colliders_without_a_body_never_overlap_each_other()
    {
        // All three lie over each other, solid on trigger and trigger on trigger, but none has a
        // RigidBody. An overlap is reported only where at least one side belongs to a body.
        using var scene = new PhysicsScene($$"""
            [ {{Zone}},
              { "name": "Rock", "position": [0, 0.5, 0], "components": [ { "type": "SphereCollider" }, { "type": "ContactProbe" } ] },
              { "name": "Other Zone", "position": [0.3, 0.5, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(10);
        Assert.Empty(scene.Log.Lines);
    }

    [Theory]
    [InlineData("Cart")]
    [InlineData("Zone")]
    public void Deactivating_either_side_inside_a_zone_gives_no_exit_and_coming_back_enters_again(string switched)
    {
        using var scene = new PhysicsScene($$"""
            [ {{Zone}},
              { "name": "Cart", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider", "Size": [0.5, 0.5, 0.5] }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(3);
        // Switching a side off forgets the overlap without a message: steps 4 to 6 log nothing on
        // either side. Once it is active again, step 7 finds the overlap as if it were new, hence
        // a second enter with no exit between them.
        scene.Object(switched).SetActive(false);
        scene.Run(3);
        scene.Object(switched).SetActive(true);
        scene.Run(3);

        Assert.Equal(["enter Zone@1", "enter Zone@7"], scene.Log.Of("Cart"));
        Assert.Equal(["enter Cart@1", "enter Cart@7"], scene.Log.Of("Zone"));
    }

    [Fact]
    public void What_a_callback_switches_off_hears_nothing_more_from_that_step()
    {
        using var scene = new PhysicsScene("""
            [ { "name": "Pickup", "components": [ { "type": "SphereCollider", "IsTrigger": true }, { "type": "Vanisher" }, { "type": "ContactProbe" } ] },
              { "name": "Stone", "components": [ { "type": "RigidBody", "UseGravity": false }, { "type": "SphereCollider", "Radius": 0.2 }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(3);

        // Pickup stays active, so its probe still logs the meeting although Vanisher stands before
        // it in the component list. Stone is the side that gets switched off, so its own half of
        // the same meeting is dropped.
        Assert.Equal(["enter Stone@1"], scene.Log.Of("Pickup"));
        Assert.Empty(scene.Log.Of("Stone"));
        // Shows that Stone really was switched off, so its empty log comes from that and not from
        // a missed overlap.
        Assert.False(scene.Object("Stone").ActiveSelf);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_zone_on_a_part_of_a_body_tells_the_part_the_body_and_the_other_side()
    {
        // Bed spans x = 2.5 to 3.5 and holds Stone, while Truck's own box ends at x = 1. Whatever
        // Truck hears can therefore only come from its part.
        using var scene = new PhysicsScene("""
            [ { "name": "Truck", "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider", "Size": [2, 1, 1] }, { "type": "ContactProbe" } ],
                "children": [ { "name": "Bed", "position": [3, 0, 0], "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "ContactProbe" } ] } ] },
              { "name": "Stone", "position": [3.2, 0, 0], "components": [ { "type": "SphereCollider", "Radius": 0.2 }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(2);

        Assert.Equal(["enter Stone@1"], scene.Log.Of("Bed"));
        // The body hears of its part's overlap under Stone's name, as the part does. Stone in turn
        // is told about Bed, the collider it met, and not about Truck.
        Assert.Equal(["enter Stone@1"], scene.Log.Of("Truck"));
        Assert.Equal(["enter Bed@1"], scene.Log.Of("Stone"));
    }

    [Fact]
    public void A_body_that_falls_asleep_in_a_zone_stays_inside()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Zone", "position": [0, 1, 0], "components": [ { "type": "BoxCollider", "Size": [3, 2, 3], "IsTrigger": true }, { "type": "ContactProbe" } ] },
              { "name": "Crate", "position": [0, 0.6, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] } ]
            """);
        // The crate drops 0.1 onto the floor inside the zone and comes to rest. The 50 steps that
        // follow would show an exit, or a second enter, if sleeping bodies fell out of the overlap
        // check.
        scene.RunUntil(() => scene.Get<RigidBody>("Crate").IsSleeping);
        scene.Run(50);

        Assert.Equal(["enter Crate@1"], scene.Log.Of("Zone"));
    }

    [Fact]
    public void A_zone_moved_by_code_onto_a_sleeping_body_sees_it()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Zone", "position": [6, 1, 0], "components": [ { "type": "BoxCollider", "Size": [3, 2, 3], "IsTrigger": true }, { "type": "ContactProbe" } ] },
              { "name": "Crate", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ]
            """);
        scene.RunUntil(() => scene.Get<RigidBody>("Crate").IsSleeping);
        // The zone begins at x = 4.5, far from the crate, so the log has to be empty before the
        // move.
        Assert.Empty(scene.Log.Lines);

        // Only the zone is moved, and by its node, not by a velocity. The sleeping crate does
        // nothing to bring the overlap about, so the zone's new place alone must be enough to find
        // it.
        scene.Object("Zone").Node.Position = new Vector3(0, 1, 0);
        scene.Run();

        // How many steps the crate takes to fall asleep isn't fixed here, so the step is read from
        // the frame counter, which runs level with the steps.
        Assert.Equal([$"enter Crate@{scene.Host.Time.FrameCount}"], scene.Log.Of("Zone"));
    }

    [Theory]
    [InlineData("solid")]
    [InlineData("ignored layers")]
    public void A_zone_that_stops_overlapping_a_sleeping_body_without_moving_exits_it(string change)
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Zone", "position": [0, 2, 0], "components": [ { "type": "BoxCollider", "Size": [3, 4, 3], "IsTrigger": true }, { "type": "ContactProbe" } ] },
              { "name": "Crate", "layer": 5, "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ]
            """);
        scene.RunUntil(() => scene.Get<RigidBody>("Crate").IsSleeping);

        // Two ways to end the overlap while both objects stay where they are: the zone stops being
        // a trigger, or its layer 0 and the crate's layer 5 are told to ignore each other. Either
        // must bring the exit in the very next step, without waiting for a movement or for the
        // crate to wake.
        if (change == "solid") scene.Get<BoxCollider>("Zone").IsTrigger = false;
        else scene.Physics.IgnoreLayerCollision(0, 5);
        scene.Run();

        Assert.Equal(["enter Crate@1", $"exit Crate@{scene.Host.Time.FrameCount}"], scene.Log.Of("Zone"));
    }

    [Fact]
    public void Growing_a_hit_volume_by_scaling_its_node_reaches_what_it_did_not_before()
    {
        // Rock's near face is at x = 1.2 - 0.25 = 0.95. The sphere falls short of it at scale 1
        // and passes it at scale 2. Rock has no body, so it is Crane's that lets the pair count.
        using var scene = new PhysicsScene("""
            [ { "name": "Crane", "components": [ { "type": "RigidBody", "IsKinematic": true } ],
                "children": [ { "name": "Hit Volume", "components": [ { "type": "SphereCollider", "IsTrigger": true }, { "type": "ContactProbe" } ] } ] },
              { "name": "Rock", "position": [1.2, 0, 0], "components": [ { "type": "BoxCollider", "Size": [0.5, 0.5, 0.5] } ] } ]
            """);
        scene.Run(3);
        Assert.Empty(scene.Log.Lines);

        scene.Object("Hit Volume").Node.LocalScale = new Vector3(2);
        scene.Run();

        Assert.Equal(["enter Rock@4"], scene.Log.Of("Hit Volume"));
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(0, true)]
    public void Ignored_layer_pairs_neither_collide_nor_overlap(int ballLayer, bool meets)
    {
        // Ground and Zone are both on layer 9, so a ball on layer 8 ignores both and a ball on
        // layer 0 meets both. One flag can therefore decide all three checks.
        using var scene = new PhysicsScene($$"""
            [ { "name": "Settings", "components": [ { "type": "PhysicsSettings", "IgnoredLayerPairs": [[8, 9]] } ] },
              { "name": "Ground", "layer": 9, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [10, 1, 10] }, { "type": "ContactProbe" } ] },
              { "name": "Zone", "layer": 9, "position": [0, 2, 0], "components": [ { "type": "BoxCollider", "Size": [2, 1, 2], "IsTrigger": true }, { "type": "ContactProbe" } ] },
              { "name": "Ball", "layer": {{ballLayer}}, "position": [0, 4, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider", "Radius": 0.25 }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(100);

        // In 2 s of free fall the ball drops nearly 20 from y = 4, so it is far below 0 unless the
        // floor has stopped it.
        Assert.Equal(meets, scene.Position("Ball").Y > 0);
        Assert.Equal(meets, scene.Log.Of("Zone").Any(l => l.StartsWith("enter Ball@", StringComparison.Ordinal)));
        Assert.Equal(meets, scene.Log.Of("Ground").Any(l => l.StartsWith("collide Ball", StringComparison.Ordinal)));
    }

    // A sphere trigger of radius 0.5 at the origin, and a kinematic thing placed at x: a sphere of 0.3 (meets at
    // x <= 0.8), a unit box turned 45 degrees (its edge at x - 0.707), the same box as a turned part, and a ball
    // of 0.2 held 0.6 to the left of a small box, so that both sit off the body's centre of mass (meets at x <= 1.3).
    [Theory]
    [InlineData("""{ "type": "SphereCollider", "Radius": 0.3 }""", "", 0.79f, true)]
    [InlineData("""{ "type": "SphereCollider", "Radius": 0.3 }""", "", 0.81f, false)]
    [InlineData("""{ "type": "BoxCollider" }""", "", 1.20f, true)]
    [InlineData("""{ "type": "BoxCollider" }""", "", 1.215f, false)]
    [InlineData("", """{ "name": "Part", "rotation": [0, 45, 0], "components": [ { "type": "BoxCollider" } ] }""", 1.20f, true)]
    [InlineData("", """{ "name": "Part", "rotation": [0, 45, 0], "components": [ { "type": "BoxCollider" } ] }""", 1.215f, false)]
    [InlineData("""{ "type": "BoxCollider", "Size": [0.2, 0.2, 0.2] }""", """{ "name": "Knob", "position": [-0.6, 0, 0], "components": [ { "type": "SphereCollider", "Radius": 0.2 } ] }""", 1.29f, true)]
    [InlineData("""{ "type": "BoxCollider", "Size": [0.2, 0.2, 0.2] }""", """{ "name": "Knob", "position": [-0.6, 0, 0], "components": [ { "type": "SphereCollider", "Radius": 0.2 } ] }""", 1.31f, false)]
    public void A_sphere_trigger_meets_spheres_and_turned_boxes_exactly_where_their_surfaces_touch(string own, string part, float x, bool meets)
    {
        // Matches only the rows with a bare BoxCollider, since a Size would put a comma after the
        // type. Those turn the whole object; in the rows with a turned Part the rotation is the
        // part's own, and the small box beside Knob stays straight.
        bool turned = own.Contains("BoxCollider\" }", StringComparison.Ordinal);
        // The comma goes in together with the component, because RigidBody already stands first in
        // the list; an empty row has to add nothing or the JSON would break.
        string components = own.Length == 0 ? "" : ", " + own;
        string children = part.Length == 0 ? "" : $$""", "children": [ {{part}} ]""";
        using var scene = new PhysicsScene($$"""
            [ { "name": "Pickup", "components": [ { "type": "SphereCollider", "Radius": 0.5, "IsTrigger": true }, { "type": "ContactProbe" } ] },
              { "name": "Thing", "position": [5, 0, 0], "rotation": [0, {{(turned ? 45 : 0)}}, 0],
                "components": [ { "type": "RigidBody", "IsKinematic": true }{{components}} ]{{children}} } ]
            """);
        scene.Run();
        // The thing starts at x = 5, clear of the trigger in each row, so the first step logs
        // nothing and only this pose decides. The turned box meets up to 0.5 + 0.707 = 1.207,
        // which lies between the rows at 1.20 and 1.215.
        scene.Object("Thing").Node.Position = new Vector3(x, 0, 0);
        scene.Run();

        // A hit leaves exactly one enter line and a miss leaves none, so the count alone tells
        // them apart.
        Assert.Equal(meets, scene.Log.Of("Pickup").Count == 1);
    }
}
