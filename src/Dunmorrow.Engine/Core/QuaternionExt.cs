using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Rotations for our world: Y up, identity looking along +Z with +X to the right. Euler angles
/// are degrees (x = pitch about X, y = yaw about Y, z = roll about Z) applied roll first, then
/// pitch, then yaw; a positive yaw turns +Z towards +X.
/// </summary>
public static class QuaternionExt
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles of a rotation, each in [0, 360). Inverse of <see cref="Euler(float, float, float)"/>
    /// for pitch in (−90, 90); at ±90 pitch (gimbal lock) the roll is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(this Quaternion rotation)
    {
        double length = Math.Sqrt(
            (rotation.X * (double)rotation.X) + (rotation.Y * (double)rotation.Y)
            + (rotation.Z * (double)rotation.Z) + (rotation.W * (double)rotation.W));
        if (length < 1e-12)
        {
            return Vector3.Zero;
        }

        double x = rotation.X / length, y = rotation.Y / length, z = rotation.Z / length, w = rotation.W / length;

        // Entries of the rotation matrix R = Ry · Rx · Rz, named by row and column.
        double sinPitch = 2 * ((w * x) - (y * z));
        double pitch, yaw, roll;
        if (Math.Abs(sinPitch) < 0.9999995)
        {
            pitch = Math.Asin(sinPitch);
            yaw = Math.Atan2(2 * ((x * z) + (w * y)), 1 - (2 * ((x * x) + (y * y))));
            roll = Math.Atan2(2 * ((x * y) + (w * z)), 1 - (2 * ((x * x) + (z * z))));
        }
        else
        {
            pitch = Math.CopySign(Math.PI / 2, sinPitch);
            yaw = Math.Atan2(-2 * ((x * z) - (w * y)), 1 - (2 * ((y * y) + (z * z))));
            roll = 0;
        }

        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and keeps +Y as close to
    /// <paramref name="up"/> as it can. Identity for a zero forward; when forward is parallel to
    /// up, the shortest turn from +Z is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.Normalized();
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(f, right);

        // Row-vector matrix: its rows are where X, Y and Z go.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized();
        Vector3 b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis square to them.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = axis.Normalized();
        return unit == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(unit, degrees * Mathf.Deg2Rad);
    }

    /// <summary>The smallest angle, in degrees [0, 180], that turns one rotation into the other.</summary>
    public static float Angle(this Quaternion a, Quaternion b)
    {
        Quaternion delta = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float sine = new Vector3(delta.X, delta.Y, delta.Z).Length();
        return 2f * MathF.Atan2(sine, MathF.Abs(delta.W)) * Mathf.Rad2Deg;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta, never past it.</summary>
    public static Quaternion RotateTowards(this Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return Slerp(from, to, maxDegreesDelta / angle);
    }

    /// <summary>Spherical interpolation the short way round, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(this Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, Mathf.Clamp01(t)));

    private static float WrapDegrees(double radians)
    {
        double degrees = radians * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0)
        {
            degrees += 360.0;
        }

        float wrapped = (float)degrees;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
