using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The toolbox's slide-out ammunition panel: three bundles of the tapped weapon's ammunition beside
/// its button, while game time stands still. Tapping another weapon slides it out and back in with
/// that weapon's bundles; a purchase, the close control or the toolbox closing slide it away.
/// </summary>
public class BuyWeaponPanel : Behaviour
{
    public const string MalletSound = "Sounds/Game/SndGame_thor_on_off";

    public UILabel? buyQtyLabel1, buyQtyLabel2, buyQtyLabel3, buyCostLabel1, buyCostLabel2, buyCostLabel3;
    public Vector3 hiddenLocalPosition, shownLocalPosition;
    public BuyWeaponPanel? oppositeBuyWeaponPanel;
    public TweenPosition? tween;

    /// <summary>The weapon shown; none while the panel is hidden.</summary>
    public GrenadeType? currentWeapon;
    public List<StoreItem> storeItems = new();
    public Action? onBuy;

    public void Show(GrenadeType weapon, InventoryManager.ComsumableType consumableType, float yOffset, Action? onBuyCallback)
    {
        CallJournal.Record("BuyWeaponPanel.Show", GrenadeManager.NameOf(weapon));
        if (IsAlive(oppositeBuyWeaponPanel) && !ReferenceEquals(oppositeBuyWeaponPanel, this)) oppositeBuyWeaponPanel!.Hide(true, null);
        if (currentWeapon is { } shown)
        {
            if (shown != weapon) Hide(true, () => Show(weapon, consumableType, yOffset, onBuyCallback));
            return;
        }
        storeItems = AmmoBundles.For(consumableType);
        currentWeapon = weapon;
        onBuy = onBuyCallback;
        if (storeItems.Count != AmmoBundles.Count)
        {
            Log.Error(AmmoBundles.MissingBundlesError(consumableType));
            Hide(true, null);
            return;
        }
        UILabel?[] costs = [buyCostLabel1, buyCostLabel2, buyCostLabel3];
        UILabel?[] quantities = [buyQtyLabel1, buyQtyLabel2, buyQtyLabel3];
        for (int i = 0; i < AmmoBundles.Count; i++)
        {
            if (IsAlive(costs[i])) costs[i]!.text = storeItems[i].GetCurrentPrice().ToString(CultureInfo.InvariantCulture);
            if (IsAlive(quantities[i])) quantities[i]!.text = AmmoBundles.Quantity(storeItems[i]).ToString(CultureInfo.InvariantCulture);
        }
        UpdatePriceColors();
        GameController.PauseTimeScale();
        gameObject.SetActive(true);
        if (!IsAlive(tween)) return;
        tween!.from = new Vector3(hiddenLocalPosition.X, yOffset, hiddenLocalPosition.Z);
        tween.to = new Vector3(shownLocalPosition.X, yOffset, shownLocalPosition.Z);
        tween.onFinished.Clear();
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    /// <summary>Each price white when the balance of its own currency covers it, else red.</summary>
    public void UpdatePriceColors()
    {
        UILabel?[] costs = [buyCostLabel1, buyCostLabel2, buyCostLabel3];
        for (int i = 0; i < costs.Length && i < storeItems.Count; i++)
            if (IsAlive(costs[i])) costs[i]!.color = AmmoBundles.Affordable(storeItems[i]) ? Color.white : BuyWeaponPanelNew.Unaffordable;
    }

    /// <summary>
    /// Slides the panel away (or hides it at once) and then runs <paramref name="completionHandler"/>.
    /// Without a tween an animated hide happens at once too, so the completion always runs and the
    /// panel opens again for the next weapon.
    /// </summary>
    public void Hide(bool animated, Action? completionHandler)
    {
        if (currentWeapon is null)
        {
            completionHandler?.Invoke();
            return;
        }
        if (!animated || !IsAlive(tween) || !gameObject.activeInHierarchy)
        {
            HideNow();
            completionHandler?.Invoke();
            return;
        }
        var y = transform.localPosition.Y;
        tween!.from = new Vector3(shownLocalPosition.X, y, shownLocalPosition.Z);
        tween.to = new Vector3(hiddenLocalPosition.X, y, hiddenLocalPosition.Z);
        tween.ResetToBeginning();
        tween.SetOnFinished(() =>
        {
            tween.onFinished.Clear();
            HideNow();
            completionHandler?.Invoke();
        });
        tween.PlayForward();
    }

    private void HideNow()
    {
        currentWeapon = null;
        gameObject.SetActive(false);
    }

    public void BuySlot1() => BuySlot(0);

    public void BuySlot2() => BuySlot(1);

    public void BuySlot3() => BuySlot(2);

    private void BuySlot(int index)
    {
        if (index >= storeItems.Count) return;
        var bundle = storeItems[index];
        if (!AmmoBundles.Affordable(bundle)) return;
        var store = StoreManager.instance;
        if (!IsAlive(store)) return;
        if (!store!.purchaseItem(bundle, InventoryManager.PurchaseType.InGameCurrency))
        {
            // Nothing was bought (the store says why): no good counted, and the panel stays for another try.
            Log.Warning("BuyWeaponPanel: " + bundle.productKey + " was not bought; the panel stays open");
            return;
        }
        var lifetime = LifetimeStatsTracker.instance;
        if (IsAlive(lifetime)) lifetime!.IncrementGoodsPurchased();
        var callback = onBuy;
        Hide(true, null);
        if (bundle is ConsumableItem { consumableType: InventoryManager.ComsumableType.Mallets })
        {
            var sound = SoundManager.instance;
            if (IsAlive(sound)) sound!.PlaySoundFromResources(MalletSound, false, 1f, true);
        }
        callback?.Invoke();
    }

    public void CloseClicked() => Hide(true, null);

    public void ShowWeaponInfo()
    {
        var menu = Menu.instance;
        if (currentWeapon is not { } weapon || !IsAlive(menu)) return;
        var upgrades = GrenadeUpgradeManager.instance;
        var upgrade = IsAlive(upgrades) ? upgrades!.GetGrenadeUpgrade(weapon) : null;
        if (upgrade is not null && upgrade.hasUpgradeLevels) menu!.ShowWeaponLevelDialog(weapon, false, true);
        else menu!.ShowEarnDialog(weapon, true);
    }
}
