using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>
/// The ad service's SDK key and ad unit ids. They are settings: each key of the settings file's
/// "VantrelAdsApiKeys" object replaces its built-in default, so no key has to live in the code's only
/// copy. The defaults are the local ad service's stand-ins, of the real values' form. Read once per
/// host (the ad managers take their ids when they start).
/// </summary>
public sealed class ApiKeys
{
    public const string ResourceName = "VantrelAdsApiKeys";

    public const int DP = 160;
    public const int BANNER_WIDTH = 728;
    public const int ALLOWED_CUTOFF = 80;

    /// <summary>The SDK key's stand-in: 86 letters, digits and underscores.</summary>
    public const string DefaultApiKey = "DunmorrowLocalAdsSdkKey_0123456789_abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVW";

    public static bool debug = true;

    private static ApiKeys? instance;
    private static EngineHost? owner;

    public string APP_LOVIN_API_KEY = DefaultApiKey;
    public string APP_LOVIN_INTER_IOS = "dunmorrow-ios-interstitial";
    public string APP_LOVIN_INTER_ANDROID = "dunmorrow-android-interstitial";
    public string APP_LOVIN_BANNER_IOS = "dunmorrow-ios-banner";
    public string APP_LOVIN_BANNER_IOS_TABLET = "dunmorrow-ios-banner-tablet";
    public string APP_LOVIN_BANNER_ANDROID = "dunmorrow-android-banner";
    public string APP_LOVIN_BANNER_ANDROID_TABLET = "dunmorrow-android-banner-tablet";
    public string APP_LOVIN_VIDEO_IOS = "dunmorrow-ios-rewarded";
    public string APP_LOVIN_VIDEO_ANDROID = "dunmorrow-android-rewarded";
    public string ADMOB_IOS_APPID = "dunmorrow-ios-app";
    public bool _isIOS;

    /// <summary>The keys of this host: the settings file's values over the defaults. A
    /// "VantrelAdsApiKeys" entry that is not an object is an error, and the defaults are used.</summary>
    public static ApiKeys Instance
    {
        get
        {
            var host = EngineHost.Current;
            if (instance is not null && ReferenceEquals(owner, host)) return instance;
            owner = host;
            instance = Load(FetchSettings.GetInstance);
            return instance;
        }
    }

    /// <summary>Forgets the cached keys (tests, and a changed settings file before the managers start).</summary>
    public static void ResetForTests()
    {
        instance = null;
        owner = null;
    }

    private static ApiKeys Load(FetchSettings? settings)
    {
        var keys = new ApiKeys { _isIOS = GamePlatform.IsIPhone };
        if (settings is null) return keys;
        object? section = settings.GetSetting<object?>(null, ResourceName);
        if (section is null) return keys;
        if (section is not IDictionary<string, object?>)
        {
            Log.Error("Failed to load VantrelAdsApiKeys Asset!  Please make sure you've configured VantrelAds!");
            return keys;
        }
        keys.APP_LOVIN_API_KEY = Text(settings, nameof(APP_LOVIN_API_KEY), keys.APP_LOVIN_API_KEY);
        keys.APP_LOVIN_INTER_IOS = Text(settings, nameof(APP_LOVIN_INTER_IOS), keys.APP_LOVIN_INTER_IOS);
        keys.APP_LOVIN_INTER_ANDROID = Text(settings, nameof(APP_LOVIN_INTER_ANDROID), keys.APP_LOVIN_INTER_ANDROID);
        keys.APP_LOVIN_BANNER_IOS = Text(settings, nameof(APP_LOVIN_BANNER_IOS), keys.APP_LOVIN_BANNER_IOS);
        keys.APP_LOVIN_BANNER_IOS_TABLET = Text(settings, nameof(APP_LOVIN_BANNER_IOS_TABLET), keys.APP_LOVIN_BANNER_IOS_TABLET);
        keys.APP_LOVIN_BANNER_ANDROID = Text(settings, nameof(APP_LOVIN_BANNER_ANDROID), keys.APP_LOVIN_BANNER_ANDROID);
        keys.APP_LOVIN_BANNER_ANDROID_TABLET = Text(settings, nameof(APP_LOVIN_BANNER_ANDROID_TABLET), keys.APP_LOVIN_BANNER_ANDROID_TABLET);
        keys.APP_LOVIN_VIDEO_IOS = Text(settings, nameof(APP_LOVIN_VIDEO_IOS), keys.APP_LOVIN_VIDEO_IOS);
        keys.APP_LOVIN_VIDEO_ANDROID = Text(settings, nameof(APP_LOVIN_VIDEO_ANDROID), keys.APP_LOVIN_VIDEO_ANDROID);
        keys.ADMOB_IOS_APPID = Text(settings, nameof(ADMOB_IOS_APPID), keys.ADMOB_IOS_APPID);
        return keys;
    }

    private static string Text(FetchSettings settings, string key, string fallback)
    {
        string? value = settings.GetSetting<string?>(null, ResourceName, key);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }

    public string INTERSTITIAL_ID() => _isIOS ? APP_LOVIN_INTER_IOS : APP_LOVIN_INTER_ANDROID;

    public string REWARDED_ID() => _isIOS ? APP_LOVIN_VIDEO_IOS : APP_LOVIN_VIDEO_ANDROID;

    /// <summary>The banner unit of the platform, the tablet one on a screen that holds the wide banner.
    /// No screen of the game shows banners.</summary>
    public string BANNER_ID((int width, int height) screenResolution, out bool isTablet)
    {
        _ = screenResolution;
        isTablet = IS_TABLET();
        if (_isIOS) return isTablet ? APP_LOVIN_BANNER_IOS_TABLET : APP_LOVIN_BANNER_IOS;
        return isTablet ? APP_LOVIN_BANNER_ANDROID_TABLET : APP_LOVIN_BANNER_ANDROID;
    }

    /// <summary>True when the 728-unit banner, less its allowed cut-off on both sides, fits the screen's width.</summary>
    public static bool IS_TABLET()
    {
        float dpi = Screen.dpi;
        float bannerWidth = dpi * BANNER_WIDTH / DP;
        float cutoff = dpi * ALLOWED_CUTOFF / DP;
        int width = Screen.width;
        var c = CultureInfo.InvariantCulture;
        Log.Info("rawScreenWidth: " + width.ToString(c) + "\nrawBannerWidth: " + bannerWidth.ToString(c) + "\nrawAllowedCutoff: " + cutoff.ToString(c));
        return bannerWidth - (2 * cutoff) <= width;
    }

    public static void trace(params object?[] _)
    {
    }
}
