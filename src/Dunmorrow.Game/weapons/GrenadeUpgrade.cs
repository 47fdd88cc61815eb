namespace Dunmorrow.Game.Weapons;

/// <summary>One weapon's coin upgrade as the dialogs and blast visuals see it. Level and price are read
/// from the entry, so changes show at once.</summary>
public sealed class GrenadeUpgrade
{
    public GrenadeManager.GrenadeType grenadeType;
    public string grenadeName = "";
    public string grenadeDescription = "";
    public bool hasUpgradeLevels = true;
    public int unlockPrice;

    private UpgradeManager.GrenadeUpgradeData? upgradeData;

    public void InitializeFromUpgradeManager(UpgradeManager.GrenadeUpgradeData entry)
    {
        upgradeData = entry;
        grenadeName = entry.upgradeName;
        grenadeType = entry.grenadeType;
        hasUpgradeLevels = true;
    }

    /// <summary>The entry's level, 0 without an entry.</summary>
    public int GetCurrentLevel() => upgradeData?.currentLevel ?? 0;

    /// <summary>1 plus the weapon's visual-radius bonus: the VisualRadius row of the entry at its level
    /// over a base of 1, or 1 when the entry raises no such statistic.</summary>
    public float GetVisualRadiusMultiplier()
    {
        var rows = upgradeData?.statUpgrades;
        if (rows is null) return 1f;
        foreach (var row in rows)
        {
            if (row is not null && row.statType == UpgradeManager.GrenadeStatType.VisualRadius)
            {
                float m = row.GetStatBonus(upgradeData!.currentLevel, 1f);
                return float.IsFinite(m) && m > 0f ? m : 1f;
            }
        }

        return 1f;
    }
}
