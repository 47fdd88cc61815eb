using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>The analytics facade: named events with text parameters.</summary>
public static class StatsTracking
{
    /// <summary>One event as it was handed to the analytics service.</summary>
    public sealed record SentEvent(string Name, IReadOnlyDictionary<string, string> Parameters);

    private static readonly List<SentEvent> sent = new();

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
    }

    internal static void ResetForTests() => sent.Clear();
}
