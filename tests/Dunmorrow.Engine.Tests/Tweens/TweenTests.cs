/*
 * Drives tweens through a TestHost frame by frame and checks the values they write, their handles
 * and their callbacks. The figures rest on a frame of a sixtieth of a second: a one-second linear
 * move to 100 stands at 50 after 30 frames. Where an end must be reached, the tests run at least
 * one frame more than the sum needs, so rounding can't leave the tween just short. Each test makes
 * its host before any object or tween.
 */
using System.Numerics;
using Dunmorrow.Engine;

// Not ".Tweens": that would hide the engine's Tweens class in these files.
namespace Dunmorrow.Engine.Tests.Tweening;

public class TweenTests
{
    private static Transform Thing(string name = "Thing") => new GameObject(name).transform;

    private static float X(Transform t) => t.localPosition.X;

    /// <summary>
    /// The expected value is the ease at frames / 60, times 100: InOutCubic after 15 frames is
    /// 0.0625 at 0.25, so 6.25. OutBack overshoots on its way but must still end on 100.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 30, 50f)]
    [InlineData(Ease.InQuad, 30, 25f)]
    [InlineData(Ease.OutBounce, 30, 76.5625f)]
    [InlineData(Ease.InOutCubic, 15, 6.25f)]
    [InlineData(Ease.OutBack, 61, 100f)]
    public void ValuesAtFixedTimesFollowTheEase(Ease ease, int frames, float expected)
    {
        using var t = new TestHost();
        var thing = Thing();
        var h = Tweens.MoveLocal(thing, new Vector3(100, 0, 0), 1f).SetEase(ease);
        t.Frames(frames);
        Assert.Equal(expected, X(thing), 1);
        Assert.Equal(frames <= 60, h.IsActive); // finished tweens recycle themselves
    }

