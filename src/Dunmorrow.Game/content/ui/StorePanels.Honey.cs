/*
 * Builds the honey upgrade panel and connects it to its manager. BuildHoneyPanel takes the
 * surviving manager or a new one, lays out a hidden page with one row for each entry of HoneyRows,
 * and gives each row a HoneyUpgradeButton holding its labels and buy button. Last, it hands the
 * new panel's objects to the manager, which replaces those a surviving manager still held from an
 * earlier scene.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Content.UI;

public static partial class StorePanels
{
    private const int HoneyW = 840, HoneyH = 620;

    /// <summary>
    /// The order here is the order on the page, from the top down.
    /// </summary>
    private static readonly (HoneyUpgradeButton.UpgradeType type, string icon)[] HoneyRows =
    [
        (HoneyUpgradeButton.UpgradeType.BaseHP, HudSprites.Heart),
        (HoneyUpgradeButton.UpgradeType.GlobalDamage, "WeaponSlot_Grenade"),
        (HoneyUpgradeButton.UpgradeType.ReloadSpeed, StoreIcons.ReloadIcon),
        (HoneyUpgradeButton.UpgradeType.CoinGain, HudSprites.Coin),
    ];

    /// <summary>The honey panel: the honey held, a row per upgrade (level, bonus, a buy button with the
    /// next price) and, below, the prestige offer with its button.</summary>
    private static HoneyUpgradeManager BuildHoneyPanel(Transform parent)
    {
        var manager = Manager(HoneyUpgradeManager.instance, "HoneyUpgradeManager");
        var go = Page(parent, "HoneyPanel", OverMenusDepth + 2, HoneyW, HoneyH, "Honey Upgrades", out var page);
        Balance(page, "Honey", HudSprites.Honey, InventoryManager.ComsumableType.Honey, -300, 232);
        var hint = UiKit.Label(page, "Hint", "Permanent bonuses: prestige keeps them", 22, 110, 232, UiPalette.WoodDark, 3, UIPivot.Center, UILabelEffect.None);
        hint.alignment = UITextAlignment.Center;

        for (int i = 0; i < HoneyRows.Length; i++)
        {
            var (type, icon) = HoneyRows[i];
            // Rows sit at 140, 48, -44 and -136, with 10 units between the 82-high boards. The
            // last ends at -177; a fifth, centred on -228, would cover the prestige reward at
            // -222, so another entry needs a new layout.
            float y = 140 - i * 92;
            var row = UiKit.Sliced(page, "Row " + type, HudSprites.BarBack, 760, 82, 0, y, new Color(1f, 1f, 1f, 0.9f), 2).transform;
            UiKit.Sprite(row, "Icon", icon, 62, 62, -335, 0, Color.white, 3);
            var name = UiKit.Label(row, "Name", "", 24, -292, 0, UiPalette.Cream, 4, UIPivot.Left);
            var bonus = UiKit.Label(row, "Bonus", "", 22, -40, 12, new Color(0.75f, 0.95f, 0.7f), 4, UIPivot.Center, UILabelEffect.None);
            var max = UiKit.Label(row, "Max", "", 18, -40, -18, UiPalette.Gold, 4, UIPivot.Center, UILabelEffect.None);
            var buy = CaptionButton(row, "Buy", "", 220, 64, 255, 0, Color.white, 26, () => { }, out var cost, MenuExtraIcons.BuyButton);
            // Moved right of centre to leave room for the honey icon on the button's left.
            cost.transform.localPosition = new System.Numerics.Vector3(18, 2, 0);
            UiKit.Sprite(buy.transform, "HoneyIcon", HudSprites.Honey, 40, 40, -72, 2, Color.white, 7);
            // The page is already hidden here, so the row's component gets all its fields before
            // it first wakes.
            var b = row.gameObject.AddComponent<HoneyUpgradeButton>();
            b.upgradeType = type;
            b.upgradeButton = buy;
            b.upgradeTypeLabel = name;
            b.bonusLabel = bonus;
            b.maxPurchasesLabel = max;
            b.costLabel = cost;
        }

        var reward = UiKit.Label(page, "PrestigeReward", "", 26, 0, -222, UiPalette.WoodDark, 3, UIPivot.Center, UILabelEffect.None);
        var prestige = CaptionButton(page, "PrestigeButton", "Prestige", 280, 72, 0, -272, Color.white, 32, manager.OnPrestigeButtonClicked, out var caption,
            HudSprites.ButtonActive);
        caption.color = UiPalette.Ink;
        caption.effectStyle = UILabelEffect.None;
        var close = CloseButton(page, HoneyW, HoneyH, manager.OnCloseButtonClicked);

        // These must be set on every build: a manager kept from an earlier scene would otherwise
        // go on pointing at that scene's panel.
        manager.panelObject = go;
        manager.closeButton = close;
        manager.prestigeButton = prestige;
        manager.prestigeRewardLabel = reward;
        close.SetActive(false);
        return manager;
    }
}
