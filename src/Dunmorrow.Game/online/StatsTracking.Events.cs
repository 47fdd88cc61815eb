using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>The sending forms. Each sends at most one event and never throws into its caller.</summary>
public partial class StatsTracking
{
    /// <summary>One event as it was handed to the analytics service: its name and its parameters in order.</summary>
    public sealed class SentEvent
    {
        private Dictionary<string, string>? byName;

        public SentEvent(string name, KeyValuePair<string, string>[] pairs)
        {
            Name = name;
            Pairs = pairs;
        }

        public string Name { get; }

        public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; }

        /// <summary>The parameters by name (a name given twice reads as its last value).</summary>
        public IReadOnlyDictionary<string, string> Parameters
        {
            get
            {
                if (byName is not null) return byName;
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var (key, value) in Pairs) table[key] = value;
                return byName = table;
            }
        }
    }

    /// <summary>How many of the latest events <see cref="Sent"/> keeps: enough for any check of a run,
    /// and a long session does not grow the list without end.</summary>
    public const int SentKept = 1000;

    private static readonly List<SentEvent> sent = new();

    /// <summary>The latest events sent in this process, oldest first.</summary>
    public static IReadOnlyList<SentEvent> Sent => sent;

    /// <summary>The pairs in array order, one text parameter each; a null array sends the bare event.</summary>
    public static void logEvent(string name, (string name, string value)[]? pairs)
    {
        var list = new KeyValuePair<string, string>[pairs?.Length ?? 0];
        int n = 0;
        if (pairs is not null)
            foreach (var (key, value) in pairs)
                if (key is not null) list[n++] = new KeyValuePair<string, string>(key, value ?? "");
        Send(name, n == list.Length ? list : list[..n]);
    }

    /// <summary>The pairs in the dictionary's order; a null dictionary sends the bare event.</summary>
    public static void logEvent(string name, IDictionary<string, string>? parameters)
    {
        var list = new List<KeyValuePair<string, string>>(parameters?.Count ?? 0);
        if (parameters is not null)
            foreach (var (key, value) in parameters) list.Add(new KeyValuePair<string, string>(key, value ?? ""));
        Send(name, list.ToArray());
    }

    /// <summary>The event with an empty parameter list.</summary>
    public static void logEvent(string name) => logEvent(name, new Dictionary<string, string>());

    /// <summary>One parameter when both texts are present (an empty value counts), else an empty parameter list.</summary>
    public static void logEvent(string name, string? parameterName, string? parameterValue)
    {
        Send(name, parameterName is not null && parameterValue is not null
            ? [new KeyValuePair<string, string>(parameterName, parameterValue)]
            : []);
    }

    private static void Send(string name, KeyValuePair<string, string>[] pairs)
    {
        CallJournal.Record("StatsTracking.logEvent", name);
        // Dropped, not queued, until the start-up check has succeeded.
        if (!FirebaseInitializer.FIREBASE_INITIALIZED || name is null) return;
        if (sent.Count >= SentKept) sent.RemoveAt(0);
        sent.Add(new SentEvent(name, pairs));
        Log.Info("Firebase Log");
        try
        {
            Analytics.DefaultInstance.LogEvent(name, pairs);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "StatsTracking: sending " + name);
        }
    }

    /// <summary>Kept for callers; the analytics service here has no sessions to open.</summary>
    public static void initSession() => CallJournal.Record("StatsTracking.initSession");

    /// <summary>Kept for callers; concurrent timed events are not tracked.</summary>
    public static void endTimedEventConcurrent(string name) => CallJournal.Record("StatsTracking.endTimedEventConcurrent", name);

    /// <summary>Kept for the ad code; ad requests are not reported.</summary>
    public static void OnAdRequest(string network) => CallJournal.Record("StatsTracking.OnAdRequest", network);

    /// <summary>Kept for the ad code; ad fills are not reported.</summary>
    public static void OnAdFill(string network) => CallJournal.Record("StatsTracking.OnAdFill", network);

    /// <summary>The text a caught exception would be reported with: name + " :: " + reason, and
    /// " :: " + the exception's message when there is one. Nothing is thrown or sent.</summary>
    public static string LogException(string name, string reason, Exception? exception)
    {
        string text = name + " :: " + reason;
        if (exception is not null) text += " :: " + exception.Message;
        CallJournal.Record("StatsTracking.LogException", text);
        return text;
    }
}
