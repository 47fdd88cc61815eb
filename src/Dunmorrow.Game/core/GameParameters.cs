/*
 * Feeds tuning numbers to the rest of the game core through static fields that hold value holders,
 * not plain numbers. Reading through a field takes the holder's current value, while a copy stays
 * as it was: the controller copies comboMultiplier once at start-up but reads comboTimeLimit for
 * each combo timer. The coin rules read coinMultiplier whenever a drop is worth something, and
 * parse coinsOnEnemyConfig into a cached table that a configuration change drops. Some
 * initialisers use earlier fields, so the order of declarations matters. Shared seals the dice
 * rolls before they are published.
 */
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
/// <para>
/// Every number carries the range a remote value must lie in (a value outside is refused and the
/// default stays), wide enough for any tuning and narrow enough to keep the game playable:
/// chances, probabilities and fractions of a whole 0 to 1; on/off switches 0 to 1; multipliers and
/// growth per wave or level 0 to the larger of 10 and ten times the default; amounts (health, damage,
/// coins, gems, prices, rewards, counts) 0 to a hundred times the default, from 1 where 0 would break
/// the rule the value feeds (health, hits to kill, exchange rates, template counts, group sizes);
/// durations up to ten times the default. A few have their own: the truck 5 to 100 units a second
/// (the road lays at most one 40-unit tile every 0.1 s), bears 0 to 50 above the truck, bears on
/// screen and in a group at most 100 (the heavy-wave budget), at most 10 extra riders on a bike,
/// relative crate weights 0 to 100, the honey cost exponent 0 to 5, and version numbers any value
/// from 0.
/// </para>
/// </summary>
public static partial class GameParameters
{
    // ---- run control and the shared rules ----------------------------------------------------

    public static readonly RemoteValue<float> comboMultiplier = new(1f, "comboMultiplier") { Range = (0f, 10f) };
    /// <summary>
    /// The upper bound is ten times the default; the lower one is 0.1 rather than 0, so a remote 0
    /// is refused and a combo timer still gets some length. A new value counts from the next timer
    /// that starts, not for one already running.
    /// </summary>
    public static readonly RemoteValue<float> comboTimeLimit = new(1.5f, "comboTimeLimit") { Range = (0.1f, 15f) };
    /// <summary>
    /// Text carries no Range, so ParseCoinDrops does the checking when the table is built. The
    /// built-in weights add up to 100: a draw of 0.5 gives a target of 50, the running weight goes
    /// from 45 to 85 and passes it at the second entry, so the roll is 1 coin. The default is a
    /// const on purpose of order: C# does not define in which order static fields of a partial
    /// class are set across source files, and a const does not depend on it.
    /// </summary>
    public static readonly RemoteValue<string> coinsOnEnemyConfig = new(DefaultCoinsOnEnemyConfig, "coinsOnEnemyConfig");
    /// <summary>
    /// A remote 0 does not switch coins off, because CoinsForRoll lifts anything below 0.1 to 0.1.
    /// In 0-based wave 4 a roll of 2 gives 5 × 2 × 1 = 10 coins with the default, and 5 × 2 × 0.1 =
    /// 1 coin with a remote 0, before the honey bonus.
    /// </summary>
    public static readonly RemoteValue<float> coinMultiplier = new(1f, "coinMultiplier") { Range = (0f, 10f) };
    /// <summary>
    /// Each entry is written weight first, then coins, the reverse of CoinDrop's order. The weights
    /// add up to 100, so 25 coins come up 98 times in 100 and 50 coins twice, an average of 25.5.
    /// </summary>
    public static readonly RemoteDiceRoll<int> coinsOnRhinoExplodeRoll = Shared(new RemoteDiceRoll<int>("coinsOnRhinoExplodeRoll") { { 98f, 25 }, { 2f, 50 } });

    // ---- player vehicle and world -------------------------------------------------------------

