using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>Lifetime statistics kept in the key-value store.</summary>
public class LifetimeStatsTracker : Behaviour
{
    public const string GamesPlayedKey = "LifetimeStatsTracker_GamesPlayed";
    public const string MetersPlayedKey = "LifetimeStatsTracker_MetersPlayed";
    public const string ScorePlayedKey = "LifetimeStatsTracker_ScorePlayed";

    public static LifetimeStatsTracker? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The games played so far, counting the one in progress.</summary>
    public int GetGamesPlayed() => KeychainPrefs.GetInt(GamesPlayedKey, 0) + 1;

    public void IncrementGamesPlayed()
    {
        Add(GamesPlayedKey, 1);
        NeighbourCalls.Record("LifetimeStatsTracker.IncrementGamesPlayed");
    }

    public void IncrementMetersPlayed(int m)
    {
        Add(MetersPlayedKey, m);
        NeighbourCalls.Record("LifetimeStatsTracker.IncrementMetersPlayed", m);
    }

    public void IncrementScorePlayed(int m)
    {
        Add(ScorePlayedKey, m);
        NeighbourCalls.Record("LifetimeStatsTracker.IncrementScorePlayed", m);
    }

    private static void Add(string key, int amount) => KeychainPrefs.SetInt(key, unchecked(KeychainPrefs.GetInt(key, 0) + amount));
}
