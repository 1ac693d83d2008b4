/*
 * Checks that nodes and the physics world stay in step when code moves, scales, reparents,
 * deactivates, copies or destroys objects, and when bodies move their nodes. Each test builds a
 * PhysicsScene, changes a node or component, usually runs a step or more, and then looks at both
 * sides: node positions for what physics wrote back, and raycasts for where the colliders really
 * are. Box colliders without a Size are unit cubes, so the expected ray distances come from half
 * extents of 0.5 times the scale.
 */
using System.Numerics;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class NodeSyncTests
{
    [Fact]
    public void Removing_the_body_mid_flight_leaves_a_static_collider_where_it_was()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Crate", "position": [0, 10, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ]
            """);
        scene.Run(20);
        var crate = scene.Object("Crate");
        scene.Scene.Destroy(crate.GetComponent<RigidBody>()!);
        scene.Run();
        var stopped = crate.Node.Position;
        // Makes sure the body went in mid-flight: 20 steps are 0.4 s, a fall of about 0.8 from 10.
        // On the ground or before any fall, standing still would prove nothing.
        Assert.True(stopped.Y is > 2 and < 9.9f, $"the crate was at {stopped} when its body went");

        scene.Run(50);

        Assert.Equal(stopped, crate.Node.Position);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Object);
        Near.Equal(stopped.Y + 0.5f, hit.Point.Y);
    }

    [Fact]
    public void Moving_a_node_by_code_teleports_its_body_which_falls_on_from_there()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Ball", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] } ]
            """);
        scene.Run(10);

        scene.Object("Ball").Node.Position = new Vector3(5, 3, 0);
        scene.Run();

        var after = scene.Position("Ball");
        Near.Equal(5f, after.X);
        // The ball starts falling from rest at its new height, and one step takes it down by 9.81
        // * 0.02² = 0.004. A body left at its old place would pull the node back to 0.5.
        Assert.InRange(after.Y, 2.99f, 3f);
        scene.Run(100);
        Near.Equal(new Vector3(5, 0.5f, 0), scene.Position("Ball"), 0.02f);
    }

    [Fact]
    public void A_static_collider_follows_its_node_and_its_scale()
    {
        using var scene = new PhysicsScene("""
            [ { "name": "Holder", "children": [ { "name": "Wall", "position": [3, 0, 0], "components": [ { "type": "BoxCollider" } ] } ] } ]
            """);
        scene.Run();
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        // The near face is at 3 - 0.5 = 2.5. Moving the parent by 2 puts it at 4.5, and a triple
        // width, with a half extent of 1.5, brings it to 5 - 1.5 = 3.5.
        Near.Equal(2.5f, hit.Distance);

        scene.Object("Holder").Node.Position = new Vector3(2, 0, 0);
        scene.Run();
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Near.Equal(4.5f, hit.Distance);

        scene.Object("Wall").Node.LocalScale = new Vector3(3, 1, 1);
        scene.Run();
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Near.Equal(3.5f, hit.Distance);
    }

    [Fact]
    public void A_deactivated_object_leaves_the_world_and_comes_back_when_activated()
    {
        using var scene = new PhysicsScene("""
            [ { "name": "Crate", "position": [3, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider" } ] } ]
            """);
        scene.Run();
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        scene.Object("Crate").SetActive(false);
        // No step runs between the switch and the ray, here or after switching back on: both must
        // take effect at once.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        scene.Object("Crate").SetActive(true);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(scene.Get<RigidBody>("Crate"), hit.Body);
    }

    [Fact]
    public void A_body_turns_about_its_centre_of_mass_not_its_node()
    {
        using var scene = new PhysicsScene("""
            [ { "name": "Arm", "components": [ { "type": "RigidBody", "UseGravity": false, "AngularDamping": 0, "AngularVelocity": [0, 3.14159, 0] } ],
                "children": [ { "name": "Weight", "position": [2, 0, 0], "components": [ { "type": "BoxCollider" } ] } ] } ]
            """);
        // Half a turn in a second: the weight spins in place while the node swings round to its far side.
        scene.Run(50);

        Near.Equal(new Vector3(2, 0, 0), scene.Position("Weight"));
        // The only collider sets the centre of mass at x = 2. The node begins 2 to its left and
        // ends 2 to its right.
        Near.Equal(new Vector3(4, 0, 0), scene.Position("Arm"), 2e-3f);
        Near.Equal(new Vector3(2, 0, 0), scene.Get<RigidBody>("Arm").WorldCenterOfMass);
    }

    /// <summary>
    /// With alone set, the blade is the body's one collider; otherwise a small cab on the crane
    /// makes the body a compound of two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_swung_by_code_is_where_its_node_is_even_on_a_sleeping_body(bool alone)
    {
        string cab = alone ? "" : """, { "type": "BoxCollider", "Size": [0.5, 0.5, 0.5] }""";
        using var scene = new PhysicsScene($$"""
            [ { "name": "Crane", "components": [ { "type": "RigidBody", "IsKinematic": true }{{cab}} ],
                "children": [ { "name": "Blade", "position": [3, 0, 0], "components": [ { "type": "BoxCollider" } ] } ] } ]
            """);
        // The swing has to happen while the body sleeps, since an awake body could hide a missed
        // update.
        scene.RunUntil(() => scene.Get<RigidBody>("Crane").IsSleeping);
        Assert.True(scene.Physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var hit, 3f));
        Near.Equal(1.5f, hit.Distance);

        scene.Object("Blade").Node.LocalPosition = new Vector3(0, 0, 3);
        scene.Run();

        Assert.True(scene.Physics.Raycast(new Vector3(5, 0, 3), -Vector3.UnitX, out hit));
        Assert.Equal("Blade", hit.Object.Name);
        Near.Equal(4.5f, hit.Distance);
        // The ray stops at x = 2, short of the cab, so it could hit nothing but a blade left at
        // its old place.
        Assert.False(scene.Physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out hit, 3f));
        Assert.Same(scene.Get<RigidBody>("Crane"), scene.Get<BoxCollider>("Blade").AttachedRigidBody);
    }

    [Fact]
    public void A_collider_under_a_new_parent_joins_that_parents_body()
    {
        using var scene = new PhysicsScene($$"""
            [ { "name": "Truck", "position": [0, 5, 0], "components": [ { "type": "RigidBody", "IsKinematic": true } ] },
              { "name": "Stone", "position": [3, 5, 0], "components": [ { "type": "SphereCollider", "Radius": 0.25 } ] } ]
            """);
        // Lets the stone enter the world as a static collider first, so that the new parent has to
        // move it over to the truck's body.
        scene.Run();
        Assert.Null(scene.Get<SphereCollider>("Stone").AttachedRigidBody);

        scene.Object("Stone").Node.SetParent(scene.Object("Truck").Node);
        scene.Get<RigidBody>("Truck").Velocity = new Vector3(0, 0, 1);
        scene.Run(50);

        Assert.Same(scene.Get<RigidBody>("Truck"), scene.Get<SphereCollider>("Stone").AttachedRigidBody);
        // The stone keeps its world position when it gets its parent and then rides along for 1 s
        // at speed 1.
        Near.Equal(new Vector3(3, 5, 1), scene.Position("Stone"));
    }

    [Fact]
    public void A_body_copied_from_a_template_keeps_what_the_template_set_before_it_woke()
    {
        using var scene = new PhysicsScene("[]", ("cart", """
            { "name": "Cart", "components": [ { "type": "RigidBody", "IsKinematic": true, "Velocity": [1, 0, 0] }, { "type": "BoxCollider", "Size": [1, 1, 2] } ] }
            """));
        var cart = scene.Scene.Instantiate(scene.Host.Content.GetTemplate("cart"), new Vector3(0, 4, 0), Quaternion.Identity);
        scene.Run(50);

        // The template's values show in the copy: its velocity carried it 1 unit in 1 s, and being
        // kinematic kept it at height 4.
        Near.Equal(new Vector3(1, 4, 0), cart.Node.Position);
        Assert.True(scene.Physics.Raycast(new Vector3(1, 4, -5), Vector3.UnitZ, out var hit));
        // The ray starts at z = -5 and meets the face at -1, half of the template's depth of 2. A
        // default box would give 4.5.
        Near.Equal(4f, hit.Distance);
    }

    [Fact]
    public void Destroying_and_reloading_tear_the_physics_down_cleanly()
    {
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.ListeningGround}},
              { "name": "Ball", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" }, { "type": "ContactProbe" } ] },
              { "name": "Cart", "position": [3, 0.5, 0], "components": [ { "type": "RigidBody" } ],
                "children": [ { "name": "Part", "components": [ { "type": "BoxCollider" } ] } ] } ]
            """);
        scene.Run(5);
        scene.Scene.Destroy(scene.Object("Cart"));
        scene.Run();
        // The ray ends at 5 - 4.4 = 0.6, above the ground but below the part's top at about 1, so
        // a hit would mean the part's collider outlived its cart.
        Assert.False(scene.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 4.4f));

        scene.Host.LoadScene("test");
        scene.Run(5);

        Assert.Empty(scene.Errors);
        Assert.True(scene.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Part", hit.Object.Name);
        // The log lives on the host and outlasts the reload, so it holds one landing from each
        // load.
        Assert.Equal(2, scene.Log.Of("Ball").Count);
    }

    [Fact]
    public void A_parked_kinematic_body_kept_awake_by_what_rolls_on_it_leaves_its_node_alone()
    {
        // Turned, with its mass off its origin: the way back from the engine's centre of mass rounds.
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Crane", "position": [0.3, 0.6, 0.7], "rotation": [0, 37, 0],
                "components": [ { "type": "RigidBody", "IsKinematic": true, "Mass": 1500 }, { "type": "BoxCollider", "Size": [2, 1, 3], "Center": [0.2, 0, 0.3] } ],
                "children": [ { "name": "Arm", "position": [0, 1, 1.3], "components": [ { "type": "BoxCollider", "Size": [0.3, 0.3, 2] } ] } ] },
              { "name": "Ball", "position": [0.5, 3, 0.5], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] } ]
            """);
        var crane = scene.Object("Crane").Node;
        var body = scene.Get<RigidBody>("Crane");
        var ball = scene.Get<RigidBody>("Ball");
        // The first step settles the node and its body, so the pose and version noted next are a
        // fair baseline.
        scene.Run();
        var (position, rotation) = (crane.Position, crane.Rotation);
        int version = crane.Version;

        for (int i = 1; i < 40; i++)
        {
            // A push every fifth step keeps the ball moving, and through it the crane's body
            // awake.
            if (i % 5 == 0) ball.Velocity = new Vector3(0.5f, 0, 0);
            scene.Run();
            Assert.False(body.IsSleeping, $"the crane fell asleep at step {i}, so nothing kept it awake");
        }

        // The crane's box has its top at 1.1, so a ball on it has its centre above 1, while one on
        // the ground would be at 0.5.
        Assert.True(scene.Position("Ball").Y > 1f, $"the ball rolled off the crane to {scene.Position("Ball")}");
        // Pose and version are compared exactly: a pose written back from the engine with a
        // rounding error in the last digit would already fail.
        Assert.Equal(version, crane.Version);
        Assert.Equal(position, crane.Position);
        Assert.Equal(rotation, crane.Rotation);
    }
}
