using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Dunmorrow.Engine;

/// <summary>The background half: one HttpClient for every request, the exchange and the body read.</summary>
public sealed partial class WebRequest
{
    private static readonly HttpClient Client = CreateClient();

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private async Task RunAsync()
    {
        string? body = null;
        long code = 0;
        string? failure = null;
        Dictionary<string, string>? headers = null;
        try
        {
            var first = new RedirectHop(uri, httpMethod, WithBody: true, Redirected: false);
            using var response = await Redirects.SendAsync(Client, first, BuildMessage, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = ReadHeaders(response);
            body = await ReadBodyAsync(response.Content, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                failure = (code.ToString(CultureInfo.InvariantCulture) + " " + (response.ReasonPhrase ?? "")).TrimEnd();
        }
        catch (OperationCanceledException)
        {
            bool wasAborted;
            lock (gate) wasAborted = aborted;
            failure = wasAborted ? AbortedError : TimedOutError;
            body = null;
        }
        catch (RedirectRefusedException ex)
        {
            // Like any server that cannot be reached: a failure naming the address, nothing sent there.
            failure = ex.Message;
            body = null;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidDataException)
        {
            failure = ex.Message.Length > 0 ? ex.Message : ex.GetType().Name;
            body = null;
        }
        catch (Exception ex)
        {
            // Nothing may leave a request hanging: whatever went wrong ends it as a failure.
            Log.Exception(ex, "WebRequest " + method + " " + url);
            failure = ex.Message.Length > 0 ? ex.Message : ex.GetType().Name;
            body = null;
        }
        Deliver(new Outcome(body, code, failure, headers));
    }

    /// <summary>The message of one hop: the first carries everything set on the request; a redirected
    /// one goes without the credentials ("Authorization"), to another host (or scheme or port) with
    /// no header of the caller's but the content type and "Accept" (a game's own headers can carry
    /// secrets too), and without the body when the redirect turned it into a GET.</summary>
    private HttpRequestMessage BuildMessage(RedirectHop hop)
    {
        var message = new HttpRequestMessage(hop.Method, hop.Target);
        byte[]? payload;
        KeyValuePair<string, string>[] list;
        lock (gate)
        {
            payload = hop.WithBody ? requestBody : null;
            list = requestHeaders.ToArray();
        }
        if (payload is not null) message.Content = new ByteArrayContent(payload);
        foreach (var (name, value) in list)
        {
            if (hop.Redirected && !FollowsRedirect(name, hop.Target)) continue;
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Not a request header: one that describes the body, sent only along with one.
            message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private bool FollowsRedirect(string header, Uri target)
    {
        if (string.Equals(header, "Authorization", StringComparison.OrdinalIgnoreCase)) return false;
        bool sameOrigin = Uri.Compare(uri, target, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;
        return sameOrigin
            || string.Equals(header, "Content-Type", StringComparison.OrdinalIgnoreCase)
            || string.Equals(header, "Accept", StringComparison.OrdinalIgnoreCase);
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var table = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(table, response.Headers.NonValidated);
        Add(table, response.Content.Headers.NonValidated);
        return table;

        static void Add(Dictionary<string, string> table, HttpHeadersNonValidated headers)
        {
            foreach (var (name, values) in headers)
            {
                var joined = string.Join(", ", values);
                table[name] = table.TryGetValue(name, out var before) ? before + ", " + joined : joined;
            }
        }
    }

    private async Task<string> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > maxBodyBytes) throw new InvalidDataException(TooLargeError);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream(declared is > 0 and < 1 << 20 ? (int)declared : 4096);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > maxBodyBytes) throw new InvalidDataException(TooLargeError);
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (bytes.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        return Utf8.GetString(bytes);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Followed by hand, each hop under the address rule (Redirects).
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own deadline and cancellation.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
