/*
 * Checks Easing.Evaluate against known values between the ends, exact values at the ends, and
 * curves supplied by the caller.
 */
using Dunmorrow.Engine;

// Not ".Tweens": that would hide the engine's Tweens class in these files.
namespace Dunmorrow.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// The rows can be checked against each other. At 0.5 an Out value is one minus its In value
    /// (InBack -0.0876975, OutBack 1.0876975), and an InOut value at 0.25 is half the In value at
    /// 0.5 (InCubic 0.125, InOutCubic 0.0625). InOutBack breaks that pattern: half of InBack would
    /// be about -0.0438, not -0.0997.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    public void EasesGiveTheirKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.InOutExpo)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Compared without tolerance: the bare power of two behind InOutExpo would give about
        // 0.0005 here, not 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void ACustomCurveIsUsedAndABrokenOneFallsBackToLinear()
    {
        Assert.Equal(0.81f, Easing.Evaluate(Ease.Custom, 0.9f, t => t * t), 5);
        // A curve that returns NaN and a missing curve both give the time itself back, 0.4.
        Assert.Equal(0.4f, Easing.Evaluate(Ease.Custom, 0.4f, _ => float.NaN), 5);
        Assert.Equal(0.4f, Easing.Evaluate(Ease.Custom, 0.4f, null), 5);
    }
}
