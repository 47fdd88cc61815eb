using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Bucket labels. The limits of a table are ascending; a label names the bucket a value falls in:
/// "0-" + the first limit below it, "a-b" for the two limits around it (a included, b not), "&gt;" +
/// the last limit at or above it. Labels are written the same on every system ("0.1-0.2", never
/// "0,1-0,2"), so reports from every device add up. None of these ever throws: bad input gets a
/// "[TORANGE_SAFETY]" log line and "0-0".
/// </summary>
public partial class StatsTracking
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The bucket of a whole number. Values are clamped to -2^30 .. 2^30 - 1 first.</summary>
    public static string ToRange(int value, int[]? rangeDelimits)
    {
        if (rangeDelimits is null || rangeDelimits.Length == 0)
        {
            Log.Error("[TORANGE_SAFETY] rangeDelimits array is null or empty");
            return "0-0";
        }
        try
        {
            value = Math.Clamp(value, -1073741824, 1073741823);
            if (value < rangeDelimits[0]) return "0-" + Text(rangeDelimits[0]);
            for (int k = 1; k < rangeDelimits.Length; k++)
                if (value < rangeDelimits[k]) return Text(rangeDelimits[k - 1]) + "-" + Text(rangeDelimits[k]);
            return ">" + Text(rangeDelimits[^1]);
        }
        catch (Exception ex)
        {
            Log.Error("[TORANGE_SAFETY] Exception in ToRange(int): " + ex.Message);
            return "0-0";
        }
    }

    /// <summary>
    /// The bucket of a number. NaN and negatives count as 0, either infinity as one more than the last
    /// limit. The value is compared in single precision, clamped to 0 .. 1000 (so 0.7 compares as
    /// 0.699999988 and falls below the limit 0.7). Limits that are no finite number are skipped with an
    /// error; when every limit was skipped the label is empty.
    /// </summary>
    public static string ToRange(double value, double[]? rangeDelimits)
    {
        if (rangeDelimits is null || rangeDelimits.Length == 0)
        {
            Log.Error("[TORANGE_SAFETY] rangeDelimits array is null or empty in double ToRange");
            return "0-0";
        }
        try
        {
            if (double.IsNaN(value))
            {
                Log.Warning("[TORANGE_SAFETY] Input is NaN, using 0.0");
                value = 0;
            }
            else if (double.IsInfinity(value))
            {
                Log.Warning(string.Format(Invariant, "[TORANGE_SAFETY] Input is Infinity ({0}), clamping to max range", value));
                value = rangeDelimits[^1] + 1;
            }
            else if (value < 0)
            {
                Log.Warning(string.Format(Invariant, "[TORANGE_SAFETY] Negative input {0}, using 0.0", value));
                value = 0;
            }
            double compared = Math.Clamp((float)value, 0f, 1000f);

            int lastValid = -1;
            for (int k = 0; k < rangeDelimits.Length; k++)
            {
                double limit = rangeDelimits[k];
                if (!double.IsFinite(limit))
                {
                    Log.Error(string.Format(Invariant, "[TORANGE_SAFETY] Invalid array element at index {0}: {1}", k, limit));
                    continue;
                }
                lastValid = k;
                if (compared >= limit) continue;
                if (k == 0) return "0-" + Text(limit);
                double previous = rangeDelimits[k - 1];
                if (!double.IsFinite(previous))
                {
                    Log.Error(string.Format(Invariant, "[TORANGE_SAFETY] Invalid previous array element at index {0}: {1}", k - 1, previous));
                    return "0-" + Text(limit);
                }
                return Text(previous) + "-" + Text(limit);
            }
            return lastValid < 0 ? "" : ">" + Text(rangeDelimits[lastValid]);
        }
        catch (Exception ex)
        {
            Log.Error("[TORANGE_SAFETY] Exception in ToRange(double): " + ex.Message);
            return "0-0";
        }
    }

    /// <summary>The lower limit of the bucket <see cref="ToRange(int, int[])"/> puts the value in: 0 below
    /// the first limit, the last limit from the last limit up.</summary>
    public static int ToNumericRangeBottom(int value, int[]? rangeDelimits)
    {
        if (rangeDelimits is null || rangeDelimits.Length == 0)
        {
            Log.Error("[TORANGE_SAFETY] rangeDelimits array is null or empty in ToNumericRangeBottom");
            return 0;
        }
        value = Math.Clamp(value, -1073741824, 1073741823);
        if (value < rangeDelimits[0]) return 0;
        for (int k = 1; k < rangeDelimits.Length; k++)
            if (value < rangeDelimits[k]) return rangeDelimits[k - 1];
        return rangeDelimits[^1];
    }

    /// <summary>The values joined by ","; empty for none.</summary>
    public static string IntArrayToString(int[]? values)
    {
        if (values is null || values.Length == 0) return "";
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) parts[i] = Text(values[i]);
        return string.Join(",", parts);
    }

    private static string Text(int v) => v.ToString(Invariant);

    private static string Text(double v) => v.ToString(Invariant);
}
