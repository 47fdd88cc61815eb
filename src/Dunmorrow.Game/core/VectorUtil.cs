using System.Numerics;

namespace Dunmorrow.Game.Core;

public static class VectorUtil
{
    /// <summary>True when the squared distance is strictly below distance squared, all in float.</summary>
    public static bool CloserThan(Vector3 a, Vector3 b, float distance)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz < distance * distance;
    }
}
