namespace Dunmorrow.Game.Economy;

public abstract partial class StoreManager
{
    /// <summary>
    /// Brings the item up to date from the price catalogue: it starts from its template's values and
    /// takes every value its entry gives. Without an entry (or before any catalogue was read) the
    /// item shows its template's values. For a level item on sale the entry's sale costs stand in for
    /// the costs; without sale costs the template's cost table stays.
    /// </summary>
    public void UpdateCloudPrices(StoreItem item)
    {
        priceList = FetchPrices.prodNameToPrice;
        item.templateValues ??= new StoreItemTemplateValues(item);
        item.templateValues.Restore(item);
        if (priceList is null || !priceList.TryGetValue(item.productKey, out var entry)) return;

        if (entry.Has("saleActive")) item.isOnSale = entry.isSaleActive;
        if (entry.Has("saleDesc")) item.saleDesc = entry.saleDesc ?? "";
        if (entry.Has("priceText")) item.priceString = entry.priceString ?? "";
        if (entry.Has("name")) item.productName = entry.productName ?? "";
        if (entry.Has("isFeatured")) item.isFeatured = entry.isFeatured;
        if (entry.Has("isVisible")) item.isVisible = entry.isVisible;

        if (item is UpgradeItem upgrade)
        {
            if (entry.Has("amountArray")) upgrade.levelBoosts = entry.levelAmounts!;
            if (entry.Has("defaultAmount")) upgrade.defaultBoost = entry.defaultAmount;
            if (entry.Has("descriptionArray")) upgrade.levelDescriptions = entry.levelDescriptions!;
            if (entry.Has("maxdescription")) upgrade.maxUpgradeString = entry.maxDescription ?? "";
            if (upgrade.isOnSale)
            {
                if (entry.Has("salePriceArray")) upgrade.levelCosts = entry.levelSalePrices!;
            }
            else if (entry.Has("regPriceArray"))
            {
                upgrade.levelCosts = entry.levelPrices!;
            }
            if (entry.Has("currencyArray")) upgrade.levelCurrency = entry.levelCurrencies!;
            return;
        }

        if (entry.Has("regPrice") && entry.regPrice >= 0) item.regularPrice = entry.regPrice;
        if (entry.Has("salePrice") && entry.salePrice >= 0) item.salePrice = entry.salePrice;
        if (entry.Has("description")) item.productDesc = entry.description ?? "";
        if (entry.Has("lockedDescription")) item.lockedDesc = entry.lockedDescription ?? "";
        if (entry.Has("currency")) item.currencyUsed = entry.currency;
        if (item is ConsumableItem consumable)
        {
            if (entry.Has("totalAmount") && entry.totalAmount >= 0) consumable.numberOfConsumables = entry.totalAmount;
            if (entry.Has("totalAmount2") && entry.totalAmount2 >= 0) consumable.numberOfConsumables2 = entry.totalAmount2;
        }
    }
}
