/*
 * Checks what reaches the analytics file and the in-memory list when StatsTracking sends, with a
 * fresh headless ServicesRig in each test. Events pass only while
 * FirebaseInitializer.FIREBASE_INITIALIZED is true, so a test either sets that static by hand, or
 * adds the FirebaseInitializer component and runs frames to see whether its check opens the gate.
 * Results are read back through rig.FileEvents, StatsTracking.Sent and the log. The last tests
 * drive the tracker component through frames, pause and resume. The rig must come first, because
 * its constructor resets the statics a test then sets.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The sending forms, the start-up gate, the analytics file and the background handling.</summary>
public sealed class StatsTrackingEventTests
{

    /// <summary>
    /// Joins without sorting, so a comparison also proves the order: b then a gives "b=2;a=1".
    /// </summary>
    private static string Pairs(IEnumerable<KeyValuePair<string, string>> pairs) => string.Join(";", pairs.Select(p => p.Key + "=" + p.Value));

    /// <summary>
    /// The sends are lambdas so that they run inside the test, after the rig has reset the statics,
    /// and not while the rows are being built. A missing name or value drops the parameter but
    /// still sends the event, whereas an empty value is kept as "p=".
    /// </summary>
    public static TheoryData<string, Action, string> Forms => new()
    {
        { "pairs in order", () => StatsTracking.logEvent("Pairs", new[] { ("b", "2"), ("a", "1") }), "b=2;a=1" },
        { "null pairs", () => StatsTracking.logEvent("Bare", ((string, string)[]?)null), "" },
        { "dictionary", () => StatsTracking.logEvent("Dict", new Dictionary<string, string> { ["Distance"] = "0-500", ["Missions"] = "2" }), "Distance=0-500;Missions=2" },
        { "null dictionary", () => StatsTracking.logEvent("Bare", (Dictionary<string, string>?)null), "" },
        { "name only", () => StatsTracking.logEvent("NO BEARS"), "" },
        { "one parameter", () => StatsTracking.logEvent("PlayerDeath", "wave", "3"), "wave=3" },
        { "an empty value is a value", () => StatsTracking.logEvent("x", "p", ""), "p=" },
        { "no parameter name", () => StatsTracking.logEvent("x", null, "v"), "" },
        { "no parameter value", () => StatsTracking.logEvent("x", "p", null), "" },
        { "a name given twice keeps its place and its last value", () => StatsTracking.logEvent("Twice", new[] { ("a", "1"), ("b", "2"), ("a", "3") }), "a=3;b=2" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_form_writes_one_event_with_its_parameters_in_order(string form, Action send, string written)
    {
        using var rig = new ServicesRig(analyticsReady: false);
        // The label only tells the rows apart in the test report; the discard counts as a use of
        // the parameter.
        _ = form;
        // Opened after the rig is built, since its constructor sets the flag from its argument.
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        send();
        // Single also rules out a form that writes twice by passing through another overload.
        var e = Assert.Single(rig.FileEvents());
        Assert.Equal(written, Pairs(e.Parameters));
        Assert.Contains("Firebase Log", rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Events_before_the_start_up_check_are_dropped_and_those_after_it_are_written_in_order()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        var check = ServicesRig.Add<FirebaseInitializer>("FirebaseInitializer");
        bool initialized = false;
        // Subscribed before the first frame, because the check starts in a frame and its event
        // could otherwise fire unheard.
        check.OnInitialized += () => initialized = true;
        StatsTracking.logEvent("Early", "wave", "1");   // the check has not even begun

        rig.Frames(1);                                   // it has begun, not answered
        StatsTracking.logEvent("StillEarly");
        // The answer may take more than one frame, so frames run until the event arrives instead
        // of for a fixed count.
        rig.RunUntil(() => initialized);

        StatsTracking.logEvent("PlayerDeath", "wave", "4");
        StatsTracking.logEvent("GamePlayed", new Dictionary<string, string> { ["Missions"] = "1" });
        StatsTracking.logEvent("NO BEARS");

        Assert.True(FirebaseInitializer.FIREBASE_INITIALIZED);
        Assert.Equal(["PlayerDeath", "GamePlayed", "NO BEARS"], rig.FileEvents().Select(e => e.Name));
        // The in-memory list must agree with the file: the two early events are in neither, so
        // they were dropped and not queued for later.
        Assert.Equal(["PlayerDeath", "GamePlayed", "NO BEARS"], StatsTracking.Sent.Select(e => e.Name));
        // A passed event logs "Firebase Log"; finding it among the first two lines would mean an
        // early event had slipped through.
        Assert.DoesNotContain("Firebase Log", rig.Log.Messages(LogLevel.Info).Take(2));
        var info = rig.Log.Messages(LogLevel.Info).ToList();
        Assert.True(info.IndexOf("Firebase Init") < info.IndexOf("Firebase Success"));
        Assert.Contains("FirebaseRemoteConfigService created", info);
    }

    [Fact]
    public void A_failed_check_hands_its_reason_to_the_failure_event_and_every_event_is_dropped()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        // Set before the component is added, so that the check it starts already meets the
        // failure.
        rig.Analytics.FailDependencyCheck = "no services on this machine";
        var check = ServicesRig.Add<FirebaseInitializer>("FirebaseInitializer");
        Exception? reason = null;
        check.OnInitializationFailed += ex => reason = ex;
        rig.RunUntil(() => reason is not null);

        StatsTracking.logEvent("PlayerDeath", "wave", "4");
        // Extra frames give a late write the chance to show up before the file is read.
        rig.Frames(5);

        Assert.Equal("no services on this machine", reason!.Message);
        Assert.False(FirebaseInitializer.FIREBASE_INITIALIZED);
        // The remote config object belongs to the success path, so a failed check must leave none
        // behind.
        Assert.Null(GameObject.Find("FirebaseRemoteConfigService"));
        Assert.Empty(rig.FileEvents());
        Assert.Contains("Firebase Fail", rig.Log.Messages(LogLevel.Info));
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));  // dropping is silent
    }

    /// <summary>
    /// A service whose check is already cancelled when it returns. Task.FromCanceled accepts only a
    /// token that is itself cancelled, hence the true. LogEvent throws so that an event reaching
    /// this service does not pass unnoticed.
    /// </summary>
    private sealed class CancelledCheck : IAnalyticsService
    {
        public Task CheckDependenciesAsync(CancellationToken cancellation = default) => Task.FromCanceled(new CancellationToken(true));

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => throw new InvalidOperationException("never reached");
    }

    [Fact]
    public void A_cancelled_check_counts_as_failed()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        // Replaces the local service the rig installed, and must do so before the component looks
        // for the default one.
        Engine.Analytics.DefaultInstance = new CancelledCheck();
        var check = ServicesRig.Add<FirebaseInitializer>("FirebaseInitializer");
        Exception? reason = null;
        check.OnInitializationFailed += ex => reason = ex;
        // The task is complete from the start, so a fixed few frames are enough and no real time
        // has to pass.
        rig.Frames(3);
        // IsType wants the exact type: the derived TaskCanceledException would fail here.
        Assert.IsType<OperationCanceledException>(reason);
        Assert.False(FirebaseInitializer.FIREBASE_INITIALIZED);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_said_once_and_play_goes_on()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        rig.Analytics.FailWrites = true;
        // Three failures in a row, to show that the warning comes once and not once per event.
        for (int i = 0; i < 3; i++) StatsTracking.logEvent("PlayerDeath", "wave", "2");
        rig.Analytics.FailWrites = false;
        StatsTracking.logEvent("PlayerDeath", "wave", "3");

        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.StartsWith("Analytics: could not write", StringComparison.Ordinal));
        // The file holds just the fourth event, wave 3; the three that failed are not written
        // later.
        Assert.Equal("3", Assert.Single(rig.FileEvents()).Parameters[0].Value);
        // Sent counts an event that passed the gate even when its write failed: 3 + 1 = 4.
        Assert.Equal(4, StatsTracking.Sent.Count);
    }

    [Fact]
    public void Going_to_the_background_reports_the_session_and_forgets_the_timed_events()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        var tracker = ServicesRig.Add<StatsTracking>("StatsTracking");
        StatsTracking.startTimedEvent("Store");
        StatsTracking.sessionCount = 3;                     // nothing in the game counts these; a test can
        StatsTracking.coinCount = 40;
        // A frame lets the component start before the host pauses.
        rig.Frames(1);

        rig.Host.SetPaused(true);
        var e = Assert.Single(rig.FileEvents());
        Assert.Equal("Session Ended", e.Name);
        // The counters go out as bucket labels: 3 lies in 3-4, and 40 coins lie in 30-45.
        Assert.Equal("Games Played=3-4;Currency Generated=30-45", Pairs(e.Parameters));
        Assert.Empty(tracker.runningEvents);

        rig.Host.SetPaused(false);
        // The report also zeroes both counters, so the next pause describes a new session.
        Assert.Equal((0, 0), (StatsTracking.sessionCount, StatsTracking.coinCount));
        rig.Host.SetPaused(true);
        // The second report is appended to the same file, so the last entry is the one to read.
        Assert.Equal("Games Played=0-1;Currency Generated=0-15", Pairs(rig.FileEvents()[^1].Parameters));
    }

    [Fact]
    public void The_play_timer_adds_its_game_seconds_to_the_stored_total()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        var tracker = ServicesRig.Add<StatsTracking>("StatsTracking");
        // A stored total from earlier play, 125 s, to which the timer must add and not start again
        // from zero.
        KeychainPrefs.SetFloat(StatsTracking.TotalSessionTimeKey, 125f);
        rig.Frames(1);
        StatsTracking.StartPlaySession();
        rig.Seconds(30);
        rig.Host.SetPaused(true);                            // 30 s banked, the timer goes on
        Assert.Equal(155f, KeychainPrefs.GetFloat(StatsTracking.TotalSessionTimeKey), 0.1f);
        rig.Seconds(10);                                     // time in the background is not counted
        rig.Host.SetPaused(false);
        rig.Seconds(30);

        // The label is taken after the last 30 s are banked: 125 + 30 + 30 = 185. The same call
        // stops the timer, which the next assertion relies on.
        Assert.Equal("3-4", StatsTracking.GetMinutesBucketAndStopPlaying()); // 185 s: 3 whole minutes
        Assert.False(tracker.playing);
        // Had the 10 s in the background counted, this would be 195; the tolerance allows for
        // rounding to whole frames.
        Assert.Equal(185f, KeychainPrefs.GetFloat(StatsTracking.TotalSessionTimeKey), 0.1f);
    }

    [Fact]
    public void A_second_tracker_removes_itself_and_the_first_lives_on()
    {
        using var rig = new ServicesRig(analyticsReady: false);
        var first = ServicesRig.Add<StatsTracking>("StatsTracking");
        var second = ServicesRig.Add<StatsTracking>("StatsTracking");
        // The duplicate is gone only once a frame has run.
        rig.Frames(1);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, StatsTracking.GetInstance);
        // "Store" was never started here; ending it must log the call and not throw.
        StatsTracking.endTimedEvent("Store");
        Assert.Contains("endTimedEvent(Store)", rig.Log.Messages(LogLevel.Info));
        Assert.Equal("Store :: no stock :: boom", StatsTracking.LogException("Store", "no stock", new InvalidOperationException("boom")));
    }
}
