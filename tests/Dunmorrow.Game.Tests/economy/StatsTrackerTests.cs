/*
 * Checks how play figures become the range texts recorded in StatsTracking.Sent, for one run, for
 * the coin rate and for lifetime totals. A test adds a tracker component, feeds it amounts, lets
 * time pass with t.Seconds and then looks up the event by name. Time away is simulated by moving
 * the manual clock while the host is paused, and run time and lifetime play time are expected to
 * leave it out.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class StatsTrackerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own host, and the initialiser
    /// builds it before the constructor body runs.
    /// </summary>
    private readonly CoreHost t = new();

    public StatsTrackerTests() => FirebaseInitializer.FIREBASE_INITIALIZED = true;

    public void Dispose() => t.Dispose();

    private void BackgroundFor(double seconds)
    {
        // The order matters: the clock jumps in one step while the host is paused, and a frame
        // sees that jump before play resumes.
        t.Host.SetPaused(true);
        ((ManualClock)t.Host.Clock).Advance(seconds);
        t.Frames(1);
        t.Host.SetPaused(false);
    }

    /// <summary>
    /// Takes the latest event of that name; with none sent, Last throws and the test fails here.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Last(string name) => StatsTracking.Sent.Last(e => e.Name == name).Parameters;

    /// <summary>
    /// A figure equal to a limit belongs to the range above it: a score of 750 reads 750-1000, and
    /// 500 coins read &gt;500.
    /// </summary>
    [Theory]
    // seconds, coins, gems, distance, score -> the range texts sent
    [InlineData(45, 120, 0, 2500, 90, "30-60", "100-150", "0-1", "2000-3000", "0-100")]
    [InlineData(365, 500, 25, 10000, 750, "330-390", ">500", ">20", ">10000", "750-1000")]
    [InlineData(0, 0, 20, 499, 10000, "0-30", "0-50", ">20", "0-500", ">10000")]
    public void AFinishedRunSendsItsFiguresInRanges(int seconds, int coins, int gems, int distance, int score,
        string time, string coinRange, string gemRange, string distanceRange, string scoreRange)
    {
        var round = CoreHost.Add<RoundStatsTracker>("Round");
        round.StartNewGame();
        round.IncrementEarnedCoins(coins);
        round.IncrementEarnedRubies(gems);
        t.Seconds(seconds);
        round.FinishedGame(score, distance, 2);

        var sent = Last("GamePlayed");
        Assert.Equal((time, coinRange, gemRange, distanceRange, scoreRange, "2"),
            (sent["Time"], sent["Coins"], sent["Rubies"], sent["Distance"], sent["Score"], sent["Missions"]));
    }

    [Fact]
    public void AnHourInTheBackgroundAddsNothingToTheRunAndTheTimeBeforeItStays()
    {
        var round = CoreHost.Add<RoundStatsTracker>("Round");
        round.StartNewGame();
        t.Seconds(40);
        BackgroundFor(3600);
        t.Seconds(30);
        round.FinishedGame(0, 0, 0);
        // 40 s + 30 s make 70 s of play, with some room for frame steps; counting the hour would
        // give 3670.
        Assert.InRange(round.roundTime, 69.5f, 71f);
        Assert.Equal("60-90", Last("GamePlayed")["Time"]);
    }

    [Theory]
    [InlineData(120, 300, null)]          // two minutes: too short to report
    [InlineData(300, 500, "100-109")]     // 100 a minute
    [InlineData(600, 429, "40-49")]       // 42.9 a minute
    public void TheCoinRateIsReportedInStepsOfTenFromThreeMinutesOn(int seconds, int coins, string? rate)
    {
        var tracker = CoreHost.Add<CoinsStatTracker>("Rate");
        tracker.StartTracking();
        // Added before the time passes: the rate is the total over the elapsed minutes, 500 / 5 =
        // 100, and not a recent average.
        tracker.AddCoins(coins);
        t.Seconds(seconds);
        tracker.EndTracking();
        var sent = StatsTracking.Sent.Where(e => e.Name == "CoinsPerMinuteReport").ToList();
        if (rate is null) Assert.Empty(sent);
        else Assert.Equal(rate, Assert.Single(sent).Parameters["CoinsPerMinute"]);
    }

    [Fact]
    public void LifetimeTotalsAreSynchronisedAtTheBackgroundAndSentWithALevelUp()
    {
        var lifetime = CoreHost.Add<LifetimeStatsTracker>("Lifetime");
        t.Frames(1);
        lifetime.IncrementEarnedCoins(260);
        lifetime.IncrementEarnedRubies(3);
        lifetime.IncrementGamesPlayed();
        lifetime.IncrementGoodsPurchased();
        Assert.Equal(0, lifetime.GetCoinsEarned()); // not before the next synchronisation
        Assert.Equal(2, lifetime.GetGamesPlayed());  // the run in progress counts

        t.Seconds(150);
        BackgroundFor(600);                          // synchronised when it left; the hour away is not play
        Assert.Equal(260, lifetime.GetCoinsEarned());
        t.Seconds(60);
        lifetime.LogLifetimeEvent("LevelReached_3", earned: true);

        var sent = Last("LevelReached_3");
        // 210 s of play are 3.5 minutes, hence 2-5. The bool is sent as the text True.
        Assert.Equal(("2-5", "200-300", "3-4", "0-5", "0-2", "True"),
            (sent["MinutesPlayed"], sent["CoinsCollected"], sent["RubiesCollected"], sent["GamesPlayed"], sent["GoodsPurchased"], sent["Earned"]));
        // 150 s before the pause and 60 s after it make 210; the 600 s away would bring it to 810.
        Assert.InRange(KeychainPrefs.GetFloat(LifetimeStatsTracker.TimePlayedKey, 0f), 209f, 212f);
    }

    /// <summary>
    /// The lower limit is inclusive and the upper exclusive, so 1 reads 1-2 and not 0-1. From the
    /// last limit on there is no upper neighbour and the text becomes &gt;700, even for
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-5, "0-0")]
    [InlineData(0, "0-1")]
    [InlineData(1, "1-2")]
    [InlineData(6, "6-11")]
    [InlineData(700, ">700")]
    [InlineData(int.MaxValue, ">700")]
    public void ABucketIsTheTwoLimitsAroundTheValue(int value, string expected)
    {
        int[] games = StatsTracking.gamesPlayedBuckets;
        Assert.Equal(value < 0 ? "0-0" : expected, StatsTracking.ToRange(value, games));
    }

    /// <summary>
    /// An empty table does not throw: 5 gets the same text as a negative value, and the logged
    /// error shows the cause.
    /// </summary>
    [Fact]
    public void ABucketWithoutLimitsIsLoggedAndReadsZeroToZero()
    {
        Assert.Equal("0-0", StatsTracking.ToRange(5, Array.Empty<int>()));
        Assert.True(t.Log.HasError("[TORANGE_SAFETY] rangeDelimits array is null or empty"));
    }
}
