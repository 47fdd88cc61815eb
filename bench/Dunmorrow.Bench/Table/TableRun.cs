/*
 * Reads the command line and either runs one probe, named by the first argument, which ends the
 * run, or goes through the table's parts one after another in a fixed order. Each part asks a
 * measuring class for its figures and hands them to Row, which keeps them in a shared text buffer
 * and reports them at once on standard error. The finished table goes to standard output at the
 * end of Run. A measurement that gives no result comes back as null, and its row is then left out
 * or says why.
 */
using System.Globalization;
using System.Text;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// "table": every quick measurement of the game's speed in one run, printed as one table with the
/// targets beside the figures. Side-by-side ratios come from alternating rounds in this one process
/// (machines here are shared and noisy); whole-frame figures come from the game's own --report.
/// The whole-game rows run a build published as players get it (ReadyToRun), which the table makes
/// itself; the start-up of the plain build is given too. Options: --quick (fewer rounds), --exe PATH
/// (measure another build instead of publishing), --server DLL (another build of the account server),
/// --no-window (skip what needs a display),
/// --only physics|scene|render|heavy|crowd|server|game, --screenshots PREFIX (PNGs of the renderer and the bare loop).
/// </summary>
internal static class TableRun
{
    /// <summary>
    /// Filled through Line by each section and printed once by Run. It is not cleared, so it holds
    /// the rows of the whole process.
    /// </summary>
    private static readonly StringBuilder table = new();

