using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The one door for analytics events: a name and a list of text parameters handed to the analytics
/// service, dropped until the service's start-up check has succeeded
/// (<see cref="FirebaseInitializer.FIREBASE_INITIALIZED"/>). Numbers that would spread over too many
/// values travel as bucket labels (<see cref="ToRange(int, int[])"/>). The scene component (one live
/// instance, kept across scene loads) reports "Session Ended" when the app goes to the background and
/// keeps the play timer; every sending operation is static.
/// </summary>
public partial class StatsTracking : Behaviour
{
    /// <summary>Seconds of play added by the play timer, in the key-value store (the cloud save carries it too).</summary>
    public const string TotalSessionTimeKey = "totalSessionTime";

    private static StatsTracking? myInstance;

    /// <summary>Timed events by name and their start (UTC); emptied whenever the app goes to the background.</summary>
    public readonly Dictionary<string, DateTime> runningEvents = new(StringComparer.Ordinal);

    /// <summary>The play timer runs (set only by <see cref="StartPlaySession"/>).</summary>
    public bool playing;

    /// <summary>Game-clock seconds at which the play timer last started.</summary>
    public float sessionStart;

    /// <summary>Games and coins of the current stretch of app use; 0 again after each return from the background.</summary>
    public static int sessionCount;
    public static int coinCount;

    /// <summary>The live instance, or none.</summary>
    public static StatsTracking? GetInstance => IsAlive(myInstance) ? myInstance : null;

    protected override void Awake()
    {
        if (IsAlive(myInstance) && !ReferenceEquals(myInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        myInstance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(myInstance, this)) myInstance = null;
    }

    /// <summary>
    /// To the background: a running play timer adds its time so far to "totalSessionTime" (and keeps
    /// running), "Session Ended" goes out with the stretch's games and coins, and the timed events are
    /// forgotten. Back from it: the play timer restarts from now and both counts start again at 0.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (playing) AddPlayTime();
            logEvent("Session Ended", new[]
            {
                ("Games Played", ToRange(sessionCount, gamesPlayedBuckets)),
                ("Currency Generated", ToRange(coinCount, totalCoinsBuckets)),
            });
            runningEvents.Clear();
            return;
        }
        if (playing) sessionStart = Time.time;
        sessionCount = 0;
        coinCount = 0;
    }

    /// <summary>Starts the play timer at the game clock's now.</summary>
    public static void StartPlaySession()
    {
        var tracker = GetInstance;
        if (tracker is null) return;
        tracker.sessionStart = Time.time;
        tracker.playing = true;
    }

    /// <summary>Stops the play timer after adding its time to "totalSessionTime", and returns the bucket
    /// of the whole minutes of that total over <see cref="playTimeMinuteBuckets"/>.</summary>
    public static string GetMinutesBucketAndStopPlaying()
    {
        var tracker = GetInstance;
        float total = tracker is null ? KeychainPrefs.GetFloat(TotalSessionTimeKey, 0f) : tracker.AddPlayTime();
        if (tracker is not null) tracker.playing = false;
        int minutes = float.IsFinite(total) ? (int)Math.Clamp(total / 60f, int.MinValue, int.MaxValue) : 0;
        return ToRange(minutes, playTimeMinuteBuckets);
    }

    /// <summary>Adds the timer's time since <see cref="sessionStart"/> to the stored total and returns the new total.</summary>
    private float AddPlayTime()
    {
        float now = Time.time;
        float total = KeychainPrefs.GetFloat(TotalSessionTimeKey, 0f) + (now - sessionStart);
        KeychainPrefs.SetFloat(TotalSessionTimeKey, total);
        sessionStart = now;
        return total;
    }

    /// <summary>Notes the start of a timed event; timed events send nothing.</summary>
    public static void startTimedEvent(string name)
    {
        var tracker = GetInstance;
        if (tracker is not null && name is not null) tracker.runningEvents[name] = DateTime.UtcNow;
    }

    /// <summary>Forgets a timed event.</summary>
    public static void endTimedEvent(string name)
    {
        Log.Info("endTimedEvent(" + name + ")");
        var tracker = GetInstance;
        if (tracker is not null && name is not null) tracker.runningEvents.Remove(name);
    }

    internal static void ResetForTests()
    {
        sent.Clear();
        myInstance = null;
        sessionCount = 0;
        coinCount = 0;
    }
}
