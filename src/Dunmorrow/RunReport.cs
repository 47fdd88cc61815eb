using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow;

/// <summary>The JSON summary written by --report.</summary>
public static class RunReport
{
    public static void Write(string path, EngineHost host, int warningsAtStart, int errorsAtStart)
    {
        var stats = host.Stats;
        var sim = stats.SimulationMs;
        var render = stats.RenderMs;
        var alloc = stats.AllocatedBytes;
        int half = alloc.Length / 2;
        double allocLastHalf = 0;
        for (int i = half; i < alloc.Length; i++) allocLastHalf += alloc[i];
        int lastHalfFrames = alloc.Length - half;
        double drawCalls = 0;
        foreach (var d in stats.DrawCallSamples) drawCalls += d;
        var doc = new Dictionary<string, object?>
        {
            ["frames"] = (long)host.Time.frameCount,
            ["gameSeconds"] = (double)host.Time.time,
            ["wavesReached"] = (long)RunSummary.WavesReached,
            ["bearsKilled"] = (long)RunSummary.BearsKilled,
            ["coinsEarned"] = RunSummary.CoinsEarned,
            ["errors"] = (long)(Log.ErrorCount - errorsAtStart),
            ["warnings"] = (long)(Log.WarningCount - warningsAtStart),
            ["simulationMsMean"] = (double)FrameStats.Mean(sim),
            ["simulationMsP99"] = (double)FrameStats.Percentile(sim, 0.99),
            ["renderMsMean"] = (double)FrameStats.Mean(render),
            ["renderMsP99"] = (double)FrameStats.Percentile(render, 0.99),
            ["bytesAllocatedPerFrameLastHalf"] = lastHalfFrames > 0 ? allocLastHalf / lastHalfFrames : 0.0,
            ["drawCallsPerFrame"] = stats.DrawCallSamples.Count > 0 ? drawCalls / stats.DrawCallSamples.Count : 0.0,
        };
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, Json.Serialize(doc, pretty: true));
    }
}
