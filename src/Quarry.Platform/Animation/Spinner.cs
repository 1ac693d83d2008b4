using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Animation;

/// <summary>Turns its node steadily about its own axes: windmills, fans, a sign that catches the eye.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about the node's local X, Y and Z.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0, 90, 0);

    protected internal override void Update() => Node.Rotate(DegreesPerSecond * Time.DeltaTime);
}
