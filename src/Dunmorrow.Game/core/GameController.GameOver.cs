/*
 * Ends a run and clears its state for the next one. PlayerDied hands the wave, score, distance and
 * finished-mission count to the other systems while the controller still holds them, then calls
 * ResetGameStats, which zeroes the run's counters and resets the world objects. A manager reached
 * through its static instance is first tested for being alive, so a missing one only skips its own
 * step. Stored values go through KeychainPrefs: the batch ends before the menu opens, and Save
 * runs after the reset.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Core;

public partial class GameController
{
    /// <summary>
    /// Storage keys: renaming either one leaves the value already saved on a device unread.
    /// </summary>
    public const string BossHealthKey = "BossHlthParam";
    public const string MiniBossHealthKey = "MiniBossHlthParam";

    /// <summary>
    /// The player's death, in a fixed order: music outro, missions told, best wave stored, score and
    /// statistics reported, the run's batched writes flushed, the game-over screen, the run reset and
    /// the store saved to the device. Each step is guarded so one failing service never keeps the
    /// run's data from being saved.
    /// </summary>
    public void PlayerDied()
    {
        Guard("play the music outro", static () =>
        {
            var sound = SoundManager.instance;
            if (EngineObject.IsAlive(sound)) sound!.PlayMusicOutro();
        });
        Guard("tell the missions", static () =>
        {
            var missions = MissionManager.Singleton;
            if (EngineObject.IsAlive(missions)) missions!.gameObject.BroadcastMessage("OnFinishedGames", null, SendMessageOptions.DontRequireReceiver);
        });
        isGameOverState = true;

        // Starts at 1 so the report, the record and the menu still have a wave number when no
        // WaveManager is alive. Otherwise it is CurrentWaveNumber plus one: 4 there becomes wave 5
        // here.
        int wave = 1;
        Guard("read the wave", () =>
        {
            var waves = WaveManager.instance;
            if (EngineObject.IsAlive(waves)) wave = waves!.CurrentWaveNumber + 1;
        });
        Guard("report the death", () => StatsTracking.logEvent("PlayerDeath", "wave", Decimal(wave)));
        Guard("store the best wave", () =>
        {
            // Only a strictly higher wave is written. With a record of 7, dying in wave 7 stores
            // nothing and dying in wave 8 stores 8, in the field and under the key together.
            if (highestWaveEver >= wave) return;
            highestWaveEver = wave;
            KeychainPrefs.SetInt(highestWaveEverParam, wave);
        });
        Guard("show the wave", () => Menu.ShowWaveNumber(wave));
        Guard("report the score", () =>
        {
            var services = GamingServicesManager.instance;
            if (EngineObject.IsAlive(services)) services!.ReportLeaderboardScore(score);
        });
        Guard("update the lifetime statistics", () =>
        {
            var lifetime = LifetimeStatsTracker.instance;
            if (!EngineObject.IsAlive(lifetime)) return;
            lifetime!.IncrementGamesPlayed();
            lifetime.IncrementMetersPlayed(distance);
            lifetime.IncrementScorePlayed(score);
        });
        // Declared outside the guards because one step fills it and the next reads it; it stays 0
        // if counting throws.
        int finishedMissions = 0;
        Guard("count the finished missions", () => finishedMissions = CountFinishedMissions());
        Guard("finish the round statistics", () =>
        {
            var round = RoundStatsTracker.instance;
            if (EngineObject.IsAlive(round)) round!.FinishedGame(score, distance, finishedMissions);
        });
        // Comes before ExitBatchMode so that both writes are part of what the flush covers.
        Guard("reset the boss health", static () =>
        {
            KeychainPrefs.SetFloat(BossHealthKey, 1f);
            KeychainPrefs.SetFloat(MiniBossHealthKey, 1f);
        });
        Guard("flush the batch", static () => KeychainPrefs.ExitBatchMode());
        Guard("open the game-over screen", () =>
        {
            var menu = Menu.instance;
            if (EngineObject.IsAlive(menu)) menu!.ShowPauseGameOver(true, score);
        });
        // Must follow every step that reads score or distance; run earlier, the leaderboard, the
        // statistics and the game-over screen would be given 0.
        Guard("reset the run", ResetGameStats);
        Guard("save the store", static () => KeychainPrefs.Save());
        Guard("leave the game", static () =>
        {
            var menu = Menu.instance;
            if (EngineObject.IsAlive(menu)) menu!.isInGame = false;
        });
        Guard("end the coin tracking", static () =>
        {
            var coins = CoinsStatTracker.instance;
            if (EngineObject.IsAlive(coins)) coins!.EndTracking();
        });
        // ResetGameStats itself clears neither this flag nor isGameOverState, so both outlast the
        // reset above.
        justHadGameOver = true;
    }

    /// <summary>Clears the run and resets the world for the next one.</summary>
    public void ResetGameStats()
    {
        // Plain assignments ahead of the guarded steps, so the counters are zero whatever happens
        // to the world objects.
        score = 0;
        distance = 0;
        comboLevel = 0;
        Guard("reset the wave display", static () => HudDisplay.UpdateMiles(0));
        Guard("reset the enemies", static () =>
        {
            var enemies = EnemyManager.instance;
            if (EngineObject.IsAlive(enemies)) enemies!.ResetEnemies();
        });
        // Truck and boss are tested separately, so either may be absent; they share one guard,
        // though, so an exception from the truck's Reset skips the boss's.
        Guard("reset the coin truck", static () =>
        {
            if (EngineObject.IsAlive(CoinGoblin.truckInstance)) CoinGoblin.truckInstance!.Reset();
            if (EngineObject.IsAlive(CoinGoblin.bossInstance)) CoinGoblin.bossInstance!.Reset();
        });
        Guard("reset the weapons", static () =>
        {
            var grenades = GrenadeManager.instance;
            if (EngineObject.IsAlive(grenades)) grenades!.Reset();
        });
        Guard("reset the blasts", static () =>
        {
            var blasts = ExplosionManager.instance;
            if (EngineObject.IsAlive(blasts)) blasts!.Reset();
        });
        Guard("reset the pursuit grid", static () =>
        {
            var grid = CollabDiffusion.instance;
            if (EngineObject.IsAlive(grid)) grid!.Reset();
        });
        Guard("reset the throwing", static () =>
        {
            var launcher = LaunchBombs.instance;
            if (EngineObject.IsAlive(launcher)) launcher!.Reset();
        });
        Guard("reset the HUD", static () =>
        {
            var hud = HudDisplay.instance;
            if (EngineObject.IsAlive(hud)) hud!.Reset();
        });
        Guard("reset the fence", static () => ElectricFence.Reset());
        Guard("reset the mallet", static () => MalletManagerFix.Reset());
        Log.Info("GameController: Performing memory cleanup during game reset");
        // Runs last so that objects released by the resets can be reclaimed. It is a full blocking
        // collection, affordable between runs but not during play.
        GC.Collect();
    }

    /// <summary>
    /// Gives 0 when the manager is gone or its mission list is null, and passes over null entries:
    /// one finished, one null and one unfinished mission count as 1.
    /// </summary>
    private static int CountFinishedMissions()
    {
        var missions = MissionManager.Singleton;
        if (!EngineObject.IsAlive(missions) || missions!.ActiveMissions is not { } active) return 0;
        int finished = 0;
        foreach (var mission in active)
            if (mission is not null && mission.IsFinished()) finished++;
        return finished;
    }
}
