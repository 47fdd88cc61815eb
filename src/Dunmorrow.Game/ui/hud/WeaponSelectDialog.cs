using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The weapon selection the left toolbox opens during a run. Beside what it shares with the power-up
/// selection it sells the unlock of a locked weapon for rubies and the centred weapon's next coin
/// upgrade. Throws are refused while it shows.
/// </summary>
public class WeaponSelectDialog : SelectionDialog
{
    public const string DialogTitle = "Weapon Selection";

    public static WeaponSelectDialog? instance;

    /// <summary>The selection shown last; announcements and refunds close it through this.</summary>
    public static WeaponSelectDialog? currInstance;

    protected override string Title => DialogTitle;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(currInstance, this)) currInstance = null;
    }

    /// <summary>Opens the selection on a weapon, freezing play while the player chooses.</summary>
    public void ShowWeaponSelectDialog(GrenadeType currentWeapon)
    {
        CallJournal.Record("WeaponSelectDialog.ShowWeaponSelectDialog", GrenadeManager.NameOf(currentWeapon));
        currInstance = this;
        Open(currentWeapon);
    }

    private static int Rubies() => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks);

    private GrenadeUpgrade? CentredFacade() => IsAlive(currentWeaponButton) ? Facade(currentWeaponButton!.grenadeType) : null;

    /// <summary>The unlock control: with the rubies for it, asks before unlocking.</summary>
    public void UnlockWeapon()
    {
        var upgrade = CentredFacade();
        if (upgrade is null || Rubies() < upgrade.unlockPrice) return;
        var dialog = Instance;
        if (dialog is null)
        {
            Log.Warning("WeaponSelectDialog: no message dialog to confirm the unlock");
            return;
        }
        string price = upgrade.unlockPrice.ToString(CultureInfo.InvariantCulture);
        dialog.ShowYesNo("Unlock Weapon", "Unlock weapon for " + price + " rubies?", "Yes", "No", DoWeaponUnlock, null, false);
    }

    /// <summary>
    /// The unlock's Yes. The rubies are counted again here, since they may have been spent while the
    /// question was up: short, nothing is unlocked. Then the key, the button's lock, the starting
    /// ammunition of the plunger and the darts, the price, and the panel redrawn.
    /// </summary>
    private void DoWeaponUnlock()
    {
        var button = currentWeaponButton;
        var upgrade = CentredFacade();
        if (!IsAlive(button) || upgrade is null) return;
        int price = upgrade.unlockPrice;
        if (Rubies() < price)
        {
            Log.Warning("WeaponSelectDialog: " + GrenadeManager.NameOf(upgrade.grenadeType) + " not unlocked, the rubies no longer cover " + price.ToString(CultureInfo.InvariantCulture));
            return;
        }
        KeychainPrefs.SetInt(UnlockKey(upgrade), 1);
        button!.UpdateLock();
        var inventory = InventoryManager.instance;
        if (button.consumableType is InventoryManager.ComsumableType.Plunger or InventoryManager.ComsumableType.Darts)
        {
            string product = button.consumableType == InventoryManager.ComsumableType.Plunger ? "Plunger1" : "Darts1";
            var store = StoreManager.instance;
            var pack = IsAlive(store) ? store!.GetProductAmbiguousKey(product) : null;
            if (pack is not null && IsAlive(inventory)) inventory!.AddItemCount(button.consumableType, pack.numberOfConsumables, InventoryManager.TransactionType.Earned);
        }
        if (IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.Bucks, -price, InventoryManager.TransactionType.Spent);
        // The unlock is announced at the next wave break.
        var enemies = Waves.EnemyManager.instance;
        if (IsAlive(enemies)) enemies!.AddPendingUnlock(upgrade.grenadeType);
        PlayOwn(BuySound);
        OnCenterFinished(button.gameObject);
    }

    /// <summary>
    /// The upgrade control. The upgrade panel shows the next level's price in coins, so that is what
    /// is asked for and charged: with the coins for it, asks before buying.
    /// </summary>
    public void UpgradeClicked()
    {
        PlayClick();
        if (!IsAlive(upgradeDisplay)) return;
        int price = upgradeDisplay!.GetUpgradePriceRubies();
        if (Coins() < price || !upgradeDisplay.CanShowUpgradeButton()) return;
        var dialog = Instance;
        if (dialog is null)
        {
            Log.Warning("WeaponSelectDialog: no message dialog to confirm the upgrade");
            return;
        }
        dialog.ShowYesNo("Buy Upgrade", "Upgrade weapon for " + price.ToString(CultureInfo.InvariantCulture) + " coins?", "Yes", "No", DoUpgrade, null, false);
    }

    private static int Coins() => InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

    /// <summary>The upgrade's Yes: the coin upgrade manager charges the price and raises the level
    /// (or refuses, when the coins went meanwhile); the routine always ends, so SELECT works again.</summary>
    public void DoUpgrade()
    {
        if (!IsAlive(upgradeDisplay)) return;
        var entry = upgradeDisplay!.upgrade?.UpgradeData;
        upgradeDisplay.HideUpgradeButton();
        var upgrades = UpgradeManager.instance;
        bool bought = entry is not null && IsAlive(upgrades) && upgrades!.PurchaseGrenadeUpgrade(entry.grenadeType);
        if (bought) PlayOwn(BuySound);
        if (gameObject.activeInHierarchy) StartRoutine(UpgradeRoutine(bought));
        else FinishUpgrade(bought);
    }

    private IEnumerator UpgradeRoutine(bool bought)
    {
        isUpgrading = true;
        for (int i = 0; i < 3; i++) yield return null;
        FinishUpgrade(bought);
    }

    private void FinishUpgrade(bool bought)
    {
        try
        {
            if (IsAlive(upgradeDisplay))
            {
                upgradeDisplay!.UpdateDisplay();
                if (bought) PlayLevelUpSound();
                upgradeDisplay.showUpgradeButton = true;
                upgradeDisplay.UpdateDisplay();
            }
        }
        finally
        {
            isUpgrading = false;
        }
    }

    // A hidden dialog's routines stop with it: an upgrade cut short must not leave SELECT blocked.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (isUpgrading) FinishUpgrade(false);
    }
}
