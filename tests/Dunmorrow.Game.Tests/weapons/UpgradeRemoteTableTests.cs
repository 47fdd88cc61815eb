/*
 * Checks how UpgradeManager merges a table of weapon settings, parsed from JSON, into its upgrade
 * entries. Table turns JSON text into the nested dictionaries the manager takes, and Prepared
 * gives a manager that has already run its first frame; two tests skip Prepared to hand the table
 * over earlier. The merge may change names, prices and stat rows, but levels belong to the player:
 * they come from Prefs or the live entry, and applying a table writes them back. That is why
 * stored levels must be loaded before a merge saves.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>The remote "weaponUpgrades" table merged over the entries.</summary>
public sealed class UpgradeRemoteTableTests : IDisposable
{
    private readonly WeaponsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>The table as the remote-configuration client hands it over: weapon -> its JSON object.</summary>
    private static Dictionary<string, Dictionary<string, object?>> Table(string json)
    {
        // Both casts expect JSON objects, so a text or number in the place of a weapon's fields
        // fails here, before the manager sees it.
        var parsed = (Dictionary<string, object?>)Json.Parse(json)!;
        var table = new Dictionary<string, Dictionary<string, object?>>();
        foreach (var (weapon, fields) in parsed) table[weapon] = (Dictionary<string, object?>)fields!;
        return table;
    }

    /// <summary>
    /// Stored levels have to be written to Prefs before this call, since the frame it runs is the
    /// one that reads them.
    /// </summary>
    private UpgradeManager Prepared()
    {
        var m = WeaponsRig.Add<UpgradeManager>("UpgradeManager");
        rig.Frames(1);
        return m;
    }

    [Fact]
    public void A_remote_entry_for_a_weapon_without_one_creates_it_at_its_stored_level_and_stores_its_keys()
    {
        var m = Prepared();
        m.LoadWeaponUpgradesFromConfig(Table("""{"Bomb": {"costScaling": 1.5, "statUpgrades": [{"statType": "ExtraClusters", "growthPercent": 1, "growthFormula": "B + G * (L - 1)"}]}}"""));

        var bomb = m.GetGrenadeUpgrade(GrenadeType.Bomb)!;
        // The table gives only the scaling. The name falls back to the type's name, the base cost
        // to 1000 and the level to 1.
        Assert.Equal(("Bomb", 1000, 1.5f, 1, true), (bomb.upgradeName, bomb.baseCoinCost, bomb.costScaling, bomb.currentLevel, bomb.isUnlocked));
        // With base 0, growth 1 and level 4 the formula gives 0 + 1 x (4 - 1) = 3.
        Assert.Equal(3f, bomb.GetStatUpgrade(StatType.ExtraClusters)!.GetStatBonus(4, 0f));
        // Nobody bought anything, yet both keys exist: applying a table saves the entries.
        Assert.Equal((1, 1), (Prefs.GetInt("GrenadeUpgrade_Bomb_Level"), Prefs.GetInt("GrenadeUpgrade_Bomb_Unlocked")));
        Assert.Contains("UpgradeManager: Created upgrade entry for Bomb from remote config", rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void An_entry_made_from_the_table_takes_its_stored_level()
    {
        Prefs.SetInt("GrenadeUpgrade_Bomb_Level", 3);
        var m = Prepared();
        m.LoadWeaponUpgradesFromConfig(Table("""{"2": {"upgradeName": "Big Bomb"}}""")); // a number names the type
        var bomb = m.GetGrenadeUpgrade(GrenadeType.Bomb)!;
        // The price follows from the stored level and the default cost and scaling: 1000 x 2^2 =
        // 4000.
        Assert.Equal(("Big Bomb", 3, 4000), (bomb.upgradeName, bomb.currentLevel, bomb.GetCoinCost()));
    }

    [Fact]
    public void An_existing_entry_takes_names_prices_and_formulas_and_keeps_its_level_and_other_rows()
    {
        var m = Prepared();
        var grenade = m.GetGrenadeUpgrade(GrenadeType.Grenade)!;
        var damage = grenade.GetStatUpgrade(StatType.Damage)!;
        // More than a check of the starting value: the call makes the row cache a result for level
        // 2 and base 15, the same arguments that are asked again after the merge.
        Assert.Equal(17.17f, damage.GetStatBonus(2, 15f));
        // Set only on the live entry and not in Prefs, so the 3 found in Prefs further down must
        // have been written by the merge.
        grenade.currentLevel = 3;

        var table = Table("""
            {"Grenade": {"upgradeName": "Grenade", "baseCoinCost": 500, "costScaling": 1.5,
                         "statUpgrades": [{"statType": "Damage", "growthPercent": 0.1, "growthFormula": "B * (1 + G * (L - 1))"},
                                          {"statType": "Damage", "growthPercent": 0.5},
                                          {"statType": "Radius", "growthPercent": 0.2, "growthFormula": 7},
                                          "not a row"]}}
            """);
        m.LoadWeaponUpgradesFromConfig(table);

        Assert.Same(grenade, m.GetGrenadeUpgrade(GrenadeType.Grenade));
        // The level stays 3 while cost and scaling change, so the next price becomes 500 x 1.5^2 =
        // 1125.
        Assert.Equal(("Grenade", 500, 1.5f, 3, 1125), (grenade.upgradeName, grenade.baseCoinCost, grenade.costScaling, grenade.currentLevel, grenade.GetCoinCost()));
        // The second Damage row wins, with the record's default curve: (15 + 0.5) x 1.01 at level 2; the old cached 17.17 is gone.
        Assert.Same(damage, grenade.GetStatUpgrade(StatType.Damage));
        Assert.Equal((0.5f, UpgradeManager.GrenadeStatUpgrade.DefaultFormula), (damage.growthPercent, damage.growthFormula));
        Assert.Equal(15.5f * 1.01f, damage.GetStatBonus(2, 15f));
        // A formula that is no text means the linear curve.
        Assert.Equal(("", 1.4f), (grenade.GetStatUpgrade(StatType.Radius)!.growthFormula, grenade.GetStatUpgrade(StatType.Radius)!.GetStatBonus(3, 1f)));
        // Rows the table does not name keep their place, a new statistic goes to the end, and the
        // element that is not an object is passed over without rejecting the weapon.
        Assert.Equal([StatType.Damage, StatType.CritChance, StatType.ReloadSpeed, StatType.Radius], grenade.statUpgrades.Select(r => r.statType));
        Assert.Equal(3, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));

        // The same table again gives the same entries.
        m.LoadWeaponUpgradesFromConfig(table);
        // Rows are matched by statistic, so a second pass updates the same four rows: the three
        // defaults and Radius.
        Assert.Equal(4, grenade.statUpgrades.Count);
        Assert.Equal(0.5f, grenade.GetStatUpgrade(StatType.Damage)!.growthPercent);
    }

    /// <summary>
    /// The rule differs from that for an existing entry. There, repeated rows are merged into one
    /// and the last wins; here both are kept and the lookup stops at the first, so the growth is 2
    /// and not 9.
    /// </summary>
    [Fact]
    public void A_new_entry_keeps_both_rows_of_a_repeated_statistic_and_lookups_take_the_first()
    {
        var m = Prepared();
        m.LoadWeaponUpgradesFromConfig(Table("""{"Darts": {"statUpgrades": [{"statType": "Damage", "growthPercent": 2}, {"statType": "Damage", "growthPercent": 9}]}}"""));
        var darts = m.GetGrenadeUpgrade(GrenadeType.Darts)!;
        Assert.Equal(2, darts.statUpgrades.Count);
        Assert.Equal(2f, darts.GetStatUpgrade(StatType.Damage)!.growthPercent);
    }

    /// <summary>
    /// The cases cover wrong types, a negative cost, a zero scaling and numbers out of range:
    /// 3000000000 is above the largest int, 2147483647, and 1e300 is above the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"baseCoinCost": "cheap"}""")]
    [InlineData("""{"baseCoinCost": -5}""")]
    [InlineData("""{"baseCoinCost": 3000000000}""")]
    [InlineData("""{"costScaling": 0}""")]
    [InlineData("""{"costScaling": "x2"}""")]
    [InlineData("""{"upgradeName": 12}""")]
    [InlineData("""{"statUpgrades": [{"statType": "Damage", "growthPercent": "lots"}]}""")]
    [InlineData("""{"statUpgrades": [{"statType": "Radius", "growthPercent": 1e300}]}""")]
    public void A_weapon_with_a_value_that_cannot_be_used_is_skipped_whole_and_the_rest_is_applied(string badFields)
    {
        Prefs.SetInt("GrenadeUpgrade_Nuke_Level", 4);
        var m = Prepared();
        var nuke = m.GetGrenadeUpgrade(GrenadeType.Nuke)!;
        // The bad weapon stands between good ones, so both a merge that stops at the first error
        // and one that drops the whole table would fail. Bear adds a name that matches no type,
        // which is only warned about.
        string json = "{\"Grenade\": {\"baseCoinCost\": 700}, \"Nuke\": " + badFields + ", \"Bear\": {}, \"Molotov\": {\"upgradeName\": \"Fire\"}}";

        m.LoadWeaponUpgradesFromConfig(Table(json));

        // The bad weapon is untouched; the good ones before and after it are applied and stored.
        Assert.Equal(("Nuclear Weapon", 5000, 2f, 4), (nuke.upgradeName, nuke.baseCoinCost, nuke.costScaling, nuke.currentLevel));
        // Still the two default rows: the Radius case would leave a third if a row were added
        // before its growth had been checked.
        Assert.Equal(2, nuke.statUpgrades.Count);
        Assert.Equal(700, m.GetGrenadeUpgrade(GrenadeType.Grenade)!.baseCoinCost);
        Assert.Equal("Fire", m.GetGrenadeUpgrade(GrenadeType.Molotov)!.upgradeName);
        Assert.Equal(4, Prefs.GetInt("GrenadeUpgrade_Nuke_Level"));
        Assert.True(rig.Log.HasWarning("UpgradeManager: Skipping weapon upgrade 'Nuke' from config"));
        Assert.True(rig.Log.HasWarning("UpgradeManager: Unknown weapon type 'Bear'"));
    }

    [Fact]
    public void A_formula_over_the_limits_skips_its_weapon()
    {
        var m = Prepared();
        // Forty pairs of parentheses around a plain B: the formula is well formed, and only its
        // depth is refused.
        string deep = new string('(', 40) + "B" + new string(')', 40);
        m.LoadWeaponUpgradesFromConfig(Table("{\"Grenade\": {\"baseCoinCost\": 1, \"statUpgrades\": [{\"statType\": \"Damage\", \"growthFormula\": \"" + deep + "\"}]}}"));
        var grenade = m.GetGrenadeUpgrade(GrenadeType.Grenade)!;
        // The table's cost of 1 is valid in itself, so an unchanged 1000 shows that the formula is
        // checked before any field of the weapon is written.
        Assert.Equal(1000, grenade.baseCoinCost);
        Assert.Equal(UpgradeManager.GrenadeStatUpgrade.DefaultFormula, grenade.GetStatUpgrade(StatType.Damage)!.growthFormula);
        Assert.True(rig.Log.HasWarning("parentheses nested 40 deep"));
    }

    [Fact]
    public void A_table_handed_over_before_the_managers_first_frame_never_writes_level_1_over_bought_levels()
    {
        // Bought earlier: Grenade at 4, Nuke at 3. The scene's list names the Grenade at level 1.
        Prefs.SetInt("GrenadeUpgrade_Grenade_Level", 4);
        Prefs.SetInt("GrenadeUpgrade_Nuke_Level", 3);
        var m = WeaponsRig.Add<UpgradeManager>("UpgradeManager");
        // No frame has run, so this entry still carries the scene's level 1 and nothing has yet
        // compared it with the stored 4.
        m.grenadeUpgrades.Add(new UpgradeManager.GrenadeUpgradeData { grenadeType = GrenadeType.Grenade, upgradeName = "Grenade", currentLevel = 1, isUnlocked = true });

        // Another object's start hands the table over first; its application saves every entry.
        m.LoadWeaponUpgradesFromConfig(Table("""{"Grenade": {"baseCoinCost": 600}, "Nuke": {"baseCoinCost": 4000}}"""));
        // The merge must read the stored levels before it saves. Otherwise the Grenade's 4 would
        // become the scene's 1, and the Nuke, which the list does not name, would be created and
        // saved at 1 instead of 3.
        Assert.Equal((4, 3), (Prefs.GetInt("GrenadeUpgrade_Grenade_Level"), Prefs.GetInt("GrenadeUpgrade_Nuke_Level")));
        Assert.Equal((4, 3), (m.GetGrenadeUpgradeLevel(GrenadeType.Grenade), m.GetGrenadeUpgradeLevel(GrenadeType.Nuke)));

        rig.Frames(1); // its own preparation changes nothing now
        // The price from the table also survives the first frame, so late preparation does not
        // reset merged entries.
        Assert.Equal((4, 600), (m.GetGrenadeUpgradeLevel(GrenadeType.Grenade), m.GetGrenadeUpgrade(GrenadeType.Grenade)!.baseCoinCost));
    }

    [Fact]
    public void An_early_table_on_an_empty_list_still_leaves_the_default_entries()
    {
        var m = WeaponsRig.Add<UpgradeManager>("UpgradeManager");
        // An empty object is enough to create an entry. If it went into the empty list first, the
        // later preparation would take the list for one filled by the scene and add no defaults.
        m.LoadWeaponUpgradesFromConfig(Table("""{"Bomb": {}}"""));
        rig.Frames(1);
        // The Bomb comes last, which shows that the defaults were added before the table was
        // applied. Being made from the table does not put it on the panel.
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Cluster, GrenadeType.Nuke, GrenadeType.Bomb], m.grenadeUpgrades.Select(e => e.grenadeType));
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Cluster, GrenadeType.Nuke], m.hudDisplayUpgrades);
    }

    [Fact]
    public void No_table_or_an_empty_one_changes_and_stores_nothing()
    {
        var m = Prepared();
        m.LoadWeaponUpgradesFromConfig(null);
        m.LoadWeaponUpgradesFromConfig(new Dictionary<string, Dictionary<string, object?>>());
        // Null and the empty table take the same way out, each with one log line.
        Assert.Equal(2, rig.Log.Messages(LogLevel.Info).Count(l => l == "UpgradeManager: No weapon upgrades found in config"));
        // Neither call reached the save, and preparation alone stores no level either.
        Assert.False(Prefs.HasKey("GrenadeUpgrade_Grenade_Level"));
    }
}
