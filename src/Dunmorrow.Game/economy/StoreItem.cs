using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>One entry of the store's catalogue; here what granting, equipping and paying for it read.</summary>
public class StoreItem : Behaviour
{
    /// <summary>Unique key of the item, also the key of its ownership count.</summary>
    public string productKey = "";

    /// <summary>A grant also stores 1 under <see cref="productKey"/>.</summary>
    public bool isSimpleOffOn;

    /// <summary>The default item of its equip type.</summary>
    public bool isDefault;

    /// <summary>May be granted again and again.</summary>
    public bool isConsumable;

    /// <summary>The price when not on sale, in <see cref="currencyUsed"/>.</summary>
    public int regularPrice;

    /// <summary>The currency the item is paid in.</summary>
    public InventoryManager.ComsumableType currencyUsed = InventoryManager.ComsumableType.Coins;

    /// <summary>The price to pay now.</summary>
    public virtual int GetCurrentPrice() => regularPrice;

    public InventoryManager.ComsumableType GetCurrencyUsed() => currencyUsed;
}

/// <summary>An item that is owned once and then equipped in its equip type.</summary>
public abstract class EquipableItem : StoreItem
{
    public abstract StoreManager.EquipType equipType();
}

/// <summary>An item whose grant adds two counts of consumables.</summary>
public class ConsumableItem : StoreItem
{
    public InventoryManager.ComsumableType consumableType;
    public int numberOfConsumables;
    public InventoryManager.ComsumableType consumableType2;
    public int numberOfConsumables2;

    public ConsumableItem() => isConsumable = true;
}

/// <summary>A consumable item that is a mount.</summary>
public class MountItem : ConsumableItem
{
}

/// <summary>An item whose grant raises an upgrade's level by one.</summary>
public class UpgradeItem : StoreItem
{
    public InventoryManager.UpgradeableType upgradableType;

    /// <summary>The boost of each level, one entry per level.</summary>
    public float[] levelBoosts = [];
}
