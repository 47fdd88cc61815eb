/*
 * Turns JSON text into plain objects with a single forward-moving cursor, `pos`, shared by the
 * whole instance. The static `Parse` creates the instance and calls `ParseValue`, which picks a
 * routine from the first character; `ParseObject` and `ParseArray` call back into it for their
 * contents. Each routine starts with `pos` on its first character and leaves it just past its
 * last, so the callers can go on from there. Failures are thrown as `JsonFormatException` built by
 * `Error`, which takes the position from `pos`, so the cursor must stand on the offending
 * character at that moment.
 */
using System.Globalization;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// A recursive-descent reader. Recursion is bounded by <see cref="Json.MaxDepth"/>, so hostile
/// input ends in an error rather than a stack overflow.
/// </summary>
internal sealed class JsonParser
{
    private readonly string text;
    /// <summary>
    /// Index of the next unread character. It may equal `text.Length`, so read through `Peek` or
    /// check the bound before indexing.
    /// </summary>
    private int pos;

    private JsonParser(string text)
    {
        this.text = text;
    }

    public static object? Parse(string text)
    {
        var parser = new JsonParser(text);
        // A leading byte order mark is not in the whitespace set, so `ParseValue` would reject it.
        // It is stepped over rather than cut off, so offsets still refer to the caller's text.
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            parser.pos = 1;
        }

        parser.SkipWhitespace();
        if (parser.pos >= text.Length)
        {
            throw parser.Error("the text is empty");
        }

        object? value = parser.ParseValue(0);
        parser.SkipWhitespace();
        // `ParseValue` stops after one value, so leftovers must be caught here: "1 2" fails at
        // offset 2.
        if (parser.pos < text.Length)
        {
            throw parser.Error("unexpected text after the value");
        }

