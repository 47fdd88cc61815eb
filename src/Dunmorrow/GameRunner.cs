using System.Diagnostics;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Raylib;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Showroom;

namespace Dunmorrow;

/// <summary>Sets up the data folder, the log and the host, runs the frames (headless or in a window) and reports.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitErrorLogged = 1;
    public const int ExitCrash = 2;

    /// <summary>Size at which "dunmorrow.log" becomes "dunmorrow.log.1": a launch writes some 40 KB
    /// at start-up and a long session a few hundred, so the two files keep the last few launches and
    /// stay under a few megabytes however long the game is played.</summary>
    public const long LogFileCapBytes = 1024 * 1024;

    /// <summary>The scene a launch opens when --scene is not given: the game itself, headless or in a
    /// window; the showroom opens with --scene Showroom.</summary>
    public static string DefaultScene(bool headless)
    {
        _ = headless;
        return GameInstaller.StartScene;
    }

    public static int Run(LaunchOptions options, Stopwatch sinceLaunch)
    {
        // Listening from the start: a signal during start-up ends the game at its first frame.
        using var signals = new QuitSignals();
        if (options.Headless)
        {
            if (options.ScreenshotPath is not null) Console.Error.WriteLine("Dunmorrow: --screenshot needs a window and is ignored with --headless.");
            if (options.Window is not null) Console.Error.WriteLine("Dunmorrow: --window is ignored with --headless.");
        }
        else if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("Dunmorrow: " + noDisplay);
            return ExitErrorLogged;
        }
        if (options.ExitOnGameOver && !options.Autoplay) Console.Error.WriteLine("Dunmorrow: --exit-on-gameover needs --autoplay and is ignored.");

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
        if (options.ReportPath is { } reportPath && RunReport.WriteProblem(reportPath) is { } reportProblem)
        {
            Console.Error.WriteLine($"Dunmorrow: the report file \"{reportPath}\" cannot be written: {reportProblem}");
            return ExitErrorLogged;
        }

        int warnings0 = Log.WarningCount, errors0 = Log.ErrorCount;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        var file = OpenFileLog(Path.Combine(dataFolder, "dunmorrow.log"));
        EngineHost? host = null;
        var meter = new RunMeter(sinceLaunch);
        var desktop = new DesktopSession();
        // Sounds, music and textures are made on workers while the window opens and the scene is built.
        var prepared = GameInstaller.Prepare(Path.Combine(dataFolder, "cache"));
        // A headless run is a function of its seed and its input: the workers finish before the first
        // frame, so nothing they do or log falls on a frame that depends on how fast this machine is.
        if (options.Headless) AwaitWorkers(prepared);
        try
        {
            if (!options.Headless && !desktop.OpenWindow(options)) return ExitErrorLogged;
            host = new EngineHost(new EngineOptions
            {
                Clock = options.Headless ? new ManualClock() : new RealClock(),
                DataFolder = dataFolder,
                Seed = options.Seed ?? Environment.TickCount,
            });
            // The report's figures are gathered frame by frame in fixed memory by the meter, however
            // long the run lasts; the host keeps no sample of its own past its first frames.
            host.AddModule(signals);
            host.AddModule(meter);
            Log.Info(options.Headless
                ? $"Dunmorrow {host.Application.version} starting headless, data folder {dataFolder}"
                : $"Dunmorrow {host.Application.version} starting in a window, data folder {dataFolder}");
            if (!options.Headless) desktop.AttachModules(host, options);
            // Headless there is no sound device: sources play on, but nothing is mixed for nobody.
            else host.Audio.Muted = true;
            if (options.StatsServer is not null) Dunmorrow.Game.Online.StatsServer.BaseUrl = options.StatsServer;
            // The command line wins over DUNMORROW_ACCOUNT_SERVER; with neither the game stays offline.
            if (options.AccountServer is { } accountServer) Game.Online.FanClubController.ServerBaseUrl = accountServer;
            GameInstaller.Install(host, fixedSeed: options.Seed is not null);
            ShowroomScene.Register(host);
            CompareWithCatalog(host);
            var scene = options.Scene ?? DefaultScene(options.Headless);
            if (!host.Scenes.IsRegistered(scene))
            {
                Log.Error($"Dunmorrow: no scene named \"{scene}\"");
                return ExitErrorLogged;
            }
            if (options.Autoplay) Game.Content.Dev.AutoPlayer.Install(options.ExitOnGameOver);
            host.Scenes.LoadSceneNow(scene);
            if (options.Headless)
            {
                long limit = options.Frames ?? long.MaxValue;
                for (long i = 0; i < limit && !host.Application.QuitRequested; i++) host.RunFrame();
            }
            else desktop.Run(host, options);
            meter.Stop(host);
            // Every way out comes through here: the shutdown writes what the pause screen's Quit writes.
            host.Shutdown();
            if (options.ReportPath is not null) RunReport.Write(options.ReportPath, host, meter, warnings0, errors0);
            // A signal is a request to stop, not a failed run.
            if (signals.Received is not null) return ExitOk;
            return Log.ErrorCount > errors0 ? ExitErrorLogged : ExitOk;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Dunmorrow: the game crashed");
            try
            {
                if (host is not null && options.ReportPath is not null)
                {
                    meter.Stop(host);
                    RunReport.Write(options.ReportPath, host, meter, warnings0, errors0);
                }
            }
            catch (Exception reportFailure)
            {
                Console.Error.WriteLine("Dunmorrow: could not write the report: " + reportFailure.Message);
            }
            return ExitCrash;
        }
        finally
        {
            desktop.Close();
            host?.Dispose();
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            Log.RemoveSink(console);
        }
    }

    /// <summary>Waits for the content workers. One that failed is logged; what it was making fails again,
    /// and says so, where it is first used.</summary>
    private static void AwaitWorkers(Task prepared)
    {
        try
        {
            prepared.Wait();
        }
        catch (AggregateException ex)
        {
            Log.Exception(ex.InnerException ?? ex, "Dunmorrow: making content ahead");
        }
    }

    /// <summary>The log file, or null (said once on the console) when it cannot be opened: the game
    /// goes on with the console log alone.</summary>
    private static FileLogSink? OpenFileLog(string path)
    {
        try
        {
            var file = new FileLogSink(path, LogFileCapBytes);
            Log.AddSink(file);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Dunmorrow: the file log is off, {path} cannot be opened: {ex.Message}");
            return null;
        }
    }

    /// <summary>An error for every scene --scene lists that is not registered, and every registered one it does not list.</summary>
    private static void CompareWithCatalog(EngineHost host)
    {
        foreach (var name in SceneCatalog.Names)
            if (!host.Scenes.IsRegistered(name)) Log.Error($"Dunmorrow: --scene lists \"{name}\" but no such scene is registered");
        foreach (var name in host.Scenes.RegisteredScenes)
            if (!SceneCatalog.Contains(name)) Log.Error($"Dunmorrow: the scene \"{name}\" is registered but --scene does not list it");
    }
}
