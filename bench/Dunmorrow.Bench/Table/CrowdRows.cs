using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The simulation with a crowd, headless: the heavy wave with 100 and with 300 bears in rounds that
/// alternate (so a busy spell on a shared machine hits both sizes alike), the medians of the rounds'
/// mean and p99 simulation milliseconds, and how much dearer the 300-bear frame is (the median of the
/// rounds' ratios). Then the bytes allocated per warm frame on all threads, with bears (the heavy
/// waves) and without added ones (the built-in player on its own, from the splash on).
/// </summary>
internal static class CrowdRows
{
    public static void Add(bool quick, Action<string, string, string> row)
    {
        int rounds = quick ? 1 : 3;
        int frames = quick ? 600 : 1800;
        var small = new List<HeavyWave.Result>();
        var large = new List<HeavyWave.Result>();
        var growth = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var a = HeavyWave.Run(100, frames, window: false);
            var b = HeavyWave.Run(300, frames, window: false);
            if (a is null || b is null) continue;
            small.Add(a);
            large.Add(b);
            growth.Add(b.SimMean / a.SimMean);
            Console.Error.WriteLine($"crowd round {i + 1}: 100 bears {a.SimMean:F2} / {a.SimP99:F2} ms (cpu {a.CpuMsPerFrame:F2}), 300 bears {b.SimMean:F2} / {b.SimP99:F2} ms (cpu {b.CpuMsPerFrame:F2}), {growth[^1]:F2}x");
        }
        if (small.Count == 0)
        {
            row("crowd, headless", "no run finished", "");
            return;
        }
        foreach (var (label, runs) in new[] { ("100", small), ("300", large) })
        {
            var r = runs[0];
            row($"crowd, {label} bears asked, headless ({r.Bears} in play, {r.Bodies} bodies): sim ms mean / p99 (median of {runs.Count}); main thread's CPU ms per frame",
                $"{Measure.Median(runs.Select(x => x.SimMean).ToList()):F2} / {Measure.Median(runs.Select(x => x.SimP99).ToList()):F2}; {Measure.Median(runs.Select(x => x.CpuMsPerFrame).ToList()):F2}",
                label == "100" ? "<= 2 / <= 4 ms" : "");
        }
        var cpuGrowth = small.Zip(large, (a, b) => b.CpuMsPerFrame / a.CpuMsPerFrame).ToList();
        row("crowd, 300 bears' frame against 100 bears' (median of the rounds' ratios; of CPU ms)", $"{Measure.Median(growth):F2}x; {Measure.Median(cpuGrowth):F2}x", "<= 3x");
        row("crowd, headless: bytes per warm frame with 100 / 300 bears",
            $"{Measure.Median(small.Select(x => x.BytesPerFrame).ToList()):F0} / {Measure.Median(large.Select(x => x.BytesPerFrame).ToList()):F0}", "0 / 0");
        row("built-in player, headless, no bears added: bytes per warm frame", $"{Autoplay(quick ? 1800 : 3600):F0}", "0");
    }

    /// <summary>Bytes per frame on all threads of the built-in player's game, headless, after it has
    /// played for a while (splash, menu and the first waves behind it).</summary>
    public static double Autoplay(int frames, AllocationProbe? probe = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-autoplay-" + Environment.ProcessId);
        try
        {
            using var host = new EngineHost(new EngineOptions { DataFolder = data, Seed = 3 });
            host.Audio.Muted = true;
            GameInstaller.Prepare(null);
            GameInstaller.Install(host, fixedSeed: true);
            AutoPlayer.Install(false);
            host.Scenes.LoadSceneNow(GameInstaller.StartScene);
            // Counted on the manual clock, so every build measures the same stretch of the same seeded game.
            while (host.Time.time < 40f) host.RunFrame();
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            if (probe is not null) probe.On = true;
            host.RunFrames(frames);
            if (probe is not null) probe.On = false;
            return (double)(GC.GetTotalAllocatedBytes(precise: true) - bytes) / frames;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
