using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A weapon button of the weapon bar and of the selection lists: the ammunition left ("~" for the
/// rock, red at 0), a lock until the weapon is unlocked, a "new" badge until it was seen in the store,
/// the selection mark, and a radial that empties while the weapon reloads. A swipe that ends on one
/// does not throw.
/// </summary>
public class WeaponButtonNew : InventoryListener
{
    public const string UnlockKeyPrefix = "Unlock";
    public const string SeenInStoreKeyPrefix = "SeenInStore";

    public static readonly Color EmptyColor = new(1f, 0f, 0f, 1f);

    public GrenadeManager.GrenadeType grenadeType = GrenadeManager.GrenadeType.None;
    public InventoryManager.ComsumableType consumableType = InventoryManager.ComsumableType.None;
    public UILabel? numLeftLabel;
    public bool powerUpButton;
    public Action? onInventoryUpdate;
    public UISprite? lockSprite;
    public UISprite? gemSprite;
    public UISprite? newSprite;
    public UISprite? backgroundSprite;
    public string activeBackgroundSprite = "ButtonActive";
    public string inactiveBackgroundSprite = "ButtonInactive";
    public bool isSelected;
    public Action<WeaponButtonNew>? onWeaponClicked;
    public bool hideAmmoDisplay = true;
    public UISprite? reloadRadialSprite;
    private GrenadeUpgrade? grenadeDetails;

    private InventoryManager.ComsumableType registeredFor = InventoryManager.ComsumableType.None;

    protected override void Start()
    {
        numLeftLabel = GetComponentInChildren<UILabel>(true);
        if (!hideAmmoDisplay)
        {
            if (numLeftLabel is not null && grenadeType == GrenadeManager.GrenadeType.Rock) numLeftLabel.text = "~";
            if (consumableType != InventoryManager.ComsumableType.None)
            {
                UpdateInventory(InventoryManager.GetConsumableCount(consumableType));
                var inventory = InventoryManager.instance;
                if (EngineObject.IsAlive(inventory))
                {
                    inventory!.RegisterInventoryListener(consumableType, this);
                    registeredFor = consumableType;
                }
            }
        }
        else if (numLeftLabel is not null) numLeftLabel.gameObject.SetActive(false);
        var upgrades = GrenadeUpgradeManager.instance;
        grenadeDetails = EngineObject.IsAlive(upgrades) ? upgrades!.GetGrenadeUpgrade(grenadeType) : null;
        backgroundSprite ??= GetComponent<UISprite>();
        UpdateLock();
        UpdateNewBanner();
        UpdateSelectionVisuals();
    }

    // The buttons stay registered for the life of the scene; one that goes away leaves the inventory.
    protected override void OnDestroy()
    {
        var inventory = InventoryManager.instance;
        if (registeredFor != InventoryManager.ComsumableType.None && EngineObject.IsAlive(inventory))
            inventory!.UnregisterInventoryListener(registeredFor, this);
    }

    /// <summary>The tap: a power-up centres its list, a bar button switches the weapon, a selection
    /// list button centres its list; then <see cref="onWeaponClicked"/>.</summary>
    public void WeaponClicked()
    {
        if (powerUpButton)
        {
            var powerups = PowerupSelectDialog.instance;
            if (EngineObject.IsAlive(powerups)) powerups!.ScrollToObject(gameObject);
        }
        else if (GetComponentInParent<HudWeaponScroller>() is { } bar) bar.SelectWeapon(this);
        else
        {
            var select = WeaponSelectDialog.instance;
            if (EngineObject.IsAlive(select)) select!.ScrollToObject(gameObject);
        }
        onWeaponClicked?.Invoke(this);
    }

    public void SetSelected(bool selected)
    {
        isSelected = selected;
        UpdateSelectionVisuals();
    }

    public void UpdateSelectionVisuals()
    {
        if (backgroundSprite is null) return;
        backgroundSprite.spriteName = isSelected ? activeBackgroundSprite : inactiveBackgroundSprite;
    }

    public override void UpdateInventory(int count)
    {
        if (hideAmmoDisplay) return;
        if (numLeftLabel is not null)
        {
            numLeftLabel.text = grenadeType == GrenadeManager.GrenadeType.Rock ? "~" : count.ToString(CultureInfo.InvariantCulture);
            numLeftLabel.color = count > 0 ? Color.white : EmptyColor;
        }
        onInventoryUpdate?.Invoke();
    }

    /// <summary>Hides the lock and the price gem once the weapon is unlocked, or when it needs no unlock
    /// (the lock never comes back): the rule of the weapon selection. The unlock key is that of the
    /// weapon's upgrade record, so a Cluster opens with the Bomb.</summary>
    public void UpdateLock()
    {
        if (lockSprite is null) return;
        bool unlocked = grenadeDetails is not null
            ? SelectionDialog.IsUnlocked(grenadeDetails)
            : KeychainPrefs.HasKey(UnlockKeyPrefix + GrenadeManager.NameOf(MappedType(grenadeType)));
        if (!unlocked) return;
        lockSprite.gameObject.SetActive(false);
        if (gemSprite is not null) gemSprite.gameObject.SetActive(false);
    }

    public void UpdateNewBanner()
    {
        if (newSprite is null) return;
        if (KeychainPrefs.HasKey(SeenInStoreKeyPrefix + GrenadeManager.NameOf(grenadeType))) newSprite.gameObject.SetActive(false);
    }

    /// <summary>The radial shows the share of the reload still to go and hides once reloaded.</summary>
    public void UpdateReloadRadial(float fillAmount)
    {
        if (reloadRadialSprite is null) return;
        reloadRadialSprite.fillAmount = 1f - fillAmount;
        bool show = fillAmount < 1f;
        if (reloadRadialSprite.enabled != show) reloadRadialSprite.enabled = show;
    }

    public void SetRadialVisible(bool visible)
    {
        if (reloadRadialSprite is not null) reloadRadialSprite.enabled = visible;
    }

    private static GrenadeManager.GrenadeType MappedType(GrenadeManager.GrenadeType type) =>
        GrenadeUpgradeManager.TYPE_REMAPPING.TryGetValue(type, out var mapped) ? mapped : type;
}
