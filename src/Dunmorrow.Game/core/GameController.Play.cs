using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Core;

public partial class GameController
{
    private static readonly WaitForSeconds WaveRestartDelay = new(0.5f);

    /// <summary>Starts or resumes play. A new run (first of the process or after a death) starts the
    /// music, readies the truck and the per-run statistics; every call lets bears spawn again.</summary>
    public void ContinuePressed()
    {
        if (isGameOverState || firstGame)
        {
            Guard("start the music", static () =>
            {
                var sound = SoundManager.instance;
                if (EngineObject.IsAlive(sound)) sound!.StartMusic();
            });
            if (firstGame)
            {
                Guard("refill the truck", static () =>
                {
                    var truck = Truck.instance;
                    if (EngineObject.IsAlive(truck)) truck!.ResetHealth();
                });
                Guard("set the session start wave", static () =>
                {
                    var save = SaveGame.instance;
                    bool pending = EngineObject.IsAlive(save) && save!.IsSavedGamePending();
                    if (!pending) GameOverSpinDialog.SetSessionStartWave(1);
                });
            }
            else
            {
                Guard("reset the truck", static () =>
                {
                    var truck = Truck.instance;
                    if (EngineObject.IsAlive(truck)) truck!.Reset();
                });
            }
            if (EngineObject.IsAlive(WaveManager.instance)) StartRoutine(StartWaveManagerDelayed(firstGame));
            firstGame = false;
            Guard("start the round statistics", static () =>
            {
                var round = RoundStatsTracker.instance;
                if (EngineObject.IsAlive(round)) round!.StartNewGame();
            });
        }
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies)) enemies!.pauseBearSpawning = false;
        isGameOverState = false;
    }

    /// <summary>After a death the wave system restarts half a second of game time after play resumes; on
    /// the first run of the process the wave manager starts by itself.</summary>
    private IEnumerator StartWaveManagerDelayed(bool wasFirstGame)
    {
        yield return WaveRestartDelay;
        Log.Info("StartWaveManagerDelayed: wasFirstGame=" + (wasFirstGame ? "True" : "False"));
        if (wasFirstGame)
        {
            Log.Info("StartWaveManagerDelayed: Skipping restart for first game - WaveManager.Start() handles it");
            yield break;
        }
        Log.Info("StartWaveManagerDelayed: Restarting wave system for restart after death");
        var waves = WaveManager.instance;
        if (!EngineObject.IsAlive(waves)) yield break;
        waves!.StopAllRoutines();
        waves.RestartWaveSystem();
    }

    /// <summary>Runs one step of a fixed sequence; a failure is logged and the sequence goes on, so the
    /// steps after it (flushing and saving the store above all) still happen.</summary>
    private static void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error("GameController: could not " + step + ": " + ex.Message);
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
