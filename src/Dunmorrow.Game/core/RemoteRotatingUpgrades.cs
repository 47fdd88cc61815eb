using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The cost curve and growth of the rotating upgrades, from the JSON object under the remote key
/// (e.g. {"baseCost": 150, "costScaling": 1.12, "NukeDamage": {"growthPercent": 0.15}}). Members that
/// are absent or unusable leave the current values as they are.
/// </summary>
public sealed class RemoteRotatingUpgrades : IDisposable
{
    private const string Tag = "RemoteRotatingUpgrades: ";

    /// <summary>The rotating-upgrade types, in the order their growth is read.</summary>
    private static readonly string[] UpgradeTypes = ["Health", "PowerupDuration", "NukeDamage"];

    private static readonly Dictionary<string, float> defaultGrowthPercents = new(StringComparer.Ordinal)
    {
        ["Health"] = 0.1f,
        ["PowerupDuration"] = 0.1f,
        ["NukeDamage"] = 0.1f,
    };

    private int baseCost = 100;
    private float costScaling = 1.09f;
    private readonly Dictionary<string, float> growthPercents = new(defaultGrowthPercents, StringComparer.Ordinal);
    private readonly string configKey;
    private bool hasSubscribed;

    public RemoteRotatingUpgrades(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        configKey = key;
    }

    public static IReadOnlyDictionary<string, float> DefaultGrowthPercents => defaultGrowthPercents;

    public string ConfigKey => configKey;

    public int GetBaseCost()
    {
        EnsureSubscribed();
        return baseCost;
    }

    public float GetCostScaling()
    {
        EnsureSubscribed();
        return costScaling;
    }

    public float GetGrowthPercent(string upgradeType)
    {
        EnsureSubscribed();
        if (growthPercents.TryGetValue(upgradeType, out float growth)) return growth;
        return defaultGrowthPercents.TryGetValue(upgradeType, out growth) ? growth : 0.1f;
    }

    public void Dispose()
    {
        if (!hasSubscribed) return;
        FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;
        hasSubscribed = false;
    }

    /// <summary>A fresh process for the next test: unsubscribed, with the built-in values.</summary>
    internal void ResetForTests()
    {
        Dispose();
        baseCost = 100;
        costScaling = 1.09f;
        growthPercents.Clear();
        foreach (var (name, growth) in defaultGrowthPercents) growthPercents[name] = growth;
    }

    // The client announces its one start-up fetch once; a holder first used after that loads at once,
    // or it would sell at the built-in prices for the rest of the process.
    private void EnsureSubscribed()
    {
        if (hasSubscribed) return;
        var client = FirebaseRemoteConfigService.Instance;
        if (client is null) return;
        FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
        hasSubscribed = true;
        if (client.IsInitialized) OnConfigChanged();
    }

    private void OnConfigChanged()
    {
        var client = FirebaseRemoteConfigService.Instance;
        if (client is null)
        {
            Log.Warning(Tag + "FirebaseRemoteConfigService not available");
            return;
        }

        Log.Info(Tag + "Loading config for key '" + configKey + "'");
        var config = client.GetDictionary<object>(configKey, null);
        if (config is null || config.Count == 0)
        {
            Log.Warning(Tag + "No config found, using defaults");
            return;
        }

        if (config.TryGetValue("baseCost", out object? cost))
        {
            if (TryWhole(cost, out int value))
            {
                baseCost = value;
                Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "baseCost = {0}", baseCost));
            }
            else
            {
                Reject("baseCost", cost, "a whole number from 0 to 2147483647", baseCost.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (config.TryGetValue("costScaling", out object? scaling))
        {
            if (TryFloat(scaling, out float value) && value > 0f)
            {
                costScaling = value;
                Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "costScaling = {0}", costScaling));
            }
            else
            {
                Reject("costScaling", scaling, "a number above 0", costScaling.ToString(CultureInfo.InvariantCulture));
            }
        }

        foreach (string name in UpgradeTypes)
        {
            if (!config.TryGetValue(name, out object? entry) || entry is not Dictionary<string, object?> members
                || !members.TryGetValue("growthPercent", out object? growth))
            {
                continue;
            }

            if (TryFloat(growth, out float value))
            {
                growthPercents[name] = value;
                Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "{0} - growthPercent: {1}", name, value));
            }
            else
            {
                Reject(name + ".growthPercent", growth, "a number", GetGrowthPercent(name).ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    // A fraction goes to the nearest whole number, a half to the even one; a price must not be negative.
    private static bool TryWhole(object? value, out int result)
    {
        result = 0;
        if (value is not (long or double)) return false;
        if (NumberConverter.Convert(value, typeof(int)) is not int whole || whole < 0) return false;
        result = whole;
        return true;
    }

    private static bool TryFloat(object? value, out float result)
    {
        result = value switch
        {
            long l => l,
            double d => (float)d,
            _ => float.NaN,
        };
        return float.IsFinite(result);
    }

    private static void Reject(string member, object? value, string expected, string kept)
        => Log.Warning(string.Concat(Tag, member, " must be ", expected, ", not ", value is null ? "null" : Json.Serialize(value), "; keeping ", kept));
}
