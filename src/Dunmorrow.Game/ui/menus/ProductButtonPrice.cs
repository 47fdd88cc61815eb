using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The product button's price label and sale overlay. The price shown is the one the buy
/// charges, coloured by the balance of the currency it is paid in.</summary>
public class ProductButtonPrice : ProductButtonBehavior
{
    public bool priceTextExternallyControlled;
    public UILabel? priceText;
    public GameObject? saleOverlay;

    public override void InitButtonBehavior() { }

    public override void UpdateButtonBehavior()
    {
        if (priceTextExternallyControlled || priceText is null || !IsAlive(priceText)) return;
        var shown = productButton?.product;
        var charged = productButton?.PricedItem;
        if (shown is null || charged is null) return;
        int price = charged.GetCurrentPrice();
        if (price <= 0 || shown.isOwned() || shown.unlockWithAchievement is not null)
        {
            priceText.gameObject.SetActive(false);
            if (IsAlive(saleOverlay)) saleOverlay!.SetActive(false);
            return;
        }
        priceText.gameObject.SetActive(true);
        priceText.text = charged.GetPriceString();
        if (IsAlive(saleOverlay)) saleOverlay!.SetActive(charged.isOnSale);
        if (shown.allowPriceColoring && !shown.isFeatured)
        {
            int balance = InventoryManager.GetConsumableCount(charged.GetCurrencyUsed());
            priceText.color = balance < price ? shown.unaffordablePriceColor : shown.affordablePriceColor;
        }
    }
}
