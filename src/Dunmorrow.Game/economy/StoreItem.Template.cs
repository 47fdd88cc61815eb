namespace Dunmorrow.Game.Economy;

/// <summary>
/// The values of an item as its template made them, for every field a price-catalogue entry can
/// change. Each price update starts from these, so a key that a newer catalogue drops (a sale that
/// ended, a text that went) goes back to the template's value instead of keeping the old entry's.
/// </summary>
internal sealed class StoreItemTemplateValues
{
    public readonly bool isOnSale, isFeatured, isVisible;
    public readonly string saleDesc, priceString, productName, productDesc, lockedDesc;
    public readonly int regularPrice, salePrice;
    public readonly InventoryManager.ComsumableType currencyUsed;
    public readonly float[]? levelBoosts;
    public readonly float defaultBoost;
    public readonly string[]? levelDescriptions;
    public readonly string maxUpgradeString = "";
    public readonly int[]? levelCosts;
    public readonly InventoryManager.ComsumableType[]? levelCurrency;
    public readonly int numberOfConsumables, numberOfConsumables2;

    public StoreItemTemplateValues(StoreItem item)
    {
        isOnSale = item.isOnSale;
        isFeatured = item.isFeatured;
        isVisible = item.isVisible;
        saleDesc = item.saleDesc;
        priceString = item.priceString;
        productName = item.productName;
        productDesc = item.productDesc;
        lockedDesc = item.lockedDesc;
        regularPrice = item.regularPrice;
        salePrice = item.salePrice;
        currencyUsed = item.currencyUsed;
        if (item is UpgradeItem u)
        {
            levelBoosts = (float[])u.levelBoosts.Clone();
            defaultBoost = u.defaultBoost;
            levelDescriptions = (string[])u.levelDescriptions.Clone();
            maxUpgradeString = u.maxUpgradeString;
            levelCosts = (int[])u.levelCosts.Clone();
            levelCurrency = (InventoryManager.ComsumableType[])u.levelCurrency.Clone();
        }
        if (item is ConsumableItem c)
        {
            numberOfConsumables = c.numberOfConsumables;
            numberOfConsumables2 = c.numberOfConsumables2;
        }
    }

    /// <summary>Puts the template's values back on the item.</summary>
    public void Restore(StoreItem item)
    {
        item.isOnSale = isOnSale;
        item.isFeatured = isFeatured;
        item.isVisible = isVisible;
        item.saleDesc = saleDesc;
        item.priceString = priceString;
        item.productName = productName;
        item.productDesc = productDesc;
        item.lockedDesc = lockedDesc;
        item.regularPrice = regularPrice;
        item.salePrice = salePrice;
        item.currencyUsed = currencyUsed;
        if (item is UpgradeItem u)
        {
            u.levelBoosts = levelBoosts ?? [];
            u.defaultBoost = defaultBoost;
            u.levelDescriptions = levelDescriptions ?? [];
            u.maxUpgradeString = maxUpgradeString;
            u.levelCosts = levelCosts ?? [];
            u.levelCurrency = levelCurrency ?? [];
        }
        if (item is ConsumableItem c)
        {
            c.numberOfConsumables = numberOfConsumables;
            c.numberOfConsumables2 = numberOfConsumables2;
        }
    }
}
