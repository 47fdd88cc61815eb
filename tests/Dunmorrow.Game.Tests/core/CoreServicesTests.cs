/*
 * Exercises mission progress, the mission manager lookup, lifetime counters, analytics events and
 * leaderboard reports, each on a bare component without building a whole world. Every test works
 * through a CoreHost, which resets the static state these services share and captures the log that
 * some of the checks read.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>The small services of the economy and online parts that the game core relies on: mission
/// progress, the mission manager's lookup, the lifetime counters, analytics events and the leaderboard.</summary>
public sealed class CoreServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host and
    /// starts from reset statics.
    /// </summary>
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(5, 3, 3, false)]
    [InlineData(5, 9, 5, true)]
    [InlineData(5, -2, 0, false)]
    [InlineData(0, 4, 0, true)]
    public void MissionProgressIsClampedToItsGoal(int goal, int written, int read, bool finished)
    {
        var mission = CoreHost.Add<Mission>("Mission");
        mission.GoalAmount = goal;
        // With a goal of 5, writing 9 reads back as 5 and writing -2 reads back as 0. A goal of 0
        // clamps the written 4 to 0 and already counts as finished.
        mission.CurAmount = written;
        Assert.Equal(read, mission.CurAmount);
        Assert.Equal(finished, mission.IsFinished());
    }

    [Fact]
    public void TheMissionManagerIsFoundInTheSceneWhenUnsetAndMissedLoudly()
    {
        Assert.Null(MissionManager.Singleton);
        Assert.True(t.Log.HasWarning("Mission Manager is not set, make sure you're not trying to call it before Awake."));
        Assert.True(t.Log.HasError("Failed to find MissionManager in scene."));

        var manager = CoreHost.Add<MissionManager>("MissionManager");
        // Cleared after the manager is added, so the empty log below speaks only for the lookup,
        // which must now succeed without the earlier warning and error.
        t.Log.Clear();
        Assert.Same(manager, MissionManager.Singleton);
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void LifetimeCountersAddUpInTheStore()
    {
        var lifetime = CoreHost.Add<LifetimeStatsTracker>("Lifetime");
        lifetime.IncrementGamesPlayed();
        lifetime.IncrementGamesPlayed();
        lifetime.IncrementMetersPlayed(250);
        Assert.Equal(2, KeychainPrefs.GetInt(LifetimeStatsTracker.GamesPlayedKey));
        // The getter reports one more than the stored count: two increments store 2, yet it
        // returns 3. Code that needs the raw count has to read the key.
        Assert.Equal(3, lifetime.GetGamesPlayed());
        Assert.Equal(250, KeychainPrefs.GetInt(LifetimeStatsTracker.MetersPlayedKey));
    }

    [Fact]
    public void NoEventIsSentBeforeTheServicesStartedAndAMissingParameterValueIsLeftOut()
    {
        // An event logged before the flag is set is dropped, not queued: the list checked at the
        // end holds only the three later ones.
        StatsTracking.logEvent("PlayerDeath", "wave", "3");
        Assert.Empty(StatsTracking.Sent);

        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        StatsTracking.logEvent("PlayerDeath", "wave", "3");
        // A null value drops the parameter but still sends the event, with an empty parameter set.
        StatsTracking.logEvent("Opened", "from", null);
        StatsTracking.logEvent("GamePlayed", new Dictionary<string, string> { ["Missions"] = "2" });

        Assert.Equal(["PlayerDeath", "Opened", "GamePlayed"], StatsTracking.Sent.Select(e => e.Name));
        Assert.Equal("3", StatsTracking.Sent[0].Parameters["wave"]);
        Assert.Empty(StatsTracking.Sent[1].Parameters);
        Assert.Equal("2", StatsTracking.Sent[2].Parameters["Missions"]);
    }

    [Fact]
    public void ScoresReachTheLeaderboardOnlyWhileSignedIn()
    {
        var services = CoreHost.Add<GamingServicesManager>("GamingServices");
        var local = services.gameObject.AddComponent<LocalGamingServices>();
        services.provider = local;
        services.ReportLeaderboardScore(5);   // not signed in yet: dropped
        local.Authenticate();
        services.ReportLeaderboardScore(10);
        Assert.Equal([10], local.Board.Entries.Select(e => e.Score));
    }
}