    public static readonly RemoteValue<float> truckSpeed = new(25f, "truckSpeed") { Range = (5f, 100f) };
    public static readonly RemoteValue<int> playerHitPoints = new(90, "playerHitPoints") { Range = (1, 9000) };
    /// <summary>
    /// A fraction, not a percentage, whatever the name says: a remote 33 lies outside 0 to 1 and is
    /// refused, so 0.33 stays.
    /// </summary>
    public static readonly RemoteValue<float> malletDamagePercent = new(0.33f, "malletDamagePercent") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> malletDamageMinPercent = new(0.1f, "malletDamageMinPercent") { Range = (0f, 1f) };
    /// <summary>
    /// A hundred times a default of 0 would allow nothing but 0, so the upper bound here is a
    /// number of its own.
    /// </summary>
    public static readonly RemoteValue<int> coinStartValue = new(0, "coinStartValue") { Range = (0, 100000) };
    /// <summary>
    /// One text with three entries separated by a vertical bar. A remote value takes the place of
    /// the whole text, so it has to repeat the entries that should stay.
    /// </summary>
    public static readonly RemoteValue<string> GPUBlacklist = new("Adreno 220|Adreno 230|POWERVR SGX 535", "GPUBlacklist");

    // ---- weapons ------------------------------------------------------------------------------

    public static readonly RemoteWeaponUpgrades weaponUpgrades = new("weaponUpgrades");
    public static readonly RemoteValue<string> grenadeConfig = new("", "grenadeConfig");
    /// <summary>
    /// The range ends at ten times the default, like other durations, but starts at 1, so a remote
    /// value cannot bring the duration down to nothing.
    /// </summary>
    public static readonly RemoteValue<float> ultimatesDuration = new(30f, "ultimatesDuration") { Range = (1f, 300f) };
    public static readonly RemoteValue<float> ultimateRadialDamageScaling = new(1f, "ultimateRadialDamageScaling") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> ultimateBearsToKillGrowth = new(0.5f, "ultimateBearsToKillGrowth") { Range = (0f, 10f) };
    /// <summary>
    /// A count held as a float, so it follows the rule for amounts and not the one for multipliers:
    /// up to 100 × 50 = 5000, and from 1 so that the cap cannot become 0.
    /// </summary>
    public static readonly RemoteValue<float> ultimateBearsToKillMax = new(50f, "ultimateBearsToKillMax") { Range = (1f, 5000f) };

    /// <summary>The ultimate meter's threshold never exceeds this (it binds from wave 52 with the defaults).</summary>
    public static readonly RemoteValue<int> ultimateDamageThresholdMax = new(10000000, "ultimateDamageThresholdMax") { Range = (1, int.MaxValue) };
    /// <summary>
    /// This is a change per wave, but also a fraction of a whole, so it stops at 1 and not at the
    /// 10 that growth values get.
    /// </summary>
    public static readonly RemoteValue<float> nukeDamageReductionPerWave = new(0.01f, "nukeDamageReductionPerWave") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> weaponStickTime = new(3f, "weaponStickTime") { Range = (0f, 30f) };
    public static readonly RemoteValue<float> oilSlickDeathProb = new(0.5f, "oilSlickDeathProb") { Range = (0f, 1f) };

    // ---- enemies ------------------------------------------------------------------------------

