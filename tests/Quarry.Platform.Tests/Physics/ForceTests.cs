/*
 * Checks how forces, torques, velocity, damping, locks and limits change a single body, against
 * results worked out from the formulas. Body builds a scene with one body 10 units up and no
 * ground, so nothing but the tested input and gravity acts on it. A test sets or pushes the body,
 * runs steps of Dt and compares its velocity or pose.
 */
using System.Numerics;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Tests.Physics;

public sealed class ForceTests
{
    private const float Gravity = 9.81f;
    private const float Dt = PhysicsScene.Step;

    /// <summary>
    /// The first argument is spliced in right after the damping's 0, so it has to begin with a
    /// comma. Angular damping is off so that spins keep their computed values.
    /// </summary>
    private static PhysicsScene Body(string rigidBody = "", string collider = """{ "type": "BoxCollider" }""") => new($$"""
        [ { "name": "Body", "position": [0, 10, 0], "components": [ { "type": "RigidBody", "AngularDamping": 0{{rigidBody}} }, {{collider}} ] } ]
        """);

    [Fact]
    public void An_upward_force_held_for_one_step_acts_in_that_step_only()
    {
        using var scene = Body();
        var body = scene.Get<RigidBody>("Body");

        body.AddForce(new Vector3(0, 1800, 0));
        scene.Run();
        // On a mass of 1 the force gives 1800 * 0.02 = 36 upward and gravity takes 0.196. The
        // second step takes another 0.196 and adds no new push, so the force was dropped after its
        // step.
        Near.Equal(1800 * Dt - Gravity * Dt, body.Velocity.Y);

        scene.Run();
        Near.Equal(1800 * Dt - 2 * Gravity * Dt, body.Velocity.Y);
    }

    /// <summary>
    /// All four come to a speed of 1: 100 * 0.02 / 2 for the force, 50 * 0.02 for the acceleration,
    /// 2 / 2 for the impulse and 1 as given. The first two wait for the step, so they show 0 at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 0f)]
    [InlineData(ForceMode.Acceleration, 50f, 0f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 1f, 1f)]
    public void Each_force_mode_gives_a_2_kg_body_the_same_push_at_its_own_time(ForceMode mode, float amount, float atOnce)
    {
        using var scene = Body(""", "Mass": 2, "UseGravity": false""");
        var body = scene.Get<RigidBody>("Body");

        body.AddForce(new Vector3(amount, 0, 0), mode);
        Near.Equal(atOnce, body.Velocity.X);

        scene.Run();
        Near.Equal(1f, body.Velocity.X);
        Near.Equal(0f, body.Velocity.Y);
    }

    /// <summary>
    /// A box's inertia about Y is mass * (width² + depth²) / 12. The impulse equals the mass, which
    /// cancels out: the spin is 12 / 2 = 6 for the square base and 12 / 5 = 2.4 for the wide one.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 6f)]
    [InlineData(2f, 1f, 1f, 6f)]
    [InlineData(1f, 2f, 1f, 2.4f)]
    public void An_impulse_torque_spins_a_box_through_its_inertia(float mass, float width, float depth, float spin)
    {
        using var scene = Body($$""", "Mass": {{mass}}, "UseGravity": false""", $$"""{ "type": "BoxCollider", "Size": [{{width}}, 1, {{depth}}] }""");
        var body = scene.Get<RigidBody>("Body");

        body.AddTorque(new Vector3(0, mass, 0), ForceMode.Impulse);
        Near.Equal(new Vector3(0, spin, 0), body.AngularVelocity);

        scene.Run(25);
        Near.Equal(new Vector3(0, spin, 0), body.AngularVelocity);
        // The angle is read back from the quaternion's W, which can tell turns up to pi apart. At
        // a spin of 6, 25 steps give 3 radians; two steps more would fold over.
        Near.Equal(spin * 25 * Dt, 2 * MathF.Acos(MathF.Abs(scene.Object("Body").Node.Rotation.W)), 1e-2f);
    }

