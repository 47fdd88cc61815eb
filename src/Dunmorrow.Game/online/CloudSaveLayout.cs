using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The cloud-save document's layout: which store key each short label stands for, and its type. The
/// outer object holds scalar entries and ten groups; each group is a JSON object written into the outer
/// one as text. Keys of the preference facade (KeychainPrefs) are listed here; the three groups that
/// read the engine's preference store or a manager are built in code.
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

    /// <summary>The groups in document order, which is also the order they are applied in.</summary>
    public static readonly string[] Groups =
        [OwnedGrenades, GrenadeLevel, GrenadeUpgrades, PlayerUpgrades, HoneyUpgrades, CrateDrop, BossValues, MissionValues, OutfitValues, LifetimeValues];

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

    /// <summary>The plain groups: every entry a KeychainPrefs key of its own.</summary>
    public static readonly IReadOnlyDictionary<string, Entry[]> PlainGroups = new Dictionary<string, Entry[]>
    {
        [OwnedGrenades] =
        [
            .. Same(Int, "Bombs", "Darts", "FlameBale", "Grenades", "Haybale", "Molotovs", "NinjaStar", "Plunger", "TNTs", "Wrenches", "UnlockDarts", "UnlockPlunger"),
        ],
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

    private static Entry[] BuildGrenadeLevel()
    {
        var entries = new List<Entry>();
        foreach (var w in LevelledWeapons) entries.Add(new Entry(w + "Lvl", "GrenadeUpgrade." + w + ".Level", Int));
        foreach (var w in LevelledWeapons) entries.Add(new Entry(w + "Kills", "GrenadeUpgrade." + w + ".LevelKills", Int));
        return entries.ToArray();
    }

    private static Entry[] Same(string type, params string[] keys) => Array.ConvertAll(keys, k => new Entry(k, k, type));
}
