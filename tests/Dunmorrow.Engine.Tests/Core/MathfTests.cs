/*
 * Fixes the numeric behaviour of Mathf at the places where implementations tend to differ: ties in
 * rounding, negative input, angles across zero, clamping, empty ranges and the limits of int. Most
 * tests are tables of inputs with a worked result. The SmoothDamp tests instead simulate frames,
 * carrying position and velocity from one call to the next. Where a comparison has a trailing
 * number, that is the count of decimals compared; the others are exact.
 */
namespace Dunmorrow.Engine.Tests.Core;

public sealed class MathfTests
{
    /// <summary>
    /// A tie goes to the even neighbour: 1.5 and 2.5 both give 2, and -2.5 gives -2. Just off the
    /// tie the nearer integer wins, so 2.5001 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-2.6f, -3)]
    public void Rounding_goes_half_to_even(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    /// <summary>
    /// The negative rows tell flooring from a plain cast to int, which cuts towards zero: -1.2 must
    /// floor to -2, where a cast gives -1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1, 2)]
    [InlineData(-1.2f, -2, -1)]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(3f, 3, 3)]
    public void Floor_and_ceiling_go_down_and_up_for_negatives_too(float value, int floor, int ceiling)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceiling, Mathf.CeilToInt(value));
    }

    /// <summary>
    /// The result is t less the whole lengths below it. For -10 and 360 that is -10 + 360 = 350;
    /// for 5.5 and 2 it is 5.5 - 4 = 1.5. The upper end is excluded, so 720 gives 0 and not 360.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    /// <summary>
    /// With length 2 the full cycle is 4. 3 is on the way back, 4 - 3 = 1; 5.5 is 1.5 into the
    /// second cycle; -1 wraps to 3 and so gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_goes_up_and_back(float t, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, 2f), 4);

    /// <summary>
    /// The difference is wrapped into a full turn, and 360 is taken off if it is above 180: from 10
    /// to 350 is 340, hence -20. A half turn comes out as +180 whichever way it is given, so the
    /// range is above -180 up to and including 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 10f, 10f)]
    [InlineData(-90f, 45f, 135f)]
    public void DeltaAngle_is_the_short_way_round(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);

    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 350 + 0.5 * 20 = 360, not 0. A t of 2
    /// counts as 1, and a t of -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_crosses_zero_and_clamps_t(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 3);

    /// <summary>
    /// The step is a distance without direction; the target decides the sign, so 10 towards 0 by 3
    /// gives 7. A step longer than the way left lands exactly on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_steps_without_overshoot(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));

    /// <summary>
    /// The short way from 350 to 10 is +20. A step of 5 gives 355, while a step of 30 covers it all
    /// and returns the target as given, 10 rather than 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_goes_the_short_way(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, step), 3);

    /// <summary>
    /// A reversed range works the same way: (15 - 20) / (10 - 20) = 0.5. When both ends are equal
    /// the division would be 0 / 0, so 0 is expected instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(20f, 10f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(10f, 20f, 0f, 0f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp_is_clamped_and_safe_for_an_empty_range(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value));

    [Fact]
    public void Lerps_and_smooth_step_clamp_only_where_named()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 1.5f));
        Assert.Equal(15f, Mathf.LerpUnclamped(0f, 10f, 1.5f));
        Assert.Equal(0f, Mathf.SmoothStep(0f, 10f, -1f));
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        // The curve is 3t² - 2t³ scaled to the range. At t = 0.25 that is 0.1875 - 0.03125 =
        // 0.15625, so about 1.5625 out of 10.
        Assert.Equal(10f * ((3f * 0.25f * 0.25f) - (2f * 0.25f * 0.25f * 0.25f)), Mathf.SmoothStep(0f, 10f, 0.25f), 5);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, -4f)]
    public void SmoothDamp_arrives_without_overshoot(float start, float target)
    {
        float position = start, velocity = 0f, previous = start;
        // 120 frames of 1/60 s make 2 s, well beyond the 0.3 s smoothing time, so the value has
        // settled to two decimals by the end.
        for (int frame = 0; frame < 120; frame++)
        {
            position = Mathf.SmoothDamp(position, target, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(Math.Abs(position - start) <= Math.Abs(target - start) + 1e-5f, "overshot the target");
            // Fails only for a step against the direction of travel. A sign of 0 passes, since the
            // value may stand still once it has arrived.
            Assert.True(Math.Sign(position - previous) != -Math.Sign(target - start), "moved away from the target");
            previous = position;
        }

        Assert.Equal(target, position, 2);
    }

    [Fact]
    public void SmoothDamp_respects_max_speed_and_a_zero_time_step()
    {
        float position = 0f, velocity = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            position = Mathf.SmoothDamp(position, 100f, ref velocity, 0.1f, 2f, 1f / 60f);
        }

        // One second at a top speed of 2 covers about 2 units. The lower bound leaves room for
        // getting up to speed, the upper one for rounding.
        Assert.InRange(position, 1.5f, 2.05f);
        Assert.Equal(position, Mathf.SmoothDamp(position, 100f, ref velocity, 0.1f, 2f, 0f));
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of 0.5 passes at a million, while 0.0001 fails at
    /// 1. Close to zero it is tiny but not nil, so float.Epsilon passes and 1e-6 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(0f, 1e-6f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_scales_with_magnitude(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// Differs from Math.Sign, which returns 0 for zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1e-30f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_of_zero_is_positive(float value, float expected) =>
        Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// A power of two is its own answer, and zero or less gives 0. 1 &lt;&lt; 30 is the largest
    /// power of two an int can hold.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 8)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 2048)]
    [InlineData(1 << 30, 1 << 30)]
    public void NextPowerOfTwo_rounds_up(int value, int expected) =>
        Assert.Equal(expected, Mathf.NextPowerOfTwo(value));

    /// <summary>
    /// One above 1 &lt;&lt; 30 would need 2^31, which is more than int.MaxValue, so the call throws
    /// instead of overflowing.
    /// </summary>
    [Fact]
    public void NextPowerOfTwo_refuses_values_without_an_int_answer() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Mathf.NextPowerOfTwo((1 << 30) + 1));

    [Fact]
    public void Clamp_min_and_max_helpers()
    {
        Assert.Equal(2, Mathf.Clamp(5, -1, 2));
        Assert.Equal(-1f, Mathf.Clamp(-3f, -1f, 2f));
        Assert.Equal(1f, Mathf.Clamp01(7f));
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 1f));
        Assert.Equal(9, Mathf.Max(3, 9, 1, 4));
        // An empty list gives 0 and does not throw.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
    }
}