    [Fact]
    public void A_body_grown_from_nothing_spins_no_faster_than_its_limit_whatever_turns_it()
    {
        using var scene = Body(""", "UseGravity": false, "MaxAngularVelocity": 7""", """{ "type": "SphereCollider", "Radius": 0.25 }""");
        var body = scene.Get<RigidBody>("Body");
        // With next to no size there is next to no inertia, so any torque would give an enormous
        // spin without the limit.
        scene.Object("Body").Node.LocalScale = Vector3.Zero;

        body.AddTorque(new Vector3(-40, 25, 25), ForceMode.Impulse);
        Near.Equal(7f, body.AngularVelocity.Length());
        // The limit shortens the spin but keeps its axis: the ratio stays that of the torque,
        // which holds because a sphere's inertia is the same about all axes.
        Near.Equal(-40f / 25f, body.AngularVelocity.X / body.AngularVelocity.Y);

        body.AddTorque(new Vector3(0, 0, 50));
        scene.Run();
        Near.Equal(7f, body.AngularVelocity.Length(), 1e-3f);

        // Lowering the limit cuts the present spin at once, without a step.
        body.MaxAngularVelocity = 2;
        Near.Equal(2f, body.AngularVelocity.Length());
    }

    [Fact]
    public void A_torque_held_for_one_step_turns_the_body_in_that_step()
    {
        using var scene = Body(""", "UseGravity": false""");
        var body = scene.Get<RigidBody>("Body");

        body.AddTorque(new Vector3(1, 0, 0));
        scene.Run();

        // A unit cube of mass 1 has an inertia of 1/6, so a torque of 1 over 0.02 s gives 0.12.
        Near.Equal(new Vector3(6 * Dt, 0, 0), body.AngularVelocity);
    }

    [Fact]
    public void Setting_the_velocity_directly_keeps_the_vertical_speed_gravity_gave()
    {
        using var scene = Body();
        var body = scene.Get<RigidBody>("Body");
        scene.Run(10);
        float falling = body.Velocity.Y;
        Near.Equal(-10 * Gravity * Dt, falling);

        body.Velocity = new Vector3(3, body.Velocity.Y, 0);
        float x = scene.Position("Body").X;
        scene.Run();

        Near.Equal(new Vector3(3, falling - Gravity * Dt, 0), body.Velocity);
        Near.Equal(x + 3 * Dt, scene.Position("Body").X);
    }

    [Fact]
    public void A_locked_axis_takes_no_turn_while_the_others_do()
    {
        using var scene = Body(""", "UseGravity": false, "LockRotationY": true""");
        var body = scene.Get<RigidBody>("Body");

        body.AddTorque(new Vector3(1, 1, 0), ForceMode.Impulse);
        scene.Run(10);

        Near.Equal(new Vector3(6, 0, 0), body.AngularVelocity);
    }

    [Fact]
    public void A_body_locked_in_height_neither_falls_nor_lifts_but_still_slides()
    {
        using var scene = Body(""", "LockPositionY": true""");
        var body = scene.Get<RigidBody>("Body");
        float height = scene.Position("Body").Y;

        body.AddForce(new Vector3(2, 500, 0), ForceMode.VelocityChange);
        scene.Run(10);

        Near.Equal(height, scene.Position("Body").Y);
        Near.Equal(0, body.Velocity.Y);
        // The sideways part is kept: 2 * 10 * 0.02 = 0.4 units.
        Assert.True(scene.Position("Body").X > 0.1f);
    }

    [Fact]
    public void A_body_turned_kinematic_stops_and_ignores_forces_and_falls_again_once_dynamic()
    {
        using var scene = Body();
        var body = scene.Get<RigidBody>("Body");
        scene.Run(10);

        body.IsKinematic = true;
        var parked = scene.Position("Body");
        body.AddForce(new Vector3(0, 500, 0), ForceMode.Impulse);
        scene.Run(10);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(parked, scene.Position("Body"));

        body.IsKinematic = false;
        scene.Run(10);
        // Ten steps of gravity from rest and nothing more: neither the earlier fall nor the
        // impulse given while kinematic comes back.
        Near.Equal(-10 * Gravity * Dt, body.Velocity.Y);
        Assert.True(scene.Position("Body").Y < parked.Y);
    }

    [Fact]
    public void Damping_takes_its_share_of_the_velocity_each_second()
    {
        using var scene = Body(""", "UseGravity": false, "LinearDamping": 2""");
        var body = scene.Get<RigidBody>("Body");
        body.Velocity = new Vector3(10, 0, 0);

        scene.Run(50);

        // Each step divides the speed by 1 + 2 * 0.02 = 1.04, leaving about 1.41 after 50. The
        // exponential would give 1.35, which the tolerance tells apart.
        Near.Equal(10 * MathF.Pow(1 / (1 + 2 * Dt), 50), body.Velocity.X, 1e-2f);
    }
}
