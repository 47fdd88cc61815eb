/*
 * Tests when and how a WebRequest ends. With a MainThreadContext installed, a finished request
 * waits in the context's queue and shows its result only at Pump, which the tests call by hand in
 * place of a frame. The asynchronous tests install no such context and simply await Completion.
 * Local servers provide normal, held and cut replies. Failures are read from the request's error,
 * text and responseCode; Completion itself ends without throwing.
 */
using System.Net;
using System.Text;

namespace Dunmorrow.Engine.Tests.Platform;

/// <summary>How a request ends: on the game loop's pump, by cancellation, and on broken replies.</summary>
public sealed class WebRequestCompletionTests
{
    /// <summary>
    /// Upper limit for waits that should end much sooner, so a lost completion fails a test instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Runs the test on this thread with a main-thread context installed, as the game loop does.</summary>
    private static void OnGameLoop(Action<MainThreadContext> test)
    {
        var context = new MainThreadContext();
        context.Install();
        // Uninstalled even when the test fails, so that later work on this thread does not queue
        // onto a context that nobody pumps.
        try { test(context); }
        finally { context.Uninstall(); }
    }

    /// <summary>
    /// Holds its reply for 30 seconds, longer than Patience, so a test that uses it passes only if
    /// the request ends by cancellation or time-out.
    /// </summary>
    private static LoopbackServer Holding() => new(async (c, stopping) =>
    {
        await Task.Delay(TimeSpan.FromSeconds(30), stopping);
        await LoopbackServer.Reply(c, 200, "{}");
    });

    [Fact]
    public void Sent_from_the_game_loop_the_result_appears_only_when_the_frame_pumps()
    {
        using var server = new LoopbackServer((c, _) => LoopbackServer.Reply(c, 200, "{\"count\":3}"));
        OnGameLoop(context =>
        {
            int loop = Environment.CurrentManagedThreadId;
            var request = WebRequest.Post(server.BaseUrl + "/api/notifications/check", "{}");
            int resumedOn = 0;
            // ExecuteSynchronously runs this on the thread that completes the task, so resumedOn
            // shows where completion happened.
            request.Completion.ContinueWith(_ => resumedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);

            request.Send();

            // The reply is in: its completion waits in the queue, not yet visible to game code.
            Assert.True(SpinWait.SpinUntil(() => context.Pending > 0, Patience));
            // The reply has arrived, yet isDone, text and Completion must all still look
            // unfinished, so game code never sees a result change in mid-frame.
            Assert.False(request.isDone);
            Assert.Null(request.text);
            Assert.False(request.Completion.IsCompleted);

            context.Pump();

            Assert.True(request.isDone);
            Assert.Null(request.error);
            Assert.Equal("{\"count\":3}", request.text);
            Assert.True(request.Completion.IsCompletedSuccessfully);
            // The request completed inside Pump, on the thread that called it.
            Assert.Equal(loop, resumedOn);
        });
    }

    [Fact]
    public void An_abort_before_the_pump_wins_over_a_reply_that_already_arrived()
    {
        using var server = new LoopbackServer((c, _) => LoopbackServer.Reply(c, 200, "{\"saved\":true}"));
        OnGameLoop(context =>
        {
            var request = WebRequest.Post(server.BaseUrl + "/api/games", "{}");
            request.Send();
            Assert.True(SpinWait.SpinUntil(() => context.Pending > 0, Patience));

            // Falls between the arrival of the reply and its delivery. Pump must then drop the
            // queued result, so neither the body nor the 200 shows.
            request.Abort();
            context.Pump();

            Assert.True(request.isDone);
            Assert.Equal(WebRequest.AbortedError, request.error);
            Assert.Null(request.text);
            Assert.Equal(0, request.responseCode);
        });
    }

