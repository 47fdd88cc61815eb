/*
 * Runs a small loopback HTTP server for the remote configuration tests. The constructor picks a
 * port, starts the listener and leaves ServeAsync accepting requests in the background; each
 * request is counted and handed to AnswerAsync on its own task. The simple constructor wraps its
 * status, body and delay in a writer, so both forms share one path. A single cancellation source
 * links Dispose to the accept loop and to answers still in progress.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunmorrow.Engine.Tests;

/// <summary>An HTTP server on 127.0.0.1 and a free port that answers every request with the handler's
/// (status, body, delay), or lets a writer shape the whole answer.</summary>
internal sealed class RemoteConfigTestServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerResponse, CancellationToken, Task> write;
    private readonly CancellationTokenSource stop = new();
    private int requests;

    public RemoteConfigTestServer(Func<(int Status, string Body, TimeSpan Delay)> respond)
        : this(async (response, token) =>
        {
            var (status, body, delay) = respond();
            // The token ends a long delay when the server is disposed, so a time-out test need not
            // wait it out.
            if (delay > TimeSpan.Zero) await Task.Delay(delay, token);
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            response.StatusCode = status;
            response.ContentType = "application/json";
            // Counted in bytes, since a character outside ASCII takes more than one in UTF-8.
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes, token);
        })
    {
    }

    /// <param name="write">Writes the answer; the response is closed after it.</param>
    public RemoteConfigTestServer(Func<HttpListenerResponse, CancellationToken, Task> write)
    {
        this.write = write;
        int port = FreePort();
        Url = new Uri($"http://127.0.0.1:{port}/config");
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening begins before the constructor returns, so a request may be sent to Url at
        // once.
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public Uri Url { get; }

    /// <summary>
    /// Includes requests whose answers are unfinished or failed, as the count rises on arrival.
    /// </summary>
    public int Requests => Volatile.Read(ref requests);

    public void Dispose()
    {
        // Cancelled before the listener closes, so the error that closing raises in ServeAsync is
        // recognised as a normal stop.
        stop.Cancel();
        listener.Close();
        stop.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port. The probe must release it before the listener
        // can bind to the same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref requests);
            // Not awaited, so a delayed answer does not hold up the next request.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            await write(context.Response, stop.Token);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client may have given up (time-out tests) or the server is stopping.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }
}
