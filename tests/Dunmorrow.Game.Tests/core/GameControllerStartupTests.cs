/*
 * Drives GameController through its start-up inside a CoreHost and judges the outcome from logged
 * messages and public state. Typically a test arranges stored values, a faulty store or a hook on
 * GameController, then adds the controller and advances the host by frames or seconds, because
 * initialization goes on after the component is added. A fault meant for start-up must therefore
 * be in place before the controller is. The test framework builds one instance of the class per
 * test, so each test gets its own host and disposes it.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Core;

public sealed class GameControllerStartupTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Compares whole log lines, so this turns true only once the final start-up message has been
    /// written.
    /// </summary>
    private bool Complete => t.Log.Messages(LogLevel.Info).Contains("GameController: Initialization complete");

    /// <summary>
    /// Checks that the expected lines form a subsequence of the log; other lines may stand between
    /// them. With A, B expected, the log A, x, B passes, while B, A stops with one match and
    /// reports B.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> log, params string[] expected)
    {
        int at = 0;
        foreach (var line in log)
            if (at < expected.Length && line == expected[at]) at++;
        // The message is built even when the check passes, so the inner test keeps expected[at]
        // from running past the end.
        Assert.True(at == expected.Length, "missing or out of order: " + (at < expected.Length ? expected[at] : ""));
    }

    [Fact]
    public void StartUpWaitsForTheRunnerPollsEveryTenthOfASecondThenLoadsTheBestWave()
    {
        Prefs.SetInt("highestWaveEverPoints", 7);
        var controller = CoreHost.Add<GameController>("GameController");

        // No runner was added here, so this one was created by the controller, before a single
        // frame has run.
        var runner = SafeCoroutineRunner.instance;
        Assert.NotNull(runner);
        Assert.Equal("SafeCoroutineRunner", runner!.name);
        Assert.Same(t.Host.Scenes.PersistentScene, runner.gameObject.scene);
        Assert.Same(t.Host.Scenes.PersistentScene, controller.gameObject.scene);

        t.Frames(4);
        Assert.True(SafeCoroutineRunner.IsInitializationComplete());
        Assert.False(Complete); // the first poll comes 0.1 s after the first test
        t.Frames(4);
        Assert.True(Complete);

        Assert.Equal(7, controller.highestWaveEver);
        Assert.True(controller.firstGame);
        Assert.False(controller.isGameOverState);
        Assert.Equal(1f, controller.ComboMultiplier);
        Assert.NotNull(BearOutfits.outfitList);
        Assert.True(GameController.staticInitializationComplete);
        AssertInOrder(t.Log.Messages(LogLevel.Info),
            "GameController.Awake() called",
            "GameController: Creating SafeCoroutineRunner instance",
            "SafeCoroutineRunner: Startup safety initialized successfully",
            "GameController: SafeCoroutineRunner initialization complete, proceeding with GameController init",
            "GameController: Starting initialization",
            "Static collections initialization completed successfully",
            "GameController: KeychainPrefs initialized successfully on attempt 1",
            "GameController: Initialization complete");
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A disabled runner never reports completion and a time scale of 0 stops game time, so only a
    /// timeout counted in real time can let the controller go on.
    /// </summary>
    [Fact]
    public void ARunnerThatNeverCompletesIsAwaitedTenSecondsOfRealTimeEvenWithGameTimeFrozen()
    {
        var runner = CoreHost.Add<SafeCoroutineRunner>("SafeCoroutineRunner");
        runner.enabled = false; // never runs its checks
        t.Host.Time.timeScale = 0f;
        var controller = CoreHost.Add<GameController>("GameController");

        // 9.9 s lies just short of the limit and 10.2 s just past it, which pins the wait at about
        // ten seconds.
        t.Seconds(9.9);
        Assert.False(Complete);
        t.Seconds(0.3);
        Assert.True(t.Log.HasWarning("GameController: SafeCoroutineRunner initialization timed out, proceeding anyway"));
        Assert.True(Complete);
        Assert.True(controller.firstGame);
    }

    /// <summary>
    /// The first number is how many store probes fail, the second the attempt that succeeds, with 0
    /// meaning that none does.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void TheStoreIsOpenedWithThreeTriesAHundredMillisecondsApart(int failures, int successfulAttempt)
    {
        Prefs.SetInt("highestWaveEverPoints", 7);
        int probes = 0;
        // The && chain counts only probes of the test key, so other store calls do not use up the
        // failures. With failures = 1, probe 0 throws and probe 1 passes.
        KeychainPrefs.Store = new RecordingStore
        {
            Fault = (op, key) => op == "HasKey" && key == "__init_test__" && probes++ < failures ? new IOException("keychain locked") : null,
        };
        // Recording the delays in place of sleeping keeps the test fast and lets their number and
        // length be compared.
        var sleeps = new List<int>();
        GameController.blockMainThread = sleeps.Add;

        var controller = t.StartController();

        // Sleeps fall only between tries: 0 failures give one try and no sleep, while 2 or 3
        // failures both give three tries and two sleeps.
        int tries = Math.Min(failures + 1, 3);
        Assert.Equal(Enumerable.Repeat(100, tries - 1), sleeps);
        var warnings = t.Log.Messages(LogLevel.Warning);
        for (int attempt = 1; attempt <= Math.Min(failures, 3); attempt++)
            Assert.Contains($"GameController: KeychainPrefs initialization attempt {attempt} failed: keychain locked", warnings);
        Assert.Equal(Math.Min(failures, 3), t.Log.Messages(LogLevel.Error).Count(m => m == "KeychainPrefs initialization failed: keychain locked"));
        if (successfulAttempt > 0)
        {
            Assert.Contains($"GameController: KeychainPrefs initialized successfully on attempt {successfulAttempt}", t.Log.Messages(LogLevel.Info));
            Assert.Equal(7, controller.highestWaveEver);
        }
        else
        {
            // Once the tries are used up, the stored 7 is not loaded and the best wave stays 0,
            // yet start-up still finishes with firstGame set.
            Assert.True(t.Log.HasError("GameController: KeychainPrefs initialization failed after all retries, using defaults"));
            Assert.Equal(0, controller.highestWaveEver);
        }
        Assert.True(controller.firstGame);
    }

    /// <summary>
    /// Here blockMainThread is not replaced. Three failing attempts have two pauses of 100 ms
    /// between them, about 200 ms; 195 leaves room for timer error and 5000 for a slow machine.
    /// </summary>
    [Fact]
    public void TheRetryReallyBlocksForAHundredMillisecondsBetweenAttempts()
    {
        KeychainPrefs.Store = new RecordingStore { Fault = (op, _) => op == "HasKey" ? new IOException("locked") : null };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        t.StartController();
        Assert.InRange(watch.ElapsedMilliseconds, 195, 5000);
    }

    [Fact]
    public void StaticPreparationRunsOnceEvenWhenEnteredFromSeveralThreads()
    {
        // A list that is already present must survive the preparation, which is why the same
        // reference is expected below.
        var existing = new List<BearOutfits.OutfitDetails> { new() };
        BearOutfits.outfitList = existing;
        // The barrier holds the threads until all eight have arrived, so that their calls overlap
        // instead of running one after another.
        using var go = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            go.SignalAndWait();
            GameController.EnsureStaticCollectionsInitialized();
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        Assert.Single(t.Log.Messages(LogLevel.Info), m => m == "Static collections initialization completed successfully");
        Assert.Same(existing, BearOutfits.outfitList);
        Assert.True(GameController.staticInitializationComplete);
    }

    [Fact]
    public void ASecondControllerDestroysItsOwnObjectAndLeavesTheFirstUntouched()
    {
        var first = t.StartController();
        first.score = 42;
        // The new scene brings a second controller, while the first lives in the persistent scene
        // and outlasts the load. The score of 42 marks the first one.
        t.Host.Scenes.Register("Next", () => new GameObject("GameController").AddComponent<GameController>());
        t.Host.Scenes.LoadSceneNow("Next");
        t.Frames(2);

        Assert.Same(first, GameController.instance);
        Assert.Equal(42, first.score);
        Assert.True(t.Log.HasWarning("GameController.Awake(): Multiple instances detected, destroying duplicate"));
        Assert.Single(EngineObject.FindObjectsOfType<GameController>());
    }

    [Fact]
    public void AFailingInitialisationFallsBackToSafeDefaults()
    {
        Prefs.SetInt("highestWaveEverPoints", 7);
        GameController.initializationFaultForTests = () => throw new InvalidOperationException("boom");
        var controller = CoreHost.Add<GameController>("GameController");
        // Set to 3 before any frame runs, so that the 1 expected below proves the fallback writes
        // the value.
        controller.ComboMultiplier = 3f;
        t.Seconds(0.3);

        Assert.True(t.Log.HasError("GameController: Initialization failed: boom\nStack: "));
        Assert.True(t.Log.HasWarning("GameController: Using safe defaults due to initialization failure"));
        Assert.Equal(0, controller.highestWaveEver);
        Assert.Equal(1f, controller.ComboMultiplier);
        Assert.True(controller.firstGame);
        Assert.False(controller.isGameOverState);
        Assert.False(Complete);
    }

    [Fact]
    public void SafeGetIntGivesTheDefaultForAnEmptyKeyOrAThrowingStore()
    {
        var controller = t.StartController();
        Prefs.SetInt("k", 4);
        Assert.Equal(4, controller.SafeGetInt("k", 9));
        Assert.Equal(9, controller.SafeGetInt("", 9));
        // The store is swapped after start-up and fails only on GetInt, so the 9 comes from the
        // caught read error although "k" holds 4.
        KeychainPrefs.Store = new RecordingStore { Fault = (op, _) => op == "GetInt" ? new IOException("bad") : null };
        Assert.Equal(9, controller.SafeGetInt("k", 9));
        Assert.True(t.Log.HasError("SafeGetInt failed for key 'k': bad"));
    }
}
