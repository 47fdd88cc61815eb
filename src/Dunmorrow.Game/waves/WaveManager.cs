using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Waves;

/// <summary>
/// The wave state machine. It plays the generated wave table one wave after another: the regular
/// bears of a wave one by one through the enemy manager, then its coin truck, mini-boss or boss;
/// it waits until the wave is cleared, records the scene's best wave and lets the enemy manager
/// count the wave. Every tenth wave a stone mile marker is placed and the terrain may change. The
/// wave number itself lives in the enemy manager (<see cref="EnemyManager.currWaveCount"/>); this
/// component keeps only the wave in progress and what has been spawned of it. All of it runs as
/// routines that wait in game seconds, so pausing the game holds the waves.
/// </summary>
public partial class WaveManager : Behaviour
{
    public static WaveManager? instance;

    /// <summary>The definition of the wave in progress; null between waves and after a restart.</summary>
    public WaveDefinition? currentWave;

    /// <summary>Regular bears spawned in this wave (also raised by emergency spawns).</summary>
    public int currentWaveBearsSpawned;
    public bool currentWaveTruckSpawned;
    public bool currentWaveMiniBossSpawned;
    public bool currentWaveBossSpawned;

    /// <summary>Every step of the wave has been done.</summary>
    public bool currentWaveComplete;

    /// <summary>Between waves, or while a chosen start wave is set up; regular spawning holds meanwhile.</summary>
    public bool isTransitioningWaves;

    /// <summary>A restored run snapshot is being set up; the wave loop holds meanwhile.</summary>
    public bool isDisabledForSaveGame;

    /// <summary>A status line for diagnostics.</summary>
    public string debugCurrentWaveInfo = "";

    /// <summary>The 0-based index of the wave in progress, kept by the enemy manager.</summary>
    public int CurrentWaveNumber => EngineObject.IsAlive(EnemyManager.instance) ? EnemyManager.instance!.currWaveCount : 0;

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        SeedSession();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => StartRoutine(InitializeWhenReady());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The wave in progress is a boss wave; no regular bear spawns then.</summary>
    public bool IsCurrentWaveBossWave() => currentWave is not null && currentWave.spawnBoss;

    /// <summary>
    /// The regular part of the wave is over: all of its bears were spawned, no crate bear rides and no
    /// regular bear is left in play (one may remain when the wave has a mini-boss, which comes then).
    /// </summary>
    public bool AreRegularBearsDefeated()
    {
        var enemies = EnemyManager.instance;
        int inPlay = EngineObject.IsAlive(enemies) ? enemies!.enemiesUsed.Count : 0;
        bool crate = EngineObject.IsAlive(enemies) && enemies!.crateEnemyActive;
        if (currentWave is null) return inPlay == 0 && !crate;
        if (currentWaveBearsSpawned < currentWave.regularBearCount || crate) return false;
        return currentWave.spawnMiniBoss ? inPlay <= 1 : inPlay == 0;
    }

    /// <summary>The no-bears watchdog spawned bears of its own for this wave.</summary>
    public void RegisterEmergencyBearSpawn(int bearCount) => currentWaveBearsSpawned += bearCount;

    /// <summary>A special enemy counts as alive while its slot holds one that is on the road and not killed.</summary>
    public static bool IsSpecialAlive(CoinGoblin? special) => EngineObject.IsAlive(special) && special!.isActive && !special.isDead;

    /// <summary>Any of the boss, mini-boss and coin truck is alive.</summary>
    public static bool AnySpecialAlive()
        => IsSpecialAlive(CoinGoblin.bossInstance) || IsSpecialAlive(CoinGoblin.miniInstance) || IsSpecialAlive(CoinGoblin.truckInstance);

    private static bool IsOnRoad(CoinGoblin? special) => EngineObject.IsAlive(special) && special!.isActive;

    private void ClearWaveProgress()
    {
        currentWaveBearsSpawned = 0;
        currentWaveTruckSpawned = false;
        currentWaveMiniBossSpawned = false;
        currentWaveBossSpawned = false;
        currentWaveComplete = false;
    }

    private static bool IsGameOver()
    {
        var controller = GameController.instance;
        return EngineObject.IsAlive(controller) && controller!.isGameOverState;
    }
}
