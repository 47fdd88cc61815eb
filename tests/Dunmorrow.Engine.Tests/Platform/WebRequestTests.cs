/*
 * Covers how a WebRequest ends: with text, with a failing status, cut short, over its size limit,
 * aborted or timed out, and which addresses it takes at all. Most tests start a LoopbackServer
 * whose handler misbehaves in one particular way, then send a GET through Run and look at error,
 * responseCode and text. The abort tests drive the request by hand, since they have to act before
 * it is sent or while it is under way.
 */
using System.Net;
using System.Text;

namespace Dunmorrow.Engine.Tests.Platform;

public sealed class WebRequestTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// setUp runs between creation and Send, so limits such as timeout and maxBodyBytes are in
    /// place before the request starts. The wait is bounded, and isDone must be true once
    /// Completion has ended.
    /// </summary>
    private static async Task<WebRequest> Run(string url, Action<WebRequest>? setUp = null)
    {
        var request = WebRequest.Get(url);
        setUp?.Invoke(request);
        request.Send();
        await request.Completion.WaitAsync(Patience);
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public async Task A_good_reply_gives_its_text_without_the_byte_order_mark()
    {
        using var server = new LoopbackServer(async (c, _) =>
        {
            // The reply starts with the three bytes of the UTF-8 byte order mark. Left in the
            // text, they would show up as an invisible first character and upset a JSON parser.
            var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"ä\":1}")).ToArray();
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });

        var request = await Run(server.BaseUrl + "/file.txt?t=1");

        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("{\"ä\":1}", request.text);
    }

    [Theory]
    [InlineData(404, "404 Not Found")]
    [InlineData(500, "500 Internal Server Error")]
    public async Task A_failing_status_is_an_error_and_keeps_the_body(int status, string expected)
    {
        using var server = new LoopbackServer((c, _) => LoopbackServer.Reply(c, status, "oops"));

        var request = await Run(server.BaseUrl + "/x");

        Assert.Equal(expected, request.error);
        Assert.Equal(status, request.responseCode);
        Assert.Equal("oops", request.text);
    }

    [Fact]
    public async Task A_body_cut_short_is_an_error_without_text()
    {
        using var server = new LoopbackServer(async (c, _) =>
        {
            // The server promises 1000 bytes, sends a few and drops the connection. The flush
            // makes sure that part of the body really goes out before the abort.
            c.Response.ContentLength64 = 1000;
            await c.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("{\"FileVersions\":"));
            await c.Response.OutputStream.FlushAsync();
            c.Response.Abort();
        });

        var request = await Run(server.BaseUrl + "/x");

        // The wording of the failure comes from the transport and is not pinned. What matters is
        // that the half-read body is never handed out as text.
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Null(request.text);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused()
    {
        using var server = new LoopbackServer((c, _) => LoopbackServer.Reply(c, 200, new string('a', 5000)));

        // The limit is 4096 bytes and the body has 5000. It is refused as a whole, not cut to the
        // limit, so text stays null.
        var request = await Run(server.BaseUrl + "/x", r => r.maxBodyBytes = 4096);

        Assert.Equal("Response body too large", request.error);
        Assert.Null(request.text);
    }

    [Fact]
    public async Task Abort_cancels_a_request_the_server_holds()
    {
        using var server = new LoopbackServer(async (c, stopping) =>
        {
            // The handler holds the reply for 30 seconds, far longer than the test waits, but
            // gives up as soon as the server is disposed.
            await Task.Delay(TimeSpan.FromSeconds(30), stopping);
            await LoopbackServer.Reply(c, 200, "{}");
        });
        var request = WebRequest.Get(server.BaseUrl + "/slow");
        request.Send();
        // Leaves the request time to get under way, so that the abort hits a running request and
        // not one that is still starting.
        await Task.Delay(100);
        Assert.False(request.isDone);

        request.Abort();

        // Three seconds is well below the 30 the server holds its reply, so completing in time
        // proves that the abort ended the request.
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.Equal(WebRequest.AbortedError, request.error);
        Assert.Null(request.text);
    }

    [Fact]
    public async Task Its_own_timeout_ends_a_request_the_server_holds()
    {
        using var server = new LoopbackServer(async (c, stopping) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(30), stopping);
            await LoopbackServer.Reply(c, 200, "{}");
        });

        // The timeout is in seconds. At 0.3 it ends the request long before Run's own ten-second
        // wait would fail the test.
        var request = await Run(server.BaseUrl + "/slow", r => r.timeout = 0.3f);

        Assert.Equal(WebRequest.TimedOutError, request.error);
    }

    [Fact]
    public void Abort_before_send_ends_it_at_once()
    {
        var request = WebRequest.Get("http://127.0.0.1:9/never");
        request.Abort();
        request.Send();

        // There is no wait before this check: an aborted request must be done by the time Send
        // returns.
        Assert.True(request.isDone);
        Assert.Equal(WebRequest.AbortedError, request.error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/a")]
    [InlineData("settings.txt")]
    [InlineData("")]
    [InlineData("http://example.com/a")]
    [InlineData("http://10.0.0.1/a")]
    public void Only_https_and_loopback_http_addresses_are_accepted(string url)
    {
        Assert.Throws<ArgumentException>(() => WebRequest.Get(url));
        Assert.Throws<ArgumentException>(() => WebRequest.Post(url, "{}"));
    }

    [Theory]
    [InlineData("https://example.com/api/games")]
    [InlineData("http://127.0.0.1:8080/a")]
    [InlineData("http://localhost/a")]
    [InlineData("http://[::1]:5000/a")]
    public void Https_anywhere_and_http_to_this_machine_are_accepted(string url)
    {
        // The request keeps the address in the normalised form that Uri gives it, so that form is
        // the one to compare with.
        Assert.Equal(new Uri(url).AbsoluteUri, WebRequest.Get(url).url);
    }
}
