using Dunmorrow.Engine;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    private readonly record struct DefaultRow(GrenadeStatType Stat, float Growth, string Formula);

    private readonly record struct DefaultEntry(GrenadeType Type, string Name, int BaseCoinCost, DefaultRow[] Rows);

    private const string CompoundingFormula = "(B + G * (L - 1)) * (1.01 ^ (L - 1))";

    /// <summary>The built-in entries, in this order; every one starts at level 1, unlocked, with the
    /// price doubling per level.</summary>
    private static readonly DefaultEntry[] DefaultEntries =
    [
        new(GrenadeType.Grenade, "Standard Grenade", 1000,
        [
            new(GrenadeStatType.Damage, 2f, CompoundingFormula),
            new(GrenadeStatType.CritChance, 0.05f, "MIN(B + G * (L - 1), 0.95)"),
            new(GrenadeStatType.ReloadSpeed, 0.1f, "MAX(B / (1 + G * (L - 1)), 0.1)"),
        ]),
        new(GrenadeType.Molotov, "Molotov Cocktail", 800,
        [
            new(GrenadeStatType.Damage, 1.5f, CompoundingFormula),
            new(GrenadeStatType.BurnDuration, 1f, "B + G * (L - 1)"),
        ]),
        new(GrenadeType.Cluster, "Cluster Bomb", 1500,
        [
            new(GrenadeStatType.Damage, 3f, CompoundingFormula),
            new(GrenadeStatType.ExtraClusters, 1f, "B + G * (L - 1)"),
        ]),
        new(GrenadeType.Nuke, "Nuclear Weapon", 5000,
        [
            new(GrenadeStatType.Damage, 10f, "B * (1 + G * LN(L + 1))"),
            new(GrenadeStatType.Radius, 0.1f, "B * (1 + G * (L - 1))"),
        ]),
    ];

    /// <summary>The panel list of a fresh install.</summary>
    public static readonly GrenadeType[] DefaultHudDisplay = [GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Cluster, GrenadeType.Nuke];

    /// <summary>Makes the missing default entries (unlocked, at their stored level, 1 when none is
    /// stored) and adds to existing entries the default rows of statistics they lack; existing fields
    /// and rows are never changed.</summary>
    public void InitializeDefaultGrenadeUpgrades()
    {
        EnsurePrepared();
        AddDefaultEntries(readStored: true);
    }

    /// <param name="readStored">A new entry takes its stored level and unlock flag, so that a later
    /// save cannot write level 1 over a level the player bought.</param>
    private void AddDefaultEntries(bool readStored)
    {
        foreach (var defaults in DefaultEntries)
        {
            var entry = FindEntry(defaults.Type);
            if (entry is null)
            {
                entry = new GrenadeUpgradeData
                {
                    grenadeType = defaults.Type,
                    upgradeName = defaults.Name,
                    baseCoinCost = defaults.BaseCoinCost,
                    costScaling = 2f,
                    isUnlocked = true,
                    currentLevel = 1,
                    statUpgrades = new List<GrenadeStatUpgrade>(),
                };
                foreach (var row in defaults.Rows) entry.statUpgrades.Add(NewRow(row));
                grenadeUpgrades.Add(entry);
                if (readStored) LoadEntry(entry);
                continue;
            }

            entry.statUpgrades ??= new List<GrenadeStatUpgrade>();
            foreach (var row in defaults.Rows)
            {
                if (!entry.HasStatUpgrade(row.Stat)) entry.statUpgrades.Add(NewRow(row));
            }
        }
    }

    private static GrenadeStatUpgrade NewRow(DefaultRow row) => new() { statType = row.Stat, growthPercent = row.Growth, growthFormula = row.Formula };

    /// <summary>The panel list becomes Grenade, Molotov, Cluster, Nuke.</summary>
    public void SetupDefaultHudDisplay()
    {
        hudDisplayUpgrades.Clear();
        hudDisplayUpgrades.AddRange(DefaultHudDisplay);
    }

    /// <summary>Maintenance: every entry replaced by the defaults at level 1, in memory only (nothing
    /// is read from or written to the store here).</summary>
    public void ForceReinitializeAllUpgrades()
    {
        Log.Warning("FORCE REINITIALIZE: This will overwrite ALL existing upgrade configurations!");
        prepared = true;
        grenadeUpgrades.Clear();
        AddDefaultEntries(readStored: false);
        Log.Warning("FORCE REINITIALIZE: All upgrades have been reset to defaults!");
    }

    /// <summary>
    /// The base value B of a statistic for the curves: read from a weapon of the type in the weapon
    /// manager's pools (damage, radius, crit chance and reload from its statistics; extra clusters 0,
    /// burn duration 3, anything else 1), else the built-in values.
    /// </summary>
    public static float GetGrenadeBaseValue(GrenadeType grenadeType, GrenadeStatType statType)
    {
        var sample = GetSampleGrenade(grenadeType);
        if (sample is null) return BuiltInBaseValue(grenadeType, statType);
        return statType switch
        {
            GrenadeStatType.Damage => sample.BaseDamage,
            GrenadeStatType.Radius => sample.BaseRadius,
            GrenadeStatType.CritChance => sample.BaseCritChance,
            GrenadeStatType.ReloadSpeed => sample.BaseReloadTime,
            GrenadeStatType.ExtraClusters => 0f,
            GrenadeStatType.BurnDuration => 3f,
            _ => 1f,
        };
    }

    /// <summary>The base values used when no weapon of the type exists to read them from.</summary>
    public static float BuiltInBaseValue(GrenadeType grenadeType, GrenadeStatType statType) => statType switch
    {
        GrenadeStatType.Damage => grenadeType switch
        {
            GrenadeType.Molotov => 8f,
            GrenadeType.Bomb => 10f,
            GrenadeType.TNT => 10f,
            GrenadeType.Grenade => 11f,
            GrenadeType.Nuke => 50f,
            GrenadeType.Cluster => 15f,
            _ => 10f,
        },
        GrenadeStatType.Radius => 1f,
        GrenadeStatType.CritChance => 0f,
        GrenadeStatType.ReloadSpeed => 0.7f,
        GrenadeStatType.ExtraClusters => 0f,
        GrenadeStatType.BurnDuration => 3f,
        _ => 1f,
    };

    /// <summary>A weapon of the type: the first idle one in the pools, else the first active one, else none.</summary>
    public static Grenade? GetSampleGrenade(GrenadeType grenadeType)
    {
        var manager = GrenadeManager.instance;
        if (!IsAlive(manager)) return null;
        if (manager!.grenadesAvail.TryGetValue(grenadeType, out var idle) && idle.Count > 0 && IsAlive(idle[0])) return idle[0];
        foreach (var active in manager.activeGrenades)
        {
            if (IsAlive(active) && active.weaponType == grenadeType) return active;
        }

        return null;
    }

    private GrenadeUpgradeData? FindEntry(GrenadeType grenadeType)
    {
        foreach (var entry in grenadeUpgrades)
        {
            if (entry is not null && entry.grenadeType == grenadeType) return entry;
        }

        return null;
    }
}
