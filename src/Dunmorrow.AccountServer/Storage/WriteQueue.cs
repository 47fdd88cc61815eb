using Microsoft.Data.Sqlite;

namespace Dunmorrow.AccountServer.Storage;

/// <summary>
/// The one writer of the database: every change a request makes is queued here and run in turn on one
/// connection kept open for the server's life, by one thread at a time. What queued up while the last
/// commit ran goes into the next transaction together, each request's work in its own savepoint, and
/// the transaction is committed once (one sync to disk for all of them). A request is answered only after
/// the commit that holds its work returned, so a save the server acknowledged is on disk.
/// <para>Each request keeps its own result: work that throws has its own changes rolled back to its
/// savepoint and gets its exception; the work beside it is kept. When the transaction itself fails
/// (it cannot begin or commit, or an error ended it), nothing of it is kept and each piece of work is
/// run again alone, so one request's failure never becomes another's. Work is run strictly in the
/// order it was queued, so a read-check-write (a PIN redeemed, a promo claimed) never interleaves
/// with another. A waiting request holds no thread.</para>
/// <para>The writing is done on the thread pool, not on a thread of its own: the work queued first
/// after a quiet spell starts the writing as the next item of the thread that queued it (which is
/// running, where a sleeping thread of our own would first have to be woken and scheduled), and that
/// pool thread goes on for as long as work keeps coming.</para>
/// </summary>
internal sealed class WriteQueue : IDisposable, IThreadPoolWorkItem
{
    /// <summary>Most pieces of work in one transaction: keeps the time to the first answer of a large
    /// backlog short, and a transaction's journal small.</summary>
    private const int MostPerCommit = 256;

    private readonly SqliteConnection connection;
    private readonly Queue<Work> queue = new();
    private readonly List<Work> batch = new(MostPerCommit);
    private readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);
    private readonly ILogger? log;
    private readonly ManualResetEventSlim idle = new(true);
    private bool writing, stopping;

    /// <param name="connection">Open, used by this queue alone from now on, closed with it.</param>
    public WriteQueue(SqliteConnection connection, ILogger? log)
    {
        this.connection = connection;
        this.log = log;
    }

    /// <summary>Queues the work; the task ends once its transaction is committed, with the work's result
    /// or the exception it threw.</summary>
    public Task<T> Enqueue<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var item = new Work<T>(work);
        bool start;
        lock (queue)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            queue.Enqueue(item);
            start = !writing;
            if (start)
            {
                writing = true;
                idle.Reset();
            }
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: true);
        return item.Task;
    }

    /// <summary>
    /// The writer's statement for the SQL, prepared once and kept for the writer's life (its parameters,
    /// named on first use, keep their order: set them by position). Only for work this queue runs; the
    /// statement belongs to the queue and is not disposed by the work.
    /// </summary>
    public SqliteCommand Prepared(string sql, SqliteTransaction transaction, params string[] parameterNames)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter { ParameterName = name });
            prepared[sql] = command;
        }
        command.Transaction = transaction;
        return command;
    }

    private void Savepoint(SqliteTransaction transaction, string sql) => Prepared(sql, transaction).ExecuteNonQuery();

    /// <summary>Writes until the queue is empty.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (queue)
            {
                if (queue.Count == 0)
                {
                    writing = false;
                    idle.Set();
                    return;
                }
                while (queue.Count > 0 && batch.Count < MostPerCommit) batch.Add(queue.Dequeue());
            }
            RunBatch();
            batch.Clear();
        }
    }

    private void RunBatch()
    {
        try
        {
            RunTogether(batch);
        }
        catch (Exception failed)
        {
            if (batch.Count == 1)
            {
                batch[0].Fail(failed);
                return;
            }
            log?.LogWarning("A transaction of {Count} writes failed ({Reason}); each is run again alone", batch.Count, failed.Message);
            var alone = new List<Work>(1) { null! };
            foreach (var work in batch)
            {
                alone[0] = work;
                try
                {
                    RunTogether(alone);
                }
                catch (Exception ex)
                {
                    work.Fail(ex);
                    continue;
                }
                work.Finish();
            }
            return;
        }
        foreach (var work in batch) work.Finish();
    }

    /// <summary>The work in one transaction, each piece in its savepoint. Throws, with nothing kept, when
    /// the transaction itself fails.</summary>
    private void RunTogether(List<Work> items)
    {
        var transaction = connection.BeginTransaction(deferred: false);
        try
        {
            foreach (var work in items)
            {
                Savepoint(transaction, "SAVEPOINT work");
                try
                {
                    work.Run(connection, transaction);
                }
                catch (Exception ex) when (StillOpen())
                {
                    Savepoint(transaction, "ROLLBACK TO work");
                    Savepoint(transaction, "RELEASE work");
                    work.Failed(ex);
                    continue;
                }
                Savepoint(transaction, "RELEASE work");
            }
            transaction.Commit();
        }
        finally
        {
            try
            {
                transaction.Dispose();
            }
            catch (SqliteException)
            {
                // The failure that brought us here already ended the transaction.
            }
        }
    }

    /// <summary>False when an error (a full disk, an I/O error) made SQLite end the transaction.</summary>
    private bool StillOpen() => SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0;

    /// <summary>Runs what is queued, then stops the thread and closes the connection; work queued after
    /// this is refused.</summary>
    public void Dispose()
    {
        lock (queue)
        {
            if (stopping) return;
            stopping = true;
        }
        idle.Wait();
        idle.Dispose();
        foreach (var command in prepared.Values) command.Dispose();
        connection.Dispose();
    }

    private abstract class Work
    {
        /// <summary>Runs the work, keeping its result or the exception that it threw.</summary>
        public abstract void Run(SqliteConnection connection, SqliteTransaction transaction);

        /// <summary>The work threw: its changes are rolled back.</summary>
        public abstract void Failed(Exception ex);

        /// <summary>Its transaction is committed: the caller gets the result (or the work's exception).</summary>
        public abstract void Finish();

        /// <summary>Its transaction failed: nothing of it is kept.</summary>
        public abstract void Fail(Exception ex);
    }

    private sealed class Work<T>(Func<SqliteConnection, SqliteTransaction, T> work) : Work
    {
        // Continuations run on the thread pool, never on the writer's thread.
        private readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T result = default!;
        private Exception? error;

        public Task<T> Task => done.Task;

        public override void Run(SqliteConnection connection, SqliteTransaction transaction)
        {
            error = null;
            result = work(connection, transaction);
        }

        public override void Failed(Exception ex) => error = ex;

        public override void Finish()
        {
            if (error is null) done.TrySetResult(result);
            else done.TrySetException(error);
        }

        public override void Fail(Exception ex) => done.TrySetException(ex);
    }
}
