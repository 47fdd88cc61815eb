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

    private void Tap(GameObject go)
    {
        var r = go.GetComponent<UIWidget>()!.GetScreenRect();
        input.Tap(new System.Numerics.Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f)));
        host!.Frames(4);
    }

    /// <summary>The game scene entered directly opens on its main menu; play starts as its play button starts it.</summary>
    private GameTestHost StartRun()
    {
        var t = host = new GameTestHost(dataFolder: dataDir);
        CoreHost.ResetStatics();
        OnlineStatics.Reset();
        Tests.Weapons.WeaponsRig.ResetStatics();
        t.Host.AddModule(new InputModule(input));
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        GameInstaller.Install(t.Host);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(1);
        Menu.instance!.DoPlay();
        t.Seconds(2);
        Assert.True(Menu.instance.isInGame);
        return t;
    }

    /// <summary>A boarded bear rides on the scene's truck: the reload must not take its figure with it.</summary>
    [Fact]
    public void A_reload_while_bears_ride_the_truck_keeps_every_bear_whole()
    {
        var t = StartRun();
        var bears = EnemyManager.instance!.enemiesUsed;
        for (int i = 0; i < 150 && !bears.Exists(b => b.reachedTruck); i++) t.Seconds(0.1);
        var boarded = bears.Find(b => b.reachedTruck);
        Assert.NotNull(boarded);

        Press(DevOnlineAids.ForceErrorKey);
        t.Frames(10);
        Assert.True(Menu.instance!.isPausedOnStart);
        Assert.True(EngineObject.IsAlive(boarded!.myEnemyCharacter), "the boarded bear lost its figure with the old truck");
        Tap(Menu.instance.setFocusOnPause!);
        t.Seconds(4);
        Assert.True(Menu.instance.isInGame);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_forced_error_in_a_run_is_logged_and_the_run_resumes_on_the_pause_screen_at_its_wave()
    {
        var t = StartRun();

        EnemyManager.instance!.CurrWaveCount = 6;                // the run has come to wave 7
        Truck.instance!.TakeDamage(DevKeys.DebugHitDamage);
        int health = Truck.instance.health;
        Press(DevOnlineAids.ForceErrorKey);                       // no stats server: reported, reloaded at the frame's end

        string errors = File.ReadAllText(Path.Combine(dataDir, ErrorLog.FileName));
        Assert.Contains("report (reload): Developer test error: a forced error (developer key F9) /Stack:", errors);
        Assert.Contains("not delivered: no stats server is set", errors);
        Assert.Contains("PushError: reloading ChaseScene", log.Messages(LogLevel.Info));
        t.Frames(10);

        var menu = Menu.instance!;
        Assert.True(menu.IsPauseGameOverActive() && menu.isPausedOnStart);
        // Game time runs behind a pause screen restored at start-up; the bears stand still and the waves wait.
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.True(EnemyManager.instance!.pauseBearMovement);
        Assert.Equal(6, EnemyManager.instance!.CurrWaveCount);
        Assert.Equal("7", menu.mileLabel!.text);
        Assert.Equal(health, Truck.instance!.health);
        Assert.Single(EngineObject.FindObjectsOfType<GameController>());
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("the unfinished run is back on the pause screen at wave 7", StringComparison.Ordinal));

        Tap(menu.setFocusOnPause!);
        t.Seconds(1);
        Assert.False(menu.IsPauseGameOverActive());
        Assert.True(menu.isInGame);
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.Equal(6, EnemyManager.instance.CurrWaveCount);
        // Past the wave system's restart that the resume starts: the run goes on at its wave.
        t.Seconds(3);
        Assert.Equal(6, WaveManager.instance!.CurrentWaveNumber);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
