/*
 * Loads a weapon's bundles, keeps their look in step with the player's balance and sells them.
 * UpdateWeapon fetches the list from AmmoBundles and writes the amounts and prices; until it has
 * run, storeItems is empty and both Update and the buy slots do nothing. From then on Update
 * repaints prices, buttons and currency sprites every frame, so a balance changed anywhere shows
 * without a notification. Taps arrive through BuySlot1 to BuySlot3 and end in the onBuy callback.
 * Position i in storeItems matches position i in each widget array.
 */
using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The ammunition row of the selection dialogs: the centred weapon's three bundles, each with its
/// amount, price and currency. A bundle the player cannot pay for has a red price and a grey,
/// disabled button; a tap on an affordable one buys it through the store.
/// </summary>
public class BuyWeaponPanelNew : Behaviour
{
    public const string BuySound = "Sounds/GUI/SndGUI_buy";
    public const string CoinSprite = "coin";
    public const string GemSprite = "Gem";

    public static readonly Color Unaffordable = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// An unaffordable button takes this as its default colour and ButtonDarkGrey as its disabled
    /// colour.
    /// </summary>
    public static readonly Color ButtonGrey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color ButtonDarkGrey = new(0.3f, 0.3f, 0.3f, 1f);

    public UILabel? buyQtyLabel1, buyQtyLabel2, buyQtyLabel3, buyCostLabel1, buyCostLabel2, buyCostLabel3;
    public UISprite? coinSprite1, coinSprite2, coinSprite3;
    public UIHitArea? buyButton1, buyButton2, buyButton3;
    public UIButton? buyUIButton1, buyUIButton2, buyUIButton3;

    /// <summary>
    /// Parallel views of the numbered fields above, where index 0 is slot 1. BuildArrays copies the
    /// references, so a field reassigned later is not seen until the arrays are built again.
    /// </summary>
    public UIHitArea?[]? buyButtonColliders;
    public UIButton?[]? buyUIButtons;
    public UILabel?[]? buyCostLabels;
    public UILabel?[]? buyQtyLabels;
    public UISprite?[]? coinSprites;

    /// <summary>
    /// Null until the first UpdateWeapon, which is why that first call gets past the same-weapon
    /// check.
    /// </summary>
    public GrenadeType? currentWeapon;
    public List<StoreItem> storeItems = new();
    public Action? onBuy;
    public WeaponSelectDialog? weaponSelect;
    public PowerupSelectDialog? powerUpSelect;

    /// <summary>The bundle slot (1 to 3) of the last buy; 0 before the first.</summary>
    public int weaponTierBought;

    /// <summary>The sprite names the currency sprites may show, so the per-frame refresh builds no text.</summary>
    public string coinSpriteName = CoinSprite;
    public string gemSpriteName = GemSprite;

    protected override void Awake() => BuildArrays();

    private void BuildArrays()
    {
        buyButtonColliders = [buyButton1, buyButton2, buyButton3];
        buyUIButtons = [buyUIButton1, buyUIButton2, buyUIButton3];
        buyCostLabels = [buyCostLabel1, buyCostLabel2, buyCostLabel3];
        buyQtyLabels = [buyQtyLabel1, buyQtyLabel2, buyQtyLabel3];
        coinSprites = [coinSprite1, coinSprite2, coinSprite3];
        UtilScript.Log("[BUY_PANEL_DEBUG] buy panel arrays: " + buyButtonColliders.Length + " colliders, " + buyUIButtons.Length + " buttons, "
            + buyCostLabels.Length + " cost labels, " + buyQtyLabels.Length + " amount labels, " + coinSprites.Length + " currency sprites");
    }

    protected override void Update()
    {
        if (storeItems.Count > 0) RefreshColorsAndButtons();
    }

