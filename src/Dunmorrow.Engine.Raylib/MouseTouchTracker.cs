using System.Numerics;

namespace Dunmorrow.Engine.Raylib;

/// <summary>
/// Turns the left button into touch 0: Began on the press, Moved or Stationary while held, Ended on the
/// release, the movement since the last frame, and tap counts for quick repeated clicks near the same
/// spot. Presses and releases are queued in the order they came (<see cref="ButtonEvent"/>) and the
/// touch takes one of them a frame, so a click that went down and up between two frames still gives
/// Began, then Ended a frame later, and two such clicks give two taps.
/// </summary>
public sealed class MouseTouchTracker
{
    private const double DoubleTapSeconds = 0.35;
    private const float DoubleTapPixels = 12f;

    // Only a window that stalled for seconds while the player kept clicking fills this; the oldest
    // events go first, so the newest one still decides whether the button ends up held.
    private const int MaxQueued = 32;

    private readonly (bool down, Vector2 position)[] queued = new (bool, Vector2)[MaxQueued];
    private int queueStart;
    private int queueCount;
    private bool polledDown;
    private Vector2 last;
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int tapCount;

    /// <summary>Whether the button counts as held this frame (a click inside one frame holds it for a frame).</summary>
    public bool Held { get; private set; }

    /// <summary>Presses and releases waiting for a frame of their own.</summary>
    public int Queued => queueCount;

    /// <summary>A press or a release as the window reported it, where the pointer was at that moment.</summary>
    public void ButtonEvent(bool down, Vector2 position)
    {
        if (queueCount == MaxQueued)
        {
            queueStart = (queueStart + 1) % MaxQueued;
            queueCount--;
        }
        queued[(queueStart + queueCount) % MaxQueued] = (down, position);
        queueCount++;
    }

    /// <summary>
    /// The touch for this frame from the queued events, or, with none waiting, Moved or Stationary at
    /// <paramref name="position"/> while the button is held; null while it is up.
    /// </summary>
    public Touch? Step(Vector2 position, double time)
    {
        while (queueCount > 0)
        {
            var (down, at) = queued[queueStart];
            queueStart = (queueStart + 1) % MaxQueued;
            queueCount--;
            // A repeated edge (a release with nothing held, say) changes nothing and takes no frame.
            if (down == Held) continue;
            Held = down;
            if (down) CountTap(at, time);
            var delta = down ? Vector2.Zero : at - last;
            last = at;
            return new Touch { fingerId = 0, position = at, deltaPosition = delta, phase = down ? TouchPhase.Began : TouchPhase.Ended, tapCount = tapCount };
        }
        if (!Held) return null;
        var d = position - last;
        last = position;
        return new Touch { fingerId = 0, position = position, deltaPosition = d, phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, tapCount = tapCount };
    }

    /// <summary>
    /// The touch for this frame from the button's state read once a frame: <paramref name="down"/> now,
    /// and <paramref name="pressed"/> whether it went down since the last frame (it may be up again).
    /// </summary>
    public Touch? Step(bool down, bool pressed, Vector2 position, double time)
    {
        if (pressed)
        {
            if (polledDown) ButtonEvent(false, position);
            ButtonEvent(true, position);
            if (!down) ButtonEvent(false, position);
        }
        else if (down != polledDown) ButtonEvent(down, position);
        polledDown = down;
        return Step(position, time);
    }

    private void CountTap(Vector2 at, double time)
    {
        bool repeat = time - lastTapTime <= DoubleTapSeconds && Vector2.Distance(at, lastTapPosition) <= DoubleTapPixels;
        tapCount = repeat ? tapCount + 1 : 1;
        lastTapTime = time;
        lastTapPosition = at;
    }
}
