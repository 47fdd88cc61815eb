using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The ammunition bundles the buy panels offer for a kind, and whether one can be paid for.</summary>
public static class AmmoBundles
{
    public const int Count = 3;

    /// <summary>
    /// The catalogue's consumable items of the kind, by display order (bundles with equal order keep
    /// the catalogue's order, so the row never shuffles between openings), at most three.
    /// </summary>
    public static List<StoreItem> For(InventoryManager.ComsumableType kind)
    {
        var list = new List<StoreItem>();
        foreach (var item in StoreManager.storeItemList)
            if (item is ConsumableItem c && EngineObject.IsAlive(c) && c.consumableType == kind) list.Add(item);
        if (list.Count == 0)
        {
            Log.Warning("[STORE_ITEMS_SAFETY] Empty or null collection in GetStoreItems sort");
            return list;
        }
        try
        {
            StableSortByDisplayOrder(list);
        }
        catch (Exception ex)
        {
            Log.Error("[STORE_ITEMS_SAFETY] Exception during Sort operation: " + ex.Message);
        }
        while (list.Count > Count) list.RemoveAt(list.Count - 1);
        return list;
    }

    // An insertion sort: stable, and the lists are a handful long.
    private static void StableSortByDisplayOrder(List<StoreItem> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].CompareTo(item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public static int Quantity(StoreItem item) => item is ConsumableItem c ? c.numberOfConsumables : 0;

    /// <summary>A bundle not paid in an in-game currency counts as affordable; else the balance of the
    /// currency the purchase will take must cover the price it will charge.</summary>
    public static bool Affordable(StoreItem item)
        => !item.usesInGameCurrency || InventoryManager.GetConsumableCount(item.GetCurrencyUsed()) >= item.GetCurrentPrice();

    public static string MissingBundlesError(InventoryManager.ComsumableType kind)
        => "Attempted to open BuyWeaponPanel with ConsumableType '" + InventoryManager.GetStorageKey(kind) + "' for which 3 ConsumableItems could NOT be found";
}
