using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The menu's leaderboards button: opens the leaderboards through the gaming services and hides
/// itself while they cannot be shown.</summary>
public class LeaderboardsButton : Behaviour
{
    private Action<bool>? observer;

    protected override void Start()
    {
        observer = PanelChanged;
        PanelActiveUtil.AddObserver(gameObject, observer);
        HideWhenUnavailable();
    }

    protected override void OnDestroy()
    {
        if (observer is not null) PanelActiveUtil.RemoveObserver(gameObject, observer);
    }

    protected override void Update() => HideWhenUnavailable();

    /// <summary>The panel came up: the button shows again once the leaderboards can be shown (a slow
    /// sign-in hid it before), and hides while they cannot.</summary>
    private void PanelChanged(bool active)
    {
        if (!active) return;
        if (!gameObject.activeSelf && CanShow()) gameObject.SetActive(true);
        HideWhenUnavailable();
    }

    private void HideWhenUnavailable()
    {
        if (gameObject.activeSelf && !CanShow()) gameObject.SetActive(false);
    }

    private static bool CanShow()
    {
        var services = GamingServicesManager.instance;
        return IsAlive(services) && services!.CanShowLeaderboards;
    }

    public void OnClick()
    {
        MetricsTracking.LogFeatureUse("leaderboards");
        var services = GamingServicesManager.instance;
        if (IsAlive(services)) services!.ShowLeaderboards();
    }
}
