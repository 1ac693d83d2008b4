/*
 * Checks that nodes moved in physics steps are drawn smoothly between them, without the drawing
 * changing the simulation. Start loads a rigid body with a child part, a rig with an Interpolated
 * component and a plain node without one, the last two moved by StepMover. Tests run single frames
 * and use Drawn to add the offset from StepInterpolation to a node's simulated position.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Physics;

/// <summary>Moves its node along X in fixed steps, the way a camera rig follows its target.</summary>
public sealed class StepMover : Component
{
    public float speed = 2f;

    /// <summary>
    /// Time.DeltaTime is the step's length here, not the frame's, so the node averages speed units
    /// per second at any frame rate.
    /// </summary>
    protected override void FixedUpdate() => Node.Position += new Vector3(speed * Time.DeltaTime, 0, 0);
}

public sealed class InterpolationTests : IDisposable
{
    private const float Frame = GameHost.DefaultFrameTime;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GameHost Start()
    {
        _world.Scene("test", """
            [ { "name": "Body", "components": [ { "type": "RigidBody", "UseGravity": false, "Velocity": [2, 0, 0] }, { "type": "SphereCollider" } ],
                "children": [ { "name": "Part", "position": [0, 1, 0] } ] },
              { "name": "Rig", "components": [ { "type": "StepMover" }, { "type": "Interpolated" } ] },
              { "name": "Plain", "components": [ { "type": "StepMover" } ] } ]
            """);
        var host = _world.Host();
        host.LoadScene("test");
        // Warms up so that there are earlier steps to draw between before a test starts measuring.
        host.RunFrames(10);
        return host;
    }

    /// <summary>
    /// Gives the place a node is shown at; Node.Position itself stays at the last physics step.
    /// </summary>
    private static Vector3 Drawn(GameHost host, string name)
    {
        var node = host.Scene.FindObjectsByName(name).Single().Node;
        return node.Position + host.Scene.GetSystem<StepInterpolation>().DrawOffset(node);
    }

    [Theory]
    [InlineData("Body")]
    [InlineData("Part")]
    [InlineData("Rig")]
    public void What_moves_at_a_steady_speed_in_physics_steps_is_drawn_further_on_every_frame(string name)
    {
        var host = Start();
        var drawn = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            host.RunFrame(Frame);
            drawn.Add(Drawn(host, name).X);
        }

        var steps = drawn.Zip(drawn.Skip(1), (a, b) => b - a).ToList();
        // At a speed of 2 the average advance is 2 * Frame. Half of that either way allows some
        // unevenness but rules out a frame that stands still or jumps by two.
        Assert.All(steps, step => Assert.InRange(step, 2f * Frame * 0.5f, 2f * Frame * 1.5f));
        var node = host.Scene.FindObjectsByName(name).Single().Node;
        // What is drawn trails the simulation by at most one step, 2 * 0.02 = 0.04 units, and does
        // not run ahead of it.
        Assert.InRange(node.Position.X - drawn[^1], 0f, 2f * 0.02f + 1e-4f);
    }

    [Fact]
    public void Without_interpolation_a_node_moved_in_steps_stands_still_on_some_frames()
    {
        var host = Start();
        var drawn = new List<float>();
        for (int frame = 0; frame < 12; frame++)
        {
            host.RunFrame(Frame);
            drawn.Add(Drawn(host, "Plain").X);
        }
        // A step is longer than a frame, so some frames contain none, and without an offset the
        // node shows no movement there.
        Assert.Contains(drawn.Zip(drawn.Skip(1), (a, b) => b - a), step => step == 0f);
    }

    [Fact]
    public void A_camera_on_a_rig_that_moves_in_steps_sees_what_rides_with_its_drawn_self_at_one_spot_every_frame()
    {
        var host = Start();
        var camera = host.Scene.FindObjectsByName("Rig").Single().AddComponent<Camera>();
        var screen = new Vector2(540, 960);
        for (int frame = 0; frame < 12; frame++)
        {
            host.RunFrame(Frame);
            Assert.Equal(Drawn(host, "Rig"), camera.DrawnPosition);
            var ahead = camera.DrawnPosition + new Vector3(0.5f, 0, 5);
            var spot = Camera.ToScreen(ahead, camera.DrawnViewMatrix * camera.ProjectionMatrix(screen.X / screen.Y), screen);
            // The same offset is taken from the stepped position with the stepped view. If the
            // camera and the things riding with it are shifted alike, both land on the same pixel
            // column.
            var stepped = camera.WorldToScreenPoint(camera.Node.Position + new Vector3(0.5f, 0, 5), screen);
            Assert.Equal(stepped.X, spot.X, 0.01f);
        }
    }

    [Fact]
    public void A_body_moved_by_code_is_drawn_where_it_was_put()
    {
        var host = Start();
        var body = host.Scene.FindObjectsByName("Body").Single().Node;

        host.RunFrame(Frame);
        // Set between frames, so an offset left from the old path would draw the body somewhere
        // between the two places.
        body.Position = new Vector3(-5, 0, 0);

        Assert.Equal(new Vector3(-5, 0, 0), Drawn(host, "Body"));
    }

    [Fact]
    public void Drawing_leaves_the_simulation_as_it_is()
    {
        var quiet = Start();
        var watched = Start();
        for (int frame = 0; frame < 50; frame++)
        {
            quiet.RunFrame(Frame);
            watched.RunFrame(Frame);
            // The result is dropped on purpose: what matters is whether asking for it disturbs the
            // watched host.
            Drawn(watched, "Body");
            Drawn(watched, "Rig");
        }
        // Compared exactly, as both hosts ran the same frames and the smallest drift would count.
        foreach (var name in new[] { "Body", "Rig" })
            Assert.Equal(quiet.Scene.FindObjectsByName(name).Single().Node.Position, watched.Scene.FindObjectsByName(name).Single().Node.Position);
    }
}
