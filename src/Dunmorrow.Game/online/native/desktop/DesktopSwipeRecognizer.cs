using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native.Desktop;

/// <summary>
/// The swipe recogniser of the desktop: a mouse drag (or the first touch) of at least
/// <see cref="MinDistance"/> pixels within <see cref="MaxSeconds"/> of real time is a swipe, and the
/// object that asked for swipes gets its message with the direction, "up", "down", "left" or
/// "right", after the longer axis of the drag. One per process while swipes are wanted.
/// </summary>
public sealed class DesktopSwipeRecognizer : Behaviour
{
    public const float MinDistance = 50f;
    public const float MaxSeconds = 1f;

    private static DesktopSwipeRecognizer? live;

    public string targetObject = "";
    public string targetMethod = "";

    private bool tracking;
    private Vector2 start;
    private double startedAt;

    /// <summary>The recogniser while swipes are wanted, or none.</summary>
    public static DesktopSwipeRecognizer? Current => IsAlive(live) ? live : null;

    /// <summary>Swipes go to <paramref name="objectName"/>.<paramref name="method"/> from now on.</summary>
    public static void Begin(string objectName, string method)
    {
        if (Current is null)
        {
            var go = new GameObject("DesktopSwipeRecognizer");
            DontDestroyOnLoad(go);
            live = go.AddComponent<DesktopSwipeRecognizer>();
        }
        live!.targetObject = objectName;
        live.targetMethod = method;
    }

    /// <summary>No more swipes.</summary>
    public static void End()
    {
        if (Current is { } recognizer) Destroy(recognizer.gameObject);
        live = null;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            tracking = true;
            start = Input.mousePosition;
            startedAt = Time.realtimeSinceStartupAsDouble;
            return;
        }
        if (!tracking || !Input.GetMouseButtonUp(0)) return;
        tracking = false;
        if (Time.realtimeSinceStartupAsDouble - startedAt > MaxSeconds) return;
        string? direction = Direction(Input.mousePosition - start);
        if (direction is not null) NativeBridge.SendMessage(targetObject, targetMethod, direction);
    }

    /// <summary>The direction of a drag in screen pixels (y up), or null when it is too short.</summary>
    public static string? Direction(Vector2 delta)
    {
        if (delta.Length() < MinDistance) return null;
        return MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X > 0 ? "right" : "left" : delta.Y > 0 ? "up" : "down";
    }
}
