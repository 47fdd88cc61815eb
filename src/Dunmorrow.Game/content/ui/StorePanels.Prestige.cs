/*
 * Builds the prestige panel, which opens above the honey panel, and hands its objects to the
 * surviving or new PrestigeManager. The reward and info labels start empty and are filled through
 * the manager, while the list of what is reset is fixed text here and has to be kept in step with
 * what a prestige really resets.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Content.UI;

public static partial class StorePanels
{
    private const int PrestigeW = 700, PrestigeH = 470;

    /// <summary>The prestige panel: the honey it pays, how that comes about, what it resets, and its button.</summary>
    private static PrestigeManager BuildPrestigePanel(Transform parent)
    {
        var manager = Manager(PrestigeManager.instance, "PrestigeManager");
        var go = Page(parent, "PrestigePanel", OverMenusDepth + 6, PrestigeW, PrestigeH, "Prestige", out var page);
        UiKit.Sprite(page, "HoneyIcon", HudSprites.Honey, 72, 72, -110, 132, Color.white, 3);
        var reward = UiKit.Label(page, "Reward", "", 44, 30, 132, UiPalette.GoldDark, 3, UIPivot.Center, UILabelEffect.None);
        var info = UiKit.Label(page, "Info", "", 25, 0, 48, UiPalette.Ink, 3, UIPivot.Center, UILabelEffect.None);
        // The width stays 600 and longer text adds height. At their set heights of 70 and 60 this
        // label ends at 13 and the next starts at -10, so only 23 units are free for growth
        // between them.
        info.overflowMethod = UILabelOverflow.ResizeHeight;
        info.alignment = UITextAlignment.Center;
        info.SetDimensions(600, 70);
        var resets = UiKit.Label(page, "Resets",
            "Resets coins, weapon and truck upgrades, the rotating upgrade and your best waves.\nHoney and honey upgrades stay.",
            21, 0, -40, UiPalette.WoodDark, 3, UIPivot.Center, UILabelEffect.None);
        resets.overflowMethod = UILabelOverflow.ResizeHeight;
        resets.alignment = UITextAlignment.Center;
        resets.SetDimensions(600, 60);
        CaptionButton(page, "PrestigeButton", "Prestige now", 300, 76, 0, -150, UiPalette.ButtonGreen, 32, () => manager.PerformPrestige(), out _);
        var close = CloseButton(page, PrestigeW, PrestigeH, manager.OnCloseButtonClicked);

        // Assigned on each build, so a manager that outlived its scene lets go of the old panel.
        manager.panelObject = go;
        manager.closeButton = close;
        manager.honeyRewardLabel = reward;
        manager.honeyInfoLabel = info;
        close.SetActive(false);
        return manager;
    }
}
