using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The menu's coin-upgrade panel: a wooden board that slides in from the left edge, with the coins
/// held, a scrolling list of rows (the rotating truck upgrade, then one row per weapon: icon, level,
/// statistics and the buy button with its price) and a close button. The two row templates are kept
/// hidden under the panel; the panel clones them when it builds its rows. The toggle is a round menu
/// button with a badge that lights while an upgrade is affordable.
/// </summary>
public static class UpgradePanelContent
{
    public const int W = 660, H = 600;
    public const int RowW = 600, RowH = 104;
    public const int ViewH = 420;

    /// <summary>The closed panel stands this far left of the left edge (its right side just off screen).</summary>
    public const float ClosedX = -(W / 2f) - 20f;

    public sealed record Built(UpgradePanel Panel, UIButton Toggle, GameObject Badge);

    /// <summary>The templates sit beside the sliding panel, not in it, so the panel's searches of its
    /// rows never meet them. The panel under <paramref name="leftEdge"/> (an anchor on the screen's left side) and its
    /// toggle under <paramref name="toggleParent"/> at (x, y).</summary>
    public static Built Build(Transform leftEdge, Transform toggleParent, float toggleX, float toggleY, int depth)
    {
        var holder = UiKit.Node("UpgradePanel", leftEdge);
        var component = holder.AddComponent<UpgradePanel>();
        var panel = UiKit.Node("UpgradeSlide", holder.transform, ClosedX, 0);
        panel.AddComponent<UIPanel>().depth = depth;
        var p = panel.transform;
        var back = MenuKit.Plate(p, "Back", W, H, 0, 0, 0);
        // The board takes touches, so nothing behind the open panel reacts.
        back.gameObject.AddComponent<UIHitArea>();
        UiKit.Sliced(p, "TitlePlate", HudSprites.DialogHeader, 380, 70, 0, (H / 2f) - 8f, Color.white, 2);
        UiKit.Label(p, "Title", "UPGRADES", 38, 0, (H / 2f) - 8f, UiPalette.Gold, 3);
        var pill = UiKit.Sliced(p, "Coins", HudSprites.Pill, 210, 52, -(W / 2f) + 135f, (H / 2f) - 72f, Color.white, 2);
        UiKit.Sprite(pill.transform, "Icon", HudSprites.Coin, 44, 44, -74, 0, Color.white, 3);
        var count = UiKit.Label(pill.transform, "Count", "0", 28, 14, 0, Color.white, 3);
        var coins = pill.gameObject.AddComponent<InventoryLabel>();
        coins.consumableType = InventoryManager.ComsumableType.Coins;
        coins.lbl = count;
        UiKit.Label(p, "Hint", "Tap to buy, hold to keep buying", 20, 90, (H / 2f) - 72f, UiPalette.Cream, 3, UIPivot.Center, UILabelEffect.None);

        var view = UiKit.Node("UpgradeScroll", p, 0, -40);
        var viewPanel = view.AddComponent<UIPanel>();
        viewPanel.depth = depth + 1;
        viewPanel.clipping = UIClipping.SoftClip;
        viewPanel.clipSoftness = new Vector2(0f, 12f);
        viewPanel.baseClipRegion = new Vector4(0f, 0f, RowW + 20, ViewH);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        scroll.disableDragIfFits = true;
        var grid = UiKit.Node("Grid", view.transform, 0, (ViewH / 2f) - (RowH / 2f) - 6f).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = RowW;
        grid.cellHeight = RowH + 8;
        grid.pivot = UIPivot.Top;

        var close = UiKit.Sprite(p, "CloseButton", MenuSprites.RoundButton, 64, 64, (W / 2f) - 40f, (H / 2f) - 40f, UiPalette.ButtonRed, 4);
        UiKit.Button(close, component.ClosePanel);
        UiKit.Label(close.transform, "X", "X", 30, 0, 2, Color.white, 5);

        var toggle = MenuKit.IconButton(toggleParent, "UpgradesButton", HudSprites.Star, "UPGRADES", 88, toggleX, toggleY, UiPalette.ButtonGreen,
            holder, nameof(UpgradePanel.ShowPanel), 5, out _);
        var badge = UiKit.Sprite(toggle.transform, "Badge", MenuSprites.RoundButton, 34, 34, 32, 32, UiPalette.ButtonRed, 8);
        UiKit.Label(badge.transform, "Mark", "!", 24, 0, 1, Color.white, 9);
        badge.gameObject.SetActive(false);

        component.panelObject = panel;
        component.upgradeDisplayGrid = grid;
        component.upgradeScrollView = scroll;
        component.toggleButton = toggle.gameObject;
        component.closeButton = close.gameObject;
        component.upgradeAvailableIndicator = badge.gameObject;
        component.upgradeDisplayPrefab = WeaponRowTemplate(holder.transform, depth);
        component.rotatingUpgradeDisplayPrefab = RotatingRowTemplate(holder.transform, depth);
        // Closed: out of the way and not drawn; the panel switches it on to slide it in.
        panel.SetActive(false);
        return new Built(component, toggle, badge.gameObject);
    }

