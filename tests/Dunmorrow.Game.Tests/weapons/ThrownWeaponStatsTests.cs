/*
 * Checks how a thrown weapon's final damage, crit, radius and reload come about. Values loaded
 * from the remote table are preferred to the weapon's serialized ones, and coin upgrade rows and
 * honey bonuses then act on that base. The Nuke is the exception for damage: its power is
 * calculated from the wave, honey and rotating bonuses and the table's multiplier. Managers,
 * stored preferences and the remote table are set up first, because ThrownWeaponStats draws on
 * them for its results.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.Tests.Weapons;

public class ThrownWeaponStatsTests
{
    // A weapon's serialized values as the scene would leave them: damage 11, crit 0.05, radius 1.5, reload 0.7.
    private static ThrownWeaponStats Weapon(GrenadeType type, RemoteBaseStats loaded, UpgradeManager.GrenadeUpgradeData? upgrade = null)
        => new(type, 11f, 0.05f, 1.5f, 0.7f, loaded, upgrade);

    /// <summary>
    /// Runs the real loading step, so the result depends on the remote table at the moment of the
    /// call; Weapon instead takes loaded values made up by the test.
    /// </summary>
    private static ThrownWeaponStats Loaded(GrenadeType type, UpgradeManager.GrenadeUpgradeData? upgrade = null)
        => Weapon(type, ThrownWeaponStats.LoadRemoteConfigValues(type), upgrade);

    /// <summary>
    /// The empty growthFormula selects the linear rule, base + growth x (level - 1), which keeps
    /// the expected numbers easy to work out.
    /// </summary>
    private static UpgradeManager.GrenadeUpgradeData Upgrade(GrenadeType type, int level, params (StatType stat, float growth)[] rows)
    {
        var entry = new UpgradeManager.GrenadeUpgradeData { grenadeType = type, currentLevel = level, isUnlocked = true };
        foreach (var (stat, growth) in rows) entry.statUpgrades.Add(new UpgradeManager.GrenadeStatUpgrade { statType = stat, growthPercent = growth, growthFormula = "" });
        return entry;
    }

    [Theory]
    [InlineData(-1f, 11f)]
    [InlineData(0f, 0f)]
    [InlineData(5f, 5f)]
    [InlineData(-0.5f, 11f)]
    public void A_loaded_value_of_zero_or_more_wins_over_the_serialized_one(float loaded, float expected)
    {
        // One number fills all four loaded fields. Anything below zero counts as not loaded, -0.5
        // as well as -1, while 0 is a real value and replaces the serialized one.
        var stats = Weapon(GrenadeType.Grenade, new RemoteBaseStats(loaded, loaded, loaded, loaded));
        Assert.Equal(expected, stats.BaseDamage);
        Assert.Equal(loaded >= 0f ? loaded : 0.05f, stats.BaseCritChance);
        Assert.Equal(loaded >= 0f ? loaded : 1.5f, stats.BaseRadius);
        Assert.Equal(loaded >= 0f ? loaded : 0.7f, stats.BaseReloadTime);
    }

    [Theory]
    [InlineData(GrenadeType.Bomb)]
    [InlineData(GrenadeType.Cluster)]
    [InlineData(GrenadeType.BossNuke)]
    public void A_kind_the_table_does_not_name_keeps_its_own_values_once_loaded(GrenadeType type)
    {
        using var rig = new WeaponsRig();
        var stats = Loaded(type);
        Assert.Equal(RemoteBaseStats.NotLoaded, stats.loaded);
        Assert.Equal((11f, 0.05f, 1.5f, 0.7f), (stats.UpgradedPowerFactor, stats.UpgradedCritChance, stats.UpgradedRadiusFactor, stats.UpgradedReloadTime));
        // Loading a type without an entry must stay silent here, although GetGrenadeStats warns
        // when asked for one.
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));

        // Named by a remote table, it takes that entry; dropped again, it is back to its own values.
        RemoteGrenadeConfig.UpdateFromJson("{\"grenades\": {\"" + type + "\": {\"baseDamage\": 30}}}");
        // The text gives only the damage, so crit, radius and reload come from the record defaults
        // 0, 1 and 1, not from the serialized 0.05, 1.5 and 0.7.
        Assert.Equal((30f, 0f, 1f, 1f), (Loaded(type).BaseDamage, Loaded(type).BaseCritChance, Loaded(type).BaseRadius, Loaded(type).BaseReloadTime));
        RemoteGrenadeConfig.UpdateFromJson("""{"grenades": {}}""");
        Assert.Equal(11f, Loaded(type).BaseDamage);
    }

    [Fact]
    public void A_named_kind_reads_its_table_entry_not_its_serialized_values()
    {
        using var rig = new WeaponsRig();
        var tnt = Loaded(GrenadeType.TNT);
        Assert.Equal((10f, 0.1f, 0.77f, 2f), (tnt.BaseDamage, tnt.BaseCritChance, tnt.BaseRadius, tnt.BaseReloadTime));
    }

    /// <summary>
    /// At level 3 damage is 15 + 2 x 2 = 19, radius 1 + 0.5 x 2 = 2 and reload 3 - 0.5 x 2 = 2.
    /// Level 0 gives the plain base, the same as level 1. Crit has no row and stays at 1.
    /// </summary>
    public static TheoryData<int, float, float, float, float> UpgradeLevels => new()
    {
        // level, power, radius, crit, reload for a Grenade (table: damage 15, crit 1, radius 1, reload 3)
        { 0, 15f, 1f, 1f, 3f },
        { 1, 15f, 1f, 1f, 3f },
        { 3, 19f, 2f, 1f, 2f },
        { 5, 23f, 3f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(UpgradeLevels))]
    public void The_coin_upgrade_raises_the_statistics_it_has_rows_for(int level, float power, float radius, float crit, float reload)
    {
        using var rig = new WeaponsRig();
        var manager = WeaponsRig.Add<UpgradeManager>("UpgradeManager");
        // The entry itself says level 1, so the higher levels expected below can come only from
        // the stored preference.
        manager.grenadeUpgrades.Add(Upgrade(GrenadeType.Grenade, 1, (StatType.Damage, 2f), (StatType.Radius, 0.5f), (StatType.ReloadSpeed, -0.5f)));
        Prefs.SetInt(UpgradeManager.LevelKey(GrenadeType.Grenade), level); // the bought level is the stored one

        var stats = Loaded(GrenadeType.Grenade, UpgradeManager.Lookup(GrenadeType.Grenade));
        Assert.Equal((power, radius, crit, reload), (stats.UpgradedPowerFactor, stats.UpgradedRadiusFactor, stats.UpgradedCritChance, stats.UpgradedReloadTime));
        Assert.Equal(level, stats.UpgradeLevel);
        // The assertion above reads the power once, which accounts for the single message. Without
        // a honey manager the boosted base equals the original one.
        Assert.Equal(1, rig.Count(LogLevel.Info, "GRENADE_DAMAGE: Grenade - Original base: 15, Honey-boosted base: 15, Level: " + level + ", Final power: " + power));
    }

    [Fact]
    public void Without_an_upgrade_entry_or_rows_the_statistics_are_the_base_values()
    {
        using var rig = new WeaponsRig();
        // The scene's list has a Grenade entry only, so no defaults are made.
        WeaponsRig.Add<UpgradeManager>("UpgradeManager").grenadeUpgrades.Add(Upgrade(GrenadeType.Grenade, 1));
        // The manager's list has no Molotov, so Lookup gives null and the weapon reports level 0
        // with its base values.
        var none = Loaded(GrenadeType.Molotov, UpgradeManager.Lookup(GrenadeType.Molotov));
        Assert.Null(none.upgradeData);
        Assert.Equal((10f, 1f, 1f, 3f, 0f), (none.UpgradedPowerFactor, none.UpgradedRadiusFactor, none.UpgradedCritChance, none.UpgradedReloadTime, none.UpgradeLevel));

        var noDamageRow = Loaded(GrenadeType.Molotov, Upgrade(GrenadeType.Molotov, 4, (StatType.BurnDuration, 1f)));
        Assert.Equal(10f, noDamageRow.UpgradedPowerFactor);
        // The linear rule at level 4 gives 3 + 1 x (4 - 1) = 6. The two statistics below have no
        // row and return their own fallbacks, 0 for clusters and 1 for the visual radius.
        Assert.Equal(6f, noDamageRow.GetUpgradeStatValue(StatType.BurnDuration));
        Assert.Equal(0f, noDamageRow.GetUpgradeStatValue(StatType.ExtraClusters));
        Assert.Equal(1f, noDamageRow.GetUpgradeStatValue(StatType.VisualRadius));
    }

    /// <summary>
    /// Each honey level is worth 5 percent, so five give 0.25. Damage is multiplied, 15 x 1.25 =
    /// 18.75, but the reload is divided, 3 / 1.25 = 2.4; taking a quarter off would give 2.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 15f, 3f)]
    [InlineData(5, 0, 18.75f, 3f)]
    [InlineData(0, 5, 15f, 2.4f)]
    public void Honey_bonuses_raise_damage_and_shorten_the_reload(int damageLevel, int reloadLevel, float power, float reload)
    {
        using var rig = new WeaponsRig();
        var honey = WeaponsRig.Add<HoneyUpgradeManager>("Honey");
        honey.upgradeLevels[HoneyUpgradeManager.HoneyUpgradeType.GlobalDamage] = damageLevel;
        honey.upgradeLevels[HoneyUpgradeManager.HoneyUpgradeType.ReloadSpeed] = reloadLevel;
        var stats = Loaded(GrenadeType.Grenade);
        Assert.Equal(power, stats.UpgradedPowerFactor, 4);
        Assert.Equal(reload, stats.UpgradedReloadTime, 4);
    }

    [Fact]
    public void A_quarter_reload_bonus_turns_two_seconds_into_one_point_six()
    {
        using var rig = new WeaponsRig();
        var honey = WeaponsRig.Add<HoneyUpgradeManager>("Honey");
        honey.upgradeLevels[HoneyUpgradeManager.HoneyUpgradeType.ReloadSpeed] = 5;
        Assert.Equal(1.6f, Loaded(GrenadeType.TNT).UpgradedReloadTime, 5);
    }

    /// <summary>
    /// The base is (20 x 1.2^w + 800 x 1.25^w + 1600 x 1.25^w) / 3, less one percent per wave, with
    /// w the wave index plus 1. Index 0 gives 1008 x 0.99 = 997.92 and index 99 loses the full 100
    /// percent. Without an enemy manager w is 0, which leaves 2420 / 3.
    /// </summary>
    public static TheoryData<int?, int, float, float> NukeWaves => new()
    {
        // wave index (none: no enemy manager), honey damage levels, rotating bonus -> power
        { null, 0, 0f, 2420f / 3f },
        { 0, 0, 0f, 997.92f },
        { 99, 0, 0f, 0f },
        // Past the hundredth wave the reduction stops at nothing instead of turning negative.
        { 149, 0, 0f, 0f },
        { 149, 2, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(NukeWaves))]
    public void The_nukes_power_follows_the_wave_and_never_goes_negative(int? waveIndex, int honeyLevels, float rotating, float expected)
    {
        using var rig = new WeaponsRig();
        if (waveIndex is { } index) WeaponsRig.Add<EnemyManager>("EnemyManager").currWaveCount = index;
        if (honeyLevels > 0) WeaponsRig.Add<HoneyUpgradeManager>("Honey").upgradeLevels[HoneyUpgradeManager.HoneyUpgradeType.GlobalDamage] = honeyLevels;
        if (rotating > 0f)
        {
            // The bonus is stored before the component is added, so it is already there whenever
            // the component first reads it.
            Prefs.SetFloat(RotatingUpgradeUIDisplay.BonusKey((int)RotatingUpgradeUIDisplay.RotatingUpgradeType.NukeDamage), rotating);
            WeaponsRig.Add<RotatingUpgradeUIDisplay>("Rotating");
        }

        float power = ThrownWeaponStats.CalculateNukeDamage();
        if (honeyLevels > 0 || rotating > 0f)
        {
            // At w = 150 the reduced part is 0 and the bonuses stand on the unreduced base.
            float w = waveIndex!.Value + 1;
            float baseDamage = (20f * MathF.Pow(1.2f, w) + 800f * MathF.Pow(1.25f, w) + 1600f * MathF.Pow(1.25f, w)) / 3f;
            // Replaces the 0 in the data row. With two honey levels and a rotating bonus of 0.5,
            // the power is 0.5 + 0.1 = 0.6 of the base.
            expected = baseDamage * (rotating + 0.05f * honeyLevels);
        }

        // The relative part covers wave 150, where the power is near 1e17 and floats lie far
        // apart; the absolute part leaves some room when 0 is expected.
        Assert.Equal(expected, power, expected * 1e-5f + 1e-3f);
        Assert.True(power >= 0f);
        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m.StartsWith("NUKE_DAMAGE_CALC: Wave ", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_nuke_uses_the_wave_rule_and_it_follows_the_tables_multiplier()
    {
        using var rig = new WeaponsRig();
        WeaponsRig.Add<EnemyManager>("EnemyManager").currWaveCount = 0;
        RemoteGrenadeConfig.UpdateFromJson("""{"grenades": {"Nuke": {"nukeMultiplier": 2}}}""");
        var upgrade = Upgrade(GrenadeType.Nuke, 3, (StatType.Damage, 100f), (StatType.Radius, 1f));

        var nuke = Loaded(GrenadeType.Nuke, upgrade);
        // 1008 x 0.99 x 2 = 1995.84. The damage row would have added 100 x (3 - 1) = 200, so the
        // coin upgrade has no part in the nuke's power.
        Assert.Equal(1995.84f, nuke.UpgradedPowerFactor, 2);
        Assert.Equal(2f, nuke.UpgradedRadiusFactor);
        // BossNuke has no table entry and does not follow the wave rule, so its serialized damage
        // of 11 stands.
        Assert.Equal(11f, Loaded(GrenadeType.BossNuke).UpgradedPowerFactor);
    }
}
