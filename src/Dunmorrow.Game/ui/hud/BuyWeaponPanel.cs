using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The slide-out ammunition panel of a toolbox; here its opening for a weapon and its closing.</summary>
public class BuyWeaponPanel : Behaviour
{
    public GrenadeManager.GrenadeType grenadeType = GrenadeManager.GrenadeType.None;
    public InventoryManager.ComsumableType consumableType;
    public float verticalOffset;

    /// <summary>Run after a purchase through the panel.</summary>
    public Action? onPurchased;

    public bool isShown;

    public void Show(GrenadeManager.GrenadeType type, InventoryManager.ComsumableType consumable, float yOffset, Action? afterPurchase)
    {
        NeighbourCalls.Record("BuyWeaponPanel.Show", GrenadeManager.NameOf(type));
        grenadeType = type;
        consumableType = consumable;
        verticalOffset = yOffset;
        onPurchased = afterPurchase;
        isShown = true;
        gameObject.SetActive(true);
    }

    public void Hide(bool animated, Action? onComplete)
    {
        isShown = false;
        onPurchased = null;
        gameObject.SetActive(false);
        onComplete?.Invoke();
    }
}
