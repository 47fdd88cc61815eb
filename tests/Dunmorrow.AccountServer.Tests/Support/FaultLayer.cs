using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Http.Features;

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
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in request.Headers) headers[name] = value.ToString();
        string path = request.Path.Value ?? "";
        int recorded = 0;
        void Record(string body)
        {
            if (Interlocked.Exchange(ref recorded, 1) == 0) seen.Enqueue(new SeenRequest(request.Method, path, headers, body));
        }
        // The body reaches the server exactly as it was sent (slow, cut off, broken): the layer only
        // keeps a copy of what the server reads, and the request counts as seen once its body has
        // been read to the end, before the server acts on it.
        if (context.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == false) Record("");
        var recorder = new RecordingStream(request.Body, RecordedBodyLimit, Record);
        request.Body = recorder;
        try
        {
            await Answer(context, next, path, recorder);
        }
        finally
        {
            Record(recorder.Text);
        }
    });

    private async Task Answer(HttpContext context, RequestDelegate next, string path, RecordingStream recorder)
    {
        var request = context.Request;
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
                await recorder.DrainAsync();
                context.Abort();
                return;
            case Fault.Garble:
                await recorder.DrainAsync();
                context.Response.StatusCode = 200;
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync("<html>\u0001 not json {{{");
                return;
            case Fault.Truncate:
                await recorder.DrainAsync();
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
                await recorder.DrainAsync();
                context.Response.StatusCode = rule.Status;
                if (rule.Body.Length > 0)
                {
                    context.Response.ContentType = "application/json";
                    await context.Response.WriteAsync(rule.Body);
                }
                return;
        }
    }
}

/// <summary>Passes a request body through unchanged and keeps a copy of its first bytes; says when the
/// reader has reached its end.</summary>
internal sealed class RecordingStream(Stream inner, int limit, Action<string> atEnd) : Stream
{
    private readonly MemoryStream copy = new();

    public string Text => Encoding.UTF8.GetString(copy.GetBuffer(), 0, (int)copy.Length);

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await inner.ReadAsync(buffer, cancellationToken);
        Keep(buffer.Span[..n]);
        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        Keep(buffer.AsSpan(offset, n));
        return n;
    }

    private void Keep(ReadOnlySpan<byte> read)
    {
        if (read.Length == 0)
        {
            atEnd(Text);
            return;
        }
        int room = limit - (int)copy.Length;
        if (room > 0) copy.Write(read[..Math.Min(room, read.Length)]);
    }

    /// <summary>Reads what the server will not (its answer is the layer's): the copy is then whole.</summary>
    public async Task DrainAsync()
    {
        var chunk = new byte[8192];
        try
        {
            while (await ReadAsync(chunk) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or BadHttpRequestException)
        {
        }
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
