using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The cloud-save document's layout: which store key each short label stands for, and its type. The
/// outer object holds scalar entries and twelve groups; each group is a JSON object written into the
/// outer one as text. Keys of the preference facade (KeychainPrefs) are listed here; the groups that
/// read the engine's preference store, a manager or a catalogue are built in code.
/// <para>Ten groups and their entries are the document every reader knows. Beside them the document
/// carries everything else the player owns or has earned, so a restore loses nothing that was paid or
/// played for: the other counts (nukes, repair kits, fences, oil barrels, ...) in "ownedGrenades", each
/// mission's progress in "missionValues", and the groups "rotatingUpgrade" and "achievements". A reader
/// that does not know an entry or a group ignores it.</para>
/// </summary>
public static class CloudSaveLayout
{
    public const string Int = "int";
    public const string Float = "float";
    public const string Text = "string";

    /// <summary>One entry: its label in the document, its store key and its type ("int", "float", "string").</summary>
    public readonly record struct Entry(string Label, string Key, string Type);

    public const string OwnedGrenades = "ownedGrenades";
    public const string GrenadeLevel = "grenadeLevel";
    public const string GrenadeUpgrades = "grenadeUpgrades";
    public const string PlayerUpgrades = "playerUpgrades";
    public const string HoneyUpgrades = "honeyUpgrades";
    public const string CrateDrop = "crateDrop";
    public const string BossValues = "bossValues";
    public const string MissionValues = "missionValues";
    public const string OutfitValues = "outfitValues";
    public const string LifetimeValues = "lifetimeValues";
    public const string RotatingUpgrade = "rotatingUpgrade";
    public const string Achievements = "achievements";

    /// <summary>The groups in document order, which is also the order they are applied in.</summary>
    public static readonly string[] Groups =
        [OwnedGrenades, GrenadeLevel, GrenadeUpgrades, PlayerUpgrades, HoneyUpgrades, CrateDrop, BossValues, MissionValues, OutfitValues, LifetimeValues, RotatingUpgrade, Achievements];

    /// <summary>The scalars written before the groups.</summary>
    public static readonly Entry[] OuterBeforeGroups =
    [
        new("lifeDist", "lifetimeDistance", Int),
        new("bestScore", "scoreBestEverPoints", Int),
        new("lifexp", "LIFEtimeXp", Int),
        new("Coins", "Coins", Int),
        new("Bucks", "Bucks", Int),
        new("Honey", "Honey", Int),
        new("TutDone", "TUTORIAL_DONE", Int),
        new("HighestWaveCompleted_Default", "HighestWaveCompleted_Default", Int),
        new("HighestWaveCompleted_Egypt", "HighestWaveCompleted_Egypt", Int),
    ];

    /// <summary>The scalars written after the groups.</summary>
    public static readonly Entry[] OuterAfterGroups =
    [
        new("GaveCoins", "GaveStartCoins", Int),
        new("tntUsed", "tntUsde", Int),
        new("lastWeapKey", "lastWeapKey", Int),
        new("tipIndex", "TipsCurrentIndex", Int),
        new("totalSessionTime", "totalSessionTime", Float),
        new("TotalPrestiges", "TotalPrestiges", Int),
    ];

    /// <summary>The order a document's scalars are applied in (it differs from the order they are written in).</summary>
    public static readonly string[] OuterApplyOrder =
    [
        "lifeDist", "bestScore", "lifexp", "Coins", "Bucks", "Honey", "TutDone", "GaveCoins", "tntUsed", "lastWeapKey", "tipIndex",
        "totalSessionTime", "HighestWaveCompleted_Default", "HighestWaveCompleted_Egypt", "TotalPrestiges",
    ];

    /// <summary>The entry of an outer scalar by its label.</summary>
    public static Entry OuterEntry(string label)
    {
        foreach (var e in OuterBeforeGroups)
            if (e.Label == label) return e;
        foreach (var e in OuterAfterGroups)
            if (e.Label == label) return e;
        throw new ArgumentException("No outer entry labelled " + label, nameof(label));
    }

    /// <summary>Weapons whose levels and level kills the "grenadeLevel" group carries.</summary>
    private static readonly string[] LevelledWeapons = ["Bomb", "Darts", "FlameBale", "Grenade", "Haybale", "Molotov", "NinjaStar", "Plunger", "TNT", "Wrench"];

    /// <summary>The store upgrades, in the order of the inventory's upgradeable kinds: each level is kept
    /// under its name, its value under the name + "Value".</summary>
    public static readonly string[] StoreUpgrades =
        ["CoinBursts", "CoinVacuum", "ShadowMode", "Invulnerability", "TripleValueCoins", "MowerUpgrade", "PogoUpgrade", "SkateboardUpgrade", "TricycleUpgrade"];

