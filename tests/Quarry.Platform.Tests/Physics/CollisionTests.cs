/*
 * Drops, drives and pushes bodies into each other and checks which collision messages reach which
 * object, and in which step. ContactProbe components write each message to the scene's log as text
 * stamped with the frame count, and keep a copy of the collision for tests that look at contacts.
 * Each test builds its own PhysicsScene from JSON, runs it by a number of steps or until the log
 * fills, then compares the log and the resting places.
 */
using System.Numerics;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class CollisionTests
{
    /// <summary>
    /// Starts with its centre 1 above the ground's surface, so it falls half a unit before its
    /// radius of 0.5 touches.
    /// </summary>
    private const string Ball = """
        { "name": "Ball", "position": [0, 1, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" }, { "type": "ContactProbe" } ] }
        """;

    [Fact]
    public void A_collision_begins_once_per_contact_and_again_after_the_bodies_part_and_touch_again()
    {
        using var scene = new PhysicsScene($"[ {PhysicsScene.ListeningGround}, {Ball} ]");
        // RunUntil returns the steps it ran, which in a new scene equals the frame count the
        // probes stamp on their lines.
        int landed = scene.RunUntil(() => scene.Log.Lines.Count > 0);
        // Resting for 100 steps must add no line: a lasting contact is told once.
        scene.Run(100);
        Assert.Equal([$"collide Ground@{landed}"], scene.Log.Of("Ball"));

        scene.Object("Ball").Node.Position = new Vector3(0, 2, 0);
        // The frame count is read before RunUntil advances it, as C# evaluates operands from left
        // to right; swapped, the new steps would count twice. The first landing left two lines,
        // one for each side, so the third marks the second landing.
        int again = scene.Host.Time.FrameCount + scene.RunUntil(() => scene.Log.Lines.Count > 2);
        scene.Run(50);

        Assert.True(again > landed + 100);
        Assert.Equal([$"collide Ground@{landed}", $"collide Ground@{again}"], scene.Log.Of("Ball"));
        Assert.Equal([$"collide Ball@{landed}", $"collide Ball@{again}"], scene.Log.Of("Ground"));
    }

    [Fact]
    public void Each_side_hears_the_other_collider_its_body_and_contact_points_turned_toward_itself()
    {
        using var scene = new PhysicsScene($"[ {PhysicsScene.ListeningGround}, {Ball} ]");
        scene.RunUntil(() => scene.Log.Collisions.Count == 2);

        var heardByBall = scene.Log.Collisions.Single(c => c.Object.Name == "Ground");
        var heardByGround = scene.Log.Collisions.Single(c => c.Object.Name == "Ball");
        Assert.IsType<BoxCollider>(heardByBall.Collider);
        // The ground has a collider but no rigid body, so the ball is told of no body.
        Assert.Null(heardByBall.Body);
        Assert.Same(scene.Get<RigidBody>("Ball"), heardByGround.Body);
        Assert.Same(scene.Get<SphereCollider>("Ball"), heardByGround.Collider);

        var point = Assert.Single(heardByBall.Contacts);
        // The normal points toward whoever hears it: up for the ball, down for the ground.
        Near.Equal(Vector3.UnitY, point.Normal);
        Near.Equal(new Vector3(0, 0, 0), point.Point, 0.05f);
        // A negative separation is overlap, and a small one is allowed since the solver lets
        // bodies sink in slightly.
        Assert.InRange(point.Separation, -0.05f, 0f);
        Near.Equal(-Vector3.UnitY, Assert.Single(heardByGround.Contacts).Normal);
    }

    [Fact]
    public void A_body_locked_in_height_is_stopped_by_a_block_it_drives_into_and_hears_it_without_riding_up()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Car", "position": [-3, 0.5, 0], "components": [ { "type": "RigidBody", "LockPositionY": true, "LockRotationX": true, "LockRotationZ": true }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] },
              { "name": "Block", "position": [0, 0.3, 0], "scale": [1, 0.6, 1], "components": [ { "type": "BoxCollider" } ] } ]
            """);
        var car = scene.Get<RigidBody>("Car");
        for (int step = 0; step < 200; step++)
        {
            // Set anew before each step, because the block takes the speed away on contact.
            // Unhindered, the car would cover 3 * 200 * 0.02 = 12 units.
            car.Velocity = new Vector3(3, 0, 0);
            scene.Run();
        }

        // Two half widths of 0.5 stop the car's centre near x = -1.
        Assert.InRange(scene.Position("Car").X, -1.2f, -0.9f);
        Near.Equal(0.5f, scene.Position("Car").Y);
        Assert.Contains(scene.Log.Of("Car"), l => l.StartsWith("collide Block@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_it()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Pusher", "position": [-2, 0.5, 0], "components": [ { "type": "RigidBody", "IsKinematic": true, "Velocity": [2, 0, 0] }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] },
              { "name": "Crate", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(100);

        // In 2 s the pusher goes from -2 to 2 and its front face reaches 2.5, so a crate of half
        // width 0.5 ends near 3.
        Assert.True(scene.Position("Crate").X > 2f, $"the crate was pushed only to {scene.Position("Crate")}");
        Assert.Single(scene.Log.Of("Crate"), l => l.StartsWith("collide Pusher@", StringComparison.Ordinal));
        Assert.Single(scene.Log.Of("Pusher"), l => l.StartsWith("collide Crate@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_part_of_a_compound_tells_its_own_object_and_the_body_object()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Cart", "position": [0, 2, 0], "components": [ { "type": "RigidBody" }, { "type": "ContactProbe" } ],
                "children": [ { "name": "Bumper", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [1, 0.4, 1] }, { "type": "ContactProbe" } ] } ] } ]
            """);
        int landed = scene.RunUntil(() => scene.Log.Lines.Count > 0);
        scene.Run(20);

        Assert.Equal([$"collide Ground@{landed}"], scene.Log.Of("Bumper"));
        Assert.Equal([$"collide Ground@{landed}"], scene.Log.Of("Cart"));
        // The bumper's underside is 0.5 + 0.2 = 0.7 below the cart's node, which is the height the
        // node rests at.
        Near.Equal(0.7f, scene.Position("Cart").Y, 0.02f);
    }

    [Fact]
    public void Two_dynamic_bodies_colliding_raise_one_begin_on_each_side()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Bottom", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] },
              { "name": "Top", "position": [0, 3, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" }, { "type": "ContactProbe" } ] } ]
            """);
        scene.Run(150);

        string met = Assert.Single(scene.Log.Of("Top"));
        Assert.StartsWith("collide Bottom@", met);
        Assert.Equal(2, scene.Log.Of("Bottom").Count);
        Assert.StartsWith("collide Ground@", scene.Log.Of("Bottom")[0]);
        // With the names swapped the strings match if both sides were told in the same step.
        Assert.Equal(met.Replace("Bottom", "Top"), scene.Log.Of("Bottom")[1]);
    }
}
