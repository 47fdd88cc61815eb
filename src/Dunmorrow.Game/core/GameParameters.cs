using System.Collections.ObjectModel;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The registry of the game's tunables: each is a remote value with a key (the field name unless noted)
/// and a built-in default, so every tuning number can be changed from the server while the game plays
/// unchanged without it. Built on first use, in declaration order, for the life of the process. The
/// holders are shared: the fields are read-only and the shared rolls and lists cannot be changed by
/// readers.
/// </summary>
public static partial class GameParameters
{
    // ---- run control and the shared rules ----------------------------------------------------

    public static readonly RemoteValue<float> comboMultiplier = new(1f, "comboMultiplier");
    public static readonly RemoteValue<float> comboTimeLimit = new(1.5f, "comboTimeLimit");
    public static readonly RemoteValue<string> coinsOnEnemyConfig = new(DefaultCoinsOnEnemyConfig, "coinsOnEnemyConfig");
    public static readonly RemoteValue<float> coinMultiplier = new(1f, "coinMultiplier");
    public static readonly RemoteDiceRoll<int> coinsOnRhinoExplodeRoll = Shared(new RemoteDiceRoll<int>("coinsOnRhinoExplodeRoll") { { 98f, 25 }, { 2f, 50 } });

    // ---- player vehicle and world -------------------------------------------------------------

    public static readonly RemoteValue<float> truckSpeed = new(25f, "truckSpeed");
    public static readonly RemoteValue<int> playerHitPoints = new(90, "playerHitPoints");
    public static readonly RemoteValue<float> malletDamagePercent = new(0.33f, "malletDamagePercent");
    public static readonly RemoteValue<float> malletDamageMinPercent = new(0.1f, "malletDamageMinPercent");
    public static readonly RemoteValue<int> coinStartValue = new(0, "coinStartValue");
    public static readonly RemoteValue<string> GPUBlacklist = new("Adreno 220|Adreno 230|POWERVR SGX 535", "GPUBlacklist");

    // ---- weapons ------------------------------------------------------------------------------

    public static readonly RemoteWeaponUpgrades weaponUpgrades = new("weaponUpgrades");
    public static readonly RemoteValue<string> grenadeConfig = new("", "grenadeConfig");
    public static readonly RemoteValue<float> ultimatesDuration = new(30f, "ultimatesDuration");
    public static readonly RemoteValue<float> ultimateRadialDamageScaling = new(1f, "ultimateRadialDamageScaling");
    public static readonly RemoteValue<float> ultimateBearsToKillGrowth = new(0.5f, "ultimateBearsToKillGrowth");
    public static readonly RemoteValue<float> ultimateBearsToKillMax = new(50f, "ultimateBearsToKillMax");
    public static readonly RemoteValue<float> nukeDamageReductionPerWave = new(0.01f, "nukeDamageReductionPerWave");
    public static readonly RemoteValue<float> weaponStickTime = new(3f, "weaponStickTime");
    public static readonly RemoteValue<float> oilSlickDeathProb = new(0.5f, "oilSlickDeathProb");

    // ---- enemies ------------------------------------------------------------------------------

