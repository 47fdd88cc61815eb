using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    /// <summary>The player's coins, 0 without an inventory.</summary>
    private static int Coins()
    {
        var inventory = InventoryManager.instance;
        return IsAlive(inventory) ? inventory!.GetItemCount(InventoryManager.ComsumableType.Coins) : 0;
    }

    /// <summary>True when the entry exists, is unlocked and the coins cover its next level.</summary>
    public bool CanAffordGrenadeUpgrade(GrenadeType grenadeType)
    {
        var entry = GetGrenadeUpgrade(grenadeType);
        return entry is not null && entry.isUnlocked && Coins() >= entry.GetCoinCost();
    }

    /// <summary>
    /// Buys one level with coins: the entry must exist and be unlocked and the coins must cover the
    /// price; then the price is spent, the level goes up by one (no limit), the purchase is announced
    /// and every entry is stored. False, with nothing changed, when it cannot be bought. Once the coins
    /// are spent the level is raised and stored whatever a listener of the announcement does. The
    /// player sees the new level announced at the next wave break (the enemy manager's queue).
    /// </summary>
    public bool PurchaseGrenadeUpgrade(GrenadeType grenadeType)
    {
        var entry = GetGrenadeUpgrade(grenadeType);
        if (entry is null || !entry.isUnlocked) return false;
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory)) return false;
        int price = entry.GetCoinCost();
        if (inventory!.GetItemCount(InventoryManager.ComsumableType.Coins) < price) return false;

        inventory.AddItemCount(InventoryManager.ComsumableType.Coins, -price, InventoryManager.TransactionType.Spent);
        entry.currentLevel++;
        if (OnGrenadeUpgradePurchased is { } purchased)
        {
            try
            {
                purchased(GrenadeTypeNames.Of(grenadeType));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UpgradeManager: OnGrenadeUpgradePurchased listener");
            }
        }

        SaveGrenadeUpgradeData();
        var enemies = Waves.EnemyManager.instance;
        if (IsAlive(enemies)) enemies!.AddPendingLeveled(grenadeType);
        return true;
    }

    /// <summary>The unlocked entries whose next level the coins (read once) cover, in list order.</summary>
    public List<GrenadeUpgradeData> GetAffordableGrenadeUpgrades()
    {
        EnsurePrepared();
        int coins = Coins();
        var result = new List<GrenadeUpgradeData>();
        foreach (var entry in grenadeUpgrades)
        {
            if (Covers(entry, coins)) result.Add(entry);
        }

        return result;
    }

    /// <summary>Whether the coins cover any unlocked entry's next level (the panel's badge asks on every
    /// coin change, so nothing is listed).</summary>
    public bool AnyAffordableGrenadeUpgrade()
    {
        EnsurePrepared();
        int coins = Coins();
        foreach (var entry in grenadeUpgrades)
            if (Covers(entry, coins)) return true;
        return false;
    }

    private static bool Covers(GrenadeUpgradeData? entry, int coins) => entry is not null && entry.isUnlocked && entry.GetCoinCost() <= coins;

    /// <summary>The unlocked entries, in list order.</summary>
    public List<GrenadeUpgradeData> GetUnlockedGrenadeUpgrades()
    {
        EnsurePrepared();
        var result = new List<GrenadeUpgradeData>();
        foreach (var entry in grenadeUpgrades)
        {
            if (entry is not null && entry.isUnlocked) result.Add(entry);
        }

        return result;
    }

    /// <summary>The entry of each type of the panel list, in that order; types without one are skipped.</summary>
    public List<GrenadeUpgradeData> GetHudDisplayUpgradeData()
    {
        EnsurePrepared();
        var result = new List<GrenadeUpgradeData>();
        foreach (var type in hudDisplayUpgrades)
        {
            var entry = FindEntry(type);
            if (entry is not null) result.Add(entry);
        }

        return result;
    }

    public bool IsGrenadeInHudDisplay(GrenadeType grenadeType) => hudDisplayUpgrades.Contains(grenadeType);

    /// <summary>Appends the type to the panel list when it is not there yet.</summary>
    public void AddToHudDisplay(GrenadeType grenadeType)
    {
        if (!hudDisplayUpgrades.Contains(grenadeType)) hudDisplayUpgrades.Add(grenadeType);
    }

    public void RemoveFromHudDisplay(GrenadeType grenadeType) => hudDisplayUpgrades.Remove(grenadeType);

    /// <summary>A copy of the panel list.</summary>
    public List<GrenadeType> GetHudDisplayUpgrades() => new(hudDisplayUpgrades);
}
