using System.Diagnostics;

namespace Dunmorrow.Engine;

/// <summary>
/// Per-frame timings (simulation and render milliseconds) and allocated bytes, for the run report.
/// Samples are kept in the room reserved (1024 frames unless <see cref="Reserve"/> asks for more);
/// once it is full the later frames are not stored, so hours of play neither grow nor copy the
/// arrays, unless <see cref="KeepEveryFrame"/> asks for a whole run. The last frame's figures are
/// always there.
/// </summary>
public sealed class FrameStats
{
    private float[] simMs = new float[1024];
    private float[] renderMs = new float[1024];
    private long[] allocated = new long[1024];
    private int count;
    private long frameStartTicks;
    private long simEndTicks;
    private long renderEndTicks;
    private long allocStart;

    /// <summary>Frames stored (at most the room reserved, unless <see cref="KeepEveryFrame"/>).</summary>
    public int Count => count;

    /// <summary>Stores every frame, growing the arrays when full (a measured run's report).</summary>
    public bool KeepEveryFrame { get; set; }

    /// <summary>The last frame's simulation milliseconds, stored or not.</summary>
    public float LastSimulationMs { get; private set; }

    /// <summary>The last frame's render milliseconds, stored or not.</summary>
    public float LastRenderMs { get; private set; }

    /// <summary>Frames ended since the host started, stored or not.</summary>
    public long FramesEnded { get; private set; }

    /// <summary>Draw calls of the last frame, set by the renderer.</summary>
    public int DrawCalls { get; set; }

    private readonly List<int> drawCallSamples = new();

    /// <summary>Reserves room so recording never allocates during the frames measured.</summary>
    public void Reserve(int frames)
    {
        if (frames <= simMs.Length) return;
        Array.Resize(ref simMs, frames);
        Array.Resize(ref renderMs, frames);
        Array.Resize(ref allocated, frames);
        drawCallSamples.Capacity = Math.Max(drawCallSamples.Capacity, frames);
    }

    internal void BeginFrame()
    {
        frameStartTicks = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndSimulation() => simEndTicks = Stopwatch.GetTimestamp();

    internal void EndRender() => renderEndTicks = Stopwatch.GetTimestamp();

    internal void EndFrame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        double toMs = 1000.0 / Stopwatch.Frequency;
        LastSimulationMs = (float)((simEndTicks - frameStartTicks) * toMs);
        LastRenderMs = (float)((renderEndTicks - simEndTicks) * toMs);
        FramesEnded++;
        if (count == simMs.Length)
        {
            if (!KeepEveryFrame) return;
            Reserve(count * 2);
        }
        simMs[count] = LastSimulationMs;
        renderMs[count] = LastRenderMs;
        allocated[count] = bytes;
        if (drawCallSamples.Count == count) drawCallSamples.Add(DrawCalls);
        count++;
    }

    public ReadOnlySpan<float> SimulationMs => simMs.AsSpan(0, count);

    public ReadOnlySpan<float> RenderMs => renderMs.AsSpan(0, count);

    public ReadOnlySpan<long> AllocatedBytes => allocated.AsSpan(0, count);

    public IReadOnlyList<int> DrawCallSamples => drawCallSamples;

    public static float Mean(ReadOnlySpan<float> values)
    {
        if (values.Length == 0) return 0;
        double sum = 0;
        foreach (var v in values) sum += v;
        return (float)(sum / values.Length);
    }

    public static float Percentile(ReadOnlySpan<float> values, double p)
    {
        if (values.Length == 0) return 0;
        var copy = values.ToArray();
        Array.Sort(copy);
        int idx = (int)Math.Ceiling(p * copy.Length) - 1;
        return copy[Math.Clamp(idx, 0, copy.Length - 1)];
    }
}
