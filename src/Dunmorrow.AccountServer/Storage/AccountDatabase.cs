using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

/// <summary>
/// The server's SQLite file: accounts with their cloud-save documents, device secrets, member tokens
/// and restore PINs (as salted hashes only, the PINs' keyed with the server's secret), session
/// reports, inbox messages with their promos and each member's message state. Every change goes
/// through the one writer (<see cref="WriteQueue"/>), in order, each as one transaction of its own
/// within the writer's shared commits, so a read-check-write (a PIN redeemed, a promo claimed) cannot
/// interleave with another; a change's task ends once it is on disk. Reads run beside it, each on a
/// pooled connection of its own, and see what was committed. Values reach SQL only as parameters.
/// </summary>
public sealed partial class AccountDatabase : IDisposable
{
    private readonly string connectionString;
    private readonly TimeProvider time;
    private readonly TimeSpan tokenLifetime;
    private readonly TimeSpan pinLifetime;
    private readonly long maxBytes;
    private readonly byte[] pinKey;
    private readonly WriteQueue writer;

    /// <param name="pinKey">The server's secret key (<see cref="Security.ServerSecret"/>), kept out of this file.</param>
    public AccountDatabase(AccountServerOptions options, byte[] pinKey, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DatabasePath);
        ArgumentNullException.ThrowIfNull(pinKey);
        if (pinKey.Length < 16) throw new ArgumentException("The PIN key is too short", nameof(pinKey));
        time = options.Time;
        tokenLifetime = options.TokenLifetime;
        pinLifetime = options.PinLifetime;
        maxBytes = options.MaxDatabaseBytes;
        this.pinKey = pinKey;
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
        var connection = Open();
        try
        {
            // The journal mode is kept in the file: set here once, every later connection opens in it.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, Schema);
            Upgrade(connection);
            // The writer's own settings, for its whole life: a commit returns once it is synced to disk.
            Execute(connection, "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        writer = new WriteQueue(connection, log);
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
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A command in the transaction (null for a read), with its parameters.</summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>A read on a pooled connection of its own, beside the writer: it sees what was committed.</summary>
    private T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    /// <summary>A change, run by the one writer as one transaction of its own; an exception rolls all of
    /// it back and ends the task with that exception. The task ends once the change is on disk.</summary>
    private Task<T> Write<T>(Func<SqliteConnection, SqliteTransaction, T> work) => writer.Enqueue(work);

    /// <summary>The layout this code writes, in SQLite's user_version. 0 is a file from before device
    /// secrets and keyed PIN hashes.</summary>
    private const int LayoutVersion = 1;

    /// <summary>
    /// Brings a file made by an earlier server to today's layout, in one transaction. From 0: accounts
    /// get their device-secret columns, empty, so each guest account made before is claimed by the first
    /// guest save that names it (the player's own game saves at every start); and the live PINs, hashed
    /// without the server's key, are dropped: they would be tryable from a copy of the file, and they
    /// live ten minutes anyway, so the operator issues new ones.
    /// </summary>
    private static void Upgrade(SqliteConnection connection)
    {
        // An immediate transaction: a second server starting on the same file waits, then sees it done.
        using var transaction = connection.BeginTransaction(deferred: false);
        using (var version = Command(connection, transaction, "PRAGMA user_version"))
        {
            if (Convert.ToInt32(version.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= LayoutVersion) return;
        }
        if (!HasColumn(connection, transaction, "accounts", "device_hash"))
        {
            Execute(connection, transaction, "ALTER TABLE accounts ADD COLUMN device_salt BLOB NULL");
            Execute(connection, transaction, "ALTER TABLE accounts ADD COLUMN device_hash BLOB NULL");
        }
        Execute(connection, transaction, "DELETE FROM pins");
        Execute(connection, transaction, "PRAGMA user_version = " + LayoutVersion);
        transaction.Commit();
    }

    private static bool HasColumn(SqliteConnection connection, SqliteTransaction transaction, string table, string column)
    {
        using var command = Command(connection, transaction, "SELECT COUNT(*) FROM pragma_table_info($t) WHERE name = $c", ("$t", table), ("$c", column));
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Bytes of the file in use (pages that hold data, the free ones left out).</summary>
    private static long UsedBytes(SqliteConnection c, SqliteTransaction t)
    {
        long Pragma(string name)
        {
            using var command = Command(c, t, "PRAGMA " + name);
            return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        return (Pragma("page_count") - Pragma("freelist_count")) * Pragma("page_size");
    }

    internal static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lets the writer finish what is queued, then closes the files.</summary>
    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
    }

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
            updated_at TEXT NOT NULL,
            device_salt BLOB NULL,
            device_hash BLOB NULL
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
