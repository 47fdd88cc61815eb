/*
 * Sorts an enum's declared values once per type, in a generic nested class whose array serves the
 * position lookup, the default value and the result of a failed name parse.
 */
namespace Dunmorrow.Game.Core;

/// <summary>Enumeration values by position (ascending, compared as unsigned numbers) and by name.</summary>
public static class EnumUtil
{
    private static class Cache<T> where T : struct, Enum
    {
        private static T[] Sort()
        {
            var values = Enum.GetValues<T>();
            Array.Sort(values, static (a, b) => ToUnsigned(a).CompareTo(ToUnsigned(b)));
            return values;
        }

        private static readonly bool Unsigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;

        // Declared before Sorted: static fields initialise in order and Sort reads it.
        public static readonly T[] Sorted = Sort();

        /// <summary>
        /// Signed values are widened to 64 bits and reinterpreted, so -1 becomes
        /// 18446744073709551615 and sorts last: -1, 0, 1 is ordered 0, 1, -1.
        /// </summary>
        private static ulong ToUnsigned(T v)
            => Unsigned ? Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture)
                        : unchecked((ulong)Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
    }

    public static T GetEnumFor<T>(int index) where T : struct, Enum
    {
        var values = Cache<T>.Sorted;
        // An index out of range gives the first value; an enum without members throws here, as
        // there is no first value.
        return index >= 0 && index < values.Length ? values[index] : values[0];
    }

    public static T GetAnyValue<T>() where T : struct, Enum => Cache<T>.Sorted[0];

    /// <summary>Only exact (case-sensitive) names are accepted; numbers are not.</summary>
    public static bool TryParse<T>(string? text, out T value) where T : struct, Enum
    {
        if (text is not null)
        {
            foreach (var name in Enum.GetNames<T>())
            {
                if (name == text)
                {
                    value = Enum.Parse<T>(name);
                    return true;
                }
            }
        }
        // Failure still yields the first sorted value, so only the returned bool tells it from a
        // match.
        value = GetAnyValue<T>();
        return false;
    }
}
