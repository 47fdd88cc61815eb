/*
 * Checks NumberConverter, which turns parsed JSON numbers, boxed as long or double, into a
 * requested numeric type. A table of inputs drives one theory, where an expected null means the
 * conversion is refused; a second test covers enumerations and the set of supported types.
 */
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public class NumberConverterTests
{
    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The range is checked before
    /// rounding, so 2147483647.4 and -0.4 as a byte are refused although rounding would bring them
    /// into range. 9223372036854775808.0 is 2^63, one above the largest long; the row after it is
    /// the next lower double. A float target accepts loss instead: 1e300 becomes infinity, and
    /// 16777217, which is 2^24 + 1, becomes 16777216.
    /// </summary>
    public static IEnumerable<object?[]> Cases() => new List<object?[]>
    {
        new object?[] { 300L, typeof(byte), null },
        new object?[] { 255L, typeof(byte), (byte)255 },
        new object?[] { -1L, typeof(ulong), null },
        new object?[] { 2147483648L, typeof(int), null },
        new object?[] { -2147483648L, typeof(int), int.MinValue },
        new object?[] { 2.5, typeof(int), 2 },
        new object?[] { 3.5, typeof(int), 4 },
        new object?[] { -2.5, typeof(int), -2 },
        new object?[] { 2147483647.4, typeof(int), null },
        new object?[] { -0.4, typeof(byte), null },
        new object?[] { -0.4, typeof(int), 0 },
        new object?[] { 9223372036854775808.0, typeof(long), null },
        new object?[] { 9223372036854774784.0, typeof(long), 9223372036854774784L },
        new object?[] { 1e300, typeof(float), float.PositiveInfinity },
        new object?[] { 16777217L, typeof(float), 16777216f },
        new object?[] { double.NaN, typeof(int), null },
        new object?[] { double.NaN, typeof(double), double.NaN },
        new object?[] { 5, typeof(int), null },       // a boxed 32-bit integer is not a parsed JSON number
        new object?[] { "5", typeof(int), null },
        new object?[] { 5L, typeof(bool), null },
        new object?[] { 5L, typeof(decimal), null },
        new object?[] { 7L, typeof(long), 7L },
        new object?[] { 7L, typeof(double), 7.0 },
        new object?[] { null, typeof(int), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ConvertsInRangeAndRefusesTheRest(object? input, Type to, object? expected)
        => Assert.Equal(expected, NumberConverter.Convert(input, to));

    private enum Colour : byte { Red = 1, Blue = 2 }

    [Fact]
    public void EnumerationsAreNumericAndConvertThroughTheirUnderlyingType()
    {
        Assert.True(NumberConverter.IsNumeric(typeof(Colour)));
        Assert.False(NumberConverter.IsNumeric(typeof(decimal)));
        Assert.False(NumberConverter.IsNumeric(typeof(bool)));
        // The result is the enum value itself, not the underlying byte 2.
        Assert.Equal(Colour.Blue, NumberConverter.Convert(2L, typeof(Colour)));
        // Pins the size of the converter table, so adding or removing a supported type means
        // changing this number.
        Assert.Equal(20, NumberConverter.Converters.Count);
    }
}
