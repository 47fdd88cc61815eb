using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>What the interface knows about one finger (or the mouse, finger 0).</summary>
public sealed class UITouch
{
    public int fingerId;

    /// <summary>Current position in screen pixels (origin lower left).</summary>
    public Vector2 pos;

    /// <summary>Movement in this frame, screen pixels.</summary>
    public Vector2 delta;

    /// <summary>Movement since the press, screen pixels.</summary>
    public Vector2 totalDelta;

    /// <summary>The object that took the press; it gets the release and the drags, wherever the finger goes.</summary>
    public GameObject? pressed;

    /// <summary>The object under the finger now.</summary>
    public GameObject? current;

    /// <summary>The finger moved past the drag threshold: drags flow and the release is not a click.</summary>
    public bool dragStarted;

    /// <summary>Real time of the press.</summary>
    public float pressTime;

    /// <summary>Between press and release.</summary>
    public bool isActive;

    internal void Begin(int finger, Vector2 position, float now)
    {
        fingerId = finger;
        pos = position;
        delta = Vector2.Zero;
        totalDelta = Vector2.Zero;
        pressed = null;
        current = null;
        dragStarted = false;
        pressTime = now;
        isActive = true;
    }
}
