namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    /// <summary>The coin upgrade of one weapon type.</summary>
    [Serializable]
    public sealed class GrenadeUpgradeData
    {
        public GrenadeManager.GrenadeType grenadeType;
        public string upgradeName = "";

        /// <summary>The bought level; level 1 is the unupgraded weapon.</summary>
        public int currentLevel;

        public int baseCoinCost = 1000;
        public float costScaling = 2f;
        public bool isUnlocked;

        /// <summary>The statistics raised by the level; lookups take the first row of a statistic.</summary>
        public List<GrenadeStatUpgrade> statUpgrades = new();

        public bool CanUpgrade() => isUnlocked;

        public bool HasStatUpgrade(GrenadeStatType statType)
        {
            if (statUpgrades is null) return false;
            foreach (var row in statUpgrades)
            {
                if (row is not null && row.statType == statType) return true;
            }

            return false;
        }
    }
}
