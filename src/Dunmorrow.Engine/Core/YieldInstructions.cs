namespace Dunmorrow.Engine;

/// <summary>Base of the objects a routine yields to say how long it waits. Yielding null waits one frame.</summary>
public abstract class YieldInstruction { }

/// <summary>
/// Waits game seconds: scaled by the time scale, frozen while it is 0. The length is read when the
/// routine yields, so one instance can serve every wait of its owner: keep one and yield
/// <c>wait.For(t)</c> instead of a new wait per cycle.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; private set; }

    /// <summary>This wait with a new length, for the next yield.</summary>
    public WaitForSeconds For(float length)
    {
        seconds = length;
        return this;
    }
}

/// <summary>Waits real seconds, regardless of the time scale. Reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; private set; }

    /// <summary>This wait with a new length, for the next yield.</summary>
    public WaitForSecondsRealtime For(float length)
    {
        seconds = length;
        return this;
    }
}

/// <summary>Resumes after the frame was rendered, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next FixedUpdate pass (no pass happens while game time is frozen).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits a number of frames (1 = the next frame).</summary>
public sealed class WaitForFrames : YieldInstruction
{
    public WaitForFrames(int frames) => this.frames = Math.Max(1, frames);

    public readonly int frames;
}

/// <summary>Resumes on the first frame the predicate is true (checked after Update).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;

    public readonly Func<bool> predicate;
}

/// <summary>Resumes on the first frame the predicate is false (checked after Update).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;

    public readonly Func<bool> predicate;
}

/// <summary>A wait defined by a property; checked each frame after Update.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
