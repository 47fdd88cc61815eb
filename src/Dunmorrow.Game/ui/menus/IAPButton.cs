/*
 * Drives a store button that either opens an offer dialog or changes one ruby into coins. Start
 * registers for the panel's active changes and draws once; each later activation draws again
 * through UpdateDisplay. Drawing also settles the role: the store item's product key leads to one
 * of the MakeEarn methods, which sets the flag that OnClick later tests. The conversion role comes
 * from isConvertCoins instead and needs no store item. OnClick then shows a dialog from iapPanel
 * or calls DoRubyConversion.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The store screen that holds currency buttons and the two offer dialogs they open.</summary>
public interface IIAPPanel
{
    CoinOfferwallDialog? coinOfferwallDialog { get; }

    GemOfferwallDialog? gemOfferwallDialog { get; }
}

/// <summary>
/// A currency button of a store screen in one of three roles: earn coins (the coin offer dialog), earn
/// rubies (the gem offer dialog), or ruby to coins (one gem for <c>coinsPerRuby</c> coins, refused
/// without a gem). It redraws when its panel is shown.
/// </summary>
public sealed class IAPButton : Behaviour
{
    public const string EarnCoinsKey = "EarnCoinsIAP";
    public const string EarnGemsKey = "EarnGemsIAP";
    public const string ConversionsKey = "cOin2RubyTx";
    public const string BuySound = "Sounds/GUI/SndGUI_buy";

    public UILabel? productNameLabel;
    public UILabel? productDescriptionLabel;
    public UILabel? productPriceLabel;
    public UISprite? saleSprite;
    public IIAPPanel? iapPanel;
    public bool isConvertCoins;
    public StoreItem? currentStoreItem;
    public bool isEarnCoins;
    public UITexture? coinIconSprite;
    public Texture2D? earnCoinsTexture;
    public bool isEarnGems;
    public UITexture? gemIconSprite;
    public Texture2D? earnGemsTexture;

    /// <summary>The price display this role takes off the button (the earn roles are free).</summary>
    public Behaviour? priceDisplay;

    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that Start added. It is null if Start never
    /// ran, and then there is nothing to remove.
    /// </summary>
    private Action<bool>? observer;

    protected override void Start()
    {
        observer = OnPanelActive;
        PanelActiveUtil.AddObserver(gameObject, observer);
        // Draws at once rather than waiting for the panel's next activation.
        UpdateDisplay();
    }

    protected override void OnDestroy()
    {
        if (observer is not null) PanelActiveUtil.RemoveObserver(gameObject, observer);
    }

    private void OnPanelActive(bool active)
    {
        if (active) UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        // Tested before the store item, so a conversion button returns here whatever item it
        // holds.
        if (isConvertCoins)
        {
            SetText(productNameLabel, "Ruby To Coins");
            SetText(productPriceLabel, "1");
            SetText(productDescriptionLabel, GameParameters.coinsPerRuby.Value.ToString(CultureInfo.InvariantCulture) + " Coins");
            SaleOff();
            return;
        }
        // Without an item, or with a key other than the two below, the button keeps its present
        // texts and role.
        if (currentStoreItem is null) return;
        if (currentStoreItem.productKey == EarnCoinsKey) MakeEarnCoinsButton();
        else if (currentStoreItem.productKey == EarnGemsKey) MakeEarnGemsButton();
    }

    public void MakeEarnCoinsButton()
    {
        RemovePriceDisplay();
        // OnClick goes by this flag, not by the product key, so a click opens the coin dialog only
        // once it is set. Nothing in this class sets it back to false.
        isEarnCoins = true;
        SetText(productNameLabel, "Earn Coins");
        if (currentStoreItem is not null) SetText(productDescriptionLabel, currentStoreItem.productDesc);
        SetText(productPriceLabel, "TAP");
        if (IsAlive(coinIconSprite) && earnCoinsTexture is not null) coinIconSprite!.mainTexture = earnCoinsTexture;
        SaleOff();
    }

    public void MakeEarnGemsButton()
    {
        RemovePriceDisplay();
        isEarnGems = true;
        SetText(productNameLabel, "Earn Rubies");
        // With no store item the description label keeps its text, while the name and price are
        // still written.
        if (currentStoreItem is not null) SetText(productDescriptionLabel, currentStoreItem.productDesc);
        SetText(productPriceLabel, "TAP");
        if (IsAlive(gemIconSprite) && earnGemsTexture is not null) gemIconSprite!.mainTexture = earnGemsTexture;
        SaleOff();
    }

    public void OnClick()
    {
        // The earn roles are tested first, so a button that also has isConvertCoins set opens its
        // dialog and converts nothing.
        if (isEarnCoins)
        {
            CoinMultiplier.PlayClick();
            // Without a panel the dialog is null, and the tap plays its click but opens nothing.
            var dialog = iapPanel?.coinOfferwallDialog;
            if (IsAlive(dialog)) dialog!.Show();
            return;
        }
        if (isEarnGems)
        {
            CoinMultiplier.PlayClick();
            var dialog = iapPanel?.gemOfferwallDialog;
            if (IsAlive(dialog)) dialog!.Show();
            return;
        }
        if (!isConvertCoins) return;
        // With no ruby in the inventory the tap does nothing, not even a sound.
        if (InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks) > 0) DoRubyConversion();
    }

    /// <summary>One ruby becomes <c>coinsPerRuby</c> coins: the ruby is spent and the coins are granted
    /// with the inventory's own kinds of change, then counted for analytics.</summary>
    public void DoRubyConversion()
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory))
        {
            Log.Warning("IAPButton: no inventory, no conversion");
            return;
        }
        // Checked again here because the method is public and can be called without OnClick's
        // test.
        if (InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks) < 1) return;
        // The ruby goes before the coins come, after both checks have passed. If coinsPerRuby were
        // 500, the two calls would change Bucks by -1 and Coins by +500.
        inventory!.AddItemCount(InventoryManager.ComsumableType.Bucks, -1, InventoryManager.TransactionType.Spent);
        inventory.AddItemCount(InventoryManager.ComsumableType.Coins, GameParameters.coinsPerRuby, InventoryManager.TransactionType.IAP);
        Online.Ads.VideoRewardSubscription.PlaySound(BuySound);
        // A running total kept in KeychainPrefs, starting from 0, so the first conversion stores
        // 1. Analytics receives it as a range, not as the exact count.
        int count = KeychainPrefs.GetInt(ConversionsKey, 0) + 1;
        KeychainPrefs.SetInt(ConversionsKey, count);
        StatsTracking.logEvent("CoinToRuby", "Conversions2Date", StatsTracking.ToRange(count, StatsTracking.playTimeMinuteBuckets));
    }

    private void RemovePriceDisplay()
    {
        // The MakeEarn methods run on each redraw; after the first removal the field is null and
        // this returns early.
        if (!IsAlive(priceDisplay)) return;
        Destroy(priceDisplay!);
        priceDisplay = null;
    }

    private void SaleOff()
    {
        if (IsAlive(saleSprite)) saleSprite!.gameObject.SetActive(false);
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
