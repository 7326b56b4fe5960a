/*
 * Turns an elapsed fraction into progress with a switch over Ease; short formulas sit in its arms
 * and longer ones in private helpers. Nothing is clamped: t must already lie in 0..1, and back and
 * elastic curves leave that range on their way. The in-out curves play an "in" shape in the first
 * half and an "out" shape in the second, meeting at 0.5. All of it is pure arithmetic without
 * shared state.
 */
namespace Zanvoria.Engine.Tweening;

/// <summary>The standard easing formulas: each maps elapsed time 0..1 to progress, 0 at the start and 1 at the end.</summary>
public static class EaseCurve
{
    /// <summary>The back curves' overshoot when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <param name="ease">Any curve but <see cref="Ease.Unset"/>, which the caller resolves to its default first.</param>
    /// <param name="t">Elapsed fraction, 0..1.</param>
    /// <param name="overshoot">Back curves: how far they overshoot.</param>
    /// <param name="amplitude">Elastic curves: the swing's amplitude; below 1 counts as 1.</param>
    /// <param name="period">Elastic curves: the oscillation period; 0 takes the curve's standard one.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float amplitude = 1f, float period = 0f) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * HalfPi),
        Ease.OutSine => MathF.Sin(t * HalfPi),
        Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
        Ease.InQuad => t * t,
        Ease.OutQuad => -t * (t - 2f),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -0.5f * ((2f * t - 1f) * (2f * t - 3f) - 1f),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => Pow(t - 1f, 3) + 1f,
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 0.5f * (Pow(2f * t - 2f, 3) + 2f),
        Ease.InQuart => Pow(t, 4),
        Ease.OutQuart => 1f - Pow(t - 1f, 4),
        Ease.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : -0.5f * (Pow(2f * t - 2f, 4) - 2f),
        Ease.InQuint => Pow(t, 5),
        Ease.OutQuint => Pow(t - 1f, 5) + 1f,
        Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 0.5f * (Pow(2f * t - 2f, 5) + 2f),
        Ease.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
        Ease.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => -(MathF.Sqrt(1f - t * t) - 1f),
        Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
        Ease.InOutCirc => t < 0.5f
            ? -0.5f * (MathF.Sqrt(1f - 4f * t * t) - 1f)
            : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f),
        Ease.InElastic => InElastic(t, amplitude, period == 0f ? 0.3f : period),
        Ease.OutElastic => OutElastic(t, amplitude, period == 0f ? 0.3f : period),
        Ease.InOutElastic => InOutElastic(t, amplitude, period == 0f ? 0.45f : period),
        Ease.InBack => t * t * ((overshoot + 1f) * t - overshoot),
        Ease.OutBack => OutBack(t, overshoot),
        Ease.InOutBack => InOutBack(t, overshoot * 1.525f),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : OutBounce(2f * t - 1f) * 0.5f + 0.5f,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease,
            $"No easing curve numbered {(int)ease}; use a value of {nameof(Ease)} from {nameof(Ease.Linear)} (1) to {nameof(Ease.InOutBounce)} (31)."),
    };

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1. The sign survives odd powers, which the
    /// "out" curves need for their negative t - 1: Pow(-0.5, 3) is -0.125.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
            r *= x;
        return r;
    }

    private static float InOutExpo(float t)
    {
        // The exponential never reaches zero: at t = 0 the formula would give 0.5 * 2^-10, about
        // 0.0005, so both ends are returned exactly.
        if (t == 0f || t == 1f)
            return t;
        return t < 0.5f
            ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f))
            : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
    }

    private static float OutBack(float t, float s)
    {
        // Shifts t to -1..0, so the end lands on exactly 1. With the default overshoot, t = 0.5
        // already gives about 1.088, past the target.
        t -= 1f;
        return t * t * ((s + 1f) * t + s) + 1f;
    }

    /// <summary>
    /// Expects s already multiplied by 1.525, as Evaluate does. Doubling t makes 0..1 the "in" half
    /// and 1..2 the "out" half; at the middle, t = 1 becomes -1 and the result is 0.5.
    /// </summary>
    private static float InOutBack(float t, float s)
    {
        t *= 2f;
        if (t < 1f)
            return 0.5f * (t * t * ((s + 1f) * t - s));
        t -= 2f;
        return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
    }

    // Amplitudes below 1 cannot reach the end value, so they fall back to 1, as the classic formulas do.
    private static float ElasticPhase(float amplitude, float period, out float a)
    {
        // The returned shift s makes a * sin(s * 2π / period) equal 1, which lets the swing meet
        // its end value. Amplitude 2 with period 0.3 gives 0.3 / 12 = 0.025; amplitude 1 gives a
        // quarter period, matching this branch. Asin would return NaN for an argument above 1.
        if (amplitude < 1f)
        {
            a = 1f;
            return period / 4f;
        }
        a = amplitude;
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        // At t = 0 the growth factor is still 2^-10, so the bare formula would start slightly off
        // zero.
        if (t == 0f || t == 1f)
            return t;
        var s = ElasticPhase(amplitude, period, out var a);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t == 0f || t == 1f)
            return t;
        var s = ElasticPhase(amplitude, period, out var a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    private static float InOutElastic(float t, float amplitude, float period)
    {
        if (t == 0f || t == 1f)
            return t;
        var s = ElasticPhase(amplitude, period, out var a);
        // Maps t to -1..1: the swing grows until 0 and decays after it, and both branches give 0.5
        // there.
        t = 2f * t - 1f;
        return t < 0f
            ? -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / period))
            : a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) * 0.5f + 1f;
    }

    /// <summary>
    /// Four parabolas split at 1, 2 and 2.5 parts of 2.75. The factor 7.5625 is 2.75 squared, so
    /// the first piece reaches 1 at t = 1 / 2.75. Each later piece is centred on its own middle and
    /// dips to its added constant: the second falls to 0.75 at t = 1.5 / 2.75 and is back at 1 at
    /// its edges.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f)
            return 7.5625f * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }
        // At t = 1 this leaves 0.125 / 2.75, whose term is 0.015625, so the sum is 1.
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