    /// <summary>Shows the bundles of another weapon; the weapon already shown changes nothing.</summary>
    public void UpdateWeapon(GrenadeType weapon, InventoryManager.ComsumableType consumableType, Action? onBuyCallback)
    {
        if (currentWeapon == weapon) return;
        // Covers a call that arrives before Awake has built the arrays.
        if (buyCostLabels is null || buyQtyLabels is null) BuildArrays();
        storeItems = AmmoBundles.For(consumableType);
        onBuy = onBuyCallback;
        currentWeapon = weapon;
        // AmmoBundles.For cuts the list to three, so a mismatch means too few. The weapon is
        // already recorded by then, so asking for the same one again returns at the top without a
        // second search or error.
        if (storeItems.Count != AmmoBundles.Count)
        {
            Log.Error(AmmoBundles.MissingBundlesError(consumableType));
            return;
        }
        // Amounts and prices are written only here; the refresh that follows handles colours,
        // button states and sprites.
        for (int i = 0; i < storeItems.Count; i++)
        {
            var cost = Label(buyCostLabels, i);
            var qty = Label(buyQtyLabels, i);
            if (cost is null || qty is null) continue;
            cost.text = storeItems[i].GetCurrentPrice().ToString(CultureInfo.InvariantCulture);
            qty.text = AmmoBundles.Quantity(storeItems[i]).ToString(CultureInfo.InvariantCulture);
        }
        RefreshColorsAndButtons();
    }

    public void UpdateAllChildren() => RefreshColorsAndButtons();

    public int GetBundle1Qty() => storeItems.Count > 0 ? AmmoBundles.Quantity(storeItems[0]) : 0;

    /// <summary>Each price coloured, and each button enabled, by the balance of the currency its own
    /// bundle is paid in against the price the purchase will charge.</summary>
    private void RefreshColorsAndButtons()
    {
        // Bundle lists are filled from the front, so an empty first place means there is nothing
        // to paint.
        if (storeItems.Count == 0 || storeItems[0] is null) return;
        if (buyCostLabels is null || buyUIButtons is null || buyButtonColliders is null || coinSprites is null || buyQtyLabels is null) BuildArrays();
        int n = Math.Min(storeItems.Count, buyCostLabels!.Length);
        for (int i = 0; i < n; i++)
        {
            var bundle = storeItems[i];
            var cost = Label(buyCostLabels, i);
            // A slot without a live cost label is skipped whole: its button and currency sprite
            // keep their last state too.
            if (bundle is null || cost is null) continue;
            bool affordable = AmmoBundles.Affordable(bundle);
            var color = affordable ? Color.white : Unaffordable;
            // This runs every frame, so widgets are written only when the value differs.
            if (cost.color != color) cost.color = color;
            SetButtonState(i, affordable);
            var sprite = i < coinSprites!.Length ? coinSprites[i] : null;
            if (IsAlive(sprite))
            {
                // Bucks show the gem sprite; every other currency shows the coin. The reference
                // check comes first because the same string object is normally assigned again,
                // which spares the character comparison.
                string name = bundle.GetCurrencyUsed() == InventoryManager.ComsumableType.Bucks ? gemSpriteName : coinSpriteName;
                if (!ReferenceEquals(sprite!.spriteName, name) && sprite.spriteName != name) sprite.spriteName = name;
            }
        }
    }

    /// <summary>
    /// Brings one slot's collider and button in line with affordability; index is zero-based. The
    /// collider is handled before the button's early return, so it is corrected even where the
    /// button is missing or already right.
    /// </summary>
    private void SetButtonState(int index, bool affordable)
    {
        if (index < 0) return;
        var collider = buyButtonColliders is not null && index < buyButtonColliders.Length ? buyButtonColliders[index] : null;
        if (IsAlive(collider) && collider!.enabled != affordable) collider.enabled = affordable;
        var button = buyUIButtons is not null && index < buyUIButtons.Length ? buyUIButtons[index] : null;
        if (!IsAlive(button)) return;
        var state = affordable ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled;
        var defaultColor = affordable ? Color.white : ButtonGrey;
        // All three values must match to skip the work. A button whose state was changed
        // elsewhere, say to hover, fails the test and is set again on the next refresh.
        if (button!.state == state && button.defaultColor == defaultColor && button.enabled == affordable) return;
        button.enabled = affordable;
        button.defaultColor = defaultColor;
        if (!affordable) button.disabledColor = ButtonDarkGrey;
        button.SetState(state, true);
        UtilScript.Log("[BUTTON_STATE_DEBUG] buy slot " + (index + 1) + (affordable ? " enabled" : " disabled"));
        // The state is applied a second time one frame later. An inactive panel starts no routine
        // and relies on the SetState call above.
        if (gameObject.activeInHierarchy) StartRoutine(ApplyColorsNextFrame(button, state));
    }

