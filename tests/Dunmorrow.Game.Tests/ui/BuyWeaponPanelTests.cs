/*
 * Tests buying ammunition bundles through two panels: the weapon dialog's buy row and the
 * toolbox's slide-out panel. Start builds the dialog rig with chosen balances, a test points a
 * panel at a weapon, and the label colours, buttons, stored counts and logs show what happened.
 * Both panels judge a price by the currency it is in, and a purchase moves coins, goods and
 * statistics together or not at all. AmmoBundles, which picks the bundles on offer, is tested on
 * its own.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.UI;

public sealed class BuyWeaponPanelTests : IDisposable
{
    /// <summary>
    /// Null until Start runs, so Dispose has to allow for a test that failed before it.
    /// </summary>
    private WeaponDialogRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// The balances are written in a callback handed to the rig, which decides when they are
    /// stored. An empty product list is passed on as null, not as an empty array.
    /// </summary>
    private WeaponDialogRig Start(int coins, int gems, params Func<GameObject>[] products)
        => rig = new WeaponDialogRig(() =>
        {
            KeychainPrefs.SetInt("Coins", coins);
            // Gems are stored under the key "Bucks".
            KeychainPrefs.SetInt("Bucks", gems);
        }, products.Length > 0 ? products : null);

    /// <summary>
    /// Returns a factory, so no GameObject exists until it is called. Regular and sale price are
    /// equal, which keeps a sale from affecting the result.
    /// </summary>
    private static Func<GameObject> Pack(string key, Kind kind, int amount, int price, Kind currency, float order)
        => () =>
        {
            var go = new GameObject(key);
            var item = go.AddComponent<ConsumableItem>();
            item.productKey = key;
            item.consumableType = kind;
            item.numberOfConsumables = amount;
            item.regularPrice = price;
            item.salePrice = price;
            item.currencyUsed = currency;
            item.displayOrder = order;
            return go;
        };

    /// <summary>
    /// Reads a slot's two signs of affordability: the white price, and the button with both its
    /// components enabled. Slots other than 1 and 2 read the third.
    /// </summary>
    private static (bool white, bool enabled) State(BuyWeaponPanelNew row, int slot) => slot switch
    {
        1 => (row.buyCostLabel1!.color == Color.white, row.buyButton1!.enabled && row.buyUIButton1!.enabled),
        2 => (row.buyCostLabel2!.color == Color.white, row.buyButton2!.enabled && row.buyUIButton2!.enabled),
        _ => (row.buyCostLabel3!.color == Color.white, row.buyButton3!.enabled && row.buyUIButton3!.enabled),
    };

    /// <summary>
    /// The first two grenade bundles cost 250 and 650 coins, so the rows stand on a price, one coin
    /// below it, and on the second price.
    /// </summary>
    [Theory]
    [InlineData(250, 0, true, false)]       // the price equals the balance: affordable
    [InlineData(249, 0, false, false)]
    [InlineData(650, 0, true, true)]
    public void Each_bundle_is_affordable_from_a_balance_equal_to_its_price(int coins, int gems, bool first, bool second)
    {
        var r = Start(coins, gems);
        r.BuyRow.UpdateWeapon(GrenadeType.Grenade, Kind.Grenades, null);
        // Colour and button are compared with the same flag, so a white price on a dead button
        // fails.
        Assert.Equal((first, first), State(r.BuyRow, 1));
        Assert.Equal((second, second), State(r.BuyRow, 2));
        Assert.Equal(Dunmorrow.Game.Content.UI.HudSprites.Coin, r.BuyRow.coinSprite1!.spriteName);
    }

    [Fact]
    public void Gem_bundles_are_judged_by_the_gems_even_with_coins_to_spare_and_a_blocked_buy_spends_nothing()
    {
        var r = Start(100000, 3);
        r.BuyRow.UpdateWeapon(GrenadeType.Nuke, Kind.Nukes, null);
        Assert.Equal((true, true), State(r.BuyRow, 1));       // 2 gems
        Assert.Equal((false, false), State(r.BuyRow, 2));     // 5 gems
        Assert.Equal(Dunmorrow.Game.Content.UI.HudSprites.Gem, r.BuyRow.coinSprite2!.spriteName);
        // Called directly, past the disabled button, to show that the method itself checks the
        // funds.
        r.BuyRow.BuySlot2();
        Assert.Equal((100000, 3, 0), (WeaponDialogRig.Count(Kind.Coins), WeaponDialogRig.Count(Kind.Bucks), WeaponDialogRig.Count(Kind.Nukes)));
        Assert.True(r.Hud.Log.HasWarning("[BUY_BUTTON_FIX] Buy slot 2 blocked - insufficient funds"));
    }

    [Fact]
    public void A_buy_pays_the_bundle_grants_it_and_reports_its_kind_and_tier()
    {
        var r = Start(1000, 0);
        // Events are dropped while this is false, and Sent would stay empty.
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        r.BuyRow.UpdateWeapon(GrenadeType.Grenade, Kind.Grenades, null);
        r.BuyRow.BuySlot2();
        // 1000 - 650 = 350 coins left, and the second bundle holds 15 grenades.
        Assert.Equal((350, 15), (WeaponDialogRig.Count(Kind.Coins), WeaponDialogRig.Count(Kind.Grenades)));
        Assert.Equal(2, r.BuyRow.weaponTierBought);
        var sent = Assert.Single(StatsTracking.Sent, e => e.Name == "PurchasedConsumable_Grenades");
        Assert.Equal("2", sent.Parameters["tier"]);
        // The row refreshes after the purchase by itself: 350 no longer covers 650.
        Assert.Equal((false, false), State(r.BuyRow, 2));     // 650 no longer affordable
    }

    /// <summary>
    /// C has order 0, A and B share 1, and D has 3 and is the one left out. A and B appear as the
    /// catalogue has them: A before B in the first row, B before A in the second.
    /// </summary>
    [Theory]
    [InlineData(new[] { "D", "A", "B", "C" }, new[] { "C", "A", "B" })]
    [InlineData(new[] { "B", "D", "C", "A" }, new[] { "C", "B", "A" })]
    public void Four_bundles_offer_the_three_first_by_display_order_and_equal_orders_keep_the_catalogue_order(string[] catalogue, string[] offered)
    {
        Start(0, 0);
        var orders = new Dictionary<string, float> { ["A"] = 1f, ["B"] = 1f, ["C"] = 0f, ["D"] = 3f };
        // Emptied after Start, so that just the four test bundles compete for the three places.
        StoreManager.storeItemList.Clear();
        foreach (var key in catalogue) StoreManager.storeItemList.Add(Pack(key, Kind.TNTs, 1, 10, Kind.Coins, orders[key])().GetComponent<ConsumableItem>()!);
        Assert.Equal(offered, AmmoBundles.For(Kind.TNTs).ConvertAll(i => i.productKey));
    }

    /// <summary>The toolbox's slide-out panel with its six labels and no tween.</summary>
    private static BuyWeaponPanel ToolboxPanel()
    {
        var go = new GameObject("BuyPanel");
        var panel = go.AddComponent<BuyWeaponPanel>();
        panel.buyQtyLabel1 = new GameObject("q1", go.transform).AddComponent<UILabel>();
        panel.buyQtyLabel2 = new GameObject("q2", go.transform).AddComponent<UILabel>();
        panel.buyQtyLabel3 = new GameObject("q3", go.transform).AddComponent<UILabel>();
        panel.buyCostLabel1 = new GameObject("c1", go.transform).AddComponent<UILabel>();
        panel.buyCostLabel2 = new GameObject("c2", go.transform).AddComponent<UILabel>();
        panel.buyCostLabel3 = new GameObject("c3", go.transform).AddComponent<UILabel>();
        // Left inactive, as a closed panel is; the tests look at activeSelf to tell open from
        // closed.
        go.SetActive(false);
        return panel;
    }

    [Fact]
    public void The_toolbox_panel_colours_gem_prices_by_the_gems_and_reopens_for_the_next_weapon_without_a_tween()
    {
        Start(100000, 3);
        var panel = ToolboxPanel();
        panel.Show(GrenadeType.Nuke, Kind.Nukes, 40f, null);
        Assert.Equal(GrenadeType.Nuke, panel.currentWeapon);
        Assert.Equal(Color.white, panel.buyCostLabel1!.color);           // 2 gems of 3
        Assert.Equal(BuyWeaponPanelNew.Unaffordable, panel.buyCostLabel2!.color);
        // The game stands still while the panel is open.
        Assert.Equal(0f, Time.timeScale);

        // Show is called on an open panel without Hide; with no tween to wait for, the switch is
        // complete when the call returns.
        panel.Show(GrenadeType.Grenade, Kind.Grenades, 40f, null);       // another weapon: out and in again
        Assert.Equal(GrenadeType.Grenade, panel.currentWeapon);
        Assert.Equal("5", panel.buyQtyLabel1!.text);
        Assert.Equal(Color.white, panel.buyCostLabel3!.color);

        bool done = false;
        panel.Hide(true, () => done = true);
        // No frame has run since Hide, so the callback must come within the call when there is no
        // tween.
        Assert.True(done);
        Assert.Null(panel.currentWeapon);
        Assert.False(panel.gameObject.activeSelf);
    }
    [Fact]
    public void A_toolbox_purchase_the_store_refuses_is_reported_and_keeps_the_panel_open()
    {
        Start(1000, 0);
        var panel = ToolboxPanel();
        int bought = 0;
        panel.Show(GrenadeType.Grenade, Kind.Grenades, 40f, () => bought++);
        // The tracker must exist before the purchase, and the baseline is read before it too, so
        // that a change in the count can be seen.
        Dunmorrow.Game.Tests.Core.CoreHost.Add<LifetimeStatsTracker>("LifetimeStats");
        int goods = KeychainPrefs.GetInt(LifetimeStatsTracker.GoodsPurchasedKey, 0);
        // The storage refuses to take the coins, so the store sells nothing.
        var storage = Dunmorrow.Game.Tests.Economy.CountingStore.Install();
        storage.failWritesOf = "Coins";
        panel.BuySlot1();
        // Neither side of the trade may happen alone: no coins taken, no grenades given.
        Assert.Equal((1000, 0), (WeaponDialogRig.Count(Kind.Coins), WeaponDialogRig.Count(Kind.Grenades)));
        Assert.Equal(GrenadeType.Grenade, panel.currentWeapon);
        Assert.True(panel.gameObject.activeSelf);
        // The callback stands for a completed purchase, so a refusal must not call it.
        Assert.Equal(0, bought);
        Assert.Equal(goods, KeychainPrefs.GetInt(LifetimeStatsTracker.GoodsPurchasedKey, 0));
        Assert.True(rig!.Hud.Log.HasWarning("BuyWeaponPanel: Grenades1 was not bought; the panel stays open"));

        // Once the storage works again the same button buys and the panel goes.
        storage.failWritesOf = null;
        panel.BuySlot1();
        // 1000 - 250 = 750 coins, 5 grenades, and one callback over both attempts, so the refused
        // one left nothing pending.
        Assert.Equal((750, 5, 1), (WeaponDialogRig.Count(Kind.Coins), WeaponDialogRig.Count(Kind.Grenades), bought));
        Assert.Null(panel.currentWeapon);
        Assert.Equal(goods + 1, KeychainPrefs.GetInt(LifetimeStatsTracker.GoodsPurchasedKey, 0));
    }
}
