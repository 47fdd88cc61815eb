/*
 * Turns the bytes of a store file into preference entries, and checks such files without loading
 * them. TryRead goes from size-capped bytes through strict UTF-8 text to a JSON tree, then
 * TryReadDocument checks the version and copies the three sections into the caller's dictionary. A
 * fault in the structure refuses the whole file, while a single bad entry is listed as skipped and
 * the rest still load. Holds compares raw bytes instead, so PreferenceStore.Save can recognise a
 * known file before falling back to the full parse in IsValid. PreferenceFileWriter uses the same
 * version, section names and non-finite names.
 */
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
    /// <summary>
    /// TryReadDocument refuses any other number, so changing this makes existing files unreadable
    /// unless the old number is accepted there too.
    /// </summary>
    public const long Version = 1;

    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string StringsSection = "strings";

    /// <summary>
    /// Throwing on invalid bytes makes a damaged file fail the read; the default decoder would
    /// quietly put replacement characters into keys and values.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads a store file. On success the entries are filled and entries of the wrong type are
    /// listed in <paramref name="skipped"/>; on failure <paramref name="reason"/> says why and
    /// the entries are left empty.
    /// </summary>
    public static bool TryRead(string path, Dictionary<string, PrefValue> entries, List<string> skipped, out string reason) =>
        TryRead(path, entries, skipped, out reason, out _);

    /// <summary>As above, with the file's bytes as read when it was a good store file.</summary>
    public static bool TryRead(
        string path, Dictionary<string, PrefValue> entries, List<string> skipped, out string reason, out byte[]? content)
    {
        // Cleared before anything can fail, so the early returns below leave no entries from a
        // previous read.
        entries.Clear();
        skipped.Clear();
        content = null;
        string text;
        byte[]? bytes;
        try
        {
            bytes = CappedFile.ReadAllBytes(path, PreferenceStore.MaxFileBytes);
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

        // TryReadDocument does its refusing before it adds entries; clearing again keeps the
        // empty-on-failure promise if that order ever changes.
        if (!TryReadDocument(root, entries, skipped, out reason))
        {
            entries.Clear();
            skipped.Clear();
            return false;
        }

        // Set last, so non-null content means the whole file passed. PreferenceStore keeps these
        // bytes to compare with later through Holds.
        content = bytes;
        return true;
    }

    /// <summary>
    /// True when the file at <paramref name="path"/> holds exactly <paramref name="known"/>: the bytes of
    /// a store file read or written before. Compared a block at a time, so nothing is parsed or kept; a
    /// file that cannot be read does not match.
    /// </summary>
    public static bool Holds(string path, ReadOnlySpan<byte> known)
    {
        try
        {
            // The sharing flags let others write or delete the file while it is open, so its
            // length can change during the comparison.
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (RandomAccess.GetLength(handle) != known.Length) return false;
            Span<byte> block = stackalloc byte[4096];
            for (int at = 0; at < known.Length;)
            {
                // A read may return less than a full block, so the position moves by what arrived:
                // 10000 bytes can come as 4096, 4096 and 1808. Zero means the file shrank; more
                // than remains means it grew, and slicing known would then throw.
                int read = RandomAccess.Read(handle, block, at);
                if (read == 0 || read > known.Length - at || !block[..read].SequenceEqual(known.Slice(at, read))) return false;
                at += read;
            }

            // Probes one byte past the known end, which catches a file that grew after its length
            // was taken.
            return RandomAccess.Read(handle, block[..1], known.Length) == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Parses into throwaway collections. Skipped entries do not count against the file, so it is
    /// valid as long as its structure and version are.
    /// </summary>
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

        // The type counts as well as the value: a version stored as the string "1" is refused.
        if (version is not long number || number != Version)
        {
            reason = string.Concat("unsupported version ", Json.Serialize(version));
            return false;
        }

        // The three sections are resolved before any entry is added, and the first one that fails
        // supplies the reason.
        if (!TryGetSection(document, IntsSection, out Dictionary<string, object?>? ints, out reason)
            || !TryGetSection(document, FloatsSection, out Dictionary<string, object?>? floats, out reason)
            || !TryGetSection(document, StringsSection, out Dictionary<string, object?>? strings, out reason))
        {
            return false;
        }

        // Reading order decides who wins a repeated key: with "a" under both ints and strings, the
        // int stays and the string is reported as skipped.
        foreach ((string key, object? value) in ints)
        {
            // Checked before the cast, which would otherwise wrap: 2147483648 would become
            // -2147483648.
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

    /// <summary>
    /// A missing section counts as empty, but one that is present and not an object, null included,
    /// refuses the file.
    /// </summary>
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
                // A double beyond the float range becomes an infinity here, so 1e300 is accepted
                // as positive infinity.
                single = (float)real;
                return true;
            case long whole:
                // Covers floats written without a fraction, such as 3. Large values round to the
                // nearest float: 16777217 becomes 16777216.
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

    /// <summary>
    /// Expects a non-finite value, as the writer has already tested for that. NaN is checked first
    /// because it fails value &gt; 0 and would come out as "-Infinity".
    /// </summary>
    public static string NonFiniteText(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
