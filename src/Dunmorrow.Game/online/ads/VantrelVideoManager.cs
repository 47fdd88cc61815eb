/*
 * Drives rewarded videos through load, show and close by means of ad service callbacks. Start runs
 * Begin, which registers the handlers and makes the first load request; after that a close or a
 * failed show requests the next video at once, and a failed load does so after a delay. ShowVideo
 * only starts a video: OnReceivedReward parks the reward in _pendingReward, and OnHidden reports
 * the outcome from it. The instance, the two events and hasInit are static, shared by whichever
 * manager object is alive.
 */
using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>
/// Keeps one rewarded video loaded, shows it on request and says how each shown video ended: through
/// <see cref="videoCompleted"/> with its reward (at least 1) when it was watched to the end, through
/// <see cref="videoCancelled"/> otherwise, a failed show included, so a screen waiting for the video
/// always hears back once. Loads back off as the interstitial's do. One for the process.
/// </summary>
public sealed class VantrelVideoManager : Behaviour
{
    public delegate void VideoCompletedDelegate(int amount);

    public delegate void VideoCanceledDelegate();

    /// <summary>The reward of the video on screen, between its reward callback and its close.</summary>
    public sealed class Reward
    {
        public int amount;

        public Reward(int amount) => this.amount = amount;
    }

    private const string Prefix = "VantrelVideoManager - ";
    private const string _networkName = "AppLovinVideo";

    public static VantrelVideoManager? instance;

    /// <summary>The callbacks are registered with the ad service.</summary>
    public static bool hasInit;

    public static event VideoCompletedDelegate? videoCompleted;

    public static event VideoCanceledDelegate? videoCancelled;

    public string _unitID = "";
    /// <summary>
    /// Load failures since the last successful load; it sets the wait before the next attempt.
    /// </summary>
    public int _retry;
    public Reward? _pendingReward;

    /// <summary>
    /// Set only in the manager that registered the handlers, so OnDestroy can tell whether it has
    /// any to remove.
    /// </summary>
    private IAdService? service;

    public static void ResetForTests()
    {
        videoCompleted = null;
        videoCancelled = null;
        hasInit = false;
        instance = null;
    }

    protected override void Awake()
    {
        // A second manager destroys its own object and leaves the living one in place.
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        if (!hasInit)
        {
            hasInit = true;
            _unitID = ApiKeys.Instance.REWARDED_ID();
            try
            {
                service = Engine.Ads.DefaultInstance;
                var events = service.Rewarded;
                events.Loaded += OnLoaded;
                events.LoadFailed += OnLoadFailed;
                events.DisplayFailed += OnDisplayFailed;
                events.Displayed += OnDisplayed;
                events.Clicked += OnClicked;
                events.RevenuePaid += OnRevenuePaid;
                events.Hidden += OnHidden;
                events.ReceivedReward += OnReceivedReward;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "VantrelVideoManager - Failed to assign video callbacks");
            }
        }
        // The waits stand between the two try blocks because C# allows no yield return inside a
        // try that has a catch.
        yield return null;
        yield return null;
        try
        {
            RequestVideo();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "VantrelVideoManager - Failed to request video");
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate that never registered has no service here, so its end leaves hasInit and the
        // handlers of the living manager alone. Clearing hasInit lets a later manager register
        // again.
        if (service is not null)
        {
            var events = service.Rewarded;
            events.Loaded -= OnLoaded;
            events.LoadFailed -= OnLoadFailed;
            events.DisplayFailed -= OnDisplayFailed;
            events.Displayed -= OnDisplayed;
            events.Clicked -= OnClicked;
            events.RevenuePaid -= OnRevenuePaid;
            events.Hidden -= OnHidden;
            events.ReceivedReward -= OnReceivedReward;
            service = null;
            hasInit = false;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IAdService Service => service ?? Engine.Ads.DefaultInstance;

    public bool HasVideo() => Service.IsReady(AdKind.Rewarded, _unitID);

    public void RequestVideo()
    {
        if (HasVideo())
        {
            Log.Info(Prefix + "video already loaded, canceling request ");
            return;
        }
        Service.Load(AdKind.Rewarded, _unitID);
        // The load is asked for even when offline, but it counts as a request in the statistics
        // only with a network.
        if (Application.internetReachability != NetworkReachability.NotReachable) StatsTracking.OnAdRequest(_networkName);
    }

    /// <summary>
    /// True means the video was handed to the service, not that it was watched. False raises no
    /// event, so the caller must drop its own claim, as VideoRewardSubscription.Show does.
    /// </summary>
    public bool ShowVideo()
    {
        if (!HasVideo())
        {
            Log.Warning(Prefix + "ShowRewardedVideo: Video is not ready");
            return false;
        }
        // Information, not error: showing a video is no fault, and an error would fail a checked run.
        Log.Info(Prefix + "ShowRewardedVideo: Showing video");
        Service.Show(AdKind.Rewarded, _unitID);
        return true;
    }

    /// <summary>The reward a video pays for a network amount: at least 1.</summary>
    public static int RewardFor(double amount) => (int)Math.Ceiling(Math.Max(amount, 1));

    private void OnLoaded(string unit)
    {
        _retry = 0;
        StatsTracking.OnAdFill(_networkName);
    }

    private void OnLoadFailed(string unit, string error)
    {
        Log.Info(Prefix + "onRewardedFailed: " + unit + " " + error);
        // The delay uses the count before this failure is added: the first failure passes 0, the
        // second 1, until OnLoaded sets it back to 0.
        Invoke(nameof(RequestVideo), VantrelInterstitialManager.RetryDelay(_retry));
        _retry++;
    }

    private void OnDisplayFailed(string unit, string error)
    {
        Log.Info(Prefix + "onRewardedFailedToPlay: " + unit + " " + error);
        // Dropped so that a reward cannot carry over to the close of the next video.
        _pendingReward = null;
        RequestVideo();
        videoCancelled?.Invoke();
    }

    private static void OnDisplayed(string unit) => Log.Info(Prefix + "onRewardedShown: " + unit);

    private static void OnRevenuePaid(string unit) => Log.Info(Prefix + "OnRewardedAdRevenuePaidEvent: " + unit);

    private static void OnClicked(string unit)
    {
    }

    private void OnReceivedReward(string unit, string label, int amount)
    {
        Log.Info("[VantrelVideoManager] - Received award for unit ID " + unit + " of amount " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Nothing is paid yet. A second callback before the close replaces the reward and does not
        // add to it.
        _pendingReward = new Reward(RewardFor(amount));
    }

    private void OnHidden(string unit)
    {
        RequestVideo();
        // Taken and cleared before the event is raised, so a subscriber that throws or starts
        // another video leaves no old reward behind to be paid again.
        var reward = _pendingReward;
        _pendingReward = null;
        if (reward is not null)
        {
            Log.Info(Prefix + "onRewardedClosed: " + unit + ", has reward");
            videoCompleted?.Invoke(reward.amount);
        }
        else
        {
            Log.Info(Prefix + "onRewardedClosed: " + unit + ", does not have reward");
            videoCancelled?.Invoke();
        }
    }
}
