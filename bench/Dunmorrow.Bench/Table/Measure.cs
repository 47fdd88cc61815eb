/*
 * Reduces lists of timings to single figures, sorting copies so that the caller's order survives
 * and giving NaN for an empty list.
 */
using System.Diagnostics;

namespace Dunmorrow.Bench.Table;

/// <summary>Small statistics over timed samples: medians of paired rounds and percentiles of frame times.</summary>
internal static class Measure
{
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Nearest rank, so the result is a real sample: 150 values at 0.99 give 148.5, rounded up
        // to 149, index 148. The clamp covers p = 0, which gives -1.
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static double Mean(IReadOnlyList<double> values) => values.Count == 0 ? double.NaN : values.Average();

    /// <summary>Milliseconds <paramref name="body"/> takes, run <paramref name="times"/> times.</summary>
    public static double Millis(int times, Action body)
    {
        // The total of all runs; callers divide it themselves.
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < times; i++) body();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
