/*
 * Calls the account server over HTTP, without the game client, and checks its rules on who may
 * write or read an account. An account starts as a guest proved by a fan code and device secret;
 * an operator's link promises a token, the next proved save collects it, and from then on the
 * token is needed. Restores go by PIN and move the sign-in to another device. Each test gets its
 * own server, so stored accounts and the hand-moved clock in server.Time do not carry over between
 * tests.
 */
using System.Text.Json;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Guest saves, links, member tokens, restores and session reports against the real server.</summary>
public sealed class AccountFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit runs before each test on a new instance of the class;
    /// null until then.
    /// </summary>
    private TestServer server = null!;

    public Task InitializeAsync()
    {
        server = new TestServer();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Gives null both for a missing property and for a JSON null, so Assert.Null accepts either. A
    /// value that is not a string makes GetString throw.
    /// </summary>
    private static string? Field(JsonElement body, string name) => body.TryGetProperty(name, out var v) ? v.GetString() : null;

    [Fact]
    public async Task A_first_guest_save_mints_a_fan_code_and_a_linked_code_gets_its_token_on_the_next_save()
    {
        // Neither a token nor a fan code is sent, which is what makes the server open a new
        // account.
        var (status, first) = await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody("{\"Coins\":5}"));
        Assert.Equal(200, status);
        string code = Field(first, "fancode")!;
        // Eight characters from capitals and digits without I, O, 0 and 1, which are easily
        // confused.
        Assert.Matches("^[A-HJ-NP-Z2-9]{8}$", code);
        Assert.Null(Field(first, "token"));
        Assert.NotNull(Field(first, "updated_at"));
        string secret = Field(first, "device_secret")!;
        // 43 characters of URL-safe Base64 are what 32 bytes take without padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", secret);

        // Not linked yet: a guest save with the code stays a guest save, and the secret is not sent again.
        var (_, second) = await server.GuestSave(code, secret, "{\"Coins\":6}");
        Assert.Null(Field(second, "token"));
        Assert.Null(Field(second, "device_secret"));

        // The link alone leaves the account waiting; the token appears in the reply to the next
        // save that proves the device.
        await server.Admin("/link", new { fancode = code, name = "Bo" });
        var (_, linked) = await server.GuestSave(code, secret, "{\"Coins\":7}");
        Assert.Equal("Bo", Field(linked, "name"));
        string token = Field(linked, "token")!;
        Assert.False(string.IsNullOrEmpty(token));

        // From now on only the token writes the account: the fan code and secret are not enough.
        var (refused, error) = await server.GuestSave(code, secret, "{\"Coins\":0}");
        Assert.Equal(403, refused);
        Assert.Contains("PIN", Field(error, "error"));
        var (ok, member) = await server.Api(HttpMethod.Post, "/games", TestServer.SaveBody("{\"Coins\":8}"), token);
        Assert.Equal(200, ok);
        Assert.Equal(code, Field(member, "fancode"));
        Assert.Null(Field(member, "token"));
        // Holds the 8 coins saved with the token, not the 0 of the refused guest save.
        Assert.Equal("{\"Coins\":8}", server.Database.FindAccount(code)!.SaveDocument);
    }

    [Fact]
    public async Task Each_save_answers_the_account_as_it_stored_it()
    {
        var (status, created) = await server.Api(HttpMethod.Post, "/guest/save", TestServer.SaveBody("{\"Coins\":1}"));
        Assert.Equal(200, status);
        string code = Field(created, "fancode")!;
        string secret = Field(created, "device_secret")!;
        // Reads the account afresh at each call and compares the reply with it. A guest has no
        // name in the reply but an empty one in the database, hence the step from null to "".
        void AnswersWhatIsStored(JsonElement reply, string? name)
        {
            var stored = server.Database.FindAccount(code)!;
            Assert.Equal(stored.UpdatedAt, Field(reply, "updated_at"));
            Assert.Equal(name, Field(reply, "name"));
            Assert.Equal(name ?? "", stored.Name);
        }
        AnswersWhatIsStored(created, null);

        // The clock moves just when told to, so without this step both saves could carry the same
        // time and the NotEqual below would prove nothing.
        server.Time.Advance(TimeSpan.FromMinutes(3));
        var (_, guest) = await server.GuestSave(code, secret, "{\"Coins\":2}");
        AnswersWhatIsStored(guest, null);
        Assert.NotEqual(Field(created, "updated_at"), Field(guest, "updated_at"));

        // The save that hands out the promised token answers the member it made.
        await server.Admin("/link", new { fancode = code, name = "Bo" });
        server.Time.Advance(TimeSpan.FromMinutes(3));
        var (_, linked) = await server.GuestSave(code, secret, "{\"Coins\":3}");
        AnswersWhatIsStored(linked, "Bo");
        var member = server.Database.FindAccount(code)!;
        Assert.True(member.Member);
        // The promise is spent once the token has been handed out.
        Assert.False(member.TokenPending);

        server.Time.Advance(TimeSpan.FromMinutes(3));
        var (_, saved) = await server.Api(HttpMethod.Post, "/games", TestServer.SaveBody("{\"Coins\":4}"), Field(linked, "token"));
        AnswersWhatIsStored(saved, "Bo");
        Assert.Equal("{\"Coins\":4}", server.Database.FindAccount(code)!.SaveDocument);
    }

    [Fact]
    public async Task Knowing_a_guests_fan_code_neither_saves_over_it_nor_takes_the_token_a_link_promised()
    {
        var (code, secret) = await server.NewDevice("{\"Coins\":500}");
        // No secret, an empty one, the real one a character short, the real one a character too
        // long, and a wrong one of the right length. The two near misses would catch a comparison
        // that stops at the shorter text.
        string?[] strangers = [null, "", secret[..^1], secret + "x", new string('A', 43)];
        foreach (var guess in strangers)
        {
            var (status, error) = await server.GuestSave(code, guess, "{\"Coins\":0}");
            Assert.Equal(403, status);
            Assert.Contains("another device", Field(error, "error"));
        }

        // Linked: a stranger who saves first still gets nothing, and the player's own save is not refused.
        await server.Admin("/link", new { fancode = code, name = "Bo" });
        var (first, stranger) = await server.GuestSave(code, null, "{\"Coins\":0}");
        Assert.Equal(403, first);
        Assert.Null(Field(stranger, "token"));
        // The refused saves wrote nothing: the 500 coins from the start are intact.
        Assert.Equal("{\"Coins\":500}", server.Database.FindAccount(code)!.SaveDocument);

        var (ok, owner) = await server.GuestSave(code, secret, "{\"Coins\":501}");
        Assert.Equal(200, ok);
        // The stranger's attempt in between did not use up the promised token, so the owner still
        // receives it.
        Assert.False(string.IsNullOrEmpty(Field(owner, "token")));
        Assert.Equal("{\"Coins\":501}", server.Database.FindAccount(code)!.SaveDocument);
    }

    [Fact]
    public async Task A_restore_answers_the_account_its_pin_was_issued_for_and_the_pin_works_once()
    {
        var (owner, oldToken) = await server.NewMember("Ann", "{\"Coins\":1234}");
        // The new device has an account of its own with 0 coins, so the 1234 in the reply can come
        // from the owner's account alone.
        string newDevice = await server.NewGuest("{\"Coins\":0}");
        string pin = await server.IssuePin(owner);

        // The restore is a GET that carries a body. The fan code in it is the new device's, and
        // the PIN still leads to the owner.
        var (status, restored) = await server.Api(HttpMethod.Get, "/guest/save", "{\"fancode\":\"" + newDevice + "\",\"device_id\":\"PC\",\"pin\":\"" + pin + "\"}");
        Assert.Equal(200, status);
        Assert.Equal(owner, Field(restored, "fancode"));
        Assert.Equal("Ann", Field(restored, "name"));
        Assert.Equal("{\"Coins\":1234}", restored.GetProperty("data").GetProperty("save").GetString());
        string token = Field(restored, "token")!;

        // The restored device is the one signed in now.
        Assert.Equal(200, (await server.Api(HttpMethod.Get, "/notifications/check", token: token)).Status);
        // A restore replaces the sign-in: the token the member held before stops working.
        Assert.Equal(401, (await server.Api(HttpMethod.Get, "/notifications/check", token: oldToken)).Status);

        // Sent without a fan code, so the refusal rests on the PIN having been used.
        var (again, error) = await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}");
        Assert.Equal(403, again);
        Assert.Equal("Wrong or expired PIN", Field(error, "error"));
    }

    [Fact]
    public async Task A_pin_expires()
    {
        string owner = await server.NewGuest();
        string pin = await server.IssuePin(owner);
        // One second past the lifetime, with a PIN that was never used, so its age is the reason
        // for the refusal.
        server.Time.Advance(server.Options.PinLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(403, (await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}")).Status);
    }

    [Theory]
    [InlineData(false, "Token expired")] // lived past its lifetime
    [InlineData(true, "Token expired")]  // ended by the operator
    public async Task An_expired_token_is_refused_with_401(bool byOperator, string error)
    {
        var (code, token) = await server.NewMember();
        // The operator's call reports how many tokens it ended, here the member's one. The other
        // case moves the clock a minute past the lifetime instead.
        if (byOperator) Assert.Equal(1, (await server.Admin("/tokens/expire", new { fancode = code })).Body.GetProperty("expired").GetInt32());
        else server.Time.Advance(server.Options.TokenLifetime + TimeSpan.FromMinutes(1));

        // Covers each kind of member route with one expired token. No message 1 was created, and
        // the answer is still 401 rather than 404, so the token is judged before the message is
        // looked up.
        foreach (var (method, path, body) in new[]
                 {
                     (HttpMethod.Post, "/games", TestServer.SaveBody()),
                     (HttpMethod.Get, "/notifications/check", null),
                     (HttpMethod.Get, "/broadcasts", null),
                     (HttpMethod.Get, "/messages", null),
                     (HttpMethod.Put, "/messages/1/state", "{\"action\":\"read\"}"),
                     (HttpMethod.Post, "/stats/session", "{\"fan_code\":\"\",\"total_seconds\":5,\"build_version\":\"1.3\"}"),
                 })
        {
            var (status, reply) = await server.Api(method, path, body, token);
            Assert.Equal(401, status);
            Assert.Equal(error, Field(reply, "error"));
        }
    }

    /// <summary>
    /// The first two cases hold no token at all and are asked to sign in; the other two present
    /// something that matches no issued token.
    /// </summary>
    [Theory]
    [InlineData("", 401, "Sign in required")]
    [InlineData("Bearer", 401, "Sign in required")]
    [InlineData("Bearer 0123456789abcdef.not-a-real-secret", 401, "Invalid token")]
    [InlineData("Bearer nonsense", 401, "Invalid token")]
    public async Task Member_routes_need_a_token_we_issued(string header, int status, string error)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/broadcasts");
        request.Headers.Add("X-Bundle-Id", TestServer.BundleId);
        // An empty case leaves the header out altogether. The others are added without validation,
        // so incomplete values reach the server as written.
        if (header.Length > 0) request.Headers.TryAddWithoutValidation("Authorization", header);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains(error, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Session_reports_come_from_guests_by_fan_code_and_from_members_by_token()
    {
        string guest = await server.NewGuest();
        var (member, token) = await server.NewMember();

        // A guest has no token, so the fan code in the body names the account; the member's report
        // below leaves it empty and relies on the token.
        Assert.Equal(200, (await server.Api(HttpMethod.Post, "/stats/session", "{\"fan_code\":\"" + guest + "\",\"total_seconds\":60,\"build_version\":\"1.3\"}")).Status);
        Assert.Equal(200, (await server.Api(HttpMethod.Post, "/stats/session", "{\"fan_code\":\"\",\"total_seconds\":62,\"build_version\":\"1.3\"}", token)).Status);
        // A member's account is not reported by its fan code alone.
        Assert.Equal(401, (await server.Api(HttpMethod.Post, "/stats/session", "{\"fan_code\":\"" + member + "\",\"total_seconds\":1}")).Status);
        // ZZZZZZZZ has the form of a fan code but names no account: unknown is 404, where a
        // member's code without its token is 401.
        Assert.Equal(404, (await server.Api(HttpMethod.Post, "/stats/session", "{\"fan_code\":\"ZZZZZZZZ\",\"total_seconds\":1}")).Status);

        Assert.Equal((60, "1.3"), server.Database.FindSession(guest));
        // Still 62 seconds, so the refused report of 1 second did not overwrite the member's own.
        Assert.Equal((62, "1.3"), server.Database.FindSession(member));
    }
}
