using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// One weapon row of the upgrade panel: the weapon's icon, its coin-upgrade level, up to three of its
/// statistics at that level and the buy button with the next level's price. A tap buys one level; held,
/// the button keeps buying, ever faster. The levels and prices belong to <see cref="UpgradeManager"/>;
/// the row reads them, asks it to buy and redraws.
/// </summary>
public partial class GrenadeUpgradeUIDisplay : Behaviour
{
    public const float INITIAL_HOLD_DELAY = 0.3f;
    public const float REPEAT_PURCHASE_DELAY = 0.15f;
    public const float MIN_PURCHASE_DELAY = 0.05f;
    public const float HoldSpeedUp = 0.95f;

    public GrenadeManager.GrenadeType grenadeType = GrenadeManager.GrenadeType.Grenade;
    public UISprite? grenadeIcon;
    public UILabel? levelLabel;
    public UILabel? upgradeButtonLabel;
    public UILabel? upgradeValue1Label;
    public UILabel? upgradeValue2Label;
    public UILabel? upgradeValue3Label;
    public UIButton? upgradeButton;

    /// <summary>The weapon's entry, owned by the manager; fetched again after every purchase.</summary>
    public UpgradeManager.GrenadeUpgradeData? cachedUpgradeData;

    public bool isInitialized;
    private bool lastAffordabilityState;
    private bool isPurchasing;
    private bool isButtonPressed;
    private Routine? continuousPurchaseCoroutine;

    public bool IsButtonPressed => isButtonPressed;

    public bool IsHolding => continuousPurchaseCoroutine is not null;

    protected override void Start()
    {
        Initialize();
        UpdateDisplay();
    }

    protected override void OnEnable()
    {
        if (isInitialized) UpdateDisplay();
    }

    protected override void OnDisable()
    {
        if (continuousPurchaseCoroutine is not null) StopRoutine(continuousPurchaseCoroutine);
        continuousPurchaseCoroutine = null;
        isButtonPressed = false;
    }

    /// <summary>The entry of the row's weapon; with one the button is wired.</summary>
    private void Initialize()
    {
        var manager = UpgradeManager.instance;
        if (!IsAlive(manager))
        {
            Log.Error("UpgradeManager not found! Make sure it exists in the scene.");
            return;
        }
        cachedUpgradeData = manager!.GetGrenadeUpgrade(grenadeType);
        if (cachedUpgradeData is null)
        {
            Log.Warning("GrenadeUpgradeUIDisplay: no upgrade data found for " + GrenadeManager.NameOf(grenadeType));
            return;
        }
        SetupButton();
        isInitialized = true;
    }

