using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>Starts the ad service with the SDK key of the settings. One for the process.</summary>
public sealed class VantrelAdsManager : Behaviour
{
    private static VantrelAdsManager? instance;

    /// <summary>Set while an ad shows; nothing reads it.</summary>
    public bool showingAd;

    public static VantrelAdsManager? Instance => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        var service = Engine.Ads.DefaultInstance;
        service.SetSdkKey(ApiKeys.Instance.APP_LOVIN_API_KEY);
        service.Initialize(OnInitialized);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static void OnInitialized()
    {
    }

    public void SetupCallbacks()
    {
    }
}
