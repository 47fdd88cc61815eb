using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Where the account server is. None is set by default: the game plays offline, the internet check
/// answers false and no request is ever sent. The executable sets it from "--account-server URL";
/// otherwise <see cref="ServerVariable"/> is read once.
/// </summary>
public partial class FanClubController
{
    /// <summary>Environment variable read once for the account server's base address.</summary>
    public const string ServerVariable = "DUNMORROW_ACCOUNT_SERVER";

    /// <summary>Seconds of real time a request may take before it gives up and ends in its
    /// unexpected-error branch; a server that accepts and then says nothing cannot hold a request open.</summary>
    public const float DefaultRequestTimeout = 20f;

    /// <summary>Largest reply body read; anything longer ends the request as unexpected. The largest
    /// reply, a restore, carries one cloud-save document, a few kilobytes.</summary>
    public const int MaxReplyBytes = 1024 * 1024;

    /// <summary>How much of a reply body a log line quotes.</summary>
    public const int MaxLoggedBodyLength = 300;

    private static string? serverBaseUrl;
    private static bool serverBaseUrlRead;
    private static bool notedNoServer;

    /// <summary>Time-out of every request, in seconds of real time.</summary>
    public static float RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>
    /// The account server's base address, such as "https://accounts.example.com", without a trailing
    /// "/": https, or plain http to this machine only (a local server). Anything else, or an address
    /// with a query, fragment or user name, logs a warning and leaves no server set.
    /// </summary>
    public static string? ServerBaseUrl
    {
        get
        {
            if (!serverBaseUrlRead)
            {
                serverBaseUrlRead = true;
                var fromEnvironment = Environment.GetEnvironmentVariable(ServerVariable);
                if (!string.IsNullOrWhiteSpace(fromEnvironment)) serverBaseUrl = Checked(fromEnvironment, ServerVariable);
            }
            return serverBaseUrl;
        }
        set
        {
            serverBaseUrlRead = true;
            notedNoServer = false;
            serverBaseUrl = string.IsNullOrWhiteSpace(value) ? null : Checked(value, nameof(ServerBaseUrl));
        }
    }

    /// <summary>The API's address (the base followed by "/api"), or null while no server is set.</summary>
    public static string? URL => ServerBaseUrl is { } b ? b + "/api" : null;

    /// <summary>Back to a fresh process: the environment is read again on the next use.</summary>
    internal static void ResetServerForTests()
    {
        serverBaseUrl = null;
        serverBaseUrlRead = false;
        notedNoServer = false;
        RequestTimeout = DefaultRequestTimeout;
    }

    private static string? Checked(string address, string source)
    {
        var problem = FetchService.ProblemWithBaseUrl(address.Trim(), out var normalized);
        if (problem is null) return normalized;
        Log.Warning(string.Concat(LogContext, ": account server \"", address, "\" from ", source, " ", problem, "; the account services are off"));
        return null;
    }

    /// <summary>Once per process: the game has no account server, so nothing goes out.</summary>
    private static void NoteNoServer()
    {
        if (notedNoServer) return;
        notedNoServer = true;
        Log.Info(LogContext + ": no account server is set (--account-server or " + ServerVariable + "); the account services stay offline");
    }

    /// <summary>A reply body as a log line quotes it: cut short, line breaks flattened.</summary>
    public static string ForLog(string? body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        var text = body.Length > MaxLoggedBodyLength ? body[..MaxLoggedBodyLength] + "… (" + body.Length + " characters)" : body;
        return text.ReplaceLineEndings(" ");
    }
}
