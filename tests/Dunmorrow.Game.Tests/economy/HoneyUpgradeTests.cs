/*
 * Checks the prices, limits, bonuses and storage of the honey upgrades. Levels are either written
 * straight into upgradeLevels, which leaves storage untouched, or raised by a purchase, which
 * takes honey and saves the new level. Honey is set directly in KeychainPrefs, where the manager's
 * purchase finds it through the inventory. The constructor adds the store and inventory ahead of
 * the upgrade manager and runs a frame to start them.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using T = Dunmorrow.Game.Economy.HoneyUpgradeManager.HoneyUpgradeType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class HoneyUpgradeTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly HoneyUpgradeManager honey;

    public HoneyUpgradeTests()
    {
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        honey = CoreHost.Add<HoneyUpgradeManager>("HoneyUpgradeManager");
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The level is the one already held, so the formula uses level + 1, and the result is rounded
    /// to the nearest whole: level 4 gives 5.47 and costs 5, level 5 gives 6.88 and costs 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]  // 1 + 0.4 × 1
    [InlineData(1, 2)]  // 1 + 0.4 × 2^1.5 = 2.13
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]  // 1 + 0.4 × 11.18 = 5.47
    [InlineData(5, 7)]
    [InlineData(6, 8)]
    [InlineData(7, 10)]
    [InlineData(8, 12)]
    [InlineData(9, 14)]
    [InlineData(10, 16)]
    public void The_next_level_costs_base_plus_growth_times_level_to_the_curve(int level, int cost)
    {
        honey.upgradeLevels[T.CoinGain] = level;
        Assert.Equal(cost, honey.GetUpgradeCost(T.CoinGain));
    }

    [Theory]
    [InlineData(T.ReloadSpeed, 99, true)]
    [InlineData(T.ReloadSpeed, 100, false)]
    [InlineData(T.BaseHP, 100, true)]
    [InlineData(T.GlobalDamage, 500, true)]
    public void Only_reload_speed_stops_at_its_purchase_limit(T type, int level, bool bought)
    {
        honey.upgradeLevels[type] = level;
        // Far more than the dearest case needs (about 4,487 at level 500), so a refusal can only
        // come from the purchase limit.
        KeychainPrefs.SetInt("Honey", 100000);
        Assert.Equal(bought, honey.PurchaseUpgrade(type));
        Assert.Equal(bought ? level + 1 : level, honey.GetUpgradeLevel(type));
        // A refused purchase leaves the stored value at 0, because the starting level was put in
        // the table without being saved.
        Assert.Equal(bought ? level + 1 : 0, Prefs.GetInt(HoneyUpgradeManager.GetUpgradeKey(type), 0));
    }

    [Fact]
    public void One_honey_buys_the_first_level_the_next_costs_two_and_short_honey_changes_nothing()
    {
        // Set ahead of the purchase because the event it sends is looked for in StatsTracking.Sent
        // below.
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        KeychainPrefs.SetInt("Honey", 1);
        Assert.True(honey.PurchaseUpgrade(T.GlobalDamage));
        Assert.Equal(0, InventoryManager.GetConsumableCount(Kind.Honey));
        Assert.Equal(2, honey.GetUpgradeCost(T.GlobalDamage));
        Assert.Equal(0.05f, honey.GetGlobalDamageBonus(), 5);
        Assert.Contains(StatsTracking.Sent, e => e.Name == "HoneyUpgrade_GlobalDamage" && e.Parameters["NewLevel"] == "1"
            && e.Parameters["CostPaid"] == "1" && e.Parameters["CurrentBonus"] == "0.05");

        Assert.False(honey.PurchaseUpgrade(T.GlobalDamage));
        Assert.Equal(1, honey.GetUpgradeLevel(T.GlobalDamage));
        Assert.Equal(0, InventoryManager.GetConsumableCount(Kind.Honey));
        Assert.Contains("HoneyUpgradeManager: Not enough Honey. Need 2, have 0", t.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Each level adds 0.05, so level 3 gives 0.15 and level 20 gives 1.0; level 0 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(T.GlobalDamage, 3, 0.15f)]
    [InlineData(T.ReloadSpeed, 20, 1.0f)]
    [InlineData(T.BaseHP, 0, 0f)]
    public void A_bonus_is_the_growth_times_the_level(T type, int level, float bonus)
    {
        honey.upgradeLevels[type] = level;
        Assert.Equal(bonus, honey.GetUpgradeBonus(type), 5);
    }

    [Fact]
    public void The_levels_are_read_back_by_a_new_manager_and_a_second_one_destroys_itself()
    {
        // Two purchases cost 1 + 2 = 3, so 10 honey is enough for both.
        KeychainPrefs.SetInt("Honey", 10);
        honey.PurchaseBaseHP();
        honey.PurchaseBaseHP();
        var second = CoreHost.Add<HoneyUpgradeManager>("Second");
        t.Frames(1);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(honey, HoneyUpgradeManager.instance);
        // The table is emptied first, so the 2 read afterwards can only have come from storage.
        honey.upgradeLevels.Clear();
        honey.LoadUpgradeLevels();
        Assert.Equal(2, honey.GetUpgradeLevel(T.BaseHP));
    }
}
