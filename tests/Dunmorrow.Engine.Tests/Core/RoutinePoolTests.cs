/*
 * Drives routines past their end and into the next start, to check handles, waits and end notices
 * when storage is reused. Each test makes a TestHost and a Host component, starts enumerators on
 * it, and steps frames by hand. Reuse only shows if the first routine has ended before the next
 * one starts, so the order of stops, frames and starts matters. Again and Told are hand-written
 * enumerators, because the tests must rerun a body or see when it is inside a step.
 */
using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

/// <summary>Routine storage is reused: handles of ended routines stay safe, and starting and ending
/// routines costs nothing of the engine's once warm.</summary>
public class RoutinePoolTests
{
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Shared by all routines of this host, so tests read it as a sum over them.
        /// </summary>
        public int ticks;
        public readonly WaitForSeconds wait = new(0f);

        public IEnumerator Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ticks++;
                yield return null;
            }
        }

        public IEnumerator Seconds(float s)
        {
            // For sets the length at the moment of the yield, so one wait object can serve
            // routines that need different times.
            yield return wait.For(s);
            ticks++;
        }
    }

    /// <summary>A routine body that can run again after it ended, so a test can count the engine's own
    /// allocations without a new enumerator per start.</summary>
    private sealed class Again : IEnumerator
    {
        private readonly WaitForSeconds wait = new(0f);
        /// <summary>
        /// Reset makes this 2 and MoveNext lowers it before Current is read: the first step sees 1
        /// and yields the kept wait, the second sees 0 and yields null, the third ends the run.
        /// </summary>
        private int left;
        public int runs;

        /// <summary>Waits a frame, then a kept wait of a game hundredth.</summary>
        public object? Current => left % 2 == 0 ? null : wait.For(0.01f);

        public bool MoveNext()
        {
            // The decrement also happens on the ending call and leaves -1, so a body has to be
            // Reset before each start or it ends on its first step.
            if (left-- > 0) return true;
            runs++;
            return false;
        }

        public void Reset() => left = 2;
    }

    [Fact]
    public void The_handle_of_an_ended_routine_stays_done_and_stops_nothing_that_reuses_its_storage()
    {
        using var t = new TestHost();
        var h = new GameObject("host").AddComponent<Host>();
        var first = h.StartRoutine(h.Frames(1))!.Value;
        t.Frames(3);
        Assert.True(first.IsDone);
        var second = h.StartRoutine(h.Frames(100))!.Value;
        // Both handles point at the same state object. Without this reuse the stale calls below
        // would have nothing wrong to hit.
        Assert.Same(first.state, second.state);
        // The old handle is used in both ways a caller can stop a routine, and neither may reach
        // the second run although the state is shared.
        first.Stop();
        h.StopRoutine(first);
        Assert.False(second.IsDone);
        Assert.True(first.IsDone);
        Assert.NotEqual(first, second);
        t.Frames(5);
        // The first run ticks once. The second ticks once inside StartRoutine and once in each of
        // the five frames.
        Assert.Equal(1 + 6, h.ticks);
    }

    [Fact]
    public void A_waiter_stopped_while_waiting_does_not_wake_in_its_storage_s_next_life()
    {
        using var t = new TestHost();
        var h = new GameObject("host").AddComponent<Host>();
        var target = h.StartRoutine(h.Frames(10))!.Value;
        var woke = new List<string>();
        IEnumerator Waiter()
        {
            yield return target;
            woke.Add("waiter");
        }
        var waiter = h.StartRoutine(Waiter())!.Value;
        // Stopped while target still runs, so target's end must not wake whatever occupies this
        // storage by then.
        waiter.Stop();
        t.Frames(1);
        // The stopped waiter's storage now runs a routine that waits for the frames of its own.
        IEnumerator Later()
        {
            yield return new WaitForFrames(30);
            woke.Add("later");
        }
        var later = h.StartRoutine(Later())!.Value;
        Assert.Same(waiter.state, later.state);
        // The target ends within these frames while the later routine is still inside its wait of
        // 30, so a wake meant for the old waiter would show up as an early "later".
        t.Frames(12);
        Assert.True(target.IsDone);
        Assert.Empty(woke);
        t.Frames(30);
        Assert.Equal(["later"], woke);
    }

    [Fact]
    public void Starting_waiting_and_ending_routines_allocates_nothing_once_warm()
    {
        using var t = new TestHost();
        var h = new GameObject("host").AddComponent<Host>();
        var bodies = new Again[8];
        for (int i = 0; i < bodies.Length; i++) bodies[i] = new Again();
        // Five frames let each body finish its short wait and its frame, so none is reset or
        // started again while still running.
        void Cycle()
        {
            foreach (var b in bodies)
            {
                b.Reset();
                h.StartRoutine(b);
            }
            t.Frames(5);
        }
        // Warm-up has to come before the measurement, since first runs may fill pools and compile
        // code, which would count as allocations.
        for (int i = 0; i < 20; i++) Cycle();
        long bytes = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 10; i++) Cycle();
        });
        Assert.Equal(0, bytes);
        // 20 warm-up cycles plus three measured passes of 10 make 50 runs, which proves the bodies
        // really ran while the bytes were counted.
        Assert.All(bodies, b => Assert.Equal(50, b.runs));
    }

    [Fact]
    public void One_kept_wait_serves_waits_of_different_lengths_in_several_routines()
    {
        using var t = new TestHost();
        var h = new GameObject("host").AddComponent<Host>();
        // Both routines yield the same wait object, the second call setting 1.5 after the first
        // set 0.5. One tick at 1.0 s and two at 1.6 s show that each kept its own length.
        h.StartRoutine(h.Seconds(0.5f));
        h.StartRoutine(h.Seconds(1.5f));
        t.Seconds(1.0);
        Assert.Equal(1, h.ticks);
        t.Seconds(0.6);
        Assert.Equal(2, h.ticks);
    }

    /// <summary>Counts frames, then ends; says when it was told its run is over, and whether that came
    /// from inside its own MoveNext.</summary>
    private sealed class Told : IEnumerator, IRoutineEnd
    {
        /// <summary>
        /// MoveNext returns true for 3, 2 and 1 and false at 0, so an undisturbed run takes four
        /// steps, the first of them inside StartRoutine.
        /// </summary>
        public int left = 3;
        public int ended;
        public bool insideStep;
        public bool toldInside;
        public Action? during;

        public object? Current => null;

        public bool MoveNext()
        {
            insideStep = true;
            try
            {
                during?.Invoke();
                if (left == 1) throwNow?.Invoke();
                return left-- > 0;
            }
            finally
            {
                // Cleared in a finally so that a notice sent after a throwing step is not mistaken
                // for one sent from inside it.
                insideStep = false;
            }
        }

        public Action? throwNow;

        public void Reset() { }

        public void RoutineEnded()
        {
            ended++;
            // Once set it stays set, so a single notice from inside a step fails the test even if
            // others follow.
            toldInside |= insideStep;
        }
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("stopped")]
    [InlineData("stopped from inside")]
    [InlineData("threw")]
    [InlineData("owner deactivated")]
    [InlineData("owner destroyed")]
    public void A_body_that_asks_is_told_once_when_its_run_is_over_however_it_ended(string how)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var h = new GameObject("host").AddComponent<Host>();
        var body = new Told();
        // left is 2 in the second step, so the routine is stopped while its own MoveNext is on the
        // stack, and the notice has to wait until that call returns.
        if (how == "stopped from inside") body.during = () => { if (body.left == 2) h.StopAllRoutines(); };
        if (how == "threw") body.throwNow = () => throw new InvalidOperationException("bad step");
        var run = h.StartRoutine(body)!.Value;
        // After the start and this frame the body still has steps left, so the outside stops below
        // hit a live routine.
        t.Frames(1);
        switch (how)
        {
            case "stopped": run.Stop(); break;
            case "owner deactivated": h.gameObject.SetActive(false); break;
            case "owner destroyed": EngineObject.Destroy(h.gameObject); break;
        }
        // Enough frames for a natural end, the throw or the destruction to take effect, and for a
        // second notice to appear if one were sent.
        t.Frames(6);
        Assert.True(run.IsDone);
        Assert.Equal(1, body.ended);
        Assert.False(body.toldInside);
    }
}
