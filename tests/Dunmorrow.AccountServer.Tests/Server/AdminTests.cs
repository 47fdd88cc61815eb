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
        var (got, reply) = await server.Admin("/pin", new { fancode = "ZZZZZZZZ" }, key);
        Assert.Equal(status, got);
        Assert.NotNull(reply.GetProperty("error").GetString());
    }

    [Fact]
    public async Task Without_an_admin_key_the_operator_routes_do_not_exist()
    {
        await using var server = new TestServer(adminKey: null);
        string code = await server.NewGuest();
        Assert.Equal(404, (await server.Admin("/link", new { fancode = code, name = "Bo" }, key: "anything-at-all-0000")).Status);
        Assert.Equal("", server.Database.FindAccount(code)!.Name);
    }

    [Theory]
    [InlineData("coins|250", true)]
    [InlineData("GEMS|5", true)]
    [InlineData("coins|1000000", true)]
    [InlineData("coins|1000001", false)]
    [InlineData("coins|0", false)]
    [InlineData("coins|012", false)]
    [InlineData("coins|-5", false)]
    [InlineData("coins|2.5", false)]
    [InlineData("coins|5|x", false)]
    [InlineData("coins", false)]
    [InlineData("honey|5", false)]
    [InlineData("|5", false)]
    public void The_promo_form_is_a_kind_and_a_whole_amount(string code, bool valid) => Assert.Equal(valid, AdminRoutes.IsPromoCode(code));

    [Fact]
    public async Task A_message_with_a_promo_of_another_form_is_refused()
    {
        await using var server = new TestServer();
        var (status, reply) = await server.Admin("/messages", new { title = "T", promo = new { name = "P", code = "coins|lots" } });
        Assert.Equal(400, status);
        Assert.Contains("promo.code", reply.GetProperty("error").GetString());
    }
}
