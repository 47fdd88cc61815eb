using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

public partial class WaveManager
{
    /// <summary>The wave the next full restart starts at (the menu's checkpoint choice); 0 or 1 starts at
    /// wave 1. Taken by the restart itself, so nothing can race it.</summary>
    public int startWaveOnNextRestart;

    /// <summary>Full restart for a new run: a fresh table, then the wave loop two frames later, or at once
    /// from the chosen checkpoint.</summary>
    public void RestartWaveSystem()
    {
        CallJournal.Record("WaveManager.RestartWaveSystem");
        StopAllRoutines();
        currentWave = null;
        isTransitioningWaves = false;
        ClearWaveProgress();
        debugCurrentWaveInfo = "RESTARTING...";
        GenerateWaveDefinitions();
        int start = startWaveOnNextRestart;
        startWaveOnNextRestart = 0;
        if (start > 1 && StartFromWave(start)) return;
        StartRoutine(RestartAfterFrame());
    }

    public IEnumerator RestartAfterFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        if (IsGameOver() || !EngineObject.IsAlive(EnemyManager.instance)) yield break;
        StartRoutine(ProcessWaves());
    }

    /// <summary>The menu's choice of a start wave; anything below 1 starts at wave 1.</summary>
    public void SetStartingWave(int waveNumber)
    {
        if (waveNumber <= 0)
        {
            Log.Warning("SetStartingWave: Invalid wave number " + Decimal(waveNumber) + ". Must be 1 or higher. Using wave 1.");
            waveNumber = 1;
        }
        StartFromWave(waveNumber);
    }

    /// <summary>
    /// Starts play at a chosen wave: the bears and specials in play are cleared and the wave loop
    /// starts again at that wave. Refused below wave 1 and beyond one wave past the player's reach.
    /// </summary>
    public bool StartFromWave(int waveNumber)
    {
        if (waveNumber < 1)
        {
            Log.Error("StartFromWave: Invalid wave number " + Decimal(waveNumber) + ". Must be 1 or higher.");
            return false;
        }
        var enemies = EnemyManager.instance;
        int count = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
        int best = GetHighestWaveForCurrentScene();
        if (waveNumber > Math.Max(count + 1, best + 1))
        {
            Log.Warning("StartFromWave: Cannot start from wave " + Decimal(waveNumber) + ". Player has only reached wave "
                + Decimal(count + 1) + ". Highest completed: " + Decimal(best));
            return false;
        }

        StopAllRoutines();
        isTransitioningWaves = true;
        if (EngineObject.IsAlive(enemies)) enemies!.ClearAllEnemies();
        TakeOffRoad(CoinGoblin.bossInstance);
        TakeOffRoad(CoinGoblin.miniInstance);
        TakeOffRoad(CoinGoblin.truckInstance);
        currentWave = null;
        ClearWaveProgress();
        if (EngineObject.IsAlive(enemies)) enemies!.CurrWaveCount = waveNumber - 1;

        if (waveDefinitions.Count < waveNumber) GenerateWaveDefinitions();
        if (waveNumber - 1 >= waveDefinitions.Count)
        {
            Log.Error("StartFromWave: Failed to load wave definition for wave " + Decimal(waveNumber));
            isTransitioningWaves = false;
            return false;
        }
        currentWave = waveDefinitions[waveNumber - 1];
        if (EngineObject.IsAlive(enemies)) enemies!.currBearsPerWave = currentWave.regularBearCount;
        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) controller!.isGameOverState = false;

        HudDisplay.UpdateMiles(waveNumber - 1);
        if (EngineObject.IsAlive(enemies) && enemies!.currentBearOutfit is { } outfit) HudDisplay.instance?.UpdateWaveLabel(outfit);
        Menu.ShowWaveNumber(waveNumber);

        isTransitioningWaves = false;
        debugCurrentWaveInfo = "RESTARTED FROM WAVE " + Decimal(waveNumber);
        StartRoutine(ProcessWaves());
        return true;
    }

    /// <summary>The world changed: the wave system waits for the new road and bears and starts again.</summary>
    public void OnSceneTransition()
    {
        CallJournal.Record("WaveManager.OnSceneTransition");
        StopAllRoutines();
        isTransitioningWaves = true;
        StartRoutine(InitializeWhenReady());
    }

    /// <summary>A run snapshot is being restored: the wave loop holds until it is re-enabled.</summary>
    public void RestoreFromSavedGame()
    {
        CallJournal.Record("WaveManager.RestoreFromSavedGame");
        isDisabledForSaveGame = true;
    }

    /// <summary>The snapshot is in place: the wave loop starts again at the restored wave.</summary>
    public void ReEnableAfterSaveGame()
    {
        CallJournal.Record("WaveManager.ReEnableAfterSaveGame");
        if (!isDisabledForSaveGame)
        {
            Log.Info("[SAVE_GAME_FIX] ReEnableAfterSaveGame: WaveManager was not disabled, skipping restart to prevent double progression");
            return;
        }
        if (currentWave is not null && !isTransitioningWaves)
        {
            Log.Warning("[SAVE_GAME_FIX] ReEnableAfterSaveGame: a wave is already loaded; re-enabling without a restart");
            isDisabledForSaveGame = false;
            return;
        }
        isDisabledForSaveGame = false;
        var enemies = EnemyManager.instance;
        int index = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
        if (index > 1000)
        {
            index = 500;
            if (EngineObject.IsAlive(enemies)) enemies!.currWaveCount = index;
        }
        if (index >= waveDefinitions.Count) GenerateWaveDefinitions();
        if (index >= 0 && index < waveDefinitions.Count)
        {
            currentWave = waveDefinitions[index];
            currentWaveBearsSpawned = 0;
            isTransitioningWaves = false;
            if (EngineObject.IsAlive(enemies)) enemies!.currBearsPerWave = currentWave.regularBearCount;
        }
        else
        {
            Log.Error("WaveManager: ERROR - Wave " + Decimal(index) + " is out of bounds (max: " + Decimal(waveDefinitions.Count) + ")");
        }
        StopAllRoutines();
        StartRoutine(ProcessWaves());
    }

    private static void TakeOffRoad(CoinGoblin? special)
    {
        if (EngineObject.IsAlive(special) && special!.isActive) special.Reset();
    }
}
