using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>PINs, tokens and device secrets exist in clear only in the reply that hands them out: the
/// database keeps salted hashes (a PIN's keyed with the server's secret, kept in a file of its own)
/// and the log never quotes them, nor the players' saves.</summary>
public sealed class SecretsTests
{
    [Fact]
    public async Task The_database_and_the_log_hold_no_pin_token_device_secret_or_save_text()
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
        var (guest, deviceSecret) = await server.NewDevice();
        Assert.Equal(200, (await server.GuestSave(guest, deviceSecret)).Status);
        Assert.Equal(403, (await server.GuestSave(guest, deviceSecret + "x")).Status);

        string stored = server.DatabaseBytes();
        string log = server.Log.All;
        Assert.Contains(marker, stored); // the save itself is kept, of course
        Assert.Contains("/api/guest/save", log);
        foreach (var secret in new[] { pin, token, token.Split('.')[1], firstToken, firstToken.Split('.')[1], deviceSecret })
        {
            Assert.DoesNotContain(secret, stored);
            Assert.DoesNotContain(secret, log);
        }
        Assert.DoesNotContain(marker, log);
    }

    [Fact]
    public async Task The_database_file_and_the_secret_file_are_the_servers_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var server = new TestServer();
        await server.NewGuest();
        var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(server.DatabasePath));
        string secretFile = Path.Combine(server.Folder, AccountServerOptions.DefaultSecretFileName);
        Assert.Equal(ownerOnly, File.GetUnixFileMode(secretFile));
        Assert.Matches("^[0-9a-f]{64}$", File.ReadAllText(secretFile).Trim());
    }

    [Fact]
    public async Task A_copy_of_the_database_without_the_secret_file_gives_no_pin_away()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-secret-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            string owner, pin;
            await using (var server = new TestServer(folder: folder))
            {
                owner = await server.NewGuest("{\"Coins\":42}");
                pin = await server.IssuePin(owner);
            }

            // The stored hash is not the PIN hashed with its salt alone: the file's own bytes cannot be
            // tried against the 10^8 PINs.
            using (var copy = new SqliteConnection("Data Source=" + Path.Combine(folder, "accounts.db") + ";Pooling=false"))
            {
                copy.Open();
                using var read = copy.CreateCommand();
                read.CommandText = "SELECT salt, hash FROM pins";
                using var row = read.ExecuteReader();
                Assert.True(row.Read());
                Assert.NotEqual(HMACSHA256.HashData((byte[])row[0], Encoding.UTF8.GetBytes(pin)), (byte[])row[1]);
            }

            // The same file with another secret: the PIN is not there to be found.
            await using (var stranger = new TestServer(folder: folder, secretPath: Path.Combine(folder, "another-secret")))
                Assert.Equal(403, (await stranger.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}")).Status);

            // With its own secret again, the restarted server restores by the PIN.
            await using (var again = new TestServer(folder: folder))
            {
                var (status, reply) = await again.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}");
                Assert.Equal(200, status);
                Assert.Equal(owner, reply.GetProperty("fancode").GetString());
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
