namespace Dunmorrow.Engine;

/// <summary>
/// Paces a real-time loop to a target frame rate: after each frame it answers how long to wait so
/// that frames start one period apart. A loop that fell more than <see cref="MaxLagSeconds"/> behind
/// starts counting again from now instead of running a burst of unpaced frames to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How far behind schedule the loop may fall before the schedule restarts (a hitch, a
    /// window drag or a debugger stop should not turn into a burst of fast frames).</summary>
    public const double MaxLagSeconds = 0.25;

    private double next;
    private bool scheduled;

    /// <summary>Seconds to wait at clock time <paramref name="now"/> before starting the next frame;
    /// 0 with no target (0 or less) or when the frame is already due.</summary>
    public double WaitAfterFrame(double now, int targetFrameRate)
    {
        if (targetFrameRate <= 0)
        {
            scheduled = false;
            return 0;
        }
        if (!scheduled || now - next > MaxLagSeconds)
        {
            next = now;
            scheduled = true;
        }
        next += 1.0 / targetFrameRate;
        return Math.Max(0, next - now);
    }
}
