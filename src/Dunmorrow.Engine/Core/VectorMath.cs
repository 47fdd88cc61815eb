using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>Game-style helpers on <see cref="Vector3"/>; angles are in degrees.</summary>
public static class Vector3Ext
{
    /// <summary>Below this length a vector has no usable direction.</summary>
    public const float DirectionEpsilon = 1e-5f;

    /// <summary>Steps from current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(this Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 difference = target - current;
        float squared = difference.LengthSquared();
        if (squared == 0f || (maxDistanceDelta >= 0f && squared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + (difference * (maxDistanceDelta / MathF.Sqrt(squared)));
    }

    /// <summary>From a to b by t, with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(this Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>The vector shortened to maxLength when longer; unchanged otherwise.</summary>
    public static Vector3 ClampMagnitude(this Vector3 vector, float maxLength)
    {
        float squared = vector.LengthSquared();
        if (squared <= maxLength * maxLength)
        {
            return vector;
        }

        return vector * (maxLength / MathF.Sqrt(squared));
    }

    /// <summary>The unsigned angle between two directions, in degrees [0, 180]; 0 when either is zero.</summary>
    public static float Angle(this Vector3 from, Vector3 to)
    {
        // atan2 of sine and cosine stays accurate for tiny and nearly opposite angles, where acos does not.
        float sine = Vector3.Cross(from, to).Length();
        float cosine = Vector3.Dot(from, to);
        return MathF.Atan2(sine, cosine) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The angle from one direction to another, negative when the turn about
    /// <paramref name="axis"/> goes the other way (forward to right about up is +90).
    /// </summary>
    public static float SignedAngle(this Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The part of vector along onNormal; zero when onNormal is zero.</summary>
    public static Vector3 Project(this Vector3 vector, Vector3 onNormal)
    {
        float squared = onNormal.LengthSquared();
        if (squared < DirectionEpsilon * DirectionEpsilon)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(vector, onNormal) / squared);
    }

    /// <summary>The part of vector lying in the plane through the origin with this normal.</summary>
    public static Vector3 ProjectOnPlane(this Vector3 vector, Vector3 planeNormal) =>
        vector - Project(vector, planeNormal);

    /// <summary>The unit vector in the same direction; zero stays zero instead of becoming NaN.</summary>
    public static Vector3 Normalized(this Vector3 vector)
    {
        float length = vector.Length();
        return length > DirectionEpsilon ? vector / length : Vector3.Zero;
    }
}
