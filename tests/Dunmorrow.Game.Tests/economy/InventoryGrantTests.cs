/*
 * Checks what the inventory does when a store item is granted: consumables add to counts, upgrades
 * rise a level, and equipment becomes owned. Items are built by Item with a product key, which
 * also names their ownership entry in storage. BoughtProbe sits on the mission manager's object
 * and records the purchase messages sent there. The last case follows the equipment table, which
 * is filled on demand from the store's items and the stored choice.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using EquipType = Dunmorrow.Game.Economy.StoreManager.EquipType;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>A board of the store: an equipable item of the Board type.</summary>
public sealed class TestBoard : EquipableItem
{
    /// <summary>
    /// The type's name forms the end of the storage key used below, EQUIPPED.Board.
    /// </summary>
    public override EquipType equipType() => EquipType.Board;
}

/// <summary>Records the "OnItemBought" messages its object gets.</summary>
public sealed class BoughtProbe : Behaviour
{
    public readonly List<(Kind type, int amount)> bought = new();

    /// <summary>
    /// Messages reach this method by its name, so renaming it would leave the list empty.
    /// </summary>
    public void OnItemBought(ItemBoughtMission.ItemBought item) => bought.Add((item.Type, item.Amount));
}

public sealed class InventoryGrantTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly InventoryManager inventory;
    private readonly BoughtProbe missions;

    public InventoryGrantTests()
    {
        var manager = CoreHost.Add<MissionManager>("MissionManager");
        // The probe must share the mission manager's object, since that is where the message
        // arrives.
        missions = manager.gameObject.AddComponent<BoughtProbe>();
        // Without this the inventory's first start would give 100 TNTs and the count of 25 checked
        // below would be off.
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    private static T Item<T>(string key) where T : StoreItem, new()
    {
        var item = CoreHost.Add<T>(key);
        item.productKey = key;
        return item;
    }

    [Fact]
    public void AConsumableItemGrantsBothCountsTellsTheMissionsAndFlushesTheBatch()
    {
        var pack = Item<ConsumableItem>("TNTPack");
        pack.consumableType = Kind.TNTs;
        pack.numberOfConsumables = 25;
        pack.consumableType2 = Kind.None;
        // Batch mode is entered by hand so that the purchase has an open batch to end.
        KeychainPrefs.EnterBatchMode();

        inventory.PurchaseItem(pack, InventoryManager.PurchaseType.InGameCurrency);

        Assert.False(KeychainPrefs.InBatchMode);
        Assert.Equal(25, Prefs.GetInt("TNTs"));
        Assert.True(Prefs.HasKey("None")); // the second grant of nothing still writes its key
        // A consumable raises its count only; no ownership entry is written under its product key.
        Assert.False(KeychainPrefs.HasKey("TNTPack"));
        Assert.Equal([(Kind.TNTs, 25), (Kind.None, 0)], missions.bought);
    }

    [Fact]
    public void AnUpgradeItemRisesOneLevelAndStoresThatLevelsBoostAndAnEquipableItemIsOwnedButNotEquipped()
    {
        var upgrade = Item<UpgradeItem>("CoinBurst");
        upgrade.upgradableType = InventoryManager.UpgradeableType.CoinBursts;
        upgrade.levelBoosts = [0.1f, 0.25f, 0.5f];
        // Starts at level 1, so the purchase leads to level 2 and stores levelBoosts[1], which is
        // 0.25.
        inventory.AddItemCount(InventoryManager.UpgradeableType.CoinBursts, 1);
        inventory.PurchaseItem(upgrade, InventoryManager.PurchaseType.InGameCurrency);
        Assert.Equal(2, inventory.GetItemCount(InventoryManager.UpgradeableType.CoinBursts));
        Assert.Equal(0.25f, KeychainPrefs.GetFloat("CoinBurstsValue", 0f));

        var board = Item<TestBoard>("RedBoard");
        inventory.AchievementComplete(board);
        Assert.True(inventory.OwnsItem("RedBoard"));
        Assert.False(inventory.IsEquipped(board));
        // Ownership depends on the stored count and not on the key being there: with 0 under the
        // key the board is no longer owned.
        KeychainPrefs.SetInt("RedBoard", 0);
        Assert.False(inventory.OwnsItem("RedBoard"));
    }

    [Fact]
    public void TheEquipmentTableIsFilledOnceFromStorageOrTheDefaultsAndAStoredUnknownItemLeavesItEmpty()
    {
        var plain = Item<TestBoard>("PlainBoard");
        plain.isDefault = true;
        var red = Item<TestBoard>("RedBoard");

        // The failed attempt leaves initialized false, so the same question succeeds later once a
        // store exists.
        Assert.False(inventory.IsEquipped(plain)); // no store yet: logged, the table stays unfilled
        Assert.False(inventory.initialized);
        Assert.True(t.Log.HasError("Couldn't initialize equipped items as i couldn't find a StoreManager instance"));

        var store = CoreHost.Add<VersusStoreManager>("Store");
        // Stored choices are product keys, and the store's table turns them back into items, so
        // both boards have to be listed.
        store.prodKeyToStoreItem["PlainBoard"] = plain;
        store.prodKeyToStoreItem["RedBoard"] = red;
        Assert.True(inventory.IsEquipped(plain));

        // A type holds one equipped item, so equipping the red board displaces the default one and
        // saves the choice.
        inventory.EquipItem(red, false);
        Assert.Equal("RedBoard", KeychainPrefs.GetString("EQUIPPED.Board", ""));
        Assert.True(inventory.IsEquipped(red));
        Assert.False(inventory.IsEquipped(plain));

        // A later start with a stored choice that names no item: no board, not even the default.
        inventory.equipTypeToEquipped.Clear();
        // The flag is lowered together with the clearing because a filled table is not filled a
        // second time.
        inventory.initialized = false;
        KeychainPrefs.SetString("EQUIPPED.Board", "GoneBoard");
        inventory.InitializeEquipped();
        Assert.Empty(inventory.equipTypeToEquipped);
    }
}
