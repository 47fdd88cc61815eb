/*
 * Shows one product button's equip state and handles a click on its equip control. Each redraw
 * reads the item afresh and picks one of three looks: equipped, equippable but not equipped, or
 * not equippable. A click hands the item to the store and then asks the owning list to redraw,
 * which leads back to UpdateButtonBehavior through each live button's UpdateButtonState.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The product button's equip control, its equipped marker and its two backgrounds.</summary>
public class ProdButEquipBehavior : ProductButtonBehavior
{
    public GameObject? equipMarkerSprite;
    public UISprite? equipedBGSprite;
    public UISprite? unequippedBGSprite;
    public UIButton? equipButton;

    public override void InitButtonBehavior() { }

    public override void UpdateButtonBehavior()
    {
        var item = productButton?.product;
        if (item is null) return;
        bool hasButton = equipButton is not null && IsAlive(equipButton);
        if (!hasButton) Log.Warning("Hmm, this script really wants an equip button");
        if (item.isEquippable() && item.isEquipped())
        {
            SetBackgrounds(equipped: true);
            if (hasButton) equipButton!.gameObject.SetActive(false);
            SetActive(equipMarkerSprite, true);
        }
        else if (item.isEquippable())
        {
            SetBackgrounds(equipped: false);
            // Being equippable is not enough to offer the control: the item must also be owned or
            // a default one.
            if (hasButton && (item.isOwned() || item.isDefault)) equipButton!.gameObject.SetActive(true);
            SetActive(equipMarkerSprite, false);
        }
        else
        {
            SetBackgrounds(equipped: false);
            if (!hasButton) return;
            equipButton!.gameObject.SetActive(false);
            SetActive(equipMarkerSprite, false);
        }
    }

    /// <summary>
    /// The two backgrounds are kept opposite, and each is checked on its own, so a button with just
    /// one of them still redraws.
    /// </summary>
    private void SetBackgrounds(bool equipped)
    {
        if (equipedBGSprite is not null && IsAlive(equipedBGSprite)) equipedBGSprite.gameObject.SetActive(equipped);
        if (unequippedBGSprite is not null && IsAlive(unequippedBGSprite)) unequippedBGSprite.gameObject.SetActive(!equipped);
    }

    public void HandleEquipClicked()
    {
        var button = productButton;
        var item = button?.product;
        if (button is null || item is null)
        {
            ProductButton.ShowNoProductDialog();
            return;
        }
        var store = StoreManager.instance;
        if (item.isEquippable() && IsAlive(store)) store!.EquipAndSaveItem(item);
        // This runs after the store call so that the redraw reads the new equip state, on the
        // other buttons of the list too.
        if (button.productPanel is not null && IsAlive(button.productPanel)) button.productPanel.UpdateButtons();
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }
}
