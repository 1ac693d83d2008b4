using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Game.Tests.Vehicles;

namespace Quarry.Game.Tests.Loop;

/// <summary>A thumb on the floating joystick that keeps pointing at where it wants to go.</summary>
internal static class Steering
{
    /// <summary>
    /// Puts a finger down mid-screen and keeps dragging it toward <paramref name="target"/> (the stick's up is world +Z,
    /// its right world +X) until <paramref name="done"/> holds or the time runs out; then lets go. Returns whether it got there.
    /// </summary>
    public static bool SteerTo(this GameHost host, Func<Vector3> position, Vector3 target, Func<bool> done, float seconds = 10f, float reach = 1f)
    {
        host.Input.SetTouch(Driving.ScreenMiddle, true);
        host.RunFrame();
        bool arrived = false;
        for (int frame = 0; frame < seconds * 120 && !(arrived = done()); frame++)
        {
            var to = target - position();
            var flat = new Vector2(to.X, to.Z);
            // Full deflection while far, easing off near the target so the vehicle does not overshoot it.
            var stick = flat.Length() < 1e-3f ? Vector2.Zero : Vector2.Normalize(flat) * Math.Clamp(flat.Length() / reach, 0.3f, 1f);
            host.Input.SetTouch(Driving.ScreenMiddle + stick * Driving.StickRadius, true);
            host.RunFrame();
        }
        host.Input.SetTouch(Driving.ScreenMiddle, false);
        host.RunFrame();
        return arrived;
    }
}
