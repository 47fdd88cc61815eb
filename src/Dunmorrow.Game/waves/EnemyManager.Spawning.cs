using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    /// <summary>The truck at or below this share of its maximum health draws the medical crate bear.</summary>
    public const float MedicalCrateHealthShare = 0.6f;

    /// <summary>How long a request may find the pool empty before it looks for stuck bears to take back.</summary>
    private const float EmptyPoolPatience = 10f;

    private static readonly WaitForSeconds WaitPoll = new(0.2f);

    /// <summary>The game time at which the current request began.</summary>
    private float spawnAttemptStartTime;

    /// <summary>
    /// The beginning of spawning for a run: waits until the player has tapped past the splash, then
    /// sets the run's wave details. It spawns nothing itself; the wave state machine asks for bears.
    /// The visible count starts from the bears already on the road rather than 0: a run started from
    /// the starting-wave choice has its wave loop (and its first bear) going two frames before this
    /// runs, and a count of 0 under a bear in play made its return a warning and let one bear too many in.
    /// </summary>
    public IEnumerator SpawnEnemy()
    {
        howFarInSpawnBear = 1;
        whereInSpawnBear = 0;
        int waits = 0;
        while (!LoaderLetsPlayGoOn())
        {
            whereInSpawnBear = 1;
            yield return WaitPoll;
            if (++waits >= 200)
            {
                errorMsg += "Waiting for LoadingScript.continueLoading  ";
                waits = 0;
            }
        }
        var save = SaveGame.instance;
        if (EngineObject.IsAlive(save) && !save!.IsSavedGamePending()) currWaveCount = 0;
        bearsThisWave = 0;
        bearsVisible = enemiesUsed.Count + (crateEnemyActive ? 1 : 0);
        InitializeWaveDetails(GameParameters.maxSpeed);
        howFarInSpawnBear = 2;
    }

    /// <summary>Sets the wave's limits: the visible-bear limit (at most one more than the pool), the
    /// regular bears of the wave and the top of the bears' speed range.</summary>
    public void InitializeWaveDetails(float maxSpeed)
    {
        CallJournal.Record("EnemyManager.InitializeWaveDetails");
        CopyInto(bearsPerWaveScript, GameParameters.numBearsPerWaveScript.Value);
        CopyInto(maxVisibleBearsList, GameParameters.maxVisibleBearsList.Value);
        int limit = currWaveCount >= 0 && currWaveCount < maxVisibleBearsList.Count ? maxVisibleBearsList[currWaveCount] : 12;
        maxVisibleBears = Math.Min(limit, enemyPrefabCount + 1);

        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves) && waves!.currentWave is { } wave) currBearsPerWave = wave.regularBearCount;
        else if (currWaveCount >= 0 && currWaveCount < bearsPerWaveScript.Count) currBearsPerWave = bearsPerWaveScript[currWaveCount];
        else if (bearsPerWaveScript.Count > 0) currBearsPerWave = bearsPerWaveScript[^1] + (currWaveCount - bearsPerWaveScript.Count);

        currMaxSpeed = maxSpeed;
        if (currentBearOutfit is { } outfit) HudDisplay.instance?.UpdateWaveLabel(outfit);
    }

    /// <summary>
    /// One regular bear for the wave state machine: waits for a free bear, for the visible-bear limit
    /// and for a pause to end; once per wave it may also send a crate bear. A request on a boss wave
    /// or between waves finishes at once without a bear.
    /// </summary>
    public IEnumerator SpawnSingleBear()
    {
        var waves = WaveManager.instance;
        bool haveWaves = EngineObject.IsAlive(waves);
        if (haveWaves && (waves!.IsCurrentWaveBossWave() || waves.isTransitioningWaves)) yield break;
        spawnAttemptStartTime = Time.time;

        while (enemiesAvail.Count == 0)
        {
            if (Time.time - spawnAttemptStartTime > EmptyPoolPatience)
            {
                Log.Warning("SpawnSingleBear: the pool has been empty for more than " + EmptyPoolPatience.ToString(CultureInfo.InvariantCulture) + " seconds");
                if (enemiesUsed.Count == 0) yield break;
                TakeBackStuckBears();
                if (enemiesAvail.Count == 0) yield break;
            }
            yield return WaitPoll;
        }

        if (haveWaves && !crateCheckedThisWave && !crateEnemyActive)
        {
            crateCheckedThisWave = true;
            if (CheckForCrateSpawn())
            {
                crateEnemy = SelectCrateBearBasedOnHealth();
                if (EngineObject.IsAlive(crateEnemy)) StartRoutine(SpawnCrateBear());
            }
        }

        while (bearsVisible >= maxVisibleBears) yield return WaitPoll;
        while (pauseBearSpawning) yield return WaitPoll;

        if (enemiesAvail.Count == 0)
        {
            Log.Error("EnemyManager: Cannot spawn bear - enemiesAvail is null or empty");
            yield break;
        }
        var bear = enemiesAvail[0];
        if (!EngineObject.IsAlive(bear))
        {
            Log.Error("EnemyManager: Spawned bear is null - removing from pool");
            enemiesAvail.RemoveAt(0);
            yield break;
        }
        try
        {
            enemiesAvail.RemoveAt(0);
            enemiesUsed.Add(bear);
        }
        catch (Exception ex)
        {
            Log.Error("EnemyManager: Collection operation failed: " + ex.Message);
            yield break;
        }

        SwitchToWorldVehicle(bear);
        var point = GetSpawnInfo();
        bool dontAllow = haveWaves && waves!.currentWave is { } current && !current.allowAbilities;
        bool rockThrower = false;
        var ability = bear.myEnemyAbility;
        if (EngineObject.IsAlive(ability))
        {
            ability!.Roll(currWaveCount, dontAllow);
            rockThrower = ability.rockThrower;
        }
        if (rockThrower)
        {
            bear.InitializeRockThrowerHoverDistance();
            bear.myEnemyCharacter?.SetupThrowing();
        }
        var position = WorldPosition(point);
        bear.lastPosition = position;
        bear.lastPositionTime = Time.time;
        bear.Spawn(position, point, rockThrower, false);
        if (rockThrower) bear.myEnemyCharacter?.SetupThrowing();
        CountSpawn();
    }

    /// <summary>
    /// With the pool empty too long: bears listed in play that are not in play, and bears that have not
    /// moved (less than 0.1 m in more than 5 s), go back to the pool so spawning can go on.
    /// </summary>
    private void TakeBackStuckBears()
    {
        var stuck = new List<Enemy>();
        foreach (var bear in enemiesUsed)
        {
            if (!EngineObject.IsAlive(bear)) continue;
            if (!bear.isActive)
            {
                stuck.Add(bear);
                continue;
            }
            if (bear.isCrateBear || bear.lastPosition is not { } last) continue;
            if (Vector3.Distance(bear.transform.position, last) < 0.1f && Time.time - bear.lastPositionTime > 5f)
            {
                Log.Warning("Found stuck bear at position " + bear.transform.position.ToString());
                stuck.Add(bear);
            }
        }
        foreach (var bear in stuck)
        {
            Log.Warning("SpawnSingleBear: Cleaning up stuck bear " + bear.name);
            PutBackInPool(bear);
        }
    }

    /// <summary>
    /// Whether this wave sends a crate bear: never in the first two waves; afterwards with the chance
    /// listed for the number of waves since the last one (the last entry repeats).
    /// </summary>
    public bool CheckForCrateSpawn()
    {
        if (currWaveCount < 2) return false;
        var chances = GameParameters.crateSpawnProbabilitiesPerWave.Value;
        if (chances.Count == 0) return false;
        float p = chances[Math.Min(wavesSinceLastCrate, chances.Count - 1)];
        if (p >= EngineRandom.value)
        {
            wavesSinceLastCrate = 0;
            return true;
        }
        wavesSinceLastCrate++;
        return false;
    }

    /// <summary>
    /// The crate bear of this wave: the medical one only when the truck is hurt (at or below
    /// <see cref="MedicalCrateHealthShare"/> of its maximum), otherwise the standard one, which brings
    /// the weapon crates. Falls back to the other kind when the chosen one is not free.
    /// </summary>
    public Enemy? SelectCrateBearBasedOnHealth()
    {
        var wanted = TruckIsHurt() ? Enemy.CrateType.Medical : Enemy.CrateType.Standard;
        Enemy? chosen = null, other = null;
        foreach (var bear in crateBearsAvailable)
        {
            if (!EngineObject.IsAlive(bear)) continue;
            if (bear.crateType == wanted) chosen = bear;
            else other = bear;
        }
        return chosen ?? other;
    }

    /// <summary>True when the truck's health is at or below the medical share of its maximum.</summary>
    public static bool TruckIsHurt()
    {
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(truck)) return false;
        int max = truck!.GetMaxHealth();
        return max > 0 && truck.health <= max * MedicalCrateHealthShare;
    }

    /// <summary>Brings the chosen crate bear to life at a crate spawn point; it is not held back by the
    /// visible limit or the pause.</summary>
    public IEnumerator SpawnCrateBear()
    {
        var bear = crateEnemy;
        if (!EngineObject.IsAlive(bear))
        {
            Log.Error("SpawnCrateBear: crateEnemy is null! Cannot spawn crate bear.");
            yield break;
        }
        crateEnemyActive = true;
        crateBearsAvailable.Remove(bear!);
        var point = GetCrateSpawnInfo();
        var position = WorldPosition(point);
        SwitchToWorldVehicle(bear!);
        bear!.Spawn(position, point, true, false);
        CountSpawn();
    }

    private void CountSpawn()
    {
        spawnedThisGame++;
        bearsSpawnedEver++;
        bearsThisWave++;
        bearsVisible++;
        if (currentBearOutfit is { } outfit) HudDisplay.instance?.UpdateWaveLabel(outfit);
    }

    private static void SwitchToWorldVehicle(Enemy bear)
    {
        var switcher = bear.GetComponentInChildren<EnemyBikeSwitcher>(true);
        if (switcher is not null && EngineObject.IsAlive(RoadTileManager.instance)) switcher.SwitchToBike(CurrentWorldVariant());
    }

    private static bool LoaderLetsPlayGoOn()
    {
        var loader = Singleton<LoadingScript>.GetInstance;
        return loader is not null && loader.continueLoading;
    }

    private static void CopyInto(List<int> target, IReadOnlyList<int> source)
    {
        target.Clear();
        for (int i = 0; i < source.Count; i++) target.Add(source[i]);
    }
}
