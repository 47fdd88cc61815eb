using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// One HTTP request that the frame polls: GET, POST or PUT, with an optional body (a GET may carry
/// one too), request headers and a time-out. <see cref="Send"/> starts it on a background task;
/// <see cref="isDone"/> turns true once the reply was read, the request failed, timed out or was
/// aborted.
/// <para>
/// Sent from the game loop (where the host's <see cref="MainThreadContext"/> is current), the request
/// completes there: the result becomes visible, and <see cref="Completion"/> completes, while the
/// frame pumps that context, so no Update sees it change half-way through a frame. Sent from
/// anywhere else it completes on the thread that finished it.
/// </para>
/// <para>
/// A failure leaves its reason in <see cref="error"/>; a status outside 2xx is a failure too, with
/// the status as the error ("404 Not Found") and the body and headers still readable. The body is
/// decoded as UTF-8 without its byte-order mark and may hold at most <see cref="maxBodyBytes"/>
/// bytes. Addresses must be https, or http to this machine (127.0.0.1, localhost, ::1) for local
/// servers, and so must every redirect the server answers with: a redirect elsewhere fails the request
/// with an error naming it (see <see cref="Redirects"/>). An aborted request never reports a reply,
/// even one that arrived just before the abort.
/// </para>
/// </summary>
public sealed partial class WebRequest
{
    public const string AbortedError = "Request aborted";
    public const string TimedOutError = "Request timed out";
    public const string TooLargeError = "Response body too large";
    public const string JsonContentType = "application/json";

    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";

    /// <summary>Longest time-out honoured; beyond it the request waits as long as the server does.</summary>
    private const float LongestTimeout = 1_000_000f;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly Uri uri;
    private readonly HttpMethod httpMethod;
    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    private readonly CancellationTokenSource cancel = new();
    private readonly TaskCompletionSource finished = new();
    private readonly object gate = new();
    private byte[]? requestBody;
    private float timeoutSeconds;
    private MainThreadContext? completeOn;
    private CancellationTokenRegistration callerCancellation;
    private bool sent;
    private bool aborted;
    private volatile bool done;
    private string? errorText;
    private string? bodyText;
    private long statusCode;
    private Dictionary<string, string>? responseHeaderTable;

    private WebRequest(Uri uri, HttpMethod method)
    {
        this.uri = uri;
        httpMethod = method;
    }

    /// <exception cref="ArgumentException">The address is not an acceptable https (or loopback http) address.</exception>
    public static WebRequest Get(string url) => Create(url, MethodGet);

    /// <summary>A POST of a text body (UTF-8) with its content type.</summary>
    public static WebRequest Post(string url, string body, string contentType = JsonContentType) => WithBody(url, MethodPost, body, contentType);

    /// <summary>A PUT of a text body (UTF-8) with its content type.</summary>
    public static WebRequest Put(string url, string body, string contentType = JsonContentType) => WithBody(url, MethodPut, body, contentType);

