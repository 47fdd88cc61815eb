/*
 * Sends real requests to a loopback server and compares what arrived with what the caller set.
 * RecordingServer reads each request whole, queues it as a Seen record and only then replies, so
 * once Finish returns, the record is there to be inspected through Requests or Only. The tests of
 * refused headers, refused methods and form escaping need no server, because those rules are
 * applied before anything is sent. A request is set up first and sent second; one test shows that
 * later changes throw.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Dunmorrow.Engine.Tests.Platform;

/// <summary>What leaves the machine: methods, bodies, forms and headers, as a loopback server sees them.</summary>
public sealed class WebRequestSendTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>One request as the server read it.</summary>
    private sealed record Seen(string Method, string Path, string[] HeaderNames, System.Collections.Specialized.NameValueCollection Headers, string Body);

    /// <summary>Records every request, then answers with the status, body and headers given.</summary>
    private sealed class RecordingServer : IDisposable
    {
        /// <summary>
        /// Filled by the server's handler and read by the test, possibly on different threads, so
        /// the queue has to be a concurrent one; it also keeps the order of arrival.
        /// </summary>
        public readonly ConcurrentQueue<Seen> Requests = new();
        private readonly LoopbackServer server;

        public RecordingServer(int status = 200, string reply = "{}", params (string Name, string Value)[] replyHeaders)
        {
            server = new LoopbackServer(async (c, _) =>
            {
                using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
                string body = await reader.ReadToEndAsync();
                var headers = c.Request.Headers;
                // RawUrl keeps the query string and its escaping as sent, which AbsolutePath would
                // drop. The record is queued before the reply goes out, so a finished request is
                // already recorded.
                Requests.Enqueue(new Seen(c.Request.HttpMethod, c.Request.RawUrl ?? "", headers.AllKeys!, headers, body));
                // Headers have to be added before the reply is sent, since they can't be changed
                // once the response is on its way.
                foreach (var (name, value) in replyHeaders) c.Response.AddHeader(name, value);
                await LoopbackServer.Reply(c, status, reply);
            });
        }

        public string BaseUrl => server.BaseUrl;

        /// <summary>
        /// Fails the test unless exactly one request arrived, so a request sent twice is noticed as
        /// well as one that never came.
        /// </summary>
        public Seen Only => Assert.Single(Requests);

        public void Dispose() => server.Dispose();
    }

    /// <summary>
    /// Sends the request and waits at most ten seconds for it. A failed request also completes, so
    /// callers check error themselves when success matters.
    /// </summary>
    private static async Task<WebRequest> Finish(WebRequest request)
    {
        request.Send();
        await request.Completion.WaitAsync(Patience);
        Assert.True(request.isDone);
        return request;
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("GET")] // the restore route reads its record from the body of a GET
    public async Task A_json_body_goes_out_with_its_method_and_type(string method)
    {
        using var server = new RecordingServer();
        var request = WebRequest.Create(server.BaseUrl + "/api/guest/save", method);
        request.SetRequestHeader("Content-Type", "application/json");
        // The "ä" takes two bytes in UTF-8, so a body written in another encoding or with a length
        // counted in characters would not read back the same.
        request.SetBody("{\"pin\":\"1234\",\"name\":\"Bär\"}");

        await Finish(request);

        Assert.Null(request.error);
        var seen = server.Only;
        Assert.Equal(method, seen.Method);
        Assert.Equal("/api/guest/save", seen.Path);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("{\"pin\":\"1234\",\"name\":\"Bär\"}", seen.Body);
    }

    [Fact]
    public async Task Post_and_put_helpers_set_the_body_and_its_type()
    {
        using var server = new RecordingServer();

        // The first request is finished before the second is sent, which makes the order in the
        // queue certain: seen[0] is the POST and seen[1] the PUT.
        await Finish(WebRequest.Post(server.BaseUrl + "/a", "{\"a\":1}"));
        await Finish(WebRequest.Put(server.BaseUrl + "/b", "x=1", "text/plain"));

        var seen = server.Requests.ToArray();
        Assert.Equal(("POST", "application/json", "{\"a\":1}"), (seen[0].Method, seen[0].Headers["Content-Type"], seen[0].Body));
        Assert.Equal(("PUT", "text/plain", "x=1"), (seen[1].Method, seen[1].Headers["Content-Type"], seen[1].Body));
    }

    [Fact]
    public async Task A_form_post_reads_back_on_the_server_as_the_fields_it_was()
    {
        using var server = new RecordingServer();
        var form = new WebForm();
        // The text holds the characters that separate or escape form fields: "&", "=", "%" and
        // spaces. Left unescaped, the "&" alone would split this field in two.
        form.AddField("nobears", "Error knocking off bear: a & b = c /Stack: at Bear.Hit() 100%");
        form.AddField("platform", "Linux");
        form.AddField("device", "Desktop, host-1, Desktop, 9f3c+/=");

        var request = await Finish(WebRequest.Post(server.BaseUrl + "/stats/blob.php?fmt=xml&app_v=1.3", form));

        Assert.Null(request.error);
        var seen = server.Only;
        Assert.Equal("/stats/blob.php?fmt=xml&app_v=1.3", seen.Path);
        Assert.Equal(WebForm.ContentType, seen.Headers["Content-Type"]);
        // The body is decoded by the platform's own parser rather than by WebForm, so a mistake
        // shared by escaping and unescaping can't hide. AllKeys also shows that the fields keep
        // the order in which they were added.
        var fields = System.Web.HttpUtility.ParseQueryString(seen.Body);
        Assert.Equal(new string?[] { "nobears", "platform", "device" }, fields.AllKeys);
        Assert.Equal("Error knocking off bear: a & b = c /Stack: at Bear.Hit() 100%", fields["nobears"]);
        Assert.Equal("Desktop, host-1, Desktop, 9f3c+/=", fields["device"]);
    }

    [Theory]
    [InlineData("plain-Text_1.5*", "plain-Text_1.5*")]
    [InlineData("a b", "a+b")]
    [InlineData("a+b&c=d", "a%2Bb%26c%3Dd")]
    [InlineData("100%/x?y#z~", "100%25%2Fx%3Fy%23z%7E")]
    [InlineData("Bär €", "B%C3%A4r+%E2%82%AC")]
    [InlineData("line\r\nbreak", "line%0D%0Abreak")]
    [InlineData("\U0001F43B", "%F0%9F%90%BB")] // one character outside the basic plane: four bytes
    public void Form_escaping_follows_the_browsers(string text, string escaped)
    {
        // Letters, digits and "-", "_", ".", "*" stay as they are, a space becomes "+", and the
        // rest becomes the percent-escaped UTF-8 bytes. So "a+b" must give "a%2Bb", or the plus
        // would be read back as a space.
        Assert.Equal(escaped, WebForm.Escape(text));
    }

    [Fact]
    public async Task Request_headers_go_out_in_the_order_they_were_set()
    {
        using var server = new RecordingServer();
        var request = WebRequest.Create(server.BaseUrl + "/api/games", "POST");
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        request.SetRequestHeader("X-Bundle-Id", "com.example.dunmorrow");
        request.SetRequestHeader("Authorization", "Bearer old");
        request.SetRequestHeader("X-App-Version", "1.3");
        // The name differs from the earlier one only in case, so it must count as the same header.
        // Had it been added as a second one, the server would see both values.
        request.SetRequestHeader("authorization", "Bearer tok.en-42"); // replaces, keeps its place
        request.SetBody("{}");

        await Finish(request);

        var seen = server.Only;
        string[] ours = ["Accept", "X-Bundle-Id", "Authorization", "X-App-Version"];
        // Headers that the transport adds by itself are filtered out before the order is compared.
        // Content-Type is not in the list and is checked by its value alone.
        Assert.Equal(ours, seen.HeaderNames.Where(n => ours.Contains(n, StringComparer.OrdinalIgnoreCase)).ToArray());
        Assert.Equal("Bearer tok.en-42", seen.Headers["Authorization"]);
        Assert.Equal("application/json", seen.Headers["Accept"]);
        Assert.Equal("com.example.dunmorrow", seen.Headers["X-Bundle-Id"]);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("Bearer tok.en-42", request.GetRequestHeader("Authorization"));
    }

    [Fact]
    public async Task A_get_without_a_body_sends_no_content_headers()
    {
        using var server = new RecordingServer();
        var request = WebRequest.Get(server.BaseUrl + "/api/notifications/check");
        // Set on purpose: without a body there is no content to describe, so the header is
        // accepted here but must not reach the server, while Accept still does.
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");

        await Finish(request);

        var seen = server.Only;
        Assert.Equal("GET", seen.Method);
        Assert.Null(seen.Headers["Content-Type"]);
        Assert.Equal("application/json", seen.Headers["Accept"]);
        Assert.Equal("", seen.Body);
    }

    [Theory]
    [InlineData(201, null)]
    [InlineData(401, "401 Unauthorized")]
    public async Task The_status_body_and_headers_of_the_reply_are_readable(int status, string? error)
    {
        using var server = new RecordingServer(status, "{\"error\":\"token expired\"}", ("X-Request-Id", "r-7"), ("Cache-Control", "no-store"));

        var request = await Finish(WebRequest.Get(server.BaseUrl + "/api/messages"));

        Assert.Equal(status, request.responseCode);
        // A 201 is a success and leaves error null; a 401 gives the code and its reason phrase.
        // The body and headers stay readable in both cases.
        Assert.Equal(error, request.error);
        Assert.Equal("{\"error\":\"token expired\"}", request.text);
        // The server sent "X-Request-Id"; asking in lower case shows that the lookup ignores case.
        Assert.Equal("r-7", request.GetResponseHeader("x-request-id"));
        Assert.Equal("no-store", request.GetResponseHeaders()!["Cache-Control"]);
        // The length counts the bytes of the JSON reply: 9 for {"error":, 15 for the quoted text
        // and 1 for the closing brace make 25.
        Assert.Equal("25", request.GetResponseHeader("Content-Length"));
        Assert.Null(request.GetResponseHeader("X-Absent"));
    }

    [Theory]
    [InlineData("X-Evil", "a\r\nHost: elsewhere")]
    [InlineData("X-Evil", "a\nb")]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Colon:", "v")]
    [InlineData("", "v")]
    [InlineData("Content-Length", "5")]
    [InlineData("Host", "example.com")]
    public void Headers_that_could_break_the_request_are_refused(string name, string value)
    {
        var request = WebRequest.Get("https://example.com/a");
        // The refusal comes when the header is set, not when the request is sent. A line break in
        // a value would start a new header line, and Content-Length and Host are not the caller's
        // to set.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
        // A refused header must leave nothing behind, so the request stays usable after the
        // exception.
        Assert.Empty(request.RequestHeaders);
    }

    [Fact]
    public void A_sent_request_cannot_change_its_headers_or_body()
    {
        var request = WebRequest.Get("http://127.0.0.1:9/never");
        // Aborting first means that Send completes without contacting the address, which keeps the
        // test off the network, yet the request still counts as sent.
        request.Abort();
        request.Send();

        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("Accept", "text/plain"));
        Assert.Throws<InvalidOperationException>(() => request.SetBody("{}"));
    }

    [Theory]
    [InlineData("DELETE")]
    [InlineData("get")]
    [InlineData("")]
    public void Only_get_post_and_put_are_made(string method)
    {
        // The method is matched exactly: "get" in lower case is refused just like a method that
        // isn't supported.
        Assert.Throws<ArgumentException>(() => WebRequest.Create("https://example.com/a", method));
    }
}
