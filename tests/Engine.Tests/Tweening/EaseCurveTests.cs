/*
 * Pins the easing functions to known numbers. One table checks a sample point of many curves, and
 * further tests cover the end points, the overshoot and amplitude parameters, and an undefined
 * curve number. EaseCurve.Evaluate is a static call without set-up, so the tests share no state.
 */
using Zanvoria.Engine.Tweening;

namespace Zanvoria.Engine.Tests.Tweening;

public class EaseCurveTests
{
    // Reference values of the classic formulas, worked out by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Curves_MatchTheClassicFormulas(Ease ease, float t, float expected)
    {
        // The bounce rows depend on each other: OutBounce(0.5) is 0.765625, InBounce(0.5) is 1 -
        // 0.765625 = 0.234375, and InOutBounce(0.25) is half of that, 0.1171875.
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void EveryCurve_StartsAtZeroAndEndsAtOne()
    {
        // Walking the enum covers a newly added curve without a change here. Unset is left out
        // because it stands for the runner's default ease.
        foreach (var ease in Enum.GetValues<Ease>().Where(e => e != Ease.Unset))
        {
            // The bare formula of InExpo, 2^(10(t - 1)), gives about 0.001 at t = 0. The tolerance
            // rejects that, so the end points need exact handling.
            Assert.True(Math.Abs(EaseCurve.Evaluate(ease, 0f)) < 1e-5f, $"{ease} at 0");
            Assert.True(Math.Abs(EaseCurve.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease} at 1");
        }
    }

    [Fact]
    public void Overshoot_ChangesTheBackCurve()
    {
        // InBack is t * t * ((s + 1) * t - s). With s = 0 only the cube is left, and 0.5 cubed is
        // 0.125.
        Assert.Equal(0.125f, EaseCurve.Evaluate(Ease.InBack, 0.5f, overshoot: 0f), 5);
    }

    [Fact]
    public void Amplitude_ScalesTheElasticSwing()
    {
        // With amplitude 2 the phase shift is period / 2pi * asin(1/2) = 0.025: 1 + 2 * 2^-5 * sin(0.475 * 2pi / 0.3).
        var expected = 1f + 2f * MathF.Pow(2f, -5f) * MathF.Sin(0.475f * 2f * MathF.PI / 0.3f);
        // The expected value comes to 0.96875, below 1, while the default amplitude gives 1.015625
        // at the same point, so an ignored amplitude cannot pass.
        Assert.Equal(expected, EaseCurve.Evaluate(Ease.OutElastic, 0.5f, amplitude: 2f), 5);
    }

    [Fact]
    public void UnknownCurveNumber_IsAClearError()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => EaseCurve.Evaluate((Ease)99, 0.5f));
        Assert.Contains("99", ex.Message);
    }
}
