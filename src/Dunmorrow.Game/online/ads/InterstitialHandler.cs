using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>
/// Runs the game-over interstitial as the loading cover's operation (the loader covers the screen in
/// its ads look and the run starts when this ends), counts the game's launches (a start, and a return
/// after more than 15 minutes away) and keeps the time of the last shown ad.
/// </summary>
public sealed class InterstitialHandler : Behaviour
{
    public const string LAUNCH_COUNT_KEY = "InterstitialHandler_LaunchCount";
    public const string SETTINGS_JSON_OBJ = "InterstitialSettings";
    public const string SETTINGS_ADS_ENABLED = "enabled";
    public const string SETTINGS_LAUNCHES_BEFORE_ADS = "launchesBeforeAds";
    public const string SETTINGS_TIME_BETWEEN_ADS = "timeBetweenAds";

    /// <summary>Real seconds away after which a return counts as a launch.</summary>
    public const float AwayForALaunch = 900f;

    private static InterstitialHandler? instance;

    public GameOverAdRunner? adRunner;

    /// <summary>Real seconds since start-up at the last shown interstitial.</summary>
    public float lastAdShow;

    /// <summary>Real seconds since start-up when the game last went to the background.</summary>
    public float? lastPause;

    public static InterstitialHandler? Instance => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        instance = this;
        IncrementLaunchCount();
        lastAdShow = Time.realtimeSinceStartup;
        DontDestroyOnLoad(gameObject);
        LoadingScript.interstitialRoutine = RunAdsOfTheHandler;
    }

    protected override void Start() => VantrelInterstitialManager.SetDismissedHandler(InterstitialDismissed);

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        LoadingScript.interstitialRoutine = null;
    }

    private static IEnumerator RunAdsOfTheHandler()
    {
        var handler = Instance;
        return handler is null ? Nothing() : handler.RunAds();
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    public IEnumerator RunAds()
    {
        trace("run ads");
        var runner = adRunner;
        if (!IsAlive(runner))
        {
            trace("no ad runner");
            yield break;
        }
        runner!.Run();
        while (IsAlive(runner) && runner.Running) yield return null;
        if (IsAlive(runner) && runner.LastResult == AdStatus.Success) lastAdShow = Time.realtimeSinceStartup;
    }

    public void InterstitialDismissed()
    {
        var ads = VantrelInterstitialManager.instance;
        if (IsAlive(ads)) ads!.RequestInterstitial();
    }

    public static void IncrementLaunchCount() => KeychainPrefs.SetInt(LAUNCH_COUNT_KEY, GetLaunchCount() + 1);

    public static int GetLaunchCount() => KeychainPrefs.GetInt(LAUNCH_COUNT_KEY, 0);

    /// <summary>The settings' policy: ads enabled, enough launches and enough time since the last ad. It
    /// says the first reason that holds and answers false in every case; nothing asks it.</summary>
    public bool ShouldShowAds()
    {
        var settings = FetchSettings.GetInstance;
        bool enabled = settings?.GetSetting(true, SETTINGS_JSON_OBJ, SETTINGS_ADS_ENABLED) ?? true;
        int launches = settings?.GetSetting(2, SETTINGS_JSON_OBJ, SETTINGS_LAUNCHES_BEFORE_ADS) ?? 2;
        float between = settings?.GetSetting(120f, SETTINGS_JSON_OBJ, SETTINGS_TIME_BETWEEN_ADS) ?? 120f;
        var c = CultureInfo.InvariantCulture;
        int count = GetLaunchCount();
        float since = Time.realtimeSinceStartup - lastAdShow;
        if (!enabled) trace("Disabled");
        else if (count < launches) trace("more launches needed::" + count.ToString(c) + " of " + launches.ToString(c));
        else if (since < between) trace("more time needed::" + between.ToString(c) + " is " + since.ToString(c));
        return false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        float now = Time.realtimeSinceStartup;
        if (paused)
        {
            lastPause = now;
            return;
        }
        if (lastPause is { } away && now - away > AwayForALaunch) IncrementLaunchCount();
    }

    public static void trace(string message) => Log.Info("ADS::IH::" + message);
}