    /// <summary>The honey upgrade kinds, in order; each level is "HoneyUpgrade_" + kind + "_Level" in the engine's store.</summary>
    public static readonly string[] HoneyKinds = ["BaseHP", "GlobalDamage", "ReloadSpeed", "CoinGain"];

    public static string HoneyLabel(string kind) => kind + "_Level";

    public static string HoneyKey(string kind) => "HoneyUpgrade_" + kind + "_Level";

    /// <summary>The engine store's key of a "grenadeUpgrades" label ("Bomb_Level" -> "GrenadeUpgrade_Bomb_Level").</summary>
    public static string GrenadeUpgradeKey(string label) => "GrenadeUpgrade_" + label;

    /// <summary>The weapon counts and unlocks every reader knows; declared before the table that uses it.</summary>
    private static readonly string[] ListedOwned =
        ["Bombs", "Darts", "FlameBale", "Grenades", "Haybale", "Molotovs", "NinjaStar", "Plunger", "TNTs", "Wrenches", "UnlockDarts", "UnlockPlunger"];

    /// <summary>The plain groups: every entry a KeychainPrefs key of its own.</summary>
    public static readonly IReadOnlyDictionary<string, Entry[]> PlainGroups = new Dictionary<string, Entry[]>
    {
        [OwnedGrenades] = [.. Same(Int, ListedOwned), .. Same(Int, OtherCounts())],
        [GrenadeLevel] = BuildGrenadeLevel(),
        [CrateDrop] =
        [
            new("Gem", "Gem_seenCrateDrop", Int),
            new("RepairIcon", "RepairIcon_seenCrateDrop", Int),
            new("ThorsHammer", "ThorsHammer_seenCrateDrop", Int),
            .. Array.ConvertAll(new[] { "Bomb", "ElectFence", "Flames", "Grenades", "Haybale", "Molotov", "TNT", "Wrench" }, s => new Entry(s, "WeaponSlot_" + s + "_seenCrateDrop", Int)),
        ],
        [BossValues] =
        [
            new("lastBDist", "lastBossBearDistance", Int),
            new("lastMBDist", "lastMiniBossBearDistance", Int),
            new("BHlth", "BossHlthParam", Float),
            new("MBHlth", "MiniBossHlthParam", Float),
            new("BKilled", "numBossBearsKilled", Int),
            new("MBKilled", "numMiniBossBearsKilled", Int),
            new("BSeen", "numBossBearsSeen", Int),
            new("MBSeen", "numMiniBossBearsSeen", Int),
        ],
        [MissionValues] =
        [
            new("Level", "Mission_Level", Int),
            new("Maxed", "MaxLevelReached", Int),
            new("Xp", "Mission_XP", Int),
            new("Finished", "MissionsFinished", Int),
            new("Completed", MissionManager.MissionsCompletedKey, Int),
            new("Slot1", "Mission_Slot1", Text),
            new("Slot2", "Mission_Slot2", Text),
            new("Slot3", "Mission_Slot3", Text),
            new("Coins100", "Hardcoded_Complete_CollectCoins100EasySingle", Int),
            new("Crit1", "Hardcoded_Complete_CriticalHit1EasySingle", Int),
            new("DestroyTruck", "Hardcoded_Complete_DestroyTruck1EasySingle", Int),
            new("FinishedGames", "Hardcoded_Complete_FinishedGames1EasySingle", Int),
            new("HitBear10", "Hardcoded_Complete_HitBear10EasySingle", Int),
            new("HitCrate1", "Hardcoded_Complete_HitCrate1EasySingle", Int),
            new("Score25", "Hardcoded_Complete_Score25SingleEasy", Int),
            new("UseNuke", "Hardcoded_Complete_UseNuke", Int),
            new("UseTNT", "Hardcoded_Complete_UseTNT", Int),
        ],
        [OutfitValues] =
        [
            new("Current", "CurrentBearOutfit", Text),
            new("Anubis", "AnubisBought", Int),
            new("Aussie", "AussieHunterBought", Int),
            new("Biker", "BikerBought", Int),
            new("Blue", "BlueCarebearBought", Int),
            new("Clock", "ClockBought", Int),
            new("Cowboy", "CowboyBought", Int),
            new("Default", "DefaultBought", Int),
            new("Golden", "GoldenBearBought", Int),
            new("Indian", "IndianBought", Int),
            new("Kid", "KidNinjaBought", Int),
            new("Lumberjack", "LumberjackBought", Int),
            new("Mobster", "MobsterBought", Int),
            new("Mummy", "MummyBought", Int),
            new("Ninja", "NinjaBought", Int),
            new("Panada", "PandaSamuraiBought", Int),
            new("Pharaoh", "PharaohBought", Int),
            new("Pink", "PinkCarebearBought", Int),
            new("Pirate", "PirateBought", Int),
            new("Wendo", "WendoBought", Int),
            new("RoadWarrior", "RoadWarriorBought", Int),
            new("Ballerina", "ScaryBallerinaBought", Int),
            new("Cheerleader", "ScaryCheerleaderBought", Int),
        ],
        [LifetimeValues] =
        [
            new("Time", "LifetimeStatsTracker_TimePlayed", Float),
            new("Coins", "LifetimeStatsTracker_EarnedCoins", Int),
            new("Rubies", "LifetimeStatsTracker_EarnedRubies", Int),
            new("Meters", "LifetimeStatsTracker_MetersPlayed", Int),
            new("Score", "LifetimeStatsTracker_ScorePlayed", Int),
            new("Games", "LifetimeStatsTracker_GamesPlayed", Int),
            new("Goods", "LifetimeStatsTracker_GoodsPurchased", Int),
        ],
    };

