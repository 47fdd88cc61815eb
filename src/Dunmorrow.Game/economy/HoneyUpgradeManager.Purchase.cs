using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Economy;

public partial class HoneyUpgradeManager
{
    /// <summary>
    /// Buys the next level for honey. Refused, with a log line and nothing changed, without an
    /// inventory, at the type's limit or short of honey. Otherwise the honey is taken, the level rises
    /// by one and is written and saved, and the analytics event is sent.
    /// </summary>
    public bool PurchaseUpgrade(HoneyUpgradeType upgradeType)
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory))
        {
            Log.Error("HoneyUpgradeManager: InventoryManager.instance is null!");
            return false;
        }
        int level = GetUpgradeLevel(upgradeType);
        int max = GetMaxPurchases(upgradeType);
        if (max > 0 && level >= max)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "HoneyUpgradeManager: Max purchase limit reached for {0}. Current level: {1}, Max: {2}", upgradeType, level, max));
            return false;
        }
        int cost = GetUpgradeCost(upgradeType);
        int honey = inventory!.GetItemCount(InventoryManager.ComsumableType.Honey);
        if (honey < cost)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "HoneyUpgradeManager: Not enough Honey. Need {0}, have {1}", cost, honey));
            return false;
        }
        try
        {
            inventory.AddItemCount(InventoryManager.ComsumableType.Honey, -cost, InventoryManager.TransactionType.Spent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "HoneyUpgradeManager: while " + upgradeType + " was paid for");
        }
        // The level follows a spend that was booked, and only that.
        if (inventory.GetItemCount(InventoryManager.ComsumableType.Honey) != honey - cost)
        {
            Log.Error("HoneyUpgradeManager: the honey for " + upgradeType + " was not taken; not bought");
            return false;
        }
        int newLevel = level + 1;
        upgradeLevels[upgradeType] = newLevel;
        Prefs.SetInt(GetUpgradeKey(upgradeType), newLevel);
        Prefs.Save();
        StatsTracking.logEvent("HoneyUpgrade_" + upgradeType, new Dictionary<string, string>
        {
            ["NewLevel"] = newLevel.ToString(CultureInfo.InvariantCulture),
            ["CostPaid"] = cost.ToString(CultureInfo.InvariantCulture),
            ["CurrentBonus"] = GetUpgradeBonus(upgradeType).ToString("F2", CultureInfo.InvariantCulture),
        });
        return true;
    }

    public void PurchaseBaseHP() => PurchaseUpgrade(HoneyUpgradeType.BaseHP);

    public void PurchaseGlobalDamage() => PurchaseUpgrade(HoneyUpgradeType.GlobalDamage);

    public void PurchaseReloadSpeed() => PurchaseUpgrade(HoneyUpgradeType.ReloadSpeed);

    public void PurchaseCoinGain() => PurchaseUpgrade(HoneyUpgradeType.CoinGain);
}
