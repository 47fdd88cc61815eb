using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Economy;

/// <summary>Measures the coins credited per minute of a run and reports the rate in steps of ten.</summary>
public class CoinsStatTracker : Behaviour
{
    public const string CounterName = "CoinsPerMinute";

    /// <summary>Runs shorter than this report no rate.</summary>
    public const float MinimumMinutes = 3f;

    public static CoinsStatTracker? instance;

    public float accumulatedTime;
    public float lastTimerStart;
    public int coinsAccumulated;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Going to the background reports and restarts a measurement that has coins; time in the
    /// background is not counted.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            lastTimerStart = Time.realtimeSinceStartup;
            return;
        }
        if (coinsAccumulated > 0)
        {
            EndTracking();
            lastTimerStart = Time.realtimeSinceStartup;
            accumulatedTime = 0f;
            coinsAccumulated = 0;
        }
        accumulatedTime += Time.realtimeSinceStartup - lastTimerStart;
    }

    public void StartTracking()
    {
        accumulatedTime = 0f;
        lastTimerStart = Time.realtimeSinceStartup;
        coinsAccumulated = 0;
    }

    public void AddCoins(int count) => coinsAccumulated = LifetimeStatsTracker.AddHeld(coinsAccumulated, count);

    /// <summary>
    /// Adds the time since the measurement (re)started and, from three minutes on, sends
    /// "CoinsPerMinuteReport" with the rate's step of ten ("40-49"). The measurement goes on.
    /// </summary>
    public void EndTracking()
    {
        CallJournal.Record("CoinsStatTracker.EndTracking");
        float now = Time.realtimeSinceStartup;
        accumulatedTime += now - lastTimerStart;
        lastTimerStart = now;
        float minutes = accumulatedTime / 60f;
        if (minutes < MinimumMinutes) return;
        int lower = (int)MathF.Floor(coinsAccumulated / minutes / 10f) * 10;
        StatsTracking.logEvent("CoinsPerMinuteReport", CounterName,
            lower.ToString(CultureInfo.InvariantCulture) + "-" + (lower + 9).ToString(CultureInfo.InvariantCulture));
    }
}
