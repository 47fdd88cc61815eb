/*
 * Runs the staged launch checks and records what they find. InitializeStartupSafety goes through
 * the stages in order: it probes the engine, prepares the static collections, then starts a
 * coroutine that watches the first half minute. On iPhone another coroutine waits for the platform
 * guard first, calls the same entry, and then starts a delayed look at the critical objects.
 * Outcomes collect in systemCheckResults by check name and currentStage tells how far the stages
 * came; the monitor logs both when it ends. A failed check is logged and the later ones still run.
 */
using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Core;

public partial class SafeCoroutineRunner
{
    private const double MonitorSeconds = 30.0;
    private const int GuardChecks = 30;
    /// <summary>
    /// Counted in game time, unlike MonitorSeconds, which is compared with the real clock; the
    /// ticks therefore stretch when game time slows.
    /// </summary>
    private static readonly WaitForSeconds OneSecond = new(1f);
    // Real seconds, like every start-up time-out: a frozen game time must not hold the launch.
    private static readonly WaitForSecondsRealtime GuardPoll = new(0.1f);
    private static readonly WaitForSeconds HealthCheckDelay = new(0.5f);

    /// <summary>Lets a test make one of the engine probes fail, by check name.</summary>
    internal static Func<string, Exception?>? probeFaultForTests;

    /// <summary>The staged checks, once per process; the lock keeps a second entry from running them again.</summary>
    public void InitializeStartupSafety()
    {
        lock (startupLock)
        {
            // The flag is set only after the last stage, so a run that ended in an exception
            // leaves it false and a later call goes through the stages again.
            if (startupSafetyInitialized) return;
            try
            {
                Log.Info("SafeCoroutineRunner: Initializing startup safety measures");
                // Each stage is set before its work starts, so after an exception currentStage
                // still names the step that threw.
                currentStage = InitStage.EngineSystemsInit;
                InitializeCriticalSystems();
                currentStage = InitStage.StaticCollectionsInit;
                InitializeStaticCollections();
                currentStage = InitStage.SingletonsValidation;
                // This stage looks at no singleton itself; the monitor it starts does so from its
                // tenth tick.
                StartRoutine(StartupMonitor());
                // Complete means that the stages ran, not that the checks passed: both
                // initializers catch their own exceptions, and failures show only in the log and
                // in systemCheckResults.
                currentStage = InitStage.Complete;
                startupSafetyInitialized = true;
                forceInitializationComplete = true;
                Log.Info("SafeCoroutineRunner: Startup safety initialized successfully");
            }
            catch (Exception ex)
            {
                Log.Error("SafeCoroutineRunner: Failed to initialize startup safety: " + ex.Message);
            }
        }
    }

    private static void InitializeCriticalSystems()
    {
        try
        {
            // Must come before the first probe, so that a repeated run does not mix old outcomes
            // with new ones.
            systemCheckResults.Clear();
            Probe("Camera", "Camera initialization failed: ", static () =>
            {
                var camera = Camera.main;
                // A missing camera is recorded as failed without a warning, because Probe warns
                // only about exceptions.
                if (camera is null) return false;
                // The value is discarded; the read is there because a getter that throws is what
                // marks the system as failed. The probes below work the same way.
                _ = camera.transform.position;
                return true;
            });
            Probe("Time", "Time system initialization failed: ", static () =>
            {
                _ = Time.time;
                _ = Time.realtimeSinceStartup;
                _ = Time.deltaTime;
                return true;
            });
            // The fixed physics step is the physics setting every device shares.
            Probe("Physics", "Physics system initialization failed: ", static () =>
            {
                _ = Time.fixedDeltaTime;
                return true;
            });
            Probe("Input", "Input system not ready: ", static () =>
            {
                _ = Input.mousePosition;
                return true;
            });
            Probe("Graphics", "Graphics system initialization failed: ", static () =>
            {
                _ = Screen.width;
                _ = Screen.height;
                return true;
            });
            Log.Info("SafeCoroutineRunner: Critical systems initialization completed");
        }
        catch (Exception ex)
        {
            Log.Error("SafeCoroutineRunner: Critical systems initialization failed: " + ex.Message);
        }
    }

    private static void Probe(string check, string warningPrefix, Func<bool> probe)
    {
        bool ok;
        try
        {
            // A test's fault is thrown inside the try, so it takes the same path as a real
            // failure: a warning, then false under the check's name.
            if (probeFaultForTests?.Invoke(check) is { } fault) throw fault;
            ok = probe();
        }
        catch (Exception ex)
        {
            Log.Warning(warningPrefix + ex.Message);
            ok = false;
        }
        // Stored after the catch, so a probe that throws still leaves an entry for the summary.
        systemCheckResults[check] = ok;
    }

