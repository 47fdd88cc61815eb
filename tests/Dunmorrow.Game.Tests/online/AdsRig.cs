using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Ads;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>
/// A bare headless host with the local ad service scripted (loads take 0.5 s, adverts count down 2 s,
/// a reward of 1) and the three ad managers, which have made their first requests.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public readonly GameTestHost Test;
    public readonly LogCapture Log = new();
    public readonly LocalAdService Ads = new() { Defaults = new LocalAdSettings { LoadSeconds = 0.5f, CountdownSeconds = 2f } };
    public readonly VantrelInterstitialManager Interstitials;
    public readonly VantrelVideoManager Videos;
    public readonly List<int> Completed = new();
    public int Cancelled;
    public int Dismissed;

    public AdsRig(Action<LocalAdService>? script = null)
    {
        CoreHost.ResetStatics();
        Test = new GameTestHost();
        script?.Invoke(Ads);
        Engine.Ads.DefaultInstance = Ads;
        var go = new GameObject("VantrelAds");
        go.AddComponent<VantrelAdsManager>();
        Interstitials = go.AddComponent<VantrelInterstitialManager>();
        Videos = go.AddComponent<VantrelVideoManager>();
        Frames(4);
    }

    public EngineHost Host => Test.Host;

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    /// <summary>Records every video's end and every dismissal, as a screen would hear them.</summary>
    public void Listen()
    {
        VantrelVideoManager.videoCompleted += Completed.Add;
        VantrelVideoManager.videoCancelled += () => Cancelled++;
        VantrelInterstitialManager.interstitialDismissed += () => Dismissed++;
    }

    public void Dispose()
    {
        Log.Dispose();
        Test.Dispose();
        CoreHost.ResetStatics();
    }
}
