using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Online.Offers;

/// <summary>
/// The offer-wall networks' credentials and the coin rewards, from the settings file's "AndroidAds"
/// section, each with a built-in default of the network's form (the defaults are local stand-ins, no
/// real account's keys). Read at use, so a refreshed settings file applies to the next call.
/// </summary>
public static class OfferWallSettings
{
    public const string Section = "AndroidAds";

    /// <summary>SponsorPay's security token: 32 lower-case hexadecimal digits.</summary>
    public const string DefaultSponsorPaySecret = "0123456789abcdef0123456789abcdef";

    /// <summary>Aarki's application id: 18 upper-case hexadecimal digits.</summary>
    public const string DefaultAarkiApp = "0123456789ABCDEF01";

    /// <summary>Aarki's secret: 28 letters and digits.</summary>
    public const string DefaultAarkiSecret = "DunmorrowLocalOfferWallKey28";

    /// <summary>Tapjoy's application id: a lower-case UUID.</summary>
    public const string DefaultTapjoyApp = "00000000-0000-4000-8000-000000000000";

    /// <summary>Tapjoy's secret key: 20 letters and digits.</summary>
    public const string DefaultTapjoySecret = "DunmorrowLocalTapjoy";

    public static string SponsorPaySecret => Text("SponsorPaySecurityToken", DefaultSponsorPaySecret);

    public static string AarkiApp => Text("AarkiAppId", DefaultAarkiApp);

    public static string AarkiSecret => Text("AarkiSecret", DefaultAarkiSecret);

    public static string TapjoyApp => Text("TapjoyAppId", DefaultTapjoyApp);

    public static string TapjoySecret => Text("TapjoySecretKey", DefaultTapjoySecret);

    /// <summary>Coins of an offer that costs the player nothing.</summary>
    public static int FreeReward => FetchSettings.GetInstance?.GetSetting(250, Section, "FlurryOfferRewardFree") ?? 250;

    /// <summary>Coins of an offer the player pays for.</summary>
    public static int PaidReward => FetchSettings.GetInstance?.GetSetting(500, Section, "FlurryOfferRewardPaid") ?? 500;

    private static string Text(string key, string fallback)
    {
        string? value = FetchSettings.GetInstance?.GetSetting<string?>(null, Section, key);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
