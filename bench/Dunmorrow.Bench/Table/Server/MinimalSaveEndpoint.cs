using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Dunmorrow.Bench.Table.Server;

/// <summary>
/// The least a save endpoint on the account server's stack can do, as the anchor its speed is read
/// against: an ASP.NET Core minimal API that parses the body, writes the document into one row of a
/// SQLite file (WAL, set once at start; a pooled connection per request, its own commit) and answers
/// a small JSON reply. No checks, no limits, no log line per request. Writers take turns at an async
/// gate: left to SQLite's locking, a writer that finds the file busy is retried by the driver after a
/// sleep of 150 ms, which would make the anchor's tail a measure of that sleep. Runs as its own
/// process, like the server.
/// </summary>
internal static class MinimalSaveEndpoint
{
    public const string Mode = "--serve-minimal-save";

    private const string Upsert =
        "INSERT INTO saves (fancode, doc, updated_at) VALUES ($f, $d, $n) " +
        "ON CONFLICT(fancode) DO UPDATE SET doc = excluded.doc, updated_at = excluded.updated_at";

    /// <summary>args: the database file, then the host's own arguments ("--urls ...").</summary>
    public static int Serve(string[] args)
    {
        string connectionString = new SqliteConnectionStringBuilder { DataSource = args[0], Pooling = true }.ToString();
        using (var setup = new SqliteConnection(connectionString))
        {
            setup.Open();
            using var command = setup.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE IF NOT EXISTS saves (fancode TEXT PRIMARY KEY, doc TEXT NOT NULL, updated_at TEXT NOT NULL)";
            command.ExecuteNonQuery();
        }

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args[1..] });
        // As a project made from the template has it: the framework's per-request lines are off.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var app = builder.Build();
        var gate = new SemaphoreSlim(1, 1);
        app.MapPost("/api/guest/save", async (HttpContext context) =>
        {
            using var body = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted);
            string fanCode = body.RootElement.GetProperty("fancode").GetString() ?? "";
            string document = body.RootElement.GetProperty("data").GetProperty("save").GetString() ?? "";
            string now = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            await gate.WaitAsync(context.RequestAborted);
            try
            {
                using var connection = new SqliteConnection(connectionString);
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = Upsert;
                command.Parameters.AddWithValue("$f", fanCode);
                command.Parameters.AddWithValue("$d", document);
                command.Parameters.AddWithValue("$n", now);
                command.ExecuteNonQuery();
            }
            finally
            {
                gate.Release();
            }
            return Results.Json(new { message = "Saved", fancode = fanCode, updated_at = now });
        });
        app.Run();
        return 0;
    }
}
