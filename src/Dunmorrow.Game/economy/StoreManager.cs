using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>The store's catalogue of purchasable items; here the product table the inventory reads and the purchase.</summary>
public class StoreManager : Behaviour
{
    /// <summary>The slots of the equipment table. The names are part of stored keys.</summary>
    public enum EquipType
    {
        Quomber = 0,
        Mount = 1,
        Upgradeable = 2,
        Currency = 3,
        Coins = 4,
        GameMode = 5,
        Fun = 6,
        Censor = 7,
        Board = 8,
    }

    public static StoreManager? instance;

    /// <summary>Every item by its product key, in load order.</summary>
    public readonly Dictionary<string, StoreItem> prodKeyToStoreItem = new(StringComparer.Ordinal);

    /// <summary>Every catalogue item, in catalogue order.</summary>
    public static List<StoreItem> storeItemList = new();

    /// <summary>Pays the item's current price in its currency, then grants it through the inventory. An
    /// item the player cannot pay for is not granted (the spend is refused and logged).</summary>
    public virtual void purchaseItem(StoreItem item, InventoryManager.PurchaseType type)
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory)) return;
        int price = item.GetCurrentPrice();
        var currency = item.GetCurrencyUsed();
        if (price > 0 && !InventoryManager.CanAfford(currency, price))
        {
            Log.Warning("StoreManager: " + item.productKey + " costs " + price + " " + InventoryManager.GetStorageKey(currency) + "; not bought");
            return;
        }
        if (price != 0) inventory!.AddItemCount(currency, -price, InventoryManager.TransactionType.Spent);
        inventory!.PurchaseItem(item, type);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
