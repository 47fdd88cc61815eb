using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The repair control: buys the catalogue's "Repair" product when the player can pay for it,
/// starts the truck's repair and closes the toolboxes. Without the product or the store, short of its
/// price, or when the store could not sell it, a tap does nothing. Its price label, when it has one,
/// shows the product's price, white when the player can pay it and red when not.</summary>
public class RepairButton : Behaviour
{
    public const string ProductKey = "Repair";

    public static readonly Color Affordable = new(1f, 1f, 1f, 1f);
    public static readonly Color Unaffordable = new(1f, 0f, 0f, 1f);

    public UILabel? priceLabel;

    private int shownPrice = -1;
    private bool shownAffordable;

    private static ConsumableItem? Product()
    {
        foreach (var item in StoreManager.storeItemList)
        {
            if (item is null || item.productKey != ProductKey) continue;
            return item as ConsumableItem;
        }
        return null;
    }

    private static bool CanPay(ConsumableItem product) => InventoryManager.GetConsumableCount(product.GetCurrencyUsed()) >= product.GetCurrentPrice();

    public void OnClick()
    {
        var product = Product();
        var store = StoreManager.instance;
        if (product is null || !IsAlive(store)) return;
        if (!CanPay(product)) return;
        if (!store!.purchaseItem(product, InventoryManager.PurchaseType.InGameCurrency)) return;
        var truck = Truck.instance;
        if (IsAlive(truck)) truck!.HealToMax();
        var hud = HudDisplay.instance;
        if (IsAlive(hud)) hud!.HideAllToolboxes();
    }

    // The label is written only when the price or its colour changes.
    protected override void Update()
    {
        if (priceLabel is null) return;
        var product = Product();
        int price = product?.GetCurrentPrice() ?? 0;
        bool affordable = product is not null && CanPay(product);
        if (price == shownPrice && affordable == shownAffordable) return;
        shownPrice = price;
        shownAffordable = affordable;
        priceLabel.text = product is null ? "" : price.ToString(CultureInfo.InvariantCulture);
        priceLabel.color = affordable ? Affordable : Unaffordable;
    }
}
