using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

public partial class Grenade
{
    /// <summary>The weapon's entry of the statistics table, -1 while not loaded.</summary>
    public float _remoteBaseDamage = -1f;
    public float _remoteBaseCritChance = -1f;
    public float _remoteBaseRadius = -1f;
    public float _remoteBaseReloadTime = -1f;

    public float BaseDamage => _remoteBaseDamage >= 0f ? _remoteBaseDamage : defaultPowerFactor;
    public float BaseCritChance => _remoteBaseCritChance >= 0f ? _remoteBaseCritChance : critChance;
    public float BaseRadius => _remoteBaseRadius >= 0f ? _remoteBaseRadius : radiusFactor;
    public float BaseReloadTime => _remoteBaseReloadTime >= 0f ? _remoteBaseReloadTime : reloadTime;

    public float UpgradedRadiusFactor => GetUpgradeStatValue(UpgradeManager.GrenadeStatType.Radius);
    public float UpgradedPowerFactor => BaseDamage;
    public float UpgradedReloadTime => GetUpgradeStatValue(UpgradeManager.GrenadeStatType.ReloadSpeed);
    public float UpgradedCritChance => GetUpgradeStatValue(UpgradeManager.GrenadeStatType.CritChance);
    public float UpgradeLevel => upgradeData?.currentLevel ?? 0;

    public float GetUpgradeStatValue(UpgradeManager.GrenadeStatType statType) => GetGrenadeBaseValue(statType);

    public float GetGrenadeBaseValue(UpgradeManager.GrenadeStatType statType) => statType switch
    {
        UpgradeManager.GrenadeStatType.Damage => BaseDamage,
        UpgradeManager.GrenadeStatType.Radius => BaseRadius,
        UpgradeManager.GrenadeStatType.CritChance => BaseCritChance,
        UpgradeManager.GrenadeStatType.ReloadSpeed => BaseReloadTime,
        UpgradeManager.GrenadeStatType.ExtraClusters => 0f,
        UpgradeManager.GrenadeStatType.BurnDuration => 3f,
        _ => 1f,
    };

    /// <summary>Copies the weapon's entry of the statistics table.</summary>
    public void LoadRemoteConfigValues()
    {
    }
}