    /// <summary>The panel's full set-up of a new row for the weapon.</summary>
    public void SetupUpgradeDisplay(GrenadeManager.GrenadeType type)
    {
        grenadeType = type;
        Initialize();
        if (cachedUpgradeData is null)
        {
            var manager = UpgradeManager.instance;
            Log.Error("Failed to get upgrade data for " + GrenadeManager.NameOf(type));
            Log.Error("UpgradeManager.instance: " + (IsAlive(manager) ? "exists" : "null"));
            if (IsAlive(manager)) Log.Error("Total upgrades in manager: " + manager!.grenadeUpgrades.Count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        SetupGrenadeIcon();
        UpdateLevelAndPrice();
        UpdateUpgradeValueLabels();
        SetupButton();
        UpdateButtonState();
    }

    public void SetGrenadeType(GrenadeManager.GrenadeType type)
    {
        grenadeType = type;
        ForceUpdateDisplay();
    }

    public void ForceUpdateDisplay()
    {
        Initialize();
        UpdateDisplay();
    }

    /// <summary>Labels and button state, when initialised with an entry.</summary>
    public void UpdateDisplay()
    {
        if (!isInitialized || cachedUpgradeData is null) return;
        UpdateLevelAndPrice();
        UpdateUpgradeValueLabels();
        UpdateButtonState();
    }

    /// <summary>The panel's careful redraw: the entry again, the labels and the button's look.</summary>
    public void SafeRefreshDisplay()
    {
        var manager = UpgradeManager.instance;
        if (!IsAlive(manager)) return;
        cachedUpgradeData = manager!.GetGrenadeUpgrade(grenadeType);
        if (cachedUpgradeData is null) return;
        UpdateLevelAndPrice();
        UpdateUpgradeValueLabels();
        UpdateButtonVisualState();
    }

    /// <summary>The panel's full redraw: icon, level and price, statistics, wiring and state.</summary>
    public void ForceVisualRefresh()
    {
        if (cachedUpgradeData is null) return;
        SetupGrenadeIcon();
        UpdateLevelAndPrice();
        UpdateUpgradeValueLabels();
        SetupButton();
        UpdateButtonState();
    }

    private void SetupGrenadeIcon()
    {
        if (grenadeIcon is null || !IsAlive(grenadeIcon) || cachedUpgradeData is null)
        {
            Log.Warning("SetupGrenadeIcon: grenadeIcon is null or no cached data");
            return;
        }
        string sprite = GrenadeManager.IconFor(grenadeType);
        if (string.IsNullOrEmpty(sprite)) Log.Info("No icon found for grenade type: " + GrenadeManager.NameOf(grenadeType));
        else grenadeIcon.spriteName = sprite;
        grenadeIcon.gameObject.SetActive(true);
    }

    private void UpdateLevelAndPrice()
    {
        if (cachedUpgradeData is null) return;
        if (levelLabel is not null && IsAlive(levelLabel))
        {
            int level = cachedUpgradeData.currentLevel;
            if (!shownLevel.Shows(levelLabel, 0, level)) shownLevel.Show(levelLabel, 0, level, level.ToString(CultureInfo.InvariantCulture));
            levelLabel.gameObject.SetActive(true);
        }
        if (upgradeButtonLabel is not null && IsAlive(upgradeButtonLabel))
        {
            int cost = cachedUpgradeData.GetCoinCost();
            if (!shownCost.Shows(upgradeButtonLabel, 0, cost)) shownCost.Show(upgradeButtonLabel, 0, cost, "Upgrade " + FormatCostWithSuffix(cost));
            upgradeButtonLabel.gameObject.SetActive(true);
        }
    }

    /// <summary>The three statistic slots, filled in the entry's order. A missing label stops the
    /// filling there, so the slots never shift.</summary>
    private void UpdateUpgradeValueLabels()
    {
        for (int i = 0; i < ValueSlotCount; i++)
            if (ValueSlot(i) is { } l && IsAlive(l)) l.gameObject.SetActive(false);
        var entry = cachedUpgradeData;
        if (entry is null) return;
        int slot = 0;
        for (int i = 0; i < entry.statUpgrades.Count && slot < ValueSlotCount; i++)
        {
            var label = ValueSlot(slot);
            if (label is null || !IsAlive(label)) continue;
            var stat = entry.statUpgrades[i];
            float baseValue = UpgradeManager.GetGrenadeBaseValue(grenadeType, stat.statType);
            if (stat.statType == StatType.Damage && IsAlive(HoneyUpgradeManager.instance))
                baseValue *= 1f + HoneyUpgradeManager.instance!.GetGlobalDamageBonus();
            float value = stat.GetStatBonus(entry.currentLevel, baseValue);
            ref var shown = ref shownStats[slot];
            if (!shown.Shows(label, (int)stat.statType, value)) shown.Show(label, (int)stat.statType, value, StatText(stat.statType, value));
            label.gameObject.SetActive(true);
            slot++;
        }
    }

    // The texts last written on the level, the price and the statistic slots (see ShownNumber).
    private ShownNumber shownLevel, shownCost;
    private readonly ShownNumber[] shownStats = new ShownNumber[ValueSlotCount];

    private const int ValueSlotCount = 3;

    private UILabel? ValueSlot(int i) => i switch
    {
        0 => upgradeValue1Label,
        1 => upgradeValue2Label,
        _ => upgradeValue3Label,
    };

    /// <summary>"DAMAGE 16.50", "Crit Chance 5" (a whole percentage without the sign).</summary>
    public static string StatText(StatType statType, float value)
    {
        var c = CultureInfo.InvariantCulture;
        return statType == StatType.CritChance
            ? string.Format(c, "{0} {1:F0}", StatName(statType), value * 100f)
            : string.Format(c, "{0} {1:F2}", StatName(statType), value);
    }

    public static string StatName(StatType statType) => statType switch
    {
        StatType.Damage => "DAMAGE",
        StatType.Radius => "Radius",
        StatType.CritChance => "Crit Chance",
        StatType.ReloadSpeed => "Reload",
        StatType.ExplosionDelay => "Fuse",
        StatType.ExtraClusters => "Clusters",
        StatType.VisualRadius => "Range",
        StatType.BounceCount => "Bounces",
        StatType.StickyChance => "Sticky %",
        StatType.BurnDuration => "Burn",
        StatType.PenetrationPower => "Pen",
        _ => statType.ToString(),
    };

    /// <summary>999, 1.5k, 2k, 2.5M: thousands and millions with at most one decimal.</summary>
    public static string FormatCostWithSuffix(int price)
    {
        var c = CultureInfo.InvariantCulture;
        if (price >= 1_000_000) return (price / 1_000_000f).ToString("0.#", c) + "M";
        if (price >= 1_000) return (price / 1_000f).ToString("0.#", c) + "k";
        return price.ToString(c);
    }

    /// <summary>The buy button's only click handler is this row's purchase; its press handler tells this row.</summary>
    private void SetupButton()
    {
        if (upgradeButton is null || !IsAlive(upgradeButton))
        {
            Log.Warning("SETUP_BUTTON: upgradeButton is null for " + GrenadeManager.NameOf(grenadeType));
            return;
        }
        upgradeButton.onClick.Set(BuyUpgrade);
        var handler = upgradeButton.GetComponent<UpgradeButtonPressHandler>() ?? upgradeButton.gameObject.AddComponent<UpgradeButtonPressHandler>();
        handler.displayScript = this;
    }
}
