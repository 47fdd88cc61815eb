using System.Diagnostics;

namespace Dunmorrow.Engine;

/// <summary>Per-frame timings (simulation and render milliseconds) and allocated bytes, for the run report.</summary>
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

    public int Count => count;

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
        if (count == simMs.Length) Reserve(count * 2);
        double toMs = 1000.0 / Stopwatch.Frequency;
        simMs[count] = (float)((simEndTicks - frameStartTicks) * toMs);
        renderMs[count] = (float)((renderEndTicks - simEndTicks) * toMs);
        allocated[count] = GC.GetAllocatedBytesForCurrentThread() - allocStart;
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
