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
