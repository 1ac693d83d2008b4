namespace Quarry.Game.Core;

/// <summary>
/// Clamps an angle in degrees, given in any range, into the arc from min to max; the result is in [0, 360).
/// All comparisons are strict and 180 counts as the lower half, so the switch between "clamped to max" and
/// "clamped to min" does not sit opposite the arc's middle: with (−2, 2), 178 and above go to 358.
/// </summary>
public static class AngleClamp
{
    public static float Clamp(float angle, float min, float max)
    {
        float a = Wrap(angle), lo = Wrap(min), hi = Wrap(max);

        float r = UpperHalf(a) != UpperHalf(lo)
            ? Folded(a) < Folded(lo) ? a : lo
            : Folded(a) > Folded(lo) ? a : lo;

        return UpperHalf(r) != UpperHalf(hi)
            ? Folded(r) > Folded(hi) ? r : hi
            : Folded(r) < Folded(hi) ? r : hi;
    }

    private static float Wrap(float x) => Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);
    private static bool UpperHalf(float x) => x > 180f;
    private static float Folded(float x) => x > 180f ? x - 180f : x;
}
