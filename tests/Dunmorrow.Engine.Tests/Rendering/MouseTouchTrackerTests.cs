/*
 * Drives MouseTouchTracker by hand, without a window, and checks the touches it makes of mouse
 * input. Input goes in either as polled state, through Frame and the longer Step, or as queued
 * ButtonEvent calls that the shorter Step then takes up one frame at a time. A Step returns one
 * Touch or null, and Held tells whether the button counts as down. The tracker and the clock are
 * fields, and xUnit makes a new instance for each test, so no test sees another's clicks.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;

namespace Dunmorrow.Engine.Tests.Rendering;

public sealed class MouseTouchTrackerTests
{
    private readonly MouseTouchTracker mouse = new();
    private double time;

    /// <summary>
    /// Moves the clock on before stepping, so that each call is a new frame. The pressed flag is
    /// separate from down because a button can go down and up again between two polls.
    /// </summary>
    private Touch? Frame(bool down, Vector2 at, bool pressed = false)
    {
        time += 1.0 / 60;
        return mouse.Step(down, pressed, at, time);
    }

    [Fact]
    public void ADragIsBeganMovedStationaryEndedWithDeltas()
    {
        Assert.Null(Frame(false, new(10, 10)));
        var began = Frame(true, new(10, 10), pressed: true)!.Value;
        Assert.Equal((TouchPhase.Began, 0, 1), (began.phase, began.fingerId, began.tapCount));
        var moved = Frame(true, new(14, 30))!.Value;
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // The delta is measured from the frame before: (14, 30) - (10, 10).
        Assert.Equal(new Vector2(4, 20), moved.deltaPosition);
        Assert.Equal(TouchPhase.Stationary, Frame(true, new(14, 30))!.Value.phase);
        var ended = Frame(false, new(15, 31))!.Value;
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.False(mouse.Held);
        Assert.Null(Frame(false, new(15, 31)));
    }

    [Fact]
    public void AClickBetweenTwoFramesIsNotLost()
    {
        // The button is already up again, and only pressed tells of the click. The tracker answers
        // with Began, counts as held for that frame and gives Ended in the next.
        var began = Frame(false, new(5, 5), pressed: true)!.Value;
        Assert.Equal(TouchPhase.Began, began.phase);
        Assert.True(mouse.Held);
        Assert.Equal(TouchPhase.Ended, Frame(false, new(5, 5))!.Value.phase);
        Assert.False(mouse.Held);
        Assert.Null(Frame(false, new(5, 5)));
    }

    public static TheoryData<string, string> OnePollCases => new()
    {
        // The window's events inside one poll (d = press, u = release) and the touch of each frame after.
        { "du", "Began Ended -" },
        { "dudu", "Began Ended Began Ended -" },
        { "d", "Began Stationary Stationary" },
        { "ud", "Began Stationary" },      // a release with nothing held is no frame
        { "duu", "Began Ended -" },
    };

    [Theory]
    [MemberData(nameof(OnePollCases))]
    public void EveryPressAndReleaseInsideOnePollGetsAFrameOfItsOwn(string events, string frames)
    {
        var at = new Vector2(40, 30);
        // The events are queued before the first Step, and at one position, so a held frame comes
        // out as Stationary and not as Moved.
        foreach (char e in events) mouse.ButtonEvent(e == 'd', at);
        var phases = new List<string>();
        // Steps once for each expected word, where "-" stands for a null touch. A trailing "-"
        // therefore proves that nothing follows the last release.
        foreach (var _ in frames.Split(' '))
        {
            time += 1.0 / 60;
            var touch = mouse.Step(at, time);
            phases.Add(touch is { } t ? t.phase.ToString() : "-");
        }
        Assert.Equal(frames, string.Join(' ', phases));
        // An ignored release, as in "ud", must not stay behind in the queue either.
        Assert.Equal(0, mouse.Queued);
    }

    [Fact]
    public void AQueuedClickKeepsWhereItWentDownAndUpAndATwoClickBatchIsADoubleTap()
    {
        mouse.ButtonEvent(true, new(100, 100));
        mouse.ButtonEvent(false, new(104, 130));
        mouse.ButtonEvent(true, new(104, 102));
        mouse.ButtonEvent(false, new(104, 102));
        time += 1.0 / 60;
        // The pointer is now at (300, 300), but a queued event reports the position it was given.
        var began = mouse.Step(new(300, 300), time)!.Value;
        Assert.Equal((TouchPhase.Began, new Vector2(100, 100), 1), (began.phase, began.position, began.tapCount));
        Assert.True(mouse.Held);
        time += 1.0 / 60;
        var ended = mouse.Step(new(300, 300), time)!.Value;
        // The delta runs from the press to the release: (104, 130) - (100, 100).
        Assert.Equal((TouchPhase.Ended, new Vector2(104, 130), new Vector2(4, 30)), (ended.phase, ended.position, ended.deltaPosition));
        Assert.False(mouse.Held);
        time += 1.0 / 60;
        Assert.Equal(2, mouse.Step(new(300, 300), time)!.Value.tapCount);
    }

    [Fact]
    public void QuickClicksOnOneSpotCountTapsAndSlowOrDistantOnesStartOver()
    {
        // One whole click over two frames, which leaves the button up for the next.
        int Click(Vector2 at)
        {
            int taps = Frame(true, at, pressed: true)!.Value.tapCount;
            Frame(false, at);
            return taps;
        }
        Assert.Equal(1, Click(new(100, 100)));
        Assert.Equal(2, Click(new(104, 102)));
        Assert.Equal(3, Click(new(100, 100)));
        // 100 away from the last click, so the count starts over.
        Assert.Equal(1, Click(new(200, 100)));
        // The spot stays the same here, so only the pause of a second can reset the count.
        time += 1.0;
        Assert.Equal(1, Click(new(200, 100)));
    }
}
