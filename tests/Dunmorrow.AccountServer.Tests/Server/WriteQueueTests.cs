/*
 * Each test drives a WriteQueue over a SQLite file in a temporary folder; xUnit builds a new
 * instance per test, so the constructor and Dispose bracket each one. Where the grouping of work
 * matters, a test parks the writer with HoldWriter, queues its pieces, then releases it. Results
 * and failures are read from the returned tasks, and what reached the database is read by
 * Committed through a connection of its own.
 */
using Microsoft.Data.Sqlite;
using Dunmorrow.AccountServer.Storage;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>The one writer: work queued together is committed together, yet each piece keeps its own
/// result, its own failure and its own all-or-nothing; a task ends only once its work is on disk.</summary>
public sealed class WriteQueueTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-writer-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly WriteQueue writer;

    public WriteQueueTests()
    {
        Directory.CreateDirectory(folder);
        var connection = Connect();
        using (var setup = connection.CreateCommand())
        {
            // WAL lets Committed read while the writer has a transaction open. The primary key is
            // what makes a second row of the same name fail.
            setup.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE rows (name TEXT PRIMARY KEY)";
            setup.ExecuteNonQuery();
        }
        writer = new WriteQueue(connection, null);
    }

    public void Dispose()
    {
        // The writer goes first, as it uses the file; clearing the pools then closes the
        // connections Committed gave back, which could otherwise keep the folder from being
        // deleted. The closing test has already disposed the writer by now, so WriteQueue.Dispose
        // has to bear a second call.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection("Data Source=" + Path.Combine(folder, "rows.db"));
        connection.Open();
        return connection;
    }

    private static int Insert(SqliteConnection c, SqliteTransaction t, string name)
    {
        using var insert = c.CreateCommand();
        // Microsoft.Data.Sqlite refuses a command that doesn't carry its connection's open
        // transaction.
        insert.Transaction = t;
        insert.CommandText = "INSERT INTO rows (name) VALUES ($n)";
        insert.Parameters.AddWithValue("$n", name);
        // Gives 1, the rows inserted; a name already there throws SqliteException instead.
        return insert.ExecuteNonQuery();
    }

    /// <summary>The rows as another connection sees them: only what was committed.</summary>
    private List<string> Committed()
    {
        using var c = Connect();
        using var select = c.CreateCommand();
        select.CommandText = "SELECT name FROM rows ORDER BY name";
        using var reader = select.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>Holds the writer inside a first piece of work until released, so everything queued
    /// meanwhile goes into its next transaction together.</summary>
    private (Task Held, ManualResetEventSlim Release) HoldWriter()
    {
        var release = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        var held = writer.Enqueue((_, _) =>
        {
            started.Set();
            // The time limit lets the writer go on if a test fails before it releases.
            release.Wait(TimeSpan.FromSeconds(30));
            return 0;
        });
        // Until the writer is inside this piece, work queued next could share its transaction.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        return (held, release);
    }

    [Fact]
    public async Task Work_that_throws_keeps_none_of_its_changes_and_the_work_queued_beside_it_is_kept()
    {
        var (held, release) = HoldWriter();
        var first = writer.Enqueue((c, t) => Insert(c, t, "a"));
        var failing = writer.Enqueue<int>((c, t) =>
        {
            // Written before the throw, so the missing "b" at the end shows that a finished insert
            // was undone.
            Insert(c, t, "b");
            throw new InvalidOperationException("half done");
        });
        // Sees the row its neighbour wrote before it in the same transaction, and conflicts with it.
        var clash = writer.Enqueue((c, t) => Insert(c, t, "a"));
        var last = writer.Enqueue((c, t) => Insert(c, t, "c"));
        release.Set();
        await held;

        Assert.Equal(1, await first);
        Assert.Equal("half done", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
        await Assert.ThrowsAsync<SqliteException>(() => clash);
        Assert.Equal(1, await last);
        Assert.Equal(["a", "c"], Committed());
    }

    [Fact]
    public async Task When_the_shared_transaction_fails_nothing_of_it_stays_and_each_piece_is_run_again_alone()
    {
        var (held, release) = HoldWriter();
        int runsOfFirst = 0;
        var first = writer.Enqueue((c, t) =>
        {
            runsOfFirst++;
            return Insert(c, t, "a");
        });
        // Ends the transaction under everyone's feet: as a full disk or an I/O error would.
        var breaking = writer.Enqueue((c, t) =>
        {
            using var rollback = c.CreateCommand();
            rollback.Transaction = t;
            // Plain SQL ends the transaction without the SqliteTransaction object being asked. The
            // same happens when this piece runs alone, so its task fails in the end.
            rollback.CommandText = "ROLLBACK";
            return rollback.ExecuteNonQuery();
        });
        var last = writer.Enqueue((c, t) => Insert(c, t, "c"));
        release.Set();
        await held;

        Assert.Equal(1, await first);
        // ThrowsAnyAsync accepts derived types; the test fixes only that the piece fails, not how.
        await Assert.ThrowsAnyAsync<Exception>(() => breaking);
        Assert.Equal(1, await last);
        // Run in the shared transaction, undone with it, then run alone and kept: one row.
        Assert.Equal(2, runsOfFirst);
        Assert.Equal(["a", "c"], Committed());
    }

    [Fact]
    public async Task A_task_ends_once_its_work_is_committed_and_work_runs_in_the_order_it_was_queued()
    {
        var order = new List<int>();
        var writes = Enumerable.Range(0, 200).Select(i => writer.Enqueue((c, t) =>
        {
            // The list has no lock: it relies on the queue running one piece at a time.
            order.Add(i);
            return Insert(c, t, "row" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        })).ToList();
        // Samples rows 0, 37, 74, 111, 148 and 185. Later rows may be committed already, hence
        // Contains and not an exact list.
        for (int i = 0; i < writes.Count; i += 37)
        {
            await writes[i];
            Assert.Contains("row" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), Committed());
        }
        await Task.WhenAll(writes);
        Assert.Equal(Enumerable.Range(0, 200), order);
    }

    [Fact]
    public async Task Closing_runs_what_is_queued_and_refuses_work_after()
    {
        var (held, release) = HoldWriter();
        var queued = Enumerable.Range(0, 20).Select(i => writer.Enqueue((c, t) => Insert(c, t, "q" + i))).ToList();
        // Run on another thread, because a Dispose that waits for the held piece would keep this
        // one from reaching the release.
        var closing = Task.Run(writer.Dispose);
        release.Set();
        await closing;
        await held;
        Assert.All(await Task.WhenAll(queued), inserted => Assert.Equal(1, inserted));
        Assert.Equal(20, Committed().Count);
        // The local function returns void, so the exception must come from the Enqueue call
        // itself, not from a failed task.
        Assert.Throws<ObjectDisposedException>(Enqueue);
        void Enqueue() => writer.Enqueue((c, t) => Insert(c, t, "late"));
    }
}
