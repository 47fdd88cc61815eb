/*
 * Checks a seeded random generator for repeatable sequences, correct range ends and even spread.
 * Each test builds its own generator from a fixed seed, so the statistical bounds judge the same
 * numbers on each run. The sequence tests collect raw ints through Take, which moves the generator
 * it is given. The spread tests draw many values, keep running extremes, counts or sums, and
 * compare those with what a uniform source would give.
 */
using System.Numerics;

namespace Dunmorrow.Engine.Tests.Core;

public sealed class RandomGeneratorTests
{
    /// <summary>
    /// Sample size the bounds below rely on: the chance that 20,000 fair draws all miss the lowest
    /// thousandth of an interval is about 0.999^20000, or 2 in a billion.
    /// </summary>
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Same_seed_gives_the_same_sequence_and_InitState_rewinds(int seed)
    {
        var a = new RandomGenerator(seed);
        var b = new RandomGenerator(seed);
        // This moves a on by 64 draws, so the later comparison only holds if InitState really
        // returns it to the start.
        int[] first = Take(a, 64);

        Assert.Equal(first, Take(b, 64));
        a.InitState(seed);
        Assert.Equal(first, Take(a, 64));
        // Up to three repeats among 64 values are tolerated, while a state that stays at one value
        // or runs in a short cycle fails.
        Assert.True(first.Distinct().Count() > 60, "the stream must not be stuck");
    }

    [Fact]
    public void Neighbouring_seeds_give_unrelated_sequences()
    {
        int[] zero = Take(new RandomGenerator(0), 16);
        int[] one = Take(new RandomGenerator(1), 16);

        // Intersect ignores positions, so one stream being a slightly shifted copy of the other
        // fails too. Sixteen against sixteen values out of 2^32 would share one by chance about 6
        // times in 100 million.
        Assert.Empty(zero.Intersect(one));
    }

    [Fact]
    public void Unit_mappings_reach_both_ends_of_their_intervals()
    {
        Assert.Equal(0f, RandomGenerator.UnitInclusive(0u));
        Assert.Equal(1f, RandomGenerator.UnitInclusive(uint.MaxValue));
        Assert.Equal(0f, RandomGenerator.UnitExclusive(0u));
        // The top input is the hard one: uint.MaxValue as a float rounds up to 2^32, so a plain
        // division by 2^32 would give exactly 1.
        Assert.True(RandomGenerator.UnitExclusive(uint.MaxValue) < 1f);
        Assert.True(RandomGenerator.UnitExclusive(uint.MaxValue) > 0.9999f);
    }

    [Fact]
    public void Values_stay_in_their_intervals_and_cover_them()
    {
        var random = new RandomGenerator(7);
        // The extremes start at the opposite ends, so the first draw already replaces them.
        float min = 1f, max = 0f, exclusiveMax = 0f;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Value;
            float e = random.Value01Exclusive;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(e, 0f, 1f);
            // InRange accepts both of its bounds, so the excluded 1 needs a check of its own.
            Assert.NotEqual(1f, e);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
            exclusiveMax = MathF.Max(exclusiveMax, e);
        }

