using System.Numerics;
using Jitter2.LinearMath;

namespace Dunmorrow.Engine;

/// <summary>
/// The one place where our vectors and rotations meet the solver's. Both sides use the same
/// component order and the same rotation convention (Vector3.Transform(v, q) equals the solver's
/// transform by the same quaternion), so conversions are plain copies; the tests pin that down.
/// </summary>
internal static class PhysicsMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 FromJ(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion FromJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The solver's 3x3 rotation matrix of a rotation (column vectors: M * v rotates v).</summary>
    public static JMatrix ToJMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(Quaternion.Normalize(q)));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>Angular velocity (radians per second, world axis) that turns <paramref name="from"/> into
    /// <paramref name="to"/> over <paramref name="dt"/> seconds, the short way round.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    /// <summary>The angle in radians between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot);
    }

    public static bool NearlyEqual(Vector3 a, Vector3 b, float epsilon) => Vector3.DistanceSquared(a, b) <= epsilon * epsilon;

    public static bool NearlyEqual(Quaternion a, Quaternion b, float epsilon) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - epsilon;
}
