/*
 * Sends the server malformed, oversized, slow and misdirected requests and checks the status, the
 * error text and, for bad bodies, the log. Each test case gets a server with one member, whose fan
 * code and token the requests and database checks use. The bad bodies come from the Refused table:
 * rows sent whole go through the server's Api helper, the rest through RawHttp, which controls how
 * the bytes go out. Other tests read the database to see what a refused or accepted save left
 * there, and the rules for a save document are also tested directly on SaveRoutes.IsJsonObject.
 */
using System.Text.Json;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Every input is checked before it reaches the store: sizes, JSON shape and types, the
/// bundle id, ids and fan codes. Each refusal is a 4xx with an error body.</summary>
public sealed class RequestCheckTests : IAsyncLifetime
{
    /// <summary>
    /// Each row of a theory runs on a new instance, so InitializeAsync fills these fields again for
    /// every case and no stored save or log line is shared between rows.
    /// </summary>
    private TestServer server = null!;
    private string fanCode = "";
    private string token = "";

    public async Task InitializeAsync()
    {
        // A body slower than the minimum rate is given up on after 1.5 s instead of the usual 5.
        server = new TestServer(bodyRateGrace: TimeSpan.FromSeconds(1.5));
        (fanCode, token) = await server.NewMember();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The expected text is only a part of the error, but enough to tell which check answered. Two
    /// size limits are told apart: a save of 256 * 1024 x's plus 8 characters of JSON, 262152 in
    /// all, is too long as a document while its body is still accepted, so it gets 400; with 600 *
    /// 1024 the body itself is too large, so it gets 413. A restore takes much smaller bodies: 20
    /// KB is already 413. The total_seconds of 2147483648 is one more than the largest 32-bit
    /// signed integer.
    /// </summary>
    public static TheoryData<string, string, string?, string, Sent, int, string> Refused => new()
    {
        // method, path, body, content type, how it is sent, status, part of the error (status 0: no reply at all)
        { "POST", "/guest/save", "", "application/json", Sent.Whole, 400, "empty" },
        { "POST", "/guest/save", "{\"data\":", "application/json", Sent.Whole, 400, "not valid JSON" },
        { "POST", "/guest/save", "[1,2]", "application/json", Sent.Whole, 400, "JSON object" },
        { "POST", "/guest/save", TestServer.SaveBody(), "text/plain", Sent.Whole, 415, "application/json" },
        { "POST", "/guest/save", "{\"data\":{\"save\":5}}", "application/json", Sent.Whole, 400, "'data.save' must be a string" },
        { "POST", "/guest/save", "{\"data\":\"x\"}", "application/json", Sent.Whole, 400, "'data' must be an object" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"[1]\"}}", "application/json", Sent.Whole, 400, "must hold a JSON object" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"device_id\":7}", "application/json", Sent.Whole, 400, "'device_id' must be a string" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"platform\":\"" + new string('a', 40) + "\"}", "application/json", Sent.Whole, 400, "longer than 32" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"device_id\":\"a\\nb\"}", "application/json", Sent.Whole, 400, "control characters" },
        { "POST", "/guest/save", TestServer.SaveBody(fanCode: "abc"), "application/json", Sent.Whole, 400, "Malformed fan code" },
        { "POST", "/guest/save", TestServer.SaveBody(fanCode: "ZZZZZZZZ"), "application/json", Sent.Whole, 404, "Unknown fan code" },
        { "POST", "/guest/save", TestServer.SaveBody("{\"a\":\"" + new string('x', 256 * 1024) + "\"}"), "application/json", Sent.Whole, 400, "longer than" },
        { "POST", "/guest/save", TestServer.SaveBody("{\"a\":\"" + new string('x', 600 * 1024) + "\"}"), "application/json", Sent.Whole, 413, "too large" },
        { "GET", "/guest/save", "{\"pin\":\"" + new string('1', 20 * 1024) + "\"}", "application/json", Sent.Whole, 413, "too large" },
        { "GET", "/guest/save", "{\"pin\":12345678}", "application/json", Sent.Whole, 400, "'pin' must be a string" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":\"60\"}", "application/json", Sent.Whole, 400, "whole number" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":-1}", "application/json", Sent.Whole, 400, "between" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":2147483648}", "application/json", Sent.Whole, 400, "between" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":1.5}", "application/json", Sent.Whole, 400, "whole number" },
        { "POST", "/stats/session", "{\"total_seconds\":60}", "application/json", Sent.Whole, 400, "fan_code" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"device_id\":\"\\ud800\"}", "application/json", Sent.Whole, 400, "The body is not valid JSON" }, // half a UTF-16 pair
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{\\\"a\\\":\\\"\\udc00x\\\"}\"}}", "application/json", Sent.Whole, 400, "The body is not valid JSON" }, // inside the document
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"device_id\":\"\u00ff\u00fe\"}", "application/json", Sent.Bytes, 400, "The body is not valid JSON" }, // bytes that are not UTF-8
        { "POST", "/stats/session", "{\"fan_code\":\"\u00c0\u00af\",\"total_seconds\":1}", "application/json", Sent.Bytes, 400, "The body is not valid JSON" }, // an overlong UTF-8 form
        { "POST", "/guest/save", TestServer.SaveBody(), "application/json", Sent.Slowly, 408, "too slowly" },
        { "POST", "/guest/save", TestServer.SaveBody(), "application/json", Sent.CutOff, 0, "" }, // the caller left half-way
        { "POST", "/guest/save", TestServer.SaveBody(), "application/json", Sent.BrokenChunks, 400, "The body is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Bad_bodies_are_refused_with_an_error_and_one_log_line(string method, string path, string? body, string contentType, Sent sent, int status, string error)
    {
        // Lines logged before this request, such as those from making the member, are skipped by
        // this count.
        int before = server.Log.Lines.Count;
        var (got, reply) = sent == Sent.Whole
            ? await server.Api(new HttpMethod(method), path, body, contentType: contentType)
            : await RawHttp.Send(server.BaseUrl, method, "/api" + path, (sent == Sent.Bytes ? System.Text.Encoding.Latin1 : System.Text.Encoding.UTF8).GetBytes(body!), contentType, sent);
        Assert.Equal(status, got);
        if (status != 0) Assert.Contains(error, reply.GetProperty("error").GetString());

        // The request's own line and nothing else (no stack trace), whatever went wrong.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.Log.Lines.Count == before && DateTime.UtcNow < deadline) await Task.Delay(20);
        // The log line can come after the reply, so the loop above waits up to 10 s for it. This
        // extra pause gives an unwanted second line time to appear; without it Assert.Single could
        // count too early and miss it.
        await Task.Delay(100);
        var logged = Assert.Single(server.Log.Lines.Skip(before));
        // A caller who left got no status, so for status 0 the line must say that in words.
        Assert.Contains(method + " /api" + path + " -> " + (status == 0 ? "no reply, the caller left" : status.ToString(System.Globalization.CultureInfo.InvariantCulture)), logged);
    }

    /// <summary>
    /// No message has been posted, so id 7 is well formed but unknown. That the bad actions on it
    /// get 400 and not 404 shows that the action is checked before the message is looked up.
    /// 99999999999 would fit in 64 bits but is still refused as malformed.
    /// </summary>
    [Theory]
    [InlineData("abc", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("0", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("99999999999", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("-3", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("7", "{\"action\":\"eat\"}", 400, "\"read\" or \"delete\"")]
    [InlineData("7", "{\"action\":true}", 400, "must be a string")]
    [InlineData("7", "{\"action\":\"read\"}", 404, "Message not found")]
    public async Task Message_state_checks_the_id_and_the_action(string id, string body, int status, string error)
    {
        var (got, reply) = await server.Api(HttpMethod.Put, "/messages/" + id + "/state", body, token);
        Assert.Equal(status, got);
        Assert.Contains(error, reply.GetProperty("error").GetString());
    }

    /// <summary>
    /// The token is valid in each row, so a 400 can only come from the bundle id. The last row
    /// shows that its case does not matter.
    /// </summary>
    [Theory]
    [InlineData(null, 400)]
    [InlineData("com.other.game", 400)]
    [InlineData("COM.DUNMORROW.GAME", 200)]
    public async Task Only_the_games_bundle_id_is_answered(string? bundle, int status)
    {
        var (got, _) = await server.Api(HttpMethod.Get, "/notifications/check", token: token, bundle: bundle);
        Assert.Equal(status, got);
    }

    /// <summary>
    /// A path the server does not know gets 404, a known path with the wrong method 405. ASP.NET
    /// Core leaves the body of both empty by default, so the error property has to be supplied by
    /// the server.
    /// </summary>
    [Theory]
    [InlineData("GET", "/nothing/here", 404)]
    [InlineData("DELETE", "/games", 405)]
    [InlineData("GET", "/games", 405)]
    public async Task Unknown_routes_and_methods_answer_an_error_body(string method, string path, int status)
    {
        var (got, reply) = await server.Api(new HttpMethod(method), path, token: token);
        Assert.Equal(status, got);
        Assert.Equal(JsonValueKind.String, reply.GetProperty("error").ValueKind);
    }

    [Fact]
    public async Task Replies_are_not_kept_by_caches()
    {
        // Sent through the plain client because Api returns only the status and the body, and this
        // test needs the response headers. The bundle id then has to be added by hand.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/guest/save") { Content = new StringContent(TestServer.SaveBody(), System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Bundle-Id", TestServer.BundleId);
        using var response = await server.Http.SendAsync(request);
        Assert.True(response.Headers.CacheControl?.NoStore);
    }

    [Fact]
    public async Task A_refused_save_changes_nothing()
    {
        // The save in this body is acceptable; only the pin has the wrong type. The whole body
        // must therefore be checked before anything is written, or Coins would be 99 below instead
        // of the 5 the member started with.
        var (status, _) = await server.Api(HttpMethod.Post, "/games", "{\"data\":{\"save\":\"{\\\"Coins\\\":99}\"},\"pin\":5}", token);
        Assert.Equal(400, status);
        Assert.Equal("{\"Coins\":5}", server.Database.FindAccount(fanCode)!.SaveDocument);
    }

    /// <summary>
    /// White space around the object is accepted, as JSON allows it there; apart from that the
    /// closing brace has to end the text.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData(" {\"a\":[1,{\"b\":null}],\"c\":\"x\"} \n", true)]
    [InlineData("[1]", false)]
    [InlineData("\"text\"", false)]
    [InlineData("", false)]
    [InlineData("{\"a\":1", false)]            // left open
    [InlineData("{\"a\":1} x", false)]         // something after it
    [InlineData("{}{}", false)]                 // two of them
    [InlineData("{\"a\":1,}", false)]          // a trailing comma
    [InlineData("{/* note */}", false)]         // a comment
    public void A_save_document_is_one_json_object_and_nothing_else(string document, bool accepted) =>
        Assert.Equal(accepted, Routes.SaveRoutes.IsJsonObject(document));

    /// <summary>
    /// The outer object is the first level and depth - 1 arrays inside it make up the rest. For a
    /// depth of 3, "[[" gets {"a": inserted in front and "]]" and "}" added behind, which gives
    /// {"a":[[]]}. The limit is therefore met with 15 arrays and passed with 16.
    /// </summary>
    [Theory]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void A_save_document_nests_at_most_16_deep(int depth, bool accepted) =>
        Assert.Equal(accepted, Routes.SaveRoutes.IsJsonObject(new string('[', depth - 1).Insert(0, "{\"a\":") + new string(']', depth - 1) + "}"));

    [Fact]
    public async Task A_large_save_sent_in_chunks_of_unknown_length_is_stored_whole()
    {
        // The document is 102408 characters long, so at 3000 bytes a write it takes more than 34
        // writes and the server has to put many pieces together.
        string document = "{\"a\":\"" + new string('x', 100 * 1024) + "\"}";
        var bytes = System.Text.Encoding.UTF8.GetBytes(TestServer.SaveBody(document));
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/games") { Content = new Unsized(bytes) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        request.Headers.Add("X-Bundle-Id", TestServer.BundleId);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await server.Http.SendAsync(request);
        // Still null after sending, which proves that no length was worked out and the body really
        // went in chunks; otherwise the test could pass without trying that path.
        Assert.Null(request.Content.Headers.ContentLength);
        Assert.Equal(200, (int)response.StatusCode);
        // Compares the whole text, so a piece lost, repeated or out of place would show.
        Assert.Equal(document, server.Database.FindAccount(fanCode)!.SaveDocument);
    }

    /// <summary>A body that does not say its length: it goes in chunks, a few kilobytes at a time.</summary>
    private sealed class Unsized(byte[] bytes) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            // The last piece is cut to what is left: 7000 bytes go out as 3000, 3000 and 1000.
            for (int at = 0; at < bytes.Length; at += 3000)
            {
                await stream.WriteAsync(bytes.AsMemory(at, Math.Min(3000, bytes.Length - at)));
                // Sends each piece on at once, so that small writes do not gather in a buffer and
                // leave together.
                await stream.FlushAsync();
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            // Returning false tells HttpClient that the length is unknown, so it leaves out
            // Content-Length and uses chunked transfer on HTTP/1.1; the 0 only satisfies the out
            // parameter.
            length = 0;
            return false;
        }
    }
}
