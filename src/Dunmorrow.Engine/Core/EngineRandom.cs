using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Game code's view of the host's one random generator.</summary>
public static class EngineRandom
{
    private static RandomGenerator R => EngineHost.RequireMain("EngineRandom").Random;

    public static void InitState(int seed) => R.InitState(seed);

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public static float value => R.Value;

    /// <summary>Closed range [min, max].</summary>
    public static float Range(float min, float max) => R.Range(min, max);

    /// <summary>Half-open range [min, max).</summary>
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);

    public static int NextInt() => R.NextInt();

    public static Vector3 insideUnitSphere => R.InsideUnitSphere;

    public static Vector3 onUnitSphere => R.OnUnitSphere;

    public static Vector2 insideUnitCircle => R.InsideUnitCircle;

    public static Quaternion rotationUniform => R.RotationUniform;
}
