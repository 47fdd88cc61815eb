using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Waves;

/// <summary>The wave state machine; here the restart and snapshot entry points run control uses.</summary>
public class WaveManager : Behaviour
{
    public static WaveManager? instance;

    /// <summary>The definition of the wave in progress; null between waves and after a restart.</summary>
    public WaveDefinition? currentWave;

    /// <summary>How often the wave system was restarted after a death.</summary>
    public int restartCount;

    /// <summary>The wave system is held for a snapshot load.</summary>
    public bool disabledForSavedGame;

    /// <summary>The 0-based index of the wave in progress (the enemy manager keeps it).</summary>
    public int CurrentWaveNumber => EngineObject.IsAlive(EnemyManager.instance) ? EnemyManager.instance!.currWaveCount : 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void RestartWaveSystem()
    {
        restartCount++;
        NeighbourCalls.Record("WaveManager.RestartWaveSystem");
    }

    /// <summary>The road loaded a scene's tiles: the wave system follows the new world.</summary>
    public void OnSceneTransition() => NeighbourCalls.Record("WaveManager.OnSceneTransition");

    public void RestoreFromSavedGame()
    {
        disabledForSavedGame = true;
        NeighbourCalls.Record("WaveManager.RestoreFromSavedGame");
    }

    public void ReEnableAfterSaveGame()
    {
        disabledForSavedGame = false;
        NeighbourCalls.Record("WaveManager.ReEnableAfterSaveGame");
    }
}
