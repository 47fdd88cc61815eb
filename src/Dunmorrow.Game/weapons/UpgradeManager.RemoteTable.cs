using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    private const string Tag = "UpgradeManager: ";

    /// <summary>One weapon of the remote table, read and checked in full before anything is applied.</summary>
    private sealed record RemoteEntry(GrenadeType Type, string Name, int BaseCoinCost, float CostScaling, List<GrenadeStatUpgrade> Rows);

    /// <summary>
    /// Merges the remote weapon-upgrade table (weapon name -> its fields) over the entries, then stores
    /// every entry. A known weapon without an entry gets one (at its stored level); an existing entry
    /// takes the name and prices, and each listed statistic replaces the formula and growth of its
    /// first row or is appended; rows the table does not mention, levels and unlock flags stay.
    /// <para>
    /// Every weapon is read and checked before any is applied. An unknown weapon name, or a weapon
    /// with a value that cannot be used (a cost that is no 32-bit whole number of 0 or more, a scaling
    /// that is no positive finite number, a growth that is no finite number, a name that is no text, a
    /// formula over the length or nesting limits), is skipped with a warning; the others are applied
    /// together, so a bad weapon never leaves the entries half changed or the store unwritten.
    /// </para>
    /// </summary>
    public void LoadWeaponUpgradesFromConfig(Dictionary<string, Dictionary<string, object?>>? table)
    {
        if (table is null || table.Count == 0)
        {
            Log.Info(Tag + "No weapon upgrades found in config");
            return;
        }

        EnsurePrepared();
        Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Loading {0} weapon upgrades from GameParameters", table.Count));
        List<RemoteEntry> accepted;
        try
        {
            accepted = ReadRemoteTable(table);
        }
        catch (Exception ex)
        {
            // Whatever the reading missed leaves the entries as they were: nothing of the table is applied.
            Log.Exception(ex, "UpgradeManager: reading the remote weapon-upgrade table");
            return;
        }

        foreach (var remote in accepted) Apply(remote);
        SaveGrenadeUpgradeData();
    }

    private static List<RemoteEntry> ReadRemoteTable(Dictionary<string, Dictionary<string, object?>> table)
    {
        var accepted = new List<RemoteEntry>(table.Count);
        foreach ((string weapon, var fields) in table)
        {
            if (!TryReadWeaponType(weapon, out var type))
            {
                Log.Warning(Tag + "Unknown weapon type '" + weapon + "'");
                continue;
            }

            var entry = ReadEntry(weapon, type, fields, out string? problem);
            if (entry is null) Log.Warning(Tag + "Skipping weapon upgrade '" + weapon + "' from config: " + problem);
            else accepted.Add(entry);
        }

        return accepted;
    }

    /// <summary>A declared weapon type by its exact name, or by its number.</summary>
    private static bool TryReadWeaponType(string text, out GrenadeType type)
    {
        if (EnumUtil.TryParse(text, out type)) return true;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number) && Enum.IsDefined((GrenadeType)number))
        {
            type = (GrenadeType)number;
            return true;
        }

        return false;
    }

    private static RemoteEntry? ReadEntry(string weapon, GrenadeType type, Dictionary<string, object?>? fields, out string? problem)
    {
        problem = null;
        if (fields is null)
        {
            problem = "no fields";
            return null;
        }

        string name = weapon;
        if (fields.TryGetValue("upgradeName", out object? nameValue))
        {
            if (nameValue is not string text) return Refuse<RemoteEntry>("\"upgradeName\" is not text", out problem);
            name = text;
        }

        int cost = 1000;
        if (fields.TryGetValue("baseCoinCost", out object? costValue))
        {
            if (NumberConverter.Convert(costValue, typeof(int)) is not int c || c < 0)
                return Refuse<RemoteEntry>("\"baseCoinCost\" is not a whole number from 0 to 2147483647", out problem);
            cost = c;
        }

        float scaling = 2f;
        if (fields.TryGetValue("costScaling", out object? scalingValue))
        {
            if (NumberConverter.Convert(scalingValue, typeof(float)) is not float s || !float.IsFinite(s) || s <= 0f)
                return Refuse<RemoteEntry>("\"costScaling\" is not a positive number", out problem);
            scaling = s;
        }

        var rows = new List<GrenadeStatUpgrade>();
        if (fields.TryGetValue("statUpgrades", out object? rowsValue) && rowsValue is List<object?> list)
        {
            foreach (object? element in list)
            {
                if (element is not Dictionary<string, object?> rowFields) continue;
                var row = ReadRow(rowFields, out problem);
                if (row is null) return null;
                rows.Add(row);
            }
        }

        return new RemoteEntry(type, name, cost, scaling, rows);
    }

    /// <summary>A new row with the record's defaults (Damage, G 1, the compounding curve) and what the
    /// table gives; a statistic that names none stays Damage, and a formula that is not text means
    /// the linear curve.</summary>
    private static GrenadeStatUpgrade? ReadRow(Dictionary<string, object?> fields, out string? problem)
    {
        problem = null;
        var row = new GrenadeStatUpgrade();
        if (fields.TryGetValue("statType", out object? statValue) && statValue is string statText
            && EnumUtil.TryParse(statText, out GrenadeStatType stat))
        {
            row.statType = stat;
        }

        if (fields.TryGetValue("growthPercent", out object? growthValue))
        {
            if (NumberConverter.Convert(growthValue, typeof(float)) is not float g || !float.IsFinite(g))
                return Refuse<GrenadeStatUpgrade>("\"growthPercent\" of " + row.statType + " is not a finite number", out problem);
            row.growthPercent = g;
        }

        if (fields.TryGetValue("growthFormula", out object? formulaValue))
        {
            if (formulaValue is string formula)
            {
                string? tooBig = GrenadeStatUpgrade.DescribeLimitProblem(formula);
                if (tooBig is not null) return Refuse<GrenadeStatUpgrade>("\"growthFormula\" of " + row.statType + ": " + tooBig, out problem);
                row.growthFormula = formula;
            }
            else
            {
                row.growthFormula = "";
            }
        }

        return row;
    }

    private static T? Refuse<T>(string reason, out string? problem) where T : class
    {
        problem = reason;
        return null;
    }

    private void Apply(RemoteEntry remote)
    {
        var entry = FindEntry(remote.Type);
        if (entry is null)
        {
            entry = new GrenadeUpgradeData
            {
                grenadeType = remote.Type,
                upgradeName = remote.Name,
                baseCoinCost = remote.BaseCoinCost,
                costScaling = remote.CostScaling,
                isUnlocked = true,
                currentLevel = 1,
                statUpgrades = remote.Rows,
            };
            grenadeUpgrades.Add(entry);
            LoadEntry(entry);
            Log.Info(Tag + "Created upgrade entry for " + GrenadeTypeNames.Of(remote.Type) + " from remote config");
            return;
        }

        entry.upgradeName = remote.Name;
        entry.baseCoinCost = remote.BaseCoinCost;
        entry.costScaling = remote.CostScaling;
        entry.statUpgrades ??= new List<GrenadeStatUpgrade>();
        foreach (var row in remote.Rows)
        {
            var existing = entry.GetStatUpgrade(row.statType);
            if (existing is null)
            {
                entry.statUpgrades.Add(row);
                continue;
            }

            existing.growthFormula = row.growthFormula;
            existing.growthPercent = row.growthPercent;
            existing.InvalidateCache();
        }

        Log.Info(Tag + "Updated upgrade entry for " + GrenadeTypeNames.Of(remote.Type) + " from remote config");
    }
}
