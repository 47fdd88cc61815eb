using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// A developer control: after a confirmation, spends all the coins (one Spent transaction of the whole
/// count, so every coin display follows) and sets every consumable count to 0. The spend is booked
/// directly rather than through a re-priced catalogue product, so it works without that product and
/// never leaves a price changed. The scene shows it only in debug builds or behind a developer option.
/// </summary>
public class ResetCoinsButton : Behaviour
{
    /// <summary>The catalogue key of the product once used to spend the coins; no longer needed.</summary>
    public const string RESET_COINS_PRODUCT_KEY = "LyvkqGdmxaYZOGT";

    private static readonly InventoryManager.ComsumableType[] kinds = Enum.GetValues<InventoryManager.ComsumableType>();

    public void OnClick()
    {
        var dialog = Dialog.Instance;
        if (dialog is null) return;
        dialog.ShowYesNo("Reset Coins?", "Do you wish to reset your coins and inventory?", "Yes", "No", ResetCoins, static () => { }, true);
    }

    /// <summary>The product the coins were once spent through, when the catalogue has one.</summary>
    public StoreItem? GetProduct()
    {
        foreach (var item in StoreManager.storeItemList)
            if (item is not null && item.productKey == RESET_COINS_PRODUCT_KEY) return item;
        return null;
    }

    public void ResetCoins()
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory)) return;
        int coins = inventory!.GetItemCount(InventoryManager.ComsumableType.Coins);
        try
        {
            if (coins > 0) inventory.AddItemCount(InventoryManager.ComsumableType.Coins, -coins, InventoryManager.TransactionType.Spent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ResetCoinsButton: spending " + coins.ToString(CultureInfo.InvariantCulture) + " coins");
        }
        foreach (var kind in kinds)
        {
            inventory.ResetInventory(kind);
            Log.Info("Resetting consumable: " + kind);
        }
    }
}
