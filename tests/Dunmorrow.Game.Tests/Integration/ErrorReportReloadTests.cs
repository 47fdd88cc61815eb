using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Tests.Online;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game scene: a caught error reported with a reload brings the run back on the pause screen at its wave.</summary>
public sealed class ErrorReportReloadTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-reload-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly ScriptedInputSource input = new(1280, 720);
    private readonly LogCapture log = new();
    private GameTestHost? host;

    public ErrorReportReloadTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        log.Dispose();
        if (host is not null)
        {
            CoreHost.DestroyCameras();
            CoreHost.ResetStatics();
            host.Dispose();
        }
        OnlineStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private void Press(KeyCode key)
    {
        input.PressKey(key);
        host!.Frames(3);
    }

    [Fact]
    public void A_forced_error_in_a_run_is_logged_and_the_run_resumes_on_the_pause_screen_at_its_wave()
    {
        var t = host = new GameTestHost(dataFolder: dataDir);
        CoreHost.ResetStatics();
        OnlineStatics.Reset();
        Tests.Weapons.WeaponsRig.ResetStatics();
        t.Host.AddModule(new InputModule(input));
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        GameInstaller.Install(t.Host);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(3);
        Assert.Contains("DevRunFlow: run 1 started", log.Messages(LogLevel.Info));

        EnemyManager.instance!.CurrWaveCount = 6;                // the run has come to wave 7
        Truck.instance!.TakeDamage(DevRunFlow.DebugHitDamage);
        int health = Truck.instance.health;
        Press(DevOnlineAids.ForceErrorKey);                       // no stats server: reported, reloaded at the frame's end

        string errors = File.ReadAllText(Path.Combine(dataDir, ErrorLog.FileName));
        Assert.Contains("report (reload): Developer test error: a forced error (developer key F9) /Stack:", errors);
        Assert.Contains("not delivered: no stats server is set", errors);
        Assert.Contains("PushError: reloading ChaseScene", log.Messages(LogLevel.Info));
        t.Frames(10);

        var menu = Menu.instance!;
        Assert.True(menu.showingPause && menu.isPausedOnStart);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(6, EnemyManager.instance!.CurrWaveCount);
        Assert.Equal("7", menu.mileLabel!.text);
        Assert.Equal(health, Truck.instance!.health);
        Assert.Single(EngineObject.FindObjectsOfType<GameController>());
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("DevRunFlow: the unfinished run is back on the pause screen at wave 7", StringComparison.Ordinal));

        Press(DevRunFlow.PlayOnKey);
        Assert.False(menu.showingPause);
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.Equal(6, EnemyManager.instance.CurrWaveCount);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
