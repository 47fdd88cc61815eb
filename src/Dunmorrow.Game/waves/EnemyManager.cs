using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Waves;

/// <summary>Bear pools, spawn points and truck slots; here the wave index and spawning flags that run
/// control and the run snapshot use.</summary>
public class EnemyManager : Behaviour
{
    public static EnemyManager? instance;

    /// <summary>While true no bear spawns.</summary>
    public bool pauseBearSpawning;

    /// <summary>The 0-based index of the wave in progress.</summary>
    public int currWaveCount;

    /// <summary>The bears' current maximum speed above the truck's.</summary>
    public float currMaxSpeed;

    /// <summary>The player has used the mallet before (hides the mallet hint).</summary>
    public bool hasMalletedBear;

    /// <summary>Spawning ran into an error; distance is not credited meanwhile.</summary>
    public bool errorDetected;

    public int CurrWaveCount
    {
        get => currWaveCount;
        set => currWaveCount = value;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Sets up the current wave for the given maximum speed.</summary>
    public void InitializeWaveDetails(float maxSpeed)
    {
        currMaxSpeed = maxSpeed;
        NeighbourCalls.Record("EnemyManager.InitializeWaveDetails");
    }

    /// <summary>Shows the queued weapon-level and unlock dialogs one after another; none are queued yet.</summary>
    public System.Collections.IEnumerator PlayUnlockLevelDialogs()
    {
        NeighbourCalls.Record("EnemyManager.PlayUnlockLevelDialogs");
        yield break;
    }

    /// <summary>New run: keeps the wave index while a run snapshot is pending, else starts at wave 0.</summary>
    public void ResetEnemies()
    {
        var save = SaveGame.instance;
        if (!(EngineObject.IsAlive(save) && save!.IsSavedGamePending())) currWaveCount = 0;
        NeighbourCalls.Record("EnemyManager.ResetEnemies");
    }
}
