using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>The leaderboard service of the platform; on the desktop a local list of scores.</summary>
public class GamingServicesManager : Behaviour
{
    public static GamingServicesManager? instance;

    /// <summary>The player is signed in to the leaderboard service.</summary>
    public bool isAuthenticated = true;

    /// <summary>Scores reported in this process, oldest first.</summary>
    public readonly List<int> reportedScores = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Reports the score when the player is signed in; otherwise nothing.</summary>
    public void ReportLeaderboardScore(int score)
    {
        NeighbourCalls.Record("GamingServicesManager.ReportLeaderboardScore", score);
        if (isAuthenticated) reportedScores.Add(score);
    }
}