    public static readonly RemoteValue<int> bearStartHealth = new(20, "bearStartHealth");
    public static readonly RemoteValue<float> bearHealthMultiplier = new(0.2f, "bearHealthMultiplier");
    public static readonly RemoteValue<float> rockBearHealthMultiplier = new(0.1f, "rockBearHealthMultiplier");
    public static readonly RemoteValue<int> bearTNTDMG = new(30, "bearTNTDMG");
    public static readonly RemoteValue<int> bearPunchDMG = new(10, "bearPunchDMG");
    public static readonly RemoteValue<int> bearRockDMG = new(3, "bearRockDMG");
    public static readonly RemoteValue<int> hitsToKillBear = new(3, "hitsToKillBear");
    public static readonly RemoteValue<float> bearAttackMultiplier = new(0f, "bearAttackMultiplier");
    public static readonly RemoteValue<float> rockBearAttackMultiplier = new(0f, "rockBearAttackMultiplier");
    public static readonly RemoteValue<float> tntBearAttackMultiplier = new(0f, "tntBearAttackMultiplier");
    public static readonly RemoteValue<float> minSpeed = new(1f, "minSpeed");
    public static readonly RemoteValue<float> maxSpeed = new(3f, "maxSpeed");
    public static readonly RemoteValue<float> maxBearSpeed = new(9f, "maxBearSpeed");
    public static readonly RemoteValue<float> maxBearSpeedShitty = new(6.5f, "maxBearSpeedShitty");
    public static readonly RemoteValue<float> bearAvoidanceFailureProbability = new(0.75f, "bearAvoidanceFailureProbability");
    public static readonly RemoteValue<float> chanceOfBearStack = new(0.4f, "chanceOfBearStack");
    public static readonly RemoteValue<int> maxBearsInStack = new(2, "maxBearsInStack");
    public static readonly RemoteValue<float> stackedBearHealthMultiplier = new(0.5f, "stackedBearHealthMultiplier");
    public static readonly RemoteValue<float> chanceOfExplodeOnCrash = new(1f, "chanceOfExplodeOnCrash");
    public static readonly RemoteValue<float> chanceOfExplodeOnJump = new(0.5f, "chanceOfExplodeOnJump");
    public static readonly RemoteValue<float> chanceOfExplodeOnTumble = new(0.8f, "chanceOfExplodeOnTumble");
    public static readonly RemoteValue<float> baleVehicleDeathProb = new(0.2f, "baleVehicleDeathProb");

    /// <summary>The content of a weapon crate. Shared: a crate that adds the unlocked Darts and Plunger
    /// rolls a <see cref="DiceRoll{T}.Copy"/> of it.</summary>
    public static readonly RemoteDiceRoll<ConsumableType> crateContentRoll = Shared(new RemoteDiceRoll<ConsumableType>("crateContentRoll")
    {
        { 0.3f, ConsumableType.Haybale },
        { 0.2f, ConsumableType.Molotovs },
        { 0.2f, ConsumableType.Grenades },
        { 0.1f, ConsumableType.Bombs },
        { 0.3f, ConsumableType.Wrenches },
        { 0.3f, ConsumableType.TNTs },
        { 0.1f, ConsumableType.FlameBale },
        { 0.02f, ConsumableType.Bucks },
        { 0.05f, ConsumableType.NinjaStar },
    });

    public static readonly RemoteValue<float> crateWeightDart = new(0.1f, "crateWeightDart");
    public static readonly RemoteValue<float> crateWeightPlunger = new(0.25f, "crateWeightPlunger");
    public static readonly RemoteValue<int> enabledNullRefLogging = new(0, "enabledNullRefLogging");
    public static readonly RemoteValue<int> enabledExLogging = new(0, "enabledExLogging");

    /// <summary>The amount of each weapon in a crate, keyed ("weaponsInCrate", weapon name): the flat key
    /// weaponsInCrate_&lt;weapon&gt; wins, else the member of the JSON object under "weaponsInCrate".</summary>
    public static readonly IReadOnlyDictionary<GrenadeType, RemoteValue<int>> weaponsInCrate = new ReadOnlyDictionary<GrenadeType, RemoteValue<int>>(
        new Dictionary<GrenadeType, RemoteValue<int>>
        {
            [GrenadeType.Grenade] = InCrate(GrenadeType.Grenade, 5),
            [GrenadeType.Bomb] = InCrate(GrenadeType.Bomb, 5),
            [GrenadeType.Haybale] = InCrate(GrenadeType.Haybale, 10),
            [GrenadeType.Molotov] = InCrate(GrenadeType.Molotov, 5),
            [GrenadeType.Wrench] = InCrate(GrenadeType.Wrench, 10),
            [GrenadeType.FlameBale] = InCrate(GrenadeType.FlameBale, 10),
            [GrenadeType.TNT] = InCrate(GrenadeType.TNT, 25),
            [GrenadeType.Bucks] = InCrate(GrenadeType.Bucks, 1),
            [GrenadeType.Darts] = InCrate(GrenadeType.Darts, 10),
            [GrenadeType.NinjaStar] = InCrate(GrenadeType.NinjaStar, 5),
            [GrenadeType.Plunger] = InCrate(GrenadeType.Plunger, 20),
            [GrenadeType.MedicalKit] = InCrate(GrenadeType.MedicalKit, 1),
        });