    /// <summary>A row's board: it forwards drags to the list, so rows scroll it.</summary>
    private static Transform RowBoard(GameObject root, int depth)
    {
        var board = UiKit.Sliced(root.transform, "Board", HudSprites.BarBack, RowW, RowH, 0, 0, new Color(1f, 1f, 1f, 0.95f), depth + 2);
        board.gameObject.AddComponent<UIHitArea>();
        board.gameObject.AddComponent<UIDragScrollView>();
        return root.transform;
    }

    /// <summary>The buy button: green, the price and a coin; it forwards drags to the list too.</summary>
    private static UIButton BuyButton(Transform row, int depth, out UILabel caption)
    {
        var back = UiKit.Sliced(row, "UpgradeButton", MenuExtraIcons.BuyButton, 206, 64, (RowW / 2f) - 118f, 0, Color.white, depth + 4);
        var button = UiKit.Button(back, () => { });
        back.gameObject.AddComponent<UIDragScrollView>();
        caption = UiKit.Label(back.transform, "Label", "", 24, 18, 2, Color.white, depth + 6);
        UiKit.Sprite(back.transform, "CoinIcon", HudSprites.Coin, 34, 34, -78, 2, Color.white, depth + 6);
        return button;
    }

    private static GameObject WeaponRowTemplate(Transform parent, int depth)
    {
        var root = UiKit.Node("WeaponUpgradeRow", parent);
        root.SetActive(false);
        var row = RowBoard(root, depth);
        var icon = UiKit.Sprite(row, "Icon", "WeaponSlot_Grenade", 78, 78, -(RowW / 2f) + 50f, 0, Color.white, depth + 4);
        var levelBack = UiKit.Sprite(row, "LevelBadge", MenuSprites.RoundButton, 40, 40, -(RowW / 2f) + 84f, -30, UiPalette.Gold, depth + 5);
        var level = UiKit.Label(levelBack.transform, "Level", "1", 22, 0, 1, Color.white, depth + 6);
        var v1 = UiKit.Label(row, "Value1", "", 24, -(RowW / 2f) + 118f, 26, UiPalette.Cream, depth + 4, UIPivot.Left);
        var v2 = UiKit.Label(row, "Value2", "", 22, -(RowW / 2f) + 118f, -2, new Color(0.75f, 0.95f, 0.7f), depth + 4, UIPivot.Left, UILabelEffect.None);
        var v3 = UiKit.Label(row, "Value3", "", 22, -(RowW / 2f) + 118f, -28, new Color(0.75f, 0.95f, 0.7f), depth + 4, UIPivot.Left, UILabelEffect.None);
        var buy = BuyButton(row, depth, out var caption);
        var display = root.AddComponent<GrenadeUpgradeUIDisplay>();
        display.grenadeIcon = icon;
        display.levelLabel = level;
        display.upgradeValue1Label = v1;
        display.upgradeValue2Label = v2;
        display.upgradeValue3Label = v3;
        display.upgradeButton = buy;
        display.upgradeButtonLabel = caption;
        return root;
    }

    private static GameObject RotatingRowTemplate(Transform parent, int depth)
    {
        var root = UiKit.Node("RotatingUpgradeRow", parent);
        root.SetActive(false);
        var row = RowBoard(root, depth);
        var icon = UiKit.Sprite(row, "Icon", "RepairIcon", 78, 78, -(RowW / 2f) + 50f, 0, Color.white, depth + 4);
        UiKit.Label(row, "Name", "Truck upgrade", 24, -(RowW / 2f) + 118f, 20, UiPalette.Gold, depth + 4, UIPivot.Left);
        var value = UiKit.Label(row, "Value", "", 22, -(RowW / 2f) + 118f, -14, UiPalette.Cream, depth + 4, UIPivot.Left, UILabelEffect.None);
        var buy = BuyButton(row, depth, out var caption);
        var display = root.AddComponent<RotatingUpgradeUIDisplay>();
        display.icon = icon;
        display.upgradeValue1Label = value;
        display.upgradeButton = buy;
        display.upgradeButtonLabel = caption;
        return root;
    }
}
