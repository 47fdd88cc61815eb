using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    /// <summary>One raised statistic of an upgrade entry: its growth G and its curve over B (the base
    /// value), G and L (the level).</summary>
    [Serializable]
    public sealed class GrenadeStatUpgrade
    {
        public const string DefaultFormula = "(B + G * (L - 1)) * (1.01 ^ (L - 1))";

        public GrenadeStatType statType;
        public float growthPercent = 1f;
        public string growthFormula = DefaultFormula;

        [NonSerialized] private bool formulaWarned;

        /// <summary>
        /// The statistic's value at the level: the base itself at level 0 or below, else the curve. Until
        /// the formula language is in, every curve is the linear one, B + G x (L - 1), which is also what
        /// an empty formula means.
        /// </summary>
        public float GetStatBonus(int level, float baseValue)
        {
            if (level <= 0) return baseValue;
            if (!string.IsNullOrEmpty(growthFormula) && !formulaWarned)
            {
                formulaWarned = true;
                Log.Warning("UpgradeManager: formula \"" + growthFormula + "\" of " + statType + " is read as B + G * (L - 1)");
            }

            return baseValue + growthPercent * (level - 1);
        }
    }
}
