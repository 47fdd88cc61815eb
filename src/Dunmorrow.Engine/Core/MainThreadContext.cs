using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Dunmorrow.Engine;

/// <summary>
/// Brings async continuations back to the game loop: installed on the main thread, every
/// <c>await</c> there resumes through this queue, and the frame runs what is queued by calling
/// <see cref="Pump"/>. Work posted while a pump runs waits for the next one, so a chain of
/// continuations cannot hold a frame hostage.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private const string LogContext = "MainThreadContext";

    private readonly ConcurrentQueue<WorkItem> queue = new();
    private readonly object pumpGate = new();
    private SynchronizationContext? previous;
    private bool installed;
    private bool retired;
    private Thread? ownerThread;
    private Thread? pumpingThread;

    /// <summary>Callbacks waiting for a pump.</summary>
    public int Pending => queue.Count;

    /// <summary>The thread that called <see cref="Install"/>, if any.</summary>
    public Thread? OwnerThread => Volatile.Read(ref ownerThread);

    /// <summary>True on the owning thread, and on whichever thread is running a pump right now.</summary>
    public bool IsOnMainThread
    {
        get
        {
            Thread current = Thread.CurrentThread;
            return current == Volatile.Read(ref ownerThread) || current == Volatile.Read(ref pumpingThread);
        }
    }

    /// <summary>Makes this the calling thread's context and records that thread as the owner.</summary>
    public void Install()
    {
        SynchronizationContext? current = Current;
        if (current != this)
        {
            previous = current;
            SetSynchronizationContext(this);
        }

        installed = true;
        Volatile.Write(ref ownerThread, Thread.CurrentThread);
    }

    /// <summary>
    /// Puts back the context the owner thread had before <see cref="Install"/>, when called there.
    /// A context installed over ours and removed out of order skips us too: it restores the nearest
    /// earlier context that is still installed, never a dead one nobody pumps.
    /// </summary>
    public void Uninstall()
    {
        installed = false;
        if (Current == this)
        {
            SetSynchronizationContext(LiveContextBefore());
        }

        Volatile.Write(ref ownerThread, null);
    }

    /// <summary>
    /// Ends the context for good (its host is gone): uninstalls it, and from now on work posted to it
    /// runs on the thread pool, so an await on a thread where it is still installed (the host was
    /// disposed from another thread) resumes instead of waiting for a pump that never comes. Work
    /// still queued belonged to the host and is dropped; a thread waiting in <see cref="Send"/> for
    /// such work gets an <see cref="ObjectDisposedException"/>.
    /// </summary>
    public void Retire()
    {
        Volatile.Write(ref retired, true);
        Uninstall();
        while (queue.TryDequeue(out WorkItem item))
        {
            if (item.Completion is null) continue;
            item.Completion.Failure = ExceptionDispatchInfo.Capture(new ObjectDisposedException(nameof(MainThreadContext), "The engine host ended before the work ran."));
            item.Completion.Done.Set();
        }
    }

    private SynchronizationContext? LiveContextBefore()
    {
        SynchronizationContext? candidate = previous;
        while (candidate is MainThreadContext { installed: false } dead)
        {
            candidate = dead.previous;
        }

        return candidate;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Volatile.Read(ref retired))
        {
            base.Post(d, state);
            return;
        }

        queue.Enqueue(new WorkItem(d, state, null));
    }

    /// <summary>
    /// Runs the callback on the main thread and waits for it: at once when already there,
    /// otherwise at the next pump. An exception in the callback is rethrown to the sender.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsOnMainThread || Volatile.Read(ref retired))
        {
            d(state);
            return;
        }

        using var completion = new SendCompletion();
        queue.Enqueue(new WorkItem(d, state, completion));
        completion.Done.Wait();
        completion.Failure?.Throw();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks that were queued when the call began (up to <paramref name="maxItems"/>)
    /// on the calling thread, and returns how many ran. A callback that throws is logged and the
    /// rest still run.
    /// </summary>
    public int Pump(int maxItems = int.MaxValue)
    {
        lock (pumpGate)
        {
            int budget = Math.Min(maxItems, queue.Count);
            int ran = 0;
            Thread? outerPumper = pumpingThread;
            SynchronizationContext? outerContext = Current;
            Volatile.Write(ref pumpingThread, Thread.CurrentThread);

            // Continuations expect to find us as the current context, even when a pump runs on a
            // thread that never installed it.
            SetSynchronizationContext(this);
            try
            {
                while (ran < budget && queue.TryDequeue(out WorkItem item))
                {
                    ran++;
                    Run(item);
                }
            }
            finally
            {
                SetSynchronizationContext(outerContext);
                Volatile.Write(ref pumpingThread, outerPumper);
            }

            return ran;
        }
    }

    private static void Run(in WorkItem item)
    {
        try
        {
            item.Callback(item.State);
        }
        catch (Exception ex)
        {
            if (item.Completion is null)
            {
                Log.Exception(ex, LogContext);
            }
            else
            {
                item.Completion.Failure = ExceptionDispatchInfo.Capture(ex);
            }
        }
        finally
        {
            item.Completion?.Done.Set();
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State, SendCompletion? Completion);

    private sealed class SendCompletion : IDisposable
    {
        public ManualResetEventSlim Done { get; } = new(false);

        public ExceptionDispatchInfo? Failure { get; set; }

        public void Dispose() => Done.Dispose();
    }
}
