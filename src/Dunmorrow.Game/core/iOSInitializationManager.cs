using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;

#pragma warning disable IDE1006 // the type keeps the platform's own spelling

namespace Dunmorrow.Game.Core;

/// <summary>
/// Guards the first seconds of a launch on iPhone: tells a first launch after an install or update
/// from a normal one, checks without deleting anything that the stored values of an unfinished run
/// can still be read, waits until the app has focus and has drawn a few frames, then runs five
/// guarded steps one after another and reports itself initialised. Other platforms skip the steps.
/// </summary>
public partial class iOSInitializationManager : Behaviour
{
    public const string LastVersionKey = "iOSInit_LastVersion";
    public const string LastStartupKey = "SafeCoroutineRunner_LastStartup";
    public const string StoreProbeKey = "__ios_init_test__";

    public static iOSInitializationManager? instance;
    public static bool isInitialized;
    public static bool isInitializing;
    public static bool isFirstLaunchAfterUpdate;
    public static bool keychainCorruptionDetected;

    private static readonly WaitForSeconds PollWait = new(0.1f);

    // Real seconds, like the time-out it serves: a frozen game time must not hold the caller.
    private static readonly WaitForSecondsRealtime RealtimePoll = new(0.1f);

    private bool subscribedToLowMemory;

    public static bool IsInitialized() => isInitialized;

    public static bool IsFirstLaunchAfterUpdate() => isFirstLaunchAfterUpdate;