    public static readonly RemoteValue<int> bearStartHealth = new(20, "bearStartHealth") { Range = (1, 2000) };
    /// <summary>
    /// Ten times 0.2 is only 2, so the range takes the larger bound of 10. The same holds for each
    /// multiplier whose default is 1 or less.
    /// </summary>
    public static readonly RemoteValue<float> bearHealthMultiplier = new(0.2f, "bearHealthMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> rockBearHealthMultiplier = new(0.1f, "rockBearHealthMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<int> bearTNTDMG = new(30, "bearTNTDMG") { Range = (0, 3000) };
    public static readonly RemoteValue<int> bearPunchDMG = new(10, "bearPunchDMG") { Range = (0, 1000) };
    public static readonly RemoteValue<int> bearRockDMG = new(3, "bearRockDMG") { Range = (0, 300) };
    /// <summary>
    /// Starts at 1 because a bear that needs 0 hits would break the rule this count feeds; the
    /// damage amounts above may be 0.
    /// </summary>
    public static readonly RemoteValue<int> hitsToKillBear = new(3, "hitsToKillBear") { Range = (1, 300) };
    /// <summary>
    /// The default of 0 means no growth. In GetScaledDamage an attackGrowth of 0 takes the wave out
    /// of the formula: base damage 10 with an hpGrowth of 1 stays 10 in every wave, while a growth
    /// of 0.1 makes it (5 × 0.1 + 1) × 10 = 15 in 0-based wave 5.
    /// </summary>
    public static readonly RemoteValue<float> bearAttackMultiplier = new(0f, "bearAttackMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> rockBearAttackMultiplier = new(0f, "rockBearAttackMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> tntBearAttackMultiplier = new(0f, "tntBearAttackMultiplier") { Range = (0f, 10f) };
    /// <summary>
    /// Has to stay declared before maxSpeed, which takes this holder as its AtLeast. Static fields
    /// are set in textual order, so with the two swapped maxSpeed would be given null. With a
    /// remote minSpeed of 5 and a remote maxSpeed of 4, maxSpeed reads as 5.
    /// </summary>
    public static readonly RemoteValue<float> minSpeed = new(1f, "minSpeed") { Range = (0f, 50f) };
    /// <summary>Top of the bears' extra speed over the truck; a remote value below <see cref="minSpeed"/> reads as minSpeed.</summary>
    public static readonly RemoteValue<float> maxSpeed = new(3f, "maxSpeed") { Range = (0f, 50f), AtLeast = minSpeed };
    /// <summary>
    /// Ends at the fixed 50 that the bear speeds share, although ten times the default would be 90.
    /// It is a separate value from maxSpeed and has no AtLeast, so a change to minSpeed or maxSpeed
    /// does not move it.
    /// </summary>
    public static readonly RemoteValue<float> maxBearSpeed = new(9f, "maxBearSpeed") { Range = (0f, 50f) };
    public static readonly RemoteValue<float> maxBearSpeedShitty = new(6.5f, "maxBearSpeedShitty") { Range = (0f, 50f) };
    public static readonly RemoteValue<float> bearAvoidanceFailureProbability = new(0.75f, "bearAvoidanceFailureProbability") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> chanceOfBearStack = new(0.4f, "chanceOfBearStack") { Range = (0f, 1f) };
    /// <summary>
    /// Counts the extra riders, so the default of 2 can put three bears on one bike. The limit of
    /// 10 is a fixed one; the usual hundredfold rule would have allowed 200.
    /// </summary>
    public static readonly RemoteValue<int> maxBearsInStack = new(2, "maxBearsInStack") { Range = (0, 10) };
    public static readonly RemoteValue<float> stackedBearHealthMultiplier = new(0.5f, "stackedBearHealthMultiplier") { Range = (0f, 10f) };
    /// <summary>
    /// The default already sits at the top of the range, so a remote value can only make this
    /// rarer.
    /// </summary>
    public static readonly RemoteValue<float> chanceOfExplodeOnCrash = new(1f, "chanceOfExplodeOnCrash") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> chanceOfExplodeOnJump = new(0.5f, "chanceOfExplodeOnJump") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> chanceOfExplodeOnTumble = new(0.8f, "chanceOfExplodeOnTumble") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> baleVehicleDeathProb = new(0.2f, "baleVehicleDeathProb") { Range = (0f, 1f) };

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

    /// <summary>
    /// A relative weight, not a chance. The built-in entries of crateContentRoll add up to 1.57;
    /// with Darts at 0.1 and Plunger at 0.25 the total is 1.92, so Darts take about 5% and Plunger
    /// about 13% of the rolls. Both have to go into a copy, since the shared roll is read-only.
    /// </summary>
    public static readonly RemoteValue<float> crateWeightDart = new(0.1f, "crateWeightDart") { Range = (0f, 100f) };
    public static readonly RemoteValue<float> crateWeightPlunger = new(0.25f, "crateWeightPlunger") { Range = (0f, 100f) };
    /// <summary>
    /// A switch held as an int: 0 and 1 are the only whole numbers the range lets through, so a
    /// remote 2 or -1 leaves the default in place. The other switches here work the same way.
    /// </summary>
    public static readonly RemoteValue<int> enabledNullRefLogging = new(0, "enabledNullRefLogging") { Range = (0, 1) };
    public static readonly RemoteValue<int> enabledExLogging = new(0, "enabledExLogging") { Range = (0, 1) };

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
    public static readonly RemoteValue<int> bikerPrice = new(10, "bikerPrice") { Range = (0, 1000) };
    /// <summary>
    /// Each outfit has its own key, so moving a whole price group from the server takes one value
    /// per outfit. The upper bound is written out as a hundred times the default and does not
    /// follow it: whoever changes a default has to change the bound as well. A price of 0 is
    /// allowed.
    /// </summary>
    public static readonly RemoteValue<int> piratePrice = new(10, "piratePrice") { Range = (0, 1000) };
    public static readonly RemoteValue<int> roadWarriorPrice = new(10, "roadWarriorPrice") { Range = (0, 1000) };
    public static readonly RemoteValue<int> homiePrice = new(10, "homiePrice") { Range = (0, 1000) };
    public static readonly RemoteValue<int> kidPrice = new(10, "kidPrice") { Range = (0, 1000) };
    public static readonly RemoteValue<int> blueCareBearPrice = new(20, "blueCareBearPrice") { Range = (0, 2000) };
    public static readonly RemoteValue<int> blackSwanPrice = new(20, "blackSwanPrice") { Range = (0, 2000) };
    public static readonly RemoteValue<int> marshgrimPrice = new(20, "marshgrimPrice") { Range = (0, 2000) };
    public static readonly RemoteValue<int> pinkCareBearPrice = new(20, "pinkCareBearPrice") { Range = (0, 2000) };
    public static readonly RemoteValue<int> scaryBallerinaPrice = new(20, "scaryBallerinaPrice") { Range = (0, 2000) };
    public static readonly RemoteValue<int> indianPrice = new(30, "indianPrice") { Range = (0, 3000) };
    public static readonly RemoteValue<int> cowboyPrice = new(30, "cowboyPrice") { Range = (0, 3000) };
    public static readonly RemoteValue<int> lumberjackPrice = new(30, "lumberjackPrice") { Range = (0, 3000) };
    public static readonly RemoteValue<int> mobsterPrice = new(30, "mobsterPrice") { Range = (0, 3000) };
    public static readonly RemoteValue<int> ninjaPrice = new(30, "ninjaPrice") { Range = (0, 3000) };
    public static readonly RemoteValue<int> mummyPrice = new(40, "mummyPrice") { Range = (0, 4000) };
    public static readonly RemoteValue<int> pandaMonkPrice = new(40, "pandaMonkPrice") { Range = (0, 4000) };
    public static readonly RemoteValue<int> pharaohPrice = new(40, "pharaohPrice") { Range = (0, 4000) };
    public static readonly RemoteValue<int> anubisPrice = new(40, "anubisPrice") { Range = (0, 4000) };
    public static readonly RemoteValue<int> wendoPrice = new(80, "wendoPrice") { Range = (0, 8000) };
    public static readonly RemoteValue<int> goldyPrice = new(100, "goldyPrice") { Range = (0, 10000) };

    // ---- waves, spawning and bosses -----------------------------------------------------------

    public static readonly RemoteValue<float> chanceOfBearOnRoad = new(0.2f, "chanceOfBearOnRoad") { Range = (0f, 1f) };
    /// <summary>
    /// ItemRange limits single entries, here to 100 × 3 = 300, and says nothing about how many
    /// there are. This list has 5 built-in entries, maxVisibleBearsList 19 and bearSpawnGroupSizes
    /// 11, so an index that fits one can lie past the end of another.
    /// </summary>
    public static readonly RemoteList<int> numBearsPerWaveScript = new([3, 3, 3, 3, 3], "numBearsPerWaveScript") { ItemRange = (1, 300) };
    /// <summary>
    /// Entries stop at 100, the limit for bears on screen, and not at a hundred times the default.
    /// They start at 1, because a 0 would leave no room for a single bear.
    /// </summary>
    public static readonly RemoteList<int> maxVisibleBearsList = new([3, 3, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6, 7, 7, 8, 8, 9], "maxVisibleBearsList") { ItemRange = (1, 100) };
    /// <summary>
    /// Starts at 1 because this counts templates to choose from, and a choice among 0 has no
    /// result.
    /// </summary>
    public static readonly RemoteValue<int> numBearPrefabsShitty = new(7, "numBearPrefabsShitty") { Range = (1, 700) };
    public static readonly RemoteList<int> bearSpawnGroupSizes = new([2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 6], "bearSpawnGroupSizes") { ItemRange = (1, 100) };
    public static readonly RemoteValue<int> wavesToReduceSpeedInc = new(10, "wavesToReduceSpeedInc") { Range = (0, 1000) };
    public static readonly RemoteValue<float> perWaveSpeedInc = new(0.3f, "perWaveSpeedInc") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> perWaveSpeedIncLateLevels = new(0.15f, "perWaveSpeedIncLateLevels") { Range = (0f, 10f) };
    public static readonly RemoteValue<int> shouldForceNewOutfit = new(1, "shouldForceNewOutfit") { Range = (0, 1) };
    public static readonly RemoteValue<int> truckBearStartHealth = new(200, "truckBearStartHealth") { Range = (1, 20000) };
    public static readonly RemoteValue<float> truckHealthMultiplier = new(0.25f, "truckHealthMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<int> bossBearHealth = new(1600, "bossBearHealth") { Range = (1, 160000) };
    public static readonly RemoteValue<float> bossHealthMultiplier = new(0.25f, "bossHealthMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<int> bossRubiesRewarded = new(5, "bossRubiesRewarded") { Range = (0, 500) };
    /// <summary>
    /// Half of bossBearHealth by default, but only as a written number: a remote change to the boss
    /// does not carry over, so keeping the ratio takes both keys.
    /// </summary>
    public static readonly RemoteValue<int> miniBossBearHealth = new(800, "miniBossBearHealth") { Range = (1, 80000) };
    public static readonly RemoteValue<float> miniBossHealthMultiplier = new(0.25f, "miniBossHealthMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<int> miniBossDMG = new(15, "miniBossDMG") { Range = (0, 1500) };
    public static readonly RemoteValue<float> miniBossAttackMultiplier = new(0f, "miniBossAttackMultiplier") { Range = (0f, 10f) };
    public static readonly RemoteValue<int> electricFenceMiniBossDamage = new(50, "electricFenceMiniBossDamage") { Range = (0, 5000) };
    public static readonly RemoteValue<int> miniBossRubiesRewarded = new(1, "miniBossRubiesRewarded") { Range = (0, 100) };
    public static readonly RemoteValue<float> rhinoHoverTime = new(35f, "rhinoHoverTime") { Range = (1f, 350f) };
    /// <summary>
    /// Each entry is a probability of its own, which is why the items are held to 0 to 1. They are
    /// not weights of one roll: the built-in five add up to 2.5. The first entry of 0 rules a crate
    /// out where it applies, the last one of 1 makes it certain.
    /// </summary>
    public static readonly RemoteList<float> crateSpawnProbabilitiesPerWave = new([0f, 0.25f, 0.5f, 0.75f, 1f], "crateSpawnProbabilitiesPerWave") { ItemRange = (0f, 1f) };
    /// <summary>
    /// Here ten times the default exceeds 10, so the range goes to 20; by the same rule the truck's
    /// 3 gives 30 and the boss's 5 gives 50.
    /// </summary>
    public static readonly RemoteValue<float> coinGoblinMiniMultiplier = new(2f, "coinGoblinMiniMultiplier") { Range = (0f, 20f) };
    public static readonly RemoteValue<float> coinGoblinTruckMultiplier = new(3f, "coinGoblinTruckMultiplier") { Range = (0f, 30f) };
    public static readonly RemoteValue<float> coinGoblinBossMultiplier = new(5f, "coinGoblinBossMultiplier") { Range = (0f, 50f) };
    /// <summary>
    /// Separate from enabledBearSanityLogging below: by default the check is on and its logging is
    /// off, and each key changes one without the other.
    /// </summary>
    public static readonly RemoteValue<int> enabledBearSanityCheck = new(1, "enabledBearSanityCheck") { Range = (0, 1) };
    public static readonly RemoteValue<int> enabledBearSanityLogging = new(0, "enabledBearSanityLogging") { Range = (0, 1) };
    public static readonly RemoteValue<int> enabledNoBearEmail = new(0, "enabledNoBearEmail") { Range = (0, 1) };

    // ---- economy and progression --------------------------------------------------------------

    public static readonly RemoteRotatingUpgrades rotatingUpgrades = new("rotatingUpgrades");
    public static readonly RemoteValue<int> honeyUpgradeBaseCost = new(1, "honeyUpgradeBaseCost") { Range = (0, 100) };
    public static readonly RemoteValue<float> honeyUpgradeGrowthPercent = new(0.4f, "honeyUpgradeGrowthPercent") { Range = (0f, 10f) };
    /// <summary>
    /// An exponent outgrows a plain factor quickly, hence the limit of 5 in place of 10. Raising 10
    /// to the power of 1.5 gives about 32, to the power of 5 it gives 100,000, and to the power of
    /// 10 ten billion, which no longer fits a 32-bit int.
    /// </summary>
    public static readonly RemoteValue<float> honeyUpgradeCurve = new(1.5f, "honeyUpgradeCurve") { Range = (0f, 5f) };
    public static readonly RemoteValue<float> honeyUpgradeBaseHPGrowthPercent = new(0.05f, "honeyUpgradeBaseHPGrowthPercent") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> honeyUpgradeGlobalDamageGrowthPercent = new(0.05f, "honeyUpgradeGlobalDamageGrowthPercent") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> honeyUpgradeReloadSpeedGrowthPercent = new(0.05f, "honeyUpgradeReloadSpeedGrowthPercent") { Range = (0f, 10f) };
    /// <summary>
    /// A share per level, added to 1 and multiplied with the coins in CoinsForRoll. At 0.05 and
    /// level 4 the factor is 1.2: a drop of 10 coins becomes 12, while a drop of 1 coin gives 1.2
    /// and is rounded back to 1, so low levels do not show on the smallest drops.
    /// </summary>
    public static readonly RemoteValue<float> honeyUpgradeCoinGainGrowthPercent = new(0.05f, "honeyUpgradeCoinGainGrowthPercent") { Range = (0f, 10f) };
    /// <summary>
    /// Of the honey upgrades in this registry, only reload speed has a limit on the number of
    /// purchases. It is a count, so the range goes to a hundred times 100.
    /// </summary>
    public static readonly RemoteValue<int> honeyUpgradeReloadSpeedMaxPurchases = new(100, "honeyUpgradeReloadSpeedMaxPurchases") { Range = (0, 10000) };
    public static readonly RemoteValue<int> prestigeStartingCoins = new(1000, "prestigeStartingCoins") { Range = (0, 100000) };
    /// <summary>
    /// A switch in spite of its name, not a factor: a remote 2 is refused and does not double the
    /// reward.
    /// </summary>
    public static readonly RemoteValue<int> multiplyRewardByLvl = new(1, "multiplyRewardByLvl") { Range = (0, 1) };
    public static readonly RemoteValue<int> levelCoinReward = new(100, "levelCoinReward") { Range = (0, 10000) };
    public static readonly RemoteValue<int> levelGemReward = new(1, "levelGemReward") { Range = (0, 100) };
    public static readonly RemoteList<string> starterMissions = new(
        ["HitBear10EasySingle", "FinishedGames1EasySingle", "HitCrate1EasyLifetime", "DestroyTruck1EasySingle",
         "UseTNT", "CollectCoins100EasySingle", "CriticalHit1EasySingle", "Reach10Miles"],
        "starterMissions");
    public static readonly RemoteValue<int> easyMissionPrice = new(1, "easyMissionPrice") { Range = (0, 100) };
    public static readonly RemoteValue<int> medMissionPrice = new(3, "medMissionPrice") { Range = (0, 300) };
    public static readonly RemoteValue<int> hardMissionPrice = new(5, "hardMissionPrice") { Range = (0, 500) };
    /// <summary>
    /// Starts at 1 and not at 0 like the other multipliers, so the bonus cannot turn into a loss of
    /// coins; 50 is ten times the default.
    /// </summary>
    public static readonly RemoteValue<int> videoCoinMultiplier = new(5, "videoCoinMultiplier") { Range = (1, 50) };

    // ---- in-game interface --------------------------------------------------------------------

    public static readonly RemoteValue<int> coinsPerRuby = new(100, "coinsPerRuby") { Range = (1, 10000) };
    public static readonly RemoteValue<int> videoGems = new(2, "videoGems") { Range = (0, 200) };
    /// <summary>
    /// A duration in whole minutes, so it goes to ten times the default and not to the hundredfold
    /// of the gem amount above.
    /// </summary>
    public static readonly RemoteValue<int> videoCoinMultiplierMinutes = new(5, "videoCoinMultiplierMinutes") { Range = (0, 50) };
    public static readonly RemoteValue<int> showInGameVideoCoinButton = new(1, "showInGameVideoCoinButton") { Range = (0, 1) };
    public static readonly RemoteValue<int> showInGameVideoGemButton = new(1, "showInGameVideoGemButton") { Range = (0, 1) };
    public static readonly RemoteValue<int> offersOverrideIAP = new(0, "offersOverrideIAP") { Range = (0, 1) };

    // ---- menus and front end ------------------------------------------------------------------

    public static readonly RemoteValue<int> spinWheelCoinsPerWave = new(50, "spinWheelCoinsPerWave") { Range = (0, 5000) };
    /// <summary>
    /// The remote value replaces the complete address, host and path, so moving the host means
    /// sending this key and bearImgURLBase too. WebHost is a const and therefore usable here
    /// whatever the order of static fields.
    /// </summary>
    public static readonly RemoteValue<string> bearInfoURL = new(WebHost + "/bears/rewards/", "bearInfoURL");
    public static readonly RemoteValue<string> NewsText = new("", "NewsText");
    /// <summary>
    /// A version number and not an amount, so a hundred times the default, which would be 0, does
    /// not apply and any int from 0 is accepted.
    /// </summary>
    public static readonly RemoteValue<int> NewsVersion = new(0, "NewsVersion") { Range = (0, int.MaxValue) };
    public static readonly RemoteValue<int> hideAllFB = new(0, "hideAllFB") { Range = (0, 1) };

    // ---- online services ----------------------------------------------------------------------

    public static readonly RemoteList<string> offerWallOrder = new(["flurry", "tapjoy", "sponsorpay", "aarki"], "offerWallOrder");

    // ---- registered but not read by the game --------------------------------------------------

    public static readonly RemoteValue<int> truckHitPoints = new(90, "truckHitPoints") { Range = (1, 9000) };
    public static readonly RemoteValue<int> damageAmount = new(10, "damageAmount") { Range = (0, 1000) };
    public static readonly RemoteValue<int> startBearsPerWave = new(3, "startBearsPerWave") { Range = (0, 300) };
    public static readonly RemoteValue<int> wavesBeforeIncrease = new(1, "wavesBeforeIncrease") { Range = (1, 100) };
    public static readonly RemoteValue<int> maxBearsPerWave = new(100, "maxBearsPerWave") { Range = (0, 10000) };
    public static readonly RemoteValue<float> timeForLoneCrateBear = new(1f, "timeForLoneCrateBear") { Range = (0f, 10f) };
    public static readonly RemoteValue<float> chanceOfMedicalCrateBear = new(0.6f, "chanceOfMedicalCrateBear") { Range = (0f, 1f) };
    /// <summary>
    /// The weights add up to 0.9 and not to 1, so they only count relative to each other: 0 coins
    /// come up in about 33% of rolls, 1 coin in 44% and 2 coins in 22%.
    /// </summary>
    public static readonly RemoteDiceRoll<int> bossBearCoinRoll = Shared(new RemoteDiceRoll<int>("bossBearCoinRoll") { { 0.3f, 0 }, { 0.4f, 1 }, { 0.2f, 2 } });
    /// <summary>
    /// Has the same entries as bossBearCoinRoll but is a roll of its own, because each holder is
    /// bound to one key and the two can then be tuned apart.
    /// </summary>
    public static readonly RemoteDiceRoll<int> miniBossBearCoinRoll = Shared(new RemoteDiceRoll<int>("miniBossBearCoinRoll") { { 0.3f, 0 }, { 0.4f, 1 }, { 0.2f, 2 } });
    public static readonly RemoteValue<float> coinsPerRhinoDmgRatio = new(0.1f, "coinsPerRhinoDmgRatio") { Range = (0f, 10f) };
    /// <summary>
    /// The key differs from the field name, so a remote value sent under
    /// baseProbabilityOfRhinoPerWave would not reach this field. Renaming the field is harmless to
    /// the configuration; changing the text is not.
    /// </summary>
    public static readonly RemoteValue<float> baseProbabilityOfRhinoPerWave = new(0.35f, "probOfRhinoEvery2ndWave") { Range = (0f, 1f) };
    public static readonly RemoteValue<float> probRhinoIncPerMissedWave = new(0.1f, "probRhinoIncPerMissedWave") { Range = (0f, 1f) };
    public static readonly RemoteValue<int> allowAbilities = new(1, "allowAbilities") { Range = (0, 1) };
    public static readonly RemoteValue<string> bearImgURLBase = new(WebHost + "/bears/bear_type/", "bearImgURLBase");
    /// <summary>
    /// Kept as text, so no Range applies and a remote value need not be a number.
    /// </summary>
    public static readonly RemoteValue<string> currentVersion = new("1.0", "currentVersion");
    public static readonly RemoteValue<int> webViewEnabled = new(0, "webViewEnabled") { Range = (0, 1) };
    public static readonly RemoteValue<int> currWebViewEnabled = new(0, "currWebViewEnabled") { Range = (0, 1) };
    public static readonly RemoteValue<int> testMode = new(0, "testMode") { Range = (0, 1) };

    // ---- fixed values ---------------------------------------------------------------------------

    /// <summary>Damage fraction of the inner explosion band.</summary>
    public static readonly float percentDmgExplode = 1f;

    /// <summary>Damage fraction of the charring band of an explosion.</summary>
    public static readonly float percentDmgChar = 0.5f;

    /// <summary>Damage fraction of the swerve band of an explosion.</summary>
    public static readonly float percentDmgSwerve = 0.3f;

    /// <summary>Base chance of a critical coin award.</summary>
    public static readonly float baseCritChance = 0.02f;

    // Amounts go up to a hundred times the built-in one, like the other amounts of the registry.
    private static RemoteValue<int> InCrate(GrenadeType weapon, int amount) => new(amount, "weaponsInCrate", weapon.ToString()) { Range = (0, amount * 100) };

    /// <summary>
    /// Lets a field be filled, sealed and assigned in one expression. The entries in braces are
    /// added before the roll is passed in here, so sealing comes after the last Add; the same
    /// object is returned, not a copy. Code that needs other entries has to work on a copy of the
    /// roll.
    /// </summary>
    private static RemoteDiceRoll<T> Shared<T>(RemoteDiceRoll<T> roll)
    {
        roll.MakeReadOnly();
        return roll;
    }
}
