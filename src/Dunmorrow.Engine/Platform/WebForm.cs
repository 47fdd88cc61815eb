using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// Fields of a form post, sent as application/x-www-form-urlencoded in the order they were added.
/// Names and values are escaped the way browsers escape forms: letters, digits and "*-._" stay as
/// they are, a space becomes "+", every other character goes out as its UTF-8 bytes in "%XX"
/// (upper-case hex), so "a b&amp;c=d" reads back on the server as the text it was.
/// </summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    /// <summary>Adds a field; a name may be added more than once and each is sent.</summary>
    public void AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
    }

    /// <summary>The body: "name=value" pairs joined by "&amp;".</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            Escape(sb, name);
            sb.Append('=');
            Escape(sb, value);
        }
        return sb.ToString();
    }

    /// <summary>One name or value escaped for a form body.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        Escape(sb, text);
        return sb.ToString();
    }

    private static void Escape(StringBuilder sb, string text)
    {
        Span<byte> bytes = stackalloc byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '*' or '-' or '.' or '_')
            {
                sb.Append(c);
                continue;
            }
            if (c == ' ')
            {
                sb.Append('+');
                continue;
            }
            // A surrogate pair is one character of text; a lone half goes out as U+FFFD.
            int length = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int n = Utf8.GetBytes(text.AsSpan(i, length), bytes);
            i += length - 1;
            for (int b = 0; b < n; b++)
            {
                sb.Append('%');
                sb.Append("0123456789ABCDEF"[bytes[b] >> 4]);
                sb.Append("0123456789ABCDEF"[bytes[b] & 0xF]);
            }
        }
    }
}
