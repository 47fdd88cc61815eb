/*
 * Walks the upgrade entries and their statistic rows to test formulas, fill or empty the result
 * caches, and log their state. Results live in each row's own cache, reached through GetStatBonus,
 * which evaluates a formula only on a cache miss. Null entries, null row lists and null rows are
 * skipped throughout.
 */
using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>Checks and cache care for the developers; play never calls these.</summary>
public partial class UpgradeManager
{
    /// <summary>Evaluates every row at level 5 over a base of 10 and reports the formulas whose
    /// evaluation failed; returns their number.</summary>
    public int ValidateAllUpgradeFormulas()
    {
        EnsurePrepared();
        int errors = 0;
        foreach (var entry in grenadeUpgrades)
        {
            if (entry?.statUpgrades is null) continue;
            foreach (var row in entry.statUpgrades)
            {
                if (row is null) continue;
                try
                {
                    // The value is dropped, as only an exception counts as a failure; the grammar
                    // reads a missing operand as 0, so that passes here. The result stays in the
                    // row's cache if there is room.
                    row.GetStatBonus(5, 10f);
                }
                catch (Exception ex)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "✗ {0}.{1}: Formula ERROR - {2}", GrenadeTypeNames.Of(entry.grenadeType), row.statType, ex.Message));
                    Log.Error("   Formula: " + row.growthFormula);
                    errors++;
                }
            }
        }

        if (errors > 0) Log.Error(string.Format(CultureInfo.InvariantCulture, "✗ Found {0} formula errors - please fix before using!", errors));
        return errors;
    }

    /// <summary>Works out levels 1 to 100 of every row over the weapon's base value.</summary>
    public void WarmUpAllCaches()
    {
        EnsurePrepared();
        foreach (var entry in grenadeUpgrades)
        {
            if (entry?.statUpgrades is null) continue;
            foreach (var row in entry.statUpgrades)
            {
                // 100 levels equal MaxCacheEntries, so an empty cache is filled exactly; results
                // already held for another base or growth take up room, and the last levels are
                // then computed on every read.
                row?.WarmUpCache(GetGrenadeBaseValue(entry.grenadeType, row.statType), 100);
            }
        }
    }

    public void ClearAllCaches()
    {
        foreach (var entry in grenadeUpgrades)
        {
            if (entry?.statUpgrades is null) continue;
            foreach (var row in entry.statUpgrades) row?.InvalidateCache();
        }
    }

    public void ShowCacheStatistics()
    {
        foreach (var entry in grenadeUpgrades)
        {
            if (entry?.statUpgrades is null) continue;
            foreach (var row in entry.statUpgrades)
            {
                // A row not evaluated since it was made or cleared shows 0 entries and Valid:
                // False.
                if (row is not null)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}.{1}: {2}", GrenadeTypeNames.Of(entry.grenadeType), row.statType, row.GetCacheStats()));
            }
        }
    }
}
