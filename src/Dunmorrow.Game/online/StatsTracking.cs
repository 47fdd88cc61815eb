using System.Globalization;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>The analytics facade: named events with text parameters.</summary>
public static class StatsTracking
{
    /// <summary>One event as it was handed to the analytics service.</summary>
    public sealed record SentEvent(string Name, IReadOnlyDictionary<string, string> Parameters);

    private static readonly List<SentEvent> sent = new();

    /// <summary>The limits of the kills-per-throw buckets, ascending: fine steps where most players are,
    /// coarse ones for the rare sharpshooter.</summary>
    public static double[] ratioBuckets =
        [0.05, 0.1, 0.15, 0.2, 0.25, 0.3, 0.35, 0.4, 0.5, 0.6, 0.7, 0.8, 0.9, 1, 1.25, 1.5, 2, 2.5, 3, 5, 10];

    /// <summary>The bucket of a value among ascending limits: "0-" + the first limit below it, the two
    /// limits around it, or "&gt;" + the last one at or above it; empty without limits.</summary>
    public static string ToRange(double i, double[] rangeDelimits)
    {
        if (rangeDelimits is null || rangeDelimits.Length == 0) return "";
        if (i < rangeDelimits[0]) return "0-" + Text(rangeDelimits[0]);
        for (int k = 1; k < rangeDelimits.Length; k++)
            if (i < rangeDelimits[k]) return Text(rangeDelimits[k - 1]) + "-" + Text(rangeDelimits[k]);
        return ">" + Text(rangeDelimits[^1]);
    }

    /// <summary>Bucket limits of runs played.</summary>
    public static int[] gamesPlayedBuckets = [0, 1, 2, 3, 4, 5, 6, 11, 16, 21, 31, 50, 100, 150, 200, 300, 400, 500, 600, 700];

    /// <summary>Bucket limits of metres driven.</summary>
    public static int[] metersPlayedBuckets =
        [1000, 2500, 5000, 10000, 20000, 30000, 40000, 50000, 75000, 100000, 150000, 200000, 400000, 600000, 800000, 1000000, 1500000, 2000000, 5000000, 10000000];

    /// <summary>The bucket of a whole number among ascending limits: "0-" + the first limit below it, the
    /// two limits around it, "&gt;" + the last one at or above it; "0-0" without limits. Values are
    /// clamped to about plus or minus a billion first.</summary>
    public static string ToRange(int i, int[]? rangeDelimits)
    {
        if (rangeDelimits is null || rangeDelimits.Length == 0)
        {
            Engine.Log.Error("[TORANGE_SAFETY] rangeDelimits array is null or empty");
            return "0-0";
        }
        i = Math.Clamp(i, -1073741824, 1073741823);
        if (i < rangeDelimits[0]) return "0-" + Text(rangeDelimits[0]);
        for (int k = 1; k < rangeDelimits.Length; k++)
            if (i < rangeDelimits[k]) return Text(rangeDelimits[k - 1]) + "-" + Text(rangeDelimits[k]);
        return ">" + Text(rangeDelimits[^1]);
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Events sent in this process, oldest first.</summary>
    public static IReadOnlyList<SentEvent> Sent => sent;

    /// <summary>Sends an event with one parameter; the parameter is left out unless both texts are present.</summary>
    public static void logEvent(string eventName, string? parameterName, string? parameterValue)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(parameterName) && !string.IsNullOrEmpty(parameterValue)) parameters[parameterName] = parameterValue;
        Send(eventName, parameters);
    }

    public static void logEvent(string eventName, Dictionary<string, string> parameters)
        => Send(eventName, new Dictionary<string, string>(parameters, StringComparer.Ordinal));

    /// <summary>Nothing is sent before the analytics start-up has succeeded.</summary>
    private static void Send(string eventName, Dictionary<string, string> parameters)
    {
        NeighbourCalls.Record("StatsTracking.logEvent", eventName);
        if (!FirebaseInitializer.FIREBASE_INITIALIZED) return;
        sent.Add(new SentEvent(eventName, parameters));
        Engine.Log.Info("Firebase Log");
        try
        {
            Engine.Analytics.DefaultInstance.LogEvent(eventName, parameters.ToList());
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, "StatsTracking: sending " + eventName);
        }
    }

    internal static void ResetForTests() => sent.Clear();
}
