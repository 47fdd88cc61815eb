using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Ads;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Developer aid for looking at the ads (<c>DUNMORROW_DEV_ADS</c>): "offer" opens the coin offer dialog
/// once the main menu is up, "video" also plays its rewarded video (the advert panel with its countdown).
/// </summary>
public sealed class DevAdsScript : Behaviour
{
    public const string Variable = "DUNMORROW_DEV_ADS";

    private string mode = "";
    private bool done;

    public static void CreateFromEnvironment()
    {
        string? mode = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(mode)) return;
        new GameObject("DevAdsScript").AddComponent<DevAdsScript>().mode = mode.Trim();
    }

    protected override void Update()
    {
        if (done) return;
        var menu = Menu.instance;
        if (!IsAlive(menu) || !menu!.mainMenuActive || !IsAlive(menu.mainMenuRoot) || !menu.mainMenuRoot!.activeInHierarchy) return;
        if (mode == "video" && !VideoRewardSubscription.VideoReady()) return;
        var dialog = FindObjectOfType<CoinOfferwallDialog>(true);
        if (!IsAlive(dialog)) return;
        done = true;
        dialog!.Show();
        Log.Info("DevAdsScript: opened the coin offer");
        if (mode == "video") dialog.VideoClicked();
    }
}
