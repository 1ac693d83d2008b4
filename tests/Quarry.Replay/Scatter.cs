using System.Numerics;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Replay;

/// <summary>Throws its body in a direction drawn from the run's random source, and notes every collision it hears.</summary>
public sealed class Scatter : Component
{
    /// <summary>Every collision heard by any scatterer, in the order heard: "frame self other".</summary>
    public static readonly List<string> Heard = new();

    public float speed = 4f;

    protected override void Start()
    {
        var body = GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(Random.Range(-speed, speed), Random.Range(0f, speed), Random.Range(-speed, speed));
        body.AngularVelocity = new Vector3(Random.Range(-3f, 3f), Random.Range(-3f, 3f), Random.Range(-3f, 3f));
    }

    protected override void OnCollisionEnter(Collision collision) => Heard.Add($"{Time.FrameCount} {Name} {collision.Object.Name}");
}
