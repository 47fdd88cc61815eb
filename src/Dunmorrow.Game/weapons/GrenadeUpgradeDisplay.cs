using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The small panel inside the weapon dialogs that shows one weapon's coin upgrade: a star per bought
/// level and a full ring on the next one (four of each), the next level's text, its price and the
/// upgrade button. Its widgets come from the screen that holds it; it refreshes when its panel is
/// shown, when it is pointed at another weapon and, with <see cref="liveUpdating"/>, when the
/// upgrades are reset.
/// <para>
/// The button buys through <see cref="PurchaseUpgrade"/>, which pays the shown price in coins to the
/// coin-upgrade manager and so always raises the level it charged for; the price turns red when the
/// coins do not cover it.
/// </para>
/// </summary>
public sealed class GrenadeUpgradeDisplay : Behaviour
{
    public const string MaxedOutText = "Maxed out!";

    public static readonly Color AffordableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnaffordableColor = new(1f, 0f, 0f, 1f);

    public UIButton? unlockLevelButton;
    public UILabel? nextLevelDescLabel;
    public UILabel? unlockLevelPrice;
    public GrenadeManager.GrenadeType grenadeType;
    public bool liveUpdating;

    /// <summary>Always hidden: levels are not earned by kills.</summary>
    public UISlider? killsProgressBar;

    /// <summary>The level stars; the first four are used.</summary>
    public UISprite?[]? filledStars;

    public GrenadeUpgrade? upgrade;
    public UISprite? radialProgress1;
    public UISprite? radialProgress2;
    public UISprite? radialProgress3;
    public UISprite? radialProgress4;

    /// <summary>The upgrade button may show; false after <see cref="HideUpgradeButton"/>.</summary>
    public bool showUpgradeButton;

    private Action<bool>? panelHandler;
    private Action<GrenadeManager.GrenadeType>? upgradeHandler;

    protected override void Start()
    {
        upgrade = FacadeOf(grenadeType);
        UpdateDisplay();
        panelHandler = OnPanelActiveChanged;
        PanelActiveUtil.AddObserver(gameObject, panelHandler);
        var manager = GrenadeUpgradeManager.instance;
        if (liveUpdating && IsAlive(manager))
        {
            upgradeHandler = OnUpgradeUpdated;
            manager!.AddObserver(upgradeHandler);
        }

        showUpgradeButton = true;
    }

    protected override void OnDestroy()
    {
        if (panelHandler is not null) PanelActiveUtil.RemoveObserver(gameObject, panelHandler);
        var manager = GrenadeUpgradeManager.instance;
        if (upgradeHandler is not null && IsAlive(manager)) manager!.RemoveObserver(upgradeHandler);
    }

    private static GrenadeUpgrade? FacadeOf(GrenadeManager.GrenadeType type)
    {
        var manager = GrenadeUpgradeManager.instance;
        return IsAlive(manager) ? manager!.GetGrenadeUpgrade(type) : null;
    }

    private UpgradeManager.GrenadeUpgradeData? Entry => upgrade?.UpgradeData;

    /// <summary>Darts and the plunger stay locked until the weapon selection unlocks them.</summary>
    private bool IsWeaponLocked()
        => (grenadeType == GrenadeManager.GrenadeType.Darts && KeychainPrefs.GetInt("UnlockDarts", 0) == 0)
        || (grenadeType == GrenadeManager.GrenadeType.Plunger && KeychainPrefs.GetInt("UnlockPlunger", 0) == 0);

    /// <summary>The rule of the upgrade button: an unlocked entry below level 4 with a price, a weapon
    /// the player has unlocked, and the button not hidden by the dialog.</summary>
    public bool CanShowUpgradeButton()
    {
        var entry = Entry;
        return entry is not null && entry.currentLevel <= 3 && entry.isUnlocked && entry.GetCoinCost() > 0
            && !IsWeaponLocked() && showUpgradeButton;
    }

