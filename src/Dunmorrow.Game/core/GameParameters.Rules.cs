using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.Core;

/// <summary>The rules several subsystems share: coins of a killed enemy, coins of the exploding armoured
/// truck and the wave-scaled damage of enemy attacks.</summary>
public static partial class GameParameters
{
    /// <summary>The coin-drop table written out: (coins, weight) (0, 45), (1, 40), (2, 10), (5, 5).</summary>
    public const string DefaultCoinsOnEnemyConfig =
        "{\"drops\": [{\"coins\": 0, \"weight\": 45}, {\"coins\": 1, \"weight\": 40}, {\"coins\": 2, \"weight\": 10}, {\"coins\": 5, \"weight\": 5}]}";

    /// <summary>The game's web host; the remote configuration can point the addresses elsewhere.</summary>
    public const string WebHost = "https://dunmorrow.example";

    private static readonly CoinDrop[] BuiltInCoinDrops = [new(0, 45f), new(1, 40f), new(2, 10f), new(5, 5f)];

    /// <summary>The parsed coin-drop table; built on the first roll, dropped when the configuration changes.</summary>
    public static List<CoinDrop>? cachedCoinDrops;

    /// <summary>The outcome of the latest coin-drop roll, before any scaling.</summary>
    public static int lastCoinDropResult = 1;

    private static bool coinSystemSubscribed;

    /// <summary>One outcome of the coin-drop table.</summary>
    public readonly record struct CoinDrop(int coins, float weight);

    /// <summary>Drops the coin-drop table on every configuration change. Subscribes once, however often it is called.</summary>
    public static void InitializeCoinSystem()
    {
        if (coinSystemSubscribed) return;
        FirebaseRemoteConfigService.ConfigChangedEvent += OnCoinConfigChanged;
        coinSystemSubscribed = true;
    }

    private static void OnCoinConfigChanged()
    {
        cachedCoinDrops = null;
        Log.Info("Coin drop config refreshed from Remote Config");
    }

    /// <summary>The coins a killed enemy drops in the 0-based wave: a weighted roll scaled by the wave and
    /// the coin multiplier (at least 0.1), at least 1 unless the roll is 0, then the honey coin bonus.</summary>
    public static int GetCoinsOnEnemy(int currentWave) => GetCoinsOnEnemy(currentWave, EngineRandom.value);

    internal static int GetCoinsOnEnemy(int currentWave, float r)
    {
        int roll = RollCoinDrop(r);
        lastCoinDropResult = roll;
        return CoinsForRoll(currentWave, roll);
    }

    public static int GetLastCoinDropOutcome() => lastCoinDropResult;

    internal static int CoinsForRoll(int currentWave, int roll)
    {
        if (roll == 0) return 0;
        float m = coinMultiplier;
        if (m < 0.1f) m = 0.1f;
        float x = Math.Max(currentWave + 1, 1) * (float)roll * m;
        int coins = RoundToInt(x);
        if (coins < 1) coins = 1;

        var honey = HoneyUpgradeManager.instance;
        if (EngineObject.IsAlive(honey))
        {
            var gain = HoneyUpgradeManager.HoneyUpgradeType.CoinGain;
            float y = (HoneyUpgradeManager.GetGrowthPercentForType(gain) * honey!.GetUpgradeLevel(gain) + 1f) * coins;
            coins = RoundToInt(y);
        }

        return coins;
    }

    /// <summary>Damage of an enemy attack in the 0-based wave: (wave × attackGrowth + hpGrowth) × baseDamage.</summary>
    public static int GetScaledDamage(int baseDamage, int currentWave, float hpGrowth, float attackGrowth)
    {
        float d = (currentWave * attackGrowth + hpGrowth) * baseDamage;
        return RoundToInt(d);
    }

    /// <summary>The coins of an exploding armoured truck: one roll of <see cref="coinsOnRhinoExplodeRoll"/>.</summary>
    public static int GetCoinsOnRhinoExplode() => coinsOnRhinoExplodeRoll.Roll();

    /// <summary>The coin-drop roll for a draw r in [0, 1]: the first entry whose running weight reaches total × r.</summary>
    internal static int RollCoinDrop(float r)
    {
        var drops = cachedCoinDrops ??= ParseCoinDrops();
        if (drops.Count == 0) return 1;
        float total = 0f;
        foreach (var drop in drops) total += drop.weight;
        float target = total * r;
        float running = 0f;
        foreach (var drop in drops)
        {
            running += drop.weight;
            if (running >= target) return drop.coins;
        }

        return drops[0].coins;
    }

    /// <summary>Reads the coin-drop table from <see cref="coinsOnEnemyConfig"/>; the built-in entries when it is
    /// empty, yields no usable entry, or cannot be read.</summary>
    internal static List<CoinDrop> ParseCoinDrops()
    {
        string text = coinsOnEnemyConfig;
        if (string.IsNullOrEmpty(text)) return new List<CoinDrop>(BuiltInCoinDrops);
        try
        {
            var drops = new List<CoinDrop>();
            if (Json.Parse(text) is Dictionary<string, object?> root && root.TryGetValue("drops", out object? list) && list is List<object?> entries)
            {
                foreach (object? entry in entries)
                {
                    if (entry is not Dictionary<string, object?> members
                        || !members.TryGetValue("coins", out object? coins) || !members.TryGetValue("weight", out object? weight))
                    {
                        continue;
                    }

                    var drop = new CoinDrop(ToCoins(coins), ToWeight(weight));
                    // A weight below 0 or not finite would break the walk of every later roll.
                    if (!float.IsFinite(drop.weight) || drop.weight < 0f)
                    {
                        Log.Warning("GameParameters: coinsOnEnemyConfig entry with coins " + drop.coins.ToString(CultureInfo.InvariantCulture)
                            + " has an unusable weight and is skipped");
                        continue;
                    }

                    drops.Add(drop);
                }
            }

            return drops.Count > 0 ? drops : new List<CoinDrop>(BuiltInCoinDrops);
        }
        catch (Exception ex)
        {
            Log.Error("Failed to parse coinsOnEnemyConfig: " + ex.Message);
            return new List<CoinDrop>(BuiltInCoinDrops);
        }
    }

    // A fractional number rounds half to even; a whole number given as text is accepted.
    private static int ToCoins(object? value) => value switch
    {
        long or double => NumberConverter.Convert(value, typeof(int)) as int?
            ?? throw new OverflowException("coins " + Json.Serialize(value) + " is outside the 32-bit range"),
        string text => int.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture),
        _ => throw new FormatException("coins must be a number, not " + (value is null ? "null" : Json.Serialize(value))),
    };

    private static float ToWeight(object? value) => value switch
    {
        long l => l,
        double d => (float)d,
        string text => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
        _ => throw new FormatException("weight must be a number, not " + (value is null ? "null" : Json.Serialize(value))),
    };

    /// <summary>Rounds half to even and converts, saturating at the 32-bit limits (not-a-number gives 0).</summary>
    internal static int RoundToInt(float value)
    {
        float rounded = MathF.Round(value);
        if (float.IsNaN(rounded)) return 0;
        if (rounded >= 2147483647f) return int.MaxValue;
        if (rounded <= -2147483648f) return int.MinValue;
        return (int)rounded;
    }
}
