using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// The base damage, critical chance, radius and reload time of each weapon type, and the nuke's damage
/// multiplier: a built-in table that the remote JSON value "grenadeConfig" tunes. A remote text is
/// merged over the built-in table into a new table, which replaces the current one only when the whole
/// text was understood; weapons and keys that the text does not name keep their built-in values.
/// </summary>
public static partial class RemoteGrenadeConfig
{
    private const string Tag = "RemoteGrenadeConfig: ";

    /// <summary>The current table.</summary>
    public static GrenadeConfigData _configData = new();

    /// <summary>The built-in table has been made.</summary>
    public static bool _isInitialized;

    private static readonly string[] NumericKeys = ["baseDamage", "baseCritChance", "baseRadius", "baseReloadTime", "nukeMultiplier"];

    /// <summary>Once per process: the built-in table.</summary>
    public static void Initialize()
    {
        if (_isInitialized) return;
        _configData = BuiltInTable();
        _isInitialized = true;
    }

    /// <summary>A new copy of the built-in table.</summary>
    public static GrenadeConfigData BuiltInTable()
    {
        var data = new GrenadeConfigData();
        Add(data, "Rock", 1f, 1f, 1f, 0.9f, "A simple rock - basic but effective");
        Add(data, "TNT", 10f, 0.1f, 0.77f, 2f, "Good old dynamite - it packs a solid punch");
        Add(data, "Grenade", 15f, 1f, 1f, 3f, "These powerful hand grenades send bears flying!");
        Add(data, "Wrench", 20f, 1f, 1f, 3f, "A heavy wrench for close combat");
        Add(data, "Molotov", 10f, 1f, 1f, 3f, "A flaming cocktail that burns everything");
        Add(data, "Haybale", 5f, 1f, 2.88f, 0.7f, "A bale of hay that can crush enemies");
        Add(data, "FlameBale", 10f, 1f, 1f, 5f, "A flaming bale of hay");
        Add(data, "Darts", 2f, 1f, 1f, 1.5f, "Tranquilizer darts that put enemies to sleep");
        Add(data, "Plunger", 3f, 1f, 1f, 1.1f, "A plunger that sticks to enemies");
        Add(data, "NinjaStar", 75f, 1f, 0.77f, 5f, "A deadly throwing star");
        Add(data, "Nuke", 1000f, 0f, 0f, 0f, "The ultimate weapon - massive damage");
        return data;
    }

    private static void Add(GrenadeConfigData data, string name, float damage, float crit, float radius, float reload, string description)
        => data.grenades[name] = new GrenadeStats
        {
            baseDamage = damage,
            baseCritChance = crit,
            baseRadius = radius,
            baseReloadTime = reload,
            nukeMultiplier = 1f,
            description = description,
        };

    /// <summary>The entry of the type; a type without one gets a new record of defaults and a warning.
    /// The returned record is the table's own: copy from it, do not change it.</summary>
    public static GrenadeStats GetGrenadeStats(GrenadeManager.GrenadeType grenadeType)
    {
        if (TryGetGrenadeStats(grenadeType, out var stats)) return stats!;
        Log.Warning("Grenade type " + GrenadeTypeNames.Of(grenadeType) + " not found in config, using defaults");
        return new GrenadeStats();
    }

    /// <summary>The entry of the type, or false when the table has none (nothing is logged).</summary>
    public static bool TryGetGrenadeStats(GrenadeManager.GrenadeType grenadeType, out GrenadeStats? stats)
    {
        Initialize();
        GrenadeConfigService.ApplyPendingRemoteConfig();
        return _configData.grenades.TryGetValue(GrenadeTypeNames.Of(grenadeType), out stats);
    }

    /// <summary>The names of the entries (for tools).</summary>
    public static List<string> GetAvailableGrenadeTypes()
    {
        Initialize();
        return new List<string>(_configData.grenades.Keys);
    }

    /// <summary>Whether the table has an entry for the type (for tools).</summary>
    public static bool HasGrenadeType(GrenadeManager.GrenadeType grenadeType)
    {
        Initialize();
        return _configData.grenades.ContainsKey(GrenadeTypeNames.Of(grenadeType));
    }

    /// <summary>
    /// Merges the JSON text over the built-in table and makes the result the current table. Returns
    /// false, logs why and keeps the current table when the text is empty, not JSON, not shaped like
    /// {"grenades": {name: {key: value}}}, or holds a value of the wrong kind.
    /// </summary>
    public static bool UpdateFromJson(string? jsonData)
    {
        if (string.IsNullOrEmpty(jsonData))
        {
            Log.Warning(Tag + "Empty JSON data provided");
            return false;
        }

        Initialize();
        try
        {
            if (!Json.TryParse(jsonData, out object? parsed, out string? error))
            {
                Log.Error(Tag + "Failed to parse JSON config: " + error);
                return false;
            }

            if (parsed is not Dictionary<string, object?> root)
            {
                Log.Warning(Tag + "The config is not a JSON object; keeping the current table");
                return false;
            }

            if (!root.TryGetValue("grenades", out object? section) || section is not Dictionary<string, object?> members)
            {
                Log.Warning(Tag + "The config has no \"grenades\" object; keeping the current table");
                return false;
            }

            var table = BuiltInTable();
            foreach ((string name, object? value) in members)
            {
                if (value is not Dictionary<string, object?> entry)
                {
                    Log.Warning(Tag + "Entry \"" + name + "\" is not an object and is skipped");
                    continue;
                }

                var stats = table.grenades.TryGetValue(name, out var builtIn) ? builtIn : new GrenadeStats();
                ApplyEntry(stats, name, entry);
                table.grenades[name] = stats;
            }

            _configData = table;
            Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Successfully loaded config with {0} grenade types", table.grenades.Count));
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(Tag + "Failed to parse JSON config: " + ex.Message);
            return false;
        }
    }

    private static void ApplyEntry(GrenadeStats stats, string name, Dictionary<string, object?> entry)
    {
        foreach (string key in NumericKeys)
        {
            if (!entry.TryGetValue(key, out object? raw)) continue;
            float value = ToFloat(raw, name, key);
            switch (key)
            {
                case "baseDamage": stats.baseDamage = value; break;
                case "baseCritChance": stats.baseCritChance = value; break;
                case "baseRadius": stats.baseRadius = value; break;
                case "baseReloadTime": stats.baseReloadTime = value; break;
                default: stats.nukeMultiplier = value; break;
            }
        }

        if (entry.TryGetValue("description", out object? text))
        {
            stats.description = text switch
            {
                null => "",
                string s => s,
                _ => Json.Serialize(text),
            };
        }
    }

    // A JSON number, or a text holding one; anything else spoils the whole config.
    private static float ToFloat(object? raw, string name, string key)
    {
        double number = raw switch
        {
            long l => l,
            double d => d,
            string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            _ => throw new FormatException("\"" + key + "\" of \"" + name + "\" is " + Json.Serialize(raw) + ", not a number"),
        };
        float value = (float)number;
        if (!float.IsFinite(value)) throw new FormatException("\"" + key + "\" of \"" + name + "\" is outside the float range");
        return value;
    }

    /// <summary>Back to the state of a new process; each test starts from here.</summary>
    internal static void ResetForTests()
    {
        _configData = new GrenadeConfigData();
        _isInitialized = false;
    }
}
