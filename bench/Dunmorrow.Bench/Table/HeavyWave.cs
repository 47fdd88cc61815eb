using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// A heavy wave: the game scene in play with N bears riding behind the truck at once (each with its
/// bike, rider parts and colliders), TNT thrown at them every second, and the truck kept alive so the
/// run goes on. Headless it gives the simulation per frame (mean, p99), the bytes allocated on all
/// threads, and the engine's physics step against Jitter2's own World.Step inside the same steps;
/// in a window (in this process, 1280x720) it gives frames per second and draw calls.
/// </summary>
internal static class HeavyWave
{
    public sealed record Result(int Bears, int Bodies, double SimMean, double SimP99, double BytesPerFrame, double PhysicsRatio,
        double Fps, double DrawCalls, double CpuMsPerFrame = double.NaN);


    /// <summary>Keeps the truck whole, so that a wave of bears on it does not end the run. It sets the
    /// health itself: the game's repair (a heal routine, its effect, its label) run every frame would be
    /// counted as the crowd's cost.</summary>
    private sealed class KeepTruckWhole : Behaviour
    {
        protected internal override void Update()
        {
            var truck = Truck.instance;
            if (IsAlive(truck) && truck!.health < truck.GetMaxHealth()) truck.health = truck.GetMaxHealth();
        }
    }

    /// <summary>Headless frames before the measurement: ten seconds of the 60 Hz clock, past the
    /// compiler's warm-up, with the first throws' fallen bears still about.</summary>
    private const int WarmFrames = 600;

    /// <summary>Presses Play as a player would, once the main menu is up: the menu opens a moment
    /// after the scene starts, and a Play pressed before that was undone by it (the main menu then
    /// stayed up over the run and kept the touches, so no swipe threw anything). Gives up after ten
    /// seconds of game time.</summary>
    private static void StartPlay(EngineHost host)
    {
        for (int i = 0; i < 600; i++)
        {
            var menu = Dunmorrow.Game.UI.Menus.Menu.instance;
            if (!EngineObject.IsAlive(menu)) return;
            if (!menu!.mainMenuActive && LaunchBombs.instance is { inputEnabled: true }) return;
            if (menu.mainMenuActive) menu.DoPlay();
            host.RunFrame();
        }
        Console.Error.WriteLine("heavy wave: play did not start; the run goes on with the menu up");
    }

    /// <summary>Headless frames of a first, unmeasured wave in a process. The runtime optimises a method
    /// once it has been called 30 times, and what runs once a blast (a blast a second) ran unoptimised
    /// all through the first measured wave: its blast steps, so its p99, were up to twice as dear as
    /// in a later wave or in the precompiled build players get. Every measured wave then plays the
    /// same stretch of the game as before, on code the runtime has finished with.</summary>
    private const int CompilerWarmFrames = 2400;

    private static bool compilerWarm;

    public static Result? Run(int bears, int frames, bool window, AllocationProbe? probe = null, Action<EngineHost>? watch = null)
    {
        if (!compilerWarm)
        {
            compilerWarm = true;
            Play(100, 1, window: false, null, null, CompilerWarmFrames);
        }
        return Play(bears, frames, window, probe, watch, WarmFrames);
    }

    private static Result? Play(int bears, int frames, bool window, AllocationProbe? probe, Action<EngineHost>? watch, int warmUp)
    {
        if (window && DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine("heavy wave: " + why);
            return null;
        }
        if (window && !DesktopWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Title = "Dunmorrow bench" })) return null;
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-heavy-" + Environment.ProcessId);
        RaylibRenderer? renderer = null;
        try
        {
            using var host = new EngineHost(new EngineOptions { Clock = window ? new RealClock() : new ManualClock(), DataFolder = data, Seed = 3 });
            host.Audio.Muted = true;
            if (window)
            {
                renderer = new RaylibRenderer(host);
                host.AddModule(renderer);
            }
            GameInstaller.Prepare(null);
            GameInstaller.Install(host, fixedSeed: true);
            KeychainPrefs.SetInt(QualitySet.QUAL_PARAM, 0);
            KeychainPrefs.SetInt("TNTs", 100000);
            host.Scenes.LoadSceneNow(GameInstaller.GameScene);
            host.RunFrames(30);
            StartPlay(host);
            host.RunFrames(60);

            var rig = new GameObject("HeavyWave");
            rig.AddComponent<KeepTruckWhole>();
            var ride = rig.AddComponent<DevBearRide>();
            ride.count = bears;
            ride.interval = 0.02f;
            var throws = rig.AddComponent<DevThrowScript>();
            throws.throwTimes = Enumerable.Range(0, 100000).Select(i => 1f + i).ToArray();
            throws.countFromRunStart = true;
            var enemies = EnemyManager.instance;
            if (EngineObject.IsAlive(enemies)) enemies!.pauseBearSpawning = true;

            // Until the bears are all in play and the runtime has compiled the hot code. Headless the
            // warm-up is counted in frames of the manual clock, so every build measures the same part of
            // the game (the same throws, the same fallen bears), however fast it runs.
            var warm = Stopwatch.StartNew();
            int warmFrames = 0;
            while (((window ? warm.Elapsed.TotalSeconds < 3 : warmFrames < warmUp) || !EngineObject.IsAlive(enemies) || enemies!.enemiesUsed.Count < bears)
                   && warm.Elapsed.TotalSeconds < 120)
            {
                host.RunFrame();
                warmFrames++;
            }
            int inPlay = EngineObject.IsAlive(enemies) ? enemies!.enemiesUsed.Count : 0;

            var physics = host.Physics;
            long stepStart = 0, jitterStart = 0, wrapperTicks = 0, jitterTicks = 0;
            bool measuring = false;
            host.AddModule(new StepBracket(-51, () => stepStart = Stopwatch.GetTimestamp()));
            host.AddModule(new StepBracket(-49, () =>
            {
                if (measuring) wrapperTicks += Stopwatch.GetTimestamp() - stepStart;
            }));
            physics.World.PreStep += _ => jitterStart = Stopwatch.GetTimestamp();
            physics.World.PostStep += _ =>
            {
                if (measuring) jitterTicks += Stopwatch.GetTimestamp() - jitterStart;
            };

            watch?.Invoke(host);
            host.Stats.Reserve(host.Stats.Count + frames + 8);
            int first = host.Stats.Count;
            measuring = true;
            if (probe is not null) probe.On = true;
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            double cpu = ThreadClock.Millis();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.RunFrame();
            double seconds = clock.Elapsed.TotalSeconds;
            cpu = ThreadClock.Millis() - cpu;
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            measuring = false;
            if (probe is not null) probe.On = false;

            var sim = new List<double>();
            double calls = 0;
            for (int i = first; i < host.Stats.Count; i++)
            {
                sim.Add(host.Stats.SimulationMs[i]);
                calls += host.Stats.DrawCallSamples[i];
            }
            return new Result(inPlay, physics.BodyCount, Measure.Mean(sim), Measure.Percentile(sim, 0.99), (double)bytes / frames,
                jitterTicks > 0 ? (double)wrapperTicks / jitterTicks : 0, frames / seconds, calls / frames, cpu / frames);
        }
        finally
        {
            renderer?.Dispose();
            if (window) DesktopWindow.Close();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
