using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class InventoryManager
{
    public const string EquippedKeyPrefix = "EQUIPPED.";

    private static readonly string[] equipTypeNames = Enum.GetNames<StoreManager.EquipType>();

    /// <summary>
    /// Grants one catalogue item (bought, or an achievement's reward): the run's batched writes are
    /// flushed first, then an equipable item becomes owned, a consumable item adds its two counts (and
    /// tells the missions), an upgrade item rises one level and stores that level's boost, any other
    /// item becomes owned; the store is saved last. A grant is all or nothing: when a step throws (the
    /// storage refuses a write, say), what the earlier steps granted is taken back and the exception
    /// goes on to the caller, which gives the price back.
    /// </summary>
    public void PurchaseItem(StoreItem item, PurchaseType purchaseType)
    {
        KeychainPrefs.ExitBatchMode();
        var before = new GrantBefore(this, item);
        try
        {
            if (item.isSimpleOffOn) KeychainPrefs.SetInt(item.productKey, 1);
            switch (item)
            {
                case EquipableItem:
                    KeychainPrefs.SetInt(item.productKey, 1);
                    break;
                case ConsumableItem consumable:
                    AddItemCount(consumable.consumableType, consumable.numberOfConsumables, TransactionType.Earned);
                    AddItemCount(consumable.consumableType2, consumable.numberOfConsumables2, TransactionType.Earned);
                    TellMissionsBought(consumable.consumableType, consumable.numberOfConsumables);
                    TellMissionsBought(consumable.consumableType2, consumable.numberOfConsumables2);
                    break;
                case UpgradeItem upgrade:
                    int level = AddItemCount(upgrade.upgradableType, 1);
                    if (level >= 1 && level <= upgrade.levelBoosts.Length) SaveNewUpgradeValue(upgrade.upgradableType, upgrade.levelBoosts[level - 1]);
                    else Log.Warning("InventoryManager: " + item.productKey + " has no boost for level " + level);
                    break;
                default:
                    KeychainPrefs.SetInt(item.productKey, 1);
                    break;
            }
            KeychainPrefs.Save();
        }
        catch
        {
            before.Restore(this);
            throw;
        }
    }

    /// <summary>An achievement's reward: granted unless it is a one-time item the player owns already.</summary>
    public void AchievementComplete(StoreItem item)
    {
        if (!item.isConsumable && OwnsItem(item.productKey)) return;
        PurchaseItem(item, PurchaseType.Achievement);
    }

    /// <summary>
    /// Fills the equipment table from storage once: the stored choice of each equip type, else its
    /// default item. Without a store it logs and tries again at the next call.
    /// </summary>
    public void InitializeEquipped()
    {
        var store = StoreManager.instance;
        if (!EngineObject.IsAlive(store))
        {
            UtilScript.LogError("Couldn't initialize equipped items as i couldn't find a StoreManager instance");
            return;
        }
        if (initialized) return;
        initialized = true;
        foreach (var item in store!.prodKeyToStoreItem.Values)
        {
            if (item is not EquipableItem equipable) continue;
            var type = equipable.equipType();
            string key = EquippedKey(type);
            if (KeychainPrefs.HasKey(key))
            {
                if (KeychainPrefs.GetString(key, "") == equipable.productKey) equipTypeToEquipped[type] = equipable;
            }
            else if (equipable.isDefault && !equipTypeToEquipped.ContainsKey(type))
            {
                equipTypeToEquipped[type] = equipable;
            }
        }
    }

    /// <summary>Equips an equipable item in its equip type and stores the choice.</summary>
    public void EquipItem(StoreItem storeItem, bool isTrial)
    {
        if (storeItem is not EquipableItem equipable) return;
        var type = equipable.equipType();
        equipTypeToEquipped[type] = equipable;
        if (!isTrial) lastEquipped[type] = equipable;
        KeychainPrefs.SetString(EquippedKey(type), equipable.productKey);
    }

    /// <summary>The item is the equipped item of some equip type (the table is filled first when empty).</summary>
    public bool IsEquipped(StoreItem storeItem)
    {
        if (equipTypeToEquipped.Count == 0) InitializeEquipped();
        foreach (var equipped in equipTypeToEquipped.Values)
            if (ReferenceEquals(equipped, storeItem)) return true;
        return false;
    }

    private static string EquippedKey(StoreManager.EquipType type)
        => EquippedKeyPrefix + ((uint)type < (uint)equipTypeNames.Length ? equipTypeNames[(int)type] : type.ToString());

    private static void TellMissionsBought(ComsumableType type, int amount)
    {
        var missions = MissionManager.Singleton;
        if (!EngineObject.IsAlive(missions)) return;
        missions!.gameObject.BroadcastMessage("OnItemBought", new ItemBoughtMission.ItemBought { Type = type, Amount = amount }, SendMessageOptions.DontRequireReceiver);
    }
}
