using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// The one generator behind every game draw, so a seed replays a run exactly. xoshiro128**
/// (small state, fast, good statistical quality) seeded through splitmix64 from a 32-bit seed.
/// Not thread-safe; draws are made on the main thread. Allocates nothing.
/// </summary>
public sealed class RandomGenerator
{
    private const float TwoPi = MathF.PI * 2f;

    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public RandomGenerator(int seed)
    {
        InitState(seed);
    }

    /// <summary>The seed given to the constructor or the last <see cref="InitState"/>.</summary>
    public int Seed { get; private set; }

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public float Value => UnitInclusive(NextUInt());

    /// <summary>Uniform in [0, 1): never 1.</summary>
    public float Value01Exclusive => UnitExclusive(NextUInt());

    /// <summary>A point inside or on the unit sphere, uniform by volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                {
                    return point;
                }
            }
        }
    }

    /// <summary>A point on the unit sphere, uniform by area.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: a uniform height on the axis gives a uniform point on the surface.
            float z = Range(-1f, 1f);
            float angle = Value01Exclusive * TwoPi;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point inside or on the unit circle, uniform by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (point.LengthSquared() <= 1f)
                {
                    return point;
                }
            }
        }
    }

    /// <summary>A rotation uniform over all orientations (unit quaternion).</summary>
    public Quaternion RotationUniform
    {
        get
        {
            // Shoemake's method: three uniform numbers map to a uniform point on the 3-sphere.
            float u1 = Value01Exclusive;
            float a = Value01Exclusive * TwoPi;
            float b = Value01Exclusive * TwoPi;
            float low = MathF.Sqrt(1f - u1);
            float high = MathF.Sqrt(u1);
            var rotation = new Quaternion(low * MathF.Sin(a), low * MathF.Cos(a), high * MathF.Sin(b), high * MathF.Cos(b));
            return Quaternion.Normalize(rotation);
        }
    }

    public void InitState(int seed)
    {
        Seed = seed;
        ulong mix = unchecked((uint)seed);
        ulong first = SplitMix64(ref mix);
        ulong second = SplitMix64(ref mix);
        s0 = (uint)first;
        s1 = (uint)(first >> 32);
        s2 = (uint)second;
        s3 = (uint)(second >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            // The all-zero state only ever yields zeros.
            s0 = 0x9E3779B9u;
        }
    }

    /// <summary>Uniform in [min, max], both ends possible; the bounds may come in either order.</summary>
    public float Range(float min, float max)
    {
        double t = (NextUInt() >> 8) / 16777215.0;
        float value = (float)(min + ((max - (double)min) * t));

        // Rounding to float can land one step outside the bounds.
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        return value < low ? low : value > high ? high : value;
    }

    /// <summary>Uniform in [min, maxExclusive); returns <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        unchecked
        {
            uint span = (uint)(maxExclusive - min);

            // Lemire's multiply-and-reject: unbiased, and rarely draws more than once.
            ulong product = (ulong)NextUInt() * span;
            uint low = (uint)product;
            if (low < span)
            {
                uint threshold = (0u - span) % span;
                while (low < threshold)
                {
                    product = (ulong)NextUInt() * span;
                    low = (uint)product;
                }
            }

            return (int)((uint)min + (uint)(product >> 32));
        }
    }

    /// <summary>Any 32-bit integer, each equally likely.</summary>
    public int NextInt() => unchecked((int)NextUInt());

    /// <summary>The raw 32-bit output of the generator.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
        uint shifted = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= shifted;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    // The top 24 bits fill a float's mantissa exactly.
    internal static float UnitInclusive(uint bits) => (bits >> 8) / 16777215f;

    internal static float UnitExclusive(uint bits) => (bits >> 8) * (1f / 16777216f);

    private static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
