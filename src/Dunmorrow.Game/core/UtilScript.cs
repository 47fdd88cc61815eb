using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>Verbose logging behind one switch, Unix time, 64-bit preferences and small world helpers.</summary>
public static class UtilScript
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static void Log(string message)
    {
        if (GameConstants.VERBOSE_DEBUGGING) Engine.Log.Info(message);
    }

    public static void Log(object? message, object? context)
    {
        if (GameConstants.VERBOSE_DEBUGGING) Engine.Log.Info(context is null ? $"{message}" : $"{message} ({context})");
    }

    public static void LogWarning(string message)
    {
        if (GameConstants.VERBOSE_DEBUGGING) Engine.Log.Warning(message);
    }

    public static void LogError(string message)
    {
        if (GameConstants.VERBOSE_DEBUGGING) Engine.Log.Error(message);
    }

    /// <summary>Seconds since 1970-01-01 UTC. Kept in double precision: a float moves in 128 s steps at
    /// present-day values, which breaks download ages and expiry times.</summary>
    public static double CurrentUnixTime() => (DateTime.UtcNow - Epoch).TotalSeconds;

    /// <summary>Seconds from 1970-01-01 00:00:00 to t, taking t's clock fields as they are.</summary>
    public static double UnixTime(DateTime t)
        => (new DateTime(t.Ticks, DateTimeKind.Unspecified) - new DateTime(1970, 1, 1)).TotalSeconds;

    public static long GetLongPref(string key)
    {
        var text = Prefs.GetString(key, "0");
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        Engine.Log.Warning($"UtilScript: preference \"{key}\" holds \"{text}\", not a whole number; using 0");
        return 0;
    }

    public static void SaveLongPref(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The preference (engine store) that marks this machine as a low-end one: 1 takes the
    /// lighter paths (fewer pooled bears, a lower bear speed cap, no decorative effects).</summary>
    public const string LowEndDevicePref = "LowEndDevice";

    /// <summary>
    /// The low-end-device test: the player's quality option "LowEndDevice". A desktop is taken as a
    /// capable machine until the player says otherwise, so the default is 0 (not low-end).
    /// </summary>
    public static bool isShittyDevice()
    {
        var host = EngineHost.Current;
        return host is not null && host.Prefs.GetInt(LowEndDevicePref, 0) == 1;
    }

    /// <summary>Sets the layer of the object and all its descendants, depth first, parents first.</summary>
    public static void SetLayerRecursively(GameObject obj, int layer) => obj.SetLayerRecursively(layer);
}
