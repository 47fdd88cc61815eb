using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The one owner of everything the player holds: currencies, ammunition and special items, upgrade
/// levels, owned catalogue items and the equipped item of each equip type. Every count lives in the
/// key-value store under the name of its kind, so this object holds only its subscribers and the
/// equipment tables; every change goes through <see cref="AddItemCount(ComsumableType, int, TransactionType)"/>.
/// </summary>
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

    /// <summary>What kind of change a call to <see cref="AddItemCount(ComsumableType, int, TransactionType)"/> is;
    /// it does not change how the count is stored.</summary>
    public enum TransactionType
    {
        Earned = 0,
        Spent = 1,
        IAP = 2,
    }

    /// <summary>Why <see cref="PurchaseItem"/> grants an item; the grant is the same for both.</summary>
    public enum PurchaseType
    {
        InGameCurrency = 0,
        Achievement = 1,
    }

    /// <summary>The store upgrades whose level the inventory keeps. The names are stored keys.</summary>
    public enum UpgradeableType
    {
        CoinBursts = 0,
        CoinVacuum = 1,
        ShadowMode = 2,
        Invulnerability = 3,
        TripleValueCoins = 4,
        MowerUpgrade = 5,
        PogoUpgrade = 6,
        SkateboardUpgrade = 7,
        TricycleUpgrade = 8,
    }

    /// <summary>The three currencies, usable where a consumable kind or its number is wanted.</summary>
    public sealed class CurrencyType
    {
        public static readonly CurrencyType Bucks = new(0, ComsumableType.Bucks);
        public static readonly CurrencyType Coins = new(1, ComsumableType.Coins);
        public static readonly CurrencyType Honey = new(2, ComsumableType.Honey);

        public readonly int Value;
        public readonly ComsumableType EnumValue;

        private CurrencyType(int value, ComsumableType enumValue)
        {
            Value = value;
            EnumValue = enumValue;
        }

        public static implicit operator int(CurrencyType currency) => currency.Value;

        public static implicit operator ComsumableType(CurrencyType currency) => currency.EnumValue;
    }

    /// <summary>Told of every consumable change; reads the counts it needs.</summary>
    public delegate void OnConsumableChanged();

    public static InventoryManager? instance;

    /// <summary>Subscribers per kind. Public: the account client refreshes them after a restore.</summary>
    public Dictionary<ComsumableType, List<InventoryListener>> inventoryListeners = new();

    public List<OnConsumableChanged> consumableChangeDelegates = new();
    public Dictionary<StoreManager.EquipType, StoreItem> equipTypeToEquipped = new();
    public bool initialized;
    public Dictionary<StoreManager.EquipType, EquipableItem> defaultEquipment = new();
    public Dictionary<StoreManager.EquipType, EquipableItem> lastEquipped = new();

    // The storage key of every kind, made once: reads and writes happen on every coin credit.
    private static readonly string[] consumableKeys = Enum.GetNames<ComsumableType>();
    private static readonly string[] upgradeKeys = Enum.GetNames<UpgradeableType>();

    /// <summary>The stored count of a kind, 0 when absent. Usable before the inventory exists.</summary>
    public static int GetConsumableCount(ComsumableType key) => KeychainPrefs.GetInt(GetStorageKey(key), 0);

    public int GetItemCount(ComsumableType key) => GetConsumableCount(key);

    /// <summary>The int stored under any key, 0 when absent.</summary>
    public int GetItemCount(string prodKey) => KeychainPrefs.HasKey(prodKey) ? KeychainPrefs.GetInt(prodKey, 0) : 0;

    /// <summary>An upgrade's level.</summary>
    public int GetItemCount(UpgradeableType key) => KeychainPrefs.GetInt(UpgradeKey(key), 0);

    /// <summary>The kind's name, the key of its count.</summary>
    public static string GetStorageKey(ComsumableType key)
        => (uint)key < (uint)consumableKeys.Length ? consumableKeys[(int)key] : key.ToString();

    /// <summary>The item is owned: its key holds a value above 0.</summary>
    public bool OwnsItem(string prodKey) => KeychainPrefs.HasKey(prodKey) && KeychainPrefs.GetInt(prodKey, 0) > 0;

    /// <summary>Registers a display of one kind; a new one is shown the current count at once.</summary>
    public void RegisterInventoryListener(ComsumableType cType, InventoryListener invListener)
    {
        if (!inventoryListeners.TryGetValue(cType, out var list))
        {
            list = new List<InventoryListener>();
            inventoryListeners[cType] = list;
        }
        if (list.Contains(invListener)) return;
        list.Add(invListener);
        NotifyListener(invListener, cType, GetConsumableCount(cType));
    }

    public void UnregisterInventoryListener(ComsumableType cType, InventoryListener invListener)
    {
        if (inventoryListeners.TryGetValue(cType, out var list)) list.Remove(invListener);
    }

    /// <summary>Adds a subscriber to every consumable change, once (the same method on the same object is one subscriber).</summary>
    public void AddConsumableChangeDelegate(OnConsumableChanged del)
    {
        if (!consumableChangeDelegates.Contains(del)) consumableChangeDelegates.Add(del);
    }

    public void RemoveConsumableChangeDelegate(OnConsumableChanged del) => consumableChangeDelegates.Remove(del);

    private static string UpgradeKey(UpgradeableType key)
        => (uint)key < (uint)upgradeKeys.Length ? upgradeKeys[(int)key] : key.ToString();
}
