using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow;

/// <summary>
/// The JSON summary written by --report: what the run did, the start-up time, and over the warm frames
/// only (after the first second, see <see cref="RunMeter"/>) the simulation and render timings (the
/// 99th percentiles from fixed-size histograms, within 1 % of the exact figure), the frame rate, the
/// bytes allocated per frame on all threads and the draw calls per frame. Figures over the warm frames
/// are 0 when the run was too short to have any ("warmFrames" says how many there were).
/// </summary>
public static class RunReport
{
    /// <summary>Null when a report can be written at the path; otherwise why not. Run before the first
    /// frame, so a bad path costs nothing but the message. A file that did not exist is removed again.</summary>
    public static string? WriteProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    internal static void Write(string path, EngineHost host, RunMeter meter, int warningsAtStart, int errorsAtStart)
    {
        int warm = meter.WarmFrames;
        var doc = new Dictionary<string, object?>
        {
            ["frames"] = (long)host.Time.frameCount,
            ["gameSeconds"] = (double)host.Time.time,
            ["wavesReached"] = (long)RunSummary.WavesReached,
            ["bearsKilled"] = (long)RunSummary.BearsKilled,
            ["coinsEarned"] = RunSummary.CoinsEarned,
            ["errors"] = (long)(Log.ErrorCount - errorsAtStart),
            ["warnings"] = (long)(Log.WarningCount - warningsAtStart),
            ["startupMs"] = meter.StartupMs,
            ["warmFrames"] = (long)warm,
            ["simulationMsMean"] = meter.SimulationMsMean,
            ["simulationMsP99"] = meter.SimulationMsP99,
            ["renderMsMean"] = meter.RenderMsMean,
            ["renderMsP99"] = meter.RenderMsP99,
            ["framesPerSecond"] = meter.WarmSeconds > 0 ? warm / meter.WarmSeconds : 0.0,
            ["bytesAllocatedPerFrame"] = meter.WarmBytesPerFrame,
            ["drawCallsPerFrame"] = meter.DrawCallsPerFrame,
        };
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, Json.Serialize(doc, pretty: true));
    }
}
