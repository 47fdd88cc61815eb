using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The hub of a run: the run's counters (score, distance, combo level), the best wave ever reached,
/// the flags that tell everyone whether a run is being played, and the game speed. Performs the
/// staged start-up of the game core, starts or resumes play when the menu asks, runs the fixed
/// sequence of the player's death, resets the world between runs and pays combo bonuses. One per
/// process; it survives scene loads and has no per-frame behaviour of its own.
/// </summary>
public partial class GameController : Behaviour
{
    public static GameController? instance;

    /// <summary>Scene that <see cref="ReloadGameScene"/> loads.</summary>
    public string sceneToLoadOnGameOver = "ChaseScene";

    /// <summary>Points of the current run.</summary>
    public int score;

    /// <summary>Metres travelled in the current run.</summary>
    public int distance;

    /// <summary>Best 1-based wave in which a run ever ended; loaded at start-up.</summary>
    public int highestWaveEver;

    /// <summary>Key of the best wave in the key-value store.</summary>
    public string highestWaveEverParam = "highestWaveEverPoints";

    /// <summary>The game camera; the HUD's popups place themselves with it.</summary>
    public Camera? mainGameCamera;

    /// <summary>The engine time scale while a run is played.</summary>
    public static float timeScale = 1.3f;

    /// <summary>From the player's death until play resumes; the menu also sets it when it restores an unfinished run.</summary>
    public bool isGameOverState;

    /// <summary>True until the first play of the process has started.</summary>
    public bool firstGame;

    /// <summary>Coins paid per combo level.</summary>
    public float ComboMultiplier;

    /// <summary>Set at the end of the death sequence; the menu reads and clears it when the next run begins.</summary>
    public bool justHadGameOver;

    public static bool staticInitializationComplete;
    public static object initializationLock = new();

    /// <summary>Current combo count, 0 to 10.</summary>
    public int comboLevel;

    protected override void Awake()
    {
        Log.Info("GameController.Awake() called");
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Log.Warning("GameController.Awake(): Multiple instances detected, destroying duplicate");
            // A reloaded game scene brings its own camera; the surviving controller places popups with it.
            if (!EngineObject.IsAlive(instance!.mainGameCamera) && EngineObject.IsAlive(mainGameCamera)) instance.mainGameCamera = mainGameCamera;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        EnsureSafeCoroutineRunnerExists();
        StartRoutine(DelayedInitialization());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Sets the engine time scale to the game speed.</summary>
    public static void ResetTimeScale() => Time.timeScale = timeScale;

    /// <summary>Stops the truck's camera shake and freezes game time.</summary>
    public static void PauseTimeScale()
    {
        var truck = Truck.instance;
        if (EngineObject.IsAlive(truck) && EngineObject.IsAlive(truck!.cameraShake)) truck.cameraShake!.StopShake();
        Time.timeScale = 0f;
    }

    /// <summary>Credits metres travelled; every metre is also worth <see cref="GameConstants.POINTS_PER_METER"/> points.</summary>
    public void ScoreDistance(int meters)
    {
        distance += meters;
        ScorePoints(meters * GameConstants.POINTS_PER_METER);
    }

    public void ScorePoints(int points) => score += points;

    public void SetDistance(int m) => distance = m;

    public void ReloadGameScene() => SceneManager.LoadScene(sceneToLoadOnGameOver);

    /// <summary>Back to a fresh process for the next test: no controller, static preparation not yet run.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        timeScale = 1.3f;
        staticInitializationComplete = false;
        initializationLock = new object();
        blockMainThread = Thread.Sleep;
        initializationFaultForTests = null;
    }
}
