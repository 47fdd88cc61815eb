using System.Net;
using Dunmorrow.AccountServer.Http;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Behind a reverse proxy on the same machine: the caller's address comes from
/// "X-Forwarded-For" only when the proxy named at start sent it, and nothing the proxy passes on
/// reaches the operator routes.</summary>
public sealed class ProxyTests : IAsyncLifetime
{
    private const string Proxy = "127.0.0.1";
    private TestServer server = null!;

    public Task InitializeAsync()
    {
        server = new TestServer(pinAttemptLimit: 3, pinLifetime: TimeSpan.FromHours(1), trustedProxy: IPAddress.Parse(Proxy));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData(Proxy, null, 404)]                        // the operator on this machine: the route runs (the code is unknown)
    [InlineData(Proxy, "203.0.113.7", 403)]               // a player the proxy passed on
    [InlineData(Proxy, "127.0.0.1", 403)]                 // passed on by the proxy, whatever it says
    [InlineData("127.0.0.2", "203.0.113.7", 403)]         // not the proxy, but a forwarded request all the same
    public async Task Operator_routes_answer_only_callers_on_this_machine_that_no_proxy_passed_on(string from, string? forwardedFor, int status)
    {
        (string, string)[] headers = forwardedFor is null ? [] : [("X-Forwarded-For", forwardedFor)];
        var (got, _) = await server.Admin("/pin", new { fancode = "ZZZZZZZZ" }, from: from, headers: headers);
        Assert.Equal(status, got);
    }

    public static TheoryData<string, string[], string, int> Callers => new()
    {
        // connection from, the three wrong PINs' forwarded addresses, the next caller's, its status
        { Proxy, ["198.51.100.1", "198.51.100.1", "198.51.100.1"], "198.51.100.2", 200 },   // two players behind the proxy
        { Proxy, ["2001:db8:1:2::1", "2001:db8:1:2::5", "2001:db8:1:2::9"], "2001:db8:1:2:ffff::1", 429 }, // one IPv6 /64 is one caller
        { "127.0.0.2", ["10.0.0.1", "10.0.0.2", "10.0.0.3"], "10.0.0.4", 429 },           // not the proxy: its header is not believed
    };

    [Theory]
    [MemberData(nameof(Callers))]
    public async Task The_per_caller_pin_limit_counts_the_address_the_proxy_saw(string from, string[] wrongFrom, string next, int status)
    {
        string owner = await server.NewGuest();
        string pin = await server.IssuePin(owner);
        string wrong = pin == "00000000" ? "11111111" : "00000000";
        foreach (var address in wrongFrom)
            Assert.Equal(403, (await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + wrong + "\"}", from: from, headers: ("X-Forwarded-For", "192.0.2.1, " + address))).Status);

        var (got, _) = await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}", from: from, headers: ("X-Forwarded-For", next));
        Assert.Equal(status, got);
    }

    [Fact]
    public async Task Without_a_trusted_proxy_no_forwarded_address_is_believed_even_with_the_frameworks_switch_on()
    {
        const string Switch = "ASPNETCORE_FORWARDEDHEADERS_ENABLED";
        Environment.SetEnvironmentVariable(Switch, "true");
        try
        {
            await using var plain = new TestServer(pinAttemptLimit: 2);
            for (int i = 0; i < 2; i++)
                Assert.Equal(403, (await plain.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"00000000\"}", headers: ("X-Forwarded-For", "198.51.100." + (i + 1)))).Status);
            // A third "player" is the same caller on this machine, whatever it claims.
            Assert.Equal(429, (await plain.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"00000000\"}", headers: ("X-Forwarded-For", "198.51.100.3"))).Status);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Switch, null);
        }
    }

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::", "2001:db8:1:2::/64")]
    public void An_ipv6_caller_is_counted_by_its_64_bit_network(string address, string key) => Assert.Equal(key, Caller.Network(IPAddress.Parse(address)));
}
