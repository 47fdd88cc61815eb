using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>Random picks, all from the engine's one generator.</summary>
public static class RandomUtil
{
    public static string Rnd(string[] values) => values[EngineRandom.Range(0, values.Length)];

    public static float Rnd(float[] values) => values[EngineRandom.Range(0, values.Length)];

    public static float Rnd(List<float> values)
    {
        if (values.Count == 0)
        {
            UtilScript.LogWarning("Attempted to get a random value, but couldn't.");
            return 0f;
        }
        return values[EngineRandom.Range(0, values.Count)];
    }

    /// <summary>min + (max - min) * u with u in [0, 1], both ends possible; swapped bounds work too.</summary>
    public static float Rnd(float min, float max) => min + (max - min) * EngineRandom.value;

    public static int RndIdx(Array values) => EngineRandom.Range(0, values.Length);
}
