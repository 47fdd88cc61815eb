using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;

namespace Dunmorrow;

/// <summary>Sets up the data folder, the log and the host, runs the frames and reports.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitErrorLogged = 1;
    public const int ExitCrash = 2;

    public static int Run(LaunchOptions options)
    {
        if (!options.Headless)
        {
            Console.Error.WriteLine("Dunmorrow: the desktop window is not available in this build yet; run with --headless.");
            return ExitErrorLogged;
        }
        foreach (var (flag, used) in new[] { ("--screenshot", options.ScreenshotPath is not null), ("--window", options.Window is not null), ("--autoplay", options.Autoplay), ("--exit-on-gameover", options.ExitOnGameOver) })
            if (used) Console.Error.WriteLine($"Dunmorrow: {flag} is not available in this build yet and is ignored.");

        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
            DataFolder.EnsureWritable(dataFolder);
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine("Dunmorrow: " + ex.Message);
            return ExitErrorLogged;
        }

        var console = new ConsoleLogSink();
        using var file = new FileLogSink(Path.Combine(dataFolder, "dunmorrow.log"));
        Log.AddSink(console);
        Log.AddSink(file);
        int warnings0 = Log.WarningCount, errors0 = Log.ErrorCount;
        EngineHost? host = null;
        try
        {
            host = new EngineHost(new EngineOptions
            {
                Clock = new ManualClock(),
                DataFolder = dataFolder,
                Seed = options.Seed ?? Environment.TickCount,
            });
            if (options.Frames is { } n) host.Stats.Reserve(n + 1);
            Log.Info($"Dunmorrow {host.Application.version} starting headless, data folder {dataFolder}");
            GameInstaller.Install(host);
            var scene = options.Scene ?? GameInstaller.StartScene;
            if (!host.Scenes.IsRegistered(scene))
            {
                Log.Error($"Dunmorrow: no scene named \"{scene}\"");
                return ExitErrorLogged;
            }
            host.Scenes.LoadSceneNow(scene);
            long limit = options.Frames ?? long.MaxValue;
            for (long i = 0; i < limit && !host.Application.QuitRequested; i++) host.RunFrame();
            host.Shutdown();
            if (options.ReportPath is not null) RunReport.Write(options.ReportPath, host, warnings0, errors0);
            return Log.ErrorCount > errors0 ? ExitErrorLogged : ExitOk;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Dunmorrow: the game crashed");
            try
            {
                if (host is not null && options.ReportPath is not null) RunReport.Write(options.ReportPath, host, warnings0, errors0);
            }
            catch (Exception reportFailure)
            {
                Console.Error.WriteLine("Dunmorrow: could not write the report: " + reportFailure.Message);
            }
            return ExitCrash;
        }
        finally
        {
            host?.Dispose();
            Log.RemoveSink(file);
            Log.RemoveSink(console);
        }
    }
}
