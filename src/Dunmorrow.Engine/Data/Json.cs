namespace Dunmorrow.Engine;

/// <summary>
/// JSON text to and from plain values: objects become <c>Dictionary&lt;string, object?&gt;</c>
/// (ordinal keys, document order, a repeated key keeps the last value), arrays
/// <c>List&lt;object?&gt;</c>, integer literals <c>long</c> (or <c>double</c> beyond its range),
/// other numbers <c>double</c>, then <c>string</c>, <c>bool</c> and <c>null</c>. The grammar is
/// strict: no comments, no trailing commas, nothing but whitespace around the value.
/// </summary>
public static class Json
{
    /// <summary>Deepest nesting of arrays and objects accepted when reading or writing.</summary>
    public const int MaxDepth = 256;

    /// <exception cref="JsonFormatException">The text is not one valid JSON value.</exception>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return JsonParser.Parse(text);
    }

    public static bool TryParse(string? text, out object? value, out string? error)
    {
        if (text is null)
        {
            value = null;
            error = "Invalid JSON: the text is null";
            return false;
        }

        try
        {
            value = JsonParser.Parse(text);
            error = null;
            return true;
        }
        catch (JsonFormatException ex)
        {
            value = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Writes dictionaries (string, enum or integer keys), sequences, strings, numbers, booleans,
    /// enums (by name) and null. Floating-point values are written in their shortest round-trip
    /// form and always with a fraction or exponent, so they read back as <c>double</c>;
    /// NaN and infinities become null.
    /// </summary>
    /// <exception cref="ArgumentException">A value of a type JSON cannot hold, or nesting deeper than <see cref="MaxDepth"/>.</exception>
    public static string Serialize(object? value, bool pretty = false) => JsonWriter.Write(value, pretty);
}