        return value;
    }

    /// <summary>
    /// `depth` is the number of arrays and objects already open around this value, 0 at the top.
    /// </summary>
    private object? ParseValue(int depth)
    {
        // Reached when the text stops where a value is due, as in "[1,"; indexing there would
        // throw the wrong exception.
        if (pos >= text.Length)
        {
            throw Error("unexpected end of text, expected a value");
        }

        char c = text[pos];
        switch (c)
        {
            case '{':
                // A container counts itself, so the outermost has depth 1, nesting of 256 passes
                // and the 257th bracket is refused.
                return ParseObject(depth + 1);
            case '[':
                return ParseArray(depth + 1);
            case '"':
                return ParseString();
            case 't':
                return ParseLiteral("true", true);
            case 'f':
                return ParseLiteral("false", false);
            case 'n':
                return ParseLiteral("null", null);
            case '/':
                throw Error("comments are not allowed");
            default:
                if (c == '-' || IsDigit(c))
                {
                    return ParseNumber();
                }

                throw Error(string.Concat("unexpected character '", c.ToString(), "'"));
        }
    }

    private Dictionary<string, object?> ParseObject(int depth)
    {
        // Checked before the bracket is consumed, so the error points at it, and before any
        // recursion.
        CheckDepth(depth);
        pos++;
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        SkipWhitespace();
        if (Peek() == '}')
        {
            pos++;
            return result;
        }

        while (true)
        {
            // At the end of the text `Peek` gives '\0', which fails this test too; `AtEndOr` then
            // reports the end instead of a missing key.
            if (Peek() != '"')
            {
                throw AtEndOr(Peek() == '/' ? "comments are not allowed" : "expected a string key");
            }

            string key = ParseString();
            SkipWhitespace();
            if (Peek() != ':')
            {
                throw AtEndOr("expected ':' after an object key");
            }

            pos++;
            SkipWhitespace();
            // Assigning through the indexer lets a repeated key overwrite, where `Add` would
            // throw: {"a":1,"a":2} gives 2.
            result[key] = ParseValue(depth);
            SkipWhitespace();
            char next = Peek();
            if (next == ',')
            {
                pos++;
                SkipWhitespace();
                if (Peek() == '}')
                {
                    throw Error("trailing comma before '}'");
                }

                continue;
            }

            if (next == '}')
            {
                pos++;
                return result;
            }

            throw AtEndOr(next == '/' ? "comments are not allowed" : "expected ',' or '}' in an object");
        }
    }

    private List<object?> ParseArray(int depth)
    {
        CheckDepth(depth);
        pos++;
        var result = new List<object?>();
        SkipWhitespace();
        // The empty array is settled before the loop because `ParseValue` does not accept ']'.
        // That also makes "[,1]" an error.
        if (Peek() == ']')
        {
            pos++;
            return result;
        }

        while (true)
        {
            result.Add(ParseValue(depth));
            SkipWhitespace();
            char next = Peek();
            if (next == ',')
            {
                pos++;
                SkipWhitespace();
                if (Peek() == ']')
                {
                    throw Error("trailing comma before ']'");
                }

                continue;
            }

            if (next == ']')
            {
                pos++;
                return result;
            }

            throw AtEndOr(next == '/' ? "comments are not allowed" : "expected ',' or ']' in an array");
        }
    }

    private string ParseString()
    {
        // Steps over the opening quote; `start` is the first character of the content.
        int start = ++pos;

        // Most strings have no escapes: take them in one piece.
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == '"')
            {
                // The length uses `pos` at the closing quote, and the increment then moves past
                // it. For "ab" at offset 0, `start` is 1 and `pos` is 3, giving length 2 and
                // leaving `pos` at 4.
                return text.Substring(start, pos++ - start);
            }

            if (c == '\\' || c < ' ')
            {
                break;
            }

            pos++;
        }

        // Starts with the plain run already scanned and continues at the character that stopped
        // it. If the text ran out instead, the loop below does not run and the string is reported
        // as unterminated.
        var builder = new StringBuilder(text, start, pos - start, Math.Max(16, (pos - start) * 2));
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c == '"')
            {
                pos++;
                return builder.ToString();
            }

            if (c < ' ')
            {
                throw Error("control character in a string");
            }

            if (c != '\\')
            {
                builder.Append(c);
                pos++;
                continue;
            }

            pos++;
            if (pos >= text.Length)
            {
                // A backslash was the last character, so there is no escape to read; leave for the
                // unterminated error.
                break;
            }

            char escape = text[pos++];
            switch (escape)
            {
                case '"': builder.Append('"'); break;
                case '\\': builder.Append('\\'); break;
                case '/': builder.Append('/'); break;
                case 'b': builder.Append('\b'); break;
                case 'f': builder.Append('\f'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 't': builder.Append('\t'); break;
                // Appends one UTF-16 unit. A character outside the basic plane arrives as two
                // escapes in a row, whose halves join in the builder; a half on its own is kept as
                // it is.
                case 'u': builder.Append(ParseHex4()); break;
                default:
                    // The escape letter was already consumed; step back so the error points at it.
                    pos--;
                    throw Error(string.Concat("invalid escape '\\", escape.ToString(), "'"));
            }
        }

        throw Error("unterminated string");
    }

    private char ParseHex4()
    {
        // The length test must come first, since `AsSpan` throws when fewer than four characters
        // remain. The hex style admits no sign, spaces or "0x", and four digits reach at most
        // 65535, which fits a `char`.
        if (pos + 4 > text.Length
            || !int.TryParse(text.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
        {
            throw Error("\\u must be followed by four hex digits");
        }

        pos += 4;
        return (char)code;
    }

    /// <summary>
    /// Walks the literal by JSON's own rules first, because the .NET parsers accept forms JSON
    /// forbids, such as "01" or "1."; only then is the checked span converted.
    /// </summary>
    private object ParseNumber()
    {
        int start = pos;
        bool integer = true;
        if (text[pos] == '-')
        {
            pos++;
        }

        if (pos >= text.Length || !IsDigit(text[pos]))
        {
            throw AtEndOr("expected a digit");
        }

        // A leading zero must stand alone: "0", "-0" and "0.5" pass, "01" fails at its second
        // digit.
        if (text[pos] == '0')
        {
            pos++;
            if (pos < text.Length && IsDigit(text[pos]))
            {
                throw Error("a number cannot have leading zeros");
            }
        }
        else
        {
            SkipDigits();
        }

        if (pos < text.Length && text[pos] == '.')
        {
            integer = false;
            pos++;
            if (pos >= text.Length || !IsDigit(text[pos]))
            {
                throw AtEndOr("expected a digit after '.'");
            }

            SkipDigits();
        }

        if (pos < text.Length && (text[pos] == 'e' || text[pos] == 'E'))
        {
            integer = false;
            pos++;
            if (pos < text.Length && (text[pos] == '+' || text[pos] == '-'))
            {
                pos++;
            }

            if (pos >= text.Length || !IsDigit(text[pos]))
            {
                throw AtEndOr("expected a digit in the exponent");
            }

            SkipDigits();
        }

        ReadOnlySpan<char> literal = text.AsSpan(start, pos - start);
        // `TryParse` fails on overflow, so 9223372036854775808 falls through to `double`. A
        // fraction or exponent also rules out `long`: "1e2" becomes 100.0.
        if (integer && long.TryParse(literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
        {
            return whole;
        }

        // A magnitude beyond the range of `double` yields infinity here, not an exception.
        return double.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The ordinal comparison copes with text shorter than the word, so "tru" simply differs.
    /// Letters after a match, as in "truex", are left for the caller to reject.
    /// </summary>
    private object? ParseLiteral(string word, object? value)
    {
        if (string.CompareOrdinal(text, pos, word, 0, word.Length) != 0)
        {
            throw Error(string.Concat("unexpected character '", text[pos].ToString(), "'"));
        }

        pos += word.Length;
        return value;
    }

    private void SkipDigits()
    {
        while (pos < text.Length && IsDigit(text[pos]))
        {
            pos++;
        }
    }

    private void SkipWhitespace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
            {
                return;
            }

            pos++;
        }
    }

    /// <summary>
    /// '\0' stands for the end of the text. A real NUL character looks the same but matches no
    /// expected token, and `AtEndOr` tells the two apart by `pos`.
    /// </summary>
    private char Peek() => pos < text.Length ? text[pos] : '\0';

    private void CheckDepth(int depth)
    {
        if (depth > Json.MaxDepth)
        {
            throw Error(string.Concat(
                "nesting deeper than ", Json.MaxDepth.ToString(CultureInfo.InvariantCulture), " levels"));
        }
    }

    private static bool IsDigit(char c) => c >= '0' && c <= '9';

    private JsonFormatException AtEndOr(string reason) =>
        Error(pos >= text.Length ? "unexpected end of text" : reason);

    private JsonFormatException Error(string reason)
    {
        int line = 1;
        int lineStart = 0;
        int end = Math.Min(pos, text.Length);
        for (int i = 0; i < end; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return new JsonFormatException(reason, end, line, end - lineStart + 1);
    }
}
