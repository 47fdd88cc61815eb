/*
 * Checks the rules by which GameParameters turns configuration into coins and damage. A test
 * builds a RemoteConfigHost from a JSON text, and the values in it take effect once
 * StartInitialized has run; with services not ready, the built-in defaults apply. Coin awards run
 * from the parsed drop table through a roll r between 0 and 1 to an amount scaled by wave,
 * multiplier and honey bonus. The hosts are disposed per test because the parameters are static
 * and shared.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Tests.Core;

public class GameParametersRulesTests
{
    /// <summary>
    /// The drop table is JSON carried inside a JSON string, so Serialize has to quote and escape
    /// it.
    /// </summary>
    private static string WithCoinDrops(string config) => "{\"coinsOnEnemyConfig\": " + Json.Serialize(config) + "}";

    private static List<(int, float)> Table() => GameParameters.ParseCoinDrops().Select(d => (d.coins, d.weight)).ToList();

    private static readonly List<(int, float)> BuiltIn = [(0, 45f), (1, 40f), (2, 10f), (5, 5f)];

    [Fact]
    public void DefaultTextIsTheBuiltInTable()
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        Assert.Equal(BuiltIn, Table());
        // The parser boxes whole numbers as long, and unboxing demands that exact type, hence the
        // double casts. A text without a list of drops yields null and fails the comparison.
        Assert.Equal(BuiltIn, ((Dictionary<string, object?>)Json.Parse(GameParameters.DefaultCoinsOnEnemyConfig)!)["drops"] is List<object?> drops
            ? drops.Cast<Dictionary<string, object?>>().Select(d => ((int)(long)d["coins"]!, (float)(long)d["weight"]!)).ToList()
            : null);
    }

    /// <summary>
    /// The flag says whether an error is logged. Missing, empty or unusable drops fall back
    /// silently, whereas a value that cannot be converted discards the whole table, even the valid
    /// first entry of the fifth row.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{"drops": []}""", false)]
    [InlineData("""{"drops": 5}""", false)]
    [InlineData("""{"drops": [{"coins": 3}, 7]}""", false)]
    [InlineData("""{"drops": [{"coins": 3, "weight": 1}, {"coins": "abc", "weight": 1}]}""", true)]
    [InlineData("""{"drops": [{"coins": 1e10, "weight": 1}]}""", true)]
    [InlineData("""{"drops": [{"coins": 3, "weight": {}}]}""", true)]
    [InlineData("not json", true)]
    public void UnusableCoinTablesGiveTheBuiltInEntries(string config, bool logsError)
    {
        using var rc = new RemoteConfigHost(WithCoinDrops(config));
        rc.StartInitialized();
        Assert.Equal(BuiltIn, Table());
        Assert.Equal(logsError, rc.Log.HasError("Failed to parse coinsOnEnemyConfig: "));
    }

    /// <summary>
    /// Coins round half to even (2.5 to 2, 3.5 to 4) and numeric strings are accepted. The entry
    /// without coins and the one with a negative weight are left out, so three of five remain.
    /// </summary>
    [Fact]
    public void CoinTableEntriesAreConverted()
    {
        using var rc = new RemoteConfigHost(WithCoinDrops("""
            {"drops": [{"coins": 2.5, "weight": 3}, {"coins": "4", "weight": 0.5}, {"weight": 9}, {"coins": 3.5, "weight": "2"},
                       {"coins": 6, "weight": -1}]}
            """));
        rc.StartInitialized();
        Assert.Equal([(2, 3f), (4, 0.5f), (4, 2f)], Table());
        Assert.True(rc.Log.HasWarning("coinsOnEnemyConfig entry with coins 6 has an unusable weight"));
    }

    /// <summary>
    /// The weights 45, 40, 10 and 5 add up to 100, giving upper bounds of 0.45, 0.85, 0.95 and 1. A
    /// bound belongs to its own entry: 0.45 still gives 0 coins, 0.4501 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.45f, 0)]
    [InlineData(0.4501f, 1)]
    [InlineData(0.85f, 1)]
    [InlineData(0.9499f, 2)]
    [InlineData(0.96f, 5)]
    [InlineData(1f, 5)]
    public void CoinRollWalksTheBuiltInTable(float r, int expected)
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        Assert.Equal(expected, GameParameters.RollCoinDrop(r));
    }

    /// <summary>
    /// Zero weights are kept, unlike negative ones, so the configured table stays in use and its
    /// first entry wins for each r tried.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void CoinTableWithZeroTotalWeightGivesItsFirstEntry(float r)
    {
        using var rc = new RemoteConfigHost(WithCoinDrops("""{"drops": [{"coins": 3, "weight": 0}, {"coins": 4, "weight": 0}]}"""));
        rc.StartInitialized();
        Assert.Equal(3, GameParameters.RollCoinDrop(r));
    }

    /// <summary>
    /// The roll is multiplied by wave + 1, so wave 4 with roll 5 gives 25. A negative wave counts
    /// as 0: wave -3 with roll 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(4, 1, 5)]
    [InlineData(4, 2, 10)]
    [InlineData(4, 5, 25)]
    [InlineData(0, 1, 1)]
    [InlineData(-3, 2, 2)]
    [InlineData(1000, 5, 5005)]
    public void CoinsScaleWithTheWave(int wave, int roll, int expected)
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        Assert.Equal(expected, GameParameters.CoinsForRoll(wave, roll));
    }

    [Theory]
    [InlineData(0.05f, 9, 2, 2)]   // a multiplier below 0.1 counts as 0.1: 10 × 2 × 0.1
    [InlineData(0.3f, 0, 5, 2)]    // 1.5 rounds to 2
    [InlineData(0.5f, 0, 5, 2)]    // 2.5 rounds to the even 2
    [InlineData(0.01f, 0, 1, 1)]   // any coin-giving roll pays at least 1
    [InlineData(0.5f, 6, 0, 0)]    // a roll of 0 pays nothing whatever the wave
    public void CoinMultiplierAppliesWithHalfToEvenRounding(float multiplier, int wave, int roll, int expected)
    {
        using var rc = new RemoteConfigHost("{\"coinMultiplier\": " + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        rc.StartInitialized();
        // The tunable itself keeps the raw value; the lower limit of 0.1 is applied only when
        // coins are computed.
        Assert.Equal(multiplier, (float)GameParameters.coinMultiplier);
        Assert.Equal(expected, GameParameters.CoinsForRoll(wave, roll));
    }

    [Fact]
    public void HoneyCoinGainRaisesTheAward()
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        // The level is stored before the component is added, so that the manager finds it. Three
        // levels at 5 percent each give the factor 1.15.
        Prefs.SetInt(HoneyUpgradeManager.COIN_GAIN_LEVEL_KEY, 3);
        var honey = new GameObject("Honey").AddComponent<HoneyUpgradeManager>();
        try
        {
            Assert.Equal(3, honey.GetUpgradeLevel(HoneyUpgradeManager.HoneyUpgradeType.CoinGain));
            Assert.Equal(12, GameParameters.CoinsForRoll(9, 1)); // 10 × 1.15 = 11.5, rounded to 12
            Assert.Equal(0, GameParameters.CoinsForRoll(9, 0));
        }
        finally
        {
            // The manager is held in a static field, so it is cleared even when an assertion
            // fails. Without it the same roll pays 10 again.
            HoneyUpgradeManager.instance = null;
        }

        Assert.Equal(10, GameParameters.CoinsForRoll(9, 1));
    }

    /// <summary>
    /// The recorded outcome is the raw table entry and not the payment: in wave 2 a roll of 5 pays
    /// 15 but records 5.
    /// </summary>
    [Fact]
    public void CoinAwardRecordsTheRollOutcome()
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        Assert.Equal(15, GameParameters.GetCoinsOnEnemy(2, 1f));
        Assert.Equal(5, GameParameters.GetLastCoinDropOutcome());
        Assert.Equal(0, GameParameters.GetCoinsOnEnemy(2, 0f));
        Assert.Equal(0, GameParameters.GetLastCoinDropOutcome());
    }

    [Fact]
    public void ConfigurationChangeBetweenTwoKillsUsesTheNewTable()
    {
        using var rc = new RemoteConfigHost("{}");
        GameParameters.InitializeCoinSystem();
        var client = rc.StartInitialized();
        Assert.Equal(5, GameParameters.GetCoinsOnEnemy(0, 1f));

        // The second kill must not use a table kept from the first. The new single entry of 7 pays
        // 7 × 2 = 14 in wave 1.
        rc.Refetch(client, WithCoinDrops("""{"drops": [{"coins": 7, "weight": 1}]}"""));
        Assert.Equal(14, GameParameters.GetCoinsOnEnemy(1, 0.5f));
        Assert.Equal(7, GameParameters.lastCoinDropResult);
    }

    [Fact]
    public void CoinSystemSubscribesOnceHoweverOftenItIsInitialised()
    {
        using var rc = new RemoteConfigHost("{}");
        GameParameters.InitializeCoinSystem();
        GameParameters.InitializeCoinSystem();
        GameParameters.InitializeCoinSystem();
        // Only messages from the fetch should count; a handler subscribed three times would log
        // three lines.
        rc.Log.Clear();
        rc.StartInitialized();
        Assert.Equal(1, rc.Count(LogLevel.Info, "Coin drop config refreshed from Remote Config"));
    }

    /// <summary>
    /// The formula is (wave × attack + hp) × baseDamage. With attack at 0 the wave drops out, so
    /// waves 0 and 37 give the same 2.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 0.25f, 0.1f, 6)]       // (0.4 + 0.25) × 10 = 6.5, rounded to 6
    [InlineData(10, 0, 0.2f, 0f, 2)]          // a default bear punch
    [InlineData(10, 37, 0.2f, 0f, 2)]         // in every wave
    [InlineData(30, 3, 0.2f, 0.5f, 51)]       // (1.5 + 0.2) × 30
    [InlineData(3, 2, 0.25f, 0f, 1)]          // 0.75 rounds to 1
    [InlineData(2147483647, 100, 1f, 1f, 2147483647)] // saturates instead of wrapping
    public void ScaledDamageIsComputedInFloatAndRoundedHalfToEven(int baseDamage, int wave, float hp, float attack, int expected)
    {
        Assert.Equal(expected, GameParameters.GetScaledDamage(baseDamage, wave, hp, attack));
    }

    [Fact]
    public void ExplodingTruckDropsOneOfItsRollsOutcomes()
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        int fifties = 0;
        for (int i = 0; i < 2000; i++)
        {
            int coins = GameParameters.GetCoinsOnRhinoExplode();
            Assert.True(coins is 25 or 50);
            if (coins == 50) fifties++;
        }

        // A weight of 2 in 100 gives about 40 fifties in 2000 rolls, with a spread of about 6, so
        // chance alone hardly ever leaves this range.
        Assert.InRange(fifties, 10, 90);
    }

    [Fact]
    public void ValueChangedInTheRemoteFileReachesTheTunable()
    {
        using var rc = new RemoteConfigHost("""{"truckSpeed": 30, "numBearsPerWaveScript": "[4, 4]", "weaponsInCrate": {"TNT": 40}}""");
        // Until the client has started, the built-in 25 holds even though the remote text says 30.
        Assert.Equal(25f, (float)GameParameters.truckSpeed);
        var client = rc.StartInitialized();
        Assert.Equal(30f, (float)GameParameters.truckSpeed);
        Assert.Equal([4, 4], GameParameters.numBearsPerWaveScript.Value);
        Assert.Equal(40, (int)GameParameters.weaponsInCrate[Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType.TNT]);
        // The remote object names only TNT, so the other weapons keep their own defaults.
        Assert.Equal(5, (int)GameParameters.weaponsInCrate[Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType.Grenade]);

        rc.Refetch(client, """{"truckSpeed": 32.5}""");
        Assert.Equal(32.5f, (float)GameParameters.truckSpeed);
        // A fetch replaces the earlier values as a whole: the list is absent from the new text and
        // returns to its default.
        Assert.Equal([3, 3, 3, 3, 3], GameParameters.numBearsPerWaveScript.Value);
    }
}
