using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// Owns every bear of the game scene. It builds fixed pools of bears from their templates when the
/// scene starts and when the player changes world, hands them out for spawning and takes them back
/// (last in, first out), keeps the spawn points beside and behind the truck and the truck's two
/// slots, spawns the regular bears of a wave and its crate bear, runs the wave break with its
/// dialogs and outfits, and resets all of it for a new run.
/// </summary>
public partial class EnemyManager : Behaviour
{
    public static EnemyManager? instance;

    /// <summary>Base distance behind the truck of the side spawn points.</summary>
    public static float startXOffset = 5f;

    /// <summary>Sideways distance of the side spawn points.</summary>
    public static float startZOffset = 15f;

    // ---- pools ------------------------------------------------------------------------------------

    /// <summary>Regular bears and throw bears made on a normal device.</summary>
    public int NUM_ENEMY_PREFABS = 12;

    /// <summary>How many were made.</summary>
    public int enemyPrefabCount;

    /// <summary>Regular bears ready to spawn; the head is taken next.</summary>
    public List<Enemy> enemiesAvail = new();

    /// <summary>Regular bears in play, in the order they were taken.</summary>
    public List<Enemy> enemiesUsed = new();

    public List<Enemy> throwEnemyAvail = new();
    public List<Enemy> throwEnemyUsed = new();

    /// <summary>The crate bear chosen for this wave.</summary>
    public Enemy? crateEnemy;
    public bool crateEnemyActive;
    public List<Enemy> crateBearsAvailable = new();

    // ---- scene values ------------------------------------------------------------------------------

    /// <summary>The plain bear texture outfits fall back to.</summary>
    public Texture2D? defaultTeddyTex;

    /// <summary>The height at which every bear spawns.</summary>
    public float spawnEnemyY;

    // ---- per run and per wave ---------------------------------------------------------------------

    /// <summary>Regular bears of the wave when no wave manager answers.</summary>
    public int currBearsPerWave = 3;

    /// <summary>The 0-based index of the wave in progress.</summary>
    public int currWaveCount;

    public List<int> bearsPerWaveScript = new();
    public int maxVisibleBears;
    public List<int> maxVisibleBearsList = new();

    /// <summary>The top of the random speed range of newly spawned bears.</summary>
    public float currMaxSpeed;

    public int spawnedThisGame;
    public int bearsThisWave;

    /// <summary>Bears out now: raised by every spawn, lowered by every return to a pool, 0 at each wave advance.</summary>
    public int bearsVisible;

    public int wavesSinceLastCrate;
    public bool crateCheckedThisWave;

    // ---- flags shared with other parts of the game -------------------------------------------------

    /// <summary>Bears and specials hold their place relative to the truck (menus and dialogs set it).</summary>
    public bool pauseBearMovement = true;

    /// <summary>Regular spawning waits while it is set.</summary>
    public bool pauseBearSpawning;

    /// <summary>Bears' punches hurt the truck only once it is set.</summary>
    public bool hasMalletedBear;

    /// <summary>A bear may start a taunt now.</summary>
    public bool canPlayTaunt = true;

    /// <summary>Bears killed since the weapon switcher last read it.</summary>
    public int bearsKilled;

    // ---- special enemies ----------------------------------------------------------------------------

    /// <summary>The special being spawned.</summary>
    public CoinGoblin? coinGoblinInstance;

    // ---- watchdog and diagnostics ---------------------------------------------------------------------

    public int bearsSpawnedEver;
    public int howFarInSpawnBear;
    public int whereInSpawnBear;
    public int spawnBearLoopIterations;
    public string errorMsg = "";

    /// <summary>Spawning ran into an error; distance is not credited meanwhile.</summary>
    public bool errorDetected;

    public int attempts;
    public bool isRestartingDueToNoBears;

    private static readonly WaitForSeconds WaitTaunt = new(1f);

    public int CurrWaveCount
    {
        get => currWaveCount;
        set => currWaveCount = value;
    }

    public int SpawnedThisGame => spawnedThisGame;

