/*
 * A press seen in Update leads to FireBullet, which builds each ball from scratch and schedules
 * its removal at once, so the gun keeps no record of balls in flight.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>Fires a glowing red ball from the barrel, along the gun's own forward axis, once per press of the primary button.</summary>
[ReadsData(typeof(SandboxTuning))]
public sealed class FireGun : Component, IContentChecked
{

    /// <summary>
    /// Gives only the starting point; turning it does not change the aim.
    /// </summary>
    public SceneNode? barrelEnd;
    public float radius = 0.1f;
    public float velocity = 1000f;
    public float mass = 0.5f;

    public float Radius { get => radius; set => radius = value; }
    public float Velocity { get => velocity; set => velocity = value; }
    public float Mass { get => mass; set => mass = value; }

    protected override void Update()
    {
        if (Input.GetPointerDown(InputState.PrimaryButton)) FireBullet();
    }

    public void FireBullet()
    {
        var ball = Primitive.Create(Scene, PrimitiveType.Sphere, barrelEnd!.Position);
        ball.Node.LocalScale = new(radius);
        Glow.Red(ball.GetComponent<MeshRenderer>()!);
        var body = ball.AddComponent<RigidBody>();
        // Set directly, not through a force, so mass affects how hard the ball hits but not its
        // launch speed.
        body.Velocity = Node.Forward * velocity;
        body.Mass = mass;
        // At the default 1000 units a second, a ball covers about 17 units in a sixtieth of a
        // second and could otherwise skip through thin objects.
        body.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        Destroy(ball, Host.Content.Data<SandboxTuning>().BallLife);
    }

    public (string Field, string Problem)? CheckContent() =>
        barrelEnd is null ? (nameof(barrelEnd), "the gun needs the point its balls leave from") : null;
}
