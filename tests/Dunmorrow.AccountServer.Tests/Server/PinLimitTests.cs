namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Wrong PINs are counted per fan code and per caller; past the limit every restore from
/// them is refused with 429, the right PIN included, until the window has moved on.</summary>
public sealed class PinLimitTests : IAsyncLifetime
{
    private TestServer server = null!;

    public Task InitializeAsync()
    {
        // PINs outlive the attempt window here, to show a refused attempt leaves the PIN usable.
        server = new TestServer(pinAttemptLimit: 3, pinLifetime: TimeSpan.FromHours(1));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private Task<(int Status, System.Text.Json.JsonElement Body)> Restore(string fanCode, string pin) =>
        server.Api(HttpMethod.Get, "/guest/save", "{\"fancode\":\"" + fanCode + "\",\"pin\":\"" + pin + "\"}");

    [Theory]
    [InlineData(true)]  // the same fan code each time
    [InlineData(false)] // a new fan code each time: the caller's own count stops it
    public async Task Past_the_limit_even_the_right_pin_is_refused(bool sameFanCode)
    {
        string owner = await server.NewGuest("{\"Coins\":77}");
        string pin = await server.IssuePin(owner);
        string device = await server.NewGuest();
        for (int i = 0; i < 3; i++)
        {
            string from = sameFanCode ? device : await server.NewGuest();
            Assert.Equal(403, (await Restore(from, i == 1 ? "not-a-pin" : "00000000")).Status);
        }

        var (status, reply) = await Restore(device, pin);
        Assert.Equal(429, status);
        Assert.Contains("Too many", reply.GetProperty("error").GetString());

        // The refused attempt did not use the PIN up: once the window has passed it still works.
        server.Time.Advance(server.Options.PinAttemptWindow);
        var (later, restored) = await Restore(device, pin);
        Assert.Equal(200, later);
        Assert.Equal(owner, restored.GetProperty("fancode").GetString());
    }
}

/// <summary>Wrong PINs from the whole server share one budget a minute, which no change of address
/// and no leaving out of the fan code resets.</summary>
public sealed class ServerPinBudgetTests : IAsyncLifetime
{
    private TestServer server = null!;

    public Task InitializeAsync()
    {
        // Each caller could still try 5; the server as a whole takes 4 wrong PINs a minute.
        server = new TestServer(pinAttemptLimit: 5, pinFailuresPerMinute: 4, pinLifetime: TimeSpan.FromHours(1));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private Task<(int Status, System.Text.Json.JsonElement Body)> Restore(string pin, string from) =>
        server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}", from: from);

    [Fact]
    public async Task Wrong_pins_from_many_addresses_spend_the_budget_and_then_every_restore_waits()
    {
        string owner = await server.NewGuest("{\"Coins\":77}");
        string pin = await server.IssuePin(owner);
        string wrong = pin == "00000000" ? "11111111" : "00000000";

        // At 0, 10, 20 and 30 s: one wrong PIN from each of four addresses.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(403, (await Restore(wrong, "127.0.0." + (2 + i))).Status);
            server.Time.Advance(TimeSpan.FromSeconds(10));
        }

        // At 40 s, from an address never seen, with the right PIN: the budget is spent until the
        // first of the four is a minute old, 20 s from now.
        var (status, reply) = await Restore(pin, "127.0.0.9");
        Assert.Equal(429, status);
        Assert.Contains("Too many", reply.GetProperty("error").GetString());
        Assert.Equal(TimeSpan.FromSeconds(20), server.LastRetryAfter);

        server.Time.Advance(TimeSpan.FromSeconds(20));
        var (later, restored) = await Restore(pin, "127.0.0.9");
        Assert.Equal(200, later);
        Assert.Equal(owner, restored.GetProperty("fancode").GetString());
    }
}
