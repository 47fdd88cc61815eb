/*
 * Checks that the game starts through a fixed sequence of stages without logging an error, once as
 * a separate headless process and once in-process on a test host. Both tests pass their info lines
 * to AssertInOrder, which matches them against StartupLines. The in-process test also reloads the
 * game scene and expects the same controller to survive with a living camera. It depends on static
 * state, so it resets that before building the host and again at the end.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// AssertInOrder compares these by plain equality, so rewording or reordering a start-up log
    /// message means changing this list too.
    /// </summary>
    private static readonly string[] StartupLines =
    [
        "GameController.Awake() called",
        "GameController: Creating SafeCoroutineRunner instance",
        "SafeCoroutineRunner.Awake(): Instance created, deferring initialization to Start()",
        "SafeCoroutineRunner: Initializing startup safety measures",
        "SafeCoroutineRunner: Critical systems initialization completed",
        "SafeCoroutineRunner: Initializing static collections",
        "SafeCoroutineRunner: Collection integrity validated successfully",
        "SafeCoroutineRunner: Startup safety initialized successfully",
        "GameController: SafeCoroutineRunner initialization complete, proceeding with GameController init",
        "GameController: Starting initialization",
        "Static collections initialization completed successfully",
        "GameController: KeychainPrefs initialized successfully on attempt 1",
        "GameController: Initialization complete",
    ];

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-startup-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Deleting a directory that was never created raises DirectoryNotFoundException, which is
        // an IOException, so cleanup stays quiet then.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static void AssertInOrder(IEnumerable<string> lines, string[] expected)
    {
        // Index of the next line still awaited; other lines may come between. With A, B expected,
        // the input A, X, B ends at 2 and passes, while B, A ends at 1 and reports B.
        int at = 0;
        foreach (var line in lines)
            if (at < expected.Length && line == expected[at]) at++;
        Assert.True(at == expected.Length, "missing or out of order: " + (at < expected.Length ? expected[at] : ""));
    }

    [Fact]
    public void TheGameStartsHeadlessAndRunsTheStagedStartUpWithoutAnError()
    {
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "300", "--data-dir", dataDir);

        Assert.True(r.ExitCode == 0, r.StdErr + r.StdOut);
        Assert.DoesNotContain("[error]", r.StdErr);
        var info = r.StdOut.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("[info] ", StringComparison.Ordinal)).Select(l => l["[info] ".Length..]);
        AssertInOrder(info, StartupLines);
    }

    [Fact]
    public void ReloadingTheGameSceneKeepsTheOneControllerAndItsBestWave()
    {
        CoreHost.ResetStatics();
        using var log = new LogCapture();
        using var t = new GameTestHost(dataFolder: dataDir);
        // Stored before the scene loads, because the controller takes its best wave from the
        // preferences while starting.
        Prefs.SetInt("highestWaveEverPoints", 6);
        GameInstaller.Install(t.Host);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(1);
        var controller = GameController.instance;
        Assert.NotNull(controller);
        Assert.Equal(6, controller!.highestWaveEver);
        Assert.NotNull(controller.mainGameCamera);

        controller.ReloadGameScene();
        t.Seconds(1);
        // The reloaded scene brings its own controller, which destroys itself as a duplicate with
        // the warning checked below.
        Assert.Same(controller, GameController.instance);
        Assert.True(EngineObject.IsAlive(controller.mainGameCamera), "the controller lost its camera with the old scene");
        Assert.True(log.HasWarning("GameController.Awake(): Multiple instances detected, destroying duplicate"));
        Assert.Empty(log.Messages(LogLevel.Error));
        AssertInOrder(log.Messages(LogLevel.Info), StartupLines);
        CoreHost.DestroyCameras();
        CoreHost.ResetStatics();
    }
}
