using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;
using HoneyType = Dunmorrow.Game.Economy.HoneyUpgradeManager.HoneyUpgradeType;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// One permanent honey upgrade on the honey screen: its name with the bonus a level adds, the honey
/// price of the next level, the bonus bought so far and, for an upgrade with a purchase limit, the
/// levels bought against it. A tap buys one level; every live button then redraws, so a sibling that
/// became too dear turns grey at once. The levels, prices and bonuses belong to
/// <see cref="HoneyUpgradeManager"/>.
/// </summary>
public class HoneyUpgradeButton : Behaviour
{
    public enum UpgradeType
    {
        BaseHP = 0,
        GlobalDamage = 1,
        ReloadSpeed = 2,
        CoinGain = 3,
    }

    public const string BuySound = "Sounds/GUI/SndGUI_buy";

    public static readonly Color EnabledColor = new(1f, 1f, 1f, 1f);
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 0.7f);
    public static readonly Color PressedColor = new(0.8f, 0.8f, 0.8f, 1f);

    public UpgradeType upgradeType;
    public UILabel? costLabel;
    public UILabel? bonusLabel;
    public UILabel? upgradeTypeLabel;
    public UILabel? maxPurchasesLabel;
    public UIButton? upgradeButton;

    /// <summary>Every live button, in the order they were created.</summary>
    public static readonly List<HoneyUpgradeButton> allButtons = new();

    private InventoryManager? subscribed;
    private InventoryManager.OnConsumableChanged? changeHandler;

    protected override void Awake()
    {
        if (!allButtons.Contains(this)) allButtons.Add(this);
    }

    protected override void Start()
    {
        UpdateDisplay();
        if (upgradeButton is null || !IsAlive(upgradeButton)) upgradeButton = GetComponent<UIButton>();
        if (upgradeButton is not null && IsAlive(upgradeButton)) upgradeButton.onClick.Set(OnUpgradeButtonClicked);
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory))
        {
            changeHandler ??= OnHoneyChanged;
            inventory!.AddConsumableChangeDelegate(changeHandler);
            subscribed = inventory;
        }
    }

    protected override void OnEnable() => UpdateDisplay();

    protected override void OnDestroy()
    {
        if (changeHandler is not null && IsAlive(subscribed)) subscribed!.RemoveConsumableChangeDelegate(changeHandler);
        allButtons.Remove(this);
    }

    /// <summary>The type queried and bought: the button's own for damage, reload and coins, Base HP otherwise.</summary>
    public HoneyType GetHoneyUpgradeType() => upgradeType switch
    {
        UpgradeType.GlobalDamage => HoneyType.GlobalDamage,
        UpgradeType.ReloadSpeed => HoneyType.ReloadSpeed,
        UpgradeType.CoinGain => HoneyType.CoinGain,
        _ => HoneyType.BaseHP,
    };

    public string GetUpgradeTypeDisplayName() => upgradeType switch
    {
        UpgradeType.BaseHP => "Base HP",
        UpgradeType.GlobalDamage => "All DMG",
        UpgradeType.ReloadSpeed => "Reload\nSpeed",
        UpgradeType.CoinGain => "Coin\nGain",
        _ => "Unknown",
    };

    public void OnHoneyChanged() => UpdateDisplay();

    public void Refresh() => UpdateDisplay();

    /// <summary>Every live button whose object is active redraws.</summary>
    public static void RefreshAllButtons()
    {
        for (int i = allButtons.Count - 1; i >= 0; i--)
        {
            if (i >= allButtons.Count) continue;
            var b = allButtons[i];
            if (!IsAlive(b))
            {
                allButtons.RemoveAt(i);
                continue;
            }
            if (b.gameObject.activeInHierarchy) b.UpdateDisplay();
        }
    }

    /// <summary>"Base HP 5%", "1 Honey", "Current 0%", "Max: 3/100", then the button's state.</summary>
    public void UpdateDisplay()
    {
        var manager = HoneyUpgradeManager.instance;
        if (!IsAlive(manager))
        {
            Log.Warning("HoneyUpgradeButton: HoneyUpgradeManager.instance is null!");
            return;
        }
        var t = GetHoneyUpgradeType();
        var c = CultureInfo.InvariantCulture;
        if (upgradeTypeLabel is not null && IsAlive(upgradeTypeLabel))
            upgradeTypeLabel.text = GetUpgradeTypeDisplayName() + " " + Percent(HoneyUpgradeManager.GetGrowthPercentForType(t)) + "%";
        if (costLabel is not null && IsAlive(costLabel)) costLabel.text = manager!.GetUpgradeCost(t).ToString(c) + " Honey";
        if (bonusLabel is not null && IsAlive(bonusLabel)) bonusLabel.text = "Current " + Percent(manager!.GetUpgradeBonus(t)) + "%";
        if (maxPurchasesLabel is not null && IsAlive(maxPurchasesLabel))
        {
            int limit = manager!.GetMaxPurchases(t);
            bool shown = limit > 0;
            if (shown) maxPurchasesLabel.text = "Max: " + manager.GetUpgradeLevel(t).ToString(c) + "/" + limit.ToString(c);
            if (maxPurchasesLabel.gameObject.activeSelf != shown) maxPurchasesLabel.gameObject.SetActive(shown);
        }
        UpdateButtonState();
    }

    /// <summary>A fraction as a whole percentage, ties to even.</summary>
    private static string Percent(float fraction)
        => ((int)MathF.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Within the limit and the honey covers the next level: enabled and white; else grey.</summary>
    public bool CanBuyNow()
    {
        var manager = HoneyUpgradeManager.instance;
        if (!IsAlive(manager) || !IsAlive(InventoryManager.instance)) return false;
        var t = GetHoneyUpgradeType();
        int limit = manager!.GetMaxPurchases(t);
        return (limit <= 0 || manager.GetUpgradeLevel(t) < limit) && Honey() >= manager.GetUpgradeCost(t);
    }

    private void UpdateButtonState()
    {
        if (!IsAlive(HoneyUpgradeManager.instance) || !IsAlive(InventoryManager.instance)) return;
        bool enabled = CanBuyNow();
        var button = upgradeButton is not null && IsAlive(upgradeButton) ? upgradeButton : null;
        var colour = enabled ? EnabledColor : DisabledColor;
        var sprite = (button is not null ? button.GetComponent<UISprite>() : null) ?? GetComponent<UISprite>();
        if (sprite is not null) sprite.color = colour;
        var colours = (UIButtonColor?)button ?? GetComponent<UIButtonColor>();
        if (colours is not null)
        {
            colours.disabledColor = DisabledColor;
            colours.hover = enabled ? EnabledColor : DisabledColor;
            colours.pressed = enabled ? PressedColor : DisabledColor;
            colours.defaultColor = colour;
        }
        // The button's enabled state switches its hit area, so a grey button takes no taps.
        if (button is not null) button.isEnabled = enabled;
        colours?.SetState(enabled ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled, true);
    }

    /// <summary>Buys one level of the button's upgrade, redraws every button and plays the buy sound.</summary>
    public void OnUpgradeButtonClicked()
    {
        var manager = HoneyUpgradeManager.instance;
        if (!IsAlive(manager))
        {
            Log.Warning("HoneyUpgradeButton: HoneyUpgradeManager.instance is null!");
            return;
        }
        switch (upgradeType)
        {
            case UpgradeType.GlobalDamage: manager!.PurchaseGlobalDamage(); break;
            case UpgradeType.ReloadSpeed: manager!.PurchaseReloadSpeed(); break;
            case UpgradeType.CoinGain: manager!.PurchaseCoinGain(); break;
            default: manager!.PurchaseBaseHP(); break;
        }
        RefreshAllButtons();
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(BuySound, false, 1f, false);
    }

    public bool IsAffordable()
    {
        var manager = HoneyUpgradeManager.instance;
        return IsAlive(manager) && IsAlive(InventoryManager.instance) && Honey() >= manager!.GetUpgradeCost(GetHoneyUpgradeType());
    }

    public static bool CheckAnyAffordable()
    {
        var manager = HoneyUpgradeManager.instance;
        if (!IsAlive(manager) || !IsAlive(InventoryManager.instance)) return false;
        int honey = Honey();
        foreach (var t in HoneyUpgradeManager.AllTypes)
            if (honey >= manager!.GetUpgradeCost(t)) return true;
        return false;
    }

    private static int Honey() => InventoryManager.instance!.GetItemCount(InventoryManager.ComsumableType.Honey);

    internal static void ResetForTests() => allButtons.Clear();
}
