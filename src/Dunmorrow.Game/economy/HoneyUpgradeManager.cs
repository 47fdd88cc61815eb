using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The permanent honey upgrades: their bought levels and their bonus per level. Levels are kept in the
/// engine's preference store under "HoneyUpgrade_&lt;type&gt;_Level".
/// </summary>
public partial class HoneyUpgradeManager : Behaviour
{
    public const string BASE_HP_LEVEL_KEY = "HoneyUpgrade_BaseHP_Level";
    public const string GLOBAL_DAMAGE_LEVEL_KEY = "HoneyUpgrade_GlobalDamage_Level";
    public const string RELOAD_SPEED_LEVEL_KEY = "HoneyUpgrade_ReloadSpeed_Level";
    public const string COIN_GAIN_LEVEL_KEY = "HoneyUpgrade_CoinGain_Level";

    /// <summary>The live manager, or none.</summary>
    public static HoneyUpgradeManager? instance;

    public readonly Dictionary<HoneyUpgradeType, int> upgradeLevels = new();

    public enum HoneyUpgradeType
    {
        BaseHP = 0,
        GlobalDamage = 1,
        ReloadSpeed = 2,
        CoinGain = 3,
    }

    /// <summary>The bonus per level of the type, from the tunables; 0.05 for any other value.</summary>
    public static float GetGrowthPercentForType(HoneyUpgradeType upgradeType) => upgradeType switch
    {
        HoneyUpgradeType.BaseHP => GameParameters.honeyUpgradeBaseHPGrowthPercent,
        HoneyUpgradeType.GlobalDamage => GameParameters.honeyUpgradeGlobalDamageGrowthPercent,
        HoneyUpgradeType.ReloadSpeed => GameParameters.honeyUpgradeReloadSpeedGrowthPercent,
        HoneyUpgradeType.CoinGain => GameParameters.honeyUpgradeCoinGainGrowthPercent,
        _ => 0.05f,
    };

    public static string GetUpgradeKey(HoneyUpgradeType upgradeType) => upgradeType switch
    {
        HoneyUpgradeType.BaseHP => BASE_HP_LEVEL_KEY,
        HoneyUpgradeType.GlobalDamage => GLOBAL_DAMAGE_LEVEL_KEY,
        HoneyUpgradeType.ReloadSpeed => RELOAD_SPEED_LEVEL_KEY,
        HoneyUpgradeType.CoinGain => COIN_GAIN_LEVEL_KEY,
        _ => "",
    };

    /// <summary>The bought level of the upgrade, 0 when none.</summary>
    public int GetUpgradeLevel(HoneyUpgradeType upgradeType) => upgradeLevels.TryGetValue(upgradeType, out int level) ? level : 0;

    /// <summary>Reads the four stored levels.</summary>
    public void LoadUpgradeLevels()
    {
        foreach (var type in Enum.GetValues<HoneyUpgradeType>())
        {
            upgradeLevels[type] = Prefs.GetInt(GetUpgradeKey(type), 0);
        }
    }

    protected override void Awake()
    {
        instance = this;
        LoadUpgradeLevels();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
