using System.Diagnostics;
using Dunmorrow.Engine;

namespace Dunmorrow;

/// <summary>
/// What the run report needs beyond what the host keeps: the start-up time (launch to the end of the
/// first frame, which loads the scene) and the figures of the warm window, the frames after the first
/// second of the host's clock (game frames headless, real time in a window): the simulation and render
/// milliseconds (mean and 99th percentile), the frame rate, the allocations and the draw calls. Each
/// warm frame is added to running sums and to fixed-size histograms as it ends, so a measured run of
/// any length holds the same memory (the host keeps only its first frames). Allocations are counted on
/// all threads, so the sound thread and background work show up too.
/// </summary>
internal sealed class RunMeter : IEngineModule
{
    public const double WarmUpSeconds = 1.0;

    private readonly Stopwatch sinceLaunch;
    private readonly PercentileHistogram simulation = new();
    private readonly PercentileHistogram render = new();
    private double simulationSum, renderSum, drawCallSum;
    private double firstFrameClock = double.NaN;
    private bool warm;
    private long collectedThrough;
    private long warmStartTicks, warmEndTicks;
    private long warmStartBytes, warmEndBytes;
    private bool stopped;

    public RunMeter(Stopwatch sinceLaunch) => this.sinceLaunch = sinceLaunch;

    /// <summary>Runs first in the frame, so the warm window starts before any of its frame's work.</summary>
    public int Order => int.MinValue + 1;

    /// <summary>Milliseconds from launch to the end of the first frame; 0 before that frame ended.</summary>
    public double StartupMs { get; private set; }

    /// <summary>Frames in the warm window (up to <see cref="Stop"/>).</summary>
    public int WarmFrames { get; private set; }

    public double WarmSeconds => WarmFrames > 0 ? (warmEndTicks - warmStartTicks) / (double)Stopwatch.Frequency : 0;

    public double WarmBytesPerFrame => WarmFrames > 0 ? (warmEndBytes - warmStartBytes) / (double)WarmFrames : 0;

    public double SimulationMsMean => WarmFrames > 0 ? simulationSum / WarmFrames : 0;

    public double SimulationMsP99 => simulation.Percentile(0.99);

    public double RenderMsMean => WarmFrames > 0 ? renderSum / WarmFrames : 0;

    public double RenderMsP99 => render.Percentile(0.99);

    public double DrawCallsPerFrame => WarmFrames > 0 ? drawCallSum / WarmFrames : 0;

    public void FrameStart(EngineHost host)
    {
        if (stopped) return;
        CollectEndedFrame(host);
        long frame = host.Time.frameCount;
        if (frame == 1) firstFrameClock = host.Clock.Now;
        else if (frame == 2) StartupMs = sinceLaunch.Elapsed.TotalMilliseconds;
        // A small tolerance: 60 manual frames of 1/60 s must add up to the second.
        if (!warm && host.Clock.Now - firstFrameClock >= WarmUpSeconds - 1e-9)
        {
            warm = true;
            collectedThrough = host.Stats.FramesEnded;
            warmStartBytes = GC.GetTotalAllocatedBytes(precise: true);
            warmStartTicks = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Ends the measured window; call once the last frame has run, before the host shuts down.</summary>
    public void Stop(EngineHost host)
    {
        if (stopped) return;
        CollectEndedFrame(host);
        stopped = true;
        if (host.Time.frameCount == 1) StartupMs = sinceLaunch.Elapsed.TotalMilliseconds;
        if (!warm) return;
        warmEndTicks = Stopwatch.GetTimestamp();
        warmEndBytes = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>The figures of the warm frame that ended since the last call (one ends between two
    /// frame starts; the host keeps the last frame's figures until the next one ends).</summary>
    private void CollectEndedFrame(EngineHost host)
    {
        var stats = host.Stats;
        if (!warm || stats.FramesEnded <= collectedThrough) return;
        collectedThrough = stats.FramesEnded;
        WarmFrames++;
        simulationSum += stats.LastSimulationMs;
        renderSum += stats.LastRenderMs;
        drawCallSum += stats.DrawCalls;
        simulation.Add(stats.LastSimulationMs);
        render.Add(stats.LastRenderMs);
    }
}
