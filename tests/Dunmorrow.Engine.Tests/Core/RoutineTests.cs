/*
 * Checks when routines and delayed calls resume, what stops them, and how a failing one is
 * contained. Most tests get a host and a component from Make, start enumerators, then step the
 * engine with Frames or Seconds. Between those calls nothing advances, except that a routine's
 * first step runs inside StartRoutine itself. Routines report by adding to a list, and the
 * assertions read its order or length.
 */
using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> marks = new();

        /// <summary>
        /// Leaves two marks, so a count of 1 means still waiting and 2 means finished.
        /// </summary>
        public IEnumerator Waits(float seconds, string tag)
        {
            marks.Add(tag + ":begin");
            yield return new WaitForSeconds(seconds);
            // The invariant culture keeps the decimal point the same on each machine.
            marks.Add(tag + ":end@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Started through its name as a string, with arg handed over as an object. It never ends
        /// by itself, so it is done only once something stops it.
        /// </summary>
        public IEnumerator Named(object? arg)
        {
            marks.Add("named:" + arg);
            while (true) yield return null;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                marks.Add("tick");
                yield return null;
            }
        }
    }

    /// <summary>
    /// The caller owns the returned TestHost and must dispose it.
    /// </summary>
    private static (TestHost t, Host h) Make()
    {
        var t = new TestHost();
        var h = new GameObject("host").AddComponent<Host>();
        return (t, h);
    }

    [Theory]
    [InlineData(1.0f, 1.0f, 0.95, 1.05)]
    [InlineData(1.3f, 1.3f, 0.95, 1.05)]  // 1.3 game seconds pass in 1 real second at time scale 1.3
    [InlineData(1.3f, 1.0f, 0.72, 0.80)]
    public void GameSecondsFollowTheTimeScale(float scale, float wait, double realMin, double realMax)
    {
        var (t, h) = Make();
        // A deconstructed variable cannot be declared with using, so this second one, a real
        // variable despite its name, disposes the host at the end of the test.
        using var _ = t;
        t.Host.Time.timeScale = scale;
        h.StartRoutine(h.Waits(wait, "w"));
        double real = 0;
        // The limit of 5 real seconds ends the loop if the routine never finishes, and the range
        // check below then fails instead of the test hanging.
        while (h.marks.Count < 2 && real < 5)
        {
            t.Frames(1);
            real += 1.0 / 60.0;
        }
        // A wait of 1 game second at scale 1.3 takes 1/1.3, about 0.77 real seconds, plus at most
        // a frame or so of rounding, which 0.72 to 0.80 allows.
        Assert.InRange(real, realMin, realMax);
    }

    [Fact]
    public void FirstStepRunsAtOnceAndGameSecondsFreezeAtTimeScaleZeroWhileRealSecondsDoNot()
    {
        var (t, h) = Make();
        using var _ = t;
        h.StartRoutine(h.Waits(0.5f, "game"));
        // No frame has been stepped yet, so this mark can only come from StartRoutine running the
        // body up to its first yield.
        Assert.Equal(new[] { "game:begin" }, h.marks);
        bool realDone = false;
        h.StartRoutine(RealWait(() => realDone = true));
        t.Host.Time.timeScale = 0f;
        // Two real seconds outlast the real wait of 1 s, while the game wait of 0.5 s gains
        // nothing at scale zero.
        t.Seconds(2);
        Assert.Single(h.marks);
        Assert.True(realDone);
        t.Host.Time.timeScale = 1f;
        // The frozen time did not count, so the game wait still needs its full 0.5 s, and 0.6 s is
        // enough.
        t.Seconds(0.6);
        Assert.Equal(2, h.marks.Count);
    }

    private static IEnumerator RealWait(Action done)
    {
        yield return new WaitForSecondsRealtime(1f);
        done();
    }

    [Fact]
    public void EveryWaitKindResumesInItsPhase()
    {
        var (t, h) = Make();
        using var _ = t;
        var order = new List<string>();
        // Frame numbers are taken relative to this, so the test does not depend on how many frames
        // the host ran before.
        int frameAtStart = t.Host.Time.frameCount;
        bool flag = false;
        IEnumerator Body()
        {
            yield return null;
            order.Add("nextFrame@" + (Time.frameCount - frameAtStart));
            yield return new WaitForFrames(3);
            order.Add("frames@" + (Time.frameCount - frameAtStart));
            yield return WaitForEndOfFrame.Instance;
            order.Add("endOfFrame");
            yield return WaitForFixedUpdate.Instance;
            // The flag is true only while a fixed step runs, so it proves the phase and not just
            // the order.
            order.Add("fixed:" + Time.inFixedTimeStep);
            yield return new WaitUntil(() => flag);
            order.Add("until");
            // Yielding an enumerator runs it as part of this routine, which goes on only after the
            // nested one has ended.
            yield return Nested();
            order.Add("afterNested");
        }
        IEnumerator Nested()
        {
            order.Add("nested");
            yield return null;
        }
        h.StartRoutine(Body());
        // Six frames carry the body through the frame, end-of-frame and fixed waits; then it stays
        // at WaitUntil because flag is still false.
        t.Frames(6);
        Assert.Equal(new[] { "nextFrame@1", "frames@4", "endOfFrame", "fixed:True" }, order);
        flag = true;
        t.Frames(3);
        Assert.Equal(new[] { "nextFrame@1", "frames@4", "endOfFrame", "fixed:True", "until", "nested", "afterNested" }, order);
    }

    [Fact]
    public void YieldingARoutineWaitsForItToFinish()
    {
        var (t, h) = Make();
        using var _ = t;
        var order = new List<string>();
        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.5f);
            order.Add("child");
        }
        IEnumerator Parent()
        {
            // The child's first step runs inside this call, and the parent then waits on the
            // returned handle. Printing one decimal lets the parent resume a frame after 0.5 s and
            // still match.
            yield return h.StartRoutine(Child());
            order.Add("parent@" + Time.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        }
        h.StartRoutine(Parent());
        t.Seconds(1);
        Assert.Equal(new[] { "child", "parent@0.5" }, order);
    }

    [Fact]
    public void StopByHandleByNameAndAll()
    {
        var (t, h) = Make();
        using var _ = t;
        // A second component of the same type on the same object, to show that stopping and
        // counting work per component and not per object.
        var other = h.gameObject.AddComponent<Host>();
        var a = h.StartRoutine(h.Forever());
        h.StartRoutine("Named", 7);
        h.StartRoutine("Named", 8);
        var keep = other.StartRoutine("Named", 9);
        // Counts the endless routine and the two named ones of h, but not the one started on
        // other.
        Assert.Equal(3, h.RunningRoutineCount);

        // Ends both routines started under this name, which leaves only the endless one.
        h.StopRoutine("Named");
        Assert.Equal(1, h.RunningRoutineCount);
        Assert.False(keep!.Value.IsDone); // another component's routine of the same name runs on

        h.StopRoutine(a);
        t.Frames(2);
        // The skipped first mark is the tick made during StartRoutine; later ones would mean the
        // stopped routine still ran.
        Assert.DoesNotContain("tick", h.marks.Skip(1));
        Assert.True(a!.Value.IsDone);

        other.StopAllRoutines();
        Assert.True(keep!.Value.IsDone);
        Assert.Contains("named:7", h.marks);
    }

    [Fact]
    public void DeactivationAndDestroyStopRoutinesAndInactiveObjectsRefuseNewOnes()
    {
        var (t, h) = Make();
        using var _ = t;
        using var log = new LogCapture();
        var r = h.StartRoutine(h.Forever());
        h.gameObject.SetActive(false);
        // Deactivation ends the routine at once, with no frame in between, whereas the destruction
        // below is checked after a frame.
        Assert.True(r!.Value.IsDone);
        // An inactive object answers a start with null and a warning instead of throwing, so
        // callers have to allow for a missing handle.
        Assert.Null(h.StartRoutine(h.Forever()));
        Assert.True(log.HasWarning("inactive"));

        h.gameObject.SetActive(true);
        var r2 = h.StartRoutine(h.Forever());
        EngineObject.Destroy(h.gameObject);
        t.Frames(1);
        Assert.True(r2!.Value.IsDone);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndIsLoggedWithItsOwner()
    {
        var (t, h) = Make();
        using var _ = t;
        using var log = new LogCapture();
        IEnumerator Bad()
        {
            // Yielding first makes the throw happen while the engine steps a frame and not inside
            // the test's own StartRoutine call.
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        // This overload gives the routine a name, which the logged message shows along with the
        // component type and the object's name.
        var bad = h.StartRoutine("boom", Bad());
        var good = h.StartRoutine(h.Forever());
        t.Frames(3);
        Assert.True(bad!.Value.IsDone);
        Assert.False(good!.Value.IsDone);
        Assert.True(log.HasError("Host on host: routine \"boom\" failed"));
    }

    private sealed class Invoker : Behaviour
    {
        public int pings;
        public int pongs;

        /// <summary>
        /// Reached only through the string "Ping", so renaming it means changing the calls that
        /// pass that string too.
        /// </summary>
        private void Ping() => pings++;

        private void Pong() => pongs++;
    }

    [Fact]
    public void DelayedCallsRunInGameTimeAndOnlyExplicitCancelOrDestroyStopsThem()
    {
        using var t = new TestHost();
        var inv = new GameObject("inv").AddComponent<Invoker>();
        inv.Invoke("Ping", 0.5f);
        inv.InvokeRepeating("Pong", 0.1f, 0.2f);
        // Delayed calls are not routines in this respect: both must still fire after this.
        inv.StopAllRoutines();
        t.Seconds(0.45);
        Assert.Equal(0, inv.pings);
        t.Seconds(0.1);
        Assert.Equal(1, inv.pings);
        // A one-time call is no longer pending once it has run, while the repeating one stays
        // pending until it is cancelled.
        Assert.False(inv.IsInvoking("Ping"));
        Assert.True(inv.IsInvoking("Pong"));
        Assert.Equal(3, inv.pongs); // 0.1, 0.3, 0.5

        t.Host.Time.timeScale = 0f;
        t.Seconds(1);
        // A real second at scale zero adds no game time, so the repeating call does not come due.
        Assert.Equal(3, inv.pongs);
        t.Host.Time.timeScale = 1f;
        inv.CancelInvoke("Pong");
        t.Seconds(1);
        Assert.Equal(3, inv.pongs);

        inv.InvokeRepeating("Pong", 0.1f, 0.1f);
        EngineObject.Destroy(inv.gameObject);
        t.Frames(1);
        Assert.False(inv.IsInvoking());
    }
}