    // Outfit prices, in gems.
    public static readonly RemoteValue<int> bikerPrice = new(10, "bikerPrice");
    public static readonly RemoteValue<int> piratePrice = new(10, "piratePrice");
    public static readonly RemoteValue<int> roadWarriorPrice = new(10, "roadWarriorPrice");
    public static readonly RemoteValue<int> homiePrice = new(10, "homiePrice");
    public static readonly RemoteValue<int> kidPrice = new(10, "kidPrice");
    public static readonly RemoteValue<int> blueCareBearPrice = new(20, "blueCareBearPrice");
    public static readonly RemoteValue<int> blackSwanPrice = new(20, "blackSwanPrice");
    public static readonly RemoteValue<int> marshgrimPrice = new(20, "marshgrimPrice");
    public static readonly RemoteValue<int> pinkCareBearPrice = new(20, "pinkCareBearPrice");
    public static readonly RemoteValue<int> scaryBallerinaPrice = new(20, "scaryBallerinaPrice");
    public static readonly RemoteValue<int> indianPrice = new(30, "indianPrice");
    public static readonly RemoteValue<int> cowboyPrice = new(30, "cowboyPrice");
    public static readonly RemoteValue<int> lumberjackPrice = new(30, "lumberjackPrice");
    public static readonly RemoteValue<int> mobsterPrice = new(30, "mobsterPrice");
    public static readonly RemoteValue<int> ninjaPrice = new(30, "ninjaPrice");
    public static readonly RemoteValue<int> mummyPrice = new(40, "mummyPrice");
    public static readonly RemoteValue<int> pandaMonkPrice = new(40, "pandaMonkPrice");
    public static readonly RemoteValue<int> pharaohPrice = new(40, "pharaohPrice");
    public static readonly RemoteValue<int> anubisPrice = new(40, "anubisPrice");
    public static readonly RemoteValue<int> wendoPrice = new(80, "wendoPrice");
    public static readonly RemoteValue<int> goldyPrice = new(100, "goldyPrice");

    // ---- waves, spawning and bosses -----------------------------------------------------------

    public static readonly RemoteValue<float> chanceOfBearOnRoad = new(0.2f, "chanceOfBearOnRoad");
    public static readonly RemoteList<int> numBearsPerWaveScript = new([3, 3, 3, 3, 3], "numBearsPerWaveScript");
    public static readonly RemoteList<int> maxVisibleBearsList = new([3, 3, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6, 7, 7, 8, 8, 9], "maxVisibleBearsList");
    public static readonly RemoteValue<int> numBearPrefabsShitty = new(7, "numBearPrefabsShitty");
    public static readonly RemoteList<int> bearSpawnGroupSizes = new([2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 6], "bearSpawnGroupSizes");
    public static readonly RemoteValue<int> wavesToReduceSpeedInc = new(10, "wavesToReduceSpeedInc");
    public static readonly RemoteValue<float> perWaveSpeedInc = new(0.3f, "perWaveSpeedInc");
    public static readonly RemoteValue<float> perWaveSpeedIncLateLevels = new(0.15f, "perWaveSpeedIncLateLevels");
    public static readonly RemoteValue<int> shouldForceNewOutfit = new(1, "shouldForceNewOutfit");
    public static readonly RemoteValue<int> truckBearStartHealth = new(200, "truckBearStartHealth");
    public static readonly RemoteValue<float> truckHealthMultiplier = new(0.25f, "truckHealthMultiplier");
    public static readonly RemoteValue<int> bossBearHealth = new(1600, "bossBearHealth");
    public static readonly RemoteValue<float> bossHealthMultiplier = new(0.25f, "bossHealthMultiplier");
    public static readonly RemoteValue<int> bossRubiesRewarded = new(5, "bossRubiesRewarded");
    public static readonly RemoteValue<int> miniBossBearHealth = new(800, "miniBossBearHealth");
    public static readonly RemoteValue<float> miniBossHealthMultiplier = new(0.25f, "miniBossHealthMultiplier");
    public static readonly RemoteValue<int> miniBossDMG = new(15, "miniBossDMG");
    public static readonly RemoteValue<float> miniBossAttackMultiplier = new(0f, "miniBossAttackMultiplier");
    public static readonly RemoteValue<int> electricFenceMiniBossDamage = new(50, "electricFenceMiniBossDamage");
    public static readonly RemoteValue<int> miniBossRubiesRewarded = new(1, "miniBossRubiesRewarded");
    public static readonly RemoteValue<float> rhinoHoverTime = new(35f, "rhinoHoverTime");
    public static readonly RemoteList<float> crateSpawnProbabilitiesPerWave = new([0f, 0.25f, 0.5f, 0.75f, 1f], "crateSpawnProbabilitiesPerWave");
    public static readonly RemoteValue<float> coinGoblinMiniMultiplier = new(2f, "coinGoblinMiniMultiplier");
    public static readonly RemoteValue<float> coinGoblinTruckMultiplier = new(3f, "coinGoblinTruckMultiplier");
    public static readonly RemoteValue<float> coinGoblinBossMultiplier = new(5f, "coinGoblinBossMultiplier");
    public static readonly RemoteValue<int> enabledBearSanityCheck = new(1, "enabledBearSanityCheck");
    public static readonly RemoteValue<int> enabledBearSanityLogging = new(0, "enabledBearSanityLogging");
    public static readonly RemoteValue<int> enabledNoBearEmail = new(0, "enabledNoBearEmail");