    [Fact]
    public void PlayingBackwardsFromTheMiddleReturnsToTheStart()
    {
        using var t = new TestHost();
        var thing = Thing();
        int finished = 0;
        // Without SetAutoKill(false) the tween would be recycled at its first end and the handle
        // could not play it again. OnComplete counts both ends: once back at the start, once at
        // the target.
        var h = Tweens.MoveLocal(thing, new Vector3(100, 0, 0), 1f).SetAutoKill(false).OnComplete(() => finished++);
        t.Frames(30);
        h.PlayBackwards();
        t.Frames(15);
        // Half a second out and a quarter back leaves 25; the next 16 frames, one over the 15
        // needed, land on 0.
        Assert.Equal(25f, X(thing), 1);
        t.Frames(16);
        Assert.Equal(0f, X(thing), 3);
        Assert.Equal(1, finished);
        Assert.False(h.IsPlaying);
        Assert.True(h.IsActive);

        h.PlayForward();
        t.Frames(61);
        Assert.Equal(100f, X(thing), 3);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void TheStartIsReadAfterTheDelayAndRestartReturnsToItAndWaitsAgain()
    {
        using var t = new TestHost();
        var thing = Thing();
        // The delay takes 30 frames, which the first 10 and the next 20 use up. Thirty more are
        // half of the move, from 5 to 10, and the end is 5 + 10 = 15.
        var h = Tweens.MoveLocalBy(thing, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetAutoKill(false);
        t.Frames(10);
        thing.localPosition = new Vector3(5, 0, 0); // moved while the tween waits: that is its start
        t.Frames(20);
        Assert.Equal(5f, X(thing), 3);
        t.Frames(30);
        Assert.Equal(10f, X(thing), 1);
        t.Frames(40);
        Assert.Equal(15f, X(thing), 3);

        // Restart writes the start value at once, before any frame runs, and the delay is waited
        // out again: 30 frames later the value is still 5.
        h.Restart();
        Assert.Equal(5f, X(thing), 3);
        t.Frames(30);
        Assert.Equal(5f, X(thing), 3);
        t.Frames(30);
        Assert.Equal(10f, X(thing), 1);

        // Rewind goes back to 5 as well but leaves the tween stopped.
        h.Rewind();
        t.Frames(10);
        Assert.Equal(5f, X(thing), 3);
        Assert.False(h.IsPlaying);
    }

    [Fact]
    public void PingPongLoopsSwingBackAndEndAtTheStartWhileEndlessLoopsNeverFinish()
    {
        using var t = new TestHost();
        var a = Thing("A");
        var b = Thing("B");
        int finishedA = 0, finishedB = 0;
        // Each direction counts as one loop, so two loops are one swing out and back, 120 frames
        // in all. A count of -1 repeats without end.
        var ha = Tweens.MoveLocal(a, new Vector3(100, 0, 0), 1f).SetLoops(2, LoopType.PingPong).OnComplete(() => finishedA++);
        Tweens.MoveLocal(b, new Vector3(100, 0, 0), 1f).SetLoops(-1).OnComplete(() => finishedB++);
        t.Frames(75);
        Assert.Equal(75f, X(a), 1); // a quarter of the way back
        Assert.Equal(25f, X(b), 1); // a quarter into the second run
        // This makes 121 frames, one past the end of the swing.
        t.Frames(46);
        Assert.Equal(0f, X(a), 3);
        Assert.Equal(1, finishedA);
        Assert.False(ha.IsActive);
        t.Frames(600);
        Assert.Equal(0, finishedB);
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void KillByTargetStopsOnlyThatObjectsTweens()
    {
        using var t = new TestHost();
        var a = Thing("A");
        var b = Thing("B");
        var move = Tweens.MoveLocal(a, new Vector3(100, 0, 0), 1f);
        Tweens.ScaleLocal(a, new Vector3(2, 2, 2), 1f);
        Tweens.MoveLocal(b, new Vector3(100, 0, 0), 1f);
        // A value tween has no object here, so the string serves as the key by which Kill finds
        // it.
        var keyed = Tweens.Value(null, 0, 1, 1f, _ => { }).SetTarget("meter");
        t.Frames(30);

        // The move and the scale were started on the transform, yet its game object finds them
        // both.
        Assert.Equal(2, Tweens.Kill(a.gameObject));
        Assert.False(move.IsActive);
        Assert.Equal(1, Tweens.Kill("meter"));
        Assert.False(keyed.IsActive);
        t.Frames(30);
        // Kill leaves the value where it stood, at 50, and does not jump to the target.
        Assert.Equal(50f, X(a), 1);
        Assert.Equal(100f, X(b), 3);

        // A stale handle steers nothing, even once its tween object is reused.
        var again = Tweens.MoveLocal(b, new Vector3(0, 0, 0), 1f);
        move.Kill();
        move.PlayBackwards();
        Assert.True(again.IsActive);
        Assert.False(again.IsBackwards);
    }

    public sealed class Receiver : Behaviour
    {
        public int Done;

        /// <summary>
        /// Reached by its name through SetFinishedMessage, so renaming it means changing the
        /// strings in the test below too.
        /// </summary>
        private void TweenDone() => Done++;
    }

    [Fact]
    public void FinishedCallbacksRunAsDelegatesAndAsAMessage()
    {
        using var t = new TestHost();
        var receiver = new GameObject("Menu").AddComponent<Receiver>();
        var calls = new List<string>();
        // The delegates are kept in variables because RemoveOnComplete has to be given the same
        // one that was added; another lambda with the same body need not be equal to it.
        Action a = () => calls.Add("a"), b = () => calls.Add("b"), c = () => calls.Add("c");

        // Removing a leaves b and the message. On the second tween SetOnComplete replaces a and b
        // with c, and the null receiver with an empty name clears the message, so Done ends at 1.
        Tweens.MoveLocal(Thing(), Vector3.One, 0.1f).OnComplete(a).OnComplete(b).RemoveOnComplete(a)
            .SetFinishedMessage(receiver.gameObject, "TweenDone");
        Tweens.MoveLocal(Thing(), Vector3.One, 0.1f).OnComplete(a).OnComplete(b).SetOnComplete(c)
            .SetFinishedMessage(receiver.gameObject, "TweenDone").SetFinishedMessage(null, "");
        t.Frames(10);
        Assert.Equal(new[] { "b", "c" }, calls);
        Assert.Equal(1, receiver.Done);
    }

    [Fact]
    public void RealTimeTweensRunWhileTheGameIsPausedAndGameTimeOnesWait()
    {
        using var t = new TestHost();
        var root = new GameObject("Root").AddComponent<UIRoot>();
        var widget = new GameObject("W", root.transform).AddComponent<UIWidget>();
        var game = Thing("Game");
        var real = Thing("Real");
        Tweens.MoveLocal(game, new Vector3(100, 0, 0), 1f);
        Tweens.MoveLocal(real, new Vector3(100, 0, 0), 1f).SetIgnoreTimeScale();
        // The alpha tween isn't told to ignore the time scale, yet it is expected to fade during
        // the pause.
        Tweens.Alpha(widget, 0f, 1f);
        t.Host.Time.timeScale = 0f;
        t.Frames(30);
        Assert.Equal(0f, X(game));
        Assert.Equal(50f, X(real), 1);
        Assert.Equal(0.5f, widget.alpha, 2);

        t.Host.Time.timeScale = 2f;
        // At double speed 15 frames count as 30, and nothing was gained during the pause, so the
        // move is at its middle.
        t.Frames(15);
        Assert.Equal(50f, X(game), 1);
    }

    [Fact]
    public void ATweenWaitsWhileItsObjectIsInactiveAndEndsQuietlyWhenItIsDestroyed()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var thing = Thing();
        int finished = 0;
        var h = Tweens.MoveLocal(thing, new Vector3(100, 0, 0), 1f).OnComplete(() => finished++);
        t.Frames(15);
        thing.gameObject.SetActive(false);
        // These frames don't count: 15 before and 15 after make the half second that gives 50.
        t.Frames(30);
        Assert.Equal(25f, X(thing), 1);
        thing.gameObject.SetActive(true);
        t.Frames(15);
        Assert.Equal(50f, X(thing), 1);

        EngineObject.Destroy(thing.gameObject);
        t.Frames(60);
        Assert.False(h.IsActive);
        Assert.Equal(0, finished);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void StartingAndRunningPooledTweensAllocatesNothing()
    {
        using var t = new TestHost();
        var module = t.Host.GetModule<TweenModule>()!;
        var things = new Transform[50];
        for (int i = 0; i < things.Length; i++) things[i] = Thing("T" + i);
        int finished = 0;
        // Made once, outside Round: a lambda there that captured the counter would allocate a
        // delegate each time it was evaluated and spoil the count of zero.
        Action done = () => finished++;

        void Round()
        {
            foreach (var thing in things)
                Tweens.MoveLocal(thing, new Vector3(1, 2, 3), 1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.PingPong).OnComplete(done);
            // Two loops of one second need 120 steps; the ten to spare make sure the tweens are
            // back in the pool before the next round.
            for (int f = 0; f < 130; f++) module.Step(1f / 60f, 1f / 60f);
        }

        // An uncounted round fills the pool. The three measured ones reuse it, so 4 × 50 = 200
        // finish while the pool still holds 50.
        Round();
        Assert.Equal(0, Allocations.Fewest(3, Round));
        Assert.Equal(200, finished);
        Assert.Equal(0, module.ActiveCount);
        Assert.Equal(50, module.PooledCount);
    }

    [Fact]
    public void ShakesStayWithinTheirMagnitudeAndYoyosSwingAroundTheStart()
    {
        using var t = new TestHost();
        var shaken = Thing("Shaken");
        shaken.localEulerAngles = new Vector3(0, 30, 0);
        var rest = shaken.localRotation;
        Tweens.ShakeRotation(shaken, new Vector3(5, 5, 5), 0.5f);
        // A shake that did nothing would pass the range checks too, so some real movement must be
        // seen.
        bool moved = false;
        for (int i = 0; i < 29; i++)
        {
            t.Frames();
            var e = shaken.localEulerAngles;
            // DeltaAngle makes the check hold whether a small tilt reads as -3 or as 357.
            Assert.InRange(Mathf.DeltaAngle(0, e.X), -5.01f, 5.01f);
            Assert.InRange(Mathf.DeltaAngle(30, e.Y), -5.01f, 5.01f);
            moved |= QuaternionExt.Angle(rest, shaken.localRotation) > 0.1f;
        }
        Assert.True(moved);
        // The shake lasts 30 frames; these two carry it past its end, where the first rotation
        // must be back.
        t.Frames(2);
        Assert.True(QuaternionExt.Angle(rest, shaken.localRotation) < 0.01f);

        var swung = Thing("Swung");
        Tweens.YoyoRotation(swung, new Vector3(0, 0, 10), 1f);
        // A full swing takes 60 frames: it peaks at +10 after a quarter and at -10 after three
        // quarters, frame 45.
        t.Frames(15);
        Assert.Equal(10f, Mathf.DeltaAngle(0, swung.localEulerAngles.Z), 1);
        t.Frames(30);
        Assert.Equal(-10f, Mathf.DeltaAngle(0, swung.localEulerAngles.Z), 1);
    }
}
