using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Enemies;

/// <summary>
/// Where the bear code sends a failure it caught: always to the log, and, when the remote switch asks
/// for reports ("enabledNullRefLogging" or "enabledExLogging" is 1), to the error-report service that
/// subscribes to <see cref="Reported"/>. A report never reloads the game scene: a bear that failed to
/// dress or stack is not worth the player's run.
/// </summary>
public static class BearErrorReport
{
    /// <summary>One report: its text and whether the sender asks for a reload (always false here).</summary>
    public static event Action<string, bool>? Reported;

    /// <summary>Logs the failure; posts it too when <paramref name="switchValue"/> is 1.</summary>
    public static void Send(string text, int switchValue)
    {
        Log.Error(text);
        if (switchValue != 1) return;
        try
        {
            Reported?.Invoke(text, false);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "BearErrorReport: posting a report");
        }
    }

    /// <summary>The tail every report carries: the message, the stack, the data and the source.</summary>
    public static string Describe(Exception ex)
        => ex.Message + " /Stack:" + ex.StackTrace + "/Data:" + DataOf(ex) + "/Source:" + ex.Source;

    private static string DataOf(Exception ex)
    {
        if (ex.Data.Count == 0) return "";
        var parts = new List<string>();
        foreach (System.Collections.DictionaryEntry e in ex.Data) parts.Add(e.Key + "=" + e.Value);
        return string.Join(",", parts);
    }

    /// <summary>The switch for spawning, stacking and hat failures.</summary>
    public static int NullRefSwitch => GameParameters.enabledNullRefLogging;
}