    public static int Run(string[] args)
    {
        // Taken out before the checks below, which go by position: "--stacks --probe-heavy 60"
        // becomes "--probe-heavy 60", so the option may stand anywhere.
        if (args.Contains("--stacks"))
        {
            AllocationProbe.WithStacks = true;
            args = args.Where(a => a != "--stacks").ToArray();
        }
        // A probe is chosen only when its name comes first with enough arguments after it:
        // "--soak-physics 100" has two of the three needed, matches nothing here and goes on to
        // the table. The third argument means falling boxes if it is "falling" and resting ones
        // otherwise; a fourth, whatever it says, sets the last flag. Numbers are parsed strictly,
        // so a word in their place throws.
        if (args.Length >= 3 && args[0] == "--soak-physics")
        {
            PhysicsRatio.Soak(int.Parse(args[1], CultureInfo.InvariantCulture), args[2] == "falling", 10, args.Length > 3);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--probe-spikes")
        {
            SpikeProbe.Run(args[1..], 3600);
            return 0;
        }
        // This is the child's side of ServerProcess.Minimal, which starts this same assembly with
        // "table", this mode and a database path, and adds "--urls" with its address. Those
        // arguments after the mode go to Serve, whose result becomes the exit code.
        if (args.Length >= 2 && args[0] == Server.MinimalSaveEndpoint.Mode) return Server.MinimalSaveEndpoint.Serve(args[1..]);
        if (args.Length >= 1 && args[0] == "--probe-startup")
        {
            StartupProbe.Run(args.Contains("--window"));
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--probe-picture")
        {
            bool menu = args.Contains("menu");
            // The number is optional, so the second argument is parsed only if it is neither
            // "menu" nor "--hold". "30" gives 30 bears, "menu" alone gives 0, and "--hold X" alone
            // gives 12 with X held.
            PictureProbe.Run(args.Length > 1 && args[1] != "menu" && args[1] != "--hold" ? int.Parse(args[1], CultureInfo.InvariantCulture) : menu ? 0 : 12, menu, Option(args, "--hold"));
            return 0;
        }
        if (args.Length >= 2 && args[0] == "--probe-picture-shots")
        {
            PictureProbe.Shots(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 12);
            return 0;
        }
        if (args.Length >= 2 && args[0] == "--probe-window-alloc")
        {
            // "menu [FRAMES]" or "play BEARS [FRAMES]".
            int at = args[1] == "menu" ? 2 : 3;
            // The play form has one more argument before the frame count: "menu 500" reads it at
            // index 2, "play 12 500" at index 3, and "play 12" falls back to 3000. The menu takes
            // no bear count and passes 0.
            int frames = args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : 3000;
            PictureProbe.Allocations(args[1] == "menu", args[1] != "menu" && args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0, frames);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--probe-alloc")
        {
            bool inWindow = args.Contains("--window");
            // "--window" is dropped from what is passed on, since it is already given as the last
            // parameter; it also lowers the frame count from 20000 to 3000.
            AllocationProbe.Run(args[1..].Where(a => a != "--window").ToArray(), inWindow ? 3000 : 20000, inWindow);
            return 0;
        }
        if (args.Length >= 2 && args[0] == "--probe-heavy")
        {
            using var probe = new AllocationProbe();
            int n = int.Parse(args[1], CultureInfo.InvariantCulture);
            int probeFrames = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1800;
            var h = HeavyWave.Run(n, probeFrames, window: false, probe);
            // A run without a result prints empty figures here instead of throwing, and the
            // sampled types still follow.
            Console.WriteLine($"{h?.Bears} bears, sim ms mean {h?.SimMean:F2} p99 {h?.SimP99:F2}, main thread's CPU ms per frame {h?.CpuMsPerFrame:F2}, {h?.BytesPerFrame:F0} bytes per frame; sampled types:");
            probe.Print(probeFrames);
            return 0;
        }
        if (args.Length >= 2 && args[0] == "--probe-crowd")
        {
            CrowdProbe.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1800);
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--probe-autoplay")
        {
            using var probe = new AllocationProbe();
            int autoFrames = args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3600;
            // The run itself happens while this line is put together, so it is over before Print
            // lists what the probe sampled.
            Console.WriteLine($"built-in player, {CrowdRows.Autoplay(autoFrames, probe):F0} bytes per frame; sampled types:");
            probe.Print(autoFrames);
            return 0;
        }
        bool quick = args.Contains("--quick");
        bool window = !args.Contains("--no-window");
        string? only = Option(args, "--only");
        string? exeArg = Option(args, "--exe");
        // Without "--only" each part runs; with it, just the part of exactly that name. A name
        // that matches none leaves a table with its heading alone, as does "render" together with
        // "--no-window".
        bool All(string part) => only is null || only == part;

        Line("| measurement | figure | target |");
        Line("|---|---|---|");
        if (All("physics"))
        {
            foreach (bool falling in new[] { false, true })
                foreach (int n in new[] { 10, 100, 500 })
                {
                    var r = PhysicsRatio.Run(n, falling);
                    Row($"physics {n} boxes {(falling ? "falling" : "resting")}", $"{r.Ratio:F2}x Jitter2 alone ({r.WrapperUs:F0} vs {r.JitterUs:F0} us/step)", "<= 1.5x");
                }
        }
        if (All("scene"))
        {
            var plain = ScenePhysics.Run(0, quick ? 900 : 3600);
            Row($"game scene headless: physics ({plain.Bodies} bodies, {plain.Awake} awake)", $"{plain.Ratio:F2}x Jitter2 ({plain.WrapperUs:F0} vs {plain.JitterUs:F0} us/step)", "<= 1.5x");
            Row("game scene headless: simulation ms mean / p99", $"{plain.SimMean:F2} / {plain.SimP99:F2} (p99 {plain.SimP99 / plain.SimMean:F1}x mean; frames with a step {plain.StepFrameMean:F2}, without {plain.OtherFrameMean:F2})", "p99 <= 2x mean");
            Row("game scene headless: bytes per frame (all threads)", $"{plain.BytesPerFrame:F0}", "0");
            var busy = ScenePhysics.Run(100, quick ? 900 : 3600);
            Row($"game scene + 100 active bodies: physics ({busy.Bodies} bodies, {busy.Awake} awake)", $"{busy.Ratio:F2}x Jitter2 ({busy.WrapperUs:F0} vs {busy.JitterUs:F0} us/step)", "<= 1.5x");
            Row("game scene + 100 active bodies: simulation ms mean / p99", $"{busy.SimMean:F2} / {busy.SimP99:F2}", "p99 <= 4 ms");
        }
        if (window && All("render")) PictureSection(quick, Option(args, "--screenshots"));
        if (All("heavy"))
        {
            foreach (int bears in new[] { 30, 60, 100 })
            {
                var h = HeavyWave.Run(bears, quick ? 600 : 1800, window: false);
                // No headless result means no rows for this number of bears, and its window run is
                // not tried either.
                if (h is null) continue;
                Row($"heavy wave, {h.Bears} bears in play, headless: sim ms mean / p99", $"{h.SimMean:F2} / {h.SimP99:F2}", "<= 2 / <= 4 ms");
                Row($"heavy wave, {h.Bears} bears: physics step ({h.Bodies} bodies) vs Jitter2 alone; bytes per frame", $"{h.PhysicsRatio:F2}x; {h.BytesPerFrame:F0}", "<= 1.5x; 0");
                if (!window) continue;
                var w = HeavyWave.Run(bears, quick ? 300 : 600, window: true);
                if (w is not null) Row($"heavy wave, {w.Bears} bears, window, Low tier: fps; draw calls", $"{w.Fps:F0}; {w.DrawCalls:F0}", ">= 60; < 100, flat in bears");
            }
        }
        if (All("crowd")) CrowdRows.Add(quick, Row);
        if (All("server")) foreach (var r in Server.ServerRows.Run(quick, Option(args, "--server"))) Row(r.What, r.Figure, r.Target);
        if (All("game"))
        {
            var dev = GameRuns.FindExe(null);
            // An executable given with "--exe" takes the place of publishing, which is then not
            // done. Either build may be missing: the plain one gives just a start-up row, and only
            // with a window, while the other gives all the rest. The row about a missing game
            // appears only when both are null.
            var published = exeArg is not null ? GameRuns.FindExe(exeArg) : GameRuns.Publish();
            if (dev is null && published is null) Row("the game", "no built executable found (build Release first, or --exe)", "");
            else
            {
                if (window && dev is not null) StartupRow(new GameRuns(dev), "start-up to first frame, window, build (dotnet run)");
                if (published is not null) RunGame(new GameRuns(published), quick, window);
            }
        }
        Console.WriteLine();
        // Printed in one piece after the last measurement, so redirecting standard output keeps
        // the progress lines from Row out of the table.
        Console.Write(table.ToString());
        return 0;
    }

    /// <summary>The picture in a window: play with 12 bears and with none, and the main menu, each
    /// beside the bare loop at the 3D scale the game holds.</summary>
    private static void PictureSection(bool quick, string? screenshots)
    {
        int rounds = quick ? 5 : 9, frames = quick ? 60 : 120;
        foreach (var (label, bears, menu, callTarget) in new[] { ("play, 12 bears", 12, false, "< 100"), ("play, no bears", 0, false, "< 100"), ("main menu", 0, true, "< 30") })
        {
            // The label becomes part of the file prefix, with the comma and spaces turned to
            // dashes: prefix "shot" and "play, 12 bears" give "shot-play-12-bears".
            var r = PictureRows.Run(bears, menu, rounds, frames, screenshots is null ? null : screenshots + "-" + label.Replace(", ", "-").Replace(' ', '-'));
            if (r is null)
            {
                Row($"{label}: window", "no display, or it did not start", "");
                continue;
            }
            Row($"{label}, window: fps vs bare Raylib-cs loop at the same 3D scale ({r.Triangles / 1000.0:F1}k triangles)", $"{r.GameFps:F0} vs {r.BareFps:F0} fps, {r.Ratio:F2}x", ">= 60 fps, >= 0.9x");
            Row($"{label}, window: 3D scale held (at the start; lowest in the rounds)", $"{r.Scale:F2}; {r.LowestScale:F2}", ">= 0.75");
            Row($"{label}, window: draw calls; bytes per warm frame (all threads); sim / render ms (render p99)", $"{r.DrawCalls:F0}; {r.BytesPerFrame:F0}; {r.SimMean:F2} / {r.RenderMean:F2} ({r.RenderP99:F2})", $"{callTarget}; 0");
        }
    }

    private static void StartupRow(GameRuns runs, string label)
    {
        try
        {
            var startups = new List<double>();
            // Each start runs just 30 frames, as only the time to the first one is used. A run
            // without a result is not counted, and with none there is no row. Starts of 900, 600
            // and 640 ms print as "900 ms; 640 ms", which keeps a slow first start visible beside
            // the median.
            for (int i = 0; i < 3; i++)
                if (runs.Run("start-up", false, 30) is { } s) startups.Add(s.StartupMs);
            if (startups.Count > 0) Row(label + " (first run; median of 3)", $"{startups[0]:F0} ms; {Measure.Median(startups):F0} ms", "< 1000 ms");
        }
        finally
        {
            runs.Cleanup();
        }
    }

    /// <summary>The published game (ReadyToRun, as players get it): start-up, then whole frames in a
    /// window on each tier, with bears and with blasts, and headless.</summary>
    private static void RunGame(GameRuns runs, bool quick, bool window)
    {
        int frames = quick ? 400 : 1200;
        // StartupRow ends with Cleanup on the same object that the scenes below go on using, and
        // the finally block calls it again. Cleanup must therefore leave the runs usable and bear
        // being called twice.
        if (window) StartupRow(runs, "start-up to first frame, window, published ReadyToRun");
        try
        {
            if (window)
            {
                // The tier is set through the run's environment, so the figures belong to the tier
                // in the label and not to one the game picks by itself.
                Scene(runs, "game, window, Low tier (llvmpipe's pick)", false, frames, new Dictionary<string, string> { ["DUNMORROW_DEV_QUALITY"] = "low" });
                Scene(runs, "game, window, High tier", false, frames, new Dictionary<string, string> { ["DUNMORROW_DEV_QUALITY"] = "high" });
                Scene(runs, "game + 12 bears, window, Low", false, frames, new Dictionary<string, string> { ["DUNMORROW_DEV_BEARS"] = "12", ["DUNMORROW_DEV_QUALITY"] = "low" });
                Scene(runs, "game + TNT blasts, window, Low", false, frames, new Dictionary<string, string> { ["DUNMORROW_DEV_THROW"] = "2,4,6,8,10,12,14,16,18", ["DUNMORROW_DEV_QUALITY"] = "low" });
            }
            var h = runs.Run("headless", true, quick ? 2400 : 7200);
            if (h is not null)
            {
                Row("start-up to first frame, headless, published", $"{h.StartupMs:F0} ms", "");
                Row("game, headless, published: sim ms mean / p99; bytes per frame", $"{h.SimMean:F2} / {h.SimP99:F2}; {h.BytesPerFrame:F0}", "p99 <= 2x mean; 0");
            }
            Row("runtime start before Main (wall time of --version)", $"{runs.VersionMs():F0} ms", "");
        }
        finally
        {
            runs.Cleanup();
        }
    }

    private static void Scene(GameRuns runs, string label, bool headless, int frames, Dictionary<string, string>? env)
    {
        var r = runs.Run(label, headless, frames, env);
        if (r is null) return;
        Row($"{label}: fps; sim ms mean / p99; render ms mean / p99", $"{r.Fps:F0}; {r.SimMean:F2} / {r.SimP99:F2}; {r.RenderMean:F2} / {r.RenderP99:F2}", ">= 60 fps; sim p99 <= 2x mean");
        // Logged errors are added to the figure only when there are some, as a run with errors may
        // not have measured the normal game.
        Row($"{label}: bytes per frame (all threads), draw calls", $"{r.BytesPerFrame:F0}, {r.DrawCalls:F0}" + (r.Errors > 0 ? $" ({r.Errors} errors logged)" : ""), "0, < 100");
    }

    private static string? Option(string[] args, string name)
    {
        // Finds the first place of the name and returns the argument after it, whatever that is:
        // "--only --quick" gives "--quick". A missing name, or one that stands last, gives null,
        // which callers treat as not given.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void Row(string what, string figure, string target)
    {
        // The texts go into the Markdown row as they are, so a '|' or a line break in one would
        // break the columns. The copy on standard error leaves the target out and shows how far a
        // long run has come.
        Line($"| {what} | {figure} | {target} |");
        Console.Error.WriteLine($"{what}: {figure}");
    }

    private static void Line(string text) => table.AppendLine(text);
}
