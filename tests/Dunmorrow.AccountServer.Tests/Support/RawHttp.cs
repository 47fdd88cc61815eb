using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>How a request body reaches the server.</summary>
public enum Sent
{
    /// <summary>All at once, as UTF-8.</summary>
    Whole,
    /// <summary>All at once, each character one byte (Latin-1), so a row can hold bytes that are not UTF-8.</summary>
    Bytes,
    /// <summary>A byte every 300 ms, slower than the server's minimum rate.</summary>
    Slowly,
    /// <summary>Half the promised length, then the sender goes: the caller has left.</summary>
    CutOff,
    /// <summary>In chunks, the second of which has a length that is not a number.</summary>
    BrokenChunks,
}

/// <summary>One HTTP/1.1 request written on a bare socket, for bodies no client library would send.</summary>
public static class RawHttp
{
    /// <summary>The status and error body of the answer; status 0 when the server sent nothing.</summary>
    public static async Task<(int Status, JsonElement Body)> Send(string baseUrl, string method, string path, byte[] body, string contentType, Sent how)
    {
        var uri = new Uri(baseUrl);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(uri.Host), uri.Port));
        string length = how == Sent.BrokenChunks ? "Transfer-Encoding: chunked" : "Content-Length: " + body.Length;
        string head = method + " " + path + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\nX-Bundle-Id: " + TestServer.BundleId +
                      "\r\nContent-Type: " + contentType + "\r\n" + length + "\r\nConnection: close\r\n\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(head));
        switch (how)
        {
            case Sent.Slowly:
                foreach (byte b in body)
                {
                    try
                    {
                        await socket.SendAsync(new[] { b });
                    }
                    catch (SocketException)
                    {
                        break; // the server gave up on us and closed
                    }
                    await Task.Delay(300);
                    if (socket.Poll(0, SelectMode.SelectRead)) break; // an answer (or a close) is waiting
                }
                break;
            case Sent.CutOff:
                await socket.SendAsync(body.AsMemory(0, body.Length / 2));
                socket.Shutdown(SocketShutdown.Send);
                break;
            case Sent.BrokenChunks:
                await socket.SendAsync(Encoding.ASCII.GetBytes(body.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n"));
                await socket.SendAsync(body);
                await socket.SendAsync(Encoding.ASCII.GetBytes("\r\nQQ\r\n"));
                break;
            default:
                await socket.SendAsync(body);
                break;
        }
        return Parse(await ReadToEnd(socket));
    }

    private static async Task<byte[]> ReadToEnd(Socket socket)
    {
        using var all = new MemoryStream();
        var buffer = new byte[8192];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            while (true)
            {
                int n = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
                if (n == 0) break;
                all.Write(buffer, 0, n);
            }
        }
        catch (SocketException)
        {
            // A reset after the answer still leaves what arrived.
        }
        return all.ToArray();
    }

    private static (int, JsonElement) Parse(byte[] reply)
    {
        string text = Encoding.UTF8.GetString(reply);
        if (text.Length == 0) return (0, default);
        int status = int.Parse(text.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        string headers = text[..split];
        string body = text[(split + 4)..];
        if (headers.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) body = Unchunk(body);
        return (status, body.Length == 0 ? default : JsonDocument.Parse(body).RootElement.Clone());
    }

    private static string Unchunk(string body)
    {
        var sb = new StringBuilder();
        int at = 0;
        while (true)
        {
            int line = body.IndexOf("\r\n", at, StringComparison.Ordinal);
            int size = Convert.ToInt32(body[at..line], 16);
            if (size == 0) return sb.ToString();
            sb.Append(body, line + 2, size);
            at = line + 2 + size + 2;
        }
    }
}
