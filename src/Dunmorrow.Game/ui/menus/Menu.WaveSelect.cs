/*
 * Lets the player choose the wave the next run starts from, and resets the game for that run.
 * ShowWaveSelectionModal fills the labels from the best wave stored for the current world;
 * SelectWave1 or SelectCheckpoint then closes the modal, calls PerformGameReset, hands the start
 * wave to WaveManager and GameOverSpinDialog, and calls DoPlay. That order matters: the reset puts
 * the session start back to 1, so a checkpoint has to be written after it and before play.
 * Exceptions are logged and caught along the way, so a failed step still leads on to play.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    public const string WaveSelectTitle = "Select Starting Wave";
    /// <summary>
    /// Serves as the distance between checkpoints, the lowest checkpoint and the best wave needed
    /// to use one. The recovery text "10" in UpdateWaveSelectionLabels is written out and does not
    /// follow it.
    /// </summary>
    public const int CheckpointStep = 10;

    private readonly List<UIWidget> modalWidgets = new();

    /// <summary>Opens the starting-wave modal (called at the end of a world change after a game over).</summary>
    public void ShowWaveSelectionModal()
    {
        try
        {
            SetActive(gameOverSpecificStuff, false);
            if (!IsAlive(waveSelectionModal)) return;
            // Labels are filled before the modal is switched on, so it opens with the current
            // world's numbers.
            UpdateWaveSelectionLabels();
            waveSelectionModal!.SetActive(true);
            // Has its own catch so that a widget failure is only logged and the modal stays open;
            // the outer catch would close it.
            try
            {
                modalWidgets.Clear();
                waveSelectionModal.GetComponentsInChildren(false, modalWidgets);
                foreach (var w in modalWidgets) w.enabled = true;
            }
            catch (Exception ex)
            {
                Log.Error("Menu.ShowWaveSelectionModal() widget enabling failed: " + ex.Message);
            }
        }
        catch (Exception ex)
        {
            Log.Error("Menu.ShowWaveSelectionModal() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            // Swaps back to the game-over parts hidden at the top, so a failed opening leaves the
            // player a screen to act on.
            SetActive(waveSelectionModal, false);
            SetActive(gameOverSpecificStuff, true);
        }
    }

    /// <summary>
    /// Closes the modal alone and leaves gameOverSpecificStuff hidden, since SelectWave1 and
    /// SelectCheckpoint go on to DoPlay. It catches its own exceptions, which lets their catch
    /// blocks call it too.
    /// </summary>
    public void HideWaveSelectionModal()
    {
        try
        {
            SetActive(waveSelectionModal, false);
        }
        catch (Exception ex)
        {
            Log.Error("Menu.HideWaveSelectionModal() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    public void UpdateWaveSelectionLabels()
    {
        try
        {
            if (wave1ButtonLabel is not null) wave1ButtonLabel.text = "Wave 1";
            string world = CurrentWorld("Menu.UpdateWaveSelectionLabels()");
            int h = GetHighestWaveForWorld(world);
            int c = GetHighestCheckpointForWorld(world);
            if (checkpointButtonLabel is not null) checkpointButtonLabel.text = "Wave " + Decimal(c);
            // Uses the same limit as SelectCheckpoint. A best of 7 reads "Wave 10" with the
            // disabled mark on; a best of 25 reads "Wave 20" with it off.
            SetActive(checkpointButtonDisabled, h < CheckpointStep);
            if (modalTitleLabel is not null) modalTitleLabel.text = WaveSelectTitle;
        }
        catch (Exception ex)
        {
            Log.Error("Menu.UpdateWaveSelectionLabels() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            try
            {
                // Fixed texts that need no lookup, with the checkpoint marked disabled. This sets
                // the look only; SelectCheckpoint makes its own check of the best wave.
                if (wave1ButtonLabel is not null) wave1ButtonLabel.text = "1";
                if (checkpointButtonLabel is not null) checkpointButtonLabel.text = "10";
                if (modalTitleLabel is not null) modalTitleLabel.text = WaveSelectTitle;
                SetActive(checkpointButtonDisabled, true);
            }
            catch (Exception again)
            {
                Log.Error("Menu.UpdateWaveSelectionLabels() recovery failed: " + again.Message);
            }
        }
    }

    /// <summary>The world the road reports, "default" without a road or when reading it fails.</summary>
    private static string CurrentWorld(string caller)
    {
        try
        {
            var road = RoadTileManager.instance;
            return IsAlive(road) ? road!.currentScene : RoadTileManager.DefaultSceneName;
        }
        catch (Exception ex)
        {
            Log.Warning(caller + " RoadTileManager access failed: " + ex.Message);
            return RoadTileManager.DefaultSceneName;
        }
    }

    /// <summary>The highest completed wave stored for the world; 0 without a wave manager.</summary>
    public int GetHighestWaveForWorld(string worldName)
    {
        try
        {
            var waves = WaveManager.instance;
            return IsAlive(waves) ? waves!.GetHighestWaveForScene(worldName) : 0;
        }
        catch (Exception ex)
        {
            // A failed read counts as no completed wave: 0 is below CheckpointStep, so the
            // checkpoint stays closed.
            Log.Error("Menu.GetHighestWaveForWorld(" + worldName + ") failed: " + ex.Message);
            return 0;
        }
    }

    /// <summary>The highest multiple of 10 not above the best completed wave, never below 10.</summary>
    public int GetHighestCheckpointForWorld(string worldName)
    {
        try
        {
            if (!IsAlive(WaveManager.instance)) return CheckpointStep;
            // The result is 10 even when no checkpoint has been reached, so a caller must also
            // compare the best wave with CheckpointStep.
            return CheckpointFor(GetHighestWaveForWorld(worldName));
        }
        catch (Exception ex)
        {
            Log.Error("Menu.GetHighestCheckpointForWorld(" + worldName + ") failed: " + ex.Message);
            return CheckpointStep;
        }
    }

    /// <summary>10 for a best of 0 to 19, then 20, 30 ...: 25 gives 20, 40 gives 40.</summary>
    public static int CheckpointFor(int bestCompleted)
    {
        // Integer division drops the remainder: 37 gives 3, so 30. Both 9 (k = 0) and 19 (k = 1)
        // end at the floor of 10.
        int k = bestCompleted / CheckpointStep;
        return k <= 1 ? CheckpointStep : k * CheckpointStep;
    }

    /// <summary>
    /// Starts the next run at wave 1. DoPlay comes last because it may hand over to the
    /// interstitial or start the leaving tween, and the reset must be complete by then.
    /// </summary>
    public void SelectWave1()
    {
        try
        {
            PlaySelect(SelectSound);
            HideWaveSelectionModal();
            PerformGameReset();
            RestartWavesAtOne();
            DoPlay(false);
        }
        catch (Exception ex)
        {
            Log.Error("Menu.SelectWave1() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            HideWaveSelectionModal();
            // A failure above still brings the player into play; the inner catch keeps a second
            // failure from leaving the method.
            try { DoPlay(false); }
            catch (Exception again) { Log.Error("Menu.SelectWave1() recovery DoPlay failed: " + again.Message); }
        }
    }

    /// <summary>Starts the next run at the highest checkpoint of the world. The wave is handed to the wave
    /// system before play starts, so the restart that play triggers starts there: no timer races it.</summary>
    public void SelectCheckpoint()
    {
        // Read once, before the reset, so the check and the checkpoint use the same world.
        string world = CurrentWorld("Menu.SelectCheckpoint()");
        // Below 10 the press does nothing: no sound, no reset, and the modal stays open.
        if (GetHighestWaveForWorld(world) < CheckpointStep) return;
        try
        {
            PlaySelect(SelectSound);
            HideWaveSelectionModal();
            PerformGameReset();
            int c = Math.Max(CheckpointStep, GetHighestCheckpointForWorld(world));
            // Must follow PerformGameReset, which sets the session start to 1 and would overwrite
            // the checkpoint. With a best of 34 the value is 30.
            StartNextRunAt(c);
            DoPlay(false);
        }
        catch (Exception ex)
        {
            Log.Error("Menu.SelectCheckpoint() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            HideWaveSelectionModal();
            try { DoPlay(false); }
            catch (Exception again) { Log.Error("Menu.SelectCheckpoint() recovery DoPlay failed: " + again.Message); }
        }
    }

    /// <summary>The checkpoint wave for the run that play is about to start. After a game over the wave
    /// system's restart (half a second into play) starts at it; outside one the wave is set at once.</summary>
    private static void StartNextRunAt(int checkpointWave)
    {
        var waves = WaveManager.instance;
        if (!IsAlive(waves))
        {
            Log.Error("[CHECKPOINT_SAFE] WaveManager is null - cannot set checkpoint wave");
            // The session start stays at the 1 set by PerformGameReset, and SelectCheckpoint still
            // goes on to DoPlay.
            return;
        }
        try
        {
            var controller = GameController.instance;
            // The flag is read after PerformGameReset has called ResetGameStats, so a change to
            // isGameOverState there would change the branch taken here.
            if (IsAlive(controller) && controller!.isGameOverState) waves!.startWaveOnNextRestart = checkpointWave;
            else waves!.SetStartingWave(checkpointWave);
            // Set after the wave itself: if that throws, the session start stays at 1 instead of
            // naming a checkpoint that was not set.
            GameOverSpinDialog.SetSessionStartWave(checkpointWave);
        }
        catch (Exception ex)
        {
            Log.Error("[CHECKPOINT_SAFE] Failed to set checkpoint wave: " + ex.Message);
        }
    }

    /// <summary>A run that starts over from wave 1: the wave system goes back to the first wave (no
    /// checkpoint is pending any more) and the session starts at 1.</summary>
    private static void RestartWavesAtOne()
    {
        var waves = WaveManager.instance;
        if (!IsAlive(waves)) return;
        // Clears a checkpoint left from an earlier choice, which the next restart would otherwise
        // start at.
        waves!.startWaveOnNextRestart = 0;
        waves.SetStartingWave(1);
        GameOverSpinDialog.SetSessionStartWave(1);
    }

    /// <summary>Resets the run for a new start from the game-over screen.</summary>
    public void PerformGameReset()
    {
        // One try covers the whole reset: the first exception skips the remaining steps, but the
        // callers carry on and start play.
        try
        {
            var missions = MissionManager.Singleton;
            if (IsAlive(missions)) missions!.ResetPerGameMissions();
            GameController.ResetTimeScale();
            var controller = GameController.instance;
            if (IsAlive(controller)) controller!.ResetGameStats();
            if (IsAlive(Truck.instance)) Truck.instance!.Reset();
            // The default for a new run; StartNextRunAt replaces it when a checkpoint was chosen.
            GameOverSpinDialog.SetSessionStartWave(1);
            var enemies = EnemyManager.instance;
            if (IsAlive(enemies))
            {
                enemies!.ClearAllEnemies();
                // InitializeMenuWithRetries holds movement at start-up, and AnimationOutComplete
                // releases only spawning, so movement is released here.
                enemies.pauseBearMovement = false;
                enemies.pauseBearSpawning = false;
            }
            ResetSpecialEnemies();
        }
        catch (Exception ex)
        {
            Log.Error("Menu.PerformGameReset() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
        }
    }

    /// <summary>
    /// Resets the three CoinGoblin instances, skipping any that is not alive. Its own try keeps a
    /// failure here apart from the rest of the reset.
    /// </summary>
    private static void ResetSpecialEnemies()
    {
        try
        {
            foreach (var special in new[] { CoinGoblin.bossInstance, CoinGoblin.miniInstance, CoinGoblin.truckInstance })
            {
                if (!IsAlive(special)) continue;
                // Switched on first so that the stop and the Reset run on an active object; this
                // method does not switch it off again.
                if (!special!.gameObject.activeInHierarchy) special.gameObject.SetActive(true);
                special.StopAllRoutines();
                special.Reset();
            }
        }
        catch (Exception ex)
        {
            Log.Error("Menu.PerformGameReset() boss reset failed: " + ex.Message);
            try
            {
                // An exception ends the first loop early, so an instance after the failing one was
                // never reset. This pass goes over the three again and turns them off, including
                // those already reset.
                foreach (var special in new[] { CoinGoblin.bossInstance, CoinGoblin.miniInstance, CoinGoblin.truckInstance })
                {
                    if (!IsAlive(special)) continue;
                    special!.gameObject.SetActive(false);
                    special.isActive = false;
                }
            }
            catch (Exception again)
            {
                Log.Error("Menu.PerformGameReset() fallback boss cleanup failed: " + again.Message);
            }
        }
    }
}
