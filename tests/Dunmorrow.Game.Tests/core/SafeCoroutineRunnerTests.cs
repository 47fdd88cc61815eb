/*
 * Exercises SafeCoroutineRunner: its staged start-up checks, the routines it guards against
 * exceptions, and its reports on long frames and missing singletons. StartRunner adds the runner
 * to a CoreHost and runs one frame, by which time the checks are complete. Tests then move the
 * game clock with Frames or Seconds, or call MonitorTick directly, and look at the static results,
 * a list of recorded steps or the captured log. The stage, check results and instance are static,
 * so whatever should influence the checks has to be set up before StartRunner.
 */
using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class SafeCoroutineRunnerTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    private SafeCoroutineRunner StartRunner()
    {
        var runner = CoreHost.Add<SafeCoroutineRunner>("SafeCoroutineRunner");
        t.Frames(1);
        return runner;
    }

    /// <summary>
    /// Endless unless throwAt is reached, and the default of -1 never is. Steps count from 1 and
    /// the throw comes before the Add, so throwAt 3 leaves [1, 2]. Without a wait it yields null
    /// and takes one step a frame.
    /// </summary>
    private static IEnumerator Counting(List<int> seen, int throwAt = -1, float wait = 0f)
    {
        for (int i = 1; ; i++)
        {
            if (i == throwAt) throw new InvalidOperationException("step " + i + " broke");
            seen.Add(i);
            yield return wait > 0 ? new WaitForSeconds(wait) : null;
        }
    }

    [Theory]
    [InlineData(false, "FAILED")]
    [InlineData(true, "SUCCESS")]
    public void TheStagedChecksRecordEveryResultAndTheSummaryFollowsThirtySecondsLater(bool withCamera, string cameraResult)
    {
        if (withCamera) new GameObject("Main Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        StartRunner();

        Assert.True(SafeCoroutineRunner.IsInitializationComplete());
        Assert.Equal(SafeCoroutineRunner.InitStage.Complete, SafeCoroutineRunner.GetCurrentStage());
        // Compared as a sequence, so the order of the checks counts too; the offsets into the
        // summary below rely on it.
        Assert.Equal(["Camera", "Time", "Physics", "Input", "Graphics", "UI_Collections", "Game_Collections", "UI_Integrity", "Game_Collections_Integrity"],
            SafeCoroutineRunner.systemCheckResults.Keys);
        Assert.NotNull(Dunmorrow.Game.Enemies.BearOutfits.outfitList);

        t.Seconds(31);
        var info = t.Log.Messages(LogLevel.Info);
        // The summary is located by its heading, and the nine results follow it one per line, from
        // offset 1 for Camera to offset 9 for Game_Collections_Integrity.
        int summary = info.ToList().IndexOf("SafeCoroutineRunner: Initialization Summary - Stage: Complete");
        Assert.True(summary > 0 && info[summary - 1] == "SafeCoroutineRunner: Startup monitoring completed");
        Assert.Equal("  - Camera: " + cameraResult, info[summary + 1]);
        Assert.Equal("  - Time: SUCCESS", info[summary + 2]);
        Assert.Equal("  - Game_Collections_Integrity: SUCCESS", info[summary + 9]);
    }

    [Fact]
    public void AProbeThatThrowsIsRecordedAsFailedAndTheStartUpGoesOn()
    {
        // The hook is asked with each check's name; an exception it returns becomes that probe's
        // failure and null lets the probe run. Graphics comes after Input, so its success shows
        // that the sequence went on.
        SafeCoroutineRunner.probeFaultForTests = check => check == "Input" ? new InvalidOperationException("no pointer") : null;
        StartRunner();
        Assert.True(t.Log.HasWarning("Input system not ready: no pointer"));
        Assert.False(SafeCoroutineRunner.systemCheckResults["Input"]);
        Assert.True(SafeCoroutineRunner.systemCheckResults["Graphics"]);
        Assert.True(SafeCoroutineRunner.IsInitializationComplete());
    }

    [Fact]
    public void ASecondRunnerDestroysItsOwnObjectAndTheFirstKeepsItsRoutines()
    {
        var first = StartRunner();
        var seen = new List<int>();
        first.StartRoutine(Counting(seen));
        var second = CoreHost.Add<SafeCoroutineRunner>("Another");
        t.Frames(3);
        Assert.True(t.Log.HasWarning("SafeCoroutineRunner.Awake(): Multiple instances detected, destroying duplicate"));
        // A destroyed engine object converts to false although the C# reference itself is not
        // null.
        Assert.False(second);
        Assert.Same(first, SafeCoroutineRunner.instance);
        // StartRoutine runs the first step at once and each of the three frames adds one: 1 + 3 =
        // 4. A lower count would mean the duplicate had disturbed the first runner.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ASafeRoutineThatThrowsIsLoggedAndEndsAloneWhileItsWaitsKeptTheirMeaning()
    {
        var runner = StartRunner();
        var failing = new List<int>();
        var other = new List<int>();
        runner.StartRoutine(Counting(other));
        var handle = runner.RunSafeCoroutine(Counting(failing, throwAt: 3, wait: 0.5f), "Menu.InitializeMenuWithRetries");

        Assert.NotNull(handle);
        Assert.Equal([1], failing);
        // With a wait of 0.5, step 1 runs at once, step 2 at 0.5 s and the throw comes at 1.0 s.
        // The clock is read at 0.4, 0.6 and 1.2 s, on either side of those moments.
        t.Seconds(0.4);
        Assert.Equal([1], failing);
        t.Seconds(0.2);
        Assert.Equal([1, 2], failing);
        t.Seconds(0.6);

        Assert.True(handle!.Value.IsDone);
        Assert.Equal([1, 2], failing);
        Assert.True(t.Log.HasError("SafeCoroutineRunner: Safe coroutine 'Menu.InitializeMenuWithRetries' failed: step 3 broke\nStack: "));
        // The runner catches the exception and logs it as an error, so nothing reaches the
        // engine's own exception log.
        Assert.Empty(t.Log.Messages(LogLevel.Exception));
        int before = other.Count;
        t.Frames(2);
        Assert.Equal(before + 2, other.Count);
    }

    [Fact]
    public void AFailureInsideANestedRoutineEndsTheWholeSafeRoutine()
    {
        var runner = StartRunner();
        var after = new List<string>();
        IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("inner broke");
        }
        IEnumerator Outer()
        {
            // The inner routine is yielded as an enumerator and throws only on its second step,
            // when the outer one is already waiting for it. The outer one must not resume as if
            // the inner had finished normally.
            yield return Inner();
            after.Add("outer went on");
        }
        runner.RunSafeCoroutine(Outer(), "nested");
        t.Frames(3);
        Assert.True(t.Log.HasError("SafeCoroutineRunner: Safe coroutine 'nested' failed: inner broke"));
        Assert.Empty(after);
    }

    [Fact]
    public void NoRoutineGivesNoneAndAnError()
    {
        var runner = StartRunner();
        Assert.Null(runner.RunSafeCoroutine(null, "nothing"));
        Assert.True(t.Log.HasError("SafeCoroutineRunner: Cannot run null coroutine"));
    }

    [Fact]
    public void DisablingTheRunnerStopsEveryRoutineOnIt()
    {
        var runner = StartRunner();
        var seen = new List<int>();
        var handle = runner.RunSafeCoroutine(Counting(seen), "someone else's");
        // Takes effect at once, with no frame in between. Whoever disables the runner therefore
        // ends routines that other code started on it.
        runner.enabled = false;
        Assert.True(handle!.Value.IsDone);
    }

    /// <summary>
    /// Both conditions are needed: 0.2 s goes unreported at tick 5 and is reported at tick 6, while
    /// 0.05 s is too short even at tick 6.
    /// </summary>
    [Theory]
    [InlineData(5, 0.2, false)]
    [InlineData(6, 0.2, true)]
    [InlineData(6, 0.05, false)]
    public void LongFramesAreReportedFromTheSixthMonitorTickOn(int tick, double frameSeconds, bool warned)
    {
        StartRunner();
        t.Host.RunFrame(frameSeconds);
        SafeCoroutineRunner.MonitorTick(tick);
        Assert.Equal(warned, t.Log.Messages(LogLevel.Warning).Any(m => m.StartsWith("SafeCoroutineRunner: Long frame detected: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryTenthTickReportsMissingSingletons()
    {
        StartRunner();
        SafeCoroutineRunner.MonitorTick(10);
        // This is the whole warning log, so the camera check, which fails here for want of a
        // camera, must not add a warning of its own.
        Assert.Equal(
            ["SafeCoroutineRunner: GameController.instance is null", "SafeCoroutineRunner: InventoryManager.instance is null",
             "SafeCoroutineRunner: EnemyManager.instance is null", "SafeCoroutineRunner: Menu.instance is null"],
            t.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheHealthCheckHalfASecondLaterCountsWhatIsMissing()
    {
        StartRunner();
        t.Seconds(0.4);
        Assert.Empty(t.Log.Messages(LogLevel.Error));
        t.Seconds(0.2);
        // The order differs from that of the tick report, and the closing line counts the four
        // above it.
        Assert.Equal(
            ["GameController.instance is null!", "EnemyManager.instance is null!", "InventoryManager.instance is null!",
             "Menu.instance is null!", "4 critical issues detected at startup!"],
            t.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithEverythingInPlaceTheHealthCheckIsSilent()
    {
        t.BuildWorld();
        t.StartController();
        // One second goes past the half-second mark at which the health check would log its
        // errors.
        t.Seconds(1);
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }
}
