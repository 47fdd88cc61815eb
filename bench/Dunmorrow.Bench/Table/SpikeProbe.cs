/*
 * Runs the game scene without a window for a set number of frames, times each one from several
 * sides and prints the 25 with the longest simulation time. Small modules placed at chosen orders,
 * and two events of the physics world, write clock stamps into Run's local variables. Run clears
 * the sums before each frame and copies them into arrays after it, so the figures at one index
 * belong to one frame.
 */
using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The slowest simulation frames of the game scene headless, with the dev aids' environment (such as
/// scripted throws): which frames, how long, and what the physics did in them. A diagnostic for
/// "table --probe-spikes [NAME=VALUE ...]".
/// </summary>
internal static class SpikeProbe
{
    private sealed class Probe(int order, Action? fixedStep = null, Action? afterLate = null) : IEngineModule
    {
        public int Order => order;

        public void FixedStep(EngineHost host) => fixedStep?.Invoke();

        public void AfterLateUpdate(EngineHost host) => afterLate?.Invoke();
    }

    public static void Run(string[] environment, int frames)
    {
        foreach (var kv in environment)
        {
            // Splits at the first '=', so "A=B=C" sets A to "B=C"; an argument with no '=' or
            // starting with one is passed over. This comes before Prepare and the host, so that
            // whatever they read from the environment is already set.
            int eq = kv.IndexOf('=');
            if (eq > 0) Environment.SetEnvironmentVariable(kv[..eq], kv[(eq + 1)..]);
        }
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-spikes-" + Environment.ProcessId);
        GameInstaller.Prepare(null);
        using (var host = new EngineHost(new EngineOptions { DataFolder = data, Seed = 3 }))
        {
            GameInstaller.Install(host);
            host.Scenes.LoadSceneNow(GameInstaller.GameScene);
            host.Stats.Reserve(frames + 64);
            // Brackets: the fixed steps' physics (order -50), everything in the fixed phase, and the
            // modules after LateUpdate (animation, particles, tweens, interpolation).
            long mark = 0, physicsTicks = 0, lateStart = 0, lateTicks = 0;
            host.AddModule(new Probe(-51, fixedStep: () => mark = Stopwatch.GetTimestamp()));
            // Adds up rather than assigns, because a frame may hold more than one fixed step. The
            // sum takes in the Jitter2 time measured below, so the gap between the two columns is
            // time spent in the bracket but outside the world's own step.
            host.AddModule(new Probe(-49, fixedStep: () => physicsTicks += Stopwatch.GetTimestamp() - mark));
            host.AddModule(new Probe(int.MinValue + 10, afterLate: () => lateStart = Stopwatch.GetTimestamp()));
            host.AddModule(new Probe(999, afterLate: () => lateTicks += Stopwatch.GetTimestamp() - lateStart));
            long jitterStart = 0, jitterTicks = 0;
            host.RunFrame();
            host.Physics.World.PreStep += _ => jitterStart = Stopwatch.GetTimestamp();
            host.Physics.World.PostStep += _ => jitterTicks += Stopwatch.GetTimestamp() - jitterStart;
            var jitterMs = new double[frames];
            var gcs = new string[frames];
            // The frame run above comes before this count, so its sample is left out and, with one
            // sample a frame, sample i belongs to loop frame i.
            int firstSample = host.Stats.Count;
            var starts = new long[frames];
            var ends = new long[frames];
            var physicsMs = new double[frames];
            var lateMs = new double[frames];
            var steps = new int[frames];
            var allocated = new long[frames];
            for (int i = 0; i < frames; i++)
            {
                int s = host.Physics.StepCount;
                long b = GC.GetAllocatedBytesForCurrentThread();
                physicsTicks = lateTicks = jitterTicks = 0;
                // A collection of an older generation counts for the younger ones too, so a single
                // full collection prints as 1/1/1.
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                starts[i] = Stopwatch.GetTimestamp();
                host.RunFrame();
                ends[i] = Stopwatch.GetTimestamp();
                gcs[i] = (GC.CollectionCount(0) - g0) + "/" + (GC.CollectionCount(1) - g1) + "/" + (GC.CollectionCount(2) - g2);
                physicsMs[i] = physicsTicks * 1000.0 / Stopwatch.Frequency;
                lateMs[i] = lateTicks * 1000.0 / Stopwatch.Frequency;
                jitterMs[i] = jitterTicks * 1000.0 / Stopwatch.Frequency;
                allocated[i] = GC.GetAllocatedBytesForCurrentThread() - b;
                steps[i] = host.Physics.StepCount - s;
            }
            var sim = host.Stats.SimulationMs.Slice(firstSample, frames).ToArray();
            int skip = 60;
            // Leaves the first 60 frames out of the ranking, the mean and the p99, so frames must
            // be above 60: 3600 leaves 3540. The printed time takes 60 frames to the second, so
            // frame 120 shows as 2.00 s.
            var order = Enumerable.Range(skip, frames - skip).OrderByDescending(i => sim[i]).Take(25).ToArray();
            var rest = Enumerable.Range(skip, frames - skip).Select(i => (double)sim[i]).ToList();
            Console.WriteLine($"frames {frames}: mean {Measure.Mean(rest):F3} ms, p99 {Measure.Percentile(rest, 0.99):F3} ms");
            foreach (int i in order)
                Console.WriteLine($"  frame {i,5} (t {i / 60.0,6:F2} s): {sim[i],7:F2} ms (physics {physicsMs[i],6:F2}, Jitter2 {jitterMs[i],6:F2}, after LateUpdate {lateMs[i],6:F2}), {steps[i]} steps, {allocated[i],8} B, GCs {gcs[i]}, clock {starts[i]}..{ends[i]}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
