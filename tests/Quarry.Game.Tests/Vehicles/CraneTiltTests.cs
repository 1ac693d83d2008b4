/*
 * Drops a 30000-mass boulder on the boarded crane and checks in each of 240 frames, two seconds,
 * that pitch stays within 2 degrees and roll within 6. The peak spin is checked last, so a boulder
 * that misses cannot pass as a steady crane.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Physics;

namespace Quarry.Game.Tests.Vehicles;

public sealed class CraneTiltTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Accepts a tilt to either side of level, since the angles wrap at 360: with a limit of 2,
    /// both 1.5 and 358.5 pass, while 3 and 357 fail.
    /// </summary>
    private static bool Within(float wrapped, float limit) => wrapped <= limit + 1e-3f || wrapped >= 360f - limit - 1e-3f;

    [Theory]
    [InlineData(-1.5f, 1f)]
    [InlineData(0f, 2.5f)]
    [InlineData(1.2f, -1.8f)]
    public void A_boulder_landing_on_the_crane_tips_it_no_further_than_two_degrees_of_pitch_and_six_of_roll(float side, float ahead)
    {
        var host = _world.Start();
        var crane = host.Crane();
        // A rock in reach, front left, so the boom swings over to it as it does while grinding.
        var rock = host.Scene.CreateObject("Rock in Reach");
        rock.Tag = "FracturePiece";
        rock.Node.Position = crane.Node.Position + new Vector3(-4, 0.5f, 4);
        host.WalkIntoCrane();
        host.RunSeconds(0.5f);

        var boulder = host.Scene.CreateObject("Boulder");
        // The offset is in the crane's own frame, so side and ahead hold whichever way it came to
        // face while being boarded.
        boulder.Node.Position = crane.Node.TransformPoint(new Vector3(side, 8, ahead));
        boulder.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        boulder.AddComponent<RigidBody>().Mass = 30000;

        float largestSpin = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            host.RunFrame();
            largestSpin = MathF.Max(largestSpin, crane.Body().AngularVelocity.Length());
            var angles = crane.Node.LocalEulerAngles;
            Assert.True(Within(angles.X, 2f), $"pitch {angles.X} in frame {frame}");
            Assert.True(Within(angles.Z, 6f), $"roll {angles.Z} in frame {frame}");
        }
        Assert.True(largestSpin > 0.5f, $"the boulder hardly moved the crane: {largestSpin} radians a second at most");
    }
}
