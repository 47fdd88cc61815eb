namespace Dunmorrow.Game.Core;

/// <summary>
/// Turns a parsed JSON number (a boxed 64-bit integer or a double) into the numeric type a reader
/// asks for, after checking the target's range. Unsupported pairs, values that do not fit and NaN
/// give null: the caller falls back to its default. Nothing is thrown or logged.
/// </summary>
public static class NumberConverter
{
    public delegate object? ConverterFunc(object value);

    public sealed class Converter
    {
        private readonly ConverterFunc converterFunc;

        public Converter(TypeCode fromTypeCode, TypeCode toTypeCode, ConverterFunc converterFunc)
        {
            this.fromTypeCode = fromTypeCode;
            this.toTypeCode = toTypeCode;
            this.converterFunc = converterFunc;
        }

        public readonly TypeCode fromTypeCode;
        public readonly TypeCode toTypeCode;

        public object? Convert(object input) => converterFunc(input);
    }

    private static readonly List<Converter> converters = BuildConverters();
    private static readonly Dictionary<TypeCode, List<Converter>> optimizedConverters = BuildIndex(converters);

    private static List<Converter> BuildConverters()
    {
        static double Even(object v) => Math.Round((double)v, MidpointRounding.ToEven);
        return
        [
            new(TypeCode.Int64, TypeCode.Int64, v => v),
            new(TypeCode.Double, TypeCode.Double, v => v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.Int32, int.MinValue, int.MaxValue, v => (int)(long)v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.UInt32, 0, uint.MaxValue, v => (uint)(long)v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.Int16, short.MinValue, short.MaxValue, v => (short)(long)v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.UInt16, 0, ushort.MaxValue, v => (ushort)(long)v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.SByte, sbyte.MinValue, sbyte.MaxValue, v => (sbyte)(long)v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.Byte, 0, byte.MaxValue, v => (byte)(long)v),
            IntDownConverter<long>(TypeCode.Int64, TypeCode.UInt64, 0, long.MaxValue, v => (ulong)(long)v),
            new(TypeCode.Int64, TypeCode.Single, v => (float)(long)v),
            new(TypeCode.Int64, TypeCode.Double, v => (double)(long)v),
            // Upper bounds of the 64-bit targets are exclusive: 2^63 and 2^64 themselves do not fit.
            new(TypeCode.Double, TypeCode.Int64, v => (double)v is >= -9223372036854775808.0 and < 9223372036854775808.0 ? (long)Even(v) : null),
            new(TypeCode.Double, TypeCode.UInt64, v => (double)v is >= 0.0 and < 18446744073709551616.0 ? (ulong)Even(v) : null),
            IntDownConverter<double>(TypeCode.Double, TypeCode.Int32, int.MinValue, int.MaxValue, v => (int)Even(v)),
            IntDownConverter<double>(TypeCode.Double, TypeCode.UInt32, 0, uint.MaxValue, v => (uint)Even(v)),
            IntDownConverter<double>(TypeCode.Double, TypeCode.Int16, short.MinValue, short.MaxValue, v => (short)Even(v)),
            IntDownConverter<double>(TypeCode.Double, TypeCode.UInt16, 0, ushort.MaxValue, v => (ushort)Even(v)),
            IntDownConverter<double>(TypeCode.Double, TypeCode.SByte, sbyte.MinValue, sbyte.MaxValue, v => (sbyte)Even(v)),
            IntDownConverter<double>(TypeCode.Double, TypeCode.Byte, 0, byte.MaxValue, v => (byte)Even(v)),
            new(TypeCode.Double, TypeCode.Single, v => (float)(double)v),
        ];
    }

    private static Dictionary<TypeCode, List<Converter>> BuildIndex(List<Converter> all)
    {
        var map = new Dictionary<TypeCode, List<Converter>>();
        foreach (var c in all)
        {
            if (!map.TryGetValue(c.fromTypeCode, out var list)) map[c.fromTypeCode] = list = new List<Converter>();
            list.Add(c);
        }
        return map;
    }

    /// <summary>A converter that first checks min &lt;= value &lt;= max in the source type (NaN fails).</summary>
    public static Converter IntDownConverter<T>(TypeCode from, TypeCode to, T min, T max, ConverterFunc func) where T : IComparable<T>
        => new(from, to, v =>
        {
            var value = (T)v;
            return value.CompareTo(min) >= 0 && value.CompareTo(max) <= 0 && !IsNaN(value) ? func(v) : null;
        });

    private static bool IsNaN<T>(T value) => value is double d && double.IsNaN(d);

    public static IReadOnlyList<Converter> Converters => converters;

    /// <summary>The number converted to the type, or null when the pair is unsupported or it does not fit.</summary>
    public static object? Convert(object? input, Type toType)
    {
        if (input is null) return null;
        if (!optimizedConverters.TryGetValue(Type.GetTypeCode(input.GetType()), out var list)) return null;
        if (input.GetType().IsEnum) return null;
        var target = Type.GetTypeCode(toType);
        foreach (var c in list)
        {
            if (c.toTypeCode != target) continue;
            var result = c.Convert(input);
            if (result is not null && toType.IsEnum) return Enum.ToObject(toType, result);
            return result;
        }
        return null;
    }

    /// <summary>True for the ten numeric kinds (and enumerations, which have their underlying kind).</summary>
    public static bool IsNumeric(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
            or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double => true,
        _ => false,
    };
}
