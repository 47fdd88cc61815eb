using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online.Ads;
using Dunmorrow.Game.UI.Menus;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The game scene's ads: the three ad managers, the interstitial policy with its runner, the desktop's
/// advert panel, the video offers on the HUD and the main menu, the two offer dialogs, the bank's
/// currency buttons and the reward wheel. The local ad service takes its behaviour from the settings
/// file's "DesktopAds" object when it has one. Interstitials follow game overs (the menu's
/// <c>runInterstitialAds</c> is on in this scene).
/// </summary>
public static partial class AdsContent
{
    public const int AdvertDepth = 900;
    public const int OfferDialogDepth = 92;
    public const string SettingsSection = "DesktopAds";

    public static void Build(HudDisplay hud, Menu menu)
    {
        ApplyDesktopSettings();
        if (VantrelAdsManager.Instance is null)
        {
            var ads = new GameObject("VantrelAds");
            ads.AddComponent<VantrelAdsManager>();
            ads.AddComponent<VantrelInterstitialManager>();
            ads.AddComponent<VantrelVideoManager>();
        }
        if (InterstitialHandler.Instance is null)
        {
            var policy = new GameObject("InterstitialHandler");
            var runner = policy.AddComponent<GameOverAdRunner>();
            policy.AddComponent<InterstitialHandler>().adRunner = runner;
        }
        if (EngineObject.FindObjectOfType<AdvertPanel>(true) is null) BuildAdvert();
        menu.runInterstitialAds = true;

        var root = hud.transform.parent!;
        var coinDialog = BuildOfferDialog<Dunmorrow.Game.UI.Hud.CoinOfferwallDialog>(root, "CoinOfferwallDialog", HudSprites.Coin);
        var gemDialog = BuildOfferDialog<Dunmorrow.Game.UI.Hud.GemOfferwallDialog>(root, "GemOfferwallDialog", HudSprites.Gem);
        BuildOffers(hud, menu, coinDialog, gemDialog);
        BuildBank(menu, coinDialog, gemDialog);
        Dev.DevAdsScript.CreateFromEnvironment();
    }

    /// <summary>The local ad service's behaviour from the settings file, key by key over its defaults.</summary>
    private static void ApplyDesktopSettings()
    {
        var local = Engine.Ads.Local;
        var settings = FetchSettings.GetInstance;
        if (local is null || settings is null || settings.GetSetting<object?>(null, SettingsSection) is null) return;
        var d = local.Defaults;
        string fill = settings.GetSetting("fill", SettingsSection, "fill");
        local.Defaults = d with
        {
            LoadSeconds = settings.GetSetting(d.LoadSeconds, SettingsSection, "loadSeconds"),
            Fill = fill switch { "nofill" => AdFill.NoFill, "error" => AdFill.LoadError, _ => AdFill.Fill },
            FailDisplay = settings.GetSetting(d.FailDisplay, SettingsSection, "failDisplay"),
            RewardAmount = settings.GetSetting(d.RewardAmount, SettingsSection, "rewardAmount"),
            CountdownSeconds = settings.GetSetting(d.CountdownSeconds, SettingsSection, "countdownSeconds"),
        };
    }
}
