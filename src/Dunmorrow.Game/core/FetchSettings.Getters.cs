using System.Diagnostics.CodeAnalysis;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// Typed reads by key path. Every key but the last must name a JSON object; the last value is
/// returned when it already has the asked type, numbers are converted to numeric types with range
/// checks (a double to an integer rounds half to even), and anything else gives the caller's
/// default. A value of the wrong kind is logged once per parse as a warning; a missing key is not,
/// since optional keys are the norm in this file.
/// </summary>
public partial class FetchSettings
{
    private readonly HashSet<string> warnedReads = new(StringComparer.Ordinal);

    public T GetSetting<T>(T defaultValue, params ReadOnlySpan<string> keyPath)
    {
        if (!TryRead(keyPath, out var value)) return defaultValue;
        if (value is T typed) return typed;
        if (TryConvert(value, out T converted)) return converted;
        WarnOnce(keyPath, -1, value, typeof(T));
        return defaultValue;
    }

    /// <summary>The array at the path as a new list of T, or the default list itself when the path is
    /// missing, is not an array, or any element is not (convertible to) a T.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public List<T>? GetListSetting<T>(List<T>? defaultValue, params ReadOnlySpan<string> keyPath)
    {
        var raw = GetSetting<List<object?>?>(null, keyPath);
        if (raw is null) return defaultValue;
        var result = new List<T>(raw.Count);
        for (int i = 0; i < raw.Count; i++)
        {
            var element = raw[i];
            if (element is T typed) result.Add(typed);
            else if (TryConvert(element, out T converted)) result.Add(converted);
            else
            {
                WarnOnce(keyPath, i, element, typeof(T));
                return defaultValue;
            }
        }
        return result;
    }

    /// <summary>The object at the path as a new map of T, or the default map itself when the path is
    /// missing, is not an object, or any value is not (convertible to) a T.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public Dictionary<string, T>? GetDictionarySetting<T>(Dictionary<string, T>? defaultValue, params ReadOnlySpan<string> keyPath)
    {
        var raw = GetSetting<Dictionary<string, object?>?>(null, keyPath);
        if (raw is null) return defaultValue;
        var result = new Dictionary<string, T>(raw.Count, StringComparer.Ordinal);
        foreach (var (key, element) in raw)
        {
            if (element is T typed) result[key] = typed;
            else if (TryConvert(element, out T converted)) result[key] = converted;
            else
            {
                WarnOnce(keyPath, -1, element, typeof(T), key);
                return defaultValue;
            }
        }
        return result;
    }

    /// <summary>Walks the path; false when there is no value to hand out (nothing parsed, an empty
    /// path, a missing key, or a step that is not an object).</summary>
    private bool TryRead(ReadOnlySpan<string> keyPath, out object? value)
    {
        value = null;
        if (keyPath.IsEmpty || downloadedJson is null) return false;
        var current = downloadedJson;
        for (int i = 0; i < keyPath.Length; i++)
        {
            var key = keyPath[i];
            if (key is null || !current.TryGetValue(key, out var entry)) return false;
            if (i == keyPath.Length - 1)
            {
                value = entry;
                return true;
            }
            if (entry is Dictionary<string, object?> next)
            {
                current = next;
                continue;
            }
            WarnOnce(keyPath[..(i + 1)], -1, entry, typeof(Dictionary<string, object?>));
            return false;
        }
        return false;
    }

    private static bool TryConvert<T>(object? value, out T converted)
    {
        if (value is long or double && NumberConverter.IsNumeric(typeof(T)) && NumberConverter.Convert(value, typeof(T)) is T number)
        {
            converted = number;
            return true;
        }
        converted = default!;
        return false;
    }

    private void WarnOnce(ReadOnlySpan<string> keyPath, int index, object? found, Type wanted, string? member = null)
    {
        var where = string.Join("/", keyPath.ToArray());
        if (index >= 0) where += "[" + index + "]";
        if (member is not null) where += "/" + member;
        var message = string.Concat("FetchSettings: \"", where, "\" holds ", JsonKind(found), ", not ", WantedKind(wanted), "; using the default");
        if (warnedReads.Add(message)) Engine.Log.Warning(message);
    }

    private static string JsonKind(object? value) => value switch
    {
        null => "null",
        string => "text",
        bool => "a boolean",
        long => "an integer",
        double => "a number",
        List<object?> => "an array",
        Dictionary<string, object?> => "an object",
        _ => value.GetType().Name,
    };

    private static string WantedKind(Type type)
    {
        if (type == typeof(Dictionary<string, object?>)) return "an object";
        if (type == typeof(List<object?>)) return "an array";
        if (NumberConverter.IsNumeric(type)) return "a number that fits " + type.Name;
        return "a " + type.Name;
    }
}
