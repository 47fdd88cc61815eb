using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The game's store. A purchase is one unit: it is refused, with nothing changed, when the balance
/// does not cover the price or an upgrade is at its last level; once the price is taken the grant
/// follows, and the store is written to disk once. A grant that fails takes back what it had granted
/// and the price goes back, so the player is never charged for nothing. A display that fails while it
/// is told of the new balance is logged and neither undoes the spend nor skips the grant.
/// </summary>
public class VersusStoreManager : StoreManager
{
    public override string STORE_ROOT_PATH => "Products";
    public override string DLC_CLOUD_BUCKET => "dunmorrow-dlc";
    public override bool DLC_ENABLED => false;
    public override string CURRENCY_NAME => "Rings";

    public override void InitializePreview() { }

    public override void UpdateConsumableValues() { }

    public override int GetCurrentBalance() => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    public override bool isOwned(StoreItem storeItem)
    {
        if (storeItem is ConsumableItem or UpgradeItem) return false;
        return KeychainPrefs.GetInt(storeItem.productKey, 0) > 0;
    }

    /// <summary>A consumable, or an item not owned yet; never an upgrade at its last level.</summary>
    public override bool canPurchase(StoreItem storeItem) => !AtLastLevel(storeItem) && (storeItem.isConsumable || !isOwned(storeItem));

    /// <summary>An upgrade item with no level left to buy (its cost table brought up to date first).</summary>
    private bool AtLastLevel(StoreItem storeItem)
    {
        if (storeItem is not UpgradeItem upgrade) return false;
        UpdateCloudPrices(upgrade);
        return upgrade.IsMaxed();
    }

    public override bool isEquipped(StoreItem storeItem)
    {
        var inventory = InventoryManager.instance;
        return IsAlive(inventory) && inventory!.IsEquipped(storeItem);
    }

    /// <summary>Takes the price in the item's currency, then grants the item. False when nothing was
    /// bought: no inventory, an upgrade at its last level, a balance short of the price, a spend the
    /// storage refused, or a grant that failed (its price then goes back).</summary>
    public override bool purchaseItem(StoreItem storeItem, InventoryManager.PurchaseType purchaseType)
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory))
        {
            Log.Error("StoreManager: no inventory; " + storeItem.productKey + " not bought");
            return false;
        }
        if (AtLastLevel(storeItem))
        {
            Log.Warning("StoreManager: " + storeItem.productKey + " is at its last level; not bought");
            return false;
        }
        int price = 0;
        var currency = InventoryManager.ComsumableType.Coins;
        if (storeItem.usesInGameCurrency)
        {
            price = storeItem.GetCurrentPrice(this);
            currency = storeItem.GetCurrencyUsed();
            if (price > 0)
            {
                int before = InventoryManager.GetConsumableCount(currency);
                if (before < price)
                {
                    Log.Warning("StoreManager: " + storeItem.productKey + " costs " + price + " " + InventoryManager.GetStorageKey(currency)
                        + " and the player has " + before + "; not bought");
                    return false;
                }
                if (!inventory!.TrySpend(currency, price, "StoreManager", storeItem.productKey)) return false;
            }
        }
        try
        {
            inventory!.PurchaseItem(storeItem, purchaseType);
            return true;
        }
        catch (Exception ex)
        {
            // The grant took back its own part; the price follows it, and the refund is written.
            Log.Exception(ex, "StoreManager: while " + storeItem.productKey + " was granted");
            inventory!.GiveBack(currency, price, "StoreManager", storeItem.productKey);
            SaveAfterRefund();
            return false;
        }
    }

    private static void SaveAfterRefund()
    {
        try
        {
            KeychainPrefs.Save();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "StoreManager: saving the store after a refund");
        }
    }

    public override void SaveEquippedItem(StoreItem storeItem)
    {
        if (storeItem is not EquipableItem) return;
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.EquipItem(storeItem, false);
    }
}
