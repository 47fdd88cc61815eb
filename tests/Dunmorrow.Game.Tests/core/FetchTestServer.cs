using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>
/// A content server on 127.0.0.1 and a free port. Each file name (the last path segment) has a reply;
/// unknown files answer 404. A held reply waits until <see cref="Release"/> or the server stops.
/// Every request's path and query are recorded.
/// </summary>
internal sealed class FetchTestServer : IDisposable
{
    /// <summary>An answer; with <see cref="RedirectToSelf"/> every request is sent back to its own address,
    /// with <see cref="RedirectTo"/> to that address.</summary>
    public sealed record Reply(int Status, string Body, bool Hold = false, bool CutShort = false, bool RedirectToSelf = false, string? RedirectTo = null);

    private readonly HttpListener listener;
    private readonly ConcurrentDictionary<string, Reply> replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();
    private readonly CancellationTokenSource stopping = new();
    private TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task loop;

    public FetchTestServer()
    {
        listener = StartOnFreePort(out int port);
        BaseUrl = "http://127.0.0.1:" + port;
        loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    /// <summary>Path and query of every request, oldest first.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int CountFor(string file)
    {
        int n = 0;
        foreach (var r in requests)
        {
            var path = r.Split('?')[0];
            if (path.EndsWith("/" + file, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Serve(string file, string body) => replies[file] = new Reply(200, body);

    public void Set(string file, Reply reply) => replies[file] = reply;

    /// <summary>Lets every held reply go out.</summary>
    public void Release() => Interlocked.Exchange(ref released, new(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    private static HttpListener StartOnFreePort(out int port)
    {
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

    private async Task AcceptLoop()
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
            var url = context.Request.Url!;
            requests.Enqueue(url.AbsolutePath + url.Query);
            var file = url.AbsolutePath[(url.AbsolutePath.LastIndexOf('/') + 1)..];
            var reply = replies.TryGetValue(file, out var r) ? r : new Reply(404, "");
            if (reply.Hold)
            {
                var gate = Volatile.Read(ref released).Task;
                await gate.WaitAsync(stopping.Token).ConfigureAwait(false);
            }
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            response.StatusCode = reply.Status;
            if (reply.RedirectToSelf) response.RedirectLocation = url.AbsoluteUri;
            else if (reply.RedirectTo is not null) response.RedirectLocation = reply.RedirectTo;
            if (reply.CutShort)
            {
                // Promise more than is sent, then drop the connection.
                response.ContentLength64 = bytes.Length + 500;
                await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                await response.OutputStream.FlushAsync().ConfigureAwait(false);
                response.Abort();
                return;
            }
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            // The client went away (a cancelled download) or the server is stopping.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}
