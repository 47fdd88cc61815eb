namespace Dunmorrow.Game.Economy;

public partial class HoneyUpgradeManager
{
    /// <summary>The weapon, nuke and mallet damage bonus as a fraction: growth per level times the level.</summary>
    public float GetGlobalDamageBonus() => Bonus(HoneyUpgradeType.GlobalDamage);

    /// <summary>The reload-time bonus as a fraction: reload times are divided by 1 + this.</summary>
    public float GetReloadSpeedBonus() => Bonus(HoneyUpgradeType.ReloadSpeed);

    private float Bonus(HoneyUpgradeType type) => GetGrowthPercentForType(type) * GetUpgradeLevel(type);
}
