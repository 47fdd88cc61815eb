/*
 * Boots the game scene inside the test process against a temporary data folder and checks how the
 * start-up dependency check decides whether remote tuning and analytics events take effect. A test
 * writes its remote-config.json, if it needs one, before calling StartGame, which installs the
 * game with a local analytics service, loads the scene and runs three seconds so that start-up can
 * finish. The assertions then read static state, which is why the statics are reset both before a
 * start and on disposal.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class RemoteConfigStartupTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-rc-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// Set as soon as StartGame has built the host, so Dispose can take it down even when the rest
    /// of the start or an assertion throws; null if no start was reached.
    /// </summary>
    private GameTestHost? host;

    public RemoteConfigStartupTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        if (host is not null)
        {
            CoreHost.ResetStatics();
            host.Dispose();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private GameTestHost StartGame(Action<LocalAnalyticsService>? setUp = null)
    {
        var t = host = new GameTestHost(dataFolder: dataDir);
        CoreHost.ResetStatics();
        var analytics = new LocalAnalyticsService(dataDir);
        // The hook runs before the service is published and the game installed, so a failure set
        // here is already in place when start-up makes its check.
        setUp?.Invoke(analytics);
        Engine.Analytics.DefaultInstance = analytics;
        GameInstaller.Install(t.Host);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(3);
        return t;
    }

    [Fact]
    public void AValueInTheRemoteConfigFileChangesTheTunableAfterStartUp()
    {
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"), "{\"bearStartHealth\": 33}");
        using var log = new LogCapture();
        var t = StartGame();

        Assert.True(FirebaseInitializer.FIREBASE_INITIALIZED);
        Assert.NotNull(GameObject.Find("FirebaseRemoteConfigService"));
        Assert.Equal(33, (int)GameParameters.bearStartHealth);
        Assert.True(log.Messages(LogLevel.Info).ToList().IndexOf("Firebase Init") < log.Messages(LogLevel.Info).ToList().IndexOf("Firebase Success"));
    }

    [Fact]
    public void AFailedDependencyCheckLeavesEveryTunableAtItsDefaultAndSendsNoEvents()
    {
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"), "{\"bearStartHealth\": 33}");
        using var log = new LogCapture();
        var t = StartGame(a => a.FailDependencyCheck = "no services on this machine");

        Assert.False(FirebaseInitializer.FIREBASE_INITIALIZED);
        Assert.Null(GameObject.Find("FirebaseRemoteConfigService"));
        // The file asks for 33, so reading 20 shows that it was not applied.
        Assert.Equal(20, (int)GameParameters.bearStartHealth);
        Assert.Contains("Firebase Fail", log.Messages(LogLevel.Info));
        StatsTracking.logEvent("PlayerDeath", "wave", "3");
        Assert.Empty(StatsTracking.Sent);
    }

    [Fact]
    public void EventsSentAfterASuccessfulCheckReachTheAnalyticsFile()
    {
        var t = StartGame();
        StatsTracking.logEvent("PlayerDeath", "wave", "3");
        var lines = File.ReadAllLines(Path.Combine(dataDir, LocalAnalyticsService.FileName));
        // Only the last line is read, so events that start-up may have logged earlier do not
        // matter.
        var last = (Dictionary<string, object?>)Json.Parse(lines[^1])!;
        Assert.Equal("PlayerDeath", last["name"]);
        Assert.Equal("3", ((Dictionary<string, object?>)last["parameters"]!)["wave"]);
    }
}
