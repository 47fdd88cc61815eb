using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class InventoryManager
{
    /// <summary>
    /// Adds <paramref name="count"/> to a kind (negative to spend, 0 to notify only), tells every change
    /// subscriber and every display of that kind, and returns the new count. A spend larger than the
    /// balance is refused: it is logged, nothing changes and nobody is told, so a count never goes
    /// below zero. A grant that would pass the largest count stops there. A subscriber that fails is
    /// logged and the others are still told; the count is written before anyone is.
    /// </summary>
    public int AddItemCount(ComsumableType key, int count, TransactionType transactionType)
    {
        string storageKey = GetStorageKey(key);
        int current = KeychainPrefs.GetInt(storageKey, 0);
        long wanted = (long)current + count;
        if (count < 0 && wanted < 0)
        {
            Log.Warning("InventoryManager: refused to take " + (-(long)count) + " " + storageKey + " from a balance of " + current);
            return current;
        }
        int now = wanted > int.MaxValue ? int.MaxValue : (int)wanted;
        KeychainPrefs.SetInt(storageKey, now);
        NotifyChange(key, now);
        if (count > 0 && transactionType == TransactionType.Earned && key is ComsumableType.Coins or ComsumableType.Bucks)
            MetricsTracking.EarnedCurrency(key, count);
        return now;
    }

    /// <summary>Whether a spend of that many of the kind would be accepted.</summary>
    public static bool CanAfford(ComsumableType key, int cost) => cost <= 0 || GetConsumableCount(key) >= cost;

    /// <summary>Adds to an upgrade's level and returns the new level; nobody is told.</summary>
    public int AddItemCount(UpgradeableType key, int count)
    {
        string storageKey = UpgradeKey(key);
        int now = unchecked(KeychainPrefs.GetInt(storageKey, 0) + count);
        KeychainPrefs.SetInt(storageKey, now);
        return now;
    }

    /// <summary>Stores the boost of the upgrade level last bought.</summary>
    public void SaveNewUpgradeValue(UpgradeableType key, float val) => KeychainPrefs.SetFloat(UpgradeKey(key) + "Value", val);

    /// <summary>Sets a count to 0 and tells the displays of that kind (not the change subscribers).</summary>
    public void ResetInventory(ComsumableType type)
    {
        KeychainPrefs.SetInt(GetStorageKey(type), 0);
        NotifyListeners(type, 0);
    }

    private void NotifyChange(ComsumableType key, int now)
    {
        for (int i = 0; i < consumableChangeDelegates.Count; i++)
        {
            var del = consumableChangeDelegates[i];
            try
            {
                del();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "InventoryManager: a change subscriber failed after " + GetStorageKey(key) + " changed");
            }
        }
        NotifyListeners(key, now);
    }

    private void NotifyListeners(ComsumableType key, int now)
    {
        if (!inventoryListeners.TryGetValue(key, out var list)) return;
        for (int i = 0; i < list.Count; i++) NotifyListener(list[i], key, now);
    }

    private static void NotifyListener(InventoryListener listener, ComsumableType key, int count)
    {
        if (!EngineObject.IsAlive(listener)) return;
        try
        {
            listener.UpdateInventory(count);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "InventoryManager: the " + GetStorageKey(key) + " display on " + listener.name + " failed");
        }
    }
}
