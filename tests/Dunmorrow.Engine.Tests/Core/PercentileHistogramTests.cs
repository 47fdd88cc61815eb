/*
 * Compares PercentileHistogram, which keeps no list for the tests to sort, with an exact
 * percentile taken from all the values. Values makes repeatable samples of four shapes, Exact
 * sorts them for the reference result, and the histogram may lie up to one percent above it. The
 * other tests cover the empty and single-value cases and check that adding and querying allocate
 * nothing.
 */
namespace Dunmorrow.Engine.Tests.Core;

public sealed class PercentileHistogramTests
{
    public enum Spread { Steady, Spiky, Wide, Tiny }

    /// <summary>Frame milliseconds as the kinds of run give them.</summary>
    private static double[] Values(Spread spread, int n)
    {
        // The fixed seed gives the same samples on every run, so a failure can be repeated.
        var random = new Random(7);
        var values = new double[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = spread switch
            {
                Spread.Steady => 2.0 + random.NextDouble() * 0.5,                     // 2 to 2.5 ms
                Spread.Spiky => i % 37 == 0 ? 40 + random.NextDouble() * 20 : 1.5,   // a hitch every 37 frames
                Spread.Wide => Math.Exp(random.NextDouble() * 12 - 4),               // 0.02 ms to 3 s
                _ => 0.0002 + random.NextDouble() * 0.0008,                           // under a microsecond
            };
        }
        return values;
    }

    /// <summary>The nearest-rank percentile, as a full sort gives it.</summary>
    private static double Exact(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        // The rank is p * n rounded up, less one for the index: 0.5 of 20,000 values gives index
        // 9,999. For p = 0 that would be -1, which the clamp raises to 0.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    [Theory]
    [InlineData(Spread.Steady, 0.99)]
    [InlineData(Spread.Spiky, 0.99)]   // the hitches are 2.7 % of the frames: the 99th is one
    [InlineData(Spread.Spiky, 0.5)]
    [InlineData(Spread.Wide, 0.99)]
    [InlineData(Spread.Wide, 0.01)]
    [InlineData(Spread.Tiny, 0.99)]
    public void A_percentile_is_the_exact_one_or_at_most_one_percent_above_it(Spread spread, double p)
    {
        var values = Values(spread, 20_000);
        var histogram = new PercentileHistogram();
        foreach (var v in values) histogram.Add(v);

        double exact = Exact(values, p);
        double found = histogram.Percentile(p);

        Assert.Equal(values.Length, histogram.Count);
        // The error may go one way only: for an exact 2.4 the result may be up to 2.424. The tiny
        // allowance below is for floating-point rounding.
        Assert.InRange(found, exact * (1 - 1e-9), exact * 1.01);
    }

    [Fact]
    public void Nothing_counted_gives_0_and_one_value_gives_itself()
    {
        var histogram = new PercentileHistogram();
        Assert.Equal(0, histogram.Percentile(0.99));
        histogram.Add(3.25);
        // Tighter than the one percent allowed above, which would let 3.2825 pass: a lone value
        // must come back exactly, for any p.
        Assert.Equal(3.25, histogram.Percentile(0.99));
        Assert.Equal(3.25, histogram.Percentile(0));
    }

    [Fact]
    public void Counting_allocates_nothing_however_many_values_come()
    {
        var histogram = new PercentileHistogram();
        // Made before the measurement, so that the array is not counted. Each pass then adds 200 *
        // 1000 = 200,000 values to the same histogram.
        var values = Values(Spread.Wide, 1000);
        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            for (int round = 0; round < 200; round++)
                foreach (var v in values) histogram.Add(v);
            histogram.Percentile(0.99);
        }));
    }
}
