using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// The on-disk form of the preference store:
/// <c>{"version":1,"ints":{...},"floats":{...},"strings":{...}}</c>. Floats are written in their
/// shortest round-trip form; NaN and the infinities, which JSON numbers cannot hold, as the
/// strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    public const long Version = 1;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Format(Dictionary<string, PrefValue> entries)
    {
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        var ints = new Dictionary<string, object?>(StringComparer.Ordinal);
        var floats = new Dictionary<string, object?>(StringComparer.Ordinal);
        var strings = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            PrefValue value = entries[key];
            switch (value.Kind)
            {
                case PrefKind.Int:
                    ints[key] = value.Int;
                    break;
                case PrefKind.Float:
                    floats[key] = float.IsFinite(value.Float) ? value.Float : NonFiniteText(value.Float);
                    break;
                default:
                    strings[key] = value.Text;
                    break;
            }
        }

        var document = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["version"] = Version,
            [IntsSection] = ints,
            [FloatsSection] = floats,
            [StringsSection] = strings,
        };
        return Utf8.GetBytes(Json.Serialize(document, pretty: true) + "\n");
    }

    /// <summary>
    /// Reads a store file. On success the entries are filled and entries of the wrong type are
    /// listed in <paramref name="skipped"/>; on failure <paramref name="reason"/> says why and
    /// the entries are left empty.
    /// </summary>
    public static bool TryRead(string path, Dictionary<string, PrefValue> entries, List<string> skipped, out string reason)
    {
        entries.Clear();
        skipped.Clear();
        string text;
        try
        {
            byte[]? bytes = CappedFile.ReadAllBytes(path, PreferenceStore.MaxFileBytes);
            if (bytes is null)
            {
                reason = string.Concat("it is larger than ", CappedFile.Describe(PreferenceStore.MaxFileBytes), ", far more than any store the game writes");
                return false;
            }

            text = Utf8.GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            reason = ex.Message;
            return false;
        }

        if (!Json.TryParse(text, out object? root, out string? error))
        {
            reason = error ?? "invalid JSON";
            return false;
        }

        if (!TryReadDocument(root, entries, skipped, out reason))
        {
            entries.Clear();
            skipped.Clear();
            return false;
        }

        return true;
    }

    public static bool IsValid(string path) => TryRead(path, new Dictionary<string, PrefValue>(StringComparer.Ordinal), [], out _);

    private static bool TryReadDocument(object? root, Dictionary<string, PrefValue> entries, List<string> skipped, out string reason)
    {
        if (root is not Dictionary<string, object?> document)
        {
            reason = "the top level is not an object";
            return false;
        }

        if (!document.TryGetValue("version", out object? version))
        {
            reason = "it has no version";
            return false;
        }

        if (version is not long number || number != Version)
        {
            reason = string.Concat("unsupported version ", Json.Serialize(version));
            return false;
        }

        if (!TryGetSection(document, IntsSection, out Dictionary<string, object?>? ints, out reason)
            || !TryGetSection(document, FloatsSection, out Dictionary<string, object?>? floats, out reason)
            || !TryGetSection(document, StringsSection, out Dictionary<string, object?>? strings, out reason))
        {
            return false;
        }

        foreach ((string key, object? value) in ints)
        {
            if (value is long whole && whole >= int.MinValue && whole <= int.MaxValue)
            {
                Add(entries, skipped, IntsSection, key, PrefValue.Of((int)whole));
            }
            else
            {
                skipped.Add(Describe(IntsSection, key, "not a 32-bit integer"));
            }
        }

        foreach ((string key, object? value) in floats)
        {
            if (TryReadFloat(value, out float single))
            {
                Add(entries, skipped, FloatsSection, key, PrefValue.Of(single));
            }
            else
            {
                skipped.Add(Describe(FloatsSection, key, "not a number"));
            }
        }

        foreach ((string key, object? value) in strings)
        {
            if (value is string text)
            {
                Add(entries, skipped, StringsSection, key, PrefValue.Of(text));
            }
            else
            {
                skipped.Add(Describe(StringsSection, key, "not a string"));
            }
        }

        reason = string.Empty;
        return true;
    }

    private static bool TryGetSection(
        Dictionary<string, object?> document, string name, out Dictionary<string, object?> section, out string reason)
    {
        reason = string.Empty;
        if (!document.TryGetValue(name, out object? value))
        {
            section = [];
            return true;
        }

        if (value is Dictionary<string, object?> map)
        {
            section = map;
            return true;
        }

        section = [];
        reason = string.Concat("\"", name, "\" is not an object");
        return false;
    }

    private static bool TryReadFloat(object? value, out float single)
    {
        switch (value)
        {
            case double real:
                single = (float)real;
                return true;
            case long whole:
                single = whole;
                return true;
            case "NaN":
                single = float.NaN;
                return true;
            case "Infinity":
                single = float.PositiveInfinity;
                return true;
            case "-Infinity":
                single = float.NegativeInfinity;
                return true;
            default:
                single = 0f;
                return false;
        }
    }

    private static void Add(Dictionary<string, PrefValue> entries, List<string> skipped, string section, string key, PrefValue value)
    {
        // One kind per key: a key listed under two sections keeps the first one read.
        if (!entries.TryAdd(key, value))
        {
            skipped.Add(Describe(section, key, "already stored under another kind"));
        }
    }

    private static string Describe(string section, string key, string problem) =>
        string.Concat(section, " entry \"", key, "\" is ", problem);

    private static string NonFiniteText(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
