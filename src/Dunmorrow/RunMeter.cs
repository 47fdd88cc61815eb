using System.Diagnostics;
using Dunmorrow.Engine;

namespace Dunmorrow;

/// <summary>
/// What the run report needs beyond the host's per-frame samples: the start-up time (launch to the end
/// of the first frame, which loads the scene) and the warm window, the frames after the first second
/// of the host's clock (game frames headless, real time in a window), over which the timings, the frame
/// rate and the allocations are given. Allocations are counted on all threads, so the sound thread and
/// background work show up too.
/// </summary>
internal sealed class RunMeter : IEngineModule
{
    public const double WarmUpSeconds = 1.0;

    private readonly Stopwatch sinceLaunch;
    private double firstFrameClock = double.NaN;
    private long warmStartTicks, warmEndTicks;
    private long warmStartBytes, warmEndBytes;
    private bool stopped;

    public RunMeter(Stopwatch sinceLaunch) => this.sinceLaunch = sinceLaunch;

    /// <summary>Runs first in the frame, so the warm window starts before any of its frame's work.</summary>
    public int Order => int.MinValue + 1;

    /// <summary>Milliseconds from launch to the end of the first frame; 0 before that frame ended.</summary>
    public double StartupMs { get; private set; }

    /// <summary>Index of the first warm frame's sample in <see cref="FrameStats"/>; -1 while none ran.</summary>
    public int WarmFirstSample { get; private set; } = -1;

    /// <summary>Samples in the warm window (up to <see cref="Stop"/>).</summary>
    public int WarmFrames { get; private set; }

    public double WarmSeconds => WarmFrames > 0 ? (warmEndTicks - warmStartTicks) / (double)Stopwatch.Frequency : 0;

    public double WarmBytesPerFrame => WarmFrames > 0 ? (warmEndBytes - warmStartBytes) / (double)WarmFrames : 0;

    public void FrameStart(EngineHost host)
    {
        if (stopped) return;
        long frame = host.Time.frameCount;
        if (frame == 1) firstFrameClock = host.Clock.Now;
        else if (frame == 2) StartupMs = sinceLaunch.Elapsed.TotalMilliseconds;
        // A small tolerance: 60 manual frames of 1/60 s must add up to the second.
        if (WarmFirstSample < 0 && host.Clock.Now - firstFrameClock >= WarmUpSeconds - 1e-9)
        {
            WarmFirstSample = host.Stats.Count;
            warmStartBytes = GC.GetTotalAllocatedBytes(precise: true);
            warmStartTicks = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Ends the measured window; call once the last frame has run, before the host shuts down.</summary>
    public void Stop(EngineHost host)
    {
        if (stopped) return;
        stopped = true;
        if (host.Time.frameCount == 1) StartupMs = sinceLaunch.Elapsed.TotalMilliseconds;
        if (WarmFirstSample < 0) return;
        warmEndTicks = Stopwatch.GetTimestamp();
        warmEndBytes = GC.GetTotalAllocatedBytes(precise: true);
        WarmFrames = host.Stats.Count - WarmFirstSample;
    }
}
