/*
 * Pins down how colours convert between hex text, bytes and floats, and how they calculate. The
 * conversion tests walk all 256 byte values to show that nothing is lost on the way there and
 * back, and that bad text is refused without an exception by TryParseHex and with one by FromHex.
 * The rest covers operators, interpolation and the named colours, including where values are
 * clamped and where they may leave the range 0 to 1.
 */
namespace Dunmorrow.Engine.Tests.Core;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("00ff80", 0, 255, 128, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("#aBcDeF", 0xAB, 0xCD, 0xEF, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Hex_text_reads_into_byte_exact_colours(string hex, int r, int g, int b, int a)
    {
        // The leading # is optional and case does not matter. Six digits give alpha 255, eight
        // give their own: "00ff80" reads as 0, 255, 128, 255.
        Assert.True(Color.TryParseHex(hex, out Color parsed));

        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)parsed);
        Assert.Equal(parsed, Color.FromHex(hex));
    }

    /// <summary>
    /// "#+1FF00" and "#FF 000" have the right length, so a length check alone would let them
    /// through; each character must be a hex digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#FFFFF")]
    [InlineData("#FF00001")]
    [InlineData("#GG0000")]
    [InlineData("#+1FF00")]
    [InlineData(" #FF0000")]
    [InlineData("#FF 000")]
    [InlineData("##FF0000")]
    public void Malformed_hex_is_refused(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out Color parsed));
        Assert.Equal(default, parsed);
        // Null is tried only with TryParseHex; nothing is laid down here for FromHex.
        if (hex is not null)
        {
            Assert.Throws<FormatException>(() => Color.FromHex(hex));
        }
    }

    [Fact]
    public void ToHex_round_trips_every_byte_and_clamps_out_of_range_components()
    {
        for (int value = 0; value < 256; value++)
        {
            // Red, green and blue are never equal to one another for any value, so swapping two of
            // them on the way would be caught.
            var original = new Color32((byte)value, (byte)(255 - value), (byte)(value ^ 0x5A), (byte)value);
            Color color = original;

            Assert.Equal(original, (Color32)Color.FromHex(color.ToHex()));
        }

        // 2 clamps to FF and -1 to 00, while 0.5 * 255 = 127.5 rounds up to 80. Alpha defaults to
        // 1, and ToHexRgb leaves it out. NaN is written as 00.
        Assert.Equal("#FF0080FF", new Color(2f, -1f, 0.5f).ToHex());
        Assert.Equal("#FF0080", new Color(2f, -1f, 0.5f, 0.1f).ToHexRgb());
        Assert.Equal("#000000FF", new Color(float.NaN, 0f, 0f).ToHex());
    }

    [Fact]
    public void Byte_and_float_forms_convert_both_ways()
    {
        for (int value = 0; value < 256; value++)
        {
            var bytes = new Color32((byte)value, 0, (byte)value, 255);
            Color color = bytes;
            Assert.Equal(value / 255f, color.r);
            Assert.Equal(bytes, (Color32)color);
        }

        // 127.5 becomes 128 and 63.75 becomes 64, so the conversion rounds; cutting off would give
        // 127 and 63.
        Assert.Equal(new Color32(128, 64, 0, 255), (Color32)new Color(0.5f, 0.25f, 0f));
    }

    [Fact]
    public void Arithmetic_is_component_by_component()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c * 0.5f);
        Assert.Equal(c * 0.5f, 0.5f * c);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c / 2f);
        Assert.Equal(new Color(0.2f, 0f, 0.6f, 0f), c * new Color(1f, 0f, 1f, 0f));
        // Alpha is added like the other components, and nothing is clamped: 0.8 + 1 = 1.8.
        Assert.Equal(new Color(1.2f, 1.4f, 1.6f, 1.8f), c + Color.white);
        Assert.Equal(new Color(0f, 0.4f, 0.6f, 0.8f), c - new Color(0.2f, 0f, 0f, 0f));
        Assert.True(c == new Color(0.2f, 0.4f, 0.6f, 0.8f));
        Assert.True(c != c.WithAlpha(1f));
        Assert.Equal(c.GetHashCode(), new Color(0.2f, 0.4f, 0.6f, 0.8f).GetHashCode());
    }

    [Fact]
    public void Lerp_clamps_but_LerpUnclamped_extrapolates()
    {
        Assert.Equal(Color.gray, Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
        // 0 + (1 - 0) * 2 = 2 for the colour components; alpha is 1 at both ends and stays 1.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.black, Color.white, 2f));
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), Color.Lerp(Color.clear, Color.black, 0.5f));
    }

    [Fact]
    public void Named_colours_and_grayscale()
    {
        Assert.Equal("#FFFF00FF", Color.yellow.ToHex());
        Assert.Equal("#00FFFFFF", Color.cyan.ToHex());
        Assert.Equal("#FF00FFFF", Color.magenta.ToHex());
        Assert.Equal(Color.gray, Color.grey);
        Assert.Equal(0f, Color.clear.a);
        // Compared to five decimals because the weighted sum of three floats may miss 1 by a
        // rounding error.
        Assert.Equal(1f, Color.white.grayscale, 5);
        Assert.Equal(0f, Color.black.grayscale);
        Assert.True(Color.green.grayscale > Color.red.grayscale && Color.red.grayscale > Color.blue.grayscale);
    }
}
