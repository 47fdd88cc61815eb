/*
 * Runs iOSInitializationManager on a simulated iOS host and checks how it classifies a launch,
 * repairs stored values, survives failing probes and steps, and releases SafeCoroutineRunner. Each
 * test prepares preferences, store faults or focus before it adds the guard, because some of the
 * work happens while the component is being added. It then advances frames or seconds and reads
 * the static flags and the captured log. The exact log texts are part of what is checked, so
 * rewording a message in the manager breaks tests here.
 */
using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class IOSInitializationManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host, and
    /// Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly CoreHost t = new(GameConstants.PLATFORM_IOS);

    public void Dispose()
    {
        t.Dispose();
    }

    /// <summary>
    /// Queried again on each access, so an assertion sees what has been logged up to that moment.
    /// </summary>
    private IReadOnlyList<string> Info => t.Log.Messages(LogLevel.Info);

    private static iOSInitializationManager AddGuard() => CoreHost.Add<iOSInitializationManager>("iOSInitializationManager");

    /// <summary>
    /// Leaves a startup key, the same version a fresh install records and one more stored value,
    /// which together make the next launch count as normal.
    /// </summary>
    private void MarkEarlierLaunch()
    {
        Prefs.SetString(iOSInitializationManager.LastStartupKey, "123");
        Prefs.SetString(iOSInitializationManager.LastVersionKey, "1.3");
        Prefs.SetInt("highestWaveEverPoints", 4);
    }

    [Fact]
    public void AFreshInstallRunsEveryStepAndTheRunnerWaitsForIt()
    {
        // Only the runner is added, yet one frame later a guard exists under the expected name,
        // and the runner holds back until that guard has finished.
        CoreHost.Add<SafeCoroutineRunner>("SafeCoroutineRunner");
        t.Frames(1);
        Assert.NotNull(iOSInitializationManager.instance);
        Assert.Equal("iOSInitializationManager", iOSInitializationManager.instance!.name);
        Assert.False(SafeCoroutineRunner.IsInitializationComplete());

        t.Seconds(2);
        Assert.True(iOSInitializationManager.IsInitialized());
        Assert.True(iOSInitializationManager.IsFirstLaunchAfterUpdate());
        Assert.False(iOSInitializationManager.IsKeychainCorrupted());
        Assert.True(SafeCoroutineRunner.IsInitializationComplete());

        // With an empty store there is no startup key and no recorded version, so all three
        // conditions point to a first launch.
        Assert.Contains("iOSInitializationManager: First launch after update detected. HasStartupKey: False, KeychainEmpty: True, VersionChanged: True", Info);
        Assert.Contains("iOSInitializationManager: Persistent data validation/migration complete. No data was deleted.", Info);
        Assert.Contains("iOSInitializationManager: First launch detected, applying gentle memory management", Info);
        Assert.Contains("iOSInitializationManager: Validation results - Time: True, Graphics: True, KeychainCorruption: False", Info);
        // The run leaves its version and a startup value that parses as a long; later launches are
        // judged against such values.
        Assert.Equal("1.3", Prefs.GetString(iOSInitializationManager.LastVersionKey));
        Assert.True(long.TryParse(Prefs.GetString(iOSInitializationManager.LastStartupKey), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _));

        // The guard must finish first, then the runner notices, then the runner starts its own
        // checks. Both searches give -1 for a missing line, so done >= 0 with strictly rising
        // positions also proves that all three lines exist.
        var lines = Info.ToList();
        int done = lines.IndexOf("iOSInitializationManager: iOS async safety initialization completed successfully");
        int complete = lines.FindIndex(m => m.StartsWith("SafeCoroutineRunner: iOS initialization complete in ", StringComparison.Ordinal));
        int checks = lines.IndexOf("SafeCoroutineRunner: Initializing startup safety measures");
        Assert.True(done >= 0 && done < complete && complete < checks);
    }

    /// <summary>
    /// Mirrors the fresh install: the guard still finishes, but the messages of the two steps
    /// reserved for a first launch must be absent.
    /// </summary>
    [Fact]
    public void ALaunchAfterAnEarlierOneOfTheSameVersionSkipsTheStoredValueCheckAndTheCollection()
    {
        MarkEarlierLaunch();
        AddGuard();
        t.Seconds(2);
        Assert.Contains("iOSInitializationManager: Normal launch detected", Info);
        Assert.False(iOSInitializationManager.isFirstLaunchAfterUpdate);
        Assert.DoesNotContain("iOSInitializationManager: Persistent data validation/migration complete. No data was deleted.", Info);
        Assert.DoesNotContain("iOSInitializationManager: First launch detected, applying gentle memory management", Info);
        Assert.True(iOSInitializationManager.isInitialized);
    }

    [Fact]
    public void AnUnreadableSnapshotValueIsRewrittenWithItsSafeDefaultAndNothingElseChanges()
    {
        Prefs.SetFloat("svSpeed", 7f);
        Prefs.SetInt("svWave", 3);
        Prefs.SetString("svTerr", "Egypt");
        // Only reading svSpeed as a float throws; the other keys stay readable, which shows that
        // one bad value does not cause the rest to be reset.
        KeychainPrefs.Store = new RecordingStore { Fault = (op, key) => op == "GetFloat" && key == "svSpeed" ? new FormatException("not a float") : null };

        AddGuard();

        // No frame has run since AddGuard, so the stored values are checked while the component is
        // added, before the later steps.
        Assert.True(t.Log.HasWarning("[Migration] KeychainPrefs float key 'svSpeed' is invalid or corrupt: not a float. Setting to safe default."));
        // The stored 7 is replaced by the default 1, while the readable values keep what was set
        // above.
        Assert.Equal(1f, Prefs.GetFloat("svSpeed"));
        Assert.Equal(3, Prefs.GetInt("svWave"));
        Assert.Equal("Egypt", Prefs.GetString("svTerr"));
        // A key that was absent stays absent; the check does not fill in defaults for it.
        Assert.False(Prefs.HasKey("svScor"));
    }

    [Fact]
    public void TheStepsWaitForThreeFocusedFramesInARow()
    {
        // Off iOS the specific steps are skipped, so the number of frames until completion depends
        // on the focus wait alone.
        t.Host.Application.platform = GameConstants.PLATFORM_GOOGLE;
        AddGuard();
        t.Frames(1);
        t.Host.SetFocused(false);
        t.Frames(5);
        t.Host.SetFocused(true);
        // The focused frame before the interruption does not count. After three new ones the guard
        // is still not initialized; the fourth frame completes it.
        t.Frames(3);
        Assert.False(iOSInitializationManager.isInitialized);
        t.Frames(1);
        Assert.True(iOSInitializationManager.isInitialized);
        Assert.Contains("iOSInitializationManager: Non-iOS platform detected, skipping iOS-specific initialization", Info);
    }

    [Fact]
    public void AStoreThatFailsEveryProbeIsMarkedCorruptAndTheLaunchGoesOn()
    {
        // The fault hits only the existence check of the probe key, so just the health test fails
        // while other reads and writes go through.
        KeychainPrefs.Store = new RecordingStore { Fault = (op, key) => op == "HasKey" && key == iOSInitializationManager.StoreProbeKey ? new IOException("keychain locked") : null };
        AddGuard();
        t.Seconds(2);

        // The probe is tried three times, with attempts numbered from 1 in the warnings, before
        // the store is declared corrupt.
        for (int n = 1; n <= 3; n++)
            Assert.True(t.Log.HasWarning($"iOSInitializationManager: KeychainPrefs test failed on attempt {n}: keychain locked"));
        Assert.True(t.Log.HasError("iOSInitializationManager: KeychainPrefs corruption detected, games may use fallback values"));
        Assert.True(iOSInitializationManager.IsKeychainCorrupted());
        Assert.Contains("iOSInitializationManager: Validation results - Time: True, Graphics: True, KeychainCorruption: True", Info);
        // Corruption is only a flag for callers; initialization must still reach its end or
        // everything waiting for it would hang until its timeout.
        Assert.True(iOSInitializationManager.IsInitialized());
    }

    [Fact]
    public void AnExceptionInsideOneStepIsLoggedWithItsNameAndTheLaterStepsStillRun()
    {
        // The hook is asked by probe name and returning null lets a probe pass, so only the step
        // that contains the Physics probe fails.
        iOSInitializationManager.probeFaultForTests = probe => probe == "Physics" ? new InvalidOperationException("physics gone") : null;
        AddGuard();
        t.Seconds(2);
        Assert.True(t.Log.HasError("Exception in step 'InitializeEngineSystemsGently': System.InvalidOperationException: physics gone"));
        // The missing success message shows that the failing step was abandoned at the exception,
        // while the messages checked next come from steps after it.
        Assert.DoesNotContain("iOSInitializationManager: Engine systems initialized", Info);
        Assert.Contains("iOSInitializationManager: iOS memory management configured", Info);
        Assert.Contains("iOSInitializationManager: Validating initialization", Info);
        Assert.True(iOSInitializationManager.isInitialized);
        // The in-progress flag must be cleared as well, even though a step threw.
        Assert.False(iOSInitializationManager.isInitializing);
    }

    [Fact]
    public void TheLowMemoryNoticeIsHandledUntilTheGuardIsDestroyed()
    {
        var guard = AddGuard();
        t.Seconds(2);
        LowMemory.Notify();
        Assert.Single(t.Log.Messages(LogLevel.Warning), m => m == "iOSInitializationManager: Low memory warning received");
        EngineObject.DestroyImmediate(guard.gameObject);
        Assert.Null(iOSInitializationManager.instance);
        LowMemory.Notify();
        // Still exactly one warning after a second notice, so the destroyed guard no longer
        // reacts. If it stayed subscribed, the count would be two.
        Assert.Single(t.Log.Messages(LogLevel.Warning), m => m == "iOSInitializationManager: Low memory warning received");
    }

    [Fact]
    public void ASecondGuardDestroysItself()
    {
        var first = AddGuard();
        var second = AddGuard();
        t.Frames(1);
        // Uses the engine object's conversion to bool, which turns false once the object is
        // destroyed, although the C# reference itself is not null.
        Assert.False(second);
        Assert.Same(first, iOSInitializationManager.instance);
        Assert.True(t.Log.HasWarning("iOSInitializationManager: Multiple instances detected, destroying duplicate"));
    }

    [Fact]
    public void WaitingEndsAtOnceWhenDoneAndAfterTheTimeOutInRealTimeOtherwise()
    {
        // The camera merely serves as a component to run routines on; no guard is added, and the
        // flag is set by hand.
        var host = CoreHost.Add<Camera>("host");
        iOSInitializationManager.isInitialized = true;
        var done = host.StartRoutine(iOSInitializationManager.WaitForInitialization(10));
        // Completed without a single frame, so waiting costs nothing when initialization is
        // already done.
        Assert.True(done!.Value.IsDone);

        iOSInitializationManager.isInitialized = false;
        // With game time frozen, the ten-second limit can only pass in unscaled time: still
        // waiting at 9.8 s, finished at 10.2 s.
        t.Host.Time.timeScale = 0f;
        var waiting = host.StartRoutine(iOSInitializationManager.WaitForInitialization(10));
        t.Seconds(9.8);
        Assert.False(waiting!.Value.IsDone);
        t.Seconds(0.4);
        Assert.True(waiting!.Value.IsDone);
        Assert.Single(t.Log.Messages(LogLevel.Warning), m => m == "iOSInitializationManager: Initialization timeout reached");
    }

    [Fact]
    public void WhenTheGuardNeverFinishesTheRunnerGoesOnAfterThirtyChecks()
    {
        // Without focus the guard never gets its three focused frames, so it stays unfinished and
        // the runner has to give up by itself.
        t.Host.SetFocused(false);
        CoreHost.Add<SafeCoroutineRunner>("SafeCoroutineRunner");
        // After 2.8 s the runner is still checking; by 4.3 s it has used up its checks and gone
        // on.
        t.Seconds(2.8);
        Assert.False(SafeCoroutineRunner.IsInitializationComplete());
        t.Seconds(1.5);
        // The elapsed time in the middle of the message varies, so only its start and end are
        // compared.
        Assert.Contains(t.Log.Messages(LogLevel.Error), m => m.StartsWith("SafeCoroutineRunner: iOS initialization failed after ", StringComparison.Ordinal)
            && m.EndsWith("s - proceeding with degraded functionality", StringComparison.Ordinal));
        Assert.True(SafeCoroutineRunner.IsInitializationComplete());
        // The runner reporting completion does not mean the guard is initialized; code that needs
        // the guard must ask it directly.
        Assert.False(iOSInitializationManager.isInitialized);
    }
}
