/*
 * Plays the message inbox over HTTP as one operator and two members. Messages are posted on the
 * admin route, then listed, counted, read and deleted with a member's token. A message posted with
 * a fan code goes to that member under /messages; one without goes to everybody under /broadcasts.
 * Reading a message that carries a promo is what claims the promo, so the status of "read" tells
 * whether the claim succeeded.
 */
using System.Text.Json;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Broadcasts, direct messages, the unread count and message states; a promo pays out once.</summary>
public sealed class InboxTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test and awaits InitializeAsync before the test body, so
    /// these fields are set by then and no message or claim carries over.
    /// </summary>
    private TestServer server = null!;
    private (string Code, string Token) ann, bob;

    public async Task InitializeAsync()
    {
        server = new TestServer();
        ann = await server.NewMember("Ann");
        bob = await server.NewMember("Bob");
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// A refused post has no id in its reply, so GetProperty throws here and the test stops before
    /// it works with a message that was never stored.
    /// </summary>
    private async Task<long> Post(object message) => (await server.Admin("/messages", message)).Body.GetProperty("id").GetInt64();

    /// <summary>
    /// An error reply is an object, not an array, so EnumerateArray throws on it and a refusal
    /// cannot pass for an empty inbox.
    /// </summary>
    private async Task<JsonElement[]> List(string route, string token) => (await server.Api(HttpMethod.Get, route, token: token)).Body.EnumerateArray().ToArray();

    private async Task<int> Count(string token) => (await server.Api(HttpMethod.Get, "/notifications/check", token: token)).Body.GetProperty("count").GetInt32();

    private async Task<(int Status, JsonElement Body)> State(string route, long id, string action, string token) =>
        await server.Api(HttpMethod.Put, route + "/" + id + "/state", "{\"action\":\"" + action + "\"}", token);

    [Fact]
    public async Task Each_member_sees_the_broadcasts_and_only_their_own_direct_messages()
    {
        long news = await Post(new { title = "News", content = "Line one\nLine two" });
        long gift = await Post(new { title = "Gift", content = "For you", fancode = ann.Code, promo = new { name = "Coins", description = "250 coins", code = "Coins|250" } });

        var broadcasts = await List("/broadcasts", bob.Token);
        Assert.Equal(news, Assert.Single(broadcasts).GetProperty("id").GetInt64());
        Assert.Equal("Line one\nLine two", broadcasts[0].GetProperty("content").GetString());
        Assert.Empty(await List("/messages", bob.Token));
        var direct = Assert.Single(await List("/messages", ann.Token));
        Assert.Equal("Coins|250", direct.GetProperty("promo").GetProperty("code").GetString());
        Assert.False(direct.GetProperty("promo").GetProperty("redeemed").GetBoolean());
        Assert.True(DateTime.TryParse(direct.GetProperty("created_at").GetString(), out _));

        // Ann has the broadcast and her gift, 2 in all; Bob has the broadcast alone.
        Assert.Equal(2, await Count(ann.Token));
        Assert.Equal(1, await Count(bob.Token));
        // Bob cannot touch Ann's message.
        Assert.Equal(404, (await State("/messages", gift, "read", bob.Token)).Status);
        // The message is Ann's own, but a direct message is not found through the broadcast route.
        Assert.Equal(404, (await State("/broadcasts", gift, "read", ann.Token)).Status);

        Assert.Equal(200, (await State("/broadcasts", news, "read", ann.Token)).Status);
        Assert.Equal(1, await Count(ann.Token));
        // Deleting a broadcast hides it from the member who deleted it: Ann's list is empty and a
        // later read gets 404, while Bob still sees it.
        Assert.Equal(200, (await State("/broadcasts", news, "delete", ann.Token)).Status);
        Assert.Empty(await List("/broadcasts", ann.Token));
        Assert.Single(await List("/broadcasts", bob.Token));
        Assert.Equal(404, (await State("/broadcasts", news, "read", ann.Token)).Status);
    }

    [Fact]
    public async Task A_promo_is_claimed_once_and_a_single_use_promo_by_one_member_only()
    {
        long each = await Post(new { title = "Each", promo = new { name = "P", code = "gems|5" } });
        long first = await Post(new { title = "First", promo = new { name = "Q", code = "coins|100", single_use = true } });

        Assert.Equal(200, (await State("/broadcasts", each, "read", ann.Token)).Status);
        var (again, error) = await State("/broadcasts", each, "read", ann.Token);
        Assert.Equal(409, again);
        Assert.Equal("This promo was already redeemed", error.GetProperty("error").GetString());
        // Without single_use a claim counts per member, so Bob is paid although Ann has claimed
        // already.
        Assert.Equal(200, (await State("/broadcasts", each, "read", bob.Token)).Status);

        Assert.Equal(200, (await State("/broadcasts", first, "read", bob.Token)).Status);
        Assert.Equal(409, (await State("/broadcasts", first, "read", ann.Token)).Status);
        // Ann's own claim was refused, yet her list shows the promo as redeemed, because Bob's
        // claim used it up for everyone.
        var seenByAnn = (await List("/broadcasts", ann.Token)).Single(m => m.GetProperty("id").GetInt64() == first);
        Assert.True(seenByAnn.GetProperty("promo").GetProperty("redeemed").GetBoolean());
    }

    [Fact]
    public async Task An_expired_promo_is_refused_but_its_message_can_still_be_deleted()
    {
        long id = await Post(new { title = "Old", promo = new { name = "P", code = "coins|5", expires_at = "2030-01-01T12:30:00Z" } });
        // Moves the server's clock instead of waiting; after this hour it has to be past 12:30 on
        // the day of expiry.
        server.Time.Advance(TimeSpan.FromHours(1));
        var (status, error) = await State("/broadcasts", id, "read", ann.Token);
        Assert.Equal(410, status);
        Assert.Equal("This promo has expired", error.GetProperty("error").GetString());
        Assert.Equal(200, (await State("/broadcasts", id, "delete", ann.Token)).Status);
    }
}
