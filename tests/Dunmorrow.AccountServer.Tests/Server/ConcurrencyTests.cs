using System.Globalization;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Requests that arrive together are written together, yet each gets its own answer: a promo
/// pays once, a PIN restores once, and a refused save next to stored ones changes nothing.</summary>
public sealed class ConcurrencyTests : IAsyncLifetime
{
    private TestServer server = null!;

    public Task InitializeAsync()
    {
        server = new TestServer();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private Task<(int Status, System.Text.Json.JsonElement Body)> Read(long message, string token) =>
        server.Api(HttpMethod.Put, "/broadcasts/" + message + "/state", "{\"action\":\"read\"}", token);

    private static async Task<int[]> AllAtOnce(IEnumerable<Func<Task<int>>> requests)
    {
        using var start = new ManualResetEventSlim();
        var running = requests.Select(r => Task.Run(async () =>
        {
            start.Wait();
            return await r();
        })).ToList();
        start.Set();
        return await Task.WhenAll(running);
    }

    [Fact]
    public async Task A_promo_read_by_many_at_once_pays_out_once()
    {
        var members = new List<string>();
        for (int i = 0; i < 12; i++) members.Add((await server.NewMember("M" + i)).Token);
        long single = (await server.Admin("/messages", new { title = "First", promo = new { name = "Q", code = "coins|100", single_use = true } })).Body.GetProperty("id").GetInt64();
        long each = (await server.Admin("/messages", new { title = "Each", promo = new { name = "P", code = "gems|5" } })).Body.GetProperty("id").GetInt64();

        // Every member claims the single-use promo at once: one gets it.
        var claims = await AllAtOnce(members.Select(token => (Func<Task<int>>)(async () => (await Read(single, token)).Status)));
        Assert.Equal(1, claims.Count(s => s == 200));
        Assert.Equal(11, claims.Count(s => s == 409));

        // One member claims a promo for everyone eight times at once: once.
        var again = await AllAtOnce(Enumerable.Range(0, 8).Select(_ => (Func<Task<int>>)(async () => (await Read(each, members[0])).Status)));
        Assert.Equal([200, 409, 409, 409, 409, 409, 409, 409], again.Order());
    }

    [Fact]
    public async Task A_pin_tried_many_times_at_once_restores_once()
    {
        var (code, _) = await server.NewMember("Ann", "{\"Coins\":77}");
        string pin = await server.IssuePin(code);
        var replies = await AllAtOnce(Enumerable.Range(0, 8).Select(_ => (Func<Task<int>>)(async () =>
            (await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}")).Status)));
        // One restore; every other try is a used PIN (403), or, once a caller's wrong PINs run out,
        // held back (429): which of the two depends on the order the tries land in.
        Assert.Equal(1, replies.Count(s => s == 200));
        Assert.All(replies.Where(s => s != 200), s => Assert.Contains(s, new[] { 403, 429 }));
    }

    [Fact]
    public async Task Saves_refused_among_saves_stored_at_the_same_moment_change_nothing()
    {
        var devices = new List<(string FanCode, string Secret)>();
        for (int i = 0; i < 6; i++) devices.Add(await server.NewDevice("{\"Coins\":" + i + "}"));
        var member = await server.NewMember("Bo", "{\"Coins\":9}");

        // Each device saves its own, a stranger tries each device's code with a wrong secret, one
        // code is nobody's, and the member's code is tried without the token: all at once.
        var requests = new List<(Func<Task<int>> Send, int Expected)>();
        foreach (var (i, d) in devices.Index())
        {
            requests.Add((async () => (await server.GuestSave(d.FanCode, d.Secret, "{\"Coins\":" + (100 + i) + "}")).Status, 200));
            requests.Add((async () => (await server.GuestSave(d.FanCode, d.Secret[..^1] + "x", "{\"Coins\":-1}")).Status, 403));
        }
        requests.Add((async () => (await server.GuestSave("ZZZZZZZZ", "", "{\"Coins\":-1}")).Status, 404));
        requests.Add((async () => (await server.GuestSave(member.FanCode, "", "{\"Coins\":-1}")).Status, 403));
        requests.Add((async () => (await server.Api(HttpMethod.Post, "/games", TestServer.SaveBody("{\"Coins\":10}"), member.Token)).Status, 200));

        var statuses = await AllAtOnce(requests.Select(r => r.Send));
        Assert.Equal(requests.Select(r => r.Expected), statuses);
        foreach (var (i, d) in devices.Index())
            Assert.Equal("{\"Coins\":" + (100 + i).ToString(CultureInfo.InvariantCulture) + "}", server.Database.FindAccount(d.FanCode)!.SaveDocument);
        Assert.Equal("{\"Coins\":10}", server.Database.FindAccount(member.FanCode)!.SaveDocument);
        Assert.Null(server.Database.FindAccount("ZZZZZZZZ"));
    }
}
