using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>A database an earlier server made, before device secrets and keyed PIN hashes, opened by
/// today's: every player keeps their account and progress.</summary>
public sealed class UpgradeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-upgrade-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private const string Guest = "GUESTAB2";
    private const string Linked = "LNKEDX23";
    private const string OldPin = "48151623";

    /// <summary>The tables as the earlier server left them: a guest, a guest the operator had linked,
    /// and a live PIN hashed with its salt alone.</summary>
    private void WriteEarlierDatabase()
    {
        Directory.CreateDirectory(folder);
        using var c = new SqliteConnection("Data Source=" + Path.Combine(folder, "accounts.db"));
        c.Open();
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        using var command = c.CreateCommand();
        command.CommandText = """
            CREATE TABLE accounts (fancode TEXT PRIMARY KEY, name TEXT NOT NULL DEFAULT '', member INTEGER NOT NULL DEFAULT 0,
                token_pending INTEGER NOT NULL DEFAULT 0, save_doc TEXT NOT NULL DEFAULT '', last_sync_date TEXT NOT NULL DEFAULT '',
                device_id TEXT NOT NULL DEFAULT '', platform TEXT NOT NULL DEFAULT '', created_at TEXT NOT NULL, updated_at TEXT NOT NULL);
            CREATE TABLE pins (fancode TEXT PRIMARY KEY REFERENCES accounts(fancode), salt BLOB NOT NULL, hash BLOB NOT NULL, expires_at INTEGER NOT NULL);
            INSERT INTO accounts (fancode, save_doc, created_at, updated_at) VALUES ('GUESTAB2', '{"Coins":321}', '2029-12-01T10:00:00Z', '2029-12-01T10:00:00Z');
            INSERT INTO accounts (fancode, name, token_pending, save_doc, created_at, updated_at) VALUES ('LNKEDX23', 'Ann', 1, '{"Coins":9}', '2029-12-01T10:00:00Z', '2029-12-01T10:00:00Z');
            INSERT INTO pins (fancode, salt, hash, expires_at) VALUES ('GUESTAB2', $s, $h, $e);
            """;
        command.Parameters.AddWithValue("$s", salt);
        command.Parameters.AddWithValue("$h", HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(OldPin)));
        command.Parameters.AddWithValue("$e", new DateTimeOffset(2030, 1, 1, 12, 5, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }

    private static string? Field(JsonElement body, string name) => body.TryGetProperty(name, out var v) ? v.GetString() : null;

    [Fact]
    public async Task Each_earlier_guest_is_claimed_by_its_next_save_and_earlier_pins_give_way_to_new_ones()
    {
        WriteEarlierDatabase();
        await using var server = new TestServer(folder: folder);

        // The PIN kept the earlier way is gone (its hash could be tried from a copy of the file).
        Assert.Equal(403, (await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + OldPin + "\"}")).Status);

        // The guest's own game, which holds no secret yet, saves at its next start and is given one;
        // from then on the fan code alone writes nothing.
        var (status, claimed) = await server.GuestSave(Guest, null, "{\"Coins\":322}");
        Assert.Equal(200, status);
        string secret = Field(claimed, "device_secret")!;
        Assert.False(string.IsNullOrEmpty(secret));
        Assert.Equal(403, (await server.GuestSave(Guest, null, "{\"Coins\":0}")).Status);
        Assert.Equal(200, (await server.GuestSave(Guest, secret, "{\"Coins\":323}")).Status);
        Assert.Equal("{\"Coins\":323}", server.Database.FindAccount(Guest)!.SaveDocument);

        // A link made before the upgrade: the save that claims the account is its device's, and gets
        // the token it was promised.
        var (linkedStatus, linked) = await server.GuestSave(Linked, null, "{\"Coins\":10}");
        Assert.Equal(200, linkedStatus);
        Assert.False(string.IsNullOrEmpty(Field(linked, "token")));
        Assert.Equal("Ann", Field(linked, "name"));

        // A PIN issued now restores as ever.
        string pin = await server.IssuePin(Guest);
        var (restored, reply) = await server.Api(HttpMethod.Get, "/guest/save", "{\"pin\":\"" + pin + "\"}");
        Assert.Equal(200, restored);
        Assert.Equal("{\"Coins\":323}", reply.GetProperty("data").GetProperty("save").GetString());
    }
}
