using System.Globalization;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// One weapon as the dialogs and the blast visuals see it: the name, the description, the unlock
/// price, and for a weapon with a coin-upgrade entry the level, a text per level and the price of the
/// next level. Level and price are read from the entry each time, so purchases, resets and the remote
/// table show at once; the name is the one copied when the entry was bound. A weapon without an entry
/// has no levels (level 0, no level texts). Levels are bought only through
/// <see cref="UpgradeManager.PurchaseGrenadeUpgrade"/>, with coins.
/// </summary>
public sealed partial class GrenadeUpgrade
{
    public const string LevelDescriptionFormat = "Level {0} - Upgrade to increase damage and reduce reload time";

    public GrenadeManager.GrenadeType grenadeType;
    public string grenadeName = "";
    public string grenadeDescription = "";
    public bool hasUpgradeLevels = true;

    /// <summary>What unlocking the weapon costs in rubies in the weapon selection; 0 when it needs no unlock.</summary>
    public int unlockPrice;

    private UpgradeManager.GrenadeUpgradeData? upgradeData;

    /// <summary>The coin-upgrade entry behind the facade, or none.</summary>
    public UpgradeManager.GrenadeUpgradeData? UpgradeData => upgradeData;

    /// <summary>Binds the facade to its entry for its whole life.</summary>
    public void InitializeFromUpgradeManager(UpgradeManager.GrenadeUpgradeData entry)
    {
        upgradeData = entry;
        grenadeName = entry.upgradeName ?? "";
        grenadeType = entry.grenadeType;
        hasUpgradeLevels = true;
    }

    /// <summary>A weapon without a coin-upgrade entry: its name, and no levels.</summary>
    public void InitializeWithoutLevels(GrenadeManager.GrenadeType type)
    {
        upgradeData = null;
        grenadeType = type;
        grenadeName = WeaponPresentation.NameOf(type);
        hasUpgradeLevels = false;
    }

    /// <summary>The entry's level, 0 without an entry.</summary>
    public int GetCurrentLevel() => upgradeData?.currentLevel ?? 0;

    /// <summary>Levels are bought with coins, never earned by kills.</summary>
    public int KillsNeededToLevel() => 0;

    /// <summary>The row of the dialogs for a level (from 1): neutral factors, the level's text and the
    /// entry's next-level price whatever level is asked for. None for level 0 or below, or without an entry.</summary>
    public UpgradeInfo? GetUpgradeInfo(int level)
    {
        if (level <= 0 || upgradeData is null) return null;
        return new UpgradeInfo
        {
            killsNeeded = 0,
            radiusMultiplier = 1f,
            visualRadiusMultiplier = 1f,
            extraClusters = 0,
            reduceReloadTimeBy = 0f,
            critChance = 0f,
            pwrMultiplier = 1f,
            dialogDescription = string.Format(CultureInfo.InvariantCulture, LevelDescriptionFormat, level),
            upgradePriceRubies = upgradeData.GetCoinCost(),
        };
    }

    /// <summary>1 plus the weapon's visual-radius bonus: the VisualRadius row of the entry at its level
    /// over a base of 1, or 1 when the entry raises no such statistic.</summary>
    public float GetVisualRadiusMultiplier()
    {
        var row = upgradeData?.GetStatUpgrade(UpgradeManager.GrenadeStatType.VisualRadius);
        if (row is null) return 1f;
        float m = row.GetStatBonus(upgradeData!.currentLevel, 1f);
        return float.IsFinite(m) && m > 0f ? m : 1f;
    }
}
