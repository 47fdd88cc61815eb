using System.Text.Json;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>Every input is checked before it reaches the store: sizes, JSON shape and types, the
/// bundle id, ids and fan codes. Each refusal is a 4xx with an error body.</summary>
public sealed class RequestCheckTests : IAsyncLifetime
{
    private TestServer server = null!;
    private string fanCode = "";
    private string token = "";

    public async Task InitializeAsync()
    {
        server = new TestServer();
        (fanCode, token) = await server.NewMember();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public static TheoryData<string, string, string?, string, int, string> Refused => new()
    {
        // method, path, body, content type, status, part of the error
        { "POST", "/guest/save", "", "application/json", 400, "empty" },
        { "POST", "/guest/save", "{\"data\":", "application/json", 400, "not valid JSON" },
        { "POST", "/guest/save", "[1,2]", "application/json", 400, "JSON object" },
        { "POST", "/guest/save", TestServer.SaveBody(), "text/plain", 415, "application/json" },
        { "POST", "/guest/save", "{\"data\":{\"save\":5}}", "application/json", 400, "'data.save' must be a string" },
        { "POST", "/guest/save", "{\"data\":\"x\"}", "application/json", 400, "'data' must be an object" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"[1]\"}}", "application/json", 400, "must hold a JSON object" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"device_id\":7}", "application/json", 400, "'device_id' must be a string" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"platform\":\"" + new string('a', 40) + "\"}", "application/json", 400, "longer than 32" },
        { "POST", "/guest/save", "{\"data\":{\"save\":\"{}\"},\"device_id\":\"a\\nb\"}", "application/json", 400, "control characters" },
        { "POST", "/guest/save", TestServer.SaveBody(fanCode: "abc"), "application/json", 400, "Malformed fan code" },
        { "POST", "/guest/save", TestServer.SaveBody(fanCode: "ZZZZZZZZ"), "application/json", 404, "Unknown fan code" },
        { "POST", "/guest/save", TestServer.SaveBody("{\"a\":\"" + new string('x', 256 * 1024) + "\"}"), "application/json", 400, "longer than" },
        { "POST", "/guest/save", TestServer.SaveBody("{\"a\":\"" + new string('x', 600 * 1024) + "\"}"), "application/json", 413, "too large" },
        { "GET", "/guest/save", "{\"pin\":\"" + new string('1', 20 * 1024) + "\"}", "application/json", 413, "too large" },
        { "GET", "/guest/save", "{\"pin\":12345678}", "application/json", 400, "'pin' must be a string" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":\"60\"}", "application/json", 400, "whole number" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":-1}", "application/json", 400, "between" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":2147483648}", "application/json", 400, "between" },
        { "POST", "/stats/session", "{\"fan_code\":\"ABCDEFGH\",\"total_seconds\":1.5}", "application/json", 400, "whole number" },
        { "POST", "/stats/session", "{\"total_seconds\":60}", "application/json", 400, "fan_code" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Bad_bodies_are_refused_with_an_error(string method, string path, string? body, string contentType, int status, string error)
    {
        var (got, reply) = await server.Api(new HttpMethod(method), path, body, contentType: contentType);
        Assert.Equal(status, got);
        Assert.Contains(error, reply.GetProperty("error").GetString());
    }

    [Theory]
    [InlineData("abc", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("0", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("99999999999", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("-3", "{\"action\":\"read\"}", 400, "Malformed message id")]
    [InlineData("7", "{\"action\":\"eat\"}", 400, "\"read\" or \"delete\"")]
    [InlineData("7", "{\"action\":true}", 400, "must be a string")]
    [InlineData("7", "{\"action\":\"read\"}", 404, "Message not found")]
    public async Task Message_state_checks_the_id_and_the_action(string id, string body, int status, string error)
    {
        var (got, reply) = await server.Api(HttpMethod.Put, "/messages/" + id + "/state", body, token);
        Assert.Equal(status, got);
        Assert.Contains(error, reply.GetProperty("error").GetString());
    }

    [Theory]
    [InlineData(null, 400)]
    [InlineData("com.other.game", 400)]
    [InlineData("COM.DUNMORROW.GAME", 200)]
    public async Task Only_the_games_bundle_id_is_answered(string? bundle, int status)
    {
        var (got, _) = await server.Api(HttpMethod.Get, "/notifications/check", token: token, bundle: bundle);
        Assert.Equal(status, got);
    }

    [Theory]
    [InlineData("GET", "/nothing/here", 404)]
    [InlineData("DELETE", "/games", 405)]
    [InlineData("GET", "/games", 405)]
    public async Task Unknown_routes_and_methods_answer_an_error_body(string method, string path, int status)
    {
        var (got, reply) = await server.Api(new HttpMethod(method), path, token: token);
        Assert.Equal(status, got);
        Assert.Equal(JsonValueKind.String, reply.GetProperty("error").ValueKind);
    }

    [Fact]
    public async Task Replies_are_not_kept_by_caches()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/guest/save") { Content = new StringContent(TestServer.SaveBody(), System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Bundle-Id", TestServer.BundleId);
        using var response = await server.Http.SendAsync(request);
        Assert.True(response.Headers.CacheControl?.NoStore);
    }

    [Fact]
    public async Task A_refused_save_changes_nothing()
    {
        var (status, _) = await server.Api(HttpMethod.Post, "/games", "{\"data\":{\"save\":\"{\\\"Coins\\\":99}\"},\"pin\":5}", token);
        Assert.Equal(400, status);
        Assert.Equal("{\"Coins\":5}", server.Database.FindAccount(fanCode)!.SaveDocument);
    }
}
