using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Waves;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The statistics of one thrown weapon, worked out from its serialized values, its loaded copy of the
/// statistics table, its coin upgrade and the honey and rotating bonuses. A weapon builds one from its
/// fields at every read (a value, nothing is cached) and forwards its statistic properties to it:
/// <code>private ThrownWeaponStats Stats => new(weaponType, defaultPowerFactor, critChance, radiusFactor,
///     reloadTime, _remoteBaseDamage, _remoteBaseCritChance, _remoteBaseRadius, _remoteBaseReloadTime, upgradeData);
/// public float UpgradedPowerFactor => Stats.UpgradedPowerFactor;</code>
/// </summary>
public readonly struct ThrownWeaponStats
{
    private const string NukeLine = "NUKE_DAMAGE_CALC: Wave {0} | Regular HP: {1:F0} | Mini HP: {2:F0} | Boss HP: {3:F0} | Avg: {4:F0} | Multiplier: {5} | Base: {6:F0} | Wave Reduction: {7:P0} ({8:F0}) | Rotating Bonus: {9:F0} | Honey Bonus: {10:F0} | Final Damage: {11:F0}";

    public readonly GrenadeManager.GrenadeType weaponType;
    public readonly float defaultPowerFactor;
    public readonly float critChance;
    public readonly float radiusFactor;
    public readonly float reloadTime;
    public readonly RemoteBaseStats loaded;
    public readonly UpgradeManager.GrenadeUpgradeData? upgradeData;

    public ThrownWeaponStats(GrenadeManager.GrenadeType weaponType, float defaultPowerFactor, float critChance, float radiusFactor,
        float reloadTime, float remoteBaseDamage, float remoteBaseCritChance, float remoteBaseRadius, float remoteBaseReloadTime,
        UpgradeManager.GrenadeUpgradeData? upgradeData)
        : this(weaponType, defaultPowerFactor, critChance, radiusFactor, reloadTime,
            new RemoteBaseStats(remoteBaseDamage, remoteBaseCritChance, remoteBaseRadius, remoteBaseReloadTime), upgradeData)
    {
    }

    public ThrownWeaponStats(GrenadeManager.GrenadeType weaponType, float defaultPowerFactor, float critChance, float radiusFactor,
        float reloadTime, RemoteBaseStats loaded, UpgradeManager.GrenadeUpgradeData? upgradeData)
    {
        this.weaponType = weaponType;
        this.defaultPowerFactor = defaultPowerFactor;
        this.critChance = critChance;
        this.radiusFactor = radiusFactor;
        this.reloadTime = reloadTime;
        this.loaded = loaded;
        this.upgradeData = upgradeData;
    }

    // ---- base values: the loaded copy when it is 0 or more, else the serialized value ------------

    public float BaseDamage => loaded.damage >= 0f ? loaded.damage : defaultPowerFactor;

    public float BaseCritChance => loaded.critChance >= 0f ? loaded.critChance : critChance;

    public float BaseRadius => loaded.radius >= 0f ? loaded.radius : radiusFactor;

    public float BaseReloadTime => loaded.reloadTime >= 0f ? loaded.reloadTime : reloadTime;

    // ---- upgraded values ---------------------------------------------------------------------------

    /// <summary>The radius statistic; the blast radius is 5 times it.</summary>
    public float UpgradedRadiusFactor => upgradeData is not null ? GetUpgradeStatValue(StatType.Radius) : BaseRadius;

    /// <summary>A probability in 0..1, compared with a uniform draw when a blast hits.</summary>
    public float UpgradedCritChance => upgradeData is not null ? GetUpgradeStatValue(StatType.CritChance) : BaseCritChance;

    /// <summary>Seconds between throws, shortened by the honey reload bonus.</summary>
    public float UpgradedReloadTime
    {
        get
        {
            float time = upgradeData is not null ? GetUpgradeStatValue(StatType.ReloadSpeed) : BaseReloadTime;
            var honey = HoneyUpgradeManager.instance;
            if (EngineObject.IsAlive(honey))
            {
                float divisor = 1f + honey!.GetReloadSpeedBonus();
                if (divisor > 0f) time /= divisor;
            }

            return time;
        }
    }

    /// <summary>The entry's level, 0 without upgrade data.</summary>
    public float UpgradeLevel => upgradeData?.currentLevel ?? 0;

    /// <summary>The damage of one hit: the nuke's own wave rule, or the base damage raised by the honey
    /// damage bonus and the coin upgrade's Damage curve.</summary>
    public float UpgradedPowerFactor
    {
        get
        {
            if (weaponType == GrenadeManager.GrenadeType.Nuke) return CalculateNukeDamage();
            float original = BaseDamage;
            float b = original;
            var honey = HoneyUpgradeManager.instance;
            if (EngineObject.IsAlive(honey)) b *= 1f + honey!.GetGlobalDamageBonus();
            var rows = upgradeData?.statUpgrades;
            if (rows is null) return b;
            foreach (var row in rows)
            {
                if (row is null || row.statType != StatType.Damage) continue;
                int level = upgradeData!.currentLevel;
                float power = row.GetStatBonus(level, b);
                Log.Info(string.Concat("GRENADE_DAMAGE: ", GrenadeTypeNames.Of(weaponType), " - Original base: ", F(original),
                    ", Honey-boosted base: ", F(b), ", Level: ", level.ToString(CultureInfo.InvariantCulture), ", Final power: ", F(power)));
                return power;
            }

            return b;
        }
    }

    /// <summary>The statistic raised by the first matching row of the coin upgrade, or its base value.</summary>
    public float GetUpgradeStatValue(StatType statType)
    {
        var rows = upgradeData?.statUpgrades;
        if (rows is null) return GetGrenadeBaseValue(statType);
        foreach (var row in rows)
        {
            if (row is not null && row.statType == statType) return row.GetStatBonus(upgradeData!.currentLevel, GetGrenadeBaseValue(statType));
        }

        return GetGrenadeBaseValue(statType);
    }

    /// <summary>The base value of a statistic for the upgrade curves.</summary>
    public float GetGrenadeBaseValue(StatType statType) => statType switch
    {
        StatType.Damage => BaseDamage,
        StatType.Radius => BaseRadius,
        StatType.CritChance => BaseCritChance,
        StatType.ReloadSpeed => BaseReloadTime,
        StatType.ExtraClusters => 0f,
        StatType.BurnDuration => 3f,
        _ => 1f,
    };

    /// <summary>
    /// The nuke's damage: the average full health of a bear, a mini-boss and a boss at the current wave,
    /// times the Nuke entry's multiplier, reduced per wave and raised by the rotating and honey bonuses.
    /// The wave reduction stops at nothing: late waves keep the bonuses and never turn the nuke into a heal.
    /// </summary>
    public static float CalculateNukeDamage()
    {
        var enemies = EnemyManager.instance;
        int w = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount + 1 : 0;
        float regular = GameParameters.bearStartHealth * MathF.Pow(1f + GameParameters.bearHealthMultiplier, w);
        float mini = GameParameters.miniBossBearHealth * MathF.Pow(1f + GameParameters.miniBossHealthMultiplier, w);
        float boss = GameParameters.bossBearHealth * MathF.Pow(1f + GameParameters.bossHealthMultiplier, w);
        float average = (regular + mini + boss) / 3f;
        float multiplier = RemoteGrenadeConfig.GetGrenadeStats(GrenadeManager.GrenadeType.Nuke).nukeMultiplier;
        float baseDamage = average * multiplier;

        var display = RotatingUpgradeUIDisplay.instance;
        float rotating = display is not null ? baseDamage * display.GetNukeDamageBonus() : 0f;
        var honey = HoneyUpgradeManager.instance;
        float honeyBonus = EngineObject.IsAlive(honey) ? baseDamage * honey!.GetGlobalDamageBonus() : 0f;

        float reduction = GameParameters.nukeDamageReductionPerWave * w;
        float reduced = baseDamage * MathF.Max(0f, 1f - reduction);
        float result = MathF.Max(0f, reduced + rotating + honeyBonus);
        Log.Info(string.Format(CultureInfo.InvariantCulture, NukeLine, w, regular, mini, boss, average, multiplier, baseDamage,
            reduction, reduced, rotating, honeyBonus, result));
        return result;
    }

    /// <summary>The weapon type's entry of the statistics table for the weapon's loaded copies. A type the
    /// table does not name keeps its own serialized values (every copy not loaded, -1).</summary>
    public static RemoteBaseStats LoadRemoteConfigValues(GrenadeManager.GrenadeType weaponType)
        => RemoteGrenadeConfig.TryGetGrenadeStats(weaponType, out var stats)
            ? new RemoteBaseStats(stats!.baseDamage, stats.baseCritChance, stats.baseRadius, stats.baseReloadTime)
            : RemoteBaseStats.NotLoaded;

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
