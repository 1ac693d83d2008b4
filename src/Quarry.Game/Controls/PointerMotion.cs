using System.Numerics;

namespace Quarry.Game.Controls;

/// <summary>The touch templates' shared arithmetic: pointer motion per frame and clamped easing.</summary>
internal static class PointerMotion
{
    /// <summary>
    /// The motion since the previous frame as previous minus now (so a drag right gives a negative x), and the
    /// position of now stored as both the previous and the current one.
    /// </summary>
    public static Vector2 Step(ref Vector3 previous, ref Vector3 current, Vector2 now)
    {
        var motion = new Vector2(previous.X - now.X, previous.Y - now.Y);
        previous = current = new Vector3(now, 0f);
        return motion;
    }

    /// <summary>From current towards target by t, clamped to 0..1: a long frame lands on the target.</summary>
    public static float Ease(float current, float target, float t) => current + (target - current) * Math.Clamp(t, 0f, 1f);

    /// <summary>The swerves' easing factor: 5 × frame time, reaching 1 at 5 frames per second or fewer.</summary>
    public static float SwerveFactor(float deltaTime) => 5f * deltaTime;
}
