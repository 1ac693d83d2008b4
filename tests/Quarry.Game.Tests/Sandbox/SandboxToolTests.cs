/*
 * Sets keys and pointer buttons, runs frames of 0.02 s and reads back what the tools did. Frame is
 * the way in for input: it applies the change to host.Input and then runs one frame, in which the
 * tools see it. A key or button stays down until a later call lets it go, so a second press needs
 * a release in between. The push of the laser is tested in a small scene of its own, where the
 * result can be worked out by hand.
 */
using System.Numerics;
using Quarry.Game.Sandbox;
using Quarry.Platform.Fracture;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Sandbox;

/// <summary>The breaking gallery played through its keys and buttons, frame by frame.</summary>
public sealed class SandboxToolTests : IDisposable
{
    /// <summary>
    /// Frame length in seconds, from which lifetimes become frame counts: 5 / 0.02 = 250.
    /// </summary>
    private const float Step = 0.02f;
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static int Balls(GameHost host) => host.Scene.FindObjectsByName("Sphere").Count(o => o.Exists());

    private static void Frame(GameHost host, Action<InputState>? input = null)
    {
        input?.Invoke(host.Input);
        host.RunFrame(Step);
    }

    [Fact]
    public void Holding_the_primary_button_fires_one_ball_per_press_and_each_ball_lives_five_seconds()
    {
        var host = _world.Start("Sandbox");
        // Setting a button that is already down is no new press, so ten held frames still fire one
        // ball.
        for (int i = 0; i < 10; i++) Frame(host, input => input.SetPointerButton(InputState.PrimaryButton, true));
        Assert.Equal(1, Balls(host));
        Frame(host, input => input.SetPointerButton(InputState.PrimaryButton, false));
        Frame(host, input => input.SetPointerButton(InputState.PrimaryButton, true));
        Assert.Equal(2, Balls(host));

        var gun = host.Get<FireGun>("camera");
        var ball = host.Scene.FindObjectsByName("Sphere").First();
        // Compared with the gun's own fields, so the scene can be retuned without touching this
        // test.
        Assert.Equal(new Vector3(gun.radius), ball.Node.LocalScale);
        Assert.Equal(gun.mass, ball.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, ball.GetComponent<RigidBody>()!.CollisionDetection);
        var material = ball.GetComponent<Quarry.Platform.Graphics.MeshRenderer>()!.GetDrawMaterial(0);
        Assert.Equal(Quarry.Platform.Graphics.Color.Red, material.Color);
        Assert.Equal(Quarry.Platform.Graphics.Color.White, material.Emission);

        // The first ball went 11 frames before the second: 5 s after each, each is gone.
        host.RunFrames((int)(5f / Step) - 11 + 2, Step);
        // The second ball is 241 frames old here (250 - 11 + 2) and the first 252, so only the
        // first has passed 250. Another 11 frames bring the second to 252 as well.
        Assert.Equal(1, Balls(host));
        host.RunFrames(11, Step);
        Assert.Equal(0, Balls(host));
    }

    [Fact]
    public void The_laser_shows_exactly_while_the_secondary_button_is_held_and_never_collides()
    {
        var host = _world.Start("Sandbox");
        var laser = host.Get<FireGunAlt>("camera").laserLine!;
        Assert.Null(laser.GetComponent<Collider>());
        Assert.Same(host.Object("barrel").Node, laser.Node.Parent);
        // An idle frame comes first, to show that the laser is hidden before the button has ever
        // been down.
        Frame(host);
        Assert.False(laser.ActiveSelf);
        Frame(host, input => input.SetPointerButton(InputState.SecondaryButton, true));
        Assert.True(laser.ActiveSelf);
        Frame(host, input => input.SetPointerButton(InputState.SecondaryButton, false));
        Assert.False(laser.ActiveSelf);
    }

