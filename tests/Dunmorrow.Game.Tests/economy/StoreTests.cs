/*
 * Drives the in-game store from product templates and a price catalogue through to purchases with
 * coins. The constructor adds FetchPrices; a test then calls Start with factories for its
 * templates, which are registered as resources before the store manager that loads them is added.
 * After that prices.Parse replaces the catalogue, items answer price queries from it, and
 * purchaseItem spends, grants and saves through KeychainPrefs. Balances are set as keychain values
 * after Start, and tests of saving or storage failure install a CountingStore before they buy.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class StoreTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly FetchPrices prices;
    /// <summary>
    /// Null until Start has run, which is why each test calls Start first.
    /// </summary>
    private StoreManager store = null!;
    private InventoryManager inventory = null!;

    public StoreTests()
    {
        prices = CoreHost.Add<FetchPrices>("FetchPrices");
    }

    public void Dispose() => t.Dispose();

    /// <summary>Registers templates under "Products", then starts the store and the inventory.</summary>
    private void Start(params Func<GameObject>[] templates)
    {
        for (int i = 0; i < templates.Length; i++)
        {
            // A local per iteration, so each lambda keeps its own factory. Capturing i instead
            // would leave all of them with its final value, templates.Length, which is past the
            // end of the array.
            var make = templates[i];
            // Two digits make text order equal registration order for up to 100 templates, which
            // matters where two templates claim one key.
            t.Host.Resources.Register(StoreManager.ProductsFolder + "/" + i.ToString("D2"), () => make());
        }
        store = CoreHost.Add<VersusStoreManager>("StoreManager");
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        CoreHost.Add<MissionManager>("MissionManager");
        // The frame lets the new components start before a test looks anything up in the store.
        t.Frames(1);
    }

    /// <summary>
    /// Returns a factory and not an object: the template is built when the resource is asked for,
    /// anew on each call.
    /// </summary>
    private static Func<GameObject> Pack(string key, int price, int amount, Kind kind = Kind.Grenades, float order = 0f)
        => () =>
        {
            var go = new GameObject(key);
            var item = go.AddComponent<ConsumableItem>();
            item.productKey = key;
            item.productName = key;
            item.regularPrice = price;
            // Integer half, so 250 gives 125. It has no effect on the price until a sale is
            // active.
            item.salePrice = price / 2;
            item.numberOfConsumables = amount;
            item.consumableType = kind;
            item.displayOrder = order;
            return go;
        };

    private StoreItem Item(string key) => store.prodKeyToStoreItem[key];

    [Fact]
    public void The_store_loads_its_templates_sorted_and_skips_only_a_second_item_under_a_taken_key()
    {
        // B comes twice. The copy at price 10 is registered first and takes the key, so the one at
        // 99 is dropped although its display order 0 is the lowest. The three left are sorted by
        // order 1, 2, 3 and not by registration.
        Start(Pack("B", 10, 1, order: 2), Pack("A", 10, 1, order: 1), Pack("B", 99, 1, order: 0), Pack("C", 10, 1, order: 3));
        Assert.Equal(["A", "B", "C"], StoreManager.storeItemList.ConvertAll(i => i.productKey));
        Assert.Equal(10, Item("B").regularPrice);
        Assert.True(t.Log.HasError("the product key \"B\" is taken"));
    }

    [Fact]
    public void An_entry_changes_only_what_it_names_and_a_newer_catalogue_without_a_key_brings_the_template_back()
    {
        Start(Pack("Grenades1", 250, 5));
        var item = (ConsumableItem)Item("Grenades1");
        prices.Parse("{\"SoftProducts\":{\"Grenades1\":{\"salePrice\":100,\"saleActive\":1,\"totalAmount\":8}}}");
        // saleActive makes the sale price count, and the entry's 100 replaces the template's 125.
        Assert.Equal(100, item.GetCurrentPrice());
        Assert.Equal(250, item.regularPrice);   // no "regPrice" in the entry: the template's stays
        Assert.Equal(8, item.numberOfConsumables);
        Assert.Equal(Kind.Coins, item.GetCurrencyUsed());

        // The sale ends by leaving the key out: the next query shows the template again.
        prices.Parse("{\"SoftProducts\":{\"Grenades1\":{\"regPrice\":300,\"currency\":\"bucks\"}}}");
        // The price is asked for before the plain fields are read, because a query is what brings
        // the item up to the new catalogue.
        Assert.Equal(300, item.GetCurrentPrice());
        Assert.False(item.isOnSale);
        Assert.Equal(5, item.numberOfConsumables);
        Assert.Equal(Kind.Bucks, item.GetCurrencyUsed());

        // A catalogue that names no product undoes both earlier changes: 300 goes back to 250 and
        // bucks to coins.
        prices.Parse("{}");
        Assert.Equal(250, item.GetCurrentPrice());
        Assert.Equal(Kind.Coins, item.GetCurrencyUsed());
    }

    [Fact]
    public void A_level_item_on_sale_without_sale_costs_keeps_its_template_costs_and_is_maxed_past_the_last()
    {
        Start(() =>
        {
            var go = new GameObject("Vacuum");
            var u = go.AddComponent<UpgradeItem>();
            u.productKey = "Vacuum";
            u.upgradableType = InventoryManager.UpgradeableType.CoinVacuum;
            // The four arrays are parallel and indexed by the level owned now: level 2 reads the
            // third cost, Bucks and "c".
            u.levelCosts = [10, 20, 30, 40];
            u.levelCurrency = [Kind.Coins, Kind.Coins, Kind.Bucks, Kind.Coins];
            u.levelDescriptions = ["a", "b", "c", "d"];
            u.levelBoosts = [1, 2, 3, 4];
            u.maxUpgradeString = "max";
            return go;
        });
        var item = (UpgradeItem)Item("Vacuum");
        prices.Parse("{\"SoftProducts\":{\"Vacuum\":{\"regPriceArray\":[11,21,31,41],\"saleActive\":1}}}");
        // A sale is on but the entry has no sale costs, so level 0 costs the template's 10 and not
        // the entry's regular 11. Without the sale, the next catalogue brings the 11 into force.
        Assert.Equal(10, item.GetCurrentPrice());
        prices.Parse("{\"SoftProducts\":{\"Vacuum\":{\"regPriceArray\":[11,21,31,41]}}}");
        Assert.Equal(11, item.GetCurrentPrice());

        // The owned level is the number under this key, so writing it moves the item without a
        // purchase.
        KeychainPrefs.SetInt("CoinVacuum", 2);
        Assert.Equal(31, item.GetCurrentPrice());
        Assert.Equal(Kind.Bucks, item.GetCurrencyUsed());
        Assert.Equal("c", item.GetDescription());
        // Levels 0 to 3 exist, so 4 lies past the end of the arrays; the item then answers with
        // price 0, Coins and maxUpgradeString.
        KeychainPrefs.SetInt("CoinVacuum", 4);
        Assert.True(item.IsMaxed());
        Assert.Equal(0, item.GetCurrentPrice());
        Assert.Equal(Kind.Coins, item.GetCurrencyUsed());
        Assert.Equal("max", item.GetDescription());
    }

    /// <summary>
    /// 249 is one coin short and 250 is exact: a balance equal to the price is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(249, false)]
    [InlineData(250, true)]
    [InlineData(1000, true)]
    public void A_purchase_short_of_the_price_is_refused_with_nothing_changed(int coins, bool bought)
    {
        Start(Pack("Grenades1", 250, 5));
        KeychainPrefs.SetInt("Coins", coins);
        // Installed after the balance is set, so the count covers the purchase alone.
        var saves = CountingStore.Install();
        Assert.Equal(bought, store.purchaseItem(Item("Grenades1"), InventoryManager.PurchaseType.InGameCurrency));
        Assert.Equal(bought ? coins - 250 : coins, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(bought ? 5 : 0, InventoryManager.GetConsumableCount(Kind.Grenades));
        // Spend and grant share a single save, and a refusal causes none.
        Assert.Equal(bought ? 1 : 0, saves.Saves);
    }

    [Fact]
    public void A_failing_listener_during_a_purchase_neither_undoes_the_spend_nor_skips_the_grant()
    {
        Start(Pack("Grenades1", 250, 5));
        KeychainPrefs.SetInt("Coins", 300);
        var saves = CountingStore.Install();
        int told = 0;
        // The throwing listener is added first, so the counter behind it shows that one failure
        // does not stop the notifications after it.
        inventory.AddConsumableChangeDelegate(() => throw new InvalidOperationException("display broke"));
        inventory.AddConsumableChangeDelegate(() => told++);

        Assert.True(store.purchaseItem(Item("Grenades1"), InventoryManager.PurchaseType.InGameCurrency));
        Assert.Equal(50, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(5, InventoryManager.GetConsumableCount(Kind.Grenades));
        Assert.Equal(1, saves.Saves);
        Assert.True(told >= 2); // the later subscriber heard of the spend and the grant
        Assert.True(t.Log.HasError("display broke"));
    }

    [Fact]
    public void A_spend_the_storage_refuses_grants_nothing()
    {
        Start(Pack("Grenades1", 250, 5));
        KeychainPrefs.SetInt("Coins", 300);
        var saves = CountingStore.Install();
        // The price is taken before the goods are given, so a refused Coins write ends the
        // purchase while there is still nothing to take back.
        saves.failWritesOf = "Coins";
        Assert.False(store.purchaseItem(Item("Grenades1"), InventoryManager.PurchaseType.InGameCurrency));
        Assert.Equal(300, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(0, InventoryManager.GetConsumableCount(Kind.Grenades));
    }

    /// <summary>
    /// The templates for the refused-grant test. Each goes under the key "Item" and first costs
    /// 250, so one set of balance checks fits all of them.
    /// </summary>
    public enum Goods { Pack, TwoKindPack, Upgrade, Board }

    private static Func<GameObject> Template(Goods goods) => goods switch
    {
        Goods.Pack => Pack("Item", 250, 5),
        Goods.TwoKindPack => () =>
        {
            // Pack returns a factory, and the extra () runs it to get the object, which then gains
            // 2 bombs beside its 5 grenades.
            var go = Pack("Item", 250, 5)();
            var pack = go.GetComponent<ConsumableItem>()!;
            pack.consumableType2 = Kind.Bombs;
            pack.numberOfConsumables2 = 2;
            return go;
        },
        Goods.Upgrade => () => Upgrade("Item", [250, 400], [1.5f, 2f]),
        _ => () =>
        {
            // The default arm serves Goods.Board, the one value not named above.
            var go = new GameObject("Item");
            var b = go.AddComponent<TestBoard>();
            b.productKey = "Item";
            b.regularPrice = 250;
            return go;
        },
    };

    private static GameObject Upgrade(string key, int[] costs, float[] boosts)
    {
        var go = new GameObject(key);
        var u = go.AddComponent<UpgradeItem>();
        u.productKey = key;
        u.upgradableType = InventoryManager.UpgradeableType.CoinVacuum;
        u.levelCosts = costs;
        // Currency and description arrays are derived from costs and so match its length; the
        // caller has to pass as many boosts as costs.
        u.levelCurrency = Array.ConvertAll(costs, _ => Kind.Coins);
        u.levelDescriptions = Array.ConvertAll(costs, c => "level for " + c);
        u.levelBoosts = boosts;
        u.maxUpgradeString = "max";
        return go;
    }

    /// <summary>
    /// The second value is the key whose write throws, which puts the failure at a chosen step of
    /// the grant. With CoinVacuum the level itself is refused, with Item the board's ownership
    /// mark, so there the price is all that has to go back.
    /// </summary>
    [Theory]
    [InlineData(Goods.Pack, "Grenades")]          // the first count is refused
    [InlineData(Goods.TwoKindPack, "Bombs")]      // 5 grenades granted, then the second count is refused
    [InlineData(Goods.Upgrade, "CoinVacuumValue")] // the level rose, then its boost is refused
    [InlineData(Goods.Upgrade, "CoinVacuum")]
    [InlineData(Goods.Board, "Item")]
    public void A_grant_the_storage_refuses_gives_the_price_back_takes_back_what_it_granted_and_reports_no_sale(Goods goods, string refused)
    {
        Start(Template(goods));
        KeychainPrefs.SetInt("Coins", 300);
        var storage = CountingStore.Install();
        // Set after Start and after the balance, so neither the setup nor the later refund to
        // Coins is refused.
        storage.failWritesOf = refused;

        Assert.False(store.purchaseItem(Item("Item"), InventoryManager.PurchaseType.InGameCurrency));
        // The spend brings 300 down to 50, and the refund has to restore the full amount.
        Assert.Equal(300, InventoryManager.GetConsumableCount(Kind.Coins));
        // Goods that a row does not buy were at zero from the start, so the same checks hold for
        // all rows.
        Assert.Equal((0, 0), (InventoryManager.GetConsumableCount(Kind.Grenades), InventoryManager.GetConsumableCount(Kind.Bombs)));
        Assert.Equal(0, inventory.GetItemCount(InventoryManager.UpgradeableType.CoinVacuum));
        // The boost key has to be absent, as before the purchase, and not merely zero.
        Assert.False(KeychainPrefs.HasKey("CoinVacuumValue"));
        Assert.False(inventory.OwnsItem("Item"));
        Assert.True(t.Log.HasError("storage refused " + refused));
        Assert.True(storage.Saves >= 1);           // the refund is on the disk
    }

    [Theory]
    [InlineData(1, true)]   // the last of two levels is still for sale
    [InlineData(2, false)]  // past the table: nothing left to sell
    [InlineData(5, false)]
    public void An_upgrade_at_its_last_level_is_not_for_sale(int level, bool forSale)
    {
        Start(() => Upgrade("Vacuum", [100, 200], [1.5f, 2f]));
        KeychainPrefs.SetInt("Coins", 1000);
        KeychainPrefs.SetInt("CoinVacuum", level);
        var item = Item("Vacuum");

        // purchaseItem is called even when canPurchase says no, so it has to refuse by itself.
        Assert.Equal(forSale, store.canPurchase(item));
        Assert.Equal(forSale, store.purchaseItem(item, InventoryManager.PurchaseType.InGameCurrency));
        // Level 1 reads index 1 of the costs: 1000 - 200 = 800, and the level rises to 2.
        Assert.Equal(forSale ? 800 : 1000, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(forSale ? level + 1 : level, inventory.GetItemCount(InventoryManager.UpgradeableType.CoinVacuum));
        // The stored boost belongs to the level just bought, the second entry of the boosts.
        if (forSale) Assert.Equal(2f, KeychainPrefs.GetFloat("CoinVacuumValue"));
    }

    [Fact]
    public void Buying_an_equipable_item_owns_equips_and_stores_it_and_packs_are_never_owned()
    {
        // Both items cost 0, so no balance has to be set.
        Start(Pack("Grenades1", 0, 5), () =>
        {
            var go = new GameObject("RedBoard");
            var b = go.AddComponent<TestBoard>();
            b.productKey = "RedBoard";
            b.regularPrice = 0;
            return go;
        });
        store.purchaseAndEquipItem(Item("RedBoard"), InventoryManager.PurchaseType.InGameCurrency);
        // Ownership is a 1 under the product key itself, while what is equipped is kept the other
        // way round: the slot is the key and the product key the value.
        Assert.Equal(1, KeychainPrefs.GetInt("RedBoard"));
        Assert.True(inventory.IsEquipped(Item("RedBoard")));
        Assert.Equal("RedBoard", KeychainPrefs.GetString("EQUIPPED.Board"));
        store.purchaseItem(Item("Grenades1"), InventoryManager.PurchaseType.InGameCurrency);
        // A number under the product key would mean ownership for a board. For a pack it is
        // ignored, so the pack stays for sale while the owned board does not.
        KeychainPrefs.SetInt("Grenades1", 3);
        Assert.False(store.isOwned(Item("Grenades1")));
        Assert.True(store.canPurchase(Item("Grenades1")));
        Assert.False(store.canPurchase(Item("RedBoard")));
    }
}
