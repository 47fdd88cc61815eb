using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dunmorrow.Engine.Tests;

/// <summary>A TCP server on 127.0.0.1 that reads a request's head, writes the given bytes as they are
/// and then resets the connection: replies no HTTP library would send (cut heads, short chunked
/// bodies, nothing at all).</summary>
internal sealed class RawReplyServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly byte[] reply;
    private readonly Task loop;

    public RawReplyServer(string reply)
    {
        this.reply = Encoding.ASCII.GetBytes(reply);
        listener.Start();
        BaseUrl = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (socket)
                {
                    try
                    {
                        await ReadHead(socket).ConfigureAwait(false);
                        if (reply.Length > 0) await socket.SendAsync(reply, SocketFlags.None).ConfigureAwait(false);
                        // A reset rather than an orderly close: the reply is cut where it stands.
                        socket.LingerState = new LingerOption(true, 0);
                    }
                    catch (SocketException) { }
                }
            });
        }
    }

    private static async Task ReadHead(Socket socket)
    {
        var buffer = new byte[8192];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    public void Dispose()
    {
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}
