using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The game's store. A purchase is one guarded step: it is refused, with nothing changed, when the
/// balance does not cover the price; once the price is taken the grant always follows, and the store
/// is written to disk once. A display that fails while it is told of the new balance is logged and
/// neither undoes the spend nor skips the grant.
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

    public override bool canPurchase(StoreItem storeItem) => storeItem.isConsumable || !isOwned(storeItem);

    public override bool isEquipped(StoreItem storeItem)
    {
        var inventory = InventoryManager.instance;
        return IsAlive(inventory) && inventory!.IsEquipped(storeItem);
    }

    /// <summary>Takes the price in the item's currency, then grants the item. False when nothing was
    /// bought: no inventory, or a balance short of the price.</summary>
    public override bool purchaseItem(StoreItem storeItem, InventoryManager.PurchaseType purchaseType)
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory))
        {
            Log.Error("StoreManager: no inventory; " + storeItem.productKey + " not bought");
            return false;
        }
        if (storeItem.usesInGameCurrency)
        {
            int price = storeItem.GetCurrentPrice(this);
            var currency = storeItem.GetCurrencyUsed();
            if (price > 0)
            {
                int before = InventoryManager.GetConsumableCount(currency);
                if (before < price)
                {
                    Log.Warning("StoreManager: " + storeItem.productKey + " costs " + price + " " + InventoryManager.GetStorageKey(currency)
                        + " and the player has " + before + "; not bought");
                    return false;
                }
                try
                {
                    inventory!.AddItemCount(currency, -price, InventoryManager.TransactionType.Spent);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "StoreManager: while " + storeItem.productKey + " was paid for");
                }
                // Whatever a listener did, the grant follows a spend that was booked, and only that.
                if (InventoryManager.GetConsumableCount(currency) != before - price)
                {
                    Log.Error("StoreManager: the price of " + storeItem.productKey + " was not taken; not bought");
                    return false;
                }
            }
        }
        Grant(inventory!, storeItem, purchaseType);
        return true;
    }

    /// <summary>The inventory's grant ends with the one save; if it fails before that, the save is made here.</summary>
    private static void Grant(InventoryManager inventory, StoreItem storeItem, InventoryManager.PurchaseType purchaseType)
    {
        try
        {
            inventory.PurchaseItem(storeItem, purchaseType);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "StoreManager: while " + storeItem.productKey + " was granted");
            KeychainPrefs.Save();
        }
    }

    public override void SaveEquippedItem(StoreItem storeItem)
    {
        if (storeItem is not EquipableItem) return;
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.EquipItem(storeItem, false);
    }
}
