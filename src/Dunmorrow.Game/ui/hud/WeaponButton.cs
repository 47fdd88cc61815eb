/*
 * Turns a tap into one of two outcomes, using the stock held in the inventory. OnClick asks
 * CanActivate, then either activates the button or offers the purchase panel, whose callback leads
 * back into Activate. Awake looks up an optional action on the same object, and its presence
 * decides which branch Activate takes. Start shows the current count and registers for the
 * consumable, so UpdateInventory can refresh the label.
 */
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A toolbox button: switches to its weapon and closes the toolboxes, or runs its special action.
/// Without ammunition it opens the slide-out ammunition panel, but only while the game is paused;
/// during play a tap on an empty button does nothing.
/// </summary>
public class WeaponButton : InventoryListener
{
    public GrenadeManager.GrenadeType grenadeType = GrenadeManager.GrenadeType.None;
    public InventoryManager.ComsumableType consumableType = InventoryManager.ComsumableType.None;
    public bool disableAutoEquip;
    public UILabel? numLeftLabel;
    public BuyWeaponPanel? buySlideOut;
    private WeaponButtonAction? customAction;

    protected override void Awake() => customAction = GetComponent<WeaponButtonAction>();

    protected override void Start()
    {
        if (consumableType == InventoryManager.ComsumableType.None) return;
        UpdateInventory(InventoryManager.GetConsumableCount(consumableType));
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory)) inventory!.RegisterInventoryListener(consumableType, this);
    }

    public void OnClick()
    {
        if (customAction is not null && customAction.IsDisabled) return;
        if (CanActivate()) Activate();
        else ShowBuySlideOut();
    }

    public bool CanActivate()
    {
        // A button without a consumable type has nothing to run out of, so it passes before any
        // count is read.
        if (consumableType == InventoryManager.ComsumableType.None) return true;
        if (customAction is not null && !customAction.RequiresCurrency) return true;
        return InventoryManager.GetConsumableCount(consumableType) > 0;
    }

    /// <summary>
    /// Does not check the count: OnClick asks CanActivate first, and AfterPurchase comes straight
    /// from the panel.
    /// </summary>
    public void Activate()
    {
        if (customAction is not null)
        {
            // Both flags must hold for a unit to be spent here, and it is spent before the action
            // runs.
            if (customAction.RequiresCurrency && customAction.ConsumeImmediately)
            {
                var inventory = InventoryManager.instance;
                if (EngineObject.IsAlive(inventory)) inventory!.AddItemCount(consumableType, -1, InventoryManager.TransactionType.Spent);
            }
            customAction.Run();
            // A custom action replaces the weapon switch, and the toolboxes are not closed here.
            return;
        }
        var manager = GrenadeManager.instance;
        if (EngineObject.IsAlive(manager)) manager!.SwitchWeapon(grenadeType);
        var hud = HudDisplay.instance;
        if (EngineObject.IsAlive(hud)) hud!.HideAllToolboxes();
    }

    /// <summary>Opens the ammunition panel beside the button while the game is paused.</summary>
    public void ShowBuySlideOut()
    {
        if (Time.timeScale != 0f || !EngineObject.IsAlive(buySlideOut)) return;
        buySlideOut!.Show(grenadeType, consumableType, transform.localPosition.Y, AfterPurchase);
    }

    public void OnBuyClicked() => ShowBuySlideOut();

    /// <summary>
    /// Unless auto-equip is off, a purchase acts like a successful tap, so an immediately consuming
    /// action spends one unit at once.
    /// </summary>
    private void AfterPurchase()
    {
        if (!disableAutoEquip) Activate();
    }

    /// <summary>
    /// Takes the total left, not a change: Start passes the full count.
    /// </summary>
    public override void UpdateInventory(int count)
    {
        transform.localScale = Vector3.One;
        if (numLeftLabel is not null) numLeftLabel.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
