/*
 * Checks that physics settings and component fields written in scene JSON take effect, and that a
 * bad value stops the load with a message that names its place. The first two tests splice JSON
 * into a PhysicsScene, step it and read the body's state back. The last one builds a TestWorld and
 * calls LoadScene itself, because there the load is expected to throw.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class PhysicsContentTests
{
    /// <summary>
    /// Nothing lies below the ball, so it is still in free fall when its speed is read.
    /// </summary>
    private const string Ball = """
        { "name": "Ball", "position": [0, 50, 0], "components": [ { "type": "RigidBody" }, { "type": "SphereCollider" } ] }
        """;

    [Theory]
    [InlineData("", 0.02f, -9.81f)]
    [InlineData("""{ "type": "PhysicsSettings", "Gravity": [0, -2, 0] }""", 0.02f, -2f)]
    [InlineData("""{ "type": "PhysicsSettings", "FixedStep": 0.01 }""", 0.01f, -9.81f)]
    public void Gravity_and_the_step_come_from_the_scene(string settings, float step, float speedAfterOneSecond)
    {
        using var scene = new PhysicsScene($$"""[ { "name": "Settings", "components": [ {{settings}} ] }, {{Ball}} ]""");

        // 50 frames of 0.02 s make one second whatever the fixed step is, so the speed should
        // equal gravity's Y; a FixedStep of 0.01 only cuts that second finer.
        scene.Run(50);

        Assert.Equal(step, scene.Host.Time.FixedDeltaTime);
        Near.Equal(speedAfterOneSecond, scene.Get<RigidBody>("Ball").Velocity.Y, 1e-2f);
    }

    [Fact]
    public void Without_sleep_a_resting_body_stays_awake()
    {
        using var scene = new PhysicsScene($$"""
            [ { "name": "Settings", "components": [ { "type": "PhysicsSettings", "AllowSleep": false } ] }, {{PhysicsScene.Ground}},
              { "name": "Crate", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] } ]
            """);
        // The crate starts with its underside on the floor's top at y = 0, so these 4 s are spent
        // at rest.
        scene.Run(200);
        Assert.False(scene.Get<RigidBody>("Crate").IsSleeping);
    }

    [Theory]
    [InlineData("""{ "type": "BoxCollider", "Size": [1, 0, 1] }""", "BoxCollider.Size", "every side must be greater than 0")]
    [InlineData("""{ "type": "SphereCollider", "Radius": -1 }""", "SphereCollider.Radius", "must be greater than 0")]
    [InlineData("""{ "type": "CapsuleCollider", "Height": -1 }""", "CapsuleCollider.Height", "must not be negative")]
    [InlineData("""{ "type": "CylinderCollider", "Height": 0 }""", "CylinderCollider.Height", "must be greater than 0")]
    [InlineData("""{ "type": "ConvexMeshCollider" }""", "ConvexMeshCollider.Mesh", "needs a mesh of at least 4 vertices, here or on the object's MeshFilter")]
    [InlineData("""{ "type": "RigidBody", "Mass": 0 }""", "RigidBody.Mass", "must be greater than 0")]
    [InlineData("""{ "type": "RigidBody", "MaxAngularVelocity": 0 }""", "RigidBody.MaxAngularVelocity", "must be greater than 0")]
    [InlineData("""{ "type": "RigidBody", "CollisionDetection": 4 }""", "RigidBody.CollisionDetection", "expected one of Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative, got 4")]
    [InlineData("""{ "type": "PhysicsSettings", "SolverIterations": 0 }""", "PhysicsSettings.SolverIterations", "must be at least 1")]
    [InlineData("""{ "type": "PhysicsSettings", "IgnoredLayerPairs": [[1, 2], [3, 40]] }""", "PhysicsSettings.IgnoredLayerPairs[1]", "must be two layers from 0 to 31")]
    public void A_broken_physics_field_names_the_file_the_object_and_the_field(string component, string field, string problem)
    {
        using var world = new TestWorld();
        world.Scene("broken", $$"""[ { "name": "Level", "children": [ { "name": "Thing", "components": [ {{component}} ] } ] } ]""");
        var host = world.Host();

        var error = Assert.Throws<ContentException>(() => host.LoadScene("broken"));

        // The whole text is compared, including the path through the parent. In the layer pairs
        // row [1, 2] is valid and [3, 40] is not, since 40 is over 31, hence the index [1] in the
        // field name.
        Assert.Equal($"scenes/broken.json: object 'Level/Thing': field '{field}': {problem}", error.Message);
    }
}
