namespace Dunmorrow.Bench.Table;

/// <summary>
/// The picture's rows of the table: the game in a 1280x720 window in this process, as a player sees
/// it (<see cref="PlayScene"/>: in play with 12 bears and with none, and on the main menu), against
/// <see cref="BareLoop"/> drawing the same meshes at the same 3D scale. Rounds of frames alternate
/// between the two; the ratio is the median of the rounds' frame-rate ratios. The game's frames are
/// whole frames (simulation, interface and all) with its frame budget at work, so the scale the game
/// holds is given too: the lowest it took during the rounds. Bytes are those allocated on all
/// threads during the game's rounds of the second half, once the scene's first-time work (clips
/// played for the first time, the first save) is long over.
/// </summary>
internal static class PictureRows
{
    public sealed record Result(double GameFps, double BareFps, double Ratio, float Scale, float LowestScale, int Triangles,
        double DrawCalls, double SimMean, double RenderMean, double RenderP99, double BytesPerFrame);

    public static Result? Run(int bears, bool menu, int rounds, int framesPerRound, string? screenshot = null)
    {
        using var scene = PlayScene.Open(bears, menu);
        if (scene is null) return null;
        var host = scene.Host;
        var quality = host.Rendering.Quality;
        float scale = quality.Scale;
        using var bare = new BareLoop(host, scale);
        for (int i = 0; i < 30; i++) bare.DrawFrame();
        if (screenshot is not null)
        {
            scene.Renderer.RequestScreenshot(screenshot + "-game.png");
            host.RunFrame();
            bare.DrawFrame(screenshot + "-bare.png");
        }
        host.Stats.Reserve(host.Stats.Count + rounds * framesPerRound + 600);
        var ratios = new List<double>();
        var gameFps = new List<double>();
        var bareFps = new List<double>();
        var sim = new List<double>();
        var render = new List<double>();
        double calls = 0;
        long bytes = 0;
        int warmFrames = 0;
        float lowest = scale;
        for (int round = 0; round < rounds; round++)
        {
            double g = 0, b;
            bool warm = round >= rounds / 2;
            void Game()
            {
                int first = host.Stats.Count;
                long before = GC.GetTotalAllocatedBytes(precise: true);
                g = Measure.Millis(framesPerRound, () =>
                {
                    host.RunFrame(null);
                    lowest = MathF.Min(lowest, quality.Scale);
                });
                if (warm)
                {
                    bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                    warmFrames += framesPerRound;
                }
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
        return new Result(Measure.Median(gameFps), Measure.Median(bareFps), Measure.Median(ratios), scale, lowest, bare.Triangles,
            calls / frames, Measure.Mean(sim), Measure.Mean(render), Measure.Percentile(render, 0.99), (double)bytes / warmFrames);
    }
}