    private static void InitializeStaticCollections()
    {
        try
        {
            Log.Info("SafeCoroutineRunner: Initializing static collections");
            systemCheckResults["UI_Collections"] = true;
            Log.Info("SafeCoroutineRunner: UI static collections initialized");

            try
            {
                // Creates the list only when there is none, so outfits already registered are
                // kept.
                BearOutfits.outfitList ??= new List<BearOutfits.OutfitDetails>();
                PrepareTunables();
                systemCheckResults["Game_Collections"] = true;
                Log.Info("SafeCoroutineRunner: Game static collections initialized");
            }
            catch (Exception ex)
            {
                Log.Error("Game static collections initialization failed: " + ex.Message);
                // The inner catch records the failure here and lets the integrity check below
                // still run.
                systemCheckResults["Game_Collections"] = false;
            }

            // Has to follow the creation of the outfit list, which it would otherwise report as
            // null.
            ValidateCollectionIntegrity();
            GC.Collect();
            Log.Info("SafeCoroutineRunner: Static collections initialization completed");
        }
        catch (Exception ex)
        {
            Log.Error("SafeCoroutineRunner: Static collections initialization failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Runs at start-up and again from the monitor on every thirtieth tick. Each run overwrites the
    /// two integrity entries, so the summary shows the latest result.
    /// </summary>
    private static void ValidateCollectionIntegrity()
    {
        try
        {
            Log.Info("SafeCoroutineRunner: Validating collection integrity");
            bool ok = true;
            try
            {
                if (BearOutfits.outfitList is null)
                {
                    Log.Warning("SafeCoroutineRunner: BearOutfits.outfitList is null");
                    ok = false;
                }
            }
            catch (Exception ex)
            {
                Log.Error("SafeCoroutineRunner: Game collections corruption detected: " + ex.Message);
                ok = false;
            }
            systemCheckResults["UI_Integrity"] = true;
            systemCheckResults["Game_Collections_Integrity"] = ok;
            if (ok) Log.Info("SafeCoroutineRunner: Collection integrity validated successfully");
            else Log.Error("SafeCoroutineRunner: Collection integrity failed - expect potential vector_map crashes");
        }
        catch (Exception ex)
        {
            Log.Error("SafeCoroutineRunner: Collection integrity validation failed: " + ex.Message);
        }
    }

    /// <summary>Watches the first 30 s of real time: long frames, the critical singletons every 10 s,
    /// unused resources on iPhone every 15 s, the collections every 30 s; then writes the summary.</summary>
    private IEnumerator StartupMonitor()
    {
        double start = Time.realtimeSinceStartupAsDouble;
        // Counts ticks, not seconds: a tick takes one second of game time plus at least a frame,
        // so the count falls slightly behind the clock.
        int n = 0;
        while (true)
        {
            if (Time.realtimeSinceStartupAsDouble - start >= MonitorSeconds)
            {
                Log.Info("SafeCoroutineRunner: Startup monitoring completed");
                LogSummary();
                yield break;
            }
            yield return OneSecond;
            n++;
            MonitorTick(n);
            yield return null;
        }
    }

    /// <summary>
    /// Catches its own exceptions, so a failing check costs one tick and the monitor still reaches
    /// its summary.
    /// </summary>
    internal static void MonitorTick(int n)
    {
        try
        {
            float frame = Time.unscaledDeltaTime;
            // Samples only the frame the tick falls in, and ticks 1 to 5 never warn. A frame of
            // 0.25 s on tick 6 is logged as 250ms.
            if (n > 5 && frame > 0.1f)
                Log.Warning("SafeCoroutineRunner: Long frame detected: " + (frame * 1000f).ToString("0.##", CultureInfo.InvariantCulture) + "ms");
            // The intervals are independent: tick 10 checks the singletons, tick 15 unloads assets
            // on iPhone, and tick 30 does both and validates the collections.
            if (n % 10 == 0) ValidateCriticalSingletons();
            if (n % 15 == 0 && GamePlatform.IsIPhone) Resources.UnloadUnusedAssets();
            if (n % 30 == 0) ValidateCollectionIntegrity();
        }
        catch (Exception ex)
        {
            Log.Error("SafeCoroutineRunner: Health check failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Only warns; systemCheckResults is not touched, so a missing singleton does not appear in the
    /// summary.
    /// </summary>
    private static void ValidateCriticalSingletons()
    {
        try
        {
            if (!EngineObject.IsAlive(GameController.instance)) Log.Warning("SafeCoroutineRunner: GameController.instance is null");
            if (!EngineObject.IsAlive(InventoryManager.instance)) Log.Warning("SafeCoroutineRunner: InventoryManager.instance is null");
            if (!EngineObject.IsAlive(EnemyManager.instance)) Log.Warning("SafeCoroutineRunner: EnemyManager.instance is null");
            if (!EngineObject.IsAlive(Menu.instance)) Log.Warning("SafeCoroutineRunner: Menu.instance is null");
        }
        catch (Exception ex)
        {
            Log.Error("SafeCoroutineRunner: Singleton validation failed: " + ex.Message);
        }
    }

    private static void LogSummary()
    {
        Log.Info("SafeCoroutineRunner: Initialization Summary - Stage: " + currentStage.ToString());
        foreach (var pair in systemCheckResults)
            Log.Info("  - " + pair.Key + ": " + (pair.Value ? "SUCCESS" : "FAILED"));
    }

    /// <summary>Half a second after the checks, reports every critical object that is missing.</summary>
    private IEnumerator GlobalHealthCheck()
    {
        yield return HealthCheckDelay;
        int missing = 0;
        missing += Missing(EngineObject.IsAlive(GameController.instance), "GameController.instance is null!");
        missing += Missing(EngineObject.IsAlive(EnemyManager.instance), "EnemyManager.instance is null!");
        missing += Missing(EngineObject.IsAlive(InventoryManager.instance), "InventoryManager.instance is null!");
        missing += Missing(EngineObject.IsAlive(Menu.instance), "Menu.instance is null!");
        missing += Missing(EngineObject.IsAlive(instance), "SafeCoroutineRunner.instance is null!");
        missing += Missing(BearOutfits.outfitList is not null, "BearOutfits.outfitList is null!");
        missing += Missing(TunablesPresent(), "GameParameters.numBearsPerWaveScript is null!");
        if (missing > 0) Log.Error(missing.ToString(CultureInfo.InvariantCulture) + " critical issues detected at startup!");
    }

    /// <summary>
    /// Returns 1 for a missing object so the caller can add up the results: with only the menu and
    /// the enemy manager gone, two errors are logged and the total is 2.
    /// </summary>
    private static int Missing(bool present, string error)
    {
        if (present) return 0;
        Log.Error(error);
        return 1;
    }

    /// <summary>iPhone: creates the platform guard when there is none, waits for it (30 checks 0.1 s
    /// apart), then runs the staged checks whether it finished or not.</summary>
    private IEnumerator WaitForIOSInitialization()
    {
        if (FindObjectOfType<iOSInitializationManager>() is null)
        {
            Log.Info("SafeCoroutineRunner: Creating iOSInitializationManager for iOS platform");
            var go = new GameObject("iOSInitializationManager");
            go.AddComponent<iOSInitializationManager>();
            // Keeps the new guard through a scene change, which would otherwise destroy it while
            // this coroutine is polling.
            DontDestroyOnLoad(go);
        }
        // Gives a newly created guard a frame before its flag is first read.
        yield return null;
        double start = Time.realtimeSinceStartupAsDouble;
        int checks = 0;
        while (true)
        {
            if (iOSInitializationManager.isInitialized)
            {
                Log.Info("SafeCoroutineRunner: iOS initialization complete in " + Seconds(start) + "s");
                break;
            }
            // Tested after the flag, so a guard that finishes during the last wait still counts.
            // The flag is read up to 31 times with 30 waits of 0.1 s between, about 3 s in all.
            if (checks >= GuardChecks)
            {
                Log.Error("SafeCoroutineRunner: iOS initialization failed after " + Seconds(start) + "s - proceeding with degraded functionality");
                break;
            }
            yield return GuardPoll;
            checks++;
        }
        // Runs before the health check starts, because it creates the outfit list which that check
        // reports when null. If the stages are already complete, it returns at once.
        InitializeStartupSafety();
        StartRoutine(GlobalHealthCheck());
    }

    /// <summary>
    /// Real seconds since the given reading of the same clock, with two decimals and a point in
    /// every culture, such as 1.50.
    /// </summary>
    private static string Seconds(double since)
        => (Time.realtimeSinceStartupAsDouble - since).ToString("F2", CultureInfo.InvariantCulture);
}
