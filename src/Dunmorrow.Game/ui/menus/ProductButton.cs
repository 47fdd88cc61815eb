using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// One catalogue item in a store list: its icon, name and description, the buy control and the sale
/// mark, with pluggable behaviours for the price, equipping, an achievement lock and app actions.
/// Buying is for the in-game currencies: the price is paid in coins or gems through the store.
/// <para>
/// A board that belongs to a bundle is bought as the bundle; the button then shows, colours and checks
/// the bundle's price, the one the purchase charges.
/// </para>
/// </summary>
public class ProductButton : Behaviour
{
    public const string BuySound = "Sounds/GUI/SndGUI_buy";
    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    public static readonly Color AffordableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnaffordableColor = new(0.5f, 0.5f, 0.5f, 1f);

    public ProductPanelParent? productPanel;
    public StoreItem? product;
    public UITexture? productIcon;
    public UILabel? nameTextOverlay;
    public UILabel? descTextOverlay;
    public UIButton? buyButton;
    public GameObject? saleIcon;
    public StoreItem? actualProductToBuy;
    public InventoryManager.PurchaseType currentPurchaseType = InventoryManager.PurchaseType.InGameCurrency;
    public ProductButtonBehavior[] allButtonBehaviors = [];
    public ProductButtonBehavior? overridingBuyHandler;

    // The last affordability logged, so the line comes once per change, not every frame.
    private int loggedPrice = int.MinValue, loggedBalance = int.MinValue;

    /// <summary>The item a buy grants and charges for: the bundle of a bundled board, else the item.</summary>
    public StoreItem? PricedItem => product is BoardItem { belongsToBundle: { } bundle } ? bundle : product;

    /// <summary>The list's set-up of a new button for the item.</summary>
    public void InitButton(StoreItem prod, ProductPanelParent? list)
    {
        SetActive(saleIcon, false);
        productPanel = list;
        product = prod;
        actualProductToBuy = PricedItem;
        allButtonBehaviors = GetComponentsInChildren<ProductButtonBehavior>(true);
        if (prod.buttonIcon is not null && productIcon is not null && IsAlive(productIcon))
        {
            productIcon.mainTexture = prod.buttonIcon;
            productIcon.gameObject.layer = gameObject.layer;
        }
        if (nameTextOverlay is not null) nameTextOverlay.text = prod.productName;
        if (descTextOverlay is not null) descTextOverlay.text = prod.GetDescription();
        foreach (var b in allButtonBehaviors)
        {
            b.productButton = this;
            b.InitButtonBehavior();
            b.UpdateButtonBehavior();
        }
        if (prod is AppActionItem)
        {
            var action = gameObject.AddComponent<ProdButAppAction>();
            action.productButton = this;
            overridingBuyHandler = action;
        }
        UpdateButtonState();
    }

    public void UpdateButtonState()
    {
        foreach (var b in allButtonBehaviors)
            if (IsAlive(b)) b.UpdateButtonBehavior();
        if (product is null) return;
        bool owned = product.isOwned();
        if (owned || product.isDefault)
        {
            if (buyButton is not null && IsAlive(buyButton)) buyButton.gameObject.SetActive(false);
            else Log.Warning("Script wants a buy button");
        }
        else UpdateButtonAffordability();
        SetActive(saleIcon, product.isOnSale && !owned);
        if (!product.isDefault && owned && !string.IsNullOrEmpty(product.alreadyBoughtDesc) && descTextOverlay is not null)
            descTextOverlay.text = product.alreadyBoughtDesc;
        UtilScript.SetLayerRecursively(gameObject, gameObject.layer);
    }

    protected override void Update()
    {
        if (product is null || product.isDefault || product.isOwned()) return;
        UpdateButtonAffordability();
    }

    /// <summary>Enabled and white when the balance of the charged currency covers the charged price.</summary>
    public void UpdateButtonAffordability()
    {
        var item = PricedItem;
        if (item is null || buyButton is null || !IsAlive(buyButton)) return;
        int price = item.GetCurrentPrice();
        int balance = InventoryManager.GetConsumableCount(item.GetCurrencyUsed());
        bool affordable = balance >= price;
        if (buyButton.isEnabled != affordable || buyButton.state != (affordable ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled))
        {
            buyButton.defaultColor = affordable ? AffordableColor : UnaffordableColor;
            buyButton.isEnabled = affordable;
            buyButton.SetState(affordable ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled, true);
        }
        if (price == loggedPrice && balance == loggedBalance) return;
        loggedPrice = price;
        loggedBalance = balance;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[STORE_BUTTON_FIX] Product {0}: price={1}, balance={2}, affordable={3}",
            product!.productName, price, balance, affordable));
    }

    public virtual void HandleBuyClick()
    {
        actualProductToBuy = PricedItem;
        if (overridingBuyHandler is not null && IsAlive(overridingBuyHandler))
        {
            overridingBuyHandler.OverrideBuyClick();
            return;
        }
        if (product is null)
        {
            ShowNoProductDialog();
            return;
        }
        if (product.usesInGameCurrency) CompleteInGamePurchase();
        if (productPanel is not null && IsAlive(productPanel)) productPanel.UpdateButtons();
    }

    /// <summary>The "Bad stuff happened" message for a button without an item.</summary>
    public static void ShowNoProductDialog()
    {
        var dialog = GameObject.Find(DialogBridge.ObjectName)?.GetComponent<GenericDialog>();
        if (dialog is null)
        {
            Log.Error("No dialog found");
            return;
        }
        dialog.ShowOk("Bad stuff happened", "No product attached to this store button!", "Doh!", null);
    }

    private void CompleteInGamePurchase()
    {
        var store = StoreManager.instance;
        Log.Info("Buy item with in game currency: " + product!.productName + "? Current balance is "
            + (IsAlive(store) ? store!.GetCurrentBalance() : 0).ToString(CultureInfo.InvariantCulture));
        var item = actualProductToBuy!;
        int price = item.GetCurrentPrice();
        int balance = InventoryManager.GetConsumableCount(item.GetCurrencyUsed());
        if (balance < price)
        {
            PlaySound(SelectSound);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[STORE_BUTTON_FIX] Purchase blocked - insufficient funds. Need {0}, have {1}", price, balance));
            return;
        }
        currentPurchaseType = InventoryManager.PurchaseType.InGameCurrency;
        PurchaseComplete();
    }

    /// <summary>Pays and grants the item (an equipable one is equipped too), then the list redraws.</summary>
    public virtual void PurchaseComplete()
    {
        PlaySound(BuySound);
        var item = actualProductToBuy ?? product;
        if (item is null) return;
        Log.Info("Purchase was successful, update inventory of: " + item.productKey);
        var store = StoreManager.instance;
        if (IsAlive(store)) store!.purchaseAndEquipItem(item, currentPurchaseType);
        if (productPanel is not null && IsAlive(productPanel)) productPanel.UpdateButtons();
        UpdateButtonAffordability();
    }

    private static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }
}
