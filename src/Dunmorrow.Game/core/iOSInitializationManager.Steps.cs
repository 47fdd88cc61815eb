/*
 * Splits the iOS start-up work into iterator steps that touch one engine system or store at a time
 * and yield between them, so the work is spread over frames. Failures inside the guarded parts are
 * logged and the step carries on, so a missing camera or unreadable store does not stop the launch
 * here. The engine probes share one retry loop, while the store probe has its own because its last
 * failure must also set a flag. Validation reports that flag, so it has to run after the store
 * probe for its log line to mean anything.
 */
using System.Collections;
using Dunmorrow.Engine;

#pragma warning disable IDE1006 // the type keeps the platform's own spelling

namespace Dunmorrow.Game.Core;

public partial class iOSInitializationManager
{
    /// <summary>
    /// Counts tries, not retries: three attempts have two waits between them. The engine probes and
    /// the store probe both use it.
    /// </summary>
    private const int ProbeAttempts = 3;
    private static readonly WaitForSeconds RetryWait = new(0.2f);

    /// <summary>Lets a test make a probe throw past its own guard, by probe name.</summary>
    internal static Func<string, Exception?>? probeFaultForTests;

    /// <summary>Probes time, graphics, physics and the main camera, each up to three times 0.2 s apart.</summary>
    private IEnumerator InitializeEngineSystemsGently()
    {
        Log.Info("iOSInitializationManager: Initializing engine systems gently");
        // Each probe is yielded as a nested routine, so the next one starts only after this one
        // has succeeded or used up its attempts.
        yield return ProbeWithRetries("Time", "iOSInitializationManager: Time system init failed: ", static () =>
        {
            _ = Time.time;
            _ = Time.realtimeSinceStartup;
            return true;
        });
        yield return ProbeWithRetries("Graphics", "iOSInitializationManager: Graphics system init failed: ", static () =>
        {
            _ = Screen.width;
            _ = Screen.height;
            return true;
        });
        // The fixed physics step is the physics setting every device shares.
        yield return ProbeWithRetries("Physics", "iOSInitializationManager: Physics system init failed: ", static () =>
        {
            _ = Time.fixedDeltaTime;
            return true;
        });
        yield return ProbeWithRetries("Camera", "iOSInitializationManager: Camera system init failed: ", static () =>
        {
            // A missing camera returns false instead of throwing, so it is retried like an error
            // but logged as a warning. After three misses the step ends normally, still without a
            // camera.
            var camera = Camera.main;
            if (camera is null)
            {
                Log.Warning("iOSInitializationManager: Main camera not found, will retry");
                return false;
            }
            _ = camera.transform.position;
            return true;
        });
        Log.Info("iOSInitializationManager: Engine systems initialized");
    }

    /// <summary>A failed attempt is followed by 0.2 s before the next; after a success one frame passes;
    /// after the last failed attempt the step moves on at once.</summary>
    private static IEnumerator ProbeWithRetries(string probeName, string errorPrefix, Func<bool> probe)
    {
        for (int attempt = 1; attempt <= ProbeAttempts; attempt++)
        {
            // Thrown outside the try below, so the fault leaves this routine at once with no
            // retry, unlike an exception from the probe itself.
            if (probeFaultForTests?.Invoke(probeName) is { } fault) throw fault;
            // The outcome is carried out of the try in a variable because C# forbids yield return
            // inside a try block that has a catch.
            bool ok;
            try
            {
                ok = probe();
            }
            catch (Exception ex)
            {
                Log.Error(errorPrefix + ex.Message);
                ok = false;
            }
            if (ok)
            {
                yield return null;
                yield break;
            }
            // With every attempt failing, the probe runs at about 0, 0.2 and 0.4 s, and the loop
            // then ends without a third wait.
            if (attempt < ProbeAttempts) yield return RetryWait;
        }
    }

