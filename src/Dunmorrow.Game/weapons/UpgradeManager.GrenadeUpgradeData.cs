namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    /// <summary>The coin upgrade of one weapon type: its bought level, its price curve and the
    /// statistics the level raises.</summary>
    [Serializable]
    public sealed class GrenadeUpgradeData
    {
        public GrenadeManager.GrenadeType grenadeType;
        public string upgradeName = "";

        /// <summary>The bought level; level 1 is the unupgraded weapon and there is no maximum. Entries
        /// made by the manager start at 1 and take the stored level.</summary>
        public int currentLevel;

        /// <summary>Coins for going from level 1 to 2.</summary>
        public int baseCoinCost = 1000;

        /// <summary>Factor by which the price grows per level.</summary>
        public float costScaling = 2f;

        /// <summary>Only unlocked entries can be bought.</summary>
        public bool isUnlocked;

        /// <summary>The statistics raised by the level; lookups take the first row of a statistic.</summary>
        public List<GrenadeStatUpgrade> statUpgrades = new();

        /// <summary>
        /// Coins for the next level: costScaling^(currentLevel - 1) x baseCoinCost in single precision,
        /// rounded half to even (1000 x 1.1^3 is a little above 1331 and gives 1331). A price at or
        /// above 2^31, or one that is not a number, is 2147483647, which no balance reaches.
        /// </summary>
        public int GetCoinCost() => CoinCost(baseCoinCost, costScaling, currentLevel);

        public static int CoinCost(int baseCoinCost, float costScaling, int currentLevel)
        {
            float factor = MathF.Pow(costScaling, currentLevel - 1);
            float price = MathF.Round(factor * baseCoinCost, MidpointRounding.ToEven);
            if (float.IsNaN(price) || price >= 2147483648f) return int.MaxValue;
            if (price <= -2147483648f) return int.MinValue;
            return (int)price;
        }

        public bool CanUpgrade() => isUnlocked;

        public bool HasStatUpgrade(GrenadeStatType statType) => GetStatUpgrade(statType) is not null;

        /// <summary>The first row of the statistic, or none.</summary>
        public GrenadeStatUpgrade? GetStatUpgrade(GrenadeStatType statType)
        {
            if (statUpgrades is null) return null;
            foreach (var row in statUpgrades)
            {
                if (row is not null && row.statType == statType) return row;
            }

            return null;
        }
    }
}
