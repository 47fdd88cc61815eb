using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>Statistics of the run in progress.</summary>
public class RoundStatsTracker : Behaviour
{
    public static RoundStatsTracker? instance;

    /// <summary>Real seconds played in the run so far (up to the last finish).</summary>
    public double playTime;
    public int coinsCollected;
    public int gemsCollected;
    public int lastScore;
    public int lastDistance;
    public int lastMissionsFinished;
    public int gamesFinished;

    private double startedAt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartNewGame()
    {
        playTime = 0;
        startedAt = Time.realtimeSinceStartupAsDouble;
        coinsCollected = 0;
        gemsCollected = 0;
        NeighbourCalls.Record("RoundStatsTracker.StartNewGame");
    }

    public void FinishedGame(int score, int distance, int missionsFinished)
    {
        playTime += Time.realtimeSinceStartupAsDouble - startedAt;
        startedAt = Time.realtimeSinceStartupAsDouble;
        lastScore = score;
        lastDistance = distance;
        lastMissionsFinished = missionsFinished;
        gamesFinished++;
        NeighbourCalls.Record("RoundStatsTracker.FinishedGame", missionsFinished);
    }
}
