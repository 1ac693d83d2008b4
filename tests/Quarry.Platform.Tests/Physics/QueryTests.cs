/*
 * Checks what ray casts and sphere overlaps return: which colliders, in what order, and with what
 * hit data. The ray tests mostly share a row of three unit boxes along X, whose near faces lie at
 * x = 2.5, 5.5 and 8.5 seen from the origin, so the expected distances follow from those numbers.
 * The trigger and overlap tests build scenes of their own and query them straight after loading,
 * without a step.
 */
using System.Numerics;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class QueryTests
{
    // Three boxes along +X: a static one on layer 0, a body on layer 5, a static one on layer 2 (ignored by rays).
    private const string Row = """
        [ { "name": "Near", "position": [3, 0, 0], "components": [ { "type": "BoxCollider" } ] },
          { "name": "Middle", "layer": 5, "position": [6, 0, 0], "components": [ { "type": "RigidBody", "IsKinematic": true }, { "type": "BoxCollider" } ] },
          { "name": "Far", "layer": 2, "position": [9, 0, 0], "components": [ { "type": "BoxCollider" } ] } ]
        """;

    /// <summary>
    /// Loads the row and runs one step before handing it over; the caller owns the scene and has to
    /// dispose it.
    /// </summary>
    private static PhysicsScene RowScene()
    {
        var scene = new PhysicsScene(Row);
        scene.Run();
        return scene;
    }

    [Fact]
    public void A_ray_reports_the_nearest_collider_with_its_point_normal_distance_and_body()
    {
        using var scene = RowScene();

        // The direction is 2 long on purpose: the distance must still come back as 2.5 in world
        // units, not as 1.25 lengths of the direction vector.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));

        Assert.Equal("Near", hit.Object.Name);
        // Near has a collider but no RigidBody, so the hit carries no body.
        Assert.Null(hit.Body);
        Near.Equal(2.5f, hit.Distance);
        Near.Equal(new Vector3(2.5f, 0, 0), hit.Point);
        Near.Equal(-Vector3.UnitX, hit.Normal);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n. ~1 drops only layer 0, so Middle (layer 5) wins over
    /// Far (layer 2) by being nearer. The third mask takes layers 0 and 5 out of the default one,
    /// which already lacks layer 2, so nothing is left to hit.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, "Near")]
    [InlineData(~1, "Middle")]
    [InlineData(PhysicsWorld.DefaultRaycastLayers & ~1 & ~(1 << 5), null)]
    [InlineData(1 << 2, "Far")]
    public void A_layer_mask_picks_what_a_ray_can_hit_and_layer_2_needs_naming(int mask, string? expected)
    {
        using var scene = RowScene();

        bool found = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, layerMask: mask);

        Assert.Equal(expected, found ? hit.Object.Name : null);
        if (expected == "Middle") Assert.Same(scene.Get<RigidBody>("Middle"), hit.Body);
    }

    /// <summary>
    /// From 0 the faces are 2.5, 5.5 and 8.5 away, so a limit of 7 loses Far. From 12 looking back,
    /// the order turns round. From 3 the ray starts at Near's centre, and Near is left out.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, float.PositiveInfinity, new[] { "Near", "Middle", "Far" })]
    [InlineData(0f, 1f, 7f, new[] { "Near", "Middle" })]
    [InlineData(12f, -1f, float.PositiveInfinity, new[] { "Far", "Middle", "Near" })]
    [InlineData(3f, 1f, float.PositiveInfinity, new[] { "Middle", "Far" })]
    public void All_hits_come_nearest_first_within_the_distance_and_skip_what_the_ray_starts_in(float fromX, float towardX, float maxDistance, string[] expected)
    {
        using var scene = RowScene();

        // AllLayers is needed here, because the default mask would pass over Far on layer 2.
        var hits = scene.Physics.RaycastAll(new Vector3(fromX, 0, 0), new Vector3(towardX, 0, 0), maxDistance, PhysicsWorld.AllLayers);

        Assert.Equal(expected, hits.Select(h => h.Object.Name));
        Assert.Equal(hits.OrderBy(h => h.Distance).Select(h => h.Distance), hits.Select(h => h.Distance));
    }

    [Fact]
    public void The_nearest_hit_also_skips_the_collider_the_ray_starts_in()
    {
        using var scene = RowScene();

        // Starting at x = 3, inside Near, the first face that counts is Middle's at 5.5, which
        // gives the distance of 2.5.
        Assert.True(scene.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitX, out var hit, layerMask: PhysicsWorld.AllLayers));

        Assert.Equal("Middle", hit.Object.Name);
        Near.Equal(2.5f, hit.Distance);
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_leaves_them_out()
    {
        using var scene = new PhysicsScene("""
            [ { "name": "Zone", "position": [2, 0, 0], "components": [ { "type": "SphereCollider", "IsTrigger": true } ] },
              { "name": "Wall", "position": [5, 0, 0], "components": [ { "type": "BoxCollider" } ] } ]
            """);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Zone", hit.Object.Name);
        // The same ray again: with triggers left out it has to go on through Zone and reach the
        // wall behind it.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, hitTriggers: false));
        Assert.Equal("Wall", hit.Object.Name);
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, true, new[] { "Touching Box", "Touching Ball", "Body Part", "Other Layer" })]
    [InlineData(~(1 << 3), true, new[] { "Touching Box", "Touching Ball", "Body Part" })]
    [InlineData(PhysicsWorld.AllLayers, false, new[] { "Touching Box", "Body Part", "Other Layer" })]
    public void A_sphere_overlap_finds_exactly_the_colliders_it_touches(int mask, bool hitTriggers, string[] expected)
    {
        // The corner box and the distant ball lie inside the sphere's bounding box but do not touch the sphere.
        using var scene = new PhysicsScene("""
            [ { "name": "Touching Box", "position": [1.2, 0, 0], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Corner Box", "position": [1, 1, 0], "components": [ { "type": "BoxCollider", "Size": [0.4, 0.4, 0.4] } ] },
              { "name": "Touching Ball", "position": [0, 0, 1.5], "components": [ { "type": "SphereCollider", "Radius": 0.6, "IsTrigger": true } ] },
              { "name": "Distant Ball", "position": [0.75, 0.75, 0.75], "components": [ { "type": "SphereCollider", "Radius": 0.2 } ] },
              { "name": "Cart", "position": [-3, 0, 0], "components": [ { "type": "RigidBody", "UseGravity": false } ],
                "children": [ { "name": "Body Part", "position": [2.2, 0, 0], "components": [ { "type": "BoxCollider" } ] } ] },
              { "name": "Other Layer", "layer": 3, "position": [0, -1.2, 0], "components": [ { "type": "BoxCollider" } ] } ]
            """);

        // The sphere has radius 1. Touching Ball is 1.5 away with a radius of 0.6, so it meets;
        // Distant Ball is about 1.3 away with 0.2, so it doesn't. Corner Box's nearest corner is
        // about 1.13 away. Body Part sits at x = -3 + 2.2 = -0.8 in the world.
        var found = scene.Physics.OverlapSphere(Vector3.Zero, 1f, mask, hitTriggers);

        // The lists are compared in order, so the result must also follow the order of the objects
        // in the scene.
        Assert.Equal(expected, found.Select(c => c.Object.Name));
    }
}
