/*
 * Compares the remote tunables declared as public static fields of GameParameters with a
 * hand-written table of keys and default texts. Registry walks those fields by reflection and
 * turns each recognised holder into a key and a text, and Text fixes the number format so that
 * both sides can be compared as strings. One test compares the sets of keys, another the default
 * of a single key per table row. The remaining tests guard the order of the crate weapons and the
 * protection of shared holders against changes by readers.
 */
using System.Globalization;
using System.Reflection;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>Every remote key of the registry with its built-in default, written as text: numbers in the
/// invariant culture, lists as comma-separated items, rolls as outcome:weight pairs.</summary>
public class GameParametersRegistryTests
{
    /// <summary>
    /// Marker for the two upgrade tables: the tests check that their keys are registered, not what
    /// the tables contain.
    /// </summary>
    private const string Table = "(upgrade table)";

    /// <summary>
    /// Feeds both the key comparison and the per-key theory. A tunable added to GameParameters
    /// needs a row here and a higher count in the test below. Rows that refer to a GameParameters
    /// constant follow that constant, so changing its text does not make them fail.
    /// </summary>
    public static readonly TheoryData<string, string> Defaults = new()
    {
        { "comboMultiplier", "1" }, { "comboTimeLimit", "1.5" }, { "coinsOnEnemyConfig", GameParameters.DefaultCoinsOnEnemyConfig },
        { "coinMultiplier", "1" }, { "coinsOnRhinoExplodeRoll", "25:98,50:2" },
        { "truckSpeed", "25" }, { "playerHitPoints", "90" }, { "malletDamagePercent", "0.33" }, { "malletDamageMinPercent", "0.1" },
        { "coinStartValue", "0" }, { "GPUBlacklist", "Adreno 220|Adreno 230|POWERVR SGX 535" },
        { "weaponUpgrades", Table }, { "grenadeConfig", "" }, { "ultimatesDuration", "30" }, { "ultimateRadialDamageScaling", "1" },
        { "ultimateBearsToKillGrowth", "0.5" }, { "ultimateBearsToKillMax", "50" }, { "ultimateDamageThresholdMax", "10000000" },
        { "nukeDamageReductionPerWave", "0.01" },
        { "weaponStickTime", "3" }, { "oilSlickDeathProb", "0.5" },
        { "bearStartHealth", "20" }, { "bearHealthMultiplier", "0.2" }, { "rockBearHealthMultiplier", "0.1" }, { "bearTNTDMG", "30" },
        { "bearPunchDMG", "10" }, { "bearRockDMG", "3" }, { "hitsToKillBear", "3" }, { "bearAttackMultiplier", "0" },
        { "rockBearAttackMultiplier", "0" }, { "tntBearAttackMultiplier", "0" }, { "minSpeed", "1" }, { "maxSpeed", "3" },
        { "maxBearSpeed", "9" }, { "maxBearSpeedShitty", "6.5" }, { "bearAvoidanceFailureProbability", "0.75" },
        { "chanceOfBearStack", "0.4" }, { "maxBearsInStack", "2" }, { "stackedBearHealthMultiplier", "0.5" },
        { "chanceOfExplodeOnCrash", "1" }, { "chanceOfExplodeOnJump", "0.5" }, { "chanceOfExplodeOnTumble", "0.8" },
        { "baleVehicleDeathProb", "0.2" },
        { "crateContentRoll", "Haybale:0.3,Molotovs:0.2,Grenades:0.2,Bombs:0.1,Wrenches:0.3,TNTs:0.3,FlameBale:0.1,Bucks:0.02,NinjaStar:0.05" },
        { "crateWeightDart", "0.1" }, { "crateWeightPlunger", "0.25" }, { "enabledNullRefLogging", "0" }, { "enabledExLogging", "0" },
        { "weaponsInCrate/Grenade", "5" }, { "weaponsInCrate/Bomb", "5" }, { "weaponsInCrate/Haybale", "10" }, { "weaponsInCrate/Molotov", "5" },
        { "weaponsInCrate/Wrench", "10" }, { "weaponsInCrate/FlameBale", "10" }, { "weaponsInCrate/TNT", "25" }, { "weaponsInCrate/Bucks", "1" },
        { "weaponsInCrate/Darts", "10" }, { "weaponsInCrate/NinjaStar", "5" }, { "weaponsInCrate/Plunger", "20" }, { "weaponsInCrate/MedicalKit", "1" },
        { "bikerPrice", "10" }, { "piratePrice", "10" }, { "roadWarriorPrice", "10" }, { "homiePrice", "10" }, { "kidPrice", "10" },
        { "blueCareBearPrice", "20" }, { "blackSwanPrice", "20" }, { "marshgrimPrice", "20" }, { "pinkCareBearPrice", "20" },
        { "scaryBallerinaPrice", "20" }, { "indianPrice", "30" }, { "cowboyPrice", "30" }, { "lumberjackPrice", "30" },
        { "mobsterPrice", "30" }, { "ninjaPrice", "30" }, { "mummyPrice", "40" }, { "pandaMonkPrice", "40" }, { "pharaohPrice", "40" },
        { "anubisPrice", "40" }, { "wendoPrice", "80" }, { "goldyPrice", "100" },
        { "chanceOfBearOnRoad", "0.2" }, { "numBearsPerWaveScript", "3,3,3,3,3" },
        { "maxVisibleBearsList", "3,3,3,3,3,4,4,4,5,5,5,6,6,6,7,7,8,8,9" }, { "numBearPrefabsShitty", "7" },
        { "bearSpawnGroupSizes", "2,2,3,3,3,4,4,4,5,5,6" }, { "wavesToReduceSpeedInc", "10" }, { "perWaveSpeedInc", "0.3" },
        { "perWaveSpeedIncLateLevels", "0.15" }, { "shouldForceNewOutfit", "1" }, { "truckBearStartHealth", "200" },
        { "truckHealthMultiplier", "0.25" }, { "bossBearHealth", "1600" }, { "bossHealthMultiplier", "0.25" }, { "bossRubiesRewarded", "5" },
        { "miniBossBearHealth", "800" }, { "miniBossHealthMultiplier", "0.25" }, { "miniBossDMG", "15" }, { "miniBossAttackMultiplier", "0" },
        { "electricFenceMiniBossDamage", "50" }, { "miniBossRubiesRewarded", "1" }, { "rhinoHoverTime", "35" },
        { "crateSpawnProbabilitiesPerWave", "0,0.25,0.5,0.75,1" }, { "coinGoblinMiniMultiplier", "2" }, { "coinGoblinTruckMultiplier", "3" },
        { "coinGoblinBossMultiplier", "5" }, { "enabledBearSanityCheck", "1" }, { "enabledBearSanityLogging", "0" }, { "enabledNoBearEmail", "0" },
        { "rotatingUpgrades", Table }, { "honeyUpgradeBaseCost", "1" }, { "honeyUpgradeGrowthPercent", "0.4" }, { "honeyUpgradeCurve", "1.5" },
        { "honeyUpgradeBaseHPGrowthPercent", "0.05" }, { "honeyUpgradeGlobalDamageGrowthPercent", "0.05" },
        { "honeyUpgradeReloadSpeedGrowthPercent", "0.05" }, { "honeyUpgradeCoinGainGrowthPercent", "0.05" },
        { "honeyUpgradeReloadSpeedMaxPurchases", "100" }, { "prestigeStartingCoins", "1000" }, { "multiplyRewardByLvl", "1" },
        { "levelCoinReward", "100" }, { "levelGemReward", "1" },
        { "starterMissions", "HitBear10EasySingle,FinishedGames1EasySingle,HitCrate1EasyLifetime,DestroyTruck1EasySingle,UseTNT,CollectCoins100EasySingle,CriticalHit1EasySingle,Reach10Miles" },
        { "easyMissionPrice", "1" }, { "medMissionPrice", "3" }, { "hardMissionPrice", "5" }, { "videoCoinMultiplier", "5" },
        { "coinsPerRuby", "100" }, { "videoGems", "2" }, { "videoCoinMultiplierMinutes", "5" }, { "showInGameVideoCoinButton", "1" },
        { "showInGameVideoGemButton", "1" }, { "offersOverrideIAP", "0" },
        { "spinWheelCoinsPerWave", "50" }, { "bearInfoURL", GameParameters.WebHost + "/bears/rewards/" }, { "NewsText", "" },
        { "NewsVersion", "0" }, { "hideAllFB", "0" },
        { "offerWallOrder", "flurry,tapjoy,sponsorpay,aarki" },
        { "truckHitPoints", "90" }, { "damageAmount", "10" }, { "startBearsPerWave", "3" }, { "wavesBeforeIncrease", "1" },
        { "maxBearsPerWave", "100" }, { "timeForLoneCrateBear", "1" }, { "chanceOfMedicalCrateBear", "0.6" },
        { "bossBearCoinRoll", "0:0.3,1:0.4,2:0.2" }, { "miniBossBearCoinRoll", "0:0.3,1:0.4,2:0.2" }, { "coinsPerRhinoDmgRatio", "0.1" },
        { "probOfRhinoEvery2ndWave", "0.35" }, { "probRhinoIncPerMissedWave", "0.1" }, { "allowAbilities", "1" },
        { "bearImgURLBase", GameParameters.WebHost + "/bears/bear_type/" }, { "currentVersion", "1.0" }, { "webViewEnabled", "0" },
        { "currWebViewEnabled", "0" }, { "testMode", "0" },
    };