    /// <summary>Every count of the inventory that neither the outer scalars (the three currencies) nor the
    /// listed weapons carry, in the inventory's order: "Spins", "Resurrects", "Nukes", "Mallets",
    /// "RepairKits", "ElecFence", "OilBarrel", "BossNuke", "MedicalKits".</summary>
    private static string[] OtherCounts()
    {
        var names = new List<string>();
        foreach (var kind in Enum.GetValues<InventoryManager.ComsumableType>())
        {
            if (kind is InventoryManager.ComsumableType.None or InventoryManager.ComsumableType.Coins
                or InventoryManager.ComsumableType.Bucks or InventoryManager.ComsumableType.Honey) continue;
            string key = InventoryManager.GetStorageKey(kind);
            if (Array.IndexOf(ListedOwned, key) < 0) names.Add(key);
        }
        return names.ToArray();
    }

    /// <summary>The rotating upgrade's state, in the engine's store: its purchase count and its three bonuses.</summary>
    public static readonly Entry[] RotatingEntries =
    [
        new(RotatingUpgradeUIDisplay.PurchaseCountKey, RotatingUpgradeUIDisplay.PurchaseCountKey, Int),
        .. Array.ConvertAll(new[] { 0, 1, 2 }, i => new Entry(RotatingUpgradeUIDisplay.BonusKey(i), RotatingUpgradeUIDisplay.BonusKey(i), Float)),
    ];

    /// <summary>The stored progress of every mission of the catalogue (an extra of "missionValues"),
    /// labelled with its key; none without the catalogue.</summary>
    public static List<Entry> MissionProgress()
    {
        var entries = new List<Entry>();
        var catalogue = Resources.Load<GameObject>(MissionManager.CataloguePath);
        if (!EngineObject.IsAlive(catalogue)) return entries;
        var root = catalogue!.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            string key = Mission.ProgressKeyOf(root.GetChild(i).name);
            if (!entries.Exists(e => e.Key == key)) entries.Add(new Entry(key, key, Int));
        }
        return entries;
    }

    /// <summary>The three keys of every achievement of the catalogue, labelled with the key: its progress
    /// in per cent, the events counted and the per cent last reported. Without them a restore would put
    /// a completed achievement back to 0, and it would pay its reward again.</summary>
    public static List<Entry> AchievementProgress()
    {
        var entries = new List<Entry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Resources.LoadAll<Achievement>(AchievementsManager.Folder))
        {
            if (a is null || a.code.Length == 0 || !seen.Add(a.code)) continue;
            entries.Add(new Entry(a.code, a.code, Float));
            entries.Add(new Entry(a.code + AchievementsManager.countSuffix, a.code + AchievementsManager.countSuffix, Int));
            entries.Add(new Entry(a.code + AchievementsManager.reportStateSuffix, a.code + AchievementsManager.reportStateSuffix, Int));
        }
        return entries;
    }

    private static Entry[] BuildGrenadeLevel()
    {
        var entries = new List<Entry>();
        foreach (var w in LevelledWeapons) entries.Add(new Entry(w + "Lvl", "GrenadeUpgrade." + w + ".Level", Int));
        foreach (var w in LevelledWeapons) entries.Add(new Entry(w + "Kills", "GrenadeUpgrade." + w + ".LevelKills", Int));
        return entries.ToArray();
    }

    private static Entry[] Same(string type, params string[] keys) => Array.ConvertAll(keys, k => new Entry(k, k, type));
}
