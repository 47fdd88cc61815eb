using System.Diagnostics;
using System.Text;

namespace Dunmorrow.AccountServer.Http;

/// <summary>
/// One log line per request: method, path, status and time. Headers and bodies are never logged:
/// they carry tokens, PINs and players' saves. The path is cut short and stripped of control
/// characters, so a caller cannot write lines of its own into the log.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    private const int MaxPathLength = 120;

    private static readonly object CallerLeftKey = new();

    /// <summary>Closes the connection of a caller that is gone, and has its line say so (the abort
    /// itself is told to the request a moment later).</summary>
    public static void CallerLeft(HttpContext context)
    {
        context.Items[CallerLeftKey] = true;
        context.Abort();
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await next(context);
        }
        finally
        {
            // A caller that left before its answer got none: the status would be a reply never sent.
            bool left = context.Items.ContainsKey(CallerLeftKey) || (context.RequestAborted.IsCancellationRequested && !context.Response.HasStarted);
            object status = left ? "no reply, the caller left" : context.Response.StatusCode;
            log.LogInformation("{Method} {Path} -> {Status} ({Elapsed} ms)",
                Clean(context.Request.Method, 10), Clean(context.Request.Path.Value ?? "", MaxPathLength), status, watch.ElapsedMilliseconds);
        }
    }

    public static string Clean(string text, int maxLength)
    {
        // Nearly every path is short and plain: it is logged as it is.
        if (text.Length <= maxLength && !HasControl(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        foreach (char c in text)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private static bool HasControl(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c)) return true;
        return false;
    }
}