    public static bool IsKeychainCorrupted() => keychainCorruptionDetected;

    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Log.Warning("iOSInitializationManager: Multiple instances detected, destroying duplicate");
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        try
        {
            DetectFirstLaunchAfterUpdate();
        }
        catch (Exception ex)
        {
            Log.Error("DetectFirstLaunchAfterUpdate: " + ex);
        }
        try
        {
            ValidateAndMigratePersistentDataSync();
        }
        catch (Exception ex)
        {
            Log.Error("ValidateAndMigratePersistentData: " + ex);
        }
        StartRoutine(SafeStartupAfterFocus());
    }

    protected override void OnDestroy()
    {
        if (subscribedToLowMemory)
        {
            LowMemory.Received -= OnLowMemory;
            subscribedToLowMemory = false;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Waits until the guard has finished or the time-out (real seconds) has passed; the caller goes on either way.</summary>
    public static IEnumerator WaitForInitialization(float timeout)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        while (true)
        {
            if (isInitialized) yield break;
            if (Time.realtimeSinceStartupAsDouble - start >= timeout)
            {
                Log.Warning("iOSInitializationManager: Initialization timeout reached");
                yield break;
            }
            yield return RealtimePoll;
        }
    }

    /// <summary>A launch is the first after an install or update unless the start-up mark is there,
    /// the store holds the game's data and the version is the one recorded last time.</summary>
    private static void DetectFirstLaunchAfterUpdate()
    {
        try
        {
            bool hasStartupKey = Prefs.HasKey(LastStartupKey);
            bool hasData = StoreHoldsSavedData();
            string stored = Prefs.GetString(LastVersionKey, "");
            string current = Application.version;
            bool versionChanged = !string.Equals(stored, current, StringComparison.Ordinal);
            if (hasStartupKey && hasData && !versionChanged)
            {
                Log.Info("iOSInitializationManager: Normal launch detected");
                return;
            }
            isFirstLaunchAfterUpdate = true;
            Log.Info("iOSInitializationManager: First launch after update detected. HasStartupKey: " + Bool(hasStartupKey)
                + ", KeychainEmpty: " + Bool(!hasData) + ", VersionChanged: " + Bool(versionChanged));
            Prefs.SetString(LastVersionKey, current);
            Prefs.Save();
        }
        catch (Exception ex)
        {
            Log.Warning("iOSInitializationManager: Could not detect launch type: " + ex.Message);
            isFirstLaunchAfterUpdate = true;
        }
    }

    /// <summary>The store holds saved data once a game wrote any of its lasting keys: the best wave, a
    /// run snapshot or the games-played count.</summary>
    private static bool StoreHoldsSavedData()
        => KeychainPrefs.HasKey("highestWaveEverPoints")
           || KeychainPrefs.HasKey(SaveGame.useSavedParam)
           || KeychainPrefs.HasKey("LifetimeStatsTracker_GamesPlayed");

    private static readonly string[] IntKeys = ["GameController_ScoreBestEver", "svScor", "svDist", "svWave", "svMis1", "svMis2", "svMis3", "svHlth"];
    private static readonly string[] StringKeys = ["svTerr", "svScene"];

    /// <summary>After an install or update, reads every stored value of an unfinished run with its type
    /// and rewrites only the ones that cannot be read, with a safe default. Nothing is deleted.</summary>
    private static void ValidateAndMigratePersistentDataSync()
    {
        Log.Info("iOSInitializationManager: Validating and migrating persistent data (non-destructive, sync)");
        if (!isFirstLaunchAfterUpdate) return;
        foreach (var key in IntKeys)
            Check(key, "int key '", static k => KeychainPrefs.GetInt(k, 0), static k => KeychainPrefs.SetInt(k, 0));
        Check("svSpeed", "float key '", static k => KeychainPrefs.GetFloat(k, 1f), static k => KeychainPrefs.SetFloat(k, 1f));
        foreach (var key in StringKeys)
            Check(key, "string key '", static k => KeychainPrefs.GetString(k, ""), static k => KeychainPrefs.SetString(k, ""));
        Log.Info("iOSInitializationManager: Persistent data validation/migration complete. No data was deleted.");
    }

    private static void Check(string key, string kind, Action<string> read, Action<string> writeDefault)
    {
        if (!KeychainPrefs.HasKey(key)) return;
        try
        {
            read(key);
        }
        catch (Exception ex)
        {
            Log.Warning("[Migration] KeychainPrefs " + kind + key + "' is invalid or corrupt: " + ex.Message + ". Setting to safe default.");
            try
            {
                writeDefault(key);
            }
            catch (Exception)
            {
                // The key stays as it is; the game reads its default over it.
            }
        }
    }

    /// <summary>Waits for three focused frames in a row, then starts the steps (iPhone) or reports
    /// itself initialised (elsewhere).</summary>
    private IEnumerator SafeStartupAfterFocus()
    {
        int count = 0;
        while (true)
        {
            if (!Application.isFocused)
            {
                count = 0;
                yield return null;
                continue;
            }
            if (count < 3)
            {
                count++;
                yield return null;
                continue;
            }
            break;
        }
        Log.Info("iOSInitializationManager: App focused and 3 frames rendered, proceeding with initialization");
        if (GamePlatform.IsIPhone)
        {
            StartRoutine(InitializeiOSAsyncSteps());
        }
        else
        {
            isInitialized = true;
            Log.Info("iOSInitializationManager: Non-iOS platform detected, skipping iOS-specific initialization");
        }
    }

    /// <summary>Runs the five steps one after another, each to its end; a failing step is logged and the next one runs.</summary>
    private IEnumerator InitializeiOSAsyncSteps()
    {
        if (isInitializing) yield break;
        isInitializing = true;
        Log.Info("iOSInitializationManager: Starting iOS async safety initialization");
        yield return RunStepSafely(InitializeEngineSystemsGently(), "InitializeEngineSystemsGently");
        yield return RunStepSafely(HandleiOSMemoryManagement(), "HandleiOSMemoryManagement");
        yield return RunStepSafely(InitializeKeychainPrefsSafely(), "InitializeKeychainPrefsSafely");
        yield return RunStepSafely(ForceInitializeStaticCollections(), "ForceInitializeStaticCollections");
        yield return RunStepSafely(ValidateInitialization(), "ValidateInitialization");
        isInitialized = true;
        isInitializing = false;
        Log.Info("iOSInitializationManager: iOS async safety initialization completed successfully");
    }

    private static IEnumerator RunStepSafely(IEnumerator step, string stepName)
        => SafeCoroutineRunner.Guarded(step, ex => Log.Error("Exception in step '" + stepName + "': " + ex));

    /// <summary>The engine's low-memory notification: unused resources go, and memory is collected
    /// unless the steps are running.</summary>
    private void OnLowMemory()
    {
        try
        {
            Log.Warning("iOSInitializationManager: Low memory warning received");
            Resources.UnloadUnusedAssets();
            if (!isInitializing) GC.Collect();
        }
        catch (Exception ex)
        {
            Log.Error("iOSInitializationManager: Low memory cleanup failed: " + ex.Message);
        }
    }

    private static string Bool(bool value) => value ? "True" : "False";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Back to a fresh process for the next test.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        isInitialized = false;
        isInitializing = false;
        isFirstLaunchAfterUpdate = false;
        keychainCorruptionDetected = false;
        probeFaultForTests = null;
    }
}
