/*
 * Builds the weapon selection dialog in code: the sliding frame, the scrolling weapon list, the
 * ammunition and unlock area, the upgrade panel and the bottom buttons. BuildSelectDialog sets the
 * order and calls the other methods for the list, the bundle row and the unlock button, then
 * stores the widgets the dialog works with in the fields of WeaponSelectDialog. The list is read
 * from WeaponBarContent.Weapons, so that array decides which weapons are offered and in what
 * order. Taps arrive either through a delegate or through a handler name sent to a game object.
 * The root is turned on only after all of this is wired.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Content.UI;

public static partial class WeaponDialogsContent
{
    public const int SelectWidth = 1060;
    public const int SelectHeight = 640;
    /// <summary>
    /// A cell is 14 wider than the button in it, which leaves the gap between neighbours. About
    /// seven cells fit in ListWidth, since 7 * 118 = 826.
    /// </summary>
    public const int ListCell = 118;
    public const int ListButton = 104;
    public const int ListWidth = 830;
    public const int ListHeight = 128;
    public const float ListY = 180f;

    private static void BuildSelectDialog(Transform root)
    {
        var go = DialogRoot(root, "WeaponSelectDialog", SelectDepth, 0.45f);
        go.AddComponent<PanelActiveUtil>();
        // The frame hangs from this node and the shade from the root, so the slide moves the frame
        // while the shade keeps covering the screen.
        var panel = UiKit.Node("SlidePanel", go.transform);
        // The slide runs on real time because the run is frozen while the dialog is open; on game
        // time it would not move.
        var slide = UiKit.Tween<TweenPosition>(panel, 0.35f, Ease.OutBack, gameTime: false);
        slide.from = SelectionDialog.HiddenPanelPosition;
        slide.to = Vector3.Zero;
        var page = Frame(panel.transform, SelectWidth, SelectHeight, 0, out var title);

        var dialog = go.AddComponent<WeaponSelectDialog>();
        dialog.titleLabel = title;
        dialog.tweenPanel = slide;
        dialog.audioSource = go.GetComponent<AudioSource>();

        // The centred slot's glow, under the list.
        UiKit.Sprite(page, "CentreGlow", HudSprites.Glow, 170, 170, 0, ListY, new Color(1f, 0.85f, 0.4f, 0.7f), 2);
        var (grid, centre) = BuildList(page, go);
        dialog.centerOnChild = centre;

        // The arrows need both the grid and the dialog, so the controller is wired only after
        // BuildList has returned the grid.
        var arrows = page.gameObject.AddComponent<WeaponScrollController>();
        arrows.weaponSelectDialog = dialog;
        arrows.weaponGrid = grid;
        var left = UiKit.Sprite(page, "LeftArrow", HudSprites.ArrowLeft, 48, 64, -(ListWidth / 2f) - 54f, ListY, UiPalette.Gold, 6);
        UiKit.Button(left, arrows.LeftArrow);
        var right = UiKit.Sprite(page, "RightArrow", HudSprites.ArrowRight, 48, 64, (ListWidth / 2f) + 54f, ListY, UiPalette.Gold, 6);
        UiKit.Button(right, arrows.RightArrow);

        dialog.currentWeaponLabel = UiKit.Label(page, "WeaponName", "", 40, 0, 84, UiPalette.Gold, 5);
        dialog.currentWeaponDescLabel = Wrapped(page, "WeaponDescription", 23, 0, 36, 880, 56, UiPalette.Ink, 5);
        var info = UiKit.Sprite(page, "Info", MenuSprites.RoundButton, 54, 54, 420, 84, UiPalette.ButtonBlue, 5);
        UiKit.Label(info.transform, "I", "?", 32, 0, 2, Color.white, 6);
        MenuKit.Clickable(info, go, nameof(SelectionDialog.ShowWeaponInfo));
        dialog.infoButton = info.gameObject;

        UiKit.Label(page, "AmmoCaption", "AMMO", 22, -250, -10, UiPalette.WoodDark, 5, UIPivot.Center, UILabelEffect.None);
        // The bundle row and the unlock button are built around the same point, (-250, -92), and
        // both start hidden. Showing both at once would draw one over the other.
        dialog.weaponBuyPanel = BuildBuyRow(page, new Vector2(-250, -92), dialog, null);
        BuildUnlock(page, go, dialog);

        UiKit.Label(page, "UpgradeCaption", "UPGRADE", 22, 290, -10, UiPalette.WoodDark, 5, UIPivot.Center, UILabelEffect.None);
        UiKit.Sliced(page, "UpgradeBack", HudSprites.Pill, 420, 236, 272, -140, Color.white, 3);
        var upgrade = GrenadeUpgradeDisplayLayout.Build(UpgradeAtlas.Build(), page, new Vector2(90, -34), GrenadeType.Rock, depth: 5);
        upgrade.transform.localScale = new Vector3(0.92f, 0.92f, 1f);
        // The panel's button goes through the dialog, which asks first.
        upgrade.unlockLevelButton!.onClick.Clear();
        // This must follow the Clear, which would otherwise remove it too. Without the Clear, any
        // handler the layout had put on the button would also run on the same tap.
        upgrade.unlockLevelButton.onClick.Add(dialog.UpgradeClicked);
        dialog.upgradeDisplay = upgrade;

        // SELECT and CANCEL have the same place, size and depth, so only one of them can usefully
        // show at a time. The dialog gets both objects to switch between them.
        dialog.selectButton = Button(page, "Select", "SELECT", 240, 78, 120, -(SelectHeight / 2f) + 58f, UiPalette.ButtonGreen, go, nameof(SelectionDialog.SelectClicked), 6, 34);
        dialog.cancelButton = Button(page, "Cancel", "CANCEL", 240, 78, 120, -(SelectHeight / 2f) + 58f, UiPalette.ButtonRed, go, nameof(SelectionDialog.CloseOnBack), 6, 34);
        // CLOSE sends the same handler as CANCEL, so both leave the dialog by one path. It is not
        // stored in a field, as nothing here switches it.
        Button(page, "Close", "CLOSE", 170, 64, -(SelectWidth / 2f) + 130f, -(SelectHeight / 2f) + 58f, UiPalette.WoodDark, go, nameof(SelectionDialog.CloseOnBack), 6, 26);
        go.SetActive(true);
    }

    private static (UIGrid grid, UICenterOnChild centre) BuildList(Transform page, GameObject dialog)
    {
        var view = UiKit.Node("WeaponList", page, 0, ListY);
        var panel = view.AddComponent<UIPanel>();
        // The list has its own panel one step above the dialog's, so the weapons draw over the
        // glow and the pill, which belong to the frame.
        panel.depth = SelectDepth + 1;
        panel.clipping = UIClipping.SoftClip;
        // The clip fades over 40 units at the left and right ends and cuts sharply at top and
        // bottom, as the list only scrolls sideways.
        panel.clipSoftness = new Vector2(40f, 0f);
        panel.baseClipRegion = new Vector4(0f, 0f, ListWidth, ListHeight);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Horizontal;
        // With the restriction on, the scroll view would pull its content back to the clip's
        // edges, and the first and last weapons could not stay in the centre.
        scroll.restrictWithinPanel = false;
        var back = UiKit.Sliced(page, "ListBack", HudSprites.Pill, ListWidth + 20, ListHeight + 12, 0, ListY, Color.white, 1);
        // The pill behind the list also takes drags, so a swipe that starts in a gap between
        // buttons still scrolls. It hangs from the page and not from the view, so it stays put and
        // is not clipped.
        back.gameObject.AddComponent<UIHitArea>();
        back.gameObject.AddComponent<UIDragScrollView>().scrollView = scroll;

        var grid = UiKit.Node("Grid", view.transform).AddComponent<UIGrid>();
        grid.cellWidth = ListCell;
        grid.cellHeight = ListHeight;
        grid.pivot = UIPivot.Center;
        var centre = grid.gameObject.AddComponent<UICenterOnChild>();
        centre.springStrength = 10f;
        for (int i = 0; i < WeaponBarContent.Weapons.Length; i++)
        {
            var (type, ammo, premium) = WeaponBarContent.Weapons[i];
            ListButtonFor(grid.transform, i, type, ammo, premium);
        }
        return (grid, centre);
    }

    private static void ListButtonFor(Transform grid, int index, GrenadeType type, ConsumableType ammo, bool premium)
    {
        // The start position is the index times the cell width, so index 3 begins at x = 354 and
        // the buttons keep the array's order.
        var (back, button) = WeaponBarContent.NewWeaponButton(grid, "Select_" + GrenadeManager.NameOf(type), ListButton, index * ListCell, type, ammo);
        UiKit.Label(back.transform, "Count", "", 24, 46, -40, Color.white, 6, UIPivot.BottomRight);
        UiKit.Sprite(back.transform, "Icon", GrenadeManager.IconFor(type), 80, 80, 0, 6, Color.white, 2);
        // Only premium weapons get a lock and a NEW badge. For the others this method leaves
        // lockSprite and newSprite unset, so code that uses them must allow for that.
        if (!premium) return;
        button.lockSprite = UiKit.Sprite(back.transform, "Lock", HudSprites.Lock, 40, 40, 34, 34, Color.white, 7);
        button.newSprite = UiKit.Sprite(back.transform, "New", HudSprites.NewBadge, 54, 32, -26, 42, Color.white, 8);
    }

    /// <summary>Three bundle buttons: the amount over the price with its currency.</summary>
    private static BuyWeaponPanelNew BuildBuyRow(Transform page, Vector2 at, WeaponSelectDialog? weaponSelect, PowerupSelectDialog? powerupSelect)
    {
        var row = UiKit.Node("BuyRow", page, at.X, at.Y);
        row.SetActive(false);
        var panel = row.AddComponent<BuyWeaponPanelNew>();
        // The row can serve either dialog: the caller passes its own and null for the other, as
        // BuildSelectDialog does for the power-up one.
        panel.weaponSelect = weaponSelect;
        panel.powerUpSelect = powerupSelect;
        panel.coinSpriteName = HudSprites.Coin;
        panel.gemSpriteName = HudSprites.Gem;
        for (int i = 0; i < 3; i++)
        {
            // The tiles centre at -162, 0 and 162. Being 150 wide, they leave gaps of 12.
            var tile = UiKit.Sliced(row.transform, "Bundle" + (i + 1), HudSprites.ButtonInactive, 150, 108, (i - 1) * 162, 0, Color.white, 6);
            var hit = tile.gameObject.AddComponent<UIHitArea>();
            var button = tile.gameObject.AddComponent<UIButton>();
            button.tweenTarget = tile.gameObject;
            button.hover = new Color(1f, 0.92f, 0.7f, 1f);
            button.pressed = new Color(0.75f, 0.7f, 0.6f, 1f);
            button.defaultColor = Color.white;
            // The handlers are BuySlot1 to BuySlot3, found by name on the row. Renaming those
            // methods would break the buttons without a compile error.
            string handler = "BuySlot" + (i + 1);
            button.onClick.Add(row, handler);
            var qty = UiKit.Label(tile.transform, "Amount", "", 34, 0, 20, Color.white, 7);
            var coin = UiKit.Sprite(tile.transform, "Currency", HudSprites.Coin, 34, 34, -40, -28, Color.white, 7);
            var cost = UiKit.Label(tile.transform, "Price", "", 26, 10, -28, Color.white, 7);
            // The panel has numbered fields, not arrays, so the index picks the set. Note the two
            // similar names: buyButton takes the hit area and buyUIButton the button component.
            switch (i)
            {
                case 0: panel.buyQtyLabel1 = qty; panel.buyCostLabel1 = cost; panel.coinSprite1 = coin; panel.buyButton1 = hit; panel.buyUIButton1 = button; break;
                case 1: panel.buyQtyLabel2 = qty; panel.buyCostLabel2 = cost; panel.coinSprite2 = coin; panel.buyButton2 = hit; panel.buyUIButton2 = button; break;
                default: panel.buyQtyLabel3 = qty; panel.buyCostLabel3 = cost; panel.coinSprite3 = coin; panel.buyButton3 = hit; panel.buyUIButton3 = button; break;
            }
        }
        return panel;
    }

    /// <summary>Where the ammunition row sits for an unlocked weapon: the unlock button with its ruby price.</summary>
    private static void BuildUnlock(Transform page, GameObject go, WeaponSelectDialog dialog)
    {
        var back = UiKit.Sliced(page, "Unlock", HudSprites.BigButton, 300, 100, -250, -92, UiPalette.ButtonGreen, 6);
        MenuKit.Clickable(back, go, nameof(WeaponSelectDialog.UnlockWeapon));
        UiKit.Label(back.transform, "Caption", "UNLOCK", 32, 0, 18, Color.white, 7);
        UiKit.Sprite(back.transform, "Gem", HudSprites.Gem, 40, 40, -30, -24, Color.white, 7);
        // The left pivot lets a longer price grow away from the gem, which ends at x = -10.
        dialog.unlockWeaponPrice = UiKit.Label(back.transform, "Price", "", 28, 16, -24, Color.white, 7, UIPivot.Left);
        dialog.unlockWeaponButton = back.gameObject;
        back.gameObject.SetActive(false);
    }
}
