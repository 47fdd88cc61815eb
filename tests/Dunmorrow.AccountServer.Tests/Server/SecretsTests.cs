namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>PINs and tokens exist in clear only in the reply that hands them out: the database keeps
/// salted hashes and the log never quotes them, nor the players' saves.</summary>
public sealed class SecretsTests
{
    [Fact]
    public async Task The_database_and_the_log_hold_no_pin_token_or_save_text()
    {
        await using var server = new TestServer();
        const string marker = "SAVE-MARKER-3141";
        var (owner, firstToken) = await server.NewMember("Ann", "{\"note\":\"" + marker + "\"}");
        string pin = await server.IssuePin(owner);
        var (status, restored) = await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}");
        Assert.Equal(200, status);
        string token = restored.GetProperty("token").GetString()!;
        // Wrong PINs and a bad token go through the log paths too.
        await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}");
        await server.Api(HttpMethod.Get, "/broadcasts", token: firstToken);

        string stored = server.DatabaseBytes();
        string log = server.Log.All;
        Assert.Contains(marker, stored); // the save itself is kept, of course
        Assert.Contains("/api/guest/save", log);
        foreach (var secret in new[] { pin, token, token.Split('.')[1], firstToken, firstToken.Split('.')[1] })
        {
            Assert.DoesNotContain(secret, stored);
            Assert.DoesNotContain(secret, log);
        }
        Assert.DoesNotContain(marker, log);
    }

    [Fact]
    public async Task The_database_file_is_the_servers_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var server = new TestServer();
        await server.NewGuest();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(server.DatabasePath));
    }
}