    /// <summary>A POST of form fields, URL-encoded.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return WithBody(url, MethodPost, form.Encode(), WebForm.ContentType);
    }

    /// <summary>A request of the given method ("GET", "POST" or "PUT") without body or headers yet.</summary>
    /// <exception cref="ArgumentException">The address or the method is not accepted.</exception>
    public static WebRequest Create(string url, string method)
    {
        var m = method switch
        {
            MethodGet => HttpMethod.Get,
            MethodPost => HttpMethod.Post,
            MethodPut => HttpMethod.Put,
            _ => throw new ArgumentException("Unsupported method: " + method, nameof(method)),
        };
        var problem = ProblemWithAddress(url, out var uri);
        if (problem is not null) throw new ArgumentException(problem + ": " + url, nameof(url));
        return new WebRequest(uri!, m);
    }

    private static WebRequest WithBody(string url, string method, string body, string contentType)
    {
        var request = Create(url, method);
        request.SetRequestHeader("Content-Type", contentType);
        request.SetBody(body);
        return request;
    }

    /// <summary>Null when the address may be requested, else why not.</summary>
    public static string? ProblemWithAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return "Not an http or https address";
        if (parsed.Scheme == Uri.UriSchemeHttp)
        {
            // Plain http is for servers on this machine only (tests, a local account server).
            if (!parsed.IsLoopback) return "Plain http is only allowed to this machine";
        }
        else if (parsed.Scheme != Uri.UriSchemeHttps)
        {
            return "Not an http or https address";
        }
        if (string.IsNullOrEmpty(parsed.Host)) return "Not an http or https address";
        uri = parsed;
        return null;
    }

    public string url => uri.AbsoluteUri;

    /// <summary>"GET", "POST" or "PUT".</summary>
    public string method => httpMethod.Method;

    /// <summary>Largest body accepted; a longer one fails the request with <see cref="TooLargeError"/>.</summary>
    public int maxBodyBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Seconds of real time, from <see cref="Send"/>, before the request gives up by itself
    /// with <see cref="TimedOutError"/>; 0 (or anything not positive) waits as long as the server does.
    /// Read when the request is sent.</summary>
    public float timeout
    {
        get => timeoutSeconds;
        set => timeoutSeconds = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool isDone => done;

    /// <summary>Why the request failed, or null while it runs and after a success.</summary>
    public string? error => done ? errorText : null;

    /// <summary>The body text once done, or null when none was read.</summary>
    public string? text => done ? bodyText : null;

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public long responseCode => done ? statusCode : 0;

    /// <summary>Completes when the request is done (on the game loop when sent from it); for callers that
    /// await instead of polling. It never faults: read <see cref="error"/>.</summary>
    public Task Completion => finished.Task;

    /// <summary>The body to send, as bytes, or null for none.</summary>
    public byte[]? uploadBytes => requestBody;

    /// <summary>Sets the body to send, as UTF-8 text. Its type comes from the "Content-Type" header.</summary>
    public void SetBody(string? body) => SetBody(body is null ? null : Utf8.GetBytes(body));

    /// <summary>Sets the body to send (null for none). Its type comes from the "Content-Type" header.</summary>
    public void SetBody(byte[]? body)
    {
        lock (gate)
        {
            ThrowIfSent();
            requestBody = body;
        }
    }

    /// <summary>Starts the request; later calls do nothing. A cancelled token aborts it.</summary>
    public void Send(CancellationToken cancellationToken = default)
    {
        bool abortNow;
        lock (gate)
        {
            if (sent) return;
            sent = true;
            completeOn = SynchronizationContext.Current as MainThreadContext;
            if (cancellationToken.IsCancellationRequested) aborted = true;
            abortNow = aborted;
            if (!abortNow && timeoutSeconds > 0f && timeoutSeconds <= LongestTimeout) cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }
        if (abortNow)
        {
            // Nothing went out: the request ends here, on the caller's thread.
            Apply(new Outcome(null, 0, AbortedError, null));
            return;
        }
        if (cancellationToken.CanBeCanceled)
            callerCancellation = cancellationToken.Register(static s => ((WebRequest)s!).Abort(), this);
        _ = Task.Run(RunAsync);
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

    /// <summary>What the transport found, handed to the thread that completes the request.</summary>
    private sealed record Outcome(string? Body, long Code, string? Failure, Dictionary<string, string>? Headers);

    private void Deliver(Outcome outcome)
    {
        var context = completeOn;
        if (context is null) Apply(outcome);
        else context.Post(static s => ((Delivery)s!).Run(), new Delivery(this, outcome));
    }

    private sealed record Delivery(WebRequest Request, Outcome Outcome)
    {
        public void Run() => Request.Apply(Outcome);
    }

    private void Apply(Outcome outcome)
    {
        lock (gate)
        {
            if (done) return;
            if (aborted) outcome = new Outcome(null, 0, AbortedError, null);
            bodyText = outcome.Body;
            statusCode = outcome.Code;
            errorText = outcome.Failure;
            responseHeaderTable = outcome.Headers;
            done = true;
            // Stops a pending time-out timer; nothing reads the token after this.
            cancel.CancelAfter(Timeout.InfiniteTimeSpan);
        }
        callerCancellation.Unregister();
        finished.TrySetResult();
    }

    private void ThrowIfSent()
    {
        if (sent) throw new InvalidOperationException("The request was already sent: " + url);
    }
}
