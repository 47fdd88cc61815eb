using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

public partial class Menu
{
    private readonly List<LeaderboardPanel> openBoards = new();

    /// <summary>
    /// The back key closes the store, club and progress screen that is up, the one over the others
    /// first (prestige opens over the honey panel): without this step it fell through to the main
    /// menu's "Quit Game?" drawn over the open screen.
    /// </summary>
    private bool CloseScreenOnBack()
    {
        var prestige = PrestigeManager.instance;
        if (IsAlive(prestige) && prestige!.isPanelOpen)
        {
            prestige.ClosePanel();
            return true;
        }
        var honey = HoneyUpgradeManager.instance;
        if (IsAlive(honey) && honey!.isPanelOpen)
        {
            honey.ClosePanel();
            return true;
        }
        var shop = bearShopDialog as BearShopDialog ?? BearShopDialog.instance;
        if (IsAlive(shop) && shop!.IsShowing())
        {
            shop.CloseOnBack();
            return true;
        }
        if (fanClubDialog is Online.FanClubDialog club && IsAlive(club) && club.IsShowing())
        {
            club.CloseOnBack();
            return true;
        }
        if (AchievementsManager.isForeground && AchievementsManager.GetInstance is { } trophies)
        {
            trophies.Deactivate();
            return true;
        }
        return CloseListedScreenOnBack();
    }

    /// <summary>The screens that are found in the scene rather than held by the menu.</summary>
    private bool CloseListedScreenOnBack()
    {
        openBoards.Clear();
        if (IsAlive(mainMenuRoot)) mainMenuRoot!.transform.parent?.gameObject.GetComponentsInChildren(false, openBoards);
        foreach (var board in openBoards)
            if (board.IsShowing)
            {
                board.Close();
                return true;
            }
        foreach (var panel in UpgradePanel.allPanels)
            if (IsAlive(panel) && panel.IsOpenOrOpening)
            {
                panel.ClosePanel();
                return true;
            }
        var store = FindObjectOfType<StoreListPanel>();
        if (IsAlive(store) && store!.IsOpen)
        {
            store.Hide();
            return true;
        }
        return false;
    }
}
