using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Content.UI;

public static partial class StorePanels
{
    private const int RotatingW = 620, RotatingH = 390;

    /// <summary>The rotating coin upgrade: the current target's icon and value, and the button that buys
    /// it (tap, or hold to keep buying).</summary>
    private static RotatingUpgradeUIDisplay BuildRotatingPanel(Transform parent, out GameObject panel)
    {
        panel = Page(parent, "RotatingUpgradePanel", 4, RotatingW, RotatingH, "Truck Upgrade", out var page, hidden: false);
        Balance(page, "Coins", HudSprites.Coin, InventoryManager.ComsumableType.Coins, -180, 110);
        var icon = UiKit.Sprite(page, "Icon", "RepairIcon", 96, 96, -200, 10, Color.white, 3);
        var value = UiKit.Label(page, "Value", "", 34, -120, 26, UiPalette.Ink, 3, UIPivot.Left, UILabelEffect.None);
        UiKit.Label(page, "Order", "Health, then Duration, then Damage", 19, -120, -14, UiPalette.WoodDark, 3, UIPivot.Left, UILabelEffect.None);
        var buy = CaptionButton(page, "UpgradeButton", "", 300, 72, 0, -88, UiPalette.ButtonGreen, 30, () => { }, out var caption);
        caption.transform.localPosition = new System.Numerics.Vector3(18, 2, 0);
        UiKit.Sprite(buy.transform, "CoinIcon", HudSprites.Coin, 40, 40, -112, 2, Color.white, 7);
        UiKit.Label(page, "HoldHint", "Tap to buy, hold to keep buying", 19, 0, -144, UiPalette.WoodDark, 3, UIPivot.Center, UILabelEffect.None);
        var shown = panel;
        CloseButton(page, RotatingW, RotatingH, () => shown.SetActive(false));

        var display = page.gameObject.AddComponent<RotatingUpgradeUIDisplay>();
        display.icon = icon;
        display.upgradeValue1Label = value;
        display.upgradeButton = buy;
        display.upgradeButtonLabel = caption;
        // Hidden only now: the display wakes at once, so the truck, the nuke and the ultimates read its
        // bonuses from the start, not only once the panel was opened.
        panel.SetActive(false);
        return display;
    }
}