    // ---- economy and progression --------------------------------------------------------------

    public static readonly RemoteRotatingUpgrades rotatingUpgrades = new("rotatingUpgrades");
    public static readonly RemoteValue<int> honeyUpgradeBaseCost = new(1, "honeyUpgradeBaseCost");
    public static readonly RemoteValue<float> honeyUpgradeGrowthPercent = new(0.4f, "honeyUpgradeGrowthPercent");
    public static readonly RemoteValue<float> honeyUpgradeCurve = new(1.5f, "honeyUpgradeCurve");
    public static readonly RemoteValue<float> honeyUpgradeBaseHPGrowthPercent = new(0.05f, "honeyUpgradeBaseHPGrowthPercent");
    public static readonly RemoteValue<float> honeyUpgradeGlobalDamageGrowthPercent = new(0.05f, "honeyUpgradeGlobalDamageGrowthPercent");
    public static readonly RemoteValue<float> honeyUpgradeReloadSpeedGrowthPercent = new(0.05f, "honeyUpgradeReloadSpeedGrowthPercent");
    public static readonly RemoteValue<float> honeyUpgradeCoinGainGrowthPercent = new(0.05f, "honeyUpgradeCoinGainGrowthPercent");
    public static readonly RemoteValue<int> honeyUpgradeReloadSpeedMaxPurchases = new(100, "honeyUpgradeReloadSpeedMaxPurchases");
    public static readonly RemoteValue<int> prestigeStartingCoins = new(1000, "prestigeStartingCoins");
    public static readonly RemoteValue<int> multiplyRewardByLvl = new(1, "multiplyRewardByLvl");
    public static readonly RemoteValue<int> levelCoinReward = new(100, "levelCoinReward");
    public static readonly RemoteValue<int> levelGemReward = new(1, "levelGemReward");
    public static readonly RemoteList<string> starterMissions = new(
        ["HitBear10EasySingle", "FinishedGames1EasySingle", "HitCrate1EasyLifetime", "DestroyTruck1EasySingle",
         "UseTNT", "CollectCoins100EasySingle", "CriticalHit1EasySingle", "Reach10Miles"],
        "starterMissions");
    public static readonly RemoteValue<int> easyMissionPrice = new(1, "easyMissionPrice");
    public static readonly RemoteValue<int> medMissionPrice = new(3, "medMissionPrice");
    public static readonly RemoteValue<int> hardMissionPrice = new(5, "hardMissionPrice");
    public static readonly RemoteValue<int> videoCoinMultiplier = new(5, "videoCoinMultiplier");

    // ---- in-game interface --------------------------------------------------------------------

    public static readonly RemoteValue<int> coinsPerRuby = new(100, "coinsPerRuby");
    public static readonly RemoteValue<int> videoGems = new(2, "videoGems");
    public static readonly RemoteValue<int> videoCoinMultiplierMinutes = new(5, "videoCoinMultiplierMinutes");
    public static readonly RemoteValue<int> showInGameVideoCoinButton = new(1, "showInGameVideoCoinButton");
    public static readonly RemoteValue<int> showInGameVideoGemButton = new(1, "showInGameVideoGemButton");
    public static readonly RemoteValue<int> offersOverrideIAP = new(0, "offersOverrideIAP");

