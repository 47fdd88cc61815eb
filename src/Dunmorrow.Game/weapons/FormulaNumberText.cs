using System.Numerics;
using System.Text;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// How the upgrade formulas write a number back into their text: plain decimal notation with at most
/// 7 significant digits, rounded (halves away from zero), the point as separator, no grouping and
/// never an exponent; trailing zeros after the point and a trailing point are left out, negative
/// values get a leading minus, zero (also negative zero) is "0", and the non-numbers are "NaN",
/// "Infinity" and "-Infinity". So 12345678 is "12345680" and 1e-10 is "0.0000000001", which the
/// formula grammar reads back (it knows no exponents). The standard formats either switch to an
/// exponent ("G7") or keep more digits ("R"), so the digits are worked out here from the float's
/// exact binary value.
/// </summary>
public static class FormulaNumberText
{
    public const int SignificantDigits = 7;

    public static string Format(float value)
    {
        if (float.IsNaN(value)) return "NaN";
        if (float.IsPositiveInfinity(value)) return "Infinity";
        if (float.IsNegativeInfinity(value)) return "-Infinity";
        if (value == 0f) return "0";

        // value = mantissa x 2^exponent exactly; as a decimal, digits x 10^scale.
        uint bits = BitConverter.SingleToUInt32Bits(value);
        bool negative = (bits >> 31) != 0;
        int biased = (int)((bits >> 23) & 0xFF);
        uint mantissa = bits & 0x7FFFFF;
        int exponent;
        if (biased == 0) exponent = -149;
        else
        {
            mantissa |= 0x800000;
            exponent = biased - 150;
        }

        BigInteger digits;
        int scale;
        if (exponent >= 0)
        {
            digits = new BigInteger(mantissa) << exponent;
            scale = 0;
        }
        else
        {
            // m / 2^k = m x 5^k / 10^k
            digits = new BigInteger(mantissa) * BigInteger.Pow(5, -exponent);
            scale = exponent;
        }

        string all = digits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Places before the decimal point of the exact value.
        int point = all.Length + scale;
        string kept = RoundToSignificant(all, ref point);
        return Layout(negative, kept, point);
    }

    /// <summary>The first seven digits, rounded half away from zero on the rest, without trailing
    /// zeros; a carry out of the first digit moves the point one place right.</summary>
    private static string RoundToSignificant(string all, ref int point)
    {
        if (all.Length <= SignificantDigits) return all.TrimEnd('0');
        var kept = all.ToCharArray(0, SignificantDigits);
        if (all[SignificantDigits] >= '5')
        {
            int i = SignificantDigits - 1;
            while (i >= 0)
            {
                if (kept[i] == '9')
                {
                    kept[i] = '0';
                    i--;
                    continue;
                }

                kept[i]++;
                break;
            }

            if (i < 0)
            {
                point++;
                return "1";
            }
        }

        return new string(kept).TrimEnd('0');
    }

    private static string Layout(bool negative, string digits, int point)
    {
        var sb = new StringBuilder(digits.Length + Math.Abs(point) + 3);
        if (negative) sb.Append('-');
        if (point <= 0)
        {
            sb.Append("0.");
            sb.Append('0', -point);
            sb.Append(digits);
        }
        else if (point >= digits.Length)
        {
            sb.Append(digits);
            sb.Append('0', point - digits.Length);
        }
        else
        {
            sb.Append(digits, 0, point);
            sb.Append('.');
            sb.Append(digits, point, digits.Length - point);
        }

        return sb.ToString();
    }
}
