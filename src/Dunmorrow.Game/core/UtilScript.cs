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

    /// <summary>
    /// The low-end-device test: every device counts as low-end, so every caller takes its lighter path
    /// (the final-approach speed cap of truck speed plus maxBearSpeedShitty, numBearPrefabsShitty pooled
    /// bears, no marks limited to high-end devices, no decorative effects, the 0.05 s physics step).
    /// The game's difficulty and pools are the same everywhere; how the world looks is the graphics
    /// tier's choice (<see cref="World.QualitySet"/>), not this test's.
    /// </summary>
    public static bool isShittyDevice() => true;

    /// <summary>Sets the layer of the object and all its descendants, depth first, parents first.</summary>
    public static void SetLayerRecursively(GameObject obj, int layer) => obj.SetLayerRecursively(layer);
}
