using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    public const string RegularBearPath = "BearPrefabs/EnemyNormal_default";
    public const string RegularBearPathPrefix = "BearPrefabs/EnemyNormal_";
    public const string CrateBearPath = "BearPrefabs/EnemySideCar_default";
    public const string MedicalCrateBearPath = "BearPrefabs/EnemySideCar_nurse";
    public const string ThrowBearPath = "BearPrefabs/Enemy_noBike";
    public const string LifetimeXpKey = "LIFEtimeXp";

    /// <summary>Where bears wait while they are not in play.</summary>
    private static readonly Vector3 PoolPosition = new(1000f, 1000f, 1000f);

    private static readonly WaitForSeconds WaitPoolFill = new(0.1f);
    private readonly List<Enemy> sortBuffer = new();
    private readonly List<ParticleHelper> particleBuffer = new();

    /// <summary>
    /// Builds the pools for a world: every bear under the manager is destroyed (those in play too), then
    /// the regular bears, the two crate bears and the throw bears are made from their templates and,
    /// once the destroyed ones are gone, sorted into their pools in their pooled state.
    /// </summary>
    public void LoadBearsByWorldType(string variantName)
    {
        var old = GetComponentsInChildren<Enemy>(true);
        foreach (var bear in old) bear.SafeDestroy();
        // Nothing may spawn a bear that is on its way out; the pools fill again with the sort.
        enemiesAvail.Clear();
        crateBearsAvailable.Clear();

        var regular = Resources.Load<GameObject>(RegularBearPath);
        if (regular is not null && regular.GetComponentInChildren<EnemyBikeSwitcher>(true) is not null)
        {
            for (int i = 0; i < enemyPrefabCount; i++) Make(regular)?.GetComponentInChildren<EnemyBikeSwitcher>(true)?.SwitchToBike(variantName);
        }
        else
        {
            var variant = Resources.Load<GameObject>(RegularBearPathPrefix + variantName);
            if (variant is null) Log.Error("EnemyManager: no bear template \"" + RegularBearPathPrefix + variantName + "\"; no regular bears");
            else for (int i = 0; i < enemyPrefabCount; i++) Make(variant);
        }

        var crate = Resources.Load<GameObject>(CrateBearPath);
        if (crate is not null && crate.GetComponentInChildren<EnemyBikeSwitcher>(true) is not null)
        {
            var standard = Make(crate);
            if (standard is not null)
            {
                standard.crateType = Enemy.CrateType.Standard;
                crateBearsAvailable.Add(standard);
                standard.GetComponentInChildren<EnemyBikeSwitcher>(true)?.SwitchToBike(variantName);
            }
        }
        else
        {
            Log.Error("Unified crate bear system missing or misconfigured! Please ensure EnemySideCar_default exists and has EnemyBikeSwitcher.");
        }

        var nurseTemplate = Resources.Load<GameObject>(MedicalCrateBearPath);
        var nurse = nurseTemplate is null ? null : Make(nurseTemplate);
        if (nurse is not null) nurse.crateType = Enemy.CrateType.Medical;
        else Log.Error("EnemyManager: no medical crate bear template \"" + MedicalCrateBearPath + "\"");

        var thrower = Resources.Load<GameObject>(ThrowBearPath);
        if (thrower is null) Log.Error("EnemyManager: no throw bear template \"" + ThrowBearPath + "\"");
        else for (int i = 0; i < enemyPrefabCount; i++) Make(thrower);

        enemiesUsed.Clear();
        ChooseBearSkin();
        StartRoutine(SortBearsOnceDestroyed(waitForDestroys: old.Length > 0));
    }

    /// <summary>A copy of a bear template under the manager, out of sight; none when the template has no bear.</summary>
    private Enemy? Make(GameObject template)
    {
        var copy = Instantiate(template, PoolPosition, Quaternion.Identity, transform);
        var bear = copy.GetComponent<Enemy>();
        if (bear is null)
        {
            Log.Error("EnemyManager: the template " + template.name + " has no bear on it");
            Destroy(copy);
        }
        return bear;
    }

    /// <summary>
    /// At the end of the frame, once the destroyed bears are gone, every bear under the manager goes into
    /// its pool. Destroyed objects leave the hierarchy after the end-of-frame routines of the frame they
    /// were destroyed in (a menu's tap rebuilds from inside a frame), so after a rebuild that destroyed
    /// bears the sort waits for the next frame.
    /// </summary>
    private IEnumerator SortBearsOnceDestroyed(bool waitForDestroys)
    {
        yield return WaitForEndOfFrame.Instance;
        if (waitForDestroys) yield return null;
        try
        {
            SafeInitializeCollections();
            enemiesAvail.Clear();
            crateBearsAvailable.Clear();
        }
        catch (Exception ex)
        {
            Log.Error("LoadBearObjectsDelayed: Collection clearing failed: " + ex.Message);
        }
        sortBuffer.Clear();
        gameObject.GetComponentsInChildren(true, sortBuffer);
        for (int i = 0; i < sortBuffer.Count; i++)
        {
            var bear = sortBuffer[i];
            try
            {
                SortIntoPool(bear);
            }
            catch (Exception ex)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error processing enemy instance {0} ({1}): {2}",
                    i, EngineObject.IsAlive(bear) ? bear.name : "missing", ex.Message));
            }
        }
        sortBuffer.Clear();
    }

    private void SortIntoPool(Enemy bear)
    {
        if (bear is null)
        {
            Log.Warning("EnemyManager: a missing bear was skipped while sorting the pools");
            return;
        }
        if (!EngineObject.IsAlive(bear) || bear.gameObject is null)
        {
            Log.Error("EnemyManager: the bear " + bear.name + " has no object and was skipped");
            return;
        }
        if (bear.isThrowBear)
        {
            if (bear.myEnemyAbility is null) { Log.Error("ThrowBear " + bear.name + " missing myEnemyAbility component - skipping"); return; }
            if (bear.myEnemyCharacter is null) { Log.Error("ThrowBear " + bear.name + " missing myEnemyCharacter component - skipping"); return; }
            throwEnemyAvail.Add(bear);
        }
        else if (bear.isCrateBear)
        {
            crateBearsAvailable.Add(bear);
        }
        else
        {
            enemiesAvail.Add(bear);
        }
        try
        {
            bear.DeActivate();
        }
        catch (Exception ex)
        {
            Log.Error("Failed to deactivate enemy " + bear.name + ": " + ex.Message);
        }
    }

    /// <summary>The world-select panel's rebuild: finishes once a regular bear of the new world is free
    /// (the pools are empty from the rebuild until the new bears are sorted in).</summary>
    public IEnumerator LoadBearsByWorldAndWait(string worldName)
    {
        LoadBearsByWorldType(worldName);
        yield return WaitForEndOfFrame.Instance;
        while (enemiesAvail.Count == 0) yield return WaitPoolFill;
    }

    /// <summary>The road switched terrain: every bear not in play changes to the world's vehicle.</summary>
    public void UpdateAllEnemiesForWorldType()
    {
        string variant = CurrentWorldVariant();
        foreach (var switcher in FindObjectsOfType<EnemyBikeSwitcher>(true))
        {
            var bear = switcher.GetComponentInParent<Enemy>(true);
            if (bear is null || !bear.isActive) switcher.SwitchToBike(variant);
        }
    }

    /// <summary>
    /// Returns a bear to the head of its pool (so the bear returned last spawns next). Returning a bear
    /// that is already free changes only the visible count and its hat. A throw bear leaves the visible
    /// count alone: the boss brings it in without counting it, and lowering the count for it (at every
    /// end of a boss run) let that many more regular bears onto the road.
    /// </summary>
    public void PutBackInPool(Enemy enemy)
    {
        bool counted = !EngineObject.IsAlive(enemy) || !enemy.isThrowBear;
        if (counted && bearsVisible > 0) bearsVisible--;
        else if (counted) Log.Warning("PutBackInPool: bearsVisible already at " + bearsVisible + ", not decrementing further to prevent negative validation");
        if (!EngineObject.IsAlive(enemy)) return;
        if (enemy.myEnemyCharacter is { } figure && EngineObject.IsAlive(figure)) figure.ReturnHatToPool();

        if (enemy.isCrateBear)
        {
            crateEnemyActive = false;
            if (!crateBearsAvailable.Contains(enemy)) crateBearsAvailable.Add(enemy);
            ResetBearForPool(enemy);
            return;
        }
        if (enemy.isThrowBear)
        {
            if (throwEnemyAvail.Contains(enemy)) return;
            if (enemy.truckZ != 0f && enemy.truckZ < 1000f && HoldsUsedSlot(enemy.truckZ))
            {
                ReleaseTruckZ(enemy);
                enemy.truckZ = 1001f;
            }
            ResetBearForPool(enemy);
            throwEnemyUsed.Remove(enemy);
            throwEnemyAvail.Insert(0, enemy);
            return;
        }
        if (enemiesAvail.Contains(enemy)) return;
        ResetBearForPool(enemy);
        enemiesUsed.Remove(enemy);
        enemiesAvail.Insert(0, enemy);
    }

    private bool HoldsUsedSlot(float z)
    {
        foreach (float used in endZsUsed)
            if (MathF.Abs(used - z) < 0.01f) return true;
        return false;
    }

    /// <summary>A bear's way back to its pooled state: off the grid, bar hidden, parts home, spawn point
    /// given back, effects off, then deactivated.</summary>
    private void ResetBearForPool(Enemy enemy)
    {
        var grid = CollabDiffusion.instance;
        if (EngineObject.IsAlive(grid)) grid!.RemovePursuingAgent(enemy.gameObject);
        enemy.CleanUpUI();
        enemy.ResetParts();
        enemy.finishedSpawning = false;
        if (enemy.mySpawnInfo is { } point) ReturnSpawnPoint(point);
        particleBuffer.Clear();
        enemy.gameObject.GetComponentsInChildren(true, particleBuffer);
        foreach (var effect in particleBuffer) effect.Deactivate();
        particleBuffer.Clear();
        enemy.DeActivate();
    }

    /// <summary>
    /// New run: every bear in play goes back to its pool, the counters, slots and spawn points start
    /// over, and spawning and the wave system restart a few frames later. Nothing happens before the
    /// pools exist or while the no-bears watchdog restarts the run itself.
    /// </summary>
    public void ResetEnemies()
    {
        CallJournal.Record("EnemyManager.ResetEnemies");
        if (crateBearsAvailable.Count == 0 || isRestartingDueToNoBears) return;
        StopAllRoutines();
        foreach (var bear in enemiesUsed.ToArray()) PutBackInPool(bear);
        foreach (var bear in throwEnemyUsed.ToArray()) PutBackInPool(bear);
        foreach (var bear in crateBearsAvailable.ToArray())
            if (EngineObject.IsAlive(bear) && bear.mySpawnInfo is not null) ResetBearForPool(bear);

        currMaxSpeed = GameParameters.maxSpeed;
        crateEnemyActive = false;
        enemiesUsed.Clear();
        RefillTruckSlots();
        RefillSpawnLists();

        var save = SaveGame.instance;
        if (!(EngineObject.IsAlive(save) && save!.IsSavedGamePending())) currWaveCount = 0;
        spawnedThisGame = 0;
        bearsThisWave = 0;
        bearsVisible = 0;
        alreadyShowedTip = false;
        crateCheckedThisWave = false;
        var limits = GameParameters.maxVisibleBearsList.Value;
        if (limits.Count > 0) maxVisibleBears = limits[0];
        canPlayTaunt = true;
        hasMalletedBear = KeychainPrefs.GetInt(LifetimeXpKey, 0) > 4;
        errorMsg = "";
        errorDetected = false;
        isRestartingDueToNoBears = false;
        spawnBearLoopIterations = 0;
        howFarInSpawnBear = 0;
        whereInSpawnBear = 0;
        StartRoutine(RestartAfterReset());
        StartWatchdogWhenEnabled();
    }

    private IEnumerator RestartAfterReset()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        StartRoutine(SpawnEnemy());
        yield return WaitForEndOfFrame.Instance;
        var waves = WaveManager.instance;
        if (EngineObject.IsAlive(waves)) waves!.RestartWaveSystem();
    }
}
