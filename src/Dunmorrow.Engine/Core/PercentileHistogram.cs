namespace Dunmorrow.Engine;

/// <summary>
/// Percentiles of a stream of non-negative values (frame milliseconds) in fixed memory: each value is
/// counted in one of <see cref="BucketCount"/> buckets a factor <see cref="Growth"/> wide, from
/// <see cref="Smallest"/> up, so a run of any length costs the same few kilobytes and nothing per
/// frame. A percentile is the top of the bucket holding the nearest-rank value, kept within the
/// smallest and largest value seen: at most 1 % above the exact figure, for values from a tenth of a
/// microsecond to a day (values below go to the first bucket, above to the last).
/// </summary>
public sealed class PercentileHistogram
{
    public const double Smallest = 0.0001;
    public const double Growth = 1.01;
    public const int BucketCount = 2800;

    private static readonly double LogGrowth = Math.Log(Growth);
    private readonly long[] counts = new long[BucketCount];
    private double min = double.PositiveInfinity;
    private double max = double.NegativeInfinity;

    public long Count { get; private set; }

    public void Add(double value)
    {
        if (double.IsNaN(value)) return;
        if (value < 0) value = 0;
        counts[IndexOf(value)]++;
        Count++;
        if (value < min) min = value;
        if (value > max) max = value;
    }

    /// <summary>The value at or below which a share <paramref name="p"/> (0 to 1) of the values lie; 0 when there are none.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Clamp(UpperEdge(i), min, max);
        }
        return max;
    }

    private static int IndexOf(double value)
    {
        if (value <= Smallest) return 0;
        int index = (int)Math.Ceiling(Math.Log(value / Smallest) / LogGrowth);
        return Math.Min(index, BucketCount - 1);
    }

    /// <summary>Bucket i holds the values above Smallest × Growth^(i−1) up to Smallest × Growth^i.</summary>
    private static double UpperEdge(int index) => Smallest * Math.Pow(Growth, index);
}
