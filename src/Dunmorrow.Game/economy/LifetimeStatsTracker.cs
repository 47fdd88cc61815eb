using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// Lifetime totals of the player (play time, coins and gems earned, distance, score, runs, goods
/// bought) in the key-value store, reported in coarse ranges with the level-up events. Coins and gems
/// earned are counted in memory and added to the store when the totals are synchronised.
/// </summary>
public class LifetimeStatsTracker : Behaviour
{
    public const string TimePlayedKey = "LifetimeStatsTracker_TimePlayed";
    public const string EarnedCoinsKey = "LifetimeStatsTracker_EarnedCoins";
    public const string EarnedRubiesKey = "LifetimeStatsTracker_EarnedRubies";
    public const string MetersPlayedKey = "LifetimeStatsTracker_MetersPlayed";
    public const string ScorePlayedKey = "LifetimeStatsTracker_ScorePlayed";
    public const string GamesPlayedKey = "LifetimeStatsTracker_GamesPlayed";
    public const string GoodsPurchasedKey = "LifetimeStatsTracker_GoodsPurchased";

    public static readonly int[] TIME_PLAYED_RANGES = [2, 5, 10, 20, 30, 60, 120, 180, 240, 300, 500, 750, 1000, 1500, 2000];
    public static readonly int[] EARNED_COINS_RANGES =
        [50, 100, 200, 300, 400, 500, 750, 1000, 1500, 2500, 5000, 10000, 20000, 30000, 40000, 50000, 100000, 200000, 300000, 400000, 500000, 750000, 1000000];
    public static readonly int[] GAMES_PLAYED_RANGES = [5, 10, 25, 50, 100, 150, 200, 250, 300, 400, 500, 750, 1000, 1500, 2000];
    public static readonly int[] GOODS_PURCHASED_RANGES = [0, 2, 5, 10, 15, 20, 25, 50, 100, 150, 200, 250, 300, 400, 500];
    public static readonly int[] EARNED_RUBIES_RANGES = [0, 1, 2, 3, 4, 5, 10, 15, 20, 25, 30, 35, 40, 50, 60, 70, 80, 90, 100, 150, 200, 250, 300, 400, 500];

    public static LifetimeStatsTracker? instance;

    /// <summary>Real time since start-up at which the current stretch of play began.</summary>
    public float initialLaunchTime;

    /// <summary>Coins and gems earned since the last synchronisation.</summary>
    public int earnedCoins;
    public int earnedRubies;

    protected override void Awake()
    {
        // The tracker of the first game scene lives on; a later load's copy would count every stretch twice.
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        initialLaunchTime = Time.realtimeSinceStartup;
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Going to the background synchronises; coming back starts a new stretch, so time in the
    /// background is not counted.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SynchronizeStats();
            return;
        }
        earnedCoins = 0;
        earnedRubies = 0;
        initialLaunchTime = Time.realtimeSinceStartup;
    }

    /// <summary>Counts coins earned, held at the largest count rather than wrapping round to a negative total.</summary>
    public void IncrementEarnedCoins(int amount) => earnedCoins = AddHeld(earnedCoins, amount);

    public void IncrementEarnedRubies(int amount) => earnedRubies += amount;

    public void IncrementMetersPlayed(int m)
    {
        Add(MetersPlayedKey, m);
        CallJournal.Record("LifetimeStatsTracker.IncrementMetersPlayed", m);
    }

    public void IncrementScorePlayed(int m)
    {
        Add(ScorePlayedKey, m);
        CallJournal.Record("LifetimeStatsTracker.IncrementScorePlayed", m);
    }

    public void IncrementGamesPlayed()
    {
        Add(GamesPlayedKey, 1);
        CallJournal.Record("LifetimeStatsTracker.IncrementGamesPlayed");
    }

    public void IncrementGoodsPurchased() => Add(GoodsPurchasedKey, 1);

    /// <summary>The stored coins earned (not counting those since the last synchronisation).</summary>
    public int GetCoinsEarned() => KeychainPrefs.GetInt(EarnedCoinsKey, 0);

    /// <summary>The stored metres, plus one.</summary>
    public int GetMetersPlayed() => KeychainPrefs.GetInt(MetersPlayedKey, 0) + 1;

    /// <summary>The runs finished, plus one: the run in progress counts.</summary>
    public int GetGamesPlayed() => KeychainPrefs.GetInt(GamesPlayedKey, 0) + 1;

    /// <summary>Adds the stretch of play and the coins and gems earned to the stored totals.</summary>
    public void SynchronizeStats()
    {
        float now = Time.realtimeSinceStartup;
        KeychainPrefs.SetFloat(TimePlayedKey, KeychainPrefs.GetFloat(TimePlayedKey, 0f) + MathF.Abs(now - initialLaunchTime));
        Add(EarnedCoinsKey, earnedCoins);
        Add(EarnedRubiesKey, earnedRubies);
        earnedCoins = 0;
        earnedRubies = 0;
        initialLaunchTime = now;
        FanClubController.SendTimeInBackground();
    }

    /// <summary>Synchronises, then sends the event with the lifetime totals as range texts.</summary>
    public void LogLifetimeEvent(string eventName, bool earned)
    {
        SynchronizeStats();
        int minutes = (int)MathF.Round(KeychainPrefs.GetFloat(TimePlayedKey, 0f) / 60f, MidpointRounding.ToEven);
        StatsTracking.logEvent(eventName, new Dictionary<string, string>
        {
            ["MinutesPlayed"] = StatsTracking.ToRange(minutes, TIME_PLAYED_RANGES),
            ["CoinsCollected"] = StatsTracking.ToRange(KeychainPrefs.GetInt(EarnedCoinsKey, 0), EARNED_COINS_RANGES),
            ["RubiesCollected"] = StatsTracking.ToRange(KeychainPrefs.GetInt(EarnedRubiesKey, 0), EARNED_RUBIES_RANGES),
            ["GamesPlayed"] = StatsTracking.ToRange(KeychainPrefs.GetInt(GamesPlayedKey, 0), GAMES_PLAYED_RANGES),
            ["GoodsPurchased"] = StatsTracking.ToRange(KeychainPrefs.GetInt(GoodsPurchasedKey, 0), GOODS_PURCHASED_RANGES),
            ["Earned"] = earned ? "True" : "False",
        });
    }

    private static void Add(string key, int amount) => KeychainPrefs.SetInt(key, AddHeld(KeychainPrefs.GetInt(key, 0), amount));

    /// <summary>A sum held to the 32-bit range.</summary>
    internal static int AddHeld(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);
}