    public EnemyManager()
    {
        crateSpawnInfos = [new(startXOffset + 14f, startZOffset, 2.4f, 1), new(startXOffset + 14f, -startZOffset, -2.4f, -1)];
        allSpawnInfosRight =
        [
            new(startXOffset + 9f, startZOffset, 2.4f, 1), new(startXOffset + 6f, startZOffset, 2.4f, 1), new(startXOffset + 3f, startZOffset, 2.4f, 1),
            new(startXOffset, startZOffset, 2.4f, 1), new(startXOffset + 10f, startZOffset, 2.4f, 1),
        ];
        allSpawnInfosLeft =
        [
            new(startXOffset, -startZOffset, -2.4f, -1), new(startXOffset + 3f, -startZOffset, -2.4f, -1), new(startXOffset + 6f, -startZOffset, -0.8f, -1),
            new(startXOffset + 9f, -startZOffset, -0.8f, -1), new(startXOffset + 10f, -startZOffset, -2.4f, -1),
        ];
        allSpawnInfosRoad =
        [
            new(startXOffset + 70f, -3f, -2.4f, 0), new(startXOffset + 70f, -1.5f, -2.4f, 0), new(startXOffset + 70f, 0f, -0.8f, 0),
            new(startXOffset + 70f, 1.5f, -0.8f, 0), new(startXOffset + 70f, 3f, -2.4f, 0),
        ];
    }

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Log.Warning("EnemyManager: a second enemy manager in " + name + " removes itself");
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        SafeInitializeCollections();
        BearOutfits.SetupOutfits();
    }

    protected override void Start()
    {
        newlyUnlockedOutfit = BearOutfits.GetSpecificOutfit((BearOutfits.OutfitName)KeychainPrefs.GetInt(NewlyUnlockedOutfitKey, 0));
        ChooseBearSkin();
        enemyPrefabCount = NUM_ENEMY_PREFABS;
        hasMalletedBear = KeychainPrefs.GetInt(LifetimeXpKey, 0) > 4;
        if (UtilScript.isShittyDevice()) enemyPrefabCount = GameParameters.numBearPrefabsShitty;
        LoadBearsByWorldType(CurrentWorldVariant());
        Menu.OnPauseListener += OnMenuPause;
        Menu.OnUnPauseListener += OnMenuUnPause;
        subscribedToMenu = true;
        RefillTruckSlots();
        RefillSpawnLists();
        PickSpecialAtStart();
        StartRoutine(SpawnEnemy());
        StartWatchdogWhenEnabled();
    }

    protected override void OnDestroy()
    {
        if (subscribedToMenu)
        {
            Menu.OnPauseListener -= OnMenuPause;
            Menu.OnUnPauseListener -= OnMenuUnPause;
            subscribedToMenu = false;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private bool subscribedToMenu;

    private static void OnMenuPause() { }

    private void OnMenuUnPause() => pauseBearMovement = false;

    /// <summary>Every list exists before use; when even that fails, all of them are made anew.</summary>
    private void SafeInitializeCollections()
    {
        try
        {
            enemiesAvail ??= new();
            enemiesUsed ??= new();
            throwEnemyAvail ??= new();
            throwEnemyUsed ??= new();
            crateBearsAvailable ??= new();
            bearsPerWaveScript ??= new();
            maxVisibleBearsList ??= new();
            endZsAvailable ??= new();
            endZsUsed ??= new();
            pendingWeaponUnlockDialogs ??= new();
            pendingWeaponLeveledDialogs ??= new();
        }
        catch (Exception ex)
        {
            Log.Error("EnemyManager.SafeInitializeCollections failed: " + ex.Message + "\n" + ex.StackTrace);
            enemiesAvail = new();
            enemiesUsed = new();
            throwEnemyAvail = new();
            throwEnemyUsed = new();
            crateBearsAvailable = new();
            bearsPerWaveScript = new();
            maxVisibleBearsList = new();
            endZsAvailable = new();
            endZsUsed = new();
            pendingWeaponUnlockDialogs = new();
            pendingWeaponLeveledDialogs = new();
        }
    }

    /// <summary>The music switch: bears in play start or stop their engine sounds.</summary>
    public void EnableSounds(bool enabl)
    {
        foreach (var bear in enemiesUsed)
        {
            if (!EngineObject.IsAlive(bear)) continue;
            if (enabl) bear.PlaySounds(true);
            else bear.StopSounds();
        }
    }

    /// <summary>A bear started a taunt: no other may start one for a second of game time.</summary>
    public void BlockTaunts()
    {
        canPlayTaunt = false;
        StartRoutine(UnblockTaunts());
    }

    private IEnumerator UnblockTaunts()
    {
        yield return WaitTaunt;
        canPlayTaunt = true;
    }

    /// <summary>Among the bears in play behind the point (smaller x) and less than 3 m from it across the
    /// road, the nearest one, when it is less than 100 m behind; none otherwise.</summary>
    public Enemy? GetNearEnemy(Vector3 pos)
    {
        Enemy? best = null;
        float bestGap = 100f;
        foreach (var bear in enemiesUsed)
        {
            if (!EngineObject.IsAlive(bear)) continue;
            var p = bear.transform.position;
            if (p.X >= pos.X || p.Z <= pos.Z - 3f || p.Z >= pos.Z + 3f) continue;
            float gap = pos.X - p.X;
            if (gap < bestGap)
            {
                bestGap = gap;
                best = bear;
            }
        }
        return best;
    }

    /// <summary>Every bear in play dies at once, without coins (a chosen start wave, a game reset).</summary>
    public void ClearAllEnemies()
    {
        int regular = KillAll(enemiesUsed, onlyOnTruck: false);
        int thrown = KillAll(throwEnemyUsed, onlyOnTruck: false);
        if (crateEnemyActive && EngineObject.IsAlive(crateEnemy) && crateEnemy!.gameObject.activeSelf)
            crateEnemy.PlayDeathSequence(GrenadeManager.GrenadeType.None, false, false, false);
        Log.Info("[ENEMY_CLEAR] Cleared " + regular + " regular enemies, " + thrown + " throw enemies, and any active crate enemies");
    }

    /// <summary>Every regular or throw bear that has reached the truck dies at once (the repair ultimate).</summary>
    public void KillBearsOnTruck()
    {
        KillAll(enemiesUsed, onlyOnTruck: true);
        KillAll(throwEnemyUsed, onlyOnTruck: true);
    }

    private static int KillAll(List<Enemy> bears, bool onlyOnTruck)
    {
        int killed = 0;
        foreach (var bear in bears.ToArray())
        {
            if (!EngineObject.IsAlive(bear) || !bear.gameObject.activeSelf) continue;
            if (onlyOnTruck && !bear.reachedTruck) continue;
            bear.PlayDeathSequence(GrenadeManager.GrenadeType.None, false, false, false);
            killed++;
        }
        return killed;
    }

    /// <summary>The current terrain's world as bikes and trucks name their variants ("default", "egypt").</summary>
    internal static string CurrentWorldVariant()
    {
        var road = World.RoadTileManager.instance;
        var type = EngineObject.IsAlive(road) ? road!.GetCurrTerrainWorldType() : World.TerrainInfo.WorldType.Default;
        return type == World.TerrainInfo.WorldType.Egypt ? "egypt" : "default";
    }
}
