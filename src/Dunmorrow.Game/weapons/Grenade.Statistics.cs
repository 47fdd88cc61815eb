namespace Dunmorrow.Game.Weapons;

public partial class Grenade
{
    /// <summary>The weapon's entry of the statistics table, -1 while not loaded.</summary>
    public float _remoteBaseDamage = -1f;
    public float _remoteBaseCritChance = -1f;
    public float _remoteBaseRadius = -1f;
    public float _remoteBaseReloadTime = -1f;

    /// <summary>The statistics worked out from the current fields at every read; nothing is cached.</summary>
    private ThrownWeaponStats Stats => new(weaponType, defaultPowerFactor, critChance, radiusFactor, reloadTime,
        _remoteBaseDamage, _remoteBaseCritChance, _remoteBaseRadius, _remoteBaseReloadTime, upgradeData);

    public float BaseDamage => Stats.BaseDamage;
    public float BaseCritChance => Stats.BaseCritChance;
    public float BaseRadius => Stats.BaseRadius;
    public float BaseReloadTime => Stats.BaseReloadTime;

    /// <summary>The radius statistic; the blast radius is <see cref="defaultDamageRadius"/> times it.</summary>
    public float UpgradedRadiusFactor => Stats.UpgradedRadiusFactor;

    /// <summary>The damage of one hit.</summary>
    public float UpgradedPowerFactor => Stats.UpgradedPowerFactor;

    /// <summary>Seconds until the next weapon of the kind is in hand.</summary>
    public float UpgradedReloadTime => Stats.UpgradedReloadTime;

    /// <summary>The chance (0..1) that a blast of the weapon thrown last doubles its damage on a bear.</summary>
    public float UpgradedCritChance => Stats.UpgradedCritChance;

    /// <summary>The coin-upgrade level, 0 without an upgrade entry.</summary>
    public float UpgradeLevel => Stats.UpgradeLevel;

    public float GetUpgradeStatValue(UpgradeManager.GrenadeStatType statType) => Stats.GetUpgradeStatValue(statType);

    public float GetGrenadeBaseValue(UpgradeManager.GrenadeStatType statType) => Stats.GetGrenadeBaseValue(statType);

    public float CalculateNukeDamage() => ThrownWeaponStats.CalculateNukeDamage();

    /// <summary>Copies the weapon's entry of the statistics table; a type the table does not name keeps its own values.</summary>
    public void LoadRemoteConfigValues()
    {
        var loaded = ThrownWeaponStats.LoadRemoteConfigValues(weaponType);
        _remoteBaseDamage = loaded.damage;
        _remoteBaseCritChance = loaded.critChance;
        _remoteBaseRadius = loaded.radius;
        _remoteBaseReloadTime = loaded.reloadTime;
    }
}
