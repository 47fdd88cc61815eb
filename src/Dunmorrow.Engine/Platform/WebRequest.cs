using System.Net;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// One HTTP GET that the frame polls: <see cref="Send"/> starts it on a background task, and
/// <see cref="isDone"/> turns true once the body was read, the request failed or it was aborted.
/// A failure leaves its reason in <see cref="error"/>; a status outside 2xx is a failure too, with
/// the status as the error ("404 Not Found") and the body still readable. The body is decoded as
/// UTF-8 without its byte-order mark and may hold at most <see cref="maxBodyBytes"/> bytes.
/// Only http and https addresses are accepted.
/// </summary>
public sealed class WebRequest
{
    public const string AbortedError = "Request aborted";
    public const string TimedOutError = "Request timed out";

    private static readonly HttpClient Client = CreateClient();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private readonly CancellationTokenSource cancel = new();
    private readonly object gate = new();
    private Task completion = Task.CompletedTask;
    private bool sent;
    private bool aborted;
    private volatile bool done;
    private string? errorText;
    private string? bodyText;
    private long statusCode;

    private WebRequest(Uri uri) => this.uri = uri;

    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public static WebRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException("Not an http or https address: " + url, nameof(url));
        return new WebRequest(uri);
    }

    private readonly Uri uri;

    public string url => uri.AbsoluteUri;

    /// <summary>Largest body accepted; a longer one fails the request.</summary>
    public int maxBodyBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Seconds before the request gives up by itself with <see cref="TimedOutError"/>; 0 waits
    /// as long as the server does.</summary>
    public float timeout { get; set; }

    public bool isDone => done;

    /// <summary>Why the request failed, or null while it runs and after a success.</summary>
    public string? error => done ? errorText : null;

    /// <summary>The body text once done, or null when none was read.</summary>
    public string? text => done ? bodyText : null;

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public long responseCode => done ? statusCode : 0;

    /// <summary>Completes when the request is done; for callers that await instead of polling.</summary>
    public Task Completion => completion;

    /// <summary>Starts the request; later calls do nothing.</summary>
    public void Send()
    {
        lock (gate)
        {
            if (sent) return;
            sent = true;
            if (aborted)
            {
                Finish(null, 0, AbortedError);
                return;
            }
            if (timeout > 0f) cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        }
        completion = Task.Run(RunAsync);
    }

    /// <summary>Cancels the request; it ends with <see cref="AbortedError"/> unless it was already done.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (done || aborted) return;
            aborted = true;
            if (!sent) return;
            cancel.Cancel();
        }
    }

    private async Task RunAsync()
    {
        string? body = null;
        long code = 0;
        string? failure = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            body = await ReadBodyAsync(response.Content, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                failure = (code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (response.ReasonPhrase ?? "")).TrimEnd();
        }
        catch (OperationCanceledException)
        {
            bool wasAborted;
            lock (gate) wasAborted = aborted;
            failure = wasAborted ? AbortedError : TimedOutError;
            body = null;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException)
        {
            failure = ex.Message.Length > 0 ? ex.Message : ex.GetType().Name;
            body = null;
        }
        Finish(body, code, failure);
    }

    private async Task<string> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxBodyBytes) throw new InvalidDataException("Response body too large");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(declared is > 0 and < 1 << 20 ? (int)declared : 4096);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > maxBodyBytes) throw new InvalidDataException("Response body too large");
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        return Utf8.GetString(bytes);
    }

    private void Finish(string? body, long code, string? failure)
    {
        lock (gate)
        {
            bodyText = body;
            statusCode = code;
            errorText = failure;
            done = true;
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own deadline and cancellation.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
