using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow.Bench.Table;

/// <summary>
/// Where start-up goes, in this (fresh) process: the window, the host, installing the content, building
/// the game scene and the first frames, each timed. A diagnostic for "table --probe-startup [--window]";
/// the table's own start-up figure comes from the game's report.
/// </summary>
internal static class StartupProbe
{
    public static void Run(bool window)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        void Mark(string what)
        {
            double now = watch.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{now,8:F0} ms  (+{now - last,5:F0})  {what}");
            last = now;
        }
        GameInstaller.Prepare(Path.Combine(Path.GetTempPath(), "dunmorrow-bench-cache"));
        if (window && !DesktopWindow.Open(new DesktopOptions { Title = "Dunmorrow probe" })) return;
        if (window) Mark("window open");
        var data = Path.Combine(Path.GetTempPath(), "dunmorrow-bench-startup-" + Environment.ProcessId);
        using (var host = new EngineHost(new EngineOptions { DataFolder = data, Seed = 3, Clock = window ? new RealClock() : null }))
        {
            Mark("host");
            RaylibRenderer? renderer = null;
            if (window)
            {
                host.Audio.Muted = true;
                host.AddModule(new InputModule(new RaylibInputSource()));
                renderer = new RaylibRenderer(host);
                host.AddModule(renderer);
                Mark("renderer");
            }
            GameInstaller.Install(host);
            Mark("content installed");
            host.Scenes.LoadSceneNow(GameInstaller.GameScene);
            Mark("scene loaded");
            for (int i = 1; i <= 5; i++)
            {
                host.RunFrame();
                Mark("frame " + i);
            }
            renderer?.Dispose();
        }
        if (window) DesktopWindow.Close();
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
