using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Waves;

/// <summary>Bear pools, spawn points and truck slots; here the wave index and spawning flags that run
/// control and the run snapshot use.</summary>
public class EnemyManager : Behaviour
{
    public static EnemyManager? instance;

    /// <summary>While true no bear spawns.</summary>
    public bool pauseBearSpawning;

    /// <summary>Regular bears of the wave when no wave manager answers.</summary>
    public int currBearsPerWave = 3;

    /// <summary>The 0-based index of the wave in progress.</summary>
    public int currWaveCount;

    /// <summary>Bears of the current wave spawned so far.</summary>
    public int bearsThisWave;

    /// <summary>The bears' current maximum speed above the truck's.</summary>
    public float currMaxSpeed;

    /// <summary>The player has used the mallet before (hides the mallet hint).</summary>
    public bool hasMalletedBear;

    /// <summary>Bears killed since the last weapon switch.</summary>
    public int bearsKilled;

    /// <summary>The bears in play.</summary>
    public readonly List<Enemy> enemiesUsed = new();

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

    /// <summary>Among the bears in play behind the position (smaller x) and within 3 of it across the
    /// road, the nearest one, when it is less than 100 behind; none otherwise.</summary>
    public Enemy? GetNearEnemy(Vector3 pos)
    {
        Enemy? best = null;
        float bestGap = 100f;
        foreach (var bear in enemiesUsed)
        {
            if (!EngineObject.IsAlive(bear)) continue;
            var p = bear.transform.position;
            if (p.X >= pos.X || MathF.Abs(p.Z - pos.Z) > 3f) continue;
            float gap = pos.X - p.X;
            if (gap < bestGap)
            {
                bestGap = gap;
                best = bear;
            }
        }
        return best;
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
