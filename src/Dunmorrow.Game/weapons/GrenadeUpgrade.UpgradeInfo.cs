namespace Dunmorrow.Game.Weapons;

public sealed partial class GrenadeUpgrade
{
    /// <summary>What the dialogs show for one level of a weapon. The statistic factors are neutral
    /// here: the upgraded statistics come from the coin-upgrade curves.</summary>
    [Serializable]
    public sealed class UpgradeInfo
    {
        public int killsNeeded;
        public float radiusMultiplier = 1.1f;
        public float visualRadiusMultiplier = 1.1f;
        public int extraClusters;
        public float reduceReloadTimeBy;
        public float critChance;
        public string dialogDescription = "";

        /// <summary>The price shown for the upgrade (the coin price of the entry's next level).</summary>
        public int upgradePriceRubies = 10;

        public float pwrMultiplier = 1f;
    }
}
