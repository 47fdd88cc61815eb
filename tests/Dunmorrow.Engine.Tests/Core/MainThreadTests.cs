/*
 * Covers what EngineHost does with the synchronization context of its thread, and the check that
 * refuses engine calls from other threads. Each body runs through OnOwnThread, which starts a new
 * thread, waits for it and passes a failure back to the runner. The dispose tests then check which
 * context is current and, through YieldOnce, that an await still finishes. The call tests load an
 * empty scene with CheckMainThread on and reach the engine from a pool thread, either directly or
 * by way of a continuation that RunFrame pumps.
 */
using System.Runtime.CompilerServices;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

/// <summary>The host's main-thread context and the checks that keep engine calls on that thread.
/// Each test runs on a thread of its own, so no context of the test runner is in the way.</summary>
public class MainThreadTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private static void OnOwnThread(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception left unhandled on a plain thread would end the whole test process, so
            // it is stored and thrown again on the runner's thread.
            try { body(); }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        Assert.True(thread.Join(Patience), "the test thread did not finish");
        // Wrapping keeps the stored exception, with its own stack trace, as the inner one.
        if (failure is not null) throw new AggregateException(failure);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<int> YieldOnce()
    {
        await Task.Yield();
        return 1;
    }

    [Fact]
    public void An_await_after_the_host_is_disposed_still_resumes()
    {
        OnOwnThread(() =>
        {
            var host = new EngineHost();
            Assert.Same(host.MainThread, SynchronizationContext.Current);
            host.Dispose();

            // The new thread had no context before the host, so Dispose must leave none. The yield
            // then resumes on the thread pool, and blocking in Wait cannot hold it up.
            Assert.Null(SynchronizationContext.Current);
            Assert.True(YieldOnce().Wait(Patience));
        });
    }

    [Fact]
    public void An_await_still_resumes_where_the_context_stays_after_a_dispose_from_another_thread()
    {
        OnOwnThread(() =>
        {
            var host = new EngineHost();
            var disposer = new Thread(host.Dispose);
            disposer.Start();
            Assert.True(disposer.Join(Patience));

            Assert.Same(host.MainThread, SynchronizationContext.Current); // that thread could not take it off ours
            // The yield posts to the disposed host's context while this thread is blocked in Wait
            // and no frame runs. It can finish only if that context still gets posted work run on
            // another thread.
            Assert.True(YieldOnce().Wait(Patience));
        });
    }

    [Fact]
    public void Hosts_disposed_out_of_order_give_back_the_context_from_before_both()
    {
        OnOwnThread(() =>
        {
            var before = new SynchronizationContext();
            SynchronizationContext.SetSynchronizationContext(before);
            var first = new EngineHost();
            var second = new EngineHost();
            first.Dispose();
            // The first host's context is not the current one any more, so its Dispose must not
            // touch the slot the second host is using.
            Assert.Same(second.MainThread, SynchronizationContext.Current);
            second.Dispose();
            Assert.Same(before, SynchronizationContext.Current); // not the dead context of the first
        });
    }

    /// <summary>
    /// Each string serves twice: it picks the case in Make and is the expected start of the error
    /// message. A new entry needs a case in Make, and its text must match the name the engine
    /// reports.
    /// </summary>
    public static TheoryData<string> MainThreadCalls => new()
    {
        "Time.deltaTime",
        "Instantiate",
        "EngineObject.Destroy",
        "new GameObject",
        "GameObject.SetActive",
        "Behaviour.StartRoutine",
        "GameObject.SendMessage",
        "EngineRandom",
    };

    private sealed class Idle : Behaviour
    {
        public void Ping() { }
    }

    /// <summary>
    /// Makes the one engine call that the string names. The test runs it twice, first on a worker,
    /// where it must be refused, then on the main thread, where it must pass.
    /// </summary>
    private static void Make(string call, GameObject subject, Idle behaviour)
    {
        switch (call)
        {
            case "Time.deltaTime": _ = Time.deltaTime; break;
            case "Instantiate": EngineObject.Instantiate(subject); break;
            case "EngineObject.Destroy": EngineObject.Destroy(subject); break;
            case "new GameObject": _ = new GameObject("from a worker"); break;
            case "GameObject.SetActive": subject.SetActive(false); break;
            // An empty sequence, so the routine has no steps; only the act of starting it is under
            // test.
            case "Behaviour.StartRoutine": behaviour.StartRoutine(Enumerable.Empty<object>().GetEnumerator()); break;
            case "GameObject.SendMessage": subject.SendMessage("Ping", 1); break;
            case "EngineRandom": _ = EngineRandom.value; break;
            default: throw new ArgumentException(call);
        }
    }

    [Theory]
    [MemberData(nameof(MainThreadCalls))]
    public void An_engine_call_from_another_thread_fails_naming_the_call(string call)
    {
        OnOwnThread(() =>
        {
            using var host = new EngineHost(new EngineOptions { CheckMainThread = true });
            host.Scenes.Register("Test", () => { });
            host.Scenes.LoadSceneNow("Test");
            // Made on the main thread beforehand, so that the call in the worker is the only one
            // that can be refused.
            var subject = new GameObject("subject");
            var behaviour = subject.AddComponent<Idle>();

            var worker = Task.Run(() => Make(call, subject, behaviour));

            // GetResult throws the worker's own exception, where Wait would wrap it in an
            // AggregateException. Assert.Throws wants the exact type, so an unknown name, which
            // gives ArgumentException, fails as well.
            var failure = Assert.Throws<InvalidOperationException>(() => worker.GetAwaiter().GetResult());
            Assert.StartsWith(call + " must run on the main thread", failure.Message, StringComparison.Ordinal);
            // Matters for the SetActive case: the refusal has to come before the object is
            // changed.
            Assert.True(subject.activeSelf);
            Make(call, subject, behaviour); // on the main thread it is fine
        });
    }

    [Fact]
    public void A_continuation_the_frame_pumps_is_on_the_main_thread()
    {
        OnOwnThread(() =>
        {
            using var host = new EngineHost(new EngineOptions { CheckMainThread = true });
            host.Scenes.Register("Test", () => { });
            host.Scenes.LoadSceneNow("Test");
            // A value deltaTime should not give, so the last check fails if the read never took
            // place.
            float seen = -1f;
            async Task ReadAfterWork()
            {
                await Task.Run(() => Thread.Sleep(1));
                seen = Time.deltaTime; // resumed through the host's context
            }
            var task = ReadAfterWork();
            // The continuation waits in the host's queue until a frame pumps it, so the loop must
            // keep running frames. The cap of 600 turns at 5 ms or more allows at least 3 s.
            for (int i = 0; i < 600 && !task.IsCompleted; i++)
            {
                Thread.Sleep(5);
                host.RunFrame();
            }
            // Throws again whatever ReadAfterWork threw, such as a refusal of Time.deltaTime on a
            // wrong thread.
            task.GetAwaiter().GetResult();
            Assert.True(seen >= 0f);
        });
    }
}
