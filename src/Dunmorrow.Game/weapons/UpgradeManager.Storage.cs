using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    public const string KeyPrefix = "GrenadeUpgrade_";

    /// <summary>"GrenadeUpgrade_" + type name + "_Level" in the engine's preference store.</summary>
    public static string LevelKey(GrenadeManager.GrenadeType grenadeType) => KeyPrefix + GrenadeTypeNames.Of(grenadeType) + "_Level";

    /// <summary>"GrenadeUpgrade_" + type name + "_Unlocked": 1 unlocks, any other value locks.</summary>
    public static string UnlockedKey(GrenadeManager.GrenadeType grenadeType) => KeyPrefix + GrenadeTypeNames.Of(grenadeType) + "_Unlocked";

    /// <summary>Reads the stored level (1 when absent) and unlock flag (unlocked when absent; only a
    /// stored 1 unlocks) of every entry. Also called after a cloud restore wrote the keys.</summary>
    public void LoadGrenadeUpgradeData()
    {
        EnsurePrepared();
        foreach (var entry in grenadeUpgrades)
        {
            if (entry is not null) LoadEntry(entry);
        }
    }

    private static void LoadEntry(GrenadeUpgradeData entry)
    {
        entry.currentLevel = Prefs.GetInt(LevelKey(entry.grenadeType), 1);
        entry.isUnlocked = Prefs.GetInt(UnlockedKey(entry.grenadeType), 1) == 1;
    }

    /// <summary>Writes the level and unlock flag of every entry, then flushes the store once.</summary>
    public void SaveGrenadeUpgradeData()
    {
        EnsurePrepared();
        foreach (var entry in grenadeUpgrades)
        {
            if (entry is null) continue;
            Prefs.SetInt(LevelKey(entry.grenadeType), entry.currentLevel);
            Prefs.SetInt(UnlockedKey(entry.grenadeType), entry.isUnlocked ? 1 : 0);
        }

        // A failed write is logged by the store, which keeps the values for the next save.
        Prefs.Save();
    }
}
