using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.World;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The repair control: buys the catalogue's "Repair" product when the player can pay for it,
/// starts the truck's repair and closes the toolboxes. Without the product or the store, short of its
/// price, or when the store could not sell it, a tap does nothing.</summary>
public class RepairButton : Behaviour
{
    public const string ProductKey = "Repair";

    public void OnClick()
    {
        ConsumableItem? product = null;
        foreach (var item in StoreManager.storeItemList)
        {
            if (item is null || item.productKey != ProductKey) continue;
            product = item as ConsumableItem;
            break;
        }
        var store = StoreManager.instance;
        if (product is null || !IsAlive(store)) return;
        if (InventoryManager.GetConsumableCount(product.GetCurrencyUsed()) < product.GetCurrentPrice()) return;
        if (!store!.purchaseItem(product, InventoryManager.PurchaseType.InGameCurrency)) return;
        var truck = Truck.instance;
        if (IsAlive(truck)) truck!.HealToMax();
        var hud = HudDisplay.instance;
        if (IsAlive(hud)) hud!.HideAllToolboxes();
    }
}
