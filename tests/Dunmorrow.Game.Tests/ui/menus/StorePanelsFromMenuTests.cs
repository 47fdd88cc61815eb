using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The honey, prestige and outfit-shop panels opened by the main menu's buttons, and the way back.</summary>
public sealed class StorePanelsFromMenuTests
{
    private static void TapMenuButton(MenuRig r, string path) => r.Tap(r.Menu.mainMenuRoot!.transform.Find(path));

    [Fact]
    public void The_honey_and_prestige_panels_open_from_the_main_menu_and_close_back_to_it()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        var honey = HoneyUpgradeManager.instance!;
        TapMenuButton(r, "BottomLeft/HoneyButton");
        r.Seconds(1);
        Assert.True(honey.isPanelOpen && honey.panelObject!.activeInHierarchy);
        r.Tap(honey.closeButton);
        r.Seconds(1);
        Assert.False(honey.isPanelOpen || honey.panelObject!.activeSelf);

        var prestige = PrestigeManager.instance!;
        TapMenuButton(r, "Right/PrestigeButton");
        r.Seconds(1);
        Assert.True(prestige.isPanelOpen && prestige.panelObject!.activeInHierarchy);
        r.Tap(prestige.closeButton);
        r.Seconds(1);
        Assert.False(prestige.isPanelOpen);
        Assert.True(r.Menu.mainMenuActive && r.Menu.mainMenuRoot!.activeInHierarchy);
        Assert.False(r.Menu.IsPauseGameOverActive());
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_outfit_shop_opens_from_the_main_menu_and_closes_back_to_it_not_to_a_pause_screen()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        TapMenuButton(r, "BottomLeft/OutfitsButton");
        r.Seconds(0.5);
        var shop = BearShopDialog.instance!;
        Assert.True(shop.IsShowing());
        r.Tap(shop.transform.Find("Frame/CloseButton") ?? FindByName(shop.transform, "CloseButton"));
        r.Seconds(1);
        Assert.False(shop.IsShowing());
        // No run was playing: the main menu is still the screen, with its play button, and nothing froze.
        Assert.True(r.Menu.mainMenuActive && r.Menu.mainMenuRoot!.activeInHierarchy);
        Assert.False(r.Menu.IsPauseGameOverActive());
        Assert.False(r.Menu.pauseMenuRoot!.activeInHierarchy);
        Assert.NotEqual(0f, Time.timeScale);
        r.PlayFromMainMenu();
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    private static Transform? FindByName(Transform root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindByName(root.GetChild(i), name) is { } found) return found;
        return null;
    }
}