    /// <summary>Redraws the panel from the facade's entry; a weapon without levels shows nothing.</summary>
    public void UpdateDisplay()
    {
        if (Entry is null)
        {
            SetChildrenActive(false);
            HideProgressBar();
            return;
        }

        var entry = Entry;
        if (IsAlive(unlockLevelButton)) unlockLevelButton!.gameObject.SetActive(CanShowUpgradeButton());
        if (IsAlive(nextLevelDescLabel)) nextLevelDescLabel!.text = GetNextUpgradeDescription();
        if (IsAlive(unlockLevelPrice))
        {
            int price = GetUpgradePriceRubies();
            unlockLevelPrice!.text = price.ToString(CultureInfo.InvariantCulture);
            UpdatePriceLabelColors(price);
        }

        if (filledStars is not null)
        {
            if (IsAlive(killsProgressBar)) killsProgressBar!.value = 1f;
            HideProgressBar();
            int level = entry?.currentLevel ?? 0;
            SetRing(radialProgress1, 1, level);
            SetRing(radialProgress2, 2, level);
            SetRing(radialProgress3, 3, level);
            SetRing(radialProgress4, 4, level);
            for (int i = 0; i < filledStars.Length && i < GrenadeUpgradeManager.WEAPON_LEVELS; i++)
            {
                var star = filledStars[i];
                if (IsAlive(star)) star!.gameObject.SetActive(i < level);
            }
        }
        else
        {
            Log.Error("Attempting to update GrenadeUpgradeDisplay progress without progress bar OR 2 filled stars attached! " + GrenadeTypeNames.Of(grenadeType));
            Log.Error("filled stars == null? " + "True");
        }

        HideProgressBar();
    }

    /// <summary>Ring number level + 1 is full (the next level), every other ring empty; at level 4 and
    /// above all are empty.</summary>
    private static void SetRing(UISprite? ring, int number, int level)
    {
        if (!IsAlive(ring)) return;
        ring!.fillAmount = level >= 0 && level <= 3 && number == level + 1 ? 1f : 0f;
    }

    /// <summary>White when the coins cover the price, red when they do not.</summary>
    public void UpdatePriceLabelColors(int price)
    {
        if (!IsAlive(unlockLevelPrice)) return;
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        unlockLevelPrice!.color = coins >= price ? AffordableColor : UnaffordableColor;
    }

    /// <summary>The text of the next level ("Level 2 - ..." at level 1), "Maxed out!" from level 4,
    /// empty without a facade.</summary>
    public string GetNextUpgradeDescription()
    {
        if (upgrade is null) return "";
        int level = upgrade.GetCurrentLevel();
        if (level < 0 || level > 3) return MaxedOutText;
        return upgrade.GetUpgradeInfo(level + 1)?.dialogDescription ?? "";
    }

    /// <summary>The coin price of the next level when the entry exists and is unlocked, else 0.</summary>
    public int GetUpgradePriceRubies()
    {
        var entry = Entry;
        return entry is not null && entry.isUnlocked ? entry.GetCoinCost() : 0;
    }

    public GrenadeUpgrade? GetUpgradeDetails() => upgrade;

    /// <summary>Buys the next level with coins at the shown price, when the button's rule allows it,
    /// and redraws. True when the level was bought.</summary>
    public bool PurchaseUpgrade()
    {
        var entry = Entry;
        var upgrades = UpgradeManager.instance;
        if (entry is null || !IsAlive(upgrades) || !CanShowUpgradeButton()) return false;
        bool bought = upgrades!.PurchaseGrenadeUpgrade(entry.grenadeType);
        UpdateDisplay();
        return bought;
    }

    /// <summary>Points the panel at another weapon; for one without levels (or without a facade) its
    /// children are hidden.</summary>
    public void SwitchGrenadeType(GrenadeManager.GrenadeType type)
    {
        grenadeType = type;
        upgrade = FacadeOf(type);
        if (Entry is null)
        {
            SetChildrenActive(false);
            return;
        }

        SetChildrenActive(true);
        UpdateDisplay();
    }

    public void HideUpgradeButton()
    {
        showUpgradeButton = false;
        if (IsAlive(unlockLevelButton)) unlockLevelButton!.gameObject.SetActive(false);
    }

    private void OnUpgradeUpdated(GrenadeManager.GrenadeType type)
    {
        if (type == grenadeType) UpdateDisplay();
    }

    private void OnPanelActiveChanged(bool active)
    {
        if (active) UpdateDisplay();
    }

    private void HideProgressBar()
    {
        if (IsAlive(killsProgressBar)) killsProgressBar!.gameObject.SetActive(false);
    }

    private void SetChildrenActive(bool active)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(active);
    }
}
