/*
 * Pins down how StatsTracking turns numbers into bucket labels and bucket bottoms, and what it
 * logs for input it cannot use. The constructor puts a comma-decimal culture in place and starts a
 * log capture before each case, and Dispose undoes both, so cases do not affect one another. The
 * theories feed values and limits to ToRange and ToNumericRangeBottom, while the last tests check
 * the log texts and the shipped limit tables.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>Bucket labels, under a culture that writes decimals with a comma: the labels must not follow it.</summary>
public sealed class StatsTrackingRangeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the machine's own culture
    /// and not the comma one.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly LogCapture log = new();

    /// <summary>The machine may run without culture data, so the comma culture is made by hand.</summary>
    public StatsTrackingRangeTests()
    {
        // The invariant culture is read-only; its clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        // Proves the comma is in force. Without it, labels that wrongly followed the culture would
        // still pass.
        Assert.Equal("0,5", 0.5.ToString());
    }

    public void Dispose()
    {
        // The culture belongs to the thread, which the runner may reuse for other tests.
        CultureInfo.CurrentCulture = culture;
        log.Dispose();
    }

    /// <summary>
    /// A lower limit belongs to its bucket and an upper one does not: with 10, 20, 30 the value 25
    /// gives "20-30", but 30 gives "&gt;30". Below the first limit the label starts at 0, for
    /// negative values too. Without limits it is "0-0".
    /// </summary>
    public static TheoryData<int, int[]?, string> IntCases => new()
    {
        { 25, [10, 20, 30], "20-30" },
        { 30, [10, 20, 30], ">30" },
        { 5, [10, 20, 30], "0-10" },
        { -7, [10, 20], "0-10" },
        { 4, [5], "0-5" },
        { 5, [5], ">5" },
        { 99, [5], ">5" },
        { int.MaxValue, [10, 2_000_000_000], "10-2000000000" }, // clamped to 2^30 - 1 first
        { 12_500, StatsTracking.coinLevelBuckets, ">10000" },
        { 0, StatsTracking.gamesPlayedBuckets, "0-1" },           // what "Session Ended" always carries
        { 0, StatsTracking.totalCoinsBuckets, "0-15" },
        { 7, [], "0-0" },
        { 7, null, "0-0" },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Whole_numbers_fall_in_the_bucket_of_the_limits_around_them(int value, int[]? limits, string label)
    {
        Assert.Equal(label, StatsTracking.ToRange(value, limits));
        bool noLimits = limits is null || limits.Length == 0;
        // Checks both directions: the error must appear when there are no limits and must be
        // absent when there are.
        Assert.Equal(noLimits, log.Messages(LogLevel.Error).Contains("[TORANGE_SAFETY] rangeDelimits array is null or empty"));
    }

    /// <summary>
    /// Values are narrowed to float before the search, which moves those on a limit: 0.7 becomes
    /// 0.699999988 and falls into the bucket below, while 0.05 becomes 0.0500000007 and stays in
    /// its own. NaN and negatives count as 0. An unusable limit is skipped, and as a lower
    /// neighbour it reads as 0, so 2.0 in 1, Infinity, 3 gives "0-3".
    /// </summary>
    public static TheoryData<double, double[]?, string> DoubleCases => new()
    {
        { 1.95, StatsTracking.ratioBuckets, "1.9-2" },
        { 2.0, StatsTracking.ratioBuckets, ">2" },
        { 0.7, StatsTracking.ratioBuckets, "0.6-0.7" },   // compared as 0.699999988
        { 0.15, StatsTracking.ratioBuckets, "0.1-0.2" },
        { 0.05, StatsTracking.ratioBuckets, "0.05-0.1" },
        { 0.0, StatsTracking.ratioBuckets, "0-0.05" },
        { double.NaN, StatsTracking.ratioBuckets, "0-0.05" },
        { double.PositiveInfinity, StatsTracking.ratioBuckets, ">2" },
        { double.NegativeInfinity, StatsTracking.ratioBuckets, ">2" }, // either infinity is one past the last limit
        { -3.5, StatsTracking.ratioBuckets, "0-0.05" },
        { 5000.0, [10.0, 2000.0], "10-2000" },             // clamped to 1000
        { 0.5, [double.NaN, 1.0, 2.0], "0-1" },            // skipped limit, then its invalid neighbour
        { 2.0, [1.0, double.PositiveInfinity, 3.0], "0-3" },
        { 5.0, [1.0, 2.0, double.NaN], ">2" },
        { 5.0, [double.NaN, double.NegativeInfinity], "" },
        { 1.0, [], "0-0" },
        { 1.0, null, "0-0" },
    };

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void Numbers_are_compared_in_single_precision_and_labelled_with_a_point(double value, double[]? limits, string label)
        => Assert.Equal(label, StatsTracking.ToRange(value, limits));

    [Fact]
    public void Unusable_input_is_said_at_its_level()
    {
        StatsTracking.ToRange(double.NaN, StatsTracking.ratioBuckets);
        StatsTracking.ToRange(double.PositiveInfinity, StatsTracking.ratioBuckets);
        StatsTracking.ToRange(-1.5, StatsTracking.ratioBuckets);
        // One call, two errors: index 1 is reported when it is skipped, then again as the lower
        // neighbour of 3.
        StatsTracking.ToRange(1.0, [1.0, double.NaN, 3.0]);
        StatsTracking.ToRange(1.0, Array.Empty<double>());

        // The whole list is compared, so an extra message or another order fails. "-1.5" keeps its
        // point under the comma culture.
        Assert.Equal(
            ["[TORANGE_SAFETY] Input is NaN, using 0.0", "[TORANGE_SAFETY] Input is Infinity (Infinity), clamping to max range",
                "[TORANGE_SAFETY] Negative input -1.5, using 0.0"],
            log.Messages(LogLevel.Warning));
        Assert.Equal(
            ["[TORANGE_SAFETY] Invalid array element at index 1: NaN", "[TORANGE_SAFETY] Invalid previous array element at index 1: NaN",
                "[TORANGE_SAFETY] rangeDelimits array is null or empty in double ToRange"],
            log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Gives the number that opens the label: 25 lies in 20-30, so 20. Below the first limit it is
    /// 0, and from 30 up it stays 30.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]      // below the first limit
    [InlineData(10, 10)]
    [InlineData(25, 20)]
    [InlineData(30, 30)]    // from the last limit up
    [InlineData(-40, 0)]
    public void The_bottom_of_a_bucket_is_its_lower_limit(int value, int bottom)
        => Assert.Equal(bottom, StatsTracking.ToNumericRangeBottom(value, [10, 20, 30]));

    [Fact]
    public void The_bottom_of_no_table_is_zero_with_an_error_and_tables_read_back_as_text()
    {
        Assert.Equal(0, StatsTracking.ToNumericRangeBottom(12, []));
        Assert.Contains("[TORANGE_SAFETY] rangeDelimits array is null or empty in ToNumericRangeBottom", log.Messages(LogLevel.Error));
        Assert.Equal("1,2,3,4,5,6,11,21,31,41,51,101,501", StatsTracking.IntArrayToString(StatsTracking.matchesBucket));
        Assert.Equal("", StatsTracking.IntArrayToString(null));
    }

    [Fact]
    public void The_tables_hold_their_counts_and_ascend()
    {
        // The counts are written out so that adding or losing a limit is noticed; it would change
        // the labels the events carry.
        var tables = new (int count, int[] limits)[]
        {
            (15, StatsTracking.coinLevelBuckets), (28, StatsTracking.playTimeMinuteBuckets), (20, StatsTracking.gamesPlayedBuckets),
            (20, StatsTracking.metersPlayedBuckets), (16, StatsTracking.totalCoinsBuckets), (13, StatsTracking.matchesBucket),
            (10, StatsTracking.splitTimesBucket), (19, StatsTracking.completeTimesBucket),
        };
        foreach (var (count, limits) in tables)
        {
            Assert.Equal(count, limits.Length);
            // Strictly ascending, because a repeated or falling limit would leave a bucket no
            // value can fall in. The table's text is the failure message.
            for (int i = 1; i < limits.Length; i++) Assert.True(limits[i - 1] < limits[i], StatsTracking.IntArrayToString(limits));
        }
        // Kept out of the loop because its limits are doubles.
        Assert.Equal(21, StatsTracking.ratioBuckets.Length);
        Assert.Equal(240, StatsTracking.totalCoinsBuckets[^1]);
    }
}
