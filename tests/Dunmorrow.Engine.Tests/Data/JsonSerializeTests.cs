/*
 * Checks the text that Json.Serialize writes, either against exact strings or by parsing it again
 * and comparing the two trees. The round trip depends on numbers keeping their kind, so a whole
 * double must be written with a decimal point. Other tests cover number types, enums, dictionary
 * kinds, lone surrogates and the values that are refused with ArgumentException.
 */
using System.Collections.ObjectModel;
using System.Globalization;

namespace Dunmorrow.Engine.Tests.Data;

public sealed class JsonSerializeTests
{
    private enum Weapon
    {
        Grenade,
        Mallet,
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nested_document_round_trips_with_types_and_order(bool pretty)
    {
        // Numbers here are long or double because those are the types the parser returns; an int
        // would come back as a long and fail the comparison. The 2.0 entry has to be written as
        // "2.0", as "2" would be read back as a long.
        var document = new Dictionary<string, object?>
        {
            ["z"] = 1L,
            ["a"] = 0.1,
            ["whole"] = 2.0,
            ["big"] = 1e300,
            ["text"] = "quote \" slash \\ newline \n tab \t bell \u0007 smile \U0001F600",
            ["list"] = new List<object?> { 1L, "two", null, true, new List<object?>(), new Dictionary<string, object?>() },
            ["nested"] = new Dictionary<string, object?> { ["deep"] = new List<object?> { new Dictionary<string, object?> { ["x"] = -3L } } },
        };

        string text = Json.Serialize(document, pretty);
        object? back = Json.Parse(text);

        AssertSameTree(document, back);
        var root = Assert.IsType<Dictionary<string, object?>>(back);
        Assert.Equal(document.Keys, root.Keys);
        // Line breaks inside the text value are written as escapes, so a raw newline in the output
        // can come only from the pretty layout.
        Assert.Equal(pretty, text.Contains('\n', StringComparison.Ordinal));
    }

    [Fact]
    public void Pretty_output_indents_two_spaces_and_keeps_empty_containers_tight()
    {
        var document = new Dictionary<string, object?> { ["a"] = new List<object?> { 1, 2 }, ["b"] = new List<object?>() };

        Assert.Equal("{\n  \"a\": [\n    1,\n    2\n  ],\n  \"b\": []\n}", Json.Serialize(document, pretty: true));
        Assert.Equal("{\"a\":[1,2],\"b\":[]}", Json.Serialize(document));
    }

    [Fact]
    public void Floats_are_invariant_shortest_round_trip_and_non_finite_becomes_null()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is needed before its separator can be changed.
        // With a decimal comma in force, a number formatted by the current culture would read
        // "0,1" and split into two array items.
        var commaDecimal = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaDecimal.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = commaDecimal;
        try
        {
            object?[] values = [0.1f, 1.5, 3f, -0.0, float.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e-7f, (Half)0.5];
            // A float is written with its own shortest digits: widening 0.1f to double first would
            // give 0.10000000149011612. JSON has no NaN or infinity, so these become null.
            Assert.Equal("[0.1,1.5,3.0,-0.0,null,null,null,1E-07,0.5]", Json.Serialize(values));
            // Parse returns a boxed double, which must be unboxed as double before it can be
            // narrowed to float.
            Assert.Equal(0.1f, (float)(double)Json.Parse(Json.Serialize(0.1f))!);
            Assert.Equal("123.456", Json.Serialize(123.456m));
        }
        finally
        {
            // The culture belongs to the running thread and would leak into later tests if an
            // assert failed before this.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Integer_types_enums_and_chars_write_as_expected()
    {
        // ulong.MaxValue lies beyond the long range and must still be written digit for digit.
        // Enums are written by name and a char as a string of one letter.
        object?[] values = [(byte)255, (sbyte)-1, (short)-2, (ushort)3, 4u, -5L, ulong.MaxValue, Weapon.Mallet, 'x'];

        Assert.Equal("[255,-1,-2,3,4,-5,18446744073709551615,\"Mallet\",\"x\"]", Json.Serialize(values));
    }

    [Fact]
    public void Any_string_keyed_dictionary_writes_as_an_object()
    {
        var generic = new Dictionary<string, int> { ["a"] = 1 };
        var readOnly = new ReadOnlyDictionary<string, Weapon>(new Dictionary<string, Weapon> { ["w"] = Weapon.Grenade });
        var sorted = new SortedList<string, string> { ["k"] = "v" };
        // Enum keys are accepted too, and become property names through the member name, not the
        // number.
        var enumKeys = new Dictionary<Weapon, int> { [Weapon.Mallet] = 2 };

        Assert.Equal("{\"a\":1}", Json.Serialize(generic));
        Assert.Equal("{\"w\":\"Grenade\"}", Json.Serialize(readOnly));
        Assert.Equal("{\"k\":\"v\"}", Json.Serialize(sorted));
        Assert.Equal("{\"Mallet\":2}", Json.Serialize(enumKeys));
    }

    [Fact]
    public void Lone_surrogates_are_escaped_so_the_text_stays_valid_utf8()
    {
        string text = Json.Serialize("a\ud800b\udc00");

        Assert.Equal("\"a\\ud800b\\udc00\"", text);
        Assert.Equal("a\ud800b\udc00", Json.Parse(text));
    }

    [Fact]
    public void Unsupported_values_and_cycles_are_argument_errors()
    {
        var cycle = new List<object?>();
        // The list contains itself, so a writer without a cycle or depth check would recurse until
        // the stack ran out.
        cycle.Add(cycle);

        Assert.Throws<ArgumentException>(() => Json.Serialize(new object()));
        Assert.Throws<ArgumentException>(() => Json.Serialize(new Dictionary<object, int> { [new object()] = 1 }));
        Assert.Throws<ArgumentException>(() => Json.Serialize(cycle));
    }

    /// <summary>
    /// Walks both trees together, led by the expected one, and requires the same container types,
    /// key order and list lengths all the way down.
    /// </summary>
    private static void AssertSameTree(object? expected, object? actual)
    {
        switch (expected)
        {
            case Dictionary<string, object?> map:
                var other = Assert.IsType<Dictionary<string, object?>>(actual);
                // Comparing the keys first also ensures that the lookup by key below finds an
                // entry.
                Assert.Equal(map.Keys, other.Keys);
                foreach ((string key, object? value) in map)
                {
                    AssertSameTree(value, other[key]);
                }

                break;
            case List<object?> list:
                var items = Assert.IsType<List<object?>>(actual);
                Assert.Equal(list.Count, items.Count);
                for (int i = 0; i < list.Count; i++)
                {
                    AssertSameTree(list[i], items[i]);
                }

                break;
            case null:
                Assert.Null(actual);
                break;
            // The type is checked before the value, so a long and a double of equal size count as
            // different.
            default:
                Assert.IsType(expected.GetType(), actual);
                Assert.Equal(expected, actual);
                break;
        }
    }
}
