using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Economy;

/// <summary>Measures one run (its real time, coins and gems) and reports it as "GamePlayed" when it ends.</summary>
public class RoundStatsTracker : Behaviour
{
    public static readonly int[] DISTANCE_RANGE = [500, 1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000];
    public static readonly int[] SCORE_RANGE = [100, 200, 300, 400, 500, 750, 1000, 1500, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000];
    public static readonly int[] TIME_RANGE = [30, 60, 90, 120, 150, 180, 210, 240, 270, 300, 330, 390, 420, 450, 480, 510, 540, 570, 600];
    public static readonly int[] COINS_RANGE = [50, 100, 150, 200, 250, 300, 350, 400, 450, 500];
    public static readonly int[] RUBIES_RANGE = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 15, 20];

    public static RoundStatsTracker? instance;

    /// <summary>Seconds of the run counted so far.</summary>
    public float roundTime;

    /// <summary>Real time since start-up at which the current stretch began.</summary>
    public float lastTimeStart;

    public int coinsCollected;
    public int rubiesCollected;

    protected override void Awake()
    {
        // The tracker of the first game scene lives on; a later load's copy would count the run twice.
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Time in the background is not counted; the time before it stays.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) roundTime += MathF.Abs(Time.realtimeSinceStartup - lastTimeStart);
        else lastTimeStart = Time.realtimeSinceStartup;
    }

    public void StartNewGame()
    {
        roundTime = 0f;
        lastTimeStart = Time.realtimeSinceStartup;
        coinsCollected = 0;
        rubiesCollected = 0;
        CallJournal.Record("RoundStatsTracker.StartNewGame");
    }

    public void IncrementEarnedCoins(int coinCount) => coinsCollected = LifetimeStatsTracker.AddHeld(coinsCollected, coinCount);

    public void IncrementEarnedRubies(int count) => rubiesCollected += count;

    /// <summary>The run ended: "GamePlayed" with its distance, score, time, coins and gems as range texts.</summary>
    public void FinishedGame(int score, int distance, int missionsFinished)
    {
        CallJournal.Record("RoundStatsTracker.FinishedGame", missionsFinished);
        roundTime += MathF.Abs(Time.realtimeSinceStartup - lastTimeStart);
        lastTimeStart = Time.realtimeSinceStartup;
        StatsTracking.logEvent("GamePlayed", new Dictionary<string, string>
        {
            ["Distance"] = StatsTracking.ToRange(distance, DISTANCE_RANGE),
            ["Score"] = StatsTracking.ToRange(score, SCORE_RANGE),
            ["Time"] = StatsTracking.ToRange((int)roundTime, TIME_RANGE),
            ["Coins"] = StatsTracking.ToRange(coinsCollected, COINS_RANGE),
            ["Rubies"] = StatsTracking.ToRange(rubiesCollected, RUBIES_RANGE),
            ["Missions"] = missionsFinished.ToString(CultureInfo.InvariantCulture),
        });
    }
}
