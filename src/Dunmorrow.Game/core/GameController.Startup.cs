/*
 * Takes the controller from Awake to a playable state even when a step fails. Awake first makes
 * sure the coroutine runner exists, then starts DelayedInitialization, which polls that runner and
 * goes on whether it finished or timed out. The steps then run in a fixed order: static
 * collections, key-value store, game state. The first two absorb their own failures; an exception
 * that escapes the steps leads to InitializeWithSafeDefaults, which fills the same controller
 * fields with constants.
 */
using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Core;

public partial class GameController
{
    private const double RunnerWaitTimeoutSeconds = 10.0;
    /// <summary>
    /// Three attempts leave two pauses, so a store that keeps failing adds 2 × 100 ms of blocking
    /// to the time of the attempts themselves.
    /// </summary>
    private const int StoreAttempts = 3;
    private const int StoreRetryDelayMs = 100;
    // Real seconds: the pause screen may freeze game time at launch, and start-up must not wait for the player.
    private static readonly WaitForSecondsRealtime RunnerPoll = new(0.1f);

    /// <summary>How the store retry blocks the main thread between attempts.</summary>
    internal static Action<int> blockMainThread = Thread.Sleep;

    /// <summary>Lets a test make the game-state step fail.</summary>
    internal static Action? initializationFaultForTests;

    /// <summary>Creates the start-up safety runner when there is none.</summary>
    public static void EnsureSafeCoroutineRunnerExists()
    {
        if (EngineObject.IsAlive(SafeCoroutineRunner.instance)) return;
        Log.Info("GameController: Creating SafeCoroutineRunner instance");
        var go = new GameObject("SafeCoroutineRunner");
        go.AddComponent<SafeCoroutineRunner>();
        // The coroutine that polls the runner lives on a controller that survives scene loads, so
        // the runner has to survive them too.
        DontDestroyOnLoad(go);
    }

    /// <summary>Waits for the runner's start-up checks (at most 10 s of real time), then initialises.</summary>
    private IEnumerator DelayedInitialization()
    {
        double start = Time.realtimeSinceStartupAsDouble;
        while (!SafeCoroutineRunner.IsInitializationComplete()
               && Time.realtimeSinceStartupAsDouble - start < RunnerWaitTimeoutSeconds)
        {
            yield return RunnerPoll;
        }

        if (SafeCoroutineRunner.IsInitializationComplete())
            Log.Info("GameController: SafeCoroutineRunner initialization complete, proceeding with GameController init");
        else
            Log.Warning("GameController: SafeCoroutineRunner initialization timed out, proceeding anyway");

        // C# forbids yield return inside a try that has a catch, so the waiting is done above and
        // only the synchronous steps are guarded here.
        try
        {
            PerformGameControllerInitialization();
        }
        catch (Exception ex)
        {
            Log.Error("GameController.DelayedInitialization() failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            try
            {
                // PerformGameControllerInitialization already catches failures of its steps, so an
                // exception arrives here only from inside its catch block, for example from the
                // defaults; this is one more try at them.
                InitializeWithSafeDefaults();
            }
            catch (Exception recovery)
            {
                Log.Error("GameController.DelayedInitialization() recovery failed: " + recovery.Message);
            }
        }
    }

    private void PerformGameControllerInitialization()
    {
        try
        {
            Log.Info("GameController: Starting initialization");
            EnsureStaticCollectionsInitialized();
            InitializeKeychainPrefsWithRetry();
            InitializeGameState();
            Log.Info("GameController: Initialization complete");
        }
        catch (Exception ex)
        {
            Log.Error("GameController: Initialization failed: " + ex.Message + "\nStack: " + ex.StackTrace);
            InitializeWithSafeDefaults();
        }
    }

    /// <summary>One-time preparation of the static collections other subsystems read, once per process.</summary>
    public static void EnsureStaticCollectionsInitialized()
    {
        lock (initializationLock)
        {
            try
            {
                if (staticInitializationComplete) return;
                // The flag below is set only after the list exists, so a failure leaves it false
                // and the next call tries again; ??= keeps a list that is already there.
                BearOutfits.outfitList ??= new List<BearOutfits.OutfitDetails>();
                staticInitializationComplete = true;
                Log.Info("Static collections initialization completed successfully");
            }
            catch (Exception ex)
            {
                Log.Error("Failed to initialize static collections: " + ex.Message + "\nStack: " + ex.StackTrace);
            }
        }
    }

    private void InitializeKeychainPrefsWithRetry()
    {
        for (int attempt = 1; attempt <= StoreAttempts; attempt++)
        {
            try
            {
                // This probe is what triggers a retry: SafeGetInt catches read errors and returns
                // 0, so a failed read on the next line does not reach the catch.
                EnsureKeychainPrefsInitialized();
                highestWaveEver = SafeGetInt(highestWaveEverParam, 0);
                Log.Info("GameController: KeychainPrefs initialized successfully on attempt " + attempt.ToString(CultureInfo.InvariantCulture));
                return;
            }
            catch (Exception ex)
            {
                Log.Warning("GameController: KeychainPrefs initialization attempt " + attempt.ToString(CultureInfo.InvariantCulture) + " failed: " + ex.Message);
                if (attempt == StoreAttempts)
                {
                    Log.Error("GameController: KeychainPrefs initialization failed after all retries, using defaults");
                    highestWaveEver = 0;
                    return;
                }
                blockMainThread(StoreRetryDelayMs);
            }
        }
    }

    private static void EnsureKeychainPrefsInitialized()
    {
        try
        {
            // The answer is ignored; the call only has to reach the store, which counts as ready
            // when nothing is thrown.
            KeychainPrefs.HasKey("__init_test__");
        }
        catch (Exception ex)
        {
            Log.Error("KeychainPrefs initialization failed: " + ex.Message);
            throw;
        }
    }

    private void InitializeGameState()
    {
        initializationFaultForTests?.Invoke();
        ComboMultiplier = ReadComboMultiplier();
        isGameOverState = false;
        firstGame = true;
        InitializeCoinSystem();
    }

    private void InitializeWithSafeDefaults()
    {
        Log.Warning("GameController: Using safe defaults due to initialization failure");
        highestWaveEver = 0;
        // The same number as the built-in default of comboMultiplier, so the level pays as it
        // would without a remote value.
        ComboMultiplier = 1f;
        isGameOverState = false;
        firstGame = true;
    }

    /// <summary>An int from the store, or the default for an empty key or a store that throws.</summary>
    public int SafeGetInt(string key, int defaultValue)
    {
        if (string.IsNullOrEmpty(key)) return defaultValue;
        try
        {
            return KeychainPrefs.GetInt(key, defaultValue);
        }
        catch (Exception ex)
        {
            Log.Error("SafeGetInt failed for key '" + key + "': " + ex.Message);
            return defaultValue;
        }
    }
}
