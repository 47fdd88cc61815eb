using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Where error reports go: the stats service's base address from <c>--stats-server URL</c>, else the
/// environment variable DUNMORROW_STATS_SERVER (read once), else none, and then nothing is posted.
/// The address must be https, or plain http to this machine (a local test server), without a query,
/// fragment or user name; anything else is refused with a warning and leaves no server set.
/// </summary>
public static class StatsServer
{
    public const string Variable = "DUNMORROW_STATS_SERVER";

    private static string? baseUrl;
    private static bool read;

    /// <summary>The base address without a trailing "/", or null.</summary>
    public static string? BaseUrl
    {
        get
        {
            if (!read)
            {
                read = true;
                var fromEnvironment = Environment.GetEnvironmentVariable(Variable);
                if (!string.IsNullOrWhiteSpace(fromEnvironment)) baseUrl = Checked(fromEnvironment, Variable);
            }
            return baseUrl;
        }
        set
        {
            read = true;
            baseUrl = string.IsNullOrWhiteSpace(value) ? null : Checked(value, "--stats-server");
        }
    }

    /// <summary>Null when the address may serve as the base, else why not (the rules of every server address of the game).</summary>
    public static string? Problem(string address, out string normalized) => Core.FetchService.ProblemWithBaseUrl(address, out normalized);

    private static string? Checked(string address, string source)
    {
        var problem = Problem(address.Trim(), out var normalized);
        if (problem is null) return normalized;
        Log.Warning(string.Concat("PushError: stats server \"", address, "\" from ", source, " ", problem, "; error reports stay in ", ErrorLog.FileName));
        return null;
    }

    internal static void ResetForTests()
    {
        baseUrl = null;
        read = false;
    }
}
