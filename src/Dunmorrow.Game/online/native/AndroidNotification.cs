using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native;

/// <summary>
/// A local notification: a table of values under fixed keys, written as one JSON object with those
/// keys. <see cref="notifyTime"/> is when it is due, in milliseconds since 1970-01-01 UTC.
/// </summary>
public sealed class AndroidNotification
{
    public const string IdKey = "notificationId";
    public const string TitleKey = "title";
    public const string TickerKey = "tickerText";
    public const string TimeKey = "notifyTime";
    public const string BodyKey = "alertBody";

    public readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public int notificationId
    {
        get => values.TryGetValue(IdKey, out var v) ? (int)NumberOf(v) : 0;
        set => values[IdKey] = value;
    }

    public string title
    {
        get => TextOf(TitleKey);
        set => values[TitleKey] = value;
    }

    public string tickerText
    {
        get => TextOf(TickerKey);
        set => values[TickerKey] = value;
    }

    public long notifyTime
    {
        get => values.TryGetValue(TimeKey, out var v) ? NumberOf(v) : 0;
        set => values[TimeKey] = value;
    }

    public string alertBody
    {
        get => TextOf(BodyKey);
        set => values[BodyKey] = value;
    }

    /// <summary>Due at this moment (UTC).</summary>
    public static long TimeOf(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>The notification from a parsed JSON object; unknown keys are kept, values of the wrong kind read as empty.</summary>
    public static AndroidNotification From(Dictionary<string, object?> json)
    {
        var n = new AndroidNotification();
        foreach (var (key, value) in json) n.values[key] = value;
        return n;
    }

    public static string ToJson(IReadOnlyList<AndroidNotification> list)
    {
        var array = new List<object?>(list.Count);
        foreach (var n in list) array.Add(n.values);
        return Json.Serialize(array);
    }

    private string TextOf(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    private static long NumberOf(object? v) => v switch
    {
        long l => l,
        int i => i,
        double d when double.IsFinite(d) && Math.Abs(d) < 9e18 => (long)d,
        _ => 0,
    };
}
