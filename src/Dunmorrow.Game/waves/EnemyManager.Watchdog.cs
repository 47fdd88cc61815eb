using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The no-bears watchdog: during play it looks every 5 s for a run without bears (and a few stalls of
/// the wave system), tries an emergency spawn, and when still no bear has come 3 s later tells the
/// player and offers a restart. The restart is the player's choice: a report of the trouble only goes
/// to the error service and the local log, it never reloads the game on its own.
/// </summary>
public partial class EnemyManager
{
    public const string NoBearsEvent = "NO BEARS";
    public const string NoBearsTitle = "Oh Oh!";
    public const string NoBearsText = "Doesn't look like there are any bears here. Try restarting or killing app!";

    /// <summary>Where the no-bears dialog and its mail send the player; set by the deployment.</summary>
    public static string SupportEmail = "support@dunmorrow.game";

    private static readonly WaitForSeconds Wait1 = new(1f);
    private static readonly WaitForSeconds Wait3 = new(3f);
    private static readonly WaitForSeconds Wait5 = new(5f);
    private static readonly WaitForSeconds WaitEmergency = new(0.1f);

    /// <summary>The issue one check cycle found; the dialog's answers keep the record of the cycle that raised them.</summary>
    public sealed class NoBearsIssue
    {
        public string description = "";
    }

    /// <summary>What a check looks at, so the choice of issue can be read (and tested) on its own.</summary>
    public readonly record struct WatchdogView(
        bool InGame, int Distance, bool ErrorDetected, int SpawnedThisGame, bool GameOver, bool AnyEnemyActive,
        bool HaveWaveManager, bool HaveCurrentWave, int CurrWaveCount, int EnemiesAvail, int EnemiesUsed, int BearsThisWave, bool BossWave);

    /// <summary>The issue of a check, the first that matches; empty for none.</summary>
    public static string ChooseNoBearsIssue(WatchdogView v)
    {
        if (v.InGame && v.Distance > 130 && !v.ErrorDetected && v.SpawnedThisGame <= 0 && !v.GameOver && !v.AnyEnemyActive)
            return "No bears spawned after 130m (no enemies active)";
        if (!v.InGame || v.Distance <= 50 || v.ErrorDetected || v.GameOver || v.AnyEnemyActive) return "";
        if (!v.HaveWaveManager) return "WaveManager missing (no enemies active)";
        if (!v.HaveCurrentWave && v.CurrWaveCount == 0) return "WaveManager not initializing waves (no enemies active)";
        if (v.EnemiesAvail > 0 && v.EnemiesUsed == 0 && v.BearsThisWave == 0 && v.CurrWaveCount >= 1 && !v.BossWave)
            return "Bears available but not spawning (no enemies active)";
        return "";
    }

    private void StartWatchdogWhenEnabled()
    {
        if (GameParameters.enabledBearSanityCheck == 1) StartRoutine(SanityCheckBearSpawning());
    }

    /// <summary>The watchdog routine: a first wait, the first 10 m of the run, then a check every 5 s.</summary>
    public IEnumerator SanityCheckBearSpawning()
    {
        yield return Wait5;
        if (GameParameters.enabledBearSanityCheck != 1) yield break;
        while (EngineObject.IsAlive(GameController.instance) && GameController.instance!.distance <= 9) yield return Wait1;

        while (true)
        {
            var issue = new NoBearsIssue();
            yield return Wait5;
            if (GameParameters.enabledBearSanityCheck != 1) yield break;
            if (isRestartingDueToNoBears)
            {
                yield return Wait1;
                continue;
            }
            if (howFarInSpawnBear == 0)
            {
                // Stopping every routine ends this one too after this check: the next reset starts it again.
                gameObject.SetActive(true);
                StopAllRoutines();
                StartRoutine(SpawnEnemy());
            }

            issue.description = ChooseNoBearsIssue(LookAround());
            if (issue.description.Length == 0) continue;
            Log.Warning("No-bears watchdog: " + issue.description);
            EmergencySpawnBear();
            yield return Wait3;

            if (spawnedThisGame <= 0)
            {
                var loader = Singleton<LoadingScript>.GetInstance;
                if (loader is not null) loader.continueLoading = true;
                errorDetected = true;
                isRestartingDueToNoBears = true;
                ShowNoBearsDialog(issue);
            }
            else
            {
                errorDetected = false;
                isRestartingDueToNoBears = false;
            }
        }
    }

    private WatchdogView LookAround()
    {
        var controller = GameController.instance;
        var menu = Menu.instance;
        var waves = WaveManager.instance;
        bool haveWaves = EngineObject.IsAlive(waves);
        return new WatchdogView(
            InGame: EngineObject.IsAlive(menu) && menu!.isInGame,
            Distance: EngineObject.IsAlive(controller) ? controller!.distance : 0,
            ErrorDetected: errorDetected,
            SpawnedThisGame: spawnedThisGame,
            GameOver: EngineObject.IsAlive(controller) && controller!.isGameOverState,
            AnyEnemyActive: SpecialsActive() > 0 || BearsActive(),
            HaveWaveManager: haveWaves,
            HaveCurrentWave: haveWaves && waves!.currentWave is not null,
            CurrWaveCount: currWaveCount,
            EnemiesAvail: enemiesAvail.Count,
            EnemiesUsed: enemiesUsed.Count,
            BearsThisWave: bearsThisWave,
            BossWave: haveWaves && waves!.IsCurrentWaveBossWave());
    }

    private static int SpecialsActive()
    {
        int n = 0;
        foreach (var special in new[] { CoinGoblin.bossInstance, CoinGoblin.miniInstance, CoinGoblin.truckInstance })
            if (WaveManager.IsSpecialAlive(special)) n++;
        return n;
    }

    private bool BearsActive()
    {
        if (crateEnemyActive || enemiesUsed.Count > 0 || throwEnemyUsed.Count > 0) return true;
        foreach (var bear in FindObjectsOfType<Enemy>())
            if (bear.isActive) return true;
        return false;
    }

    private void ShowNoBearsDialog(NoBearsIssue issue)
    {
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Warning("No-bears watchdog: no dialog to offer a restart (" + issue.description + ")");
            return;
        }
        bool email = GameParameters.enabledNoBearEmail == 1;
        string body = email
            ? "Doesn't look like there are any bears here. Please contact us at " + SupportEmail + " to help us fix this!"
            : NoBearsText;
        dialog.ShowYesNo(NoBearsTitle, body, "Restart", email ? "Email" : "No",
            () => LogNoBears(true, issue.description), () => LogNoBears(false, issue.description), true);
    }

    /// <summary>The emergency spawn of the bears the wave still lacks, when none has come this run.</summary>
    public void EmergencySpawnBear()
    {
        var menu = Menu.instance;
        var controller = GameController.instance;
        bool inGame = EngineObject.IsAlive(menu) && menu!.isInGame;
        bool over = EngineObject.IsAlive(controller) && controller!.isGameOverState;
        if (spawnedThisGame != 0 || !inGame || over) return;
        int n = GetBearsNeededForCurrentWave();
        if (n > 0) StartRoutine(EmergencySpawnWaveBears(n));
    }

    /// <summary>Regular bears the current wave still lacks: none on a boss wave.</summary>
    public int GetBearsNeededForCurrentWave()
    {
        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves) && waves!.currentWave is { } wave)
            return wave.spawnBoss ? 0 : Math.Max(0, wave.regularBearCount - bearsThisWave);
        return Math.Max(0, currBearsPerWave - bearsThisWave);
    }

    public IEnumerator EmergencySpawnWaveBears(int bearsToSpawn)
    {
        for (int i = 0; i < bearsToSpawn; i++)
        {
            yield return StartRoutine(SpawnSingleBear());
            yield return WaitEmergency;
        }
        if (currentBearOutfit is { } outfit) HudDisplay.instance?.UpdateWaveLabel(outfit);
        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves)) waves!.RegisterEmergencyBearSpawn(bearsToSpawn);
        else Log.Warning("[SAVE_GAME_FIX] WaveManager is null - this shouldn't happen during normal gameplay");
        if (!EngineObject.IsAlive(waves) || waves!.isDisabledForSaveGame) StartRoutine(CheckWaveCompletionWhenWaveManagerDisabled());
    }

    /// <summary>While a saved-run load holds the wave manager, the wave advances once nothing of it is out
    /// (a boss-numbered wave waits).</summary>
    public IEnumerator CheckWaveCompletionWhenWaveManagerDisabled()
    {
        while (EngineObject.IsAlive(WaveManager.instance) && WaveManager.instance!.isDisabledForSaveGame)
        {
            if ((currWaveCount + 1) % 10 == 0)
            {
                yield return Wait1;
                continue;
            }
            if (AnySpecialOnRoad() || throwEnemyUsed.Count > 0 || enemiesUsed.Count > 0 || crateEnemyActive)
            {
                yield return WaitPoll;
                continue;
            }
            yield return StartRoutine(AdvanceToNextWave());
            yield break;
        }
    }

    private static bool AnySpecialOnRoad()
    {
        foreach (var special in new[] { CoinGoblin.bossInstance, CoinGoblin.miniInstance, CoinGoblin.truckInstance })
            if (EngineObject.IsAlive(special) && special!.isActive) return true;
        return false;
    }

    /// <summary>
    /// The player's answer to the no-bears dialog. It is counted and, when reports are switched on, the
    /// report goes to the error service (without a reload). "Restart" restarts the run through the menu;
    /// the other answer may open a mail to support and leaves the run as it is.
    /// </summary>
    public void LogNoBears(bool reload, string issueDescription)
    {
        attempts++;
        StatsTracking.logEvent(NoBearsEvent);
        if (GameParameters.enabledBearSanityLogging == 1)
        {
            var report = PushError.instance;
            string text = "Got to step " + Decimal(howFarInSpawnBear) + "  loop iters " + Decimal(spawnBearLoopIterations)
                + "  where in " + Decimal(whereInSpawnBear) + "  spawned ever " + Decimal(bearsSpawnedEver)
                + "  chose to reload " + (reload ? "True" : "False") + "  attempts " + Decimal(attempts)
                + "  enemySpawnProg " + Decimal(Enemy.enemySpawnProg) + "  msg " + errorMsg + "  issue: " + issueDescription;
            if (EngineObject.IsAlive(report)) report!.PushErrorMessage(text, false);
            else Log.Warning("No-bears report (no error service): " + text);
        }
        if (reload)
        {
            StopAllRoutines();
            errorDetected = false;
            isRestartingDueToNoBears = false;
            RestartRun();
            return;
        }
        if (GameParameters.enabledNoBearEmail == 1)
            Application.OpenURL("mailto:" + SupportEmail + "?subject=" + Uri.EscapeDataString("NoBears" + Application.version));
        isRestartingDueToNoBears = false;
    }

    /// <summary>The menu's restart; where the menu has none, the same steps here (missions, store, time,
    /// the run's stats with the bears and the waves, the truck).</summary>
    private static void RestartRun()
    {
        var menu = Menu.instance;
        if (EngineObject.IsAlive(menu) && menu!.gameObject.SendMessage("Restart")) return;
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.ResetPerGameMissions();
        KeychainPrefs.Save();
        GameController.ResetTimeScale();
        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) controller!.ResetGameStats();
        var truck = World.Truck.instance;
        if (EngineObject.IsAlive(truck)) truck!.Reset();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
