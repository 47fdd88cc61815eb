using System.Globalization;

namespace Dunmorrow.Engine;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteConfigSource
{
    /// <summary>Neither the active configuration nor the defaults hold the key: the value is empty text.</summary>
    Missing,
    Default,
    Remote,
}

/// <summary>
/// One value of a remote configuration: its text and its readings as numbers and a boolean. Numbers
/// are read in the invariant culture; a reading that fails throws, the Try forms return false.
/// </summary>
public readonly struct RemoteConfigValue
{
    private static readonly string[] TrueWords = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseWords = ["0", "false", "f", "no", "n", "off"];

    public RemoteConfigValue(string text, string json, RemoteConfigSource source)
    {
        Text = text ?? string.Empty;
        Json = json ?? string.Empty;
        Source = source;
    }

    public static RemoteConfigValue Missing => new(string.Empty, string.Empty, RemoteConfigSource.Missing);

    public string Text { get; }

    /// <summary>The value as JSON; empty for a missing key.</summary>
    public string Json { get; }

    public RemoteConfigSource Source { get; }

    public string StringValue => Text;

    public long LongValue => TryGetLong(out long value) ? value : throw LongError();

    public double DoubleValue => TryGetDouble(out double value)
        ? value
        : throw new FormatException(string.Concat("the text \"", Text, "\" is not a number"));

    public bool BooleanValue => TryGetBool(out bool value)
        ? value
        : throw new FormatException(string.Concat("the text \"", Text, "\" is not a boolean"));

    public bool TryGetLong(out long value)
        => long.TryParse(Text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    public bool TryGetDouble(out double value)
        => double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public bool TryGetBool(out bool value)
    {
        string word = Text.Trim();
        foreach (string t in TrueWords)
        {
            if (string.Equals(word, t, StringComparison.OrdinalIgnoreCase))
            {
                value = true;
                return true;
            }
        }

        foreach (string f in FalseWords)
        {
            if (string.Equals(word, f, StringComparison.OrdinalIgnoreCase))
            {
                value = false;
                return true;
            }
        }

        value = false;
        return false;
    }

    private Exception LongError()
    {
        // A whole number that merely does not fit is an overflow, anything else a format error.
        string digits = Text.Trim();
        bool whole = digits.Length > 0;
        for (int i = 0; i < digits.Length && whole; i++)
        {
            whole = char.IsAsciiDigit(digits[i]) || (i == 0 && (digits[i] == '-' || digits[i] == '+') && digits.Length > 1);
        }

        return whole
            ? new OverflowException(string.Concat("the number ", Text, " does not fit 64 bits"))
            : new FormatException(string.Concat("the text \"", Text, "\" is not a whole number"));
    }
}
