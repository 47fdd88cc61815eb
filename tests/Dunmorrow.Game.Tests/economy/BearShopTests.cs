/*
 * Checks the outfit shop: which buttons it offers, how a purchase trades gems for ownership, and
 * how the chosen outfit is marked and stored. The constructor sets up the managers and outfits,
 * wires a shop around a hand-built button template and shows it. Tests set the gem count, press
 * buttons through PurchaseBear or SetBearActive, then read the gems, the ownership, the widgets
 * and the stored choice. A CountingStore stands in where the storage has to refuse a write.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using O = Dunmorrow.Game.Enemies.BearOutfits.OutfitName;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class BearShopTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly BearShopDialog shop;

    public BearShopTests()
    {
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        BearOutfits.SetupOutfits();
        var go = new GameObject("Shop");
        // Kept inactive while it is wired, so that the dialog does not come to life before its
        // button template and grid are assigned.
        go.SetActive(false);
        shop = go.AddComponent<BearShopDialog>();
        var template = new GameObject("OutfitButton", go.transform);
        template.SetActive(false);
        var b = template.AddComponent<BearShopButton>();
        b.myBearCostLabel = new GameObject("Cost", template.transform).AddComponent<UILabel>();
        b.LockedWidget = new GameObject("Locked", template.transform);
        b.UnlockedWidget = new GameObject("Unlocked", template.transform);
        b.lockSprite = new GameObject("Lock", template.transform);
        b.checkmarkSprite = new GameObject("Check", template.transform);
        shop.bearShopButtonPrefab = template;
        shop.uiGrid = new GameObject("Grid", go.transform).AddComponent<UIGrid>();
        go.SetActive(true);
        t.Frames(1);
        shop.Show(true);
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Gives null for an outfit without a button; the exclamation mark only quiets the compiler.
    /// </summary>
    private BearShopButton Button(O name) => shop.shopButtonList.Find(b => b.myOutfit!.name == name)!;

    [Fact]
    public void The_shop_has_a_button_per_outfit_and_the_teddy_is_owned_and_chosen_on_a_fresh_install()
    {
        Assert.Equal(BearOutfits.outfitList!.Count, shop.shopButtonList.Count);
        var teddy = Button(O.Default);
        Assert.True(teddy.UnlockedWidget!.activeSelf);
        Assert.True(teddy.checkmarkSprite!.activeSelf);
        Assert.True(Button(O.Biker).LockedWidget!.activeSelf);
        Assert.Equal(10, Button(O.Biker).BearCost);
    }

    /// <summary>
    /// The Biker costs 10: 9 gems are one short and stay untouched, 10 leave 0 and 25 leave 15.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    public void Buying_takes_the_gems_first_and_owns_the_outfit_without_choosing_it(int gems, bool bought)
    {
        KeychainPrefs.SetInt("Bucks", gems);
        var biker = Button(O.Biker);
        biker.PurchaseBear();
        Assert.Equal(bought ? gems - 10 : gems, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.Equal(bought, BearOutfits.IsOutfitPurchased(biker.myOutfit!));
        Assert.Equal(bought, biker.UnlockedWidget!.activeSelf);
        Assert.Equal(bought, shop.IsShowing()); // short of gems the shop closes
        // Buying does not choose, so the stored outfit still reads Default.
        Assert.Equal("Default", KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey, "Default"));
    }

    [Fact]
    public void A_spend_the_storage_refuses_owns_nothing()
    {
        KeychainPrefs.SetInt("Bucks", 50);
        // Installed after the gems are stored, since from here on writes of Bucks fail. The spend
        // comes before the ownership mark, so its failure must stop the purchase.
        CountingStore.Install().failWritesOf = "Bucks";
        Button(O.Pirate).PurchaseBear();
        Assert.Equal(50, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.False(BearOutfits.IsOutfitPurchased(Button(O.Pirate).myOutfit!));
    }

    [Fact]
    public void An_ownership_mark_the_storage_refuses_gives_the_gems_back_and_throws_nothing_at_the_button()
    {
        KeychainPrefs.SetInt("Bucks", 50);
        var pirate = Button(O.Pirate);
        // Only the ownership write is refused, so the spend itself goes through and the price has
        // to be paid back to reach 50 again.
        CountingStore.Install().failWritesOf = BearOutfits.OwnershipKey(O.Pirate);

        pirate.PurchaseBear();                         // nothing escapes to the button
        Assert.Equal(50, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.False(BearOutfits.IsOutfitPurchased(pirate.myOutfit!));
        Assert.True(pirate.LockedWidget!.activeSelf);  // still offered for sale
        Assert.False(pirate.UnlockedWidget!.activeSelf);
        Assert.True(t.Log.HasError("storage refused PirateBought"));
    }

    [Fact]
    public void Choosing_an_outfit_or_the_random_rotation_stores_it_and_moves_the_chosen_mark()
    {
        KeychainPrefs.SetInt("Bucks", 10);
        var biker = Button(O.Biker);
        biker.PurchaseBear();
        // Choosing is a step of its own after buying; it stores the outfit's name and takes the
        // check mark off the teddy.
        biker.SetBearActive();
        Assert.Equal("Biker", KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey));
        Assert.True(biker.checkmarkSprite!.activeSelf);
        Assert.False(Button(O.Default).checkmarkSprite!.activeSelf);

        var random = new GameObject("Random", shop.transform).AddComponent<BearShopButton>();
        // This button has no outfit. The flag makes SetBearActive store the RandomizeOutfits value
        // where an outfit's name would go, and the mark must leave the Biker as it would for any
        // other choice.
        random.isRandomButton = true;
        random.checkmarkSprite = new GameObject("Check", random.transform);
        random.SetBearActive();
        Assert.Equal(BearOutfits.RandomizeOutfits, KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey));
        Assert.False(biker.checkmarkSprite.activeSelf);
        Assert.True(random.checkmarkSprite.activeSelf);
    }
}
