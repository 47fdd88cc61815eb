/*
 * Holds a colour as four floats and converts it to and from hex text and Vector4. Text coming in
 * passes through TryParseHex, which reads it pair by pair and hands the bytes to FromBytes;
 * FromHex wraps that path and throws where it returns false. Text going out is first turned into a
 * Color32, then written digit by digit by WriteByte. The operators and LerpUnclamped treat alpha
 * like the other components and never clamp.
 */
using System.Globalization;
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A linear RGBA colour with float components, normally in [0, 1] (arithmetic may leave that
/// range; conversion to bytes clamps). Equality is exact, component by component.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// The default alpha of 1 applies only when this constructor is called; default(Color) and new
    /// Color() are all zeros, the same as clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>
    /// Built anew on each read, so a caller that changes fields of its copy leaves the named colour
    /// intact.
    /// </summary>
    public static Color white => new(1f, 1f, 1f, 1f);

    public static Color black => new(0f, 0f, 0f, 1f);

    public static Color red => new(1f, 0f, 0f, 1f);

    public static Color green => new(0f, 1f, 0f, 1f);

    public static Color blue => new(0f, 0f, 1f, 1f);

    public static Color yellow => new(1f, 1f, 0f, 1f);

    public static Color cyan => new(0f, 1f, 1f, 1f);

    public static Color magenta => new(1f, 0f, 1f, 1f);

    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color grey => gray;

    /// <summary>Transparent black.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 luma weights).</summary>
    public readonly float grayscale => (0.299f * r) + (0.587f * g) + (0.114f * b);

    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + ((to.r - from.r) * t),
        from.g + ((to.g - from.g) * t),
        from.b + ((to.b - from.b) * t),
        from.a + ((to.a - from.a) * t));

    /// <summary>
    /// The float divisor avoids integer division: 128 becomes about 0.502, and 255 exactly 1.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' is optional, digits in either case).</summary>
    /// <exception cref="FormatException">Anything else.</exception>
    public static Color FromHex(string hex)
    {
        // Without this check null would end up as a FormatException, since TryParseHex returns
        // false for it.
        ArgumentNullException.ThrowIfNull(hex);
        return TryParseHex(hex, out Color color)
            ? color
            : throw new FormatException(string.Concat("Not a colour in #RRGGBB or #RRGGBBAA form: \"", hex, "\""));
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // Every failure path leaves the result as transparent black.
        color = default;
        if (hex is null)
        {
            return false;
        }

        ReadOnlySpan<char> digits = hex.AsSpan();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }

        // The length is tested first so that the slices after it stay in range. For "#FF8000" the
        // pairs are FF, 80 and 00, read as 255, 128 and 0.
        if ((digits.Length != 6 && digits.Length != 8)
            || !TryByte(digits[0..2], out byte r)
            || !TryByte(digits[2..4], out byte g)
            || !TryByte(digits[4..6], out byte b))
        {
            return false;
        }

        // Six digits mean opaque; with eight, the last pair overwrites this.
        byte a = 255;
        if (digits.Length == 8 && !TryByte(digits[6..8], out a))
        {
            return false;
        }

        color = FromBytes(r, g, b, a);
        return true;
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>"#RRGGBBAA" in upper case, components clamped and rounded to bytes.</summary>
    public readonly string ToHex()
    {
        Color32 bytes = this;
        return string.Create(9, bytes, static (span, c) =>
        {
            span[0] = '#';
            WriteByte(span[1..], c.r);
            WriteByte(span[3..], c.g);
            WriteByte(span[5..], c.b);
            WriteByte(span[7..], c.a);
        });
    }

    /// <summary>"#RRGGBB" in upper case, alpha left out.</summary>
    public readonly string ToHexRgb() => ToHex()[..7];

    /// <summary>
    /// Uses float.Equals, so NaN equals NaN here and, through the operators, under == as well.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => string.Create(
        CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");

    /// <summary>
    /// Alpha is added too: two opaque colours sum to an alpha of 2.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    /// <summary>Component by component, as a tint or a filter.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    public static Color operator *(float f, Color c) => c * f;

    /// <summary>
    /// A zero divisor yields infinities or NaN, not an exception.
    /// </summary>
    public static Color operator /(Color c, float f) => new(c.r / f, c.g / f, c.b / f, c.a / f);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// AllowHexSpecifier alone admits no sign, space or "0x" prefix, so both characters must be hex
    /// digits.
    /// </summary>
    private static bool TryByte(ReadOnlySpan<char> pair, out byte value) =>
        byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    private static void WriteByte(Span<char> destination, byte value)
    {
        // The high four bits pick the first digit: 180 is 11 and 4, written "B4".
        const string Digits = "0123456789ABCDEF";
        destination[0] = Digits[value >> 4];
        destination[1] = Digits[value & 0xF];
    }
}
