using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>How the last run of the game-over ad went.</summary>
public enum AdStatus
{
    Running = 0,
    Success = 1,
    Failed = 2,
}

/// <summary>
/// Shows the loaded interstitial, if there is one, and waits for it to go. The wait is on real time,
/// because the menus freeze game time while the ad shows; it ends when the interstitial is dismissed
/// (a failed show counts), or after <see cref="DismissTimeout"/> seconds so a silent ad service never
/// holds the next run back, and then half a second more.
/// </summary>
public sealed class GameOverAdRunner : Behaviour
{
    /// <summary>Real seconds the runner waits at most for the shown interstitial to be dismissed.</summary>
    public const float DismissTimeout = 60f;

    private static readonly WaitForSecondsRealtime AfterAd = new(0.5f);

    public bool running;
    public AdStatus lastResult;

    private bool dismissed;

    public bool Running => running;

    public bool Finished => !running;

    public AdStatus LastResult => lastResult;

    protected override void Start() => DontDestroyOnLoad(gameObject);

    public void Run()
    {
        trace("run");
        StopRoutine(nameof(RunLoop));
        VantrelInterstitialManager.interstitialDismissed -= OnDismissed;
        StartRoutine(nameof(RunLoop), RunLoop());
    }

    private IEnumerator RunLoop()
    {
        lastResult = AdStatus.Running;
        running = true;
        var ads = VantrelInterstitialManager.instance;
        if (IsAlive(ads) && ads!.HasInterstitial())
        {
            trace("Had interstitial");
            dismissed = false;
            VantrelInterstitialManager.interstitialDismissed += OnDismissed;
            if (ads.ShowInterstitial())
            {
                lastResult = AdStatus.Success;
                double deadline = Time.realtimeSinceStartupAsDouble + DismissTimeout;
                while (!dismissed && Time.realtimeSinceStartupAsDouble < deadline) yield return null;
                if (!dismissed) trace("no dismissal after " + DismissTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s, going on");
                VantrelInterstitialManager.interstitialDismissed -= OnDismissed;
                yield return AfterAd;
            }
            else
            {
                VantrelInterstitialManager.interstitialDismissed -= OnDismissed;
                trace("ShowInterstitial refused");
            }
        }
        else
        {
            trace("Did no have interstitial");
        }
        if (lastResult == AdStatus.Running) lastResult = AdStatus.Failed;
        running = false;
    }

    private void OnDismissed() => dismissed = true;

    protected override void OnDisable()
    {
        VantrelInterstitialManager.interstitialDismissed -= OnDismissed;
        running = false;
    }

    public static void trace(string message) => Log.Info("ADS::GO::" + message);
}

/// <summary>A source of the game-over ad; the platform picks one. They add nothing.</summary>
public abstract class GameOverAdProvider : Behaviour
{
}

public sealed class EditorFakeAdProvider : GameOverAdProvider
{
}

public sealed class NativeAndroidAdProvider : GameOverAdProvider
{
}

public sealed class NativeiOSAdProvider : GameOverAdProvider
{
}
