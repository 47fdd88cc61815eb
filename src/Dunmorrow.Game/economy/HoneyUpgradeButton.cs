using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>One honey upgrade's row of the honey panel: its level, bonus and next price, and the button
/// that buys the next level. It redraws on every consumable change and after each purchase.</summary>
public class HoneyUpgradeButton : Behaviour
{
    private static readonly List<HoneyUpgradeButton> all = new();

    public HoneyUpgradeManager.HoneyUpgradeType upgradeType;
    public UIButton? button;
    public UILabel? levelLabel;
    public UILabel? bonusLabel;
    public UILabel? costLabel;

    /// <summary>Every registered button whose object is active redraws.</summary>
    public static void RefreshAllButtons()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var b = all[i];
            if (!IsAlive(b))
            {
                all.RemoveAt(i);
                continue;
            }
            if (b.gameObject.activeInHierarchy) b.Refresh();
        }
    }

    protected override void Awake()
    {
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void Start()
    {
        if (button is not null && IsAlive(button)) button.onClick.Set(OnClick);
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.AddConsumableChangeDelegate(Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        all.Remove(this);
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.RemoveConsumableChangeDelegate(Refresh);
    }

    /// <summary>Buys the next level through the manager's action for this type, then redraws the panel.</summary>
    public void OnClick()
    {
        var manager = HoneyUpgradeManager.instance;
        if (!IsAlive(manager)) return;
        switch (upgradeType)
        {
            case HoneyUpgradeManager.HoneyUpgradeType.BaseHP: manager!.PurchaseBaseHP(); break;
            case HoneyUpgradeManager.HoneyUpgradeType.GlobalDamage: manager!.PurchaseGlobalDamage(); break;
            case HoneyUpgradeManager.HoneyUpgradeType.ReloadSpeed: manager!.PurchaseReloadSpeed(); break;
            default: manager!.PurchaseCoinGain(); break;
        }
        manager.RefreshPanel();
    }

    /// <summary>"Level 3", "+15%", the next price (or "Max") and whether the button can be pressed.</summary>
    public void Refresh()
    {
        var manager = HoneyUpgradeManager.instance;
        if (!IsAlive(manager)) return;
        var c = CultureInfo.InvariantCulture;
        int level = manager!.GetUpgradeLevel(upgradeType);
        int max = manager.GetMaxPurchases(upgradeType);
        bool maxed = max > 0 && level >= max;
        int cost = manager.GetUpgradeCost(upgradeType);
        int honey = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Honey);
        if (levelLabel is not null) levelLabel.text = "Level " + level.ToString(c) + (max > 0 ? " / " + max.ToString(c) : "");
        if (bonusLabel is not null)
            bonusLabel.text = "+" + (manager.GetUpgradeBonus(upgradeType) * 100f).ToString("0.#", c) + "%   (+"
                + (HoneyUpgradeManager.GetGrowthPercentForType(upgradeType) * 100f).ToString("0.#", c) + "% a level)";
        if (costLabel is not null) costLabel.text = maxed ? "Max" : cost.ToString(c);
        if (button is not null && IsAlive(button)) button.isEnabled = !maxed && honey >= cost;
    }

    internal static void ResetForTests() => all.Clear();
}
