/*
 * Pins the numeric results of Easing.Evaluate: exact endpoints for each Ease value, formula values
 * at and away from the midpoint, and the overshoot of the Back curves found by sampling. Apart
 * from the exact endpoint checks, comparisons use rounding or a range, because the curves are
 * computed in floats.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added Ease gets the endpoint checks without an edit
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Compared without tolerance, because a tween relies on these values to land on its target.
    /// Input below 0 or above 1 is clamped, and NaN counts as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Evaluate_Endpoints_StartAtZeroAndEndAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// For example, InQuad gives 0.5 * 0.5 = 0.25 and OutQuad mirrors it as 1 - 0.25 = 0.75. The
    /// InOut curves meet at 0.5 by symmetry.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Evaluate_Midpoint_MatchesFormula(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    /// <summary>
    /// The InOut curves share 0.5 at the midpoint, so only other points tell them apart: InOutQuad
    /// at 0.25 is 2 * 0.0625 = 0.125, and InOutCubic at 0.75 is 1 - 4 * 0.015625 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutCirc, 0.1f, 0.43589f)]
    public void Evaluate_OffMidpoint_MatchesFormula(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// With overshoot s the peak is 1 + 4s³ / (27(s + 1)²). For s = 5 that is 1 + 500 / 972, about
    /// 1.5144; for s = 0 the curve tops out at its end value 1.
    /// </summary>
    [Theory]
    [InlineData(Easing.DefaultOvershoot, 1.1f)]
    [InlineData(5f, 1.5144f)]
    [InlineData(0f, 1f)]
    public void OutBack_Peak_GrowsWithOvershoot(float overshoot, float expectedPeak)
    {
        var peak = 0f;
        // Steps of 1/10000 are fine enough for the highest sample to match the true peak to three
        // decimals.
        for (var i = 0; i <= 10000; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 10000f, overshoot));
        Assert.Equal(expectedPeak, peak, 3);
    }

    [Fact]
    public void InOutBack_Overshoot_SwingsBothWaysWithinTenPercent()
    {
        float min = 0f, max = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(Ease.InOutBack, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, -0.11f, -0.09f);
        Assert.InRange(max, 1.09f, 1.11f);
    }

    [Fact]
    public void Evaluate_UnknownEase_Throws() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)999, 0.5f));
}
