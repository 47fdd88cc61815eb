/*
 * Follows a run through GameController from play to death and play again, checking both the
 * resulting state and the exact order of calls to other systems. CallJournal records those calls,
 * RecordingStore stands behind KeychainPrefs and can be told to fail, and OnDisk shows what
 * reached the device. Play puts the game into a running state with batched writes; PlayerDied then
 * reports the run, flushes the batch, shows the game-over screen and resets the world. The order
 * matters because score and distance are reported before the reset clears them.
 */
using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.Core;

public sealed class GameControllerRunTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly World w;
    private readonly GameController controller;
    private readonly RecordingStore store = new();

    public GameControllerRunTests()
    {
        w = t.BuildWorld();
        controller = t.StartController();
        KeychainPrefs.Store = store;
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Opens a new store over the same folder, so it shows what was written to disk and not values
    /// still held in memory.
    /// </summary>
    private PreferenceStore OnDisk() => new(t.Host.DataFolder);

    /// <summary>
    /// Never ends by itself, so a finished handle proves that something stopped it.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Counts within the current recording, so call CallJournal.Begin before the action of
    /// interest.
    /// </summary>
    private static int Restarts() => CallJournal.Snapshot().Count(c => c == "WaveManager.RestartWaveSystem");

    /// <summary>A run as the menu starts it: play, then batch mode.</summary>
    private void Play()
    {
        controller.ContinuePressed();
        // From here on the statistics writes are held back, and the death has to flush them.
        KeychainPrefs.EnterBatchMode();
        w.Menu.isInGame = true;
    }

    /// <summary>
    /// The journal is compared in three slices that together cover it completely, so an extra,
    /// missing or moved call fails the test. Anyone adding a step to the death sequence has to add
    /// it to the matching list.
    /// </summary>
    [Fact]
    public void TheDeathSequenceRunsItsStepsInOrderAndEndsWithTheRunSavedToTheDevice()
    {
        Play();
        controller.highestWaveEver = 3;
        controller.score = 120;
        controller.distance = 340;
        // The count starts at zero, so 4 stands for wave 5, the number expected in the label, the
        // event and the stored best.
        w.Enemies.currWaveCount = 4;
        w.Missions.ActiveMissions[1]!.CurAmount = 10;

        CallJournal.Begin();
        controller.PlayerDied();
        var calls = CallJournal.End();

        string[] flushed = ["Store.SetInt(highestWaveEverPoints)", "Store.SetInt(LifetimeStatsTracker_GamesPlayed)",
            "Store.SetInt(LifetimeStatsTracker_MetersPlayed)", "Store.SetInt(LifetimeStatsTracker_ScorePlayed)"];
        var before = new[]
        {
            "SoundManager.PlayMusicOutro",
            "MissionManager.OnFinishedGames",
            "StatsTracking.logEvent(PlayerDeath)",
            "GamingServicesManager.ReportLeaderboardScore(120)",
            "LifetimeStatsTracker.IncrementGamesPlayed",
            "LifetimeStatsTracker.IncrementMetersPlayed(340)",
            "LifetimeStatsTracker.IncrementScorePlayed(120)",
            "RoundStatsTracker.FinishedGame(1)",
            "StatsTracking.logEvent(GamePlayed)",
            "Store.SetFloat(BossHlthParam)",
            "Store.SetFloat(MiniBossHlthParam)",
        };
        var after = new[]
        {
            "Menu.ShowPauseGameOver(true)",
            // The game-over screen's own first step: the progress of the three mission slots is stored.
            "Store.SetInt(Mission_Finish5_CurAmt)",
            "Store.SetInt(Mission_Goal10_CurAmt)",
            "Store.SetInt(Mission_Goal3_CurAmt)",
            "Hud.UpdateMiles(0)",
            "EnemyManager.ResetEnemies",
            "CoinGoblin.Reset(CoinTruck)",
            "CoinGoblin.Reset(Boss)",
            "GrenadeManager.Reset",
            "ExplosionManager.Reset",
            "CollabDiffusion.Reset",
            "LaunchBombs.Reset",
            "Hud.Reset",
            "ElectricFence.Reset",
            "MalletManagerFix.Reset",
            "Store.Save",
            "CoinsStatTracker.EndTracking",
        };
        Assert.Equal(before, calls.Take(before.Length));
        // The batch is flushed in one go between the boss floats and the game-over screen; its order is free.
        Assert.Equal(flushed.Order(), calls.Skip(before.Length).Take(flushed.Length).Order());
        // Takes everything left after the first two slices, so nothing may follow EndTracking.
        Assert.Equal(after, calls.Skip(before.Length + flushed.Length));

        Assert.True(controller.isGameOverState);
        Assert.True(controller.justHadGameOver);
        Assert.False(w.Menu.isInGame);
        Assert.True(w.Menu.IsPauseGameOverActive() && w.Menu.runGameOverAds);
        Assert.Equal("5", w.Menu.mileLabel!.text);
        Assert.Equal(5, controller.highestWaveEver);
        // Zero here while the journal holds 120 and 340 shows that the counters were cleared only
        // after they had been reported.
        Assert.Equal((0, 0, 0), (controller.score, controller.distance, controller.comboLevel));
        Assert.False(KeychainPrefs.InBatchMode);

        var disk = OnDisk();
        Assert.Equal(5, disk.GetInt("highestWaveEverPoints"));
        Assert.Equal(1, disk.GetInt("LifetimeStatsTracker_GamesPlayed"));
        Assert.Equal(340, disk.GetInt("LifetimeStatsTracker_MetersPlayed"));
        Assert.Equal(120, disk.GetInt("LifetimeStatsTracker_ScorePlayed"));
        Assert.Equal(1f, disk.GetFloat("BossHlthParam"));
        Assert.Equal(1f, disk.GetFloat("MiniBossHlthParam"));

        var death = StatsTracking.Sent.Single(e => e.Name == "PlayerDeath");
        Assert.Equal("5", death.Parameters["wave"]);
        Assert.Equal(1, w.Missions.ActiveMissions[0]!.CurAmount);
        var played = StatsTracking.Sent.Single(e => e.Name == "GamePlayed").Parameters;
        Assert.Equal(("100-200", "0-500", "1"), (played["Score"], played["Distance"], played["Missions"]));
        Assert.Equal([120], ((LocalGamingServices)w.GamingServices.provider!).Board.Entries.Select(e => e.Score));
        Assert.Contains("GameController: Performing memory cleanup during game reset", t.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The index is one below the wave number: index 4 is wave 5 and leaves a best of 7 alone,
    /// index 7 is wave 8 and replaces it, and index 0 already counts as wave 1.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 7)]
    [InlineData(7, 7, 8)]
    [InlineData(0, 0, 1)]
    public void OnlyABetterWaveReplacesTheStoredBest(int best, int waveIndex, int expected)
    {
        Prefs.SetInt("highestWaveEverPoints", best);
        // The controller has already started, so the field is set along with the stored value to
        // keep the two in step.
        controller.highestWaveEver = best;
        Play();
        w.Enemies.currWaveCount = waveIndex;
        controller.PlayerDied();
        Assert.Equal(expected, controller.highestWaveEver);
        Assert.Equal(expected, OnDisk().GetInt("highestWaveEverPoints"));
    }

    /// <summary>
    /// With the wave manager gone, the enemy manager's count of 6 is ignored; it would otherwise be
    /// reported as wave 7.
    /// </summary>
    [Fact]
    public void ADeathWithoutAWaveManagerReportsWaveOne()
    {
        EngineObject.DestroyImmediate(w.Waves.gameObject);
        w.Enemies.currWaveCount = 6;
        Play();
        controller.PlayerDied();
        Assert.Equal("1", StatsTracking.Sent.Single(e => e.Name == "PlayerDeath").Parameters["wave"]);
        Assert.Equal("1", w.Menu.mileLabel!.text);
    }

    /// <summary>
    /// A step that throws must not end the sequence, or the player would lose the run's statistics
    /// and never see the game-over screen. The distance on disk and the final EndTracking call show
    /// that the later steps still ran.
    /// </summary>
    [Fact]
    public void AFailingStepIsLoggedAndTheRunIsStillFlushedAndSaved()
    {
        Play();
        controller.distance = 50;
        // Fails one write only; returning null lets the other operations go through.
        store.Fault = (op, key) => op == "SetFloat" && key == "BossHlthParam" ? new IOException("store full") : null;
        CallJournal.Begin();
        controller.PlayerDied();

        Assert.True(t.Log.HasError("GameController: could not reset the boss health: store full"));
        Assert.Equal(50, OnDisk().GetInt("LifetimeStatsTracker_MetersPlayed"));
        Assert.True(controller.justHadGameOver);
        Assert.Equal("CoinsStatTracker.EndTracking", CallJournal.End()[^1]);
    }

    /// <summary>
    /// A first play refills the truck's health with ResetHealth, not the full Reset used after a
    /// death. With a snapshot saved under the running version, the session's start wave stays at 4;
    /// without one it is set to 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstPlayRefillsTheTruckAndLeavesTheWaveSystemToStartByItself(bool snapshotPending)
    {
        if (snapshotPending)
        {
            Prefs.SetInt(SaveGame.useSavedParam, 1);
            Prefs.SetString(SaveGame.saveVersionParam, t.Host.Application.version);
            GameOverSpinDialog.sessionStartWave = 4;
        }
        w.Truck.health = 20;
        w.Enemies.pauseBearSpawning = true;

        CallJournal.Begin();
        controller.ContinuePressed();
        var calls = CallJournal.Snapshot();

        string[] expected = snapshotPending
            ? ["SoundManager.StartMusic", "Truck.ResetHealth", "RoundStatsTracker.StartNewGame"]
            : ["SoundManager.StartMusic", "Truck.ResetHealth", "GameOverSpinDialog.SetSessionStartWave(1)", "RoundStatsTracker.StartNewGame"];
        Assert.Equal(expected, calls);
        Assert.Equal(snapshotPending ? 4 : 1, GameOverSpinDialog.sessionStartWave);
        Assert.Equal(w.Truck.GetMaxHealth(), w.Truck.health);
        Assert.False(controller.firstGame);
        Assert.False(controller.isGameOverState);
        Assert.False(w.Enemies.pauseBearSpawning);

        // Just past the half-second delay, so the delayed routine has run and taken its skip
        // branch.
        t.Seconds(0.6);
        Assert.Contains("StartWaveManagerDelayed: Skipping restart for first game - WaveManager.Start() handles it", t.Log.Messages(LogLevel.Info));
        Assert.Equal(0, Restarts());
    }

    [Fact]
    public void APlayAfterADeathResetsTheTruckAndRestartsTheWavesHalfAGameSecondLater()
    {
        Play();
        controller.PlayerDied();
        // Stands in for a wave in progress, which the restart has to stop; otherwise two wave
        // routines would run side by side.
        var waveRoutine = w.Waves.StartRoutine(Forever());

        CallJournal.Begin();
        controller.ContinuePressed();
        Assert.Equal(["SoundManager.StartMusic", "Truck.Reset", "RoundStatsTracker.StartNewGame"], CallJournal.Snapshot());
        Assert.False(controller.isGameOverState);

        // The enemy manager's reset in the death restarts the waves a few frames later, frozen or not;
        // the controller's own restart waits half a second of game time.
        t.Host.Time.timeScale = 0f; // a frozen game holds the controller's restart
        t.Seconds(1);
        Assert.Equal(1, Restarts());
        t.Host.Time.timeScale = 1f;
        // 0.4 seconds of game time falls short of the delay; the next 0.2 bring it to 0.6 and the
        // second restart follows.
        t.Seconds(0.4);
        Assert.Equal(1, Restarts());
        t.Seconds(0.2);
        Assert.Equal(2, Restarts());
        Assert.True(waveRoutine!.Value.IsDone);
        Assert.Contains("StartWaveManagerDelayed: Restarting wave system for restart after death", t.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The run is still in progress, so the same button must not restart the music, reset the truck
    /// or begin new round statistics; the empty journal proves it.
    /// </summary>
    [Fact]
    public void ResumingARunOnlyLetsBearsSpawnAgain()
    {
        Play();
        w.Enemies.pauseBearSpawning = true;
        CallJournal.Begin();
        controller.ContinuePressed();
        Assert.Empty(CallJournal.Snapshot());
        Assert.False(w.Enemies.pauseBearSpawning);
    }

    /// <summary>
    /// The normal game speed is 1.3, so resuming must not simply set the time scale to 1.
    /// </summary>
    [Fact]
    public void PausingStopsTheCameraShakeAndFreezesTimeAndResettingRestoresTheGameSpeed()
    {
        w.Truck.cameraShake!.shaking = true;
        GameController.PauseTimeScale();
        Assert.Equal(0f, t.Host.Time.timeScale);
        Assert.False(w.Truck.cameraShake.shaking);
        GameController.ResetTimeScale();
        Assert.Equal(1.3f, t.Host.Time.timeScale);
    }

    /// <summary>
    /// 12 metres and 5 points make a score of 17. SetDistance replaces the distance instead of
    /// adding to it.
    /// </summary>
    [Fact]
    public void DistanceEarnsAPointPerMetre()
    {
        controller.ScoreDistance(12);
        controller.ScorePoints(5);
        Assert.Equal((12, 17), (controller.distance, controller.score));
        controller.SetDistance(3);
        Assert.Equal(3, controller.distance);
    }

    /// <summary>
    /// The registered callback only sets a flag, which shows when the scene is built: not within
    /// the call, but by the end of the next frame. The controller instance must survive the load.
    /// </summary>
    [Fact]
    public void ReloadingLoadsTheGameOverSceneAtTheEndOfTheFrame()
    {
        bool built = false;
        t.Host.Scenes.Register("ChaseScene", () => built = true);
        controller.ReloadGameScene();
        Assert.False(built);
        t.Frames(1);
        Assert.True(built);
        Assert.Same(controller, GameController.instance);
    }
}
