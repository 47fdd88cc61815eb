using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class HoneyUpgradeManager
{
    /// <summary>The bonus per level of the type, from the tunables; 0.05 for any other value.</summary>
    public static float GetGrowthPercentForType(HoneyUpgradeType upgradeType) => upgradeType switch
    {
        HoneyUpgradeType.BaseHP => GameParameters.honeyUpgradeBaseHPGrowthPercent,
        HoneyUpgradeType.GlobalDamage => GameParameters.honeyUpgradeGlobalDamageGrowthPercent,
        HoneyUpgradeType.ReloadSpeed => GameParameters.honeyUpgradeReloadSpeedGrowthPercent,
        HoneyUpgradeType.CoinGain => GameParameters.honeyUpgradeCoinGainGrowthPercent,
        _ => 0.05f,
    };

    /// <summary>Growth times level, a fraction: 0.15 means +15 %.</summary>
    public float GetUpgradeBonus(HoneyUpgradeType upgradeType) => GetGrowthPercentForType(upgradeType) * GetUpgradeLevel(upgradeType);

    /// <summary>Truck health: base hit points times 1 + this.</summary>
    public float GetBaseHPBonus() => GetUpgradeBonus(HoneyUpgradeType.BaseHP);

    /// <summary>Weapon, nuke and mallet damage: times 1 + this.</summary>
    public float GetGlobalDamageBonus() => GetUpgradeBonus(HoneyUpgradeType.GlobalDamage);

    /// <summary>Reload times are divided by 1 + this.</summary>
    public float GetReloadSpeedBonus() => GetUpgradeBonus(HoneyUpgradeType.ReloadSpeed);

    /// <summary>Coins per bear: times 1 + this.</summary>
    public float GetCoinGainBonus() => GetUpgradeBonus(HoneyUpgradeType.CoinGain);

    /// <summary>The honey price of the next level: base + growth × (level + 1)^curve in single
    /// precision, rounded half to even. With the defaults, levels 0 to 10 cost 1, 2, 3, 4, 5, 7, 8, 10,
    /// 12, 14, 16.</summary>
    public int GetUpgradeCost(HoneyUpgradeType upgradeType) => CostAtLevel(GetUpgradeLevel(upgradeType));

    public static int CostAtLevel(int level)
    {
        float cost = GameParameters.honeyUpgradeBaseCost + GameParameters.honeyUpgradeGrowthPercent * MathF.Pow(level + 1, GameParameters.honeyUpgradeCurve);
        return (int)MathF.Round(cost, MidpointRounding.ToEven);
    }

    /// <summary>The highest level that can be bought: the tunable for ReloadSpeed, 0 (no limit) for the others.</summary>
    public int GetMaxPurchases(HoneyUpgradeType upgradeType)
        => upgradeType == HoneyUpgradeType.ReloadSpeed ? GameParameters.honeyUpgradeReloadSpeedMaxPurchases : 0;

    /// <summary>The lowest price of a next level over the four types.</summary>
    public int CheapestUpgradeCost()
    {
        int cheapest = int.MaxValue;
        foreach (var type in AllTypes) cheapest = Math.Min(cheapest, GetUpgradeCost(type));
        return cheapest;
    }
}
