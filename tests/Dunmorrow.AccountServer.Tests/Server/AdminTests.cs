/*
 * Checks who may call the operator routes and which promo codes a message may carry. The route
 * tests each start a server of their own, send a request through its Admin helper and judge the
 * status and what came back. The promo form itself is tested directly on AdminRoutes.IsPromoCode,
 * and a last theory runs the same codes through the game's own parser, so a limit changed on one
 * side alone makes it fail.
 */
using Dunmorrow.AccountServer.Routes;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>The operator routes answer only with the admin key given at start.</summary>
public sealed class AdminTests
{
    [Theory]
    [InlineData(null, 403)]
    [InlineData("wrong-key-wrong-key-wrong", 403)]
    [InlineData(TestServer.AdminKey, 404)] // the key is right, the fan code unknown
    public async Task Operator_routes_want_the_admin_key(string? key, int status)
    {
        await using var server = new TestServer();
        // The fan code is well formed but unknown, so a 404 means the request passed the key check
        // and reached the account lookup.
        var (got, reply) = await server.Admin("/pin", new { fancode = "ZZZZZZZZ" }, key);
        Assert.Equal(status, got);
        Assert.NotNull(reply.GetProperty("error").GetString());
    }

    [Fact]
    public async Task Without_an_admin_key_the_operator_routes_do_not_exist()
    {
        await using var server = new TestServer(adminKey: null);
        // The account is real, so the 404 below cannot come from an unknown fan code; its name is
        // then read from the database to show that no link was made.
        string code = await server.NewGuest();
        Assert.Equal(404, (await server.Admin("/link", new { fancode = code, name = "Bo" }, key: "anything-at-all-0000")).Status);
        Assert.Equal("", server.Database.FindAccount(code)!.Name);
    }

    /// <summary>
    /// The kind matches in either case. The amount is plain digits with no leading zero, from 1 up
    /// to 100000 coins or 1000 gems, with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("coins|250", true)]
    [InlineData("GEMS|5", true)]
    [InlineData("coins|100000", true)]
    [InlineData("coins|100001", false)]
    [InlineData("coins|500000", false)]
    [InlineData("gems|1000", true)]
    [InlineData("gems|1001", false)]
    [InlineData("gems|5000", false)]
    [InlineData("coins|0", false)]
    [InlineData("coins|012", false)]
    [InlineData("coins|-5", false)]
    [InlineData("coins|2.5", false)]
    [InlineData("coins|5|x", false)]
    [InlineData("coins", false)]
    [InlineData("honey|5", false)]
    [InlineData("|5", false)]
    public void The_promo_form_is_a_kind_and_a_whole_amount(string code, bool valid) => Assert.Equal(valid, AdminRoutes.IsPromoCode(code));

    [Theory]
    [InlineData("coins|lots")]
    [InlineData("coins|500000")]   // more than the game grants for one code
    [InlineData("gems|5000")]
    public async Task A_message_with_a_promo_the_game_would_not_grant_is_refused(string code)
    {
        await using var server = new TestServer();
        var (status, reply) = await server.Admin("/messages", new { title = "T", promo = new { name = "P", code } });
        Assert.Equal(400, status);
        Assert.Contains("promo.code", reply.GetProperty("error").GetString());
    }

    /// <summary>One limit on both sides: every code the route takes is one the game grants in full.</summary>
    [Theory]
    [InlineData("coins|1")]
    [InlineData("coins|99999")]
    [InlineData("coins|100000")]
    [InlineData("coins|100001")]
    [InlineData("coins|1000000")]
    [InlineData("Gems|1")]
    [InlineData("gems|1000")]
    [InlineData("gems|1001")]
    [InlineData("gems|1000000")]
    public void The_route_takes_a_promo_exactly_when_the_game_grants_it(string code)
        => Assert.Equal(Dunmorrow.Game.Online.FanClubController.TryReadPromoReward(code, out _, out _), AdminRoutes.IsPromoCode(code));
}
