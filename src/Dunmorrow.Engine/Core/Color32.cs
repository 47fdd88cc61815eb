/*
 * Stores a colour as four bytes and converts implicitly to and from the float Color, so assigning
 * a Color here silently drops precision.
 */
using System.Globalization;

namespace Dunmorrow.Engine;

/// <summary>An RGBA colour in bytes, as textures and vertex colours store it.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    /// <summary>Each component clamped to [0, 1] and rounded to the nearest byte.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <summary>
    /// Packs r into the lowest byte and a into the highest, so unequal colours never share a hash:
    /// (1, 2, 0, 0) gives 1 + 512 = 513. Alpha from 128 up makes it negative.
    /// </summary>
    public override readonly int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override readonly string ToString() => string.Create(
        CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");

    /// <summary>
    /// NaN is caught first because casting it to a byte has no defined result. Ties round to even:
    /// 0.5 scales to 127.5 and gives 128.
    /// </summary>
    private static byte ToByte(float value) =>
        float.IsNaN(value) ? (byte)0 : (byte)MathF.Round(Mathf.Clamp01(value) * 255f);
}
