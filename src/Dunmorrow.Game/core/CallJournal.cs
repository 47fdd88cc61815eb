using System.Globalization;

namespace Dunmorrow.Game.Core;

/// <summary>
/// An ordered journal of the calls where a sequence crosses from one component to another (the
/// resets of a new run, the HUD's shows, the coin drops, the wave restarts), so a test can check the
/// order of a sequence that spans several of them. Off unless a journal was begun: then recording
/// costs one null test.
/// </summary>
internal static class CallJournal
{
    private static List<string>? journal;

    public static bool IsRecording => journal is not null;

    public static void Begin() => journal = new List<string>();

    /// <summary>The calls recorded since <see cref="Begin"/>; recording stops.</summary>
    public static List<string> End()
    {
        var recorded = journal ?? new List<string>();
        journal = null;
        return recorded;
    }

    public static List<string> Snapshot() => journal is null ? new List<string>() : new List<string>(journal);

    public static void Record(string call) => journal?.Add(call);

    public static void Record(string call, int argument)
    {
        if (journal is not null) journal.Add(string.Concat(call, "(", argument.ToString(CultureInfo.InvariantCulture), ")"));
    }

    public static void Record(string call, string argument)
    {
        if (journal is not null) journal.Add(string.Concat(call, "(", argument, ")"));
    }
}