        Assert.True(min < 0.001f && max > 0.999f && exclusiveMax > 0.999f);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(-5f, 5f)]
    [InlineData(3f, 3f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    [InlineData(1e-7f, 1.00001e-7f)]
    public void Float_range_is_closed_and_accepts_swapped_bounds(float a, float b)
    {
        var random = new RandomGenerator(11);
        // The bounds are sorted here only for the assertions; Range gets them in the order of the
        // row, swapped or not.
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        float seenLow = high, seenHigh = low;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Range(a, b);
            // In the widest row high - low overflows a float to infinity, and InRange fails on an
            // infinite or NaN result. In the narrowest row the bounds are only about 140 floats
            // apart.
            Assert.InRange(v, low, high);
            seenLow = MathF.Min(seenLow, v);
            seenHigh = MathF.Max(seenHigh, v);
        }

        // The draws must come within a hundredth of the span of each end. For the row 3 to 3 the
        // span is zero and this reads 0 <= 0.
        Assert.True(seenLow - low <= (high - low) * 0.01f);
        Assert.True(high - seenHigh <= (high - low) * 0.01f);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(100, 200)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void Int_range_is_half_open_and_reaches_every_value_evenly(int min, int maxExclusive)
    {
        var random = new RandomGenerator(3);
        int span = maxExclusive - min;
        var counts = new int[span];
        for (int i = 0; i < Draws; i++)
        {
            int v = random.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            // Subtracting min shifts the range to start at index 0: for -3 to 2, the value -3
            // counts in slot 0 and 1 in slot 4.
            counts[v - min]++;
        }

        // Five standard deviations of a fair count: loose enough never to flake, tight enough
        // to catch a value that is never or twice as often drawn.
        double expected = (double)Draws / span;
        // The deviation of a count is close to the square root of its expectation. With ten values
        // 2,000 are expected each, the tolerance is about 224, and counts from 1,777 to 2,223
        // pass.
        double tolerance = 5 * Math.Sqrt(expected);
        Assert.All(counts, c => Assert.InRange(c, expected - tolerance, expected + tolerance));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_int_range_returns_min(int min, int maxExclusive)
    {
        var random = new RandomGenerator(3);

        // A range with no values gives min back instead of throwing, also when the bounds are
        // reversed by more than an int can hold.
        Assert.Equal(min, random.Range(min, maxExclusive));
    }

    [Fact]
    public void Widest_int_range_and_NextInt_cover_both_signs()
    {
        var random = new RandomGenerator(5);
        int negative = 0, wideNegative = 0;
        for (int i = 0; i < 1000; i++)
        {
            negative += random.NextInt() < 0 ? 1 : 0;
            // The width here is 2^32 - 1, which as an int wraps to -1, so this call shows that the
            // span is not treated as a signed number.
            int wide = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, wide);
            wideNegative += wide < 0 ? 1 : 0;
        }

        // A fair sign gives 500 of 1,000 with a deviation of about 16, so these limits lie more
        // than six deviations out.
        Assert.InRange(negative, 400, 600);
        Assert.InRange(wideNegative, 400, 600);
    }

    [Fact]
    public void Geometric_draws_have_the_right_size_and_no_bias()
    {
        var random = new RandomGenerator(9);
        Vector3 sumInside = Vector3.Zero, sumOn = Vector3.Zero;
        Vector2 sumCircle = Vector2.Zero;
        int innerHalf = 0;
        for (int i = 0; i < Draws; i++)
        {
            Vector3 inside = random.InsideUnitSphere;
            Vector3 on = random.OnUnitSphere;
            Vector2 circle = random.InsideUnitCircle;
            Quaternion rotation = random.RotationUniform;
            Assert.True(inside.Length() <= 1f);
            // Normalised results carry float rounding, hence a small band around 1; the points
            // inside the sphere and circle get no such allowance.
            Assert.InRange(on.Length(), 0.9999f, 1.0001f);
            Assert.True(circle.Length() <= 1f);
            Assert.InRange(rotation.Length(), 0.9999f, 1.0001f);
            sumInside += inside;
            sumOn += on;
            sumCircle += circle;
            innerHalf += inside.Length() < 0.5f ? 1 : 0;
        }

        // Unbiased directions cancel out: the mean of 20,000 unit vectors has a length near
        // 1/sqrt(20000), about 0.007, so 0.03 leaves room for chance but not for a lean to one
        // side.
        Assert.True((sumInside / Draws).Length() < 0.03f);
        Assert.True((sumOn / Draws).Length() < 0.03f);
        Assert.True((sumCircle / Draws).Length() < 0.03f);

        // Uniform by volume: an eighth of the points lie within half the radius.
        Assert.InRange(innerHalf / (double)Draws, 0.11, 0.14);
    }

    [Fact]
    public void Uniform_rotations_turn_forward_in_every_direction()
    {
        var random = new RandomGenerator(13);
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < Draws; i++)
        {
            // Turning one fixed axis gives unit vectors that cancel only if the rotations spread
            // evenly; rotations favouring small angles would leave a mean along +Z.
            sum += Vector3.Transform(Vector3.UnitZ, random.RotationUniform);
        }

        Assert.True((sum / Draws).Length() < 0.03f);
    }

    /// <summary>
    /// Advances the generator it is given, so a second call continues the stream where the first
    /// stopped unless InitState is called in between.
    /// </summary>
    private static int[] Take(RandomGenerator random, int count)
    {
        var values = new int[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = random.NextInt();
        }

        return values;
    }
}
