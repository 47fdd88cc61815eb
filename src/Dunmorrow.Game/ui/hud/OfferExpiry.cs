using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The moments at which the timed video offers end ("MultiExpires", "GemRewardExpires"): UTC ticks as
/// decimal text in the engine's preference store, compared with the coin award's clock
/// (<see cref="CoinManager.utcNow"/>), so a change of time zone neither stretches nor cuts an offer.
/// An absent key, or text that is not a whole number, reads as an offer that ended long ago; the
/// latter is said once per distinct text, not once a frame.
/// </summary>
public static class OfferExpiry
{
    public const string MultiExpiresKey = CoinManager.MultiExpiresKey;
    public const string GemRewardExpiresKey = "GemRewardExpires";

    private static readonly Dictionary<string, (string text, long value)> Parsed = new(StringComparer.Ordinal);

    public static long NowTicks => CoinManager.utcNow().Ticks;

    /// <summary>The stored moment in ticks; 0 when absent or not a number.</summary>
    public static long Read(string key)
    {
        string text = Prefs.GetString(key, "0");
        if (Parsed.TryGetValue(key, out var last) && ReferenceEquals(last.text, text)) return last.value;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            Log.Warning("OfferExpiry: preference \"" + key + "\" holds \"" + text + "\", not a whole number; the offer counts as ended");
            value = 0;
        }
        Parsed[key] = (text, value);
        return value;
    }

    /// <summary>The offer runs: its stored end lies ahead of now.</summary>
    public static bool IsRunning(string key) => NowTicks < Read(key);

    /// <summary>Ticks left until the stored end; 0 or less when it has passed.</summary>
    public static long TicksLeft(string key) => Read(key) - NowTicks;

    /// <summary>Sets the end <paramref name="duration"/> from now and answers that moment (UTC).</summary>
    public static DateTime StartFor(string key, TimeSpan duration)
    {
        var end = CoinManager.utcNow() + duration;
        Dunmorrow.Game.Core.UtilScript.SaveLongPref(key, end.Ticks);
        return end;
    }

    /// <summary>The time left as the countdown shows it: "4:07" under an hour, "1:01:00" from an hour on.</summary>
    public static string Countdown(long ticksLeft)
    {
        var left = TimeSpan.FromTicks(Math.Max(0, ticksLeft));
        var c = CultureInfo.InvariantCulture;
        int hours = (int)left.TotalHours;
        return hours > 0
            ? hours.ToString(c) + ":" + left.Minutes.ToString("D2", c) + ":" + left.Seconds.ToString("D2", c)
            : left.Minutes.ToString("D1", c) + ":" + left.Seconds.ToString("D2", c);
    }

    /// <summary>A moment as a short local time for the log.</summary>
    public static string ShortLocal(DateTime utc) => utc.ToLocalTime().ToString("t", CultureInfo.InvariantCulture);

    public static void ResetForTests() => Parsed.Clear();
}
