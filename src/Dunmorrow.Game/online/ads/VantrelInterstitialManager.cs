using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>
/// Keeps one interstitial loaded and shows it on request. A failed load is asked again after 2, 4,
/// 8, 16, 32 and then every 64 seconds of game time; a close (or a failed show) asks for the next ad at
/// once. One for the process.
/// </summary>
public sealed class VantrelInterstitialManager : Behaviour
{
    public delegate void InterstitialDismissed();

    private const string Prefix = "VantrelInterstitialManager - ";
    private const string _networkName = "AppLovinInterstitial";

    public static VantrelInterstitialManager? instance;

    /// <summary>Raised when a shown interstitial has gone: closed, or (so that a waiting caller goes on)
    /// failed to show.</summary>
    public static event InterstitialDismissed? interstitialDismissed;

    public string _unitID = "";
    public int _retry;

    private IAdService? service;

    /// <summary>Puts <paramref name="handler"/> in the place of every handler of <see cref="interstitialDismissed"/>.</summary>
    public static void SetDismissedHandler(InterstitialDismissed? handler) => interstitialDismissed = handler;

    public static void ResetForTests()
    {
        interstitialDismissed = null;
        instance = null;
    }

    protected override void Awake()
    {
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
        service = Engine.Ads.DefaultInstance;
        var events = service.Interstitial;
        events.Loaded += OnLoaded;
        events.LoadFailed += OnLoadFailed;
        events.DisplayFailed += OnDisplayFailed;
        events.Displayed += OnDisplayed;
        events.Clicked += OnClicked;
        events.Hidden += OnHidden;
        _unitID = ApiKeys.Instance.INTERSTITIAL_ID();
        yield return null;
        yield return null;
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        if (service is not null)
        {
            var events = service.Interstitial;
            events.Loaded -= OnLoaded;
            events.LoadFailed -= OnLoadFailed;
            events.DisplayFailed -= OnDisplayFailed;
            events.Displayed -= OnDisplayed;
            events.Clicked -= OnClicked;
            events.Hidden -= OnHidden;
            service = null;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IAdService Service => service ?? Engine.Ads.DefaultInstance;

    public bool HasInterstitial() => Service.IsReady(AdKind.Interstitial, _unitID);

    public void RequestInterstitial()
    {
        if (HasInterstitial())
        {
            Log.Info(Prefix + "Ad already loaded, canceling request");
            return;
        }
        Service.Load(AdKind.Interstitial, _unitID);
        Log.Info(Prefix + "Requesting interstitial ad unit id: " + _unitID);
        if (Application.internetReachability != NetworkReachability.NotReachable) StatsTracking.OnAdRequest(_networkName);
    }

    public bool ShowInterstitial()
    {
        if (!HasInterstitial())
        {
            Log.Warning(Prefix + "ShowInterstitial: interstitial is not ready");
            return false;
        }
        Service.Show(AdKind.Interstitial, _unitID);
        return true;
    }

    /// <summary>The wait before the next try after <paramref name="retry"/> failures in a row: 2^min(6, retry + 1) s.</summary>
    public static float RetryDelay(int retry) => MathF.Pow(2f, Math.Min(6, retry + 1));

    private void OnLoaded(string unit)
    {
        _retry = 0;
        Log.Info(Prefix + "onInterstitialLoaded: " + unit);
        StatsTracking.OnAdFill(_networkName);
    }

    private void OnLoadFailed(string unit, string error)
    {
        Log.Info(Prefix + "onInterstitialFailed: " + unit + " " + error);
        Invoke(nameof(RequestInterstitial), RetryDelay(_retry));
        _retry++;
    }

    private void OnDisplayFailed(string unit, string error)
    {
        Log.Info(Prefix + "onInterstitialFailedToDisplay: " + unit + " " + error);
        interstitialDismissed?.Invoke();
        RequestInterstitial();
    }

    private static void OnDisplayed(string unit) => Log.Info(Prefix + "onInterstitialShown: " + unit);

    private static void OnClicked(string unit) => Log.Info(Prefix + "onInterstitialClicked: " + unit);

    private void OnHidden(string unit)
    {
        Log.Info(Prefix + "onInterstitialDismissed: " + unit);
        interstitialDismissed?.Invoke();
        RequestInterstitial();
    }
}
