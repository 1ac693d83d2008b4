/*
 * Turns a tween's linear progress into eased progress with pure functions that keep no state.
 * Evaluate picks the formula: power curves go through shared helpers, and the others are written
 * in place or have their own method. An "Out" curve is its "In" curve turned around, 1 - In(1 -
 * t), and an "InOut" curve joins two half-size copies at t = 0.5.
 */
namespace Quarry.Platform.Tweening;

/// <summary>The easing curves: each maps progress 0..1 to 0..1 (back and elastic leave that range on the way).</summary>
public static class Easing
{
    /// <summary>What a tween uses when it names no easing.</summary>
    public const Ease Default = Ease.QuadOut;

    /// <summary>
    /// Sets how far the back curves overshoot. BackIn stays below 0 until t is about 0.63 and dips
    /// to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because each half of BackInOut is drawn at half height: a dip of about 0.2 is halved
    /// to the same tenth.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, so one full swing takes 3 units, or 0.3 of the duration.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Applied to 20t, so a swing takes 4.5 / 20 = 0.225 of the duration.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Does not clamp t. The expo and elastic curves return their end values explicitly because the
    /// formulas only come close: ExpoIn at 0 would give 2^-10, about 0.001. Math.Max keeps
    /// rounding, or a t outside 0..1, from putting a negative number under the circular curves'
    /// square roots.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.SineIn => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.SineOut => MathF.Sin(t * MathF.PI / 2f),
        Ease.SineInOut => (1f - MathF.Cos(MathF.PI * t)) / 2f,
        Ease.QuadIn => PowerIn(t, 2),
        Ease.QuadOut => PowerOut(t, 2),
        Ease.QuadInOut => PowerInOut(t, 2),
        Ease.CubicIn => PowerIn(t, 3),
        Ease.CubicOut => PowerOut(t, 3),
        Ease.CubicInOut => PowerInOut(t, 3),
        Ease.QuartIn => PowerIn(t, 4),
        Ease.QuartOut => PowerOut(t, 4),
        Ease.QuartInOut => PowerInOut(t, 4),
        Ease.QuintIn => PowerIn(t, 5),
        Ease.QuintOut => PowerOut(t, 5),
        Ease.QuintInOut => PowerInOut(t, 5),
        Ease.ExpoIn => t <= 0f ? 0f : float.Exp2(10f * t - 10f),
        Ease.ExpoOut => t >= 1f ? 1f : 1f - float.Exp2(-10f * t),
        Ease.ExpoInOut => t <= 0f ? 0f : t >= 1f ? 1f
            : t < 0.5f ? float.Exp2(20f * t - 10f) / 2f : (2f - float.Exp2(10f - 20f * t)) / 2f,
        Ease.CircIn => 1f - MathF.Sqrt(Math.Max(0f, 1f - t * t)),
        Ease.CircOut => MathF.Sqrt(Math.Max(0f, 1f - (t - 1f) * (t - 1f))),
        Ease.CircInOut => t < 0.5f
            ? (1f - MathF.Sqrt(Math.Max(0f, 1f - 4f * t * t))) / 2f
            : (MathF.Sqrt(Math.Max(0f, 1f - (2f - 2f * t) * (2f - 2f * t))) + 1f) / 2f,
        Ease.BackIn => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
        Ease.BackOut => BackOut(t),
        Ease.BackInOut => t < 0.5f
            ? 2f * t * t * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot)
            : 1f + 2f * (t - 1f) * (t - 1f) * ((BackInOutOvershoot + 1f) * (2f * t - 2f) + BackInOutOvershoot),
        Ease.ElasticIn => t <= 0f ? 0f : t >= 1f ? 1f
            : -float.Exp2(10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
        Ease.ElasticOut => t <= 0f ? 0f : t >= 1f ? 1f
            : float.Exp2(-10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
        Ease.ElasticInOut => t <= 0f ? 0f : t >= 1f ? 1f
            : t < 0.5f
                ? -float.Exp2(20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f
                : float.Exp2(10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f,
        Ease.BounceIn => 1f - BounceOut(1f - t),
        Ease.BounceOut => BounceOut(t),
        Ease.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown easing"),
    };

    private static float PowerIn(float t, int power) => Pow(t, power);

    private static float PowerOut(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The factor makes the first half (2t)^power / 2, so both halves give 0.5 in the middle. For
    /// power 2, t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    private static float PowerInOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(2f - 2f * t, power) / 2f;

    /// <summary>
    /// Needs a power of at least 1, since the result starts at x; power 1 skips the loop.
    /// </summary>
    private static float Pow(float x, int power)
    {
        float result = x;
        for (int i = 1; i < power; i++) result *= x;
        return result;
    }

    private static float BackOut(float t)
    {
        // Runs from -1 to 0, which makes this BackIn mirrored; the result passes 1 from about t =
        // 0.37 and settles back.
        float u = t - 1f;
        return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
    }

    // A drop onto 1, then three rebounds, each a quarter as high as the one before.
    private static float BounceOut(float t)
    {
        // k is d squared, so the drop reaches exactly 1 at t = 1/d. Each rebound shifts t to its
        // own middle and adds an offset so that it touches 1 at both edges: the first is 0.5/d to
        // either side, giving 0.25 + 0.75.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
