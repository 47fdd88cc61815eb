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

    /// <summary>A spawn point relative to the truck, kept by the bear it was given to.</summary>
    [Serializable]
    public class SpawnLocInfo
    {
        /// <summary>-1 left, 0 road, 1 right.</summary>
        public int startSide;

        /// <summary>Metres behind the truck.</summary>
        public float startX;

        /// <summary>Sideways offset.</summary>
        public float startZ;

        /// <summary>First steering target across the road.</summary>
        public float targetZ;
    }

    /// <summary>Bears and specials hold their place relative to the truck (menus and dialogs).</summary>
    public bool pauseBearMovement = true;

    /// <summary>The plain bear texture that outfits fall back to (scene content).</summary>
    public Texture2D? defaultTeddyTex;

    /// <summary>This wave's outfit.</summary>
    public BearOutfits.OutfitDetails? currentBearOutfit;

    /// <summary>Regular bears ready to spawn; the head is taken next.</summary>
    public readonly List<Enemy> enemiesAvail = new();

    /// <summary>The two places on the tailgate, left then right.</summary>
    public readonly float[] endZsInitial = [-0.75f, 0.75f];

    /// <summary>Truck slots taken, and free.</summary>
    public readonly List<float> endZsUsed = new();
    public readonly List<float> endZsAvailable = new();

    /// <summary>No bear starts a taunt while this is false (for a second after one did).</summary>
    public bool canPlayTaunt = true;

    /// <summary>The height bears ride at; a bear leaving the road in a swerve is put at it.</summary>
    public float spawnEnemyY;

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

    private static readonly WaitForSeconds WaitTaunt = new(1f);

    protected override void Awake()
    {
        instance = this;
        RefillTruckSlots();
    }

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

    /// <summary>A bear goes back to the head of its pool: hat returned, parts reset, pooled state.</summary>
    public void PutBackInPool(Enemy enemy)
    {
        if (!EngineObject.IsAlive(enemy)) return;
        if (EngineObject.IsAlive(enemy.myEnemyCharacter)) enemy.myEnemyCharacter!.ReturnHatToPool();
        if (enemiesAvail.Contains(enemy)) return;
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(enemy.gameObject);
        enemy.CleanUpUI();
        enemy.ResetParts();
        enemy.finishedSpawning = false;
        enemy.DeActivate();
        enemiesUsed.Remove(enemy);
        enemiesAvail.Insert(0, enemy);
    }

    /// <summary>A bear deciding between its final approach and the holding pattern asks this first.</summary>
    public bool IsTruckZAvailable() => endZsAvailable.Count > 0;

    /// <summary>The free slot nearest the bear's z (the one listed first on a tie), now taken; 0, which
    /// no bear takes for a slot, when none is free.</summary>
    public float GetAvailableTruckZ(Enemy enemy)
    {
        if (endZsAvailable.Count == 0)
        {
            Log.Error("GetAvailableTruckZ: no free truck slot for " + (EngineObject.IsAlive(enemy) ? enemy.name : "a missing bear"));
            return 0f;
        }
        float z = EngineObject.IsAlive(enemy) ? enemy.transform.position.Z : 0f;
        int best = 0;
        for (int i = 1; i < endZsAvailable.Count; i++)
            if (MathF.Abs(z - endZsAvailable[i]) < MathF.Abs(z - endZsAvailable[best])) best = i;
        float slot = endZsAvailable[best];
        endZsAvailable.RemoveAt(best);
        endZsUsed.Add(slot);
        return slot;
    }

    /// <summary>New run: both slots free, in their first order.</summary>
    private void RefillTruckSlots()
    {
        endZsAvailable.Clear();
        endZsUsed.Clear();
        endZsAvailable.AddRange(endZsInitial);
    }

    /// <summary>A bear started a taunt: no other may start one for a second of game time.</summary>
    public void BlockTaunts()
    {
        canPlayTaunt = false;
        if (gameObject.activeInHierarchy) StartRoutine(UnblockTaunts());
    }

    private System.Collections.IEnumerator UnblockTaunts()
    {
        yield return WaitTaunt;
        canPlayTaunt = true;
    }

    /// <summary>The bear's truck slot is given back.</summary>
    public void ReleaseTruckZ(Enemy enemy)
    {
        if (!EngineObject.IsAlive(enemy)) return;
        float truckZ = enemy.truckZ;
        for (int i = 0; i < endZsUsed.Count; i++)
        {
            if (MathF.Abs(endZsUsed[i] - truckZ) > 0.01f) continue;
            endZsAvailable.Add(endZsUsed[i]);
            endZsUsed.RemoveAt(i);
            return;
        }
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
        RefillTruckSlots();
        canPlayTaunt = true;
        NeighbourCalls.Record("EnemyManager.ResetEnemies");
    }
}
