using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>What the main menu opens is drawn over the menu itself, the bear portrait included.</summary>
public sealed class MainMenuLayerTests
{
    [Theory]
    [InlineData("BottomLeft/HowToPlayButton", "Throw: drag up from the lower part of the screen;")]
    [InlineData("BottomLeft/MissionsButton", "MISSIONS")]
    [InlineData("BottomLeft/StoreButton", "STORE")]
    [InlineData("BottomLeft/UpgradesButton", "UPGRADES")]
    [InlineData("BottomLeft/OptionsButton", OptionsPanel.Title)]
    [InlineData("BottomLeft/OutfitsButton", "Bear Outfits")]
    [InlineData("TopLeft/TrophiesButton", "ACHIEVEMENTS")]
    public void A_panel_opened_from_the_main_menu_draws_above_the_bear_portrait(string button, string text)
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        var menu = r.Menu.mainMenuRoot!.transform;
        var portrait = menu.Find("TeddyCorner/TeddyHeadPicture")!.GetComponent<UITexture>()!;
        r.Tap(menu.Find(button));
        r.Seconds(1);   // every slide and fade has ended

        var list = new UiDrawList();
        UIRoot.Build(list, 1280, 720);
        var commands = list.Commands;
        int picture = -1, panelText = -1;
        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i].kind == UiCommandKind.Triangles && ReferenceEquals(commands[i].texture, portrait.mainTexture)) picture = i;
            // The last one: a button's caption of the same words is drawn with the menu, under the portrait.
            if (commands[i].kind == UiCommandKind.Text && commands[i].text == text) panelText = i;
        }
        Assert.True(picture >= 0, "the portrait is not drawn");
        Assert.True(panelText > picture, "\"" + text + "\" is drawn under the portrait");
    }
}
