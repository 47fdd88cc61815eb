/*
 * Checks the queue that brings work from awaits and other threads back to one thread. Each test
 * hands its body to OnMainThread, which notes the current thread's id and installs the context
 * while the body runs. Inside, Post, Send and awaits fill the queue, Pending tells how much waits,
 * and Pump runs it on the calling thread and returns how many items it ran. xUnit makes a new
 * instance per test, so the context and its queue start empty.
 */
namespace Dunmorrow.Engine.Tests.Core;

public sealed class MainThreadContextTests
{
    /// <summary>
    /// Upper limit for waits on other threads. The waits end as soon as their condition holds, so
    /// only a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly MainThreadContext context = new();
    /// <summary>
    /// Managed id of the thread running the test body. OnMainThread sets it before the body starts,
    /// and the tests compare it with the ids their callbacks record.
    /// </summary>
    private int mainThread;

    [Fact]
    public void Await_continuations_resume_on_the_pumping_thread_only_when_pumped()
    {
        OnMainThread(() =>
        {
            var steps = new List<(string Step, int Thread)>();

            Task task = YieldThenDelay(steps);

            Assert.Equal(["start"], steps.Select(s => s.Step));
            Assert.Equal(1, context.Pending);
            // Gives a continuation that wrongly ran on another thread time to show itself. Without
            // a pump the list must still hold just "start".
            Thread.Sleep(20);
            Assert.Single(steps);

            // Runs the continuation as far as its next await. Task.Delay then captures the
            // installed context again, which is why the last step needs a pump of its own.
            Assert.Equal(1, context.Pump());
            Assert.Equal(["start", "after yield"], steps.Select(s => s.Step));

            // The delay completes on a timer thread, which can only queue the continuation.
            Assert.True(SpinWait.SpinUntil(() => context.Pending > 0, Patience));
            Assert.Equal(2, steps.Count);
            Assert.Equal(1, context.Pump());

            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(["start", "after yield", "after delay"], steps.Select(s => s.Step));
            Assert.All(steps, s => Assert.Equal(mainThread, s.Thread));
        });
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_pump()
    {
        OnMainThread(() =>
        {
            int turns = 0;
            Task loop = YieldForever(() => turns++);

            for (int frame = 1; frame <= 5; frame++)
            {
                // Each turn posts the next one while Pump is still running. A Pump that went on
                // until the queue was empty would never return here; it has to stop at what was
                // queued when it began, one item per call.
                Assert.Equal(1, context.Pump());
                Assert.Equal(frame, turns);
            }

            Assert.False(loop.IsCompleted);
        });
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_rest_still_run()
    {
        OnMainThread(() =>
        {
            using var log = new LogCapture();
            var ran = new List<int>();
            context.Post(_ => ran.Add(1), null);
            context.Post(_ => throw new InvalidOperationException("callback failed"), null);
            context.Post(_ => ran.Add(3), null);

            // The throwing callback counts as run, so the result is 3 although only two callbacks
            // add to the list.
            Assert.Equal(3, context.Pump());

            Assert.Equal([1, 3], ran);
            Assert.True(log.HasError("callback failed"));
            Assert.StartsWith("MainThreadContext: ", Assert.Single(log.Messages(LogLevel.Exception)), StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Pump_runs_in_order_and_at_most_max_items()
    {
        OnMainThread(() =>
        {
            var ran = new List<int>();
            for (int i = 0; i < 5; i++)
            {
                // A copy per turn, because the closures would otherwise share the loop variable
                // and all add 5, its value after the loop.
                int n = i;
                context.Post(_ => ran.Add(n), null);
            }

            Assert.Equal(2, context.Pump(2));
            Assert.Equal(3, context.Pending);
            Assert.Equal(3, context.Pump());
            Assert.Equal([0, 1, 2, 3, 4], ran);
            Assert.Equal(0, context.Pump());
        });
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive()
    {
        OnMainThread(() =>
        {
            int count = 0;
            // Parallel.For returns after its last iteration, so all 1000 posts are in the queue
            // before the pump. The plain count++ is enough because the callbacks run one after
            // another inside Pump, not on the posting threads.
            Parallel.For(0, 1000, _ => context.Post(_ => count++, null));

            Assert.Equal(1000, context.Pump());
            Assert.Equal(1000, count);
        });
    }

    [Fact]
    public void Send_runs_inline_on_the_main_thread()
    {
        OnMainThread(() =>
        {
            int ranOn = -1;

            context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);

            Assert.Equal(mainThread, ranOn);
            // Queueing here would deadlock: the sender would wait for a pump that only its own
            // thread could make. So Send runs the callback at once and leaves nothing pending.
            Assert.Equal(0, context.Pending);
        });
    }

    [Fact]
    public void Send_from_another_thread_blocks_until_pumped_and_rethrows_to_the_sender()
    {
        OnMainThread(() =>
        {
            int ranOn = -1;
            bool returned = false;
            Exception? failure = null;
            var sender = new Thread(() =>
            {
                context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
                returned = true;
                try
                {
                    context.Send(_ => throw new InvalidOperationException("sent failure"), null);
                }
                catch (InvalidOperationException ex)
                {
                    failure = ex;
                }
            });
            sender.Start();

            Assert.True(SpinWait.SpinUntil(() => context.Pending == 1, Patience));
            // Time for a Send that does not block to return early and set the flag, which the next
            // check would then catch.
            Thread.Sleep(20);
            Assert.False(Volatile.Read(ref returned));

            // Releases the first Send. The sender then sets its flag and queues the second one, so
            // the wait for Pending == 1 must come before the next pump, or that pump could find an
            // empty queue.
            context.Pump();
            Assert.True(SpinWait.SpinUntil(() => context.Pending == 1, Patience));
            // The callback's exception must not come out of this call. It travels to the sending
            // thread, whose catch block stores it.
            context.Pump();
            // Once Join has returned true the sender's writes are visible here, so the plain reads
            // below need no Volatile.
            Assert.True(sender.Join(Patience));

            Assert.Equal(mainThread, ranOn);
            Assert.True(returned);
            Assert.Equal("sent failure", failure?.Message);
        });
    }

    // Installed and removed inside the test body: the runner's own awaits around the test
    // must never capture this context, which nobody pumps once the test is over.
    private void OnMainThread(Action test)
    {
        mainThread = Environment.CurrentManagedThreadId;
        context.Install();
        try
        {
            test();
        }
        finally
        {
            context.Uninstall();
        }
    }

    private async Task YieldThenDelay(List<(string Step, int Thread)> steps)
    {
        steps.Add(("start", Environment.CurrentManagedThreadId));
        await Task.Yield();
        steps.Add(("after yield", Environment.CurrentManagedThreadId));
        await Task.Delay(1);
        steps.Add(("after delay", Environment.CurrentManagedThreadId));
    }

    private static async Task YieldForever(Action turn)
    {
        while (true)
        {
            await Task.Yield();
            turn();
        }
    }
}
