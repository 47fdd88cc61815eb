/*
 * Builds JSON text by walking a value recursively and appending to one `StringBuilder` per call.
 * `Write` starts `WriteValue` at depth 0; it chooses a form by runtime type and sends containers
 * to `WriteDictionary`, `WritePairs` or `WriteSequence`, which call it again for their contents.
 * Those three share `NewLine` and `Close` for layout and `CheckDepth` for the nesting limit.
 * Reflection results for generic dictionaries are cached across calls, while the static `Append`
 * helpers hold no state and write into the builder they are given.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>Writes plain values as JSON text; the counterpart of <see cref="JsonParser"/>.</summary>
internal sealed class JsonWriter
{
    // Generic dictionaries that do not also implement IDictionary (read-only wrappers, custom
    // maps) are read through their KeyValuePair's properties, looked up once per type.
    private static readonly ConcurrentDictionary<Type, PairAccessors?> PairAccessorsByType = new();

    private readonly StringBuilder builder = new();
    private readonly bool pretty;

    private JsonWriter(bool pretty)
    {
        this.pretty = pretty;
    }

    /// <summary>
    /// When a value is refused midway the exception passes through, and the partial text is dropped
    /// with the writer.
    /// </summary>
    public static string Write(object? value, bool pretty)
    {
        var writer = new JsonWriter(pretty);
        writer.WriteValue(value, 0);
        return writer.builder.ToString();
    }

    private void WriteValue(object? value, int depth)
    {
        // The order of cases matters: a string is also a sequence of characters and an
        // `IDictionary` is also a sequence of entries, so both must be matched before
        // `IEnumerable`.
        switch (value)
        {
            case null:
                builder.Append("null");
                return;
            case string text:
                WriteString(text);
                return;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return;
            case char single:
                WriteString(single.ToString());
                return;
            // A value without a name comes out as its number in quotes. Names sharing one value,
            // such as `WrapMode.Once` and `WrapMode.Clamp`, cannot be told apart here.
            case Enum named:
                WriteString(named.ToString());
                return;
            case float single:
                // Formatted as a float, not widened first: 0.1f gives 0.1, where its `double` form
                // would give 0.10000000149011612.
                if (float.IsFinite(single)) AppendFloat(builder, single);
                else builder.Append("null");
                return;
            case double dbl:
                WriteFloating(dbl.ToString("R", CultureInfo.InvariantCulture), double.IsFinite(dbl));
                return;
            case Half half:
                // `float` holds each `Half` exactly, so formatting through it loses nothing.
                WriteFloating(((float)half).ToString("R", CultureInfo.InvariantCulture), Half.IsFinite(half));
                return;
            case decimal money:
                // The decimal's own scale is kept and no fraction is added: 2m gives "2", which
                // reads back as `long`, and 2.0m gives "2.0", which reads back as `double`.
                builder.Append(money.ToString(CultureInfo.InvariantCulture));
                return;
            // The wider types are written with all their digits, though `JsonParser` returns a
            // `double` for those outside the range of `long`.
            case sbyte or byte or short or ushort or int or uint or long or ulong or nint or nuint
                or Int128 or UInt128 or BigInteger:
                builder.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
            case IDictionary dictionary:
                WriteDictionary(dictionary, depth + 1);
                return;
            case IEnumerable sequence:
                // The lookup runs on the concrete type, and a null answer is cached as well, so
                // ordinary lists are not searched again on later calls.
                PairAccessors? pairs = PairAccessorsByType.GetOrAdd(value.GetType(), FindPairAccessors);
                if (pairs is null)
                {
                    WriteSequence(sequence, depth + 1);
                }
                else
                {
                    WritePairs(sequence, pairs, depth + 1);
                }

                return;
            default:
                throw new ArgumentException(
                    $"Json.Serialize cannot write a value of type {value.GetType().FullName}", nameof(value));
        }
    }

    private void WriteFloating(string shortest, bool finite)
    {
        if (!finite)
        {
            builder.Append("null");
            return;
        }

        builder.Append(shortest);
        // An exponent is enough for the parser to choose `double`, so "1E+20" is left alone, while
        // "-0" becomes "-0.0" and keeps its sign.
        if (shortest.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
        {
            // Keep whole floats floating: "2.0" reads back as double, "2" would read as long.
            builder.Append(".0");
        }
    }

    private void WriteDictionary(IDictionary dictionary, int depth)
    {
        // Checked before the entries are read, so a dictionary that contains itself ends in an
        // `ArgumentException` instead of exhausting the stack.
        CheckDepth(depth);
        builder.Append('{');
        bool first = true;
        IDictionaryEnumerator entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            WriteMember(ref first, KeyText(entries.Key), entries.Value, depth);
        }

        // `first` is still true only if no member was written, which is how `Close` learns that
        // the container is empty.
        Close('}', first, depth);
    }

    private void WritePairs(IEnumerable pairs, PairAccessors accessors, int depth)
    {
        CheckDepth(depth);
        builder.Append('{');
        bool first = true;
        foreach (object? pair in pairs)
        {
            // The accessors belong to the exact `KeyValuePair` type found for this dictionary, so
            // the sequence must yield pairs of that type.
            WriteMember(ref first, KeyText(accessors.Key.GetValue(pair)), accessors.Value.GetValue(pair), depth);
        }

        Close('}', first, depth);
    }

    /// <summary>
    /// `first` is passed by reference because the caller needs its final state for `Close`. When
    /// pretty, {"a":1} becomes a brace, a line with two spaces and "a": 1, then the closing brace
    /// on its own line.
    /// </summary>
    private void WriteMember(ref bool first, string key, object? value, int depth)
    {
        if (!first)
        {
            builder.Append(',');
        }

        first = false;
        NewLine(depth);
        WriteString(key);
        builder.Append(pretty ? ": " : ":");
        WriteValue(value, depth);
    }

    private void WriteSequence(IEnumerable sequence, int depth)
    {
        CheckDepth(depth);
        builder.Append('[');
        bool first = true;
        foreach (object? item in sequence)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            NewLine(depth);
            // Items get the container's own depth; `WriteValue` adds one only if the item is
            // itself a container.
            WriteValue(item, depth);
        }

        Close(']', first, depth);
    }

    /// <summary>
    /// The bracket lines up with the line that opened the container, hence one level less. An empty
    /// container stays together as {} or [] even when pretty.
    /// </summary>
    private void Close(char bracket, bool empty, int depth)
    {
        if (!empty)
        {
            NewLine(depth - 1);
        }

        builder.Append(bracket);
    }

    /// <summary>
    /// Two spaces per level, and '\n' on each platform, so the output does not depend on where it
    /// runs.
    /// </summary>
    private void NewLine(int depth)
    {
        if (pretty)
        {
            builder.Append('\n').Append(' ', depth * 2);
        }
    }

    private void WriteString(string text) => AppendString(builder, text);

    /// <summary>A finite float in its shortest round-trip form, always with a fraction or exponent
    /// (so it reads back as a floating value); formatted in place, without a string of its own.</summary>
    internal static void AppendFloat(StringBuilder builder, float value)
    {
        // The shortest form has at most nine significant digits plus sign, point and exponent, so
        // 32 characters suffice and the result of `TryFormat` is not checked. Callers must rule
        // out NaN and infinities first, as `WriteValue` does.
        Span<char> shortest = stackalloc char[32];
        value.TryFormat(shortest, out int length, "R", CultureInfo.InvariantCulture);
        builder.Append(shortest[..length]);
        if (shortest[..length].IndexOfAny('.', 'E', 'e') < 0)
        {
            // Keep whole floats floating: "2.0" reads back as double, "2" would read as long.
            builder.Append(".0");
        }
    }

    /// <summary>An integer as JSON writes it, formatted in place.</summary>
    internal static void AppendInteger(StringBuilder builder, long value)
    {
        // Exactly fits the longest case, `long.MinValue`: 19 digits and a sign.
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        builder.Append(digits[..length]);
    }

    /// <summary>A quoted, escaped JSON string.</summary>
    internal static void AppendString(StringBuilder builder, string text)
    {
        // Plain characters are copied in runs, with `runStart` marking the first one not yet
        // copied. For a"b the quote at index 1 flushes "a", appends its escape and sets `runStart`
        // to 2; the final append adds "b".
        builder.Append('"');
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool loneSurrogate = char.IsSurrogate(c) && !IsPairAt(text, i);
            if (c >= ' ' && c != '"' && c != '\\' && !loneSurrogate)
            {
                if (char.IsHighSurrogate(c))
                {
                    // Steps over the low half of a valid pair; examined by itself it would look
                    // unpaired and be escaped.
                    i++;
                }

                continue;
            }

            builder.Append(text, runStart, i - runStart);
            runStart = i + 1;
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    // Other control characters, and surrogate halves that UTF-8 cannot carry.
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }

        // Copies the tail after the last escape; the count is zero when the text is empty or ends
        // with an escaped character.
        builder.Append(text, runStart, text.Length - runStart);
        builder.Append('"');
    }

    private static bool IsPairAt(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);

    /// <summary>
    /// Accepts fewer types than `WriteValue`: a `bool`, `char` or floating-point key throws.
    /// Different keys can give the same text, such as 1 and "1" in an untyped map; both are
    /// written, and the parser keeps the later one.
    /// </summary>
    private static string KeyText(object? key) => key switch
    {
        string text => text,
        Enum named => named.ToString(),
        sbyte or byte or short or ushort or int or uint or long or ulong =>
            ((IFormattable)key).ToString(null, CultureInfo.InvariantCulture),
        null => throw new ArgumentException("Json.Serialize cannot write a null dictionary key"),
        _ => throw new ArgumentException(
            $"Json.Serialize cannot write a dictionary key of type {key.GetType().FullName}"),
    };

    private static void CheckDepth(int depth)
    {
        if (depth > Json.MaxDepth)
        {
            throw new ArgumentException(
                $"Json.Serialize: nesting deeper than {Json.MaxDepth} levels (does a list or dictionary contain itself?)");
        }
    }

    /// <summary>
    /// Returns accessors for the first generic dictionary interface with string keys, or null,
    /// which makes `WriteValue` treat the object as a plain sequence.
    /// </summary>
    private static PairAccessors? FindPairAccessors(Type type)
    {
        foreach (Type candidate in type.GetInterfaces())
        {
            if (!candidate.IsGenericType)
            {
                continue;
            }

            Type definition = candidate.GetGenericTypeDefinition();
            if (definition != typeof(IDictionary<,>) && definition != typeof(IReadOnlyDictionary<,>))
            {
                continue;
            }

            Type[] arguments = candidate.GetGenericArguments();
            if (arguments[0] != typeof(string))
            {
                continue;
            }

            // Both interfaces list key type then value type, the order `KeyValuePair` takes, so
            // their arguments can be passed on unchanged.
            Type pair = typeof(KeyValuePair<,>).MakeGenericType(arguments);
            return new PairAccessors(pair.GetProperty("Key")!, pair.GetProperty("Value")!);
        }

        return null;
    }

    private sealed record PairAccessors(PropertyInfo Key, PropertyInfo Value);
}
