using System.Text.Json;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>What one caller (or a crowd) can make the server store or tell: accounts per caller, the
/// bound on the data, and fan codes tried that are not the caller's.</summary>
public sealed class VolumeLimitTests
{
    private static string? Error(JsonElement body) => body.GetProperty("error").GetString();

    [Fact]
    public async Task A_caller_makes_a_few_accounts_an_hour_and_others_are_not_held_up()
    {
        await using var server = new TestServer(accountsPerCaller: 2);
        await server.NewDevice(from: "127.0.0.2");
        server.Time.Advance(TimeSpan.FromMinutes(20));
        await server.NewDevice(from: "127.0.0.2");

        // 20 minutes after the first: it leaves the hour in 40 minutes.
        var (status, reply) = await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody(), from: "127.0.0.2");
        Assert.Equal(429, status);
        Assert.Contains("Too many new accounts", Error(reply));
        Assert.Equal(TimeSpan.FromMinutes(40), server.LastRetryAfter);
        Assert.Equal(200, (await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody(), from: "127.0.0.3")).Status);
        // Saves of the accounts it has are not accounts made.
        var (code, secret) = await server.NewDevice(from: "127.0.0.4");
        for (int i = 0; i < 3; i++) Assert.Equal(200, (await server.GuestSave(code, secret, from: "127.0.0.4")).Status);

        server.Time.Advance(TimeSpan.FromMinutes(40));
        Assert.Equal(200, (await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody(), from: "127.0.0.2")).Status);
    }

    [Fact]
    public async Task Past_the_bound_on_the_data_no_account_is_made_but_players_still_save()
    {
        await using var server = new TestServer(maxDatabaseBytes: 600 * 1024);
        string big = "{\"a\":\"" + new string('x', 100 * 1024) + "\"}";
        var (code, secret) = await server.NewDevice(big);
        var (member, token) = await server.NewMember("Bo", big);
        int made = 2;
        while (true)
        {
            var (status, reply) = await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody(big), from: "127.0.0." + (2 + made));
            if (status != 200)
            {
                Assert.Equal(507, status);
                Assert.Equal("The server is full and takes no new accounts", Error(reply));
                break;
            }
            Assert.True(++made < 10, "the bound never held");
        }
        // 600 KB holds five documents of 100 KB with their pages and the rest of the file.
        Assert.InRange(made, 4, 6);
        // Told to the operator once, not at every refusal.
        Assert.Equal(507, (await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody(big), from: "127.0.0.99")).Status);
        Assert.Single(server.Log.Lines, l => l.Contains("New accounts are refused", StringComparison.Ordinal) && l.StartsWith("Warning", StringComparison.Ordinal));

        Assert.Equal(200, (await server.GuestSave(code, secret, big)).Status);
        Assert.Equal(200, (await server.Api(HttpMethod.Post, "/games", TestServer.SaveBody(big), token)).Status);
    }

    [Fact]
    public async Task Fan_codes_tried_that_are_not_the_callers_run_out_and_then_no_code_is_answered()
    {
        await using var server = new TestServer(fanCodeMissLimit: 3);
        var (code, secret) = await server.NewDevice();
        // An unknown code, a guest's code without its secret, another unknown one: three misses.
        Assert.Equal(404, (await server.GuestSave("ZZZZZZZZ", null, from: "127.0.0.2")).Status);
        Assert.Equal(403, (await server.GuestSave(code, null, from: "127.0.0.2")).Status);
        Assert.Equal(404, (await server.Api(HttpMethod.Post, "/stats/session", "{\"fan_code\":\"YYYYYYYY\",\"total_seconds\":1}", from: "127.0.0.2")).Status);

        // The prober is told nothing more, about any code, on either route.
        var (status, reply) = await server.GuestSave(code, secret, from: "127.0.0.2");
        Assert.Equal(429, status);
        Assert.Contains("Too many", Error(reply));
        Assert.Equal(TimeSpan.FromMinutes(10), server.LastRetryAfter);
        Assert.Equal(429, (await server.Api(HttpMethod.Post, "/stats/session", "{\"fan_code\":\"" + code + "\",\"total_seconds\":1}", from: "127.0.0.2")).Status);

        // The player, from their own address, saves as ever; the prober waits out the window.
        Assert.Equal(200, (await server.GuestSave(code, secret)).Status);
        server.Time.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(404, (await server.GuestSave("ZZZZZZZZ", null, from: "127.0.0.2")).Status);
    }
}
