/*
 * Tests the store's widgets one at a time on a bare CoreHost, with no menu or screen flow around
 * them. The constructor sets up the inventory and a counting list that the tests share; Item makes
 * a product and Button wires a product button to it by hand, so a test can set a balance, click
 * and read the controls back. Balances and ownership live in the host's stores, so a test writes
 * the state it needs before the step that reads it. The later tests leave products aside and cover
 * the scroll arrows, the badge counts and the throbbing icon.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>A store list that counts its redraws.</summary>
internal sealed class CountingList : ProductPanelParent
{
    /// <summary>
    /// Raised before the base redraw runs, so a call is counted whatever the base then does.
    /// </summary>
    public int redraws;

    public override void UpdateButtons()
    {
        redraws++;
        base.UpdateButtons();
    }
}

public sealed class StoreWidgetTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly InventoryManager inventory;
    private readonly CountingList list;

    public StoreWidgetTests()
    {
        // Written before the InventoryManager is added, so the manager finds its first-run key
        // already set when it starts.
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        list = CoreHost.Add<CountingList>("List");
        // One frame lets the added components start before a test touches them.
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// AddItemCount takes a difference, so the target is turned into one: from 300, Set(Kind.Coins,
    /// 500) adds 200. A target below the balance gives a negative amount, and the same target twice
    /// adds 0.
    /// </summary>
    private void Set(Kind kind, int n) => inventory.AddItemCount(kind, n - inventory.GetItemCount(kind), InventoryManager.TransactionType.Earned);

    /// <summary>
    /// The texts are built from the key, which is why the expected values elsewhere read "Fun text"
    /// or "GemThing name". Regular and sale price are equal, so a test's expected price holds
    /// whichever of the two the button reads.
    /// </summary>
    private static T Item<T>(string key, int price, Kind currency = Kind.Coins) where T : StoreItem, new()
    {
        var item = new GameObject(key).AddComponent<T>();
        item.productKey = key;
        item.productName = key + " name";
        item.productDesc = key + " text";
        item.alreadyBoughtDesc = "Yours";
        item.regularPrice = price;
        item.salePrice = price;
        item.currencyUsed = currency;
        return item;
    }

    /// <summary>
    /// The controls that the tests read back, gathered so that they need not search the button's
    /// children.
    /// </summary>
    private sealed record Rig(ProductButton Button, UIButton Buy, UILabel Price, UILabel Desc, ProdButEquipBehavior Equip, ProdButUnlockBehavior Unlock);

    /// <summary>
    /// Builds the button's hierarchy in code. The child controls are all assigned before
    /// InitButton, which already sets their state from the item, the balance and the ownership at
    /// that moment.
    /// </summary>
    private Rig Button(StoreItem item)
    {
        var go = new GameObject("ProductButton");
        var button = go.AddComponent<ProductButton>();
        var buy = new GameObject("Buy", go.transform);
        buy.AddComponent<UISprite>();
        buy.AddComponent<UIHitArea>();
        button.buyButton = buy.AddComponent<UIButton>();
        button.nameTextOverlay = new GameObject("Name", go.transform).AddComponent<UILabel>();
        button.descTextOverlay = new GameObject("Desc", go.transform).AddComponent<UILabel>();
        var price = go.AddComponent<ProductButtonPrice>();
        price.priceText = new GameObject("Price", go.transform).AddComponent<UILabel>();
        var equip = go.AddComponent<ProdButEquipBehavior>();
        equip.equipButton = new GameObject("Equip", go.transform).AddComponent<UIButton>();
        equip.equipMarkerSprite = new GameObject("Marker", go.transform);
        var unlock = go.AddComponent<ProdButUnlockBehavior>();
        unlock.lockedSprite = new GameObject("Lock", go.transform);
        // The unlock behaviour shares the one buy control with the product button, so a locked
        // item can hide the same control that the balance enables.
        unlock.buyButton = button.buyButton;
        unlock.unlockLabel = new GameObject("Unlock", go.transform).AddComponent<UILabel>();
        // The button learns of the list here, and the next line adds the button to the list, so
        // each side knows the other.
        button.InitButton(item, list);
        list.productButtons.Add(button);
        return new Rig(button, button.buyButton, price.priceText, button.descTextOverlay, equip, unlock);
    }

    public enum Shown { Hidden, Enabled, Disabled }

    /// <summary>
    /// The last two rows sit on either side of the limit: 100 coins against a price of 100 can buy,
    /// 99 cannot. The first two have no coins, yet the control is hidden rather than disabled, so
    /// ownership and default status outrank the balance.
    /// </summary>
    public static TheoryData<string, int, bool, bool, int, Shown, string> States => new()
    {
        // case, price, owned, default, coins, buy control, description
        { "owned", 100, true, false, 0, Shown.Hidden, "Yours" },
        { "default", 100, false, true, 0, Shown.Hidden, "Fun text" },
        { "price equal to the balance", 100, false, false, 100, Shown.Enabled, "Fun text" },
        { "too dear", 100, false, false, 99, Shown.Disabled, "Fun text" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_buy_control_follows_ownership_and_the_balance(string @case, int price, bool owned, bool isDefault, int coins, Shown shown, string desc)
    {
        // The case text only labels the row in the test output; the discard marks it as unused on
        // purpose.
        _ = @case;
        var item = Item<FunItem>("Fun", price);
        item.isDefault = isDefault;
        // Ownership is kept in the keychain under the product key itself, and must be there before
        // Button reads it.
        if (owned) KeychainPrefs.SetInt("Fun", 1);
        Set(Kind.Coins, coins);
        var r = Button(item);
        Assert.Equal(shown != Shown.Hidden, r.Buy.gameObject.activeSelf);
        if (shown != Shown.Hidden)
        {
            // The enabled flag and the drawn state are checked separately, since a control could
            // refuse clicks and still look normal.
            Assert.Equal(shown == Shown.Enabled, r.Buy.isEnabled);
            Assert.Equal(shown == Shown.Enabled ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled, r.Buy.state);
        }
        Assert.Equal(desc, r.Desc.text);
        // The price follows ownership alone: the default item hides its buy control but keeps its
        // price label.
        Assert.Equal(!owned, r.Price.gameObject.activeSelf);
    }

    [Fact]
    public void A_buy_with_too_little_changes_nothing_and_the_list_still_redraws()
    {
        var r = Button(Item<FunItem>("Fun", 100));
        Set(Kind.Coins, 60);
        // Called directly, not through the buy control, so the handler's own balance check is what
        // stops the purchase.
        r.Button.HandleBuyClick();
        Assert.Equal(60, inventory.GetItemCount(Kind.Coins));
        Assert.False(r.Button.product!.isOwned());
        Assert.Contains("[STORE_BUTTON_FIX] Purchase blocked - insufficient funds. Need 100, have 60", t.Log.Messages(LogLevel.Warning));
        // The count runs from the list's creation, so exactly 1 also shows that neither InitButton
        // nor the balance change redrew the list.
        Assert.Equal(1, list.redraws);
    }

    [Fact]
    public void A_buy_pays_grants_and_equips_and_the_equip_control_switches_between_items()
    {
        var first = Button(Item<FunItem>("Fun", 100));
        var second = Button(Item<FunItem>("Other", 50));
        // Enough for both in turn: 150 less 100 leaves 50, which is exactly the second item's
        // price.
        Set(Kind.Coins, 150);
        first.Button.HandleBuyClick();
        Assert.Equal(50, inventory.GetItemCount(Kind.Coins));
        Assert.True(first.Button.product!.isOwned() && first.Button.product.isEquipped());
        Assert.False(first.Buy.gameObject.activeSelf);
        Assert.True(first.Equip.equipMarkerSprite!.activeSelf);
        Assert.False(first.Equip.equipButton!.gameObject.activeSelf);

        // No frame runs between this click and the checks, so the first item's controls must
        // change within the click itself.
        second.Button.HandleBuyClick();
        Assert.True(second.Button.product!.isEquipped());
        Assert.False(first.Button.product.isEquipped());
        Assert.True(first.Equip.equipButton.gameObject.activeSelf); // owned, not equipped: it can be equipped again
        first.Equip.HandleEquipClicked();
        Assert.True(first.Button.product.isEquipped());
        Assert.True(first.Equip.equipMarkerSprite.activeSelf);
        Assert.False(second.Equip.equipMarkerSprite!.activeSelf);
    }

    [Fact]
    public void A_board_of_a_bundle_shows_checks_and_pays_the_bundles_price()
    {
        var bundle = Item<FunItem>("Bundle", 500);
        var board = Item<BoardItem>("Board", 100);
        board.belongsToBundle = bundle;
        // 300 lies between the board's 100 and the bundle's 500, so the colour and the disabled
        // control tell which price was compared.
        Set(Kind.Coins, 300);
        var r = Button(board);
        Assert.Equal("500", r.Price.text);
        Assert.Equal(board.unaffordablePriceColor, r.Price.color);
        Assert.False(r.Buy.isEnabled); // 300 would cover the board's own 100
        Set(Kind.Coins, 500);
        // The button is not told of the new balance; it has to pick it up during the frame.
        t.Frames(1);
        Assert.True(r.Buy.isEnabled);
        r.Button.HandleBuyClick();
        // 500 less 500. Paying the board's own price would have left 400.
        Assert.Equal(0, inventory.GetItemCount(Kind.Coins));
        Assert.True(bundle.isOwned());
        Assert.True(board.isOwned());
    }

    [Fact]
    public void A_price_is_coloured_by_the_balance_of_its_own_currency_and_the_affordability_is_logged_on_change_only()
    {
        var item = Item<FunItem>("GemThing", 5, Kind.Bucks);
        // Plenty of coins against a price of 5 in the other currency: the unaffordable colour can
        // only come from comparing with Bucks.
        Set(Kind.Coins, 1000);
        var r = Button(item);
        Assert.Equal(item.unaffordablePriceColor, r.Price.color);
        // Ten frames with an unchanged balance must add no line to the one already logged.
        t.Frames(10);
        Assert.Single(t.Log.Messages(LogLevel.Info), m => m.StartsWith("[STORE_BUTTON_FIX] Product GemThing name"));
        Set(Kind.Bucks, 5);
        t.Frames(3);
        r.Button.UpdateButtonState();
        Assert.Equal(item.affordablePriceColor, r.Price.color);
        // One line for the unaffordable state and one for the change; the extra UpdateButtonState
        // call above must not add a third.
        Assert.Equal(2, t.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("[STORE_BUTTON_FIX] Product GemThing name")));
    }

    [Fact]
    public void An_item_behind_an_open_achievement_is_locked_with_its_progress()
    {
        var achievement = new GameObject("Ach").AddComponent<Achievement>();
        achievement.code = "ach.throw";
        achievement.unlockButtonText = "Throw 10 grenades";
        achievement.targetEventCount = 10;
        // The progress is stored under the achievement's code with ".c" added; 3 against the
        // target of 10 leaves it open.
        KeychainPrefs.SetInt("ach.throw.c", 3);
        var item = Item<FunItem>("Locked", 100);
        item.unlockWithAchievement = achievement;
        // Far more than the price, so the hidden buy control is due to the lock and not to the
        // balance.
        Set(Kind.Coins, 1000);
        var r = Button(item);
        Assert.True(r.Unlock.lockedSprite!.activeSelf);
        Assert.False(r.Buy.gameObject.activeSelf);
        Assert.False(r.Price.gameObject.activeSelf);
        // The achievement's own text, a line break, then stored count over target.
        Assert.Equal("Throw 10 grenades\n3/10", r.Unlock.unlockLabel!.text);
    }

    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("market://details?id=x", false)]
    public void An_app_action_opens_only_web_addresses(string url, bool opened)
    {
        var item = Item<AppActionItem>("App", 0);
        item.appActionURL = url;
        var r = Button(item);
        // Button adds no such component, so InitButton must have supplied the handler for this
        // type of item.
        Assert.IsType<ProdButAppAction>(r.Button.overridingBuyHandler);
        r.Button.HandleBuyClick();
        // The warning is the sign of a refusal. For the web address the test checks only that no
        // such warning appears.
        Assert.Equal(!opened, t.Log.Messages(LogLevel.Warning).Any(m => m.Contains("not opened")));
    }

    [Fact]
    public void Arrows_wrap_a_horizontal_list_and_stop_a_vertical_one_at_its_end()
    {
        var view = new GameObject("View");
        view.AddComponent<UIPanel>();
        var scroll = view.AddComponent<UIScrollView>();
        var grid = new GameObject("Grid", view.transform).AddComponent<UIGrid>();
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        var arrows = view.AddComponent<ButtonScrolling>();
        arrows.grid = grid;
        // The grid has no children here, so the number of stops comes from this value: positions
        // 0, -100, -200 and -300 at a cell width of 100.
        arrows.numberOfItems = 4;
        arrows.scrollsUpDown = false;
        t.Frames(1);
        for (int i = 0; i < 3; i++) arrows.GoToNext();
        Assert.Equal(-300f, view.transform.localPosition.X, 3);
        arrows.GoToNext(); // from the last back to the first
        Assert.Equal(0f, view.transform.localPosition.X, 3);
        arrows.GoToPrevious(); // from the first to the last
        Assert.Equal(-300f, view.transform.localPosition.X, 3);

        arrows.scrollsUpDown = true;
        // Three cells of 50, the place of the fourth item. Position and clip offset are set
        // together because both describe where the view is scrolled to.
        view.transform.localPosition = new System.Numerics.Vector3(0f, -150f, 0f);
        scroll.panel!.clipOffset = default;
        arrows.GoToNext();
        Assert.Equal(-150f, view.transform.localPosition.Y, 3);

        // Four elements give an increment of 1/4 = 0.25. The zero that follows must leave that
        // value standing rather than divide by it.
        arrows.numberOfElements = 4;
        arrows.numberOfElements = 0;
        Assert.Equal(0.25f, arrows.dragIncrement);
    }

    [Fact]
    public void The_arrows_of_a_vertical_list_read_it_top_down_and_stop_at_both_ends()
    {
        // A view 200 high (clip -100..100) set off from its page as the store's is, over seven rows
        // 40 high every 50: 340 of content, 140 of it below the view at the start.
        var (_, scroll, arrows) = ArrowList(7, new System.Numerics.Vector3(-30f, -40f, 0f));
        // How far the list has scrolled: the first row's top above the view's top.
        float Scrolled() => scroll.bounds.yMax - scroll.ClipRect().yMax;

        arrows.GoToPrevious();                 // at the top: the up arrow does nothing
        Assert.Equal(0f, Scrolled(), 3);
        // The third press would reach 150, but 340 of content in a view of 200 leaves only 140 to
        // scroll.
        float[] down = [50f, 100f, 140f, 140f]; // a cell a press, the last one cut short, then the bottom holds
        foreach (float expected in down)
        {
            arrows.GoToNext();
            Assert.Equal(expected, Scrolled(), 3);
        }
        Assert.Equal(scroll.ClipRect().y, scroll.bounds.y, 3); // the last row's bottom sits on the view's bottom
        // The way up counts cells from the bottom stop, not from the row tops: 140, 90, 40, and
        // then the last 40 only.
        float[] up = [90f, 40f, 0f, 0f];
        foreach (float expected in up)
        {
            arrows.GoToPrevious();
            Assert.Equal(expected, Scrolled(), 3);
        }
    }

    [Fact]
    public void A_vertical_list_that_fits_its_view_does_not_move_on_either_arrow()
    {
        // Two rows take 50 + 40 = 90 of the 200, so there is nothing to scroll.
        var (view, _, arrows) = ArrowList(2, System.Numerics.Vector3.Zero);
        arrows.GoToNext();
        arrows.GoToPrevious();
        // A press down and a press up could cancel out; the second press up leaves them uneven.
        arrows.GoToPrevious();
        Assert.Equal(System.Numerics.Vector3.Zero, view.transform.localPosition);
    }

    /// <summary>A column of rows 40 high every 50, the first one's top at the top of a view 200 high.</summary>
    /// <summary>A clipped vertical view 300x200 at the given place, holding rows with the store's arrows.</summary>
    private (GameObject View, UIScrollView Scroll, ButtonScrolling Arrows) ArrowList(int rows, System.Numerics.Vector3 at)
    {
        var view = new GameObject("View");
        view.transform.localPosition = at;
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = UIClipping.HardClip;
        // The region is centred on the view, so 200 of height runs from -100 to 100.
        panel.baseClipRegion = new System.Numerics.Vector4(0f, 0f, 300f, 200f);
        var scroll = view.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        var arrows = view.AddComponent<ButtonScrolling>();
        arrows.grid = Rows(view, rows);
        arrows.numberOfItems = rows;
        // Rows sets no positions on the rows it makes; the grid needs this frame to place them
        // before an arrow is pressed.
        t.Frames(1);
        return (view, scroll, arrows);
    }

    private static UIGrid Rows(GameObject view, int count)
    {
        var grid = new GameObject("Grid", view.transform).AddComponent<UIGrid>();
        // A row 40 high reaches 20 above its centre, so a grid at 80 puts the first row's top at
        // 100, the view's upper edge.
        grid.transform.localPosition = new System.Numerics.Vector3(0f, 80f, 0f);
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.cellWidth = 300;
        grid.cellHeight = 50;
        for (int i = 0; i < count; i++) new GameObject("Row" + i, grid.transform).AddComponent<UIWidget>().SetDimensions(300, 40);
        return grid;
    }

    [Fact]
    public void Badges_count_every_added_code_and_reset()
    {
        const BadgeUtility.BadgeableItem kind = BadgeUtility.BadgeableItem.Achievement;
        Assert.Equal(0, BadgeUtility.GetNewItemCount(kind));
        BadgeUtility.AddNewAchievement(kind, "a1");
        // The repeated code is deliberate: repeats are stored and counted, not merged.
        BadgeUtility.AddNewAchievement(kind, "a1");
        Assert.Equal(2, BadgeUtility.GetNewItemCount(kind));
        Assert.Equal("a1,a1", KeychainPrefs.GetString("bdgAchievement", ""));
        Assert.True(BadgeUtility.IsNewAchievement(kind, "a1"));
        // "a" occurs inside the stored "a1,a1", so this holds only if whole codes are compared.
        Assert.False(BadgeUtility.IsNewAchievement(kind, "a"));
        BadgeUtility.ResetNewAchievementCount(kind);
        Assert.Equal(0, BadgeUtility.GetNewItemCount(kind));
    }

    [Fact]
    public void A_throb_too_short_for_one_oscillation_ends_at_once_and_a_stopped_icon_can_throb_again()
    {
        var icon = new GameObject("Icon").AddComponent<ThrobbingIcon>();
        icon.myTag = "Icon";
        t.Frames(1);
        // While in service the icon carries the shared throb tag in place of its own; myTag holds
        // the one to put back.
        Assert.Equal(ThrobbingIcon.ThrobTag, icon.tag);
        icon.Throb(0.5f, 1f, 1.5f); // 0 oscillations
        Assert.False(icon.isThrobbing);
        // Ending at once must not leave the icon enlarged.
        Assert.Equal(System.Numerics.Vector3.One, icon.transform.localScale);

        icon.Throb(2f, 2f, 1.5f);
        Assert.True(icon.isThrobbing);
        // A static call, so it has to find the icon by itself; stopping also gives the icon its
        // own tag back.
        ThrobbingIcon.StopAllThrobs();
        Assert.False(icon.isThrobbing);
        Assert.Equal("Icon", icon.tag);
        // Started again after its tag was restored, so a new throb must not depend on the shared
        // tag still being there.
        icon.Throb(2f, 2f, 1.5f);
        Assert.True(icon.isThrobbing);
        Assert.DoesNotContain(t.Log.Messages(LogLevel.Error), m => m.Contains("Already throbbing"));
    }
}
