/*
 * Runs an HttpListener on a loopback port and gives each request to the handler on a task of its
 * own, so a held reply doesn't keep the next request waiting. The constructor finds a port and
 * starts the accept loop; Reply is a helper with which a handler sends a whole body. Dispose
 * cancels the shared token, closes the listener and waits up to two seconds for the loop, but not
 * for handlers.
 */
using System.Net;
using System.Net.Sockets;

namespace Dunmorrow.Engine.Tests;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering every request with the handler.
/// The handler gets a token that is cancelled when the server stops, so a held reply lets go.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, CancellationToken, Task> handler;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task loop;

    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        this.handler = handler;
        listener = StartOnFreePort(out int port);
        BaseUrl = "http://127.0.0.1:" + port;
        loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    private static HttpListener StartOnFreePort(out int port)
    {
        // The prefix needs a port number, so a TcpListener on port 0 finds one and gives it up.
        // Another process can take it before Start; a new port is then tried, and the sixth
        // failure (attempt 5) reaches the caller.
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
            catch (Exception) when (stopping.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(async () =>
            {
                // Nothing awaits this task, so a failing handler is dealt with here: its
                // connection is aborted and the client isn't left waiting.
                try { await handler(context, stopping.Token).ConfigureAwait(false); }
                catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
            });
        }
    }

    public static async Task Reply(HttpListenerContext context, int status, string body)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        // The length counts bytes, not characters: "é" is one character but two bytes in UTF-8.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        context.Response.Close();
    }

    public void Dispose()
    {
        stopping.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}