    /// <summary>
    /// Works in both directions: a tunable without a row fails, and so does a row without a
    /// tunable.
    /// </summary>
    [Fact]
    public void RegistryHoldsExactlyTheTunablesOfTheTable()
    {
        var registry = Registry();
        // A set swallows repeated keys, so a row entered twice in place of another shows up as a
        // count below 157.
        var expected = new HashSet<string>();
        foreach (var row in Defaults) expected.Add((string)row[0]);

        Assert.Equal(157, expected.Count);
        // Both sides are sorted ordinally, because the order in which reflection returns fields is
        // not something to rely on.
        Assert.Equal(expected.OrderBy(k => k, StringComparer.Ordinal), registry.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void EachTunableHasItsBuiltInDefault(string key, string expected)
    {
        // Looks the key up first, so that a missing tunable fails with its name and not as a
        // mismatch with null.
        Assert.True(Registry().TryGetValue(key, out string? actual), key + " is not registered");
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Compares a sequence and not a set: the order in which the dictionary yields its keys is part
    /// of what is checked, so moving an entry fails the test.
    /// </summary>
    [Fact]
    public void WeaponsInCrateKeepsTheTwelveWeaponsInOrder()
    {
        Assert.Equal(
            ["Grenade", "Bomb", "Haybale", "Molotov", "Wrench", "FlameBale", "TNT", "Bucks", "Darts", "NinjaStar", "Plunger", "MedicalKit"],
            GameParameters.weaponsInCrate.Keys.Select(k => k.ToString()));
    }

    /// <summary>
    /// Protection has two layers. The fields must not be assignable, and the objects they hold must
    /// refuse changes, since a readonly field alone still lets its contents be altered.
    /// </summary>
    [Fact]
    public void SharedHoldersCannotBeReplacedOrExtendedByReaders()
    {
        foreach (var field in typeof(GameParameters).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // These two fields hold the working state of the coin drops and are written while the
            // game runs, so they are exempt.
            if (field.Name is nameof(GameParameters.cachedCoinDrops) or nameof(GameParameters.lastCoinDropResult)) continue;
            // IsInitOnly covers static readonly fields and IsLiteral covers constants, which
            // reflection also returns as static fields.
            Assert.True(field.IsInitOnly || field.IsLiteral, field.Name + " can be replaced");
        }

        Assert.True(GameParameters.crateContentRoll.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => GameParameters.crateContentRoll.AddOutcome(0.1f, global::Dunmorrow.Game.Economy.InventoryManager.ComsumableType.Darts));
        // The casts reach for the mutating interfaces behind the read-only types, as a careless
        // reader could, and the collections must throw there too.
        Assert.Throws<NotSupportedException>(() => ((IList<int>)GameParameters.numBearsPerWaveScript.Value).Add(4));
        Assert.Throws<NotSupportedException>(() => ((IDictionary<Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType, RemoteValue<int>>)GameParameters.weaponsInCrate).Clear());

        // Copy is the way to get a roll that can be extended. Adding darts gives the copy ten
        // outcomes, while the shared roll keeps its nine, so the two do not share their lists.
        var crate = GameParameters.crateContentRoll.Copy();
        crate.AddOutcome(GameParameters.crateWeightDart, global::Dunmorrow.Game.Economy.InventoryManager.ComsumableType.Darts);
        Assert.Equal(9, GameParameters.crateContentRoll.Outcomes.Count);
        Assert.Equal(10, crate.Outcomes.Count);
    }

    /// <summary>Every remote key of the registry with its default as text.</summary>
    internal static Dictionary<string, string> Registry()
    {
        // Filled with Add, which throws on a repeated key, so two fields that claim the same
        // remote key make the tests fail. The values are built-in defaults, not the currently
        // fetched ones.
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in typeof(GameParameters).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The fields are static, so no instance is passed.
            object? holder = field.GetValue(null);
            switch (holder)
            {
                case RemoteWeaponUpgrades w: result.Add(w.ConfigKey, Table); break;
                case RemoteRotatingUpgrades r: result.Add(r.ConfigKey, Table); break;
                // A single field stands for twelve tunables. Each path is joined with a slash, so
                // the entry for TNT becomes "weaponsInCrate/TNT" with the text "25". This case has
                // to come before the default one, which expects a holder with a Key property of
                // its own.
                case IReadOnlyDictionary<Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType, RemoteValue<int>> crate:
                    foreach (var value in crate.Values) result.Add(string.Join("/", value.SettingsPath), Text(value.DefaultValue));
                    break;
                // The default case matches null as well and would fail on GetType, so an unset
                // field is passed over here.
                case null: break;
                default:
                    var type = holder.GetType();
                    // Constants such as strings and numbers are not generic and are skipped as no
                    // tunables.
                    if (!type.IsGenericType) break;
                    var generic = type.GetGenericTypeDefinition();
                    // The type argument differs from field to field, and C# has no pattern for an
                    // open generic type, so the members are read by name through reflection.
                    // Renaming one of these properties breaks this code at run time, not at
                    // compile time.
                    string key = (string)type.GetProperty("Key")!.GetValue(holder)!;
                    // Comparing generic definitions lets one branch serve RemoteValue of int,
                    // float or string alike. A generic holder of another kind adds nothing here,
                    // so it needs a branch of its own to be covered.
                    if (generic == typeof(RemoteValue<>))
                    {
                        result.Add(key, Text(type.GetProperty("DefaultValue")!.GetValue(holder)));
                    }
                    else if (generic == typeof(RemoteList<>))
                    {
                        // The non-generic interface works for lists of any item type; the cast to
                        // object boxes the numbers so that Text can take them. A list of 3, 3, 4
                        // becomes "3,3,4".
                        var items = (System.Collections.IEnumerable)type.GetProperty("DefaultValue")!.GetValue(holder)!;
                        result.Add(key, string.Join(",", items.Cast<object>().Select(Text)));
                    }
                    else if (generic == typeof(RemoteDiceRoll<>))
                    {
                        var pairs = new List<string>();
                        var outcomes = (System.Collections.IEnumerable)type.GetProperty("Outcomes")!.GetValue(holder)!;
                        var weights = (IReadOnlyList<float>)type.GetProperty("Weights")!.GetValue(holder)!;
                        // Outcomes and weights are parallel lists, so the index moves on with each
                        // outcome. Outcomes 25 and 50 with weights 98 and 2 give "25:98,50:2".
                        int i = 0;
                        foreach (object o in outcomes) pairs.Add(Text(o) + ":" + Text(weights[i++]));
                        result.Add(key, string.Join(",", pairs));
                    }

                    break;
            }
        }

        return result;
    }

    /// <summary>
    /// Invariant formatting writes 0.5 as "0.5" on any machine; a culture with decimal commas would
    /// write "0,5" and blur the comma-separated lists. Enum outcomes pass through the IFormattable
    /// arm and yield their names, strings fall through to the last arm, and null becomes an empty
    /// text.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };
}
