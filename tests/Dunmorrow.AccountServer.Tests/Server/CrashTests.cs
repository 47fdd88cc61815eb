using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>The server process killed outright (SIGKILL, no shutdown at all) while players save: every
/// save it had answered is in the file the next start reads.</summary>
public sealed class CrashTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-server-crash-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>Players saving at once; a caller may make ten accounts an hour.</summary>
    private const int Players = 8;

    /// <summary>The kill comes after this many answered saves, with more in flight.</summary>
    private const int SavesBeforeTheKill = 600;

    public CrashTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static HttpRequestMessage Save(int coins, string? fanCode, string? secret)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/guest/save")
        {
            Content = new StringContent(TestServer.SaveBody("{\"Coins\":" + coins.ToString(CultureInfo.InvariantCulture) + "}", fanCode), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Bundle-Id", TestServer.BundleId);
        if (secret is not null) request.Headers.Add(Routes.SaveRoutes.DeviceSecretHeader, secret);
        return request;
    }

    [Fact]
    public async Task Every_save_answered_before_a_kill_is_in_the_file_after_it()
    {
        if (OperatingSystem.IsWindows()) return;
        string db = Path.Combine(folder, "accounts.db");
        using var run = ServerRun.Listen("--urls", "http://127.0.0.1:0", "--db", db);
        using var http = new HttpClient { BaseAddress = new Uri(await run.Url()), Timeout = TimeSpan.FromSeconds(30) };

        var accounts = new (string FanCode, string Secret)[Players];
        for (int p = 0; p < Players; p++)
        {
            using var reply = await http.SendAsync(Save(0, null, null));
            Assert.Equal(200, (int)reply.StatusCode);
            var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
            accounts[p] = (body.GetProperty("fancode").GetString()!, body.GetProperty("device_secret").GetString()!);
        }

        // Each player saves ever higher coins, one save after another; the kill comes from inside the
        // loops, while the others' saves are on their way.
        var answered = new int[Players];
        int total = 0;
        async Task Play(int p)
        {
            for (int coins = 1; coins <= 100_000; coins++)
            {
                try
                {
                    using var reply = await http.SendAsync(Save(coins, accounts[p].FanCode, accounts[p].Secret));
                    if ((int)reply.StatusCode != 200) return;
                    await reply.Content.ReadAsStringAsync();
                }
                catch (Exception ex) when (ex is HttpRequestException or IOException or TaskCanceledException)
                {
                    return; // the server is gone
                }
                answered[p] = coins;
                if (Interlocked.Increment(ref total) == SavesBeforeTheKill) run.Process.Kill();
            }
        }
        await Task.WhenAll(Enumerable.Range(0, Players).Select(p => Task.Run(() => Play(p))));
        Assert.True(run.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the server was not killed");
        Assert.True(total >= SavesBeforeTheKill, "the server stopped answering before the kill:\n" + run.Output);

        // The file as the next start opens it.
        using var c = new SqliteConnection("Data Source=" + db + ";Pooling=false");
        c.Open();
        for (int p = 0; p < Players; p++)
        {
            using var read = c.CreateCommand();
            read.CommandText = "SELECT save_doc FROM accounts WHERE fancode = $f";
            read.Parameters.AddWithValue("$f", accounts[p].FanCode);
            int stored = JsonDocument.Parse((string)read.ExecuteScalar()!).RootElement.GetProperty("Coins").GetInt32();
            // The answered save, or the one after it that was stored but whose answer the kill cut off.
            Assert.InRange(stored, answered[p], answered[p] + 1);
        }
    }
}