    private IEnumerator HandleiOSMemoryManagement()
    {
        Log.Info("iOSInitializationManager: Handling iOS memory management");
        // Only the first launch after an update pays for a collection and the pauses around it;
        // other launches go straight to the subscription.
        if (isFirstLaunchAfterUpdate)
        {
            Log.Info("iOSInitializationManager: First launch detected, applying gentle memory management");
            yield return null;
            try
            {
                GC.Collect();
            }
            catch (Exception ex)
            {
                Log.Error("iOSInitializationManager: GC failed: " + ex.Message);
            }
            yield return PollWait;
            yield return WaitForEndOfFrame.Instance;
        }
        try
        {
            // The flag is set only after the handler is attached, so running the step again does
            // not attach it twice, and a failed attempt can be repeated.
            if (!subscribedToLowMemory)
            {
                LowMemory.Received += OnLowMemory;
                subscribedToLowMemory = true;
            }
        }
        catch (Exception ex)
        {
            Log.Error("iOSInitializationManager: Memory management setup failed: " + ex.Message);
        }
        Log.Info("iOSInitializationManager: iOS memory management configured");
    }

    /// <summary>Probes the store up to three times; three failures mark it corrupt and the launch goes on.</summary>
    private static IEnumerator InitializeKeychainPrefsSafely()
    {
        Log.Info("iOSInitializationManager: Initializing KeychainPrefs safely");
        for (int attempt = 1; attempt <= ProbeAttempts; attempt++)
        {
            // Waiting at the top of attempts 2 and 3 means that neither a success nor the final
            // failure is followed by the 0.2 s delay.
            if (attempt > 1) yield return RetryWait;
            bool ok;
            try
            {
                // The answer is ignored: a missing key still passes, and only an exception counts
                // as a failed attempt.
                KeychainPrefs.HasKey(StoreProbeKey);
                ok = true;
            }
            catch (Exception ex)
            {
                ok = false;
                Log.Warning("iOSInitializationManager: KeychainPrefs test failed on attempt " + Decimal(attempt) + ": " + ex.Message);
                if (attempt == ProbeAttempts)
                {
                    // Set on the third failure only; one or two failures followed by a success
                    // leave it untouched.
                    keychainCorruptionDetected = true;
                    Log.Error("iOSInitializationManager: KeychainPrefs corruption detected, games may use fallback values");
                }
            }
            if (ok)
            {
                Log.Info("iOSInitializationManager: KeychainPrefs test successful on attempt " + Decimal(attempt));
                yield return null;
                yield break;
            }
        }
    }

    /// <summary>Parses the wave table's bear counts now instead of in the first wave.</summary>
    private static IEnumerator ForceInitializeStaticCollections()
    {
        Log.Info("iOSInitializationManager: Force initializing static collections");
        yield return null;
        // The interface toolkit keeps no static draw-call registry to warm up.
        yield return null;
        bool ready;
        try
        {
            // A false result and an exception end the same way, with ready false, and differ only
            // in the warning logged.
            ready = TunablesReady();
            if (ready) Log.Info("iOSInitializationManager: Game collections initialized");
            else Log.Warning("iOSInitializationManager: GameParameters.numBearsPerWaveScript or its Value is null");
        }
        catch (Exception ex)
        {
            ready = false;
            Log.Warning("iOSInitializationManager: Game collections initialization failed: " + ex.Message);
        }
        if (ready)
        {
            yield return null;
        }
        else
        {
            // This is a longer pause, not a retry: the tunables are not checked again before the
            // step completes.
            yield return RetryWait;
            yield return null;
        }
        Log.Info("iOSInitializationManager: Static collections initialization completed");
    }

    /// <summary>Logs what the launch found and leaves the start-up mark in the preference store.</summary>
    private static IEnumerator ValidateInitialization()
    {
        Log.Info("iOSInitializationManager: Validating initialization");
        yield return PollWait;
        try
        {
            // These results are only logged; a false value neither stops the launch nor prevents
            // the mark below from being written.
            bool timeOk = Time.time > 0f;
            bool graphicsOk = Screen.width > 0 && Screen.height > 0;
            Log.Info("iOSInitializationManager: Validation results - Time: " + Bool(timeOk) + ", Graphics: " + Bool(graphicsOk)
                + ", KeychainCorruption: " + Bool(keychainCorruptionDetected));
            // ToBinary packs the ticks and the local-time kind into one long, stored as invariant
            // text, so a reader must parse a long and use DateTime.FromBinary, not parse a date.
            Prefs.SetString(LastStartupKey, DateTime.Now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
            Prefs.Save();
        }
        catch (Exception ex)
        {
            Log.Error("iOSInitializationManager: Validation failed: " + ex.Message);
        }
    }
}
