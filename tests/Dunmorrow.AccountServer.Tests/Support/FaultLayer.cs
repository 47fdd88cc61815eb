using System.Collections.Concurrent;
using System.Text;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>How the fault layer answers a request instead of (or before) the server.</summary>
public enum Fault
{
    /// <summary>Holds the request for <see cref="FaultRule.Delay"/>, then lets the server answer.</summary>
    Delay,
    /// <summary>Drops the connection without a reply.</summary>
    Cut,
    /// <summary>200 with a body that is not JSON.</summary>
    Garble,
    /// <summary>200 that promises a longer body than it sends, then drops the connection.</summary>
    Truncate,
    /// <summary>The status and body of the rule.</summary>
    Replace,
    /// <summary>The rule's status with its body as the "Location" header.</summary>
    Redirect,
}

public sealed record FaultRule(Fault Kind, int Status = 200, string Body = "", TimeSpan Delay = default);

/// <summary>One request as it reached the server: method, path, the headers it carried and its body.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// The tests' layer in front of the account server, never part of the shipped one: it records every
/// request and, per method and path prefix, delays, cuts, garbles, truncates or replaces the reply.
/// </summary>
public sealed class FaultLayer
{
    private readonly ConcurrentDictionary<(string Method, string Prefix), FaultRule> rules = new();
    private readonly ConcurrentQueue<SeenRequest> seen = new();

    private const int RecordedBodyLimit = 64 * 1024;

    public IReadOnlyList<SeenRequest> Seen => seen.ToArray();

    public void Set(string method, string pathPrefix, FaultRule rule) => rules[(method, pathPrefix)] = rule;

    public void Clear()
    {
        rules.Clear();
        seen.Clear();
    }

    public void Install(IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        var request = context.Request;
        string body = "";
        // Bodies past what a test inspects are left to the server, whose own cap must see them.
        if (request.ContentLength is null or <= RecordedBodyLimit)
        {
            request.EnableBuffering();
            using (var reader = new StreamReader(request.Body, Encoding.UTF8, leaveOpen: true)) body = await reader.ReadToEndAsync();
            request.Body.Position = 0;
        }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in request.Headers) headers[name] = value.ToString();
        string path = request.Path.Value ?? "";
        seen.Enqueue(new SeenRequest(request.Method, path, headers, body));

        FaultRule? rule = null;
        foreach (var ((method, prefix), candidate) in rules)
            if (method == request.Method && path.StartsWith(prefix, StringComparison.Ordinal)) rule = candidate;
        switch (rule?.Kind)
        {
            case null:
                await next(context);
                return;
            case Fault.Delay:
                try
                {
                    await Task.Delay(rule.Delay, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                await next(context);
                return;
            case Fault.Cut:
                context.Abort();
                return;
            case Fault.Garble:
                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync("<html>\u0001 not json {{{");
                return;
            case Fault.Truncate:
                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                context.Response.ContentLength = 400;
                await context.Response.WriteAsync("{\"message\":\"Saved\",\"fancode\":\"AB");
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            case Fault.Redirect:
                context.Response.StatusCode = rule.Status;
                context.Response.Headers.Location = rule.Body;
                return;
            case Fault.Replace:
                context.Response.StatusCode = rule.Status;
                if (rule.Body.Length > 0)
                {
                    context.Response.ContentType = "application/json";
                    await context.Response.WriteAsync(rule.Body);
                }
                return;
        }
    });
}