    [Fact]
    public void H_hides_the_help_panel_and_a_second_H_brings_it_back()
    {
        var host = _world.Start("Sandbox");
        var help = host.Object("help");
        Assert.True(help.ActiveSelf);
        Frame(host, input => input.SetKey(Key.H, true));
        Assert.False(help.ActiveSelf);
        // Without this release the next SetKey would be the same press still held, and the panel
        // would stay hidden.
        Frame(host, input => input.SetKey(Key.H, false));
        Frame(host, input => input.SetKey(Key.H, true));
        Assert.True(help.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Digit1, "cube")]
    [InlineData(Key.Digit2, "column")]
    [InlineData(Key.Digit3, "figure")]
    [InlineData(Key.Digit4, "rock")]
    public void Each_number_key_shatters_its_object_into_pieces_where_it_stood(Key key, string id)
    {
        var host = _world.Start("Sandbox");
        var target = host.Object(id);
        // Measured before the key goes down, while the object is still whole.
        var box = Box(target);
        Frame(host, input => input.SetKey(key, true));

        Assert.False(target.ActiveSelf);
        var result = Assert.Single(host.Scene.FindAll<FractureResult>());
        Assert.Same(target, result.Source);
        Assert.True(result.Pieces.Count >= 8, $"{result.Pieces.Count} pieces");
        // A little slack for pieces whose position lies right at the surface. Only positions are
        // tested, not the pieces' full extent.
        box.Expand(0.1f);
        Assert.All(result.Pieces, p => Assert.True(box.Contains(p.Node.Position), $"{p.Name} at {p.Node.Position}"));
    }

    [Fact]
    public void Two_keys_in_one_frame_leave_only_the_later_key_s_pieces_and_a_key_clears_the_last_break()
    {
        var host = _world.Start("Sandbox");
        // Digit2's break clears the pieces of Digit1's from the same frame, which leaves the
        // column as the only source.
        Frame(host, input => { input.SetKey(Key.Digit1, true); input.SetKey(Key.Digit2, true); });
        var result = Assert.Single(host.Scene.FindAll<FractureResult>());
        Assert.Same(host.Object("column"), result.Source);

        Frame(host, input => { input.SetKey(Key.Digit1, false); input.SetKey(Key.Digit2, false); });
        Frame(host, input => input.SetKey(Key.Digit4, true));
        result = Assert.Single(host.Scene.FindAll<FractureResult>());
        Assert.Same(host.Object("rock"), result.Source);
        Assert.Single(host.Scene.Roots, r => r.GetComponent<FractureResult>() is not null);
    }

    [Fact]
    public void The_laser_pushes_a_body_near_two_of_its_hits_once_a_frame_and_skips_colliders_without_a_body()
    {
        // The beam meets the panes' front faces at z 4.95 and 5.95. The ball's centre, one unit up
        // at z 5.5, is about 1.14 from the first hit and 1.10 from the second. Both are within the
        // hitRadius of 1.2, so the ball is found twice in one frame.
        _world.Write("scenes/laser.json", """
            { "objects": [
              { "id": "gun", "name": "Gun", "components": [
                  { "type": "FireGunAlt", "barrelEnd": { "ref": "barrel" }, "force": 10, "hitRadius": 1.2 } ],
                "children": [ { "id": "barrel", "name": "Barrel" } ] },
              { "name": "Near Pane", "position": [0, 0, 5], "components": [ { "type": "BoxCollider", "Size": [1, 1, 0.1] } ] },
              { "name": "Far Pane", "position": [0, 0, 6], "components": [ { "type": "BoxCollider", "Size": [1, 1, 0.1] } ] },
              { "id": "ball", "name": "Ball", "position": [0, 1, 5.5], "components": [
                  { "type": "RigidBody", "Mass": 1, "UseGravity": false, "AngularDamping": 0 },
                  { "type": "SphereCollider", "Radius": 0.2 } ] } ] }
            """);
        var host = _world.Start("laser");
        var ball = host.Get<RigidBody>("ball");
        Frame(host, input => input.SetPointerButton(InputState.SecondaryButton, true));
        // The button is up in the second frame, so no further push is added; being pushed once for
        // each hit would give 0.4 instead of 0.2.
        Frame(host, input => input.SetPointerButton(InputState.SecondaryButton, false));
        // One push of 10 N on 1 kg over one 0.02 s step; the panes have no body and stay where they are.
        Assert.Equal(0.2f, ball.Velocity.Z, 3);
        // The push goes along the beam and not away from the hit point, so a ball above the beam
        // gains no height.
        Assert.Equal(0f, ball.Velocity.Y, 3);
    }

    /// <summary>
    /// World box around all the object's renderers, children included. It starts from the first
    /// renderer's bounds, because a default box would pull in the origin, and it throws when there
    /// is no renderer.
    /// </summary>
    private static Quarry.Platform.Graphics.Bounds Box(SceneObject obj)
    {
        var renderers = obj.GetComponentsInChildren<Quarry.Platform.Graphics.MeshRenderer>();
        var box = renderers[0].Bounds;
        foreach (var r in renderers) box.Encapsulate(r.Bounds);
        return box;
    }
}
