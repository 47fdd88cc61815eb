/*
 * Checks what the JSON reader returns for valid text and how it refuses invalid text. Objects
 * arrive as Dictionary<string, object?>, arrays as List<object?>, and numbers as long or double,
 * so the tests assert exact runtime types before looking at values. Parse is used where a value or
 * a thrown JsonFormatException is expected, TryParse where the failure is to come back as false
 * with a message.
 */
namespace Dunmorrow.Engine.Tests.Data;

public sealed class JsonParseTests
{
    /// <summary>
    /// The literal's form decides the type: "1" is a long, while "1.0" and "1e3" are doubles
    /// although their values are whole. An integer one past either end of the long range falls back
    /// to double instead of failing or wrapping. "-0" becomes the long 0 and loses its sign.
    /// </summary>
    [Theory]
    [InlineData("1", 1L)]
    [InlineData("-0", 0L)]
    [InlineData("-42", -42L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("1.0", 1.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("1E3", 1000.0)]
    [InlineData("2.5e-1", 0.25)]
    [InlineData("9223372036854775808", 9223372036854775808.0)]
    [InlineData("-9223372036854775809", -9223372036854775809.0)]
    public void Numbers_are_long_only_for_integer_literals_inside_the_int64_range(string text, object expected)
    {
        object? value = Json.Parse(text);

        // Demands the exact boxed type, so a long 1 cannot pass for a double 1.0.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Nested_document_reads_into_ordered_dictionaries_and_lists()
    {
        // In a raw string the backslashes reach the parser untouched, so it is the parser that
        // decodes the escapes.
        const string text = """
            { "name": "truck", "speed": 12.5, "wheels": 4, "tags": ["red", null, true, false],
              "parts": { "zeta": {}, "alpha": [[]], "escaped": "a\"b\\c\/d\n\u00e9\ud83d\ude00" } }
            """;

        var root = Assert.IsType<Dictionary<string, object?>>(Json.Parse(text));

        // The sequence comparison also checks order: keys must be listed as they stood in the
        // text.
        Assert.Equal(["name", "speed", "wheels", "tags", "parts"], root.Keys);
        Assert.Equal("truck", root["name"]);
        Assert.Equal(12.5, root["speed"]);
        Assert.Equal(4L, root["wheels"]);
        Assert.Equal(new List<object?> { "red", null, true, false }, root["tags"]);
        var parts = Assert.IsType<Dictionary<string, object?>>(root["parts"]);
        Assert.Equal(["zeta", "alpha", "escaped"], parts.Keys);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(parts["zeta"]));
        Assert.Empty(Assert.IsType<List<object?>>(Assert.Single(Assert.IsType<List<object?>>(parts["alpha"]))));
        Assert.Equal("a\"b\\c/d\n\u00e9\U0001F600", parts["escaped"]);
    }

    [Fact]
    public void Repeated_key_keeps_the_last_value_in_the_first_position()
    {
        var root = Assert.IsType<Dictionary<string, object?>>(Json.Parse("""{"a":1,"b":2,"a":3}"""));

        // Setting an existing key replaces its value in place, so "a" stays ahead of "b" while
        // holding 3.
        Assert.Equal(["a", "b"], root.Keys);
        Assert.Equal(3L, root["a"]);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var root = Assert.IsType<Dictionary<string, object?>>(Json.Parse("""{"Key":1,"key":2}"""));

        Assert.Equal(2, root.Count);
        Assert.False(root.ContainsKey("KEY"));
    }

    /// <summary>
    /// Reasons are matched as fragments, so the wording around them may change freely. A broken
    /// keyword such as "tru" is reported at its first letter, whereas "1.", "-" and "1e+" are
    /// reported as text that ended too soon. The "tab" row holds a real tab character, which JSON
    /// allows in a string only when escaped.
    /// </summary>
    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData("   \n\t ", "the text is empty")]
    [InlineData("{\"a\":1", "unexpected end of text")]
    [InlineData("[1,2", "unexpected end of text")]
    [InlineData("\"abc", "unterminated string")]
    [InlineData("[1,2,]", "trailing comma")]
    [InlineData("{\"a\":1,}", "trailing comma")]
    [InlineData("hello", "unexpected character 'h'")]
    [InlineData("tru", "unexpected character 't'")]
    [InlineData("{a:1}", "expected a string key")]
    [InlineData("{\"a\" 1}", "expected ':'")]
    [InlineData("[1 2]", "expected ',' or ']'")]
    [InlineData("// note\n1", "comments are not allowed")]
    [InlineData("[1 /* two */]", "comments are not allowed")]
    [InlineData("1 2", "unexpected text after the value")]
    [InlineData("01", "leading zeros")]
    [InlineData("1.", "unexpected end of text")]
    [InlineData("-", "unexpected end of text")]
    [InlineData("1e+", "unexpected end of text")]
    [InlineData(".5", "unexpected character '.'")]
    [InlineData("+1", "unexpected character '+'")]
    [InlineData("\"a\\x\"", "invalid escape")]
    [InlineData("\"\\u12\"", "four hex digits")]
    [InlineData("\"tab\there\"", "control character")]
    [InlineData("NaN", "unexpected character 'N'")]
    public void Malformed_text_fails_through_TryParse_with_a_reason(string text, string reason)
    {
        bool ok = Json.TryParse(text, out object? value, out string? error);

        Assert.False(ok);
        Assert.Null(value);
        Assert.NotNull(error);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null is reported like malformed text, through the return value and the message, not by an
    /// exception.
    /// </summary>
    [Fact]
    public void TryParse_of_null_text_is_an_error()
    {
        Assert.False(Json.TryParse(null, out _, out string? error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Parse_error_names_line_and_column()
    {
        var ex = Assert.Throws<JsonFormatException>(() => Json.Parse("{\n  \"a\": 1,\n  \"b\": ]\n}"));

        // Both positions count from 1. In the third line two spaces, "b" in quotes, a colon and a
        // space fill columns 1 to 7, which puts the stray bracket at 8.
        Assert.Equal(3, ex.Line);
        Assert.Equal(8, ex.Column);
        Assert.Contains("line 3, column 8", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_is_capped_with_an_error_instead_of_a_stack_overflow()
    {
        // Exactly MaxDepth levels must parse, and one more pair of brackets around them must not,
        // which fixes the limit from both sides.
        string atLimit = new string('[', Json.MaxDepth) + new string(']', Json.MaxDepth);
        // Deep enough to exhaust the stack of an unlimited recursive reader. .NET cannot catch a
        // stack overflow, so that would end the whole test run instead of failing one test.
        string hostile = new string('[', 100_000);

        Assert.True(Json.TryParse(atLimit, out _, out _));
        Assert.False(Json.TryParse("[" + atLimit + "]", out _, out string? error));
        Assert.Contains("nesting deeper than 256", error, StringComparison.Ordinal);
        Assert.False(Json.TryParse(hostile, out _, out _));
    }
}
