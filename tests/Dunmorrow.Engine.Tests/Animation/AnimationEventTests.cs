/*
 * Checks when clip events reach their receivers, how often and in what order. A test opens a
 * TestHost, builds an AnimationRig, adds events to a clip, plays it and advances frames. Events
 * find their receiver by method name: EventLog records Hit and Mark calls, while Replayer restarts
 * its clip from inside an event.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// An event fires whenever playback crosses it, so the count follows from seconds times speed.
    /// At speed 2, 1.2 s cover 2.4 clip seconds and cross 0.5 and 1.5, giving 2. An event at 0 also
    /// fires at the start: 0, 1 and 2 within 2.5 s give 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, WrapMode.Loop, 1f, 3.0, 3)]
    [InlineData(0.5f, WrapMode.Loop, 2f, 3.0, 6)]
    [InlineData(0.5f, WrapMode.Loop, 2f, 1.2, 2)]
    [InlineData(0.5f, WrapMode.Loop, 1f, 0.4, 0)]
    [InlineData(0.5f, WrapMode.Loop, 0.5f, 2.9, 1)]
    [InlineData(0.5f, WrapMode.Loop, -1f, 2.9, 3)]
    [InlineData(0.5f, WrapMode.PingPong, 1f, 2.9, 3)]
    [InlineData(0.5f, WrapMode.Once, 1f, 3.0, 1)]
    [InlineData(0.5f, WrapMode.ClampForever, 2f, 3.0, 1)]
    [InlineData(0f, WrapMode.Loop, 1f, 2.5, 3)]
    [InlineData(1f, WrapMode.Once, 1f, 2.0, 1)]
    public void AnEventFiresOncePerPass(float eventTime, WrapMode wrap, float speed, double seconds, int expected)
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        var clip = rig.Add(AnimationRig.MoveX("attack", 0f, 1f, 1f, wrap));
        clip.AddEvent(new AnimationEvent(eventTime, "Hit"));
        rig.anim["attack"]!.speed = speed;
        rig.anim.Play("attack");
        t.Seconds(seconds);
        Assert.Equal(expected, rig.log.calls.Count);
    }

    [Fact]
    public void AFrameSpanningSeveralLoopsFiresTheirEventsInOrder()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        var clip = rig.Add(AnimationRig.MoveX("throw", 0f, 1f, 1f, WrapMode.Loop));
        clip.AddEvent(new AnimationEvent(0.75f, "Mark", 2));
        clip.AddEvent(new AnimationEvent(0.25f, "Mark", 1));
        rig.anim["throw"]!.speed = 10f;
        rig.anim.Play("throw");
        // One frame covers 0.25 * 10 = 2.5 clip seconds and crosses 0.25, 0.75, 1.25, 1.75 and
        // 2.25. The later event was added first, so firing must follow event time.
        t.Host.RunFrame(0.25);
        Assert.Equal(new[] { "Mark1", "Mark2", "Mark1", "Mark2", "Mark1" }, rig.log.calls);
    }

    [Fact]
    public void AReceiverThatStopsThePlayerEndsTheRestOfThatFramesEvents()
    {
        using var t = new TestHost();
        var rig = new AnimationRig();
        var clip = rig.Add(AnimationRig.MoveX("throw", 0f, 1f, 1f, WrapMode.Loop));
        clip.AddEvent(new AnimationEvent(0.25f, "Mark", 1));
        clip.AddEvent(new AnimationEvent(0.75f, "Mark", 2));
        // Mark now stops the player while this frame's five events are still being delivered, so
        // the other four must be dropped.
        rig.log.stopOnMark = rig.anim;
        rig.anim["throw"]!.speed = 10f;
        rig.anim.Play("throw");
        t.Host.RunFrame(0.25);
        Assert.Equal(new[] { "Mark1" }, rig.log.calls);
        Assert.False(rig.anim.isPlaying);
        t.Frames(5);
        Assert.Single(rig.log.calls);
    }

    [Fact]
    public void EventsWithoutAReceiverAreHarmlessAndAnEndEventCanReplayTheClip()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var rig = new AnimationRig();
        var once = rig.Add(AnimationRig.MoveX("hit", 0f, 1f, 0.5f, WrapMode.Once));
        once.AddEvent(new AnimationEvent(0.1f, "NobodyListens", 3.5f));
        // Lies exactly on the clip's end, so the replay has to survive the step in which a Once
        // clip stops.
        once.AddEvent(new AnimationEvent(0.5f, "Replay"));
        var replayer = rig.root.AddComponent<Replayer>();
        replayer.anim = rig.anim;
        rig.anim.Play("hit");
        t.Seconds(1.6);
        // Each pass of 0.5 s ends in a replay: the clip is still going and has ended three times.
        Assert.Equal(3, replayer.replays);
        Assert.True(rig.anim.IsPlaying("hit"));
        Assert.False(log.HasError(""));
    }

    public sealed class Replayer : Behaviour
    {
        public Dunmorrow.Engine.Animation? anim;
        public int replays;

        /// <summary>
        /// Found through the event's "Replay" string, so the two names must change together; anim
        /// must be set before it fires.
        /// </summary>
        public void Replay()
        {
            replays++;
            anim!.Play("hit");
        }
    }
}
