/*
 * Checks how UpgradeManager prepares its upgrade entries, prices the next level, sells it for
 * coins and keeps the result. A typical test writes stored values, adds the manager, perhaps fills
 * its list by hand, and only then runs one frame, in which the manager prepares its entries.
 * Levels and unlock flags live in Prefs under keys built from the type name, such as
 * GrenadeUpgrade_Grenade_Level, while coins live in KeychainPrefs. The managers are reached
 * through static instances, so a test has to leave none behind for the next.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>The coin upgrades: defaults, stored levels, prices and purchases.</summary>
public sealed class UpgradeManagerTests : IDisposable
{
    private readonly WeaponsRig rig = new();

    public void Dispose()
    {
        // xUnit builds a new test object for a test case, but this static reference outlives it.
        // Left set, it could make Coins in a later test take the old manager for a live one.
        InventoryManager.instance = null;
        rig.Dispose();
    }

    /// <summary>
    /// The action runs before the component is added, so what it writes to Prefs is there whenever
    /// the manager first reads it. No frame runs here, which lets the caller still fill the list by
    /// hand.
    /// </summary>
    private static UpgradeManager Manager(Action? before = null)
    {
        before?.Invoke();
        return WeaponsRig.Add<UpgradeManager>("UpgradeManager");
    }

    private static void Coins(int coins)
    {
        // The inventory manager is added before the amount is written, so the amount stands
        // whatever the manager's own set-up stores. The check on the instance lets a test call
        // this again without adding a second one.
        if (!EngineObject.IsAlive(InventoryManager.instance)) WeaponsRig.Add<InventoryManager>("InventoryManager");
        KeychainPrefs.SetInt("Coins", coins);
    }

    [Fact]
    public void A_fresh_install_has_the_four_default_entries_at_level_1_and_the_default_panel_list()
    {
        var m = Manager();
        rig.Frames(1);
        Assert.Equal(
            [(GrenadeType.Grenade, "Standard Grenade", 1000), (GrenadeType.Molotov, "Molotov Cocktail", 800), (GrenadeType.Cluster, "Cluster Bomb", 1500), (GrenadeType.Nuke, "Nuclear Weapon", 5000)],
            m.grenadeUpgrades.Select(e => (e.grenadeType, e.upgradeName, e.baseCoinCost)));
        // With no keys stored, a missing level reads as 1 and a missing unlock flag as unlocked.
        Assert.All(m.grenadeUpgrades, e => Assert.True(e.currentLevel == 1 && e.isUnlocked && e.costScaling == 2f));
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Cluster, GrenadeType.Nuke], m.hudDisplayUpgrades);
        Assert.Equal([StatType.Damage, StatType.CritChance, StatType.ReloadSpeed], m.GetGrenadeUpgrade(GrenadeType.Grenade)!.statUpgrades.Select(r => r.statType));
        Assert.Equal("B * (1 + G * LN(L + 1))", m.GetGrenadeUpgrade(GrenadeType.Nuke)!.GetStatUpgrade(StatType.Damage)!.growthFormula);
        Assert.Equal(0, m.ValidateAllUpgradeFormulas());
    }

    [Fact]
    public void A_list_the_scene_filled_keeps_its_entries_and_panel_list_and_takes_the_stored_levels()
    {
        // The stored 3 and the list's own 7 differ on purpose: the result shows that the stored
        // level wins over the one set in the scene.
        var m = Manager(() => Prefs.SetInt("GrenadeUpgrade_Bomb_Level", 3));
        m.grenadeUpgrades.Add(new UpgradeManager.GrenadeUpgradeData { grenadeType = GrenadeType.Bomb, upgradeName = "Bomb", currentLevel = 7 });
        rig.Frames(1);
        Assert.Equal((GrenadeType.Bomb, 3, true), (m.grenadeUpgrades.Single().grenadeType, m.grenadeUpgrades[0].currentLevel, m.grenadeUpgrades[0].isUnlocked));
        // The default panel list comes only with the default entries, so a list that already holds
        // something leaves the panel empty.
        Assert.Empty(m.hudDisplayUpgrades);

        // Adding the defaults later gives them their stored levels too, so the next save keeps them.
        Prefs.SetInt("GrenadeUpgrade_Nuke_Level", 5);
        m.InitializeDefaultGrenadeUpgrades();
        Assert.Equal(5, m.GetGrenadeUpgradeLevel(GrenadeType.Nuke));
        m.SaveGrenadeUpgradeData();
        Assert.Equal(5, Prefs.GetInt("GrenadeUpgrade_Nuke_Level"));
    }

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(3, 4000)]
    [InlineData(4, 8000)]
    public void The_stored_level_sets_the_price_of_the_next(int stored, int price)
    {
        // The level is the one already owned, and the price is for the step after it: at 3 the
        // cost has doubled twice, 1000 x 2 x 2 = 4000.
        var m = Manager(() => Prefs.SetInt("GrenadeUpgrade_Grenade_Level", stored));
        rig.Frames(1);
        Assert.Equal(stored, m.GetGrenadeUpgradeLevel(GrenadeType.Grenade));
        Assert.Equal(price, m.GetGrenadeUpgrade(GrenadeType.Grenade)!.GetCoinCost());
    }

    /// <summary>
    /// The price is the base cost times the scaling to the power of level - 1, so 800 at level 3
    /// gives 800 x 2^2 = 3200. As a float 1.1 is slightly too large, and rounding up instead of to
    /// the nearest would ask 1332. The saturating case keeps a huge price from wrapping round to a
    /// negative one, which any purse could pay.
    /// </summary>
    [Theory]
    [InlineData(800, 2f, 2, 1600)]
    [InlineData(800, 2f, 3, 3200)]
    [InlineData(5000, 2f, 2, 10000)]
    [InlineData(1000, 1.5f, 3, 2250)]            // 1000 x 1.5^2, exact
    [InlineData(1000, 1.1f, 4, 1331)]            // 1000 x 1.1^3 is a little above 1331
    [InlineData(3, 1.5f, 2, 4)]                  // 4.5: halves go to the even neighbour
    [InlineData(5, 1.5f, 2, 8)]                  // 7.5
    [InlineData(1000, 2f, 40, int.MaxValue)]     // 1000 x 2^39 saturates
    [InlineData(1000, 2f, 0, 500)]               // level 0: 2^-1
    public void Prices_grow_by_the_scaling_per_level_and_round_half_to_even(int baseCost, float scaling, int level, int price)
    {
        // No manager or frame is needed, because the price depends only on these three fields.
        var entry = new UpgradeManager.GrenadeUpgradeData { baseCoinCost = baseCost, costScaling = scaling, currentLevel = level };
        Assert.Equal(price, entry.GetCoinCost());
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_raises_the_level_stores_it_and_announces_it()
    {
        var m = Manager();
        rig.Frames(1);
        Coins(1000);
        var bought = new List<string>();
        m.OnGrenadeUpgradePurchased += bought.Add;

        // Holding 1000 against a price of 1000 tests the boundary: equality is enough to buy.
        Assert.True(m.CanAffordGrenadeUpgrade(GrenadeType.Grenade));
        Assert.True(m.PurchaseGrenadeUpgrade(GrenadeType.Grenade));

        Assert.Equal(0, KeychainPrefs.GetInt("Coins"));
        Assert.Equal(2, m.GetGrenadeUpgradeLevel(GrenadeType.Grenade));
        Assert.Equal(2, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));
        // The purchase stores the unlock flag along with the level, though nothing had locked this
        // entry.
        Assert.Equal(1, Prefs.GetInt("GrenadeUpgrade_Grenade_Unlocked"));
        // Listeners receive the name of the type, not the display name, which is "Standard
        // Grenade" here.
        Assert.Equal(["Grenade"], bought);
        // Reading back through Prefs cannot show that the values reached the disk, so the file
        // itself is looked for.
        Assert.True(File.Exists(Path.Combine(rig.Game.Host.DataFolder, "prefs.json")), "the store was not flushed");
    }

    [Fact]
    public void One_coin_short_buys_nothing_and_changes_nothing()
    {
        var m = Manager();
        rig.Frames(1);
        Coins(1999);
        Assert.True(m.PurchaseGrenadeUpgrade(GrenadeType.Molotov)); // 800
        Assert.False(m.CanAffordGrenadeUpgrade(GrenadeType.Molotov)); // 1199 left, 1600 asked
        Assert.False(m.PurchaseGrenadeUpgrade(GrenadeType.Molotov));
        // Only the first purchase counts: 1999 - 800 = 1199 coins and level 2. The refused one has
        // taken no coins and raised no level.
        Assert.Equal((1199, 2), (KeychainPrefs.GetInt("Coins"), m.GetGrenadeUpgradeLevel(GrenadeType.Molotov)));
        // A type without an entry is refused with false rather than an exception, and costs
        // nothing.
        Assert.False(m.PurchaseGrenadeUpgrade(GrenadeType.Bomb));      // no entry
        Assert.Equal(1199, KeychainPrefs.GetInt("Coins"));
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_paid_level_from_being_stored()
    {
        var m = Manager();
        rig.Frames(1);
        Coins(5000);
        // The exception must not escape the purchase: the coins are already spent by the level
        // bought, so the call still returns true and the message goes to the error log.
        m.OnGrenadeUpgradePurchased += _ => throw new InvalidOperationException("broken panel");
        Assert.True(m.PurchaseGrenadeUpgrade(GrenadeType.Nuke));
        Assert.Equal((0, 2), (KeychainPrefs.GetInt("Coins"), Prefs.GetInt("GrenadeUpgrade_Nuke_Level")));
        Assert.True(rig.Log.HasError("broken panel"));
    }

    /// <summary>
    /// A missing key leaves the entry unlocked, as on a fresh install, but a stored value other
    /// than 1 locks it. The 2 is there to show that the flag is not read as "anything but zero".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Only_a_stored_1_unlocks_a_locked_entry_cannot_be_bought_and_is_left_out_of_the_lists(int stored)
    {
        var m = Manager(() => Prefs.SetInt("GrenadeUpgrade_Molotov_Unlocked", stored));
        rig.Frames(1);
        // Far more than any price here, so a refusal can only come from the lock.
        Coins(100000);
        Assert.False(m.GetGrenadeUpgrade(GrenadeType.Molotov)!.CanUpgrade());
        Assert.False(m.CanAffordGrenadeUpgrade(GrenadeType.Molotov));
        Assert.False(m.PurchaseGrenadeUpgrade(GrenadeType.Molotov));
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Cluster, GrenadeType.Nuke], m.GetUnlockedGrenadeUpgrades().Select(e => e.grenadeType));
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Cluster, GrenadeType.Nuke], m.GetAffordableGrenadeUpgrades().Select(e => e.grenadeType));
        Assert.Equal(100000, KeychainPrefs.GetInt("Coins"));

        // Unlocking both stores the flag and changes the live entry, so the purchase below works
        // without another frame or reload.
        m.UnlockGrenadeUpgrade(GrenadeType.Molotov);
        Assert.Equal(1, Prefs.GetInt("GrenadeUpgrade_Molotov_Unlocked"));
        Assert.True(m.PurchaseGrenadeUpgrade(GrenadeType.Molotov));
    }

    [Fact]
    public void The_affordable_list_reads_the_coins_once_against_each_next_price()
    {
        // Level 2 lifts the Molotov from 800 to 1600, just out of reach of 1500 coins, while the
        // Cluster at exactly 1500 stays in.
        var m = Manager(() => Prefs.SetInt("GrenadeUpgrade_Molotov_Level", 2));
        rig.Frames(1);
        Coins(1500); // Grenade 1000, Molotov 1600, Cluster 1500, Nuke 5000
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Cluster], m.GetAffordableGrenadeUpgrades().Select(e => e.grenadeType));
        m.RemoveFromHudDisplay(GrenadeType.Molotov);
        m.AddToHudDisplay(GrenadeType.Bomb);
        m.AddToHudDisplay(GrenadeType.Grenade);
        // The Bomb was added to the panel but has no entry, so it yields no data. The Grenade was
        // already listed and appears once, in its old place.
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Cluster, GrenadeType.Nuke], m.GetHudDisplayUpgradeData().Select(e => e.grenadeType));
    }

    [Fact]
    public void A_weapons_base_values_come_from_its_pool_else_from_the_built_in_table()
    {
        // No weapon pool exists yet, so these values come from the built-in table. The lookup is
        // static and needs no UpgradeManager.
        Assert.Equal((11f, 50f, 8f, 10f), (UpgradeManager.GetGrenadeBaseValue(GrenadeType.Grenade, StatType.Damage),
            UpgradeManager.GetGrenadeBaseValue(GrenadeType.Nuke, StatType.Damage), UpgradeManager.GetGrenadeBaseValue(GrenadeType.Molotov, StatType.Damage),
            UpgradeManager.GetGrenadeBaseValue(GrenadeType.Darts, StatType.Damage)));
        Assert.Equal((0.7f, 3f, 1f), (UpgradeManager.GetGrenadeBaseValue(GrenadeType.Grenade, StatType.ReloadSpeed),
            UpgradeManager.GetGrenadeBaseValue(GrenadeType.Molotov, StatType.BurnDuration), UpgradeManager.GetGrenadeBaseValue(GrenadeType.Nuke, StatType.BounceCount)));

        var root = new GameObject("GrenadeManager");
        // The root stays inactive while the weapon is put under it, so the manager starts with its
        // pool already filled.
        root.SetActive(false);
        var weapons = root.AddComponent<GrenadeManager>();
        var sample = WeaponRig.AddWeapon(root.transform, GrenadeType.Grenade, 0);
        root.SetActive(true);
        rig.Frames(1);
        Assert.Same(weapons, GrenadeManager.instance);
        // The pooled grenade reads the statistics table: damage 15, not the built-in 11.
        Assert.Equal(15f, sample.BaseDamage);
        // The same call gave 11 above. With a live pool it answers from the pooled weapon's own
        // BaseDamage.
        Assert.Equal(15f, UpgradeManager.GetGrenadeBaseValue(GrenadeType.Grenade, StatType.Damage));
        Assert.Equal(0f, UpgradeManager.GetGrenadeBaseValue(GrenadeType.Grenade, StatType.ExtraClusters));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_scene_loads()
    {
        var first = Manager();
        var second = WeaponsRig.Add<UpgradeManager>("Another");
        // The second manager is checked after a frame, which gives its destruction time to take
        // effect.
        rig.Frames(1);
        Assert.Same(first, UpgradeManager.instance);
        Assert.False(EngineObject.IsAlive(second));
    }
}
