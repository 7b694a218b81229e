/*
 * Pins the easing functions from several sides: exact ends, known values, overshoot and symmetry.
 * Evaluate maps a progress from 0 to 1 to an eased value, which may leave that range on the way.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// Read from the enum, so a newly added curve is covered without touching the test.
    /// </summary>
    public static TheoryData<Ease> AllCurves() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_exactly_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        // Compared without tolerance: a plain 2^(10t − 10), for one, would start near 0.001
        // instead of 0.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Values follow from the formulas. InCirc at 0.6 is 1 − √(1 − 0.36) = 0.2; InOutCubic at 0.75
    /// is 1 − 0.5³ / 2 = 0.9375; InBack dips below zero.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_curves_pass_beyond_the_end_on_the_way(Ease ease)
    {
        var peak = Enumerable.Range(1, 99).Max(i => EaseCurves.Evaluate(ease, i / 100f));
        Assert.True(peak > 1.01f, $"{ease} peaked at {peak}");
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_curves_are_symmetric_about_the_middle(Ease ease)
    {
        // The second half mirrors the first: InOutQuad gives 0.02 at 0.1 and 0.98 at 0.9.
        foreach (var t in new[] { 0.1f, 0.2f, 0.35f, 0.45f })
            Assert.Equal(1 - EaseCurves.Evaluate(ease, 1 - t), EaseCurves.Evaluate(ease, t), tolerance: 1e-5);
    }

    /// <summary>
    /// The third argument sets the overshoot. InBack at 0.3 is about −0.16 with 3 and about −0.08
    /// with the default, so the larger one lies lower.
    /// </summary>
    [Fact]
    public void A_larger_overshoot_pulls_back_further() =>
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.3f, 3f) < EaseCurves.Evaluate(Ease.InBack, 0.3f));
}
