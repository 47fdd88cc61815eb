using System.Globalization;
using Dunmorrow.Game.Weapons;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// The statistics a thrown weapon of a type has at a coin-upgrade level, worked out exactly as the
/// weapon in play works them out (its base values, its table entry, the honey bonuses, the entry's
/// curves), so the upgrade panel shows what buying the next level changes in play.
/// </summary>
public static class UpgradeStatPreview
{
    public readonly record struct Line(string Label, string Now, string Next);

    /// <summary>One line per statistic the entry raises that the thrown weapon reads; none without a
    /// weapon of the type in the pools.</summary>
    public static List<Line> For(UpgradeManager.GrenadeUpgradeData entry)
    {
        var lines = new List<Line>();
        var sample = UpgradeManager.GetSampleGrenade(entry.grenadeType);
        if (sample is null || entry.statUpgrades is null) return lines;
        var now = At(sample, entry, entry.currentLevel);
        var next = At(sample, entry, entry.currentLevel + 1);
        foreach (var row in entry.statUpgrades)
        {
            if (row is null) continue;
            switch (row.statType)
            {
                // The nuke's damage follows the wave, not the curve.
                case StatType.Damage when entry.grenadeType != GrenadeManager.GrenadeType.Nuke:
                    lines.Add(new Line("Damage", Number(now.UpgradedPowerFactor), Number(next.UpgradedPowerFactor)));
                    break;
                case StatType.Radius:
                    lines.Add(new Line("Blast radius", Number(Grenade.defaultDamageRadius * now.UpgradedRadiusFactor) + " m", Number(Grenade.defaultDamageRadius * next.UpgradedRadiusFactor) + " m"));
                    break;
                case StatType.CritChance:
                    lines.Add(new Line("Critical chance", Percent(now.UpgradedCritChance), Percent(next.UpgradedCritChance)));
                    break;
                case StatType.ReloadSpeed:
                    lines.Add(new Line("Reload", Number(now.UpgradedReloadTime) + " s", Number(next.UpgradedReloadTime) + " s"));
                    break;
                case StatType.ExtraClusters:
                    lines.Add(new Line("Extra bomblets", Whole(now.GetUpgradeStatValue(StatType.ExtraClusters)), Whole(next.GetUpgradeStatValue(StatType.ExtraClusters))));
                    break;
            }
        }

        return lines;
    }

    private static ThrownWeaponStats At(Grenade sample, UpgradeManager.GrenadeUpgradeData entry, int level)
    {
        var atLevel = new UpgradeManager.GrenadeUpgradeData
        {
            grenadeType = entry.grenadeType,
            currentLevel = level,
            statUpgrades = entry.statUpgrades,
        };
        return new ThrownWeaponStats(sample.weaponType, sample.defaultPowerFactor, sample.critChance, sample.radiusFactor, sample.reloadTime,
            sample._remoteBaseDamage, sample._remoteBaseCritChance, sample._remoteBaseRadius, sample._remoteBaseReloadTime, atLevel);
    }

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Percent(float value) => (value * 100f).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    private static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
