/*
 * Turns a tween's progress into a blend factor. Evaluate settles the two ends itself, then picks a
 * formula by ease; the longer curves go to private helpers, which rely on that range check for
 * their input. In-out curves split at 0.5 and run a half-size curve on each side, so the halves
 * meet at 0.5. The in-bounce curve is the out-bounce curve mirrored in both time and value.
 */
namespace Engine.Tweening;

/// <summary>
/// The easing formulas. Stateless: progress in, blend out. The back curves take an overshoot (1.70158, the
/// usual value, swings about 10 % past the end); elastic curves use a period of 0.3 of the run.
/// </summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves when a tween names none.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Radians per unit of t * 10: a full swing takes 3 units, which is 0.3 of the run.
    /// </summary>
    private const float ElasticStep = 2f * MathF.PI / 3f;
    /// <summary>
    /// Used with t * 20, where a full swing takes 4.5 units, or 0.225 of the run.
    /// </summary>
    private const float ElasticStepInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The blend of <paramref name="ease"/> at progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Written as a negated test so that NaN also gives 0. The ends are returned exactly
        // because some formulas miss them: InExpo at 0 would give 2^-10, about 0.001.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        // The overshoot affects only the back curves. As an example of a split curve, InOutQuad
        // gives 2 * 0.0625 = 0.125 at 0.25 and 1 - 0.25 / 2 = 0.875 at 0.75.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f,
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f,
            Ease.InBack => t * t * ((overshoot + 1f) * t - overshoot),
            Ease.OutBack => OutBack(t, overshoot),
            Ease.InOutBack => InOutBack(t, overshoot),
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticStep),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticStep) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Not an ease this engine knows."),
        };
    }

    private static float Pow(float x, int n)
    {
        // Starts at x and multiplies n - 1 times, so n must be at least 1: 0.5 with n = 3 gives
        // 0.125.
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float OutBack(float t, float s)
    {
        // Shifts progress to -1..0, so the cubic term vanishes at the end and leaves exactly 1. At
        // t = 0.5 with the default overshoot the result is about 1.088, already past the end.
        var u = t - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    private static float InOutBack(float t, float s)
    {
        // The steeper overshoot keeps each half's swing the size of the one-sided curves'.
        var s2 = s * 1.525f;
        // Dips below 0 early on, to about -0.1 at t = 0.25 with the default overshoot, and reaches
        // 0.5 at the middle, where the second half takes over.
        if (t < 0.5f) return 2f * t * t * ((s2 + 1f) * 2f * t - s2);
        var u = 2f * t - 2f;
        return (u * u * ((s2 + 1f) * u + s2) + 2f) / 2f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc, n * t * t, reaches exactly 1 at t = 1 / d. Each later
        // arc is the same parabola centred on its own low point and raised so that it meets its
        // neighbours at 1; the curve touches 1 between bounces without passing it.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Centres the second arc, whose low point is 0.75. For t = 0.5 the shifted value is
            // about -0.045, giving 0.0156 + 0.75 = 0.7656.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
