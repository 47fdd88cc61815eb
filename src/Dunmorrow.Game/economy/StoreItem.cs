using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One entry of the store's catalogue, a component on an object template under "Products" or
/// "ProductBundles". There is one object per template for the whole scene: everything that shows or
/// buys the item works on it. Its values come from the template and are brought up to date from the
/// price catalogue each time its price is asked; what granting it does is the subclass's (the grant
/// itself is the inventory's).
/// </summary>
public class StoreItem : Behaviour, IComparable<StoreItem>
{
    /// <summary>Unique key of the item, also the key of its ownership count.</summary>
    public string productKey = "";
    public string productName = "";
    public string productDesc = "";
    public string lockedDesc = "";
    public string alreadyBoughtDesc = "";
    public GameObject? buttonPrefab;
    public float displayOrder;
    /// <summary>The price when not on sale, in <see cref="currencyUsed"/>.</summary>
    public int regularPrice;
    public int salePrice;
    public bool isOnSale;
    public string saleDesc = "";
    public string priceString = "";
    public bool isVisible = true;
    /// <summary>Its owned count is shown ("You have: ").</summary>
    public bool isInventoried;
    /// <summary>The default item of its equip type: equippable without being owned.</summary>
    public bool isDefault;
    public bool isFeatured;
    public bool allowPriceColoring = true;
    /// <summary>A grant also stores 1 under <see cref="productKey"/>.</summary>
    public bool isSimpleOffOn;
    public Color uncolouredPriceColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color affordablePriceColor = new(0f, 1f, 0f, 1f);
    public Color unaffordablePriceColor = new(1f, 0f, 0f, 1f);
    /// <summary>The store charges the price in <see cref="currencyUsed"/> before the grant.</summary>
    public bool usesInGameCurrency = true;
    /// <summary>The currency the item is paid in.</summary>
    public InventoryManager.ComsumableType currencyUsed = InventoryManager.ComsumableType.Coins;
    public Texture2D? buttonIcon;
    public Texture2D? buttonIconLocked;
    /// <summary>May be granted again and again.</summary>
    public bool isConsumable;
    /// <summary>The achievement that unlocks it, or none.</summary>
    public Achievement? unlockWithAchievement;

    // Grouping and screen values of the templates that no rule of the economy reads.
    public string category = "";
    public string subCategory = "";
    public bool hideWhenOwned;
    public int unlockLevel;
    public string actionKind = "";
    public Color featuredPriceColor = new(0f, 0f, 1f, 1f);

    /// <summary>The template's own values, taken when the store first loads the item: a catalogue entry
    /// changes only what it names, on top of these.</summary>
    internal StoreItemTemplateValues? templateValues;

    public virtual int CompareTo(StoreItem? otherObj)
    {
        if (otherObj is null) return 1;
        return displayOrder > otherObj.displayOrder ? 1 : displayOrder < otherObj.displayOrder ? -1 : 0;
    }

    public virtual string GetDescription() => productDesc;

    public virtual string GetLockedDescription() => lockedDesc;

    /// <summary>The price to pay now, after the item was brought up to date from the catalogue.</summary>
    public virtual int GetCurrentPrice()
    {
        var store = StoreManager.instance;
        return IsAlive(store) ? GetCurrentPrice(store!) : (isOnSale ? salePrice : regularPrice);
    }

    public virtual int GetCurrentPrice(StoreManager storeManager)
    {
        storeManager.UpdateCloudPrices(this);
        return isOnSale ? salePrice : regularPrice;
    }

    public virtual InventoryManager.ComsumableType GetCurrencyUsed() => currencyUsed;

    /// <summary>Not while the unlocking achievement is open; not when neither default nor owned; else
    /// exactly for an equipable item.</summary>
    public virtual bool isEquippable()
    {
        if (unlockWithAchievement is not null && !unlockWithAchievement.IsCompleted()) return false;
        if (!isDefault && !isOwned()) return false;
        return this is EquipableItem;
    }

    public virtual string GetInventoryText()
    {
        if (!isInventoried) return "";
        var inventory = InventoryManager.instance;
        int count = IsAlive(inventory) ? inventory!.GetItemCount(productKey) : 0;
        return "You have: " + count.ToString(CultureInfo.InvariantCulture);
    }

    public virtual string GetPriceString() => GetCurrentPrice().ToString(CultureInfo.InvariantCulture);

    public bool isOwned()
    {
        if (this is BoardItem board) return board.OwnsBoard();
        var store = StoreManager.instance;
        return IsAlive(store) && store!.isOwned(this);
    }

    public bool isEquipped()
    {
        var store = StoreManager.instance;
        return IsAlive(store) && store!.isEquipped(this);
    }
}
