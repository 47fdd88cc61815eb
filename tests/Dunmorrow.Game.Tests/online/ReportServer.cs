/*
 * Serves loopback HTTP on background threads so that tests can inspect what a client posted and
 * control when the answer comes. Loop accepts connections and gives each its own Answer task, so a
 * held request does not block later ones. Answer records the request, waits if Hold is set, then
 * replies with Status and Body as they stand at that moment. Release frees the requests held so
 * far, and Dispose ends both the waits and the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>
/// A stats service on 127.0.0.1 and a free port: it answers every request with the set status and
/// body, holding the answer while <see cref="Hold"/> is set until <see cref="Release"/>. Each request's
/// path, query and form body are recorded.
/// </summary>
internal sealed class ReportServer : IDisposable
{
    public sealed record Request(string PathAndQuery, string Method, string ContentType, string Body)
    {
        /// <summary>The form fields in order, decoded.</summary>
        public List<KeyValuePair<string, string>> Fields => Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(p => new KeyValuePair<string, string>(WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p.Length > 1 ? p[1] : "")))
            .ToList();
    }

    private readonly HttpListener listener;
    private readonly ConcurrentQueue<Request> requests = new();
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Waiters resume on the thread pool and not inside the test's call to Release.
    /// </summary>
    private TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int held;

    public ReportServer()
    {
        listener = Start(out int port);
        BaseUrl = "http://127.0.0.1:" + port;
        _ = Task.Run(Loop);
    }

    public string BaseUrl { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "<ok/>";

    public bool Hold { get; set; }

    /// <summary>Requests being held right now.</summary>
    public int Held => Volatile.Read(ref held);

    public IReadOnlyList<Request> Requests => requests.ToArray();

    /// <summary>
    /// A fresh source is swapped in before the old one completes, so requests held later wait for
    /// the next Release. Hold itself is left as it was.
    /// </summary>
    public void Release() => Interlocked.Exchange(ref released, new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    /// <summary>A loopback address nothing listens on.</summary>
    public static string DeadAddress()
    {
        // Port 0 makes the system pick a free port; once the probe stops, nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    private static HttpListener Start(out int port)
    {
        // Another process can take the port between the probe's stop and the listener's start, so
        // a new port is tried. Failures of attempts 0 to 4 are caught, and a sixth goes to the
        // caller.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var l = new HttpListener();
            l.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                l.Start();
                return l;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
    }

    private async Task Loop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var url = context.Request.Url!;
            // Queued before the hold, so a test can see a request still waiting for its answer.
            // RawUrl keeps the escapes as the client sent them.
            requests.Enqueue(new Request(context.Request.RawUrl ?? url.PathAndQuery, context.Request.HttpMethod, context.Request.ContentType ?? "", body));
            if (Hold)
            {
                Interlocked.Increment(ref held);
                // Ends by Release or by Dispose; the finally keeps the count right in both cases.
                try { await Volatile.Read(ref released).Task.WaitAsync(stopping.Token).ConfigureAwait(false); }
                finally { Interlocked.Decrement(ref held); }
            }
            var bytes = Encoding.UTF8.GetBytes(Body);
            response.StatusCode = Status;
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            // Reached when the client has gone or the server is stopping. The task is not awaited,
            // so the failure ends here.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelled first, so held requests give up and Loop sees the stop before the listener
        // closes.
        stopping.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
