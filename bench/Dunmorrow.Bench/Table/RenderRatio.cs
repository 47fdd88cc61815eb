using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// The game scene in a 1280x720 window, drawn by the game's renderer, against <see cref="BareLoop"/>
/// drawing the same meshes: rounds of frames alternate between the two, and the ratio is the median
/// of the rounds' frame-rate ratios. The game's frames are whole frames (simulation included), as the
/// player sees them.
/// </summary>
internal static class RenderRatio
{
    public sealed record Result(double GameFps, double BareFps, double Ratio, float Scale, int Triangles, int Meshes,
        double DrawCalls, double SimMean, double SimP99, double RenderMean, double RenderP99, double BytesPerFrame);

    public static Result? Run(int rounds, int framesPerRound, bool high, string? screenshots = null)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine("render: " + why);
            return null;
        }
        if (!DesktopWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Title = "Dunmorrow bench" })) return null;
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-render-" + Environment.ProcessId);
        try
        {
            using var host = new EngineHost(new EngineOptions { Clock = new RealClock(), DataFolder = data, Seed = 3 });
            host.Audio.Muted = true;
            host.AddModule(new InputModule(new RaylibInputSource()));
            using var renderer = new RaylibRenderer(host);
            host.AddModule(renderer);
            // As the game does: sounds are made on a worker ahead of play.
            GameInstaller.Prepare(null);
            GameInstaller.Install(host);
            // The player's stored tier; without one a software renderer starts on Low.
            Dunmorrow.Game.Core.KeychainPrefs.SetInt(Dunmorrow.Game.World.QualitySet.QUAL_PARAM, high ? 1 : 0);
            host.Scenes.LoadSceneNow(GameInstaller.GameScene);
            host.Stats.Reserve(rounds * framesPerRound + 600);
            var warm = System.Diagnostics.Stopwatch.StartNew();
            // Long enough for the frame budget to settle the render scale (a step a second at most).
            while (warm.Elapsed.TotalSeconds < 8) host.RunFrame();
            using var bare = new BareLoop(host);
            for (int i = 0; i < 30; i++) bare.DrawFrame();
            if (screenshots is not null)
            {
                // To compare by eye what the two draw.
                renderer.RequestScreenshot(screenshots + (high ? "-high" : "-low") + "-game.png");
                host.RunFrame();
                bare.DrawFrame(screenshots + (high ? "-high" : "-low") + "-bare.png");
            }
            var ratios = new List<double>();
            var gameFps = new List<double>();
            var bareFps = new List<double>();
            var sim = new List<double>();
            var render = new List<double>();
            double calls = 0;
            long bytes = 0;
            for (int round = 0; round < rounds; round++)
            {
                double g = 0, b;
                long before = 0;
                void Game()
                {
                    int first = host.Stats.Count;
                    before = GC.GetTotalAllocatedBytes(precise: true);
                    g = Measure.Millis(framesPerRound, () => host.RunFrame(null));
                    bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                    for (int i = first; i < host.Stats.Count; i++)
                    {
                        sim.Add(host.Stats.SimulationMs[i]);
                        render.Add(host.Stats.RenderMs[i]);
                        calls += host.Stats.DrawCallSamples[i];
                    }
                }
                if (round % 2 == 0)
                {
                    Game();
                    b = Measure.Millis(framesPerRound, bare.DrawFrame);
                }
                else
                {
                    b = Measure.Millis(framesPerRound, bare.DrawFrame);
                    Game();
                }
                gameFps.Add(framesPerRound * 1000 / g);
                bareFps.Add(framesPerRound * 1000 / b);
                ratios.Add(b / g);
            }
            int frames = rounds * framesPerRound;
            return new Result(Measure.Median(gameFps), Measure.Median(bareFps), Measure.Median(ratios), host.Rendering.Quality.Scale,
                bare.Triangles, bare.DrawCount, calls / frames, Measure.Mean(sim), Measure.Percentile(sim, 0.99),
                Measure.Mean(render), Measure.Percentile(render, 0.99), (double)bytes / frames);
        }
        finally
        {
            DesktopWindow.Close();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
