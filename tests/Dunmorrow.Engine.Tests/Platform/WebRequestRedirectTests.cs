/*
 * Runs WebRequest against local servers that answer with redirects, to pin down which hops are
 * followed and what is carried along. Redirecting plays both roles: its "/from" path sends the
 * caller away, and any other path records what arrived and answers 200. A test builds its servers,
 * passes a request through Send, which waits for completion, then compares the request's error and
 * text with the server's Seen list. The last test needs no server and asks
 * Redirects.ProblemWithHop directly.
 */
using System.Net;
using System.Text;

namespace Dunmorrow.Engine.Tests.Platform;

/// <summary>Redirects answered by a local server: each hop obeys the address rule of the first.</summary>
public sealed class WebRequestRedirectTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private static async Task<WebRequest> Send(WebRequest request)
    {
        // Send only starts the work. WaitAsync throws after ten seconds, so a request that never
        // completes fails the test instead of hanging the run.
        request.Send();
        await request.Completion.WaitAsync(Patience);
        return request;
    }

    /// <summary>Answers "/from" with the redirect given and records every later request as
    /// "METHOD path body authorization secret" ("-" for a header that did not come).</summary>
    private sealed class Redirecting : IDisposable
    {
        private readonly LoopbackServer server;
        public readonly List<string> Seen = new();

        /// <summary>
        /// The location is a function because the server's own address is known only once the
        /// server exists; it is called with BaseUrl when "/from" is asked for.
        /// </summary>
        public Redirecting(int status, Func<string, string> location)
        {
            server = new LoopbackServer(async (c, _) =>
            {
                var path = c.Request.Url!.AbsolutePath;
                if (path == "/from")
                {
                    c.Response.StatusCode = status;
                    c.Response.RedirectLocation = location(BaseUrl);
                    c.Response.ContentLength64 = 0;
                    c.Response.Close();
                    return;
                }
                using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // Requests may be handled on different threads and List is not thread-safe, hence
                // the lock. An empty body leaves two spaces in a row, as in "GET /to  - s3cret".
                lock (Seen) Seen.Add(string.Join(' ', c.Request.HttpMethod, path, body, c.Request.Headers["Authorization"] ?? "-", c.Request.Headers["X-Device-Secret"] ?? "-"));
                await LoopbackServer.Reply(c, 200, "{\"landed\":true}");
            });
        }

        public string BaseUrl => server.BaseUrl;

        public void Dispose() => server.Dispose();
    }

    public enum Elsewhere { PlainHttpOnAnotherHost, FileAddress, NotAnHttpScheme }

    [SkippableTheory]
    [InlineData(Elsewhere.PlainHttpOnAnotherHost, 307)]
    [InlineData(Elsewhere.PlainHttpOnAnotherHost, 302)]
    [InlineData(Elsewhere.FileAddress, 302)]
    [InlineData(Elsewhere.NotAnHttpScheme, 301)]
    public async Task A_redirect_off_the_address_rule_fails_the_request_naming_it_and_nothing_goes_there(Elsewhere where, int status)
    {
        // Only the plain http case needs a second listener, on an address that is not loopback;
        // where there is none, the case is skipped rather than passed unproven.
        using var other = where == Elsewhere.PlainHttpOnAnotherHost ? ElsewhereListener.TryStart() : null;
        Skip.If(where == Elsewhere.PlainHttpOnAnotherHost && other is null, "this machine has no address but loopback");
        string target = where switch
        {
            Elsewhere.PlainHttpOnAnotherHost => other!.BaseUrl + "/api/games",
            Elsewhere.FileAddress => "file:///etc/passwd",
            _ => "ftp://127.0.0.1/settings.txt",
        };
        using var server = new Redirecting(status, _ => target);

        var request = await Send(WebRequest.Post(server.BaseUrl + "/from", "{\"save\":\"the whole document\"}"));

        Assert.NotNull(request.error);
        Assert.Contains("redirect", request.error);
        Assert.Contains(target, request.error);
        Assert.Null(request.text);
        // Refused, not attempted: the other host saw no connection at all.
        if (other is not null)
        {
            // A late connection gets time to show up before the count is read; checking at once
            // could pass too early.
            await Task.Delay(200);
            Assert.Equal(0, other.Connections);
        }
        // An ordinary failure of the server, not a fault of the game.
        Assert.Empty(log.Messages(LogLevel.Exception));
    }

    [Theory]
    [InlineData(307, false, "POST /to {\"a\":1} - s3cret")]   // the method and the body go along
    [InlineData(308, false, "POST /to {\"a\":1} - s3cret")]
    [InlineData(303, false, "GET /to  - s3cret")]             // "see other" fetches the new address
    [InlineData(302, false, "GET /to  - s3cret")]             // as browsers do: a POST becomes a GET
    [InlineData(307, true, "POST /to {\"a\":1} - -")]        // to another port: none of the caller's own headers
    public async Task A_redirect_within_the_rule_is_followed_without_the_credentials(int status, bool elsewhere, string seen)
    {
        // When the redirect stays on one server, target answers both "/from" and "/to"; otherwise
        // a second server on its own port sends the caller to target.
        using var target = new Redirecting(status, baseUrl => baseUrl + "/to");
        using var server = elsewhere ? new Redirecting(status, _ => target.BaseUrl + "/to") : null;
        var request = WebRequest.Post((server ?? target).BaseUrl + "/from", "{\"a\":1}");
        request.SetRequestHeader("Authorization", "Bearer secret");
        request.SetRequestHeader("X-Device-Secret", "s3cret");

        await Send(request);

        Assert.Null(request.error);
        Assert.Equal("{\"landed\":true}", request.text);
        // "/from" is not recorded, so a single entry proves that the hop was made exactly once.
        // Authorization is gone in all five cases; X-Device-Secret survives only on the same
        // server.
        Assert.Equal([seen], target.Seen);
    }

    [Theory]
    [InlineData("https://content.example.com/a", "http://127.0.0.1/a", "from https down to plain http")]
    [InlineData("http://127.0.0.1/a", "http://example.com/a", "Plain http is only allowed to this machine")]
    [InlineData("https://content.example.com/a", "file:///etc/passwd", "Not an http or https address")]
    [InlineData("https://content.example.com/a", "https://cdn.example.net/a", null)]
    [InlineData("http://127.0.0.1/a", "http://localhost:8080/b", null)]
    public void Each_hop_is_judged_by_the_rule_of_the_first_address(string from, string to, string? problem)
    {
        // Null means the hop is allowed. The two addresses are judged as a pair: plain http to
        // loopback is fine from http, yet refused when the hop starts at https.
        var found = Redirects.ProblemWithHop(new Uri(from), new Uri(to));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
