/*
 * Boots the game in a MenuRig, brings it to the main menu and drives the store panels by tapping
 * their real buttons. TapMenuButton looks a button up by its path under the menu root, so
 * ToMainMenu has to run first, and the waits after the taps let a panel open or close before its
 * state is read. The way back is judged by the menu being active with no pause or game-over screen
 * up. Each test owns its rig and disposes of it.
 */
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
        // Both halves must be false: the open flag is cleared and the panel object is switched
        // off.
        Assert.False(honey.isPanelOpen || honey.panelObject!.activeSelf);

        // The same rig goes on to the second panel, so this tap also shows that closing the first
        // left the menu usable.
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
        // The fixed path is tried first; if it finds nothing, the whole shop is searched for the
        // name.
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

    [Theory]
    [InlineData(800, 600)]    // 4:3, the smallest window
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]   // 16:9
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]  // 21:9
    public void The_outfit_shop_fits_inside_the_window(int width, int height)
    {
        using var r = new MenuRig(screenWidth: width, screenHeight: height);
        r.ToMainMenu();
        TapMenuButton(r, "BottomLeft/OutfitsButton");
        r.Seconds(0.5);
        var shop = BearShopDialog.instance!;
        Assert.True(shop.IsShowing());
        var frame = shop.transform.Find("Frame")!;
        // The page and everything on it (its title plate and gem counter stand out above it).
        int seen = 0;
        foreach (var widget in frame.GetComponentsInChildren<UIWidget>())
        {
            if (!widget.isVisible) continue;
            var rect = widget.GetScreenRect();
            // Half a pixel is allowed on each side: in an 800 wide window a right edge of 800.5
            // passes.
            Assert.True(rect.x >= -0.5f && rect.y >= -0.5f && rect.xMax <= width + 0.5f && rect.yMax <= height + 0.5f,
                widget.name + " at " + rect + " is not inside the " + width + "x" + height + " window");
            seen++;
        }
        // Without this floor, a shop that drew nothing would pass the loop above.
        Assert.True(seen > 100, "only " + seen + " widgets of the shop were drawn");
    }

    private static Transform? FindByName(Transform root, string name)
    {
        // Depth first, the root itself included; the first match wins and null means no match.
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindByName(root.GetChild(i), name) is { } found) return found;
        return null;
    }
}