    private static IEnumerator ApplyColorsNextFrame(UIButton button, UIButtonColor.State state)
    {
        yield return null;
        // The button may have been destroyed during the frame's wait.
        if (IsAlive(button)) button.SetState(state, true);
    }

    public void BuySlot1() => BuySlot(1);

    public void BuySlot2() => BuySlot(2);

    public void BuySlot3() => BuySlot(3);

    /// <summary>
    /// Takes the slot number from 1 to 3, so slot 2 buys storeItems[1]. Affordability is checked
    /// again here, independently of whether the button was enabled.
    /// </summary>
    private void BuySlot(int slot)
    {
        int index = slot - 1;
        if (index >= storeItems.Count || storeItems[index] is null) return;
        var bundle = storeItems[index];
        if (!AmmoBundles.Affordable(bundle))
        {
            Log.Warning("[BUY_BUTTON_FIX] Buy slot " + slot + " blocked - insufficient funds");
            return;
        }
        // Set before the store is asked, so a purchase the store refuses also leaves its slot
        // number here.
        weaponTierBought = slot;
        var store = StoreManager.instance;
        // A missing store and a refused purchase end alike: a click sound, with no statistics, no
        // dialog update and no callback.
        if (!IsAlive(store) || !store!.purchaseItem(bundle, InventoryManager.PurchaseType.InGameCurrency))
        {
            PlaySound(Dialog.ClickSound, false);
            return;
        }
        var kind = bundle is ConsumableItem c ? c.consumableType : InventoryManager.ComsumableType.None;
        // The weapon dialog takes precedence when both are alive; with neither, nothing is
        // recorded.
        SelectionDialog? holder = IsAlive(weaponSelect) ? weaponSelect : IsAlive(powerUpSelect) ? powerUpSelect : null;
        if (holder is not null) holder.lastBoughtWeapon = GrenadeManager.ConsumableToGrenade(kind);
        var lifetime = LifetimeStatsTracker.instance;
        if (IsAlive(lifetime)) lifetime!.IncrementGoodsPurchased();
        StatsTracking.logEvent("PurchasedConsumable_" + InventoryManager.GetStorageKey(kind), [("tier", slot.ToString(CultureInfo.InvariantCulture))]);
        PlaySound(BuySound, false);
        if (kind == InventoryManager.ComsumableType.Mallets) PlaySound(BuyWeaponPanel.MalletSound, true);
        // Repaints at once with the reduced balance instead of waiting for the next Update.
        RefreshColorsAndButtons();
        for (int i = 0; i < storeItems.Count; i++)
            if (storeItems[i] is ConsumableItem same && same.consumableType == kind && Label(buyCostLabels, i) is not null)
                UtilScript.Log("[NEXT_TIER_CHECK] slot " + (i + 1) + (AmmoBundles.Affordable(same) ? " affordable" : " not affordable"));
        // Runs last, so the callback finds the purchase recorded and the row already repainted.
        onBuy?.Invoke();
    }

    /// <summary>
    /// Gives null for a missing array, an index past its end or a destroyed label, so callers need
    /// a single null test.
    /// </summary>
    private static UILabel? Label(UILabel?[]? labels, int i) => labels is not null && i < labels.Length && IsAlive(labels[i]) ? labels[i] : null;

    private static void PlaySound(string path, bool randomness)
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, randomness);
    }
}
