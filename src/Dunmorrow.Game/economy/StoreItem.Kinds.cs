using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>An item whose grant adds two counts of consumables.</summary>
public class ConsumableItem : StoreItem
{
    public InventoryManager.ComsumableType consumableType;
    public InventoryManager.ComsumableType consumableType2;
    public int numberOfConsumables;
    public int numberOfConsumables2;

    public ConsumableItem() => isConsumable = true;
}

/// <summary>A consumable item that is a mount.</summary>
public class MountItem : ConsumableItem
{
    public UpgradeItem? mountUpgrade;
}

/// <summary>
/// An item bought level by level: its level is the inventory's level of <see cref="upgradableType"/>,
/// and the level picks the description, price and currency. Past the last cost it is maxed: it costs 0
/// in coins and shows <see cref="maxUpgradeString"/>.
/// </summary>
public class UpgradeItem : StoreItem
{
    public InventoryManager.UpgradeableType upgradableType;
    /// <summary>The boost of each level, one entry per level.</summary>
    public float[] levelBoosts = [];
    public float defaultBoost;
    public int[] levelCosts = [];
    public InventoryManager.ComsumableType[] levelCurrency = [];
    public string[] levelDescriptions = [];
    public string maxUpgradeString = "";
    public StoreItem? relatedStoreItem;

    public UpgradeItem() => isConsumable = false;

    public int GetCurrentUpdateLevel()
    {
        var inventory = InventoryManager.instance;
        return IsAlive(inventory) ? inventory!.GetItemCount(upgradableType) : 0;
    }

    public bool IsMaxed() => GetCurrentUpdateLevel() >= levelCosts.Length;

    public override string GetDescription()
    {
        int level = GetCurrentUpdateLevel();
        return level >= 0 && level < levelCosts.Length && level < levelDescriptions.Length ? levelDescriptions[level] : maxUpgradeString;
    }

    public override int GetCurrentPrice(StoreManager storeManager)
    {
        storeManager.UpdateCloudPrices(this);
        int level = GetCurrentUpdateLevel();
        return level >= 0 && level < levelCosts.Length ? levelCosts[level] : 0;
    }

    public override InventoryManager.ComsumableType GetCurrencyUsed()
    {
        int level = GetCurrentUpdateLevel();
        return level >= 0 && level < levelCosts.Length && level < levelCurrency.Length ? levelCurrency[level] : InventoryManager.ComsumableType.Coins;
    }
}

/// <summary>An item whose store button opens an address.</summary>
public class AppActionItem : StoreItem
{
    public string appActionURL = "";
}

/// <summary>An item that is owned once and then equipped in its equip type.</summary>
public abstract class EquipableItem : StoreItem
{
    public float coinMultiplier;
    public float chanceForDollar;
    public float chanceForTrophy;

    public abstract StoreManager.EquipType equipType();
}

public class CensorItem : EquipableItem
{
    public override StoreManager.EquipType equipType() => StoreManager.EquipType.Censor;
}

public class FunItem : EquipableItem
{
    public override StoreManager.EquipType equipType() => StoreManager.EquipType.Fun;
}

/// <summary>An equipable item shown as a model.</summary>
public abstract class Store3DItem : EquipableItem
{
    public string objectName = "";
}

/// <summary>A board: owned through its bundle when it comes with one.</summary>
public class BoardItem : Store3DItem
{
    public string boardName = "";
    public StoreItem? belongsToBundle;

    public override StoreManager.EquipType equipType() => StoreManager.EquipType.Board;

    internal bool OwnsBoard()
    {
        var store = StoreManager.instance;
        if (!IsAlive(store)) return false;
        return belongsToBundle is not null ? store!.isOwned(belongsToBundle) : store!.isOwned(this);
    }

    public override bool isEquippable()
    {
        if (isDefault) return true;
        var store = StoreManager.instance;
        if (IsAlive(store) && store!.isOwned(this)) return true;
        return belongsToBundle is not null && belongsToBundle.isOwned();
    }
}

public class QuomberItem : Store3DItem
{
    public string quomberName = "";

    public override StoreManager.EquipType equipType() => StoreManager.EquipType.Quomber;
}

/// <summary>A list header of the store screens (not a store item).</summary>
public class HeaderItem : Behaviour
{
    public string headerText = "";
}