    [Fact]
    public async Task A_cancelled_token_aborts_a_request_the_server_holds()
    {
        using var server = Holding();
        using var lifetime = new CancellationTokenSource();
        var request = WebRequest.Post(server.BaseUrl + "/api/games", "{}");
        request.Send(lifetime.Token);
        // Gives the request time to reach the server, so the cancellation hits one in flight and
        // not one yet to start.
        await Task.Delay(100);
        Assert.False(request.isDone);

        lifetime.Cancel();

        await request.Completion.WaitAsync(Patience);
        Assert.Equal(WebRequest.AbortedError, request.error);
    }

    [Fact]
    public void A_token_cancelled_before_sending_ends_the_request_at_once()
    {
        // No server is started for this address, and none is needed: the request must end inside
        // Send, without waiting or pumping.
        var request = WebRequest.Post("http://127.0.0.1:9/never", "{}");
        request.Send(new CancellationToken(canceled: true));

        Assert.True(request.isDone);
        Assert.Equal(WebRequest.AbortedError, request.error);
        Assert.True(request.Completion.IsCompleted);
    }

    [Fact]
    public async Task A_post_times_out_in_real_time_while_the_server_holds_it()
    {
        using var server = Holding();
        var request = WebRequest.Post(server.BaseUrl + "/stats/session", "{}");
        request.timeout = 0.3f;
        request.Send();

        // The server would hold the reply for 30 seconds and this wait gives up after 10, so only
        // the request's own time-out lets the test pass.
        await request.Completion.WaitAsync(Patience);

        Assert.Equal(WebRequest.TimedOutError, request.error);
        Assert.Equal(0, request.responseCode);
    }

    [Theory]
    [InlineData("")] // closed before a word of reply
    [InlineData("HTTP/1.1 200 OK\r\nContent-Ty")] // cut inside the head
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n{\"data\":{\"save\":\"ab")] // body shorter than declared
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n8\r\n{\"data\":\r\n")] // chunks without their end
    public async Task A_cut_connection_is_an_error_without_a_body(string reply)
    {
        using var server = new RawReplyServer(reply);

        var request = WebRequest.Post(server.BaseUrl + "/api/guest/save", "{}");
        request.Send();
        await request.Completion.WaitAsync(Patience);

        // The message prints the code and text because a cut reply taken for a success would
        // otherwise leave no trace of what was read.
        Assert.True(!string.IsNullOrEmpty(request.error), $"code {request.responseCode} text [{request.text}]");
        // Two of the replies deliver a 200 head and part of a body. The partial text must be
        // withheld, or a caller could take half a save for a whole one.
        Assert.Null(request.text);
    }

    [Fact]
    public async Task A_garbage_body_is_read_as_text_for_the_caller_to_reject()
    {
        // Read as UTF-8, 0xFF and 0xFE are invalid and give one U+FFFD each, 0x00 and the brace
        // are kept, and 0xC3 starts a two-byte character that never ends, giving a third U+FFFD.
        // The first two bytes are also the UTF-16 byte order mark, which must not switch the
        // decoding.
        byte[] garbage = [0xFF, 0xFE, 0x00, (byte)'{', 0xC3];
        using var server = new LoopbackServer(async (c, _) =>
        {
            c.Response.ContentLength64 = garbage.Length;
            await c.Response.OutputStream.WriteAsync(garbage);
            c.Response.Close();
        });

        var request = WebRequest.Get(server.BaseUrl + "/api/broadcasts");
        request.Send();
        await request.Completion.WaitAsync(Patience);

        // Undecodable bytes are no transport error: the request succeeds with 200, and judging the
        // text is left to the caller.
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("\uFFFD\uFFFD\0{\uFFFD", request.text);
    }

    [Fact]
    public void Completion_is_pending_until_the_request_ends()
    {
        var request = WebRequest.Get("http://127.0.0.1:9/never");
        Assert.False(request.Completion.IsCompleted);

        request.Abort();
        // Sending after an abort must finish the request at once. An await on Completion would
        // otherwise never return.
        request.Send();

        Assert.True(request.Completion.IsCompleted);
    }
}
