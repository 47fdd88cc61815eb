/*
 * Builds the main menu's store screen and the menu button that opens it. Build makes a holder that
 * stays active and carries StoreListPanel, and under it the visible panel, which is hidden once
 * complete. The list panel receives the scroll view, the grid, the arrows and a hidden row
 * template, from which the product rows are cloned. Opening goes from the menu button to Show on
 * the holder, and closing from the page's button to Hide.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The main menu's store: a wooden frame with a cream page, the coins and gems held, and a scrolling
/// list of product buttons (weapon icon, name, what the pack holds, its price with a coin or gem and
/// a green BUY button) with up and down arrows beside it. The screen's button sits in the main menu's
/// column.
/// </summary>
public static class StoreScreenContent
{
    public const int W = 820, H = 620;
    /// <summary>
    /// ViewH is the visible height of the list: rows stand 102 apart, so not quite four show at
    /// once.
    /// </summary>
    public const int RowW = 660, RowH = 96, ViewH = 400;

    public static StoreListPanel Build(Transform root, Transform column, float x, float y, int depth)
    {
        // The list component and the row template hang on this holder, outside the panel that gets
        // hidden, so Show can still be reached while the store is closed.
        var holder = UiKit.Node("StoreScreen", root);
        var list = holder.AddComponent<StoreListPanel>();
        var go = UiKit.Node("StorePanel", holder.transform);
        go.AddComponent<UIPanel>().depth = depth;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.55f), 0);
        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, W, H, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 360, 70, 0, (H / 2f) - 6f, Color.white, 2);
        UiKit.Label(page, "Title", "STORE", 36, 0, (H / 2f) - 6f, UiPalette.Cream, 3);
        Balance(page, "Coins", HudSprites.Coin, InventoryManager.ComsumableType.Coins, -250, 228);
        Balance(page, "Gems", HudSprites.Gem, InventoryManager.ComsumableType.Bucks, -40, 228);
        var close = UiKit.Sliced(page, "CloseButton", HudSprites.BigButton, 64, 64, (W / 2f) - 46f, (H / 2f) - 46f, UiPalette.ButtonRed, 4);
        UiKit.Button(close, list.Hide);
        UiKit.Label(close.transform, "X", "X", 32, 0, 2, Color.white, 6);

        var view = UiKit.Node("StoreScroll", page, -30, -40);
        var viewPanel = view.AddComponent<UIPanel>();
        viewPanel.depth = depth + 1;
        viewPanel.clipping = UIClipping.SoftClip;
        // Only the top and bottom edges fade, as the list never moves sideways.
        viewPanel.clipSoftness = new Vector2(0f, 10f);
        // Eight units wider than the rows on each side, so their edges are not cut off.
        viewPanel.baseClipRegion = new Vector4(0f, 0f, RowW + 16, ViewH);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        // By height, three rows fit and cannot be dragged; four take 3 * 102 + 96 = 402, just over
        // the 400 in view.
        scroll.disableDragIfFits = true;
        // The grid's node is the centre of the first row: 200 - 48 - 4 = 148 leaves a 4-unit gap
        // below the view's top edge.
        var grid = UiKit.Node("Grid", view.transform, 0, (ViewH / 2f) - (RowH / 2f) - 4f).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = RowW;
        grid.cellHeight = RowH + 6;
        grid.pivot = UIPivot.Top;
        var arrows = view.AddComponent<ButtonScrolling>();
        arrows.grid = grid;
        arrows.scrollsUpDown = true;

        // The arrows stand at x 360, right of the view's edge at 308, and 140 above and below its
        // centre at -40.
        Arrow(page, "ScrollUp", (RowW / 2f) + 30f, 100f, 90f, arrows.GoToPrevious);
        Arrow(page, "ScrollDown", (RowW / 2f) + 30f, -180f, -90f, arrows.GoToNext);

        // The fields are filled only now, so nothing may call Show or Hide before this point.
        list.panelRoot = go;
        list.grid = grid;
        list.scrollView = scroll;
        list.arrows = arrows;
        list.buttonTemplate = RowTemplate(holder.transform, depth);
        go.SetActive(false);

        // Bound by method name to the holder, so Show has to stay a method of a component on that
        // object.
        MenuKit.IconButton(column, "StoreButton", HudSprites.Coin, "STORE", 88, x, y, UiPalette.ButtonBlue, holder, nameof(StoreListPanel.Show), 5, out _);
        return list;
    }

    /// <summary>
    /// The degrees are a clockwise turn of the left-pointing picture: 90 makes it point up, -90
    /// down. Only the picture turns, not the button behind it.
    /// </summary>
    private static void Arrow(Transform page, string name, float x, float y, float degrees, Action onClick)
    {
        var back = UiKit.Sprite(page, name, MenuSprites.RoundButton, 76, 76, x, y, UiPalette.Gold, 4);
        UiKit.Button(back, onClick);
        var arrow = UiKit.Sprite(back.transform, "Arrow", HudSprites.ArrowLeft, 34, 46, 0, 0, Color.white, 5);
        // The left-pointing arrow turned to point up (-90) or down (+90).
        arrow.transform.localRotation = QuaternionExt.Euler(0f, 0f, -degrees);
    }

    /// <summary>
    /// StorePanels has a private method with the same layout, so a change to the look of a balance
    /// has to be made in both. The "0" stands until InventoryLabel writes the count.
    /// </summary>
    private static InventoryLabel Balance(Transform parent, string name, string icon, InventoryManager.ComsumableType kind, float x, float y)
    {
        var pill = UiKit.Sliced(parent, name, HudSprites.Pill, 190, 54, x, y, Color.white, 3);
        UiKit.Sprite(pill.transform, "Icon", icon, 46, 46, -64, 0, Color.white, 4);
        var text = UiKit.Label(pill.transform, "Count", "0", 28, 12, 0, Color.white, 5);
        var label = pill.gameObject.AddComponent<InventoryLabel>();
        label.consumableType = kind;
        label.lbl = text;
        return label;
    }

    /// <summary>One product row, kept hidden; the store clones it per item.</summary>
    private static GameObject RowTemplate(Transform parent, int depth)
    {
        var root = UiKit.Node("ProductRow", parent);
        // Inactive, so the template itself is not shown and ProductButton does not wake on it.
        root.SetActive(false);
        var board = UiKit.Sliced(root.transform, "Board", HudSprites.BarBack, RowW, RowH, 0, 0, new Color(1f, 1f, 1f, 0.95f), depth + 2);
        board.gameObject.AddComponent<UIHitArea>();
        // The board and the buy button both pass drags on to the scroll view; without this on the
        // button, a drag that starts there would not move the list.
        board.gameObject.AddComponent<UIDragScrollView>();
        UiKit.Sprite(root.transform, "Icon", "WeaponSlot_Grenade", 70, 70, -(RowW / 2f) + 48f, 0, Color.white, depth + 4);
        var name = UiKit.Label(root.transform, "Name", "", 26, -(RowW / 2f) + 96f, 16, UiPalette.Gold, depth + 4, UIPivot.Left);
        var desc = UiKit.Label(root.transform, "Desc", "", 20, -(RowW / 2f) + 96f, -18, UiPalette.Cream, depth + 4, UIPivot.Left, UILabelEffect.None);
        UiKit.Sprite(root.transform, "Currency", HudSprites.Coin, 36, 36, 44, 0, Color.white, depth + 4);
        var price = UiKit.Label(root.transform, "Price", "", 28, 68, 0, Color.white, depth + 4, UIPivot.Left);
        var buyBack = UiKit.Sliced(root.transform, "BuyButton", MenuExtraIcons.BuyButton, 150, 62, (RowW / 2f) - 88f, 0, Color.white, depth + 4);
        // The empty handler is a placeholder; the button is handed to ProductButton below.
        var buy = UiKit.Button(buyBack, () => { });
        buyBack.gameObject.AddComponent<UIDragScrollView>();
        UiKit.Label(buyBack.transform, "Label", "BUY", 28, 0, 2, Color.white, depth + 6);
        // The ribbon lies over the icon's top edge, so its depth has to stay above the icon's.
        var sale = UiKit.Sprite(root.transform, "Sale", MenuSprites.Ribbon, 90, 34, -(RowW / 2f) + 50f, (RowH / 2f) - 8f, UiPalette.ButtonRed, depth + 6);
        UiKit.Label(sale.transform, "Text", "SALE", 18, 0, 1, Color.white, depth + 7);

        var button = root.AddComponent<ProductButton>();
        button.nameTextOverlay = name;
        button.descTextOverlay = desc;
        button.buyButton = buy;
        button.saleIcon = sale.gameObject;
        var priceBehaviour = root.AddComponent<ProductButtonPrice>();
        priceBehaviour.priceText = price;
        return root;
    }
}
