using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>Counts of currencies and consumable weapons, kept in the key-value store under the kind's name.</summary>
public partial class InventoryManager : Behaviour
{
    /// <summary>Item and currency kinds. The names are stored keys and outcome names of remote data, so
    /// they never change.</summary>
    public enum ComsumableType
    {
        None = 0,
        Coins = 1,
        Spins = 2,
        Resurrects = 3,
        Bucks = 4,
        Molotovs = 5,
        Bombs = 6,
        TNTs = 7,
        Grenades = 8,
        Nukes = 9,
        Mallets = 10,
        RepairKits = 11,
        ElecFence = 12,
        OilBarrel = 13,
        Wrenches = 14,
        FlameBale = 15,
        Haybale = 16,
        Plunger = 17,
        Darts = 18,
        NinjaStar = 19,
        BossNuke = 20,
        MedicalKits = 21,
        Honey = 22,
    }

    /// <summary>What kind of change a call to <see cref="AddItemCount"/> is; it does not change how the count is stored.</summary>
    public enum TransactionType
    {
        Earned = 0,
        Spent = 1,
        IAP = 2,
    }

    /// <summary>Why an item is granted; in-game purchases are paid in coins or gems.</summary>
    public enum PurchaseType
    {
        InGameCurrency = 2,
    }

    public static InventoryManager? instance;

    /// <summary>Called after every count change through <see cref="AddItemCount"/>.</summary>
    public delegate void OnConsumableChanged();

    /// <summary>The displays of each kind, told the new count of their kind.</summary>
    public Dictionary<ComsumableType, List<InventoryListener>> inventoryListeners = new();

    public List<OnConsumableChanged> consumableChangeDelegates = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The stored count of a kind, 0 when absent.</summary>
    public static int GetConsumableCount(ComsumableType type) => KeychainPrefs.GetInt(type.ToString(), 0);

    public int GetItemCount(ComsumableType type) => GetConsumableCount(type);

    /// <summary>Adds count (negative to spend; no floor) and returns the new count.</summary>
    public int AddItemCount(ComsumableType type, int count, TransactionType transactionType)
    {
        int now = unchecked(GetConsumableCount(type) + count);
        KeychainPrefs.SetInt(type.ToString(), now);
        for (int i = 0; i < consumableChangeDelegates.Count; i++)
        {
            try { consumableChangeDelegates[i](); }
            catch (Exception ex) { Log.Exception(ex, "InventoryManager: a change subscriber failed"); }
        }
        if (inventoryListeners.TryGetValue(type, out var list))
            for (int i = 0; i < list.Count; i++) Tell(list[i], now);
        return now;
    }

    /// <summary>Adds a display of a kind (once) and shows it the current count at once.</summary>
    public void RegisterInventoryListener(ComsumableType cType, InventoryListener invListener)
    {
        if (!inventoryListeners.TryGetValue(cType, out var list))
        {
            list = new List<InventoryListener>();
            inventoryListeners[cType] = list;
        }
        if (list.Contains(invListener)) return;
        list.Add(invListener);
        Tell(invListener, GetConsumableCount(cType));
    }

    public void UnregisterInventoryListener(ComsumableType cType, InventoryListener invListener)
    {
        if (inventoryListeners.TryGetValue(cType, out var list)) list.Remove(invListener);
    }

    public void AddConsumableChangeDelegate(OnConsumableChanged del)
    {
        if (!consumableChangeDelegates.Contains(del)) consumableChangeDelegates.Add(del);
    }

    public void RemoveConsumableChangeDelegate(OnConsumableChanged del) => consumableChangeDelegates.Remove(del);

    private static void Tell(InventoryListener listener, int count)
    {
        if (!EngineObject.IsAlive(listener)) return;
        try { listener.UpdateInventory(count); }
        catch (Exception ex) { Log.Exception(ex, "InventoryManager: the display on " + listener.name + " failed"); }
    }
}
