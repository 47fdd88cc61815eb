using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

/// <summary>
/// The server's SQLite file: accounts with their cloud-save documents, member tokens and restore PINs
/// (as salted hashes only), session reports, inbox messages with their promos and each member's
/// message state. One writer at a time: every operation takes the gate, so a read-check-write (a PIN
/// redeemed, a promo claimed) cannot interleave with another. Values reach SQL only as parameters.
/// </summary>
public sealed partial class AccountDatabase : IDisposable
{
    private readonly object gate = new();
    private readonly string connectionString;
    private readonly TimeProvider time;
    private readonly TimeSpan tokenLifetime;
    private readonly TimeSpan pinLifetime;

    public AccountDatabase(AccountServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DatabasePath);
        time = options.Time;
        tokenLifetime = options.TokenLifetime;
        pinLifetime = options.PinLifetime;
        Path = System.IO.Path.GetFullPath(options.DatabasePath);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        CreateOwnerOnly(Path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        Execute(connection, Schema);
    }

    public string Path { get; }

    private DateTimeOffset Now => time.GetUtcNow();

    /// <summary>The file holds every player's progress: only the server's own user may read it. SQLite
    /// gives its journal files the same permissions as the database file.</summary>
    private static void CreateOwnerOnly(string path)
    {
        if (File.Exists(path) || OperatingSystem.IsWindows()) return;
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        };
        try
        {
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first; its permissions stand.
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, "PRAGMA foreign_keys = ON; PRAGMA journal_mode = WAL;");
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>Runs the work on a fresh connection inside the gate.</summary>
    private T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            using var connection = Open();
            return work(connection);
        }
    }

    /// <summary>Runs the work in one transaction inside the gate; an exception rolls it all back.</summary>
    private T RunInTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (gate)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    internal static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => SqliteConnection.ClearAllPools();

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            fancode TEXT PRIMARY KEY,
            name TEXT NOT NULL DEFAULT '',
            member INTEGER NOT NULL DEFAULT 0,
            token_pending INTEGER NOT NULL DEFAULT 0,
            save_doc TEXT NOT NULL DEFAULT '',
            last_sync_date TEXT NOT NULL DEFAULT '',
            device_id TEXT NOT NULL DEFAULT '',
            platform TEXT NOT NULL DEFAULT '',
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tokens (
            id TEXT PRIMARY KEY,
            fancode TEXT NOT NULL REFERENCES accounts(fancode),
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            expires_at INTEGER NOT NULL,
            revoked INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS tokens_by_account ON tokens(fancode);
        CREATE TABLE IF NOT EXISTS pins (
            fancode TEXT PRIMARY KEY REFERENCES accounts(fancode),
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sessions (
            fancode TEXT PRIMARY KEY REFERENCES accounts(fancode),
            total_seconds INTEGER NOT NULL,
            build_version TEXT NOT NULL,
            reported_at TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS promos (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            description TEXT NOT NULL,
            code TEXT NOT NULL,
            expires_at INTEGER NULL,
            single_use INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS messages (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            fancode TEXT NULL REFERENCES accounts(fancode),
            title TEXT NOT NULL,
            content TEXT NOT NULL,
            created_at TEXT NOT NULL,
            promo_id INTEGER NULL REFERENCES promos(id)
        );
        CREATE TABLE IF NOT EXISTS message_states (
            message_id INTEGER NOT NULL REFERENCES messages(id),
            fancode TEXT NOT NULL REFERENCES accounts(fancode),
            is_read INTEGER NOT NULL DEFAULT 0,
            is_deleted INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (message_id, fancode)
        );
        CREATE TABLE IF NOT EXISTS redemptions (
            promo_id INTEGER NOT NULL REFERENCES promos(id),
            fancode TEXT NOT NULL REFERENCES accounts(fancode),
            redeemed_at TEXT NOT NULL,
            PRIMARY KEY (promo_id, fancode)
        );
        """;
}
