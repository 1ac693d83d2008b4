/*
 * Checks that each collider shape has the size its fields, its node's scale and its mesh give it,
 * at load and after changes at run time. Size is measured from outside: a body is dropped on the
 * floor, whose top is y = 0, and its resting height read, or a ray is cast at the surface. Changes
 * to a scale or a mesh are followed by a step before they are measured.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class ShapeTests
{
    /// <summary>
    /// The node is stretched by 2 in Y, so a unit box rests at 0.5 * 2 = 1. The box with a raised
    /// Center has its underside at its node's origin and rests at 0. The sphere's radius takes the
    /// factor 2 as well, and the capsule's Height includes its round ends: 1 * 2 / 2 = 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "BoxCollider", "Size": [1, 1, 1] }""", 1f)]
    [InlineData("""{ "type": "BoxCollider", "Size": [2, 0.5, 2], "Center": [0, 0.25, 0] }""", 0f)]
    [InlineData("""{ "type": "SphereCollider", "Radius": 0.5 }""", 1f)]
    [InlineData("""{ "type": "CapsuleCollider", "Radius": 0.25, "Height": 1 }""", 1f)]
    [InlineData("""{ "type": "CylinderCollider", "Radius": 0.5, "Height": 2 }""", 2f)]
    [InlineData("""{ "type": "ConvexMeshCollider", "Mesh": { "asset": "primitives/cube" } }""", 1f)]
    [InlineData("""{ "type": "MeshFilter", "SharedMesh": { "asset": "primitives/sphere" } }, { "type": "ConvexMeshCollider" }""", 1f)]
    [InlineData("""{ "type": "ConvexMeshCollider", "Mesh": { "asset": "primitives/cube" }, "MeshIsConvex": true }""", 1f)]
    [InlineData("""{ "type": "MeshFilter", "SharedMesh": { "asset": "primitives/sphere" } }, { "type": "ConvexMeshCollider", "MeshIsConvex": true }""", 1f)]
    public void Each_shape_comes_to_rest_on_the_ground_at_its_scaled_height(string collider, float restingY)
    {
        // The rotation locks keep the body from tipping over, which would change the height of its
        // origin.
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Thing", "position": [0, 3, 0], "scale": [1, 2, 1],
                "components": [ { "type": "RigidBody", "LockRotationX": true, "LockRotationZ": true }, {{collider}} ] } ]
            """);
        scene.Run(150);

        Near.Equal(restingY, scene.Position("Thing").Y, 0.03f);
    }

    [Theory]
    [InlineData("""{ "type": "BoxCollider", "Size": [1, 1, 1] }""", 0.5f)]
    [InlineData("""{ "type": "SphereCollider", "Radius": 0.5 }""", 0.5f)]
    [InlineData("""{ "type": "CapsuleCollider", "Radius": 0.25, "Height": 1 }""", 0.5f)]
    [InlineData("""{ "type": "CylinderCollider", "Radius": 0.5, "Height": 2 }""", 1f)]
    public void A_body_growing_a_little_every_step_rests_at_the_size_it_grew_to(string collider, float restingY)
    {
        // A part off to the side, as a stone's pickup volume is, so an offset shape is rebuilt with the body's own.
        using var scene = new PhysicsScene($$"""
            [ {{PhysicsScene.Ground}},
              { "name": "Thing", "position": [0, 2, 0], "scale": [0.25, 0.25, 0.25],
                "components": [ { "type": "RigidBody", "Mass": 3, "LockRotationX": true, "LockRotationZ": true }, {{collider}} ],
                "children": [ { "name": "Side", "position": [1, 0, 0], "components": [ { "type": "BoxCollider", "Size": [0.4, 0.4, 0.4] } ] } ] } ]
            """);
        var thing = scene.Object("Thing").Node;
        for (int step = 1; step <= 40; step++)
        {
            // The scale climbs evenly from about 0.27 in step 1 to exactly 1 in step 40, so the
            // shape changes before each step, in the air as well as on the floor.
            thing.LocalScale = new Vector3(0.25f + 0.75f * step / 40f);
            scene.Run();
        }
        scene.Run(120);

        Near.Equal(restingY, scene.Position("Thing").Y, 0.03f);
        // Rebuilding the shapes must not replace the mass set in the scene with one worked out
        // from their new size.
        Assert.Equal(3f, scene.Get<RigidBody>("Thing").Mass);
        // At full size Side is centred 1 to the side and is 0.4 high, so its top is 0.2 above the
        // body's origin. The body itself reaches only 0.5 sideways and stays clear of the ray.
        Assert.True(scene.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Side", hit.Object.Name);
        Near.Equal(restingY + 0.2f, hit.Point.Y, 0.03f);
    }

    [Fact]
    public void Built_in_shapes_made_at_run_time_come_with_their_colliders()
    {
        using var scene = new PhysicsScene($"[ {PhysicsScene.Ground} ]");
        var ball = Primitive.Create(scene.Scene, PrimitiveType.Sphere, new Vector3(0, 3, 0));
        ball.AddComponent<RigidBody>();
        // The plane gets no RigidBody, so it has to stay at y = 1, where the ray finds it above
        // the floor's level.
        var plane = Primitive.Create(scene.Scene, PrimitiveType.Plane, new Vector3(20, 1, 0));
        scene.Run(100);

        Near.Equal(0.5f, ball.Node.Position.Y, 0.02f);
        Assert.True(scene.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(plane, hit.Object);
        Near.Equal(1f, hit.Point.Y);
    }

    [Fact]
    public void A_mesh_edited_in_place_reshapes_its_collider()
    {
        using var scene = new PhysicsScene("""
            [ { "name": "Rock", "components": [ { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/cube" } }, { "type": "ConvexMeshCollider" } ] } ]
            """);
        scene.Run();
        Assert.True(scene.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Near.Equal(4.5f, hit.Distance);

        var mesh = scene.Get<MeshFilter>("Rock").Mesh!;
        // Only the vertices change; the collider is not touched. The cube's half side goes from
        // 0.5 to 1, so after the next step the ray from x = -5 hits at 4 instead of 4.5.
        mesh.Vertices = mesh.Vertices.Select(v => v * 2).ToArray();
        scene.Run();

        Assert.True(scene.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Near.Equal(4f, hit.Distance);
    }
}