    // ---- menus and front end ------------------------------------------------------------------

    public static readonly RemoteValue<int> spinWheelCoinsPerWave = new(50, "spinWheelCoinsPerWave");
    public static readonly RemoteValue<string> bearInfoURL = new(WebHost + "/bears/rewards/", "bearInfoURL");
    public static readonly RemoteValue<string> NewsText = new("", "NewsText");
    public static readonly RemoteValue<int> NewsVersion = new(0, "NewsVersion");
    public static readonly RemoteValue<int> hideAllFB = new(0, "hideAllFB");

    // ---- online services ----------------------------------------------------------------------

    public static readonly RemoteList<string> offerWallOrder = new(["flurry", "tapjoy", "sponsorpay", "aarki"], "offerWallOrder");

    // ---- registered but not read by the game --------------------------------------------------

    public static readonly RemoteValue<int> truckHitPoints = new(90, "truckHitPoints");
    public static readonly RemoteValue<int> damageAmount = new(10, "damageAmount");
    public static readonly RemoteValue<int> startBearsPerWave = new(3, "startBearsPerWave");
    public static readonly RemoteValue<int> wavesBeforeIncrease = new(1, "wavesBeforeIncrease");
    public static readonly RemoteValue<int> maxBearsPerWave = new(100, "maxBearsPerWave");
    public static readonly RemoteValue<float> timeForLoneCrateBear = new(1f, "timeForLoneCrateBear");
    public static readonly RemoteValue<float> chanceOfMedicalCrateBear = new(0.6f, "chanceOfMedicalCrateBear");
    public static readonly RemoteDiceRoll<int> bossBearCoinRoll = Shared(new RemoteDiceRoll<int>("bossBearCoinRoll") { { 0.3f, 0 }, { 0.4f, 1 }, { 0.2f, 2 } });
    public static readonly RemoteDiceRoll<int> miniBossBearCoinRoll = Shared(new RemoteDiceRoll<int>("miniBossBearCoinRoll") { { 0.3f, 0 }, { 0.4f, 1 }, { 0.2f, 2 } });
    public static readonly RemoteValue<float> coinsPerRhinoDmgRatio = new(0.1f, "coinsPerRhinoDmgRatio");
    public static readonly RemoteValue<float> baseProbabilityOfRhinoPerWave = new(0.35f, "probOfRhinoEvery2ndWave");
    public static readonly RemoteValue<float> probRhinoIncPerMissedWave = new(0.1f, "probRhinoIncPerMissedWave");
    public static readonly RemoteValue<int> allowAbilities = new(1, "allowAbilities");
    public static readonly RemoteValue<string> bearImgURLBase = new(WebHost + "/bears/bear_type/", "bearImgURLBase");
    public static readonly RemoteValue<string> currentVersion = new("1.0", "currentVersion");
    public static readonly RemoteValue<int> webViewEnabled = new(0, "webViewEnabled");
    public static readonly RemoteValue<int> currWebViewEnabled = new(0, "currWebViewEnabled");
    public static readonly RemoteValue<int> testMode = new(0, "testMode");

    // ---- fixed values ---------------------------------------------------------------------------

    /// <summary>Damage fraction of the inner explosion band.</summary>
    public static readonly float percentDmgExplode = 1f;

    /// <summary>Damage fraction of the charring band of an explosion.</summary>
    public static readonly float percentDmgChar = 0.5f;

    /// <summary>Damage fraction of the swerve band of an explosion.</summary>
    public static readonly float percentDmgSwerve = 0.3f;

    /// <summary>Base chance of a critical coin award.</summary>
    public static readonly float baseCritChance = 0.02f;

    private static RemoteValue<int> InCrate(GrenadeType weapon, int amount) => new(amount, "weaponsInCrate", weapon.ToString());

    private static RemoteDiceRoll<T> Shared<T>(RemoteDiceRoll<T> roll)
    {
        roll.MakeReadOnly();
        return roll;
    }
}
