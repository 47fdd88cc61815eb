/*
 * Pins down the sign, order and range conventions of the rotation and vector helpers: angles in
 * degrees, Z forward, Y up, left-handed. Theory tables supply inputs with hand-worked results, and
 * the remaining tests build their own cases. Positions and directions are compared by distance,
 * Euler angles by their wrapped difference, and whole rotations mostly by the angle between them,
 * because one rotation can have several Euler triples and two quaternions. The tests share only
 * constants, tables and the two assert helpers at the end, so they can run in any order.
 */
using System.Numerics;

namespace Dunmorrow.Engine.Tests.Core;

public sealed class VectorMathTests
{
    /// <summary>
    /// Bounds the distance between two vectors, so errors in all three components add up against
    /// it. Float rounding on values around 5 is below 1e-6, which leaves ample room.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The last row mixes two axes: pitch 45 first takes Z to (0, -0.707, 0.707), then yaw 90
    /// carries the remaining Z part onto X, giving (0.707, -0.707, 0). Yaw before pitch would give
    /// a different vector. Positive pitch tips forward downwards.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TurnedDirections => new()
    {
        // euler degrees, direction, expected
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new(45, 90, 0), Vector3.UnitZ, new(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0) },
    };

    /// <summary>
    /// Pitch stays strictly between -90 and 90 in these rows, because beyond that a second triple
    /// describes the same rotation and the input need not come back. Wrapping adds or removes whole
    /// turns: 400 - 360 = 40 and -370 + 720 = 350.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerRoundTrips => new()
    {
        // given, expected back in [0, 360)
        { new(0, 0, 0), new(0, 0, 0) },
        { new(10, 20, 30), new(10, 20, 30) },
        { new(-30, 45, -60), new(330, 45, 300) },
        { new(89, 0, 0), new(89, 0, 0) },
        { new(-89, 359, 1), new(271, 359, 1) },
        { new(45, 180, 90), new(45, 180, 90) },
        { new(0, 720, 0), new(0, 0, 0) },
        { new(30, -90, 0), new(30, 270, 0) },
        { new(5, 400, -370), new(5, 40, 350) },
    };

    /// <summary>
    /// Looking down is positive pitch, so (0, -1, 1) gives 45, while looking up along (1, 1, 0)
    /// gives -45, read back as 315. The (3, 0, 3) row shows that neither vector has to be of unit
    /// length. In the last row up must move from Y to X, which is a roll of -90, or 270.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> LookRotations => new()
    {
        // forward, up, expected euler
        { Vector3.UnitZ, Vector3.UnitY, new(0, 0, 0) },
        { Vector3.UnitX, Vector3.UnitY, new(0, 90, 0) },
        { -Vector3.UnitX, Vector3.UnitY, new(0, 270, 0) },
        { -Vector3.UnitZ, Vector3.UnitY, new(0, 180, 0) },
        { new(0, -1, 1), Vector3.UnitY, new(45, 0, 0) },
        { new(1, 1, 0), Vector3.UnitY, new(315, 90, 0) },
        { new(3, 0, 3), new(0, 5, 0), new(0, 45, 0) },
        { Vector3.UnitZ, Vector3.UnitX, new(0, 0, 270) },
    };

    [Theory]
    [MemberData(nameof(TurnedDirections))]
    public void Euler_turns_directions_in_a_left_handed_y_up_world(Vector3 euler, Vector3 direction, Vector3 expected) =>
        AssertClose(expected, Vector3.Transform(direction, QuaternionExt.Euler(euler)));

    /// <summary>
    /// Rebuilds the combined rotation from three turns about the fixed world axes, Z then X then Y,
    /// without relying on the multiplication order of quaternions.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 45f)]
    [InlineData(-80f, 170f, -20f)]
    [InlineData(10f, -135f, 200f)]
    public void Euler_applies_roll_then_pitch_then_yaw(float x, float y, float z)
    {
        Quaternion euler = QuaternionExt.Euler(x, y, z);
        // The probe has three different non-zero components, so it lies on none of the turning
        // axes and a swapped order moves it somewhere else.
        Vector3 probe = Vector3.Normalize(new Vector3(0.3f, -0.5f, 0.8f));

        Vector3 rolled = Vector3.Transform(probe, QuaternionExt.AngleAxis(z, Vector3.UnitZ));
        Vector3 pitched = Vector3.Transform(rolled, QuaternionExt.AngleAxis(x, Vector3.UnitX));
        Vector3 yawed = Vector3.Transform(pitched, QuaternionExt.AngleAxis(y, Vector3.UnitY));

        AssertClose(yawed, Vector3.Transform(probe, euler));
    }

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void ToEuler_reads_back_wrapped_angles(Vector3 given, Vector3 expected)
    {
        Vector3 back = QuaternionExt.ToEuler(QuaternionExt.Euler(given));

        AssertAnglesClose(expected, back);
        // AssertAnglesClose treats -30 and 330 as equal, so the wrapped range needs a check of its
        // own.
        foreach (float component in new[] { back.X, back.Y, back.Z })
        {
            Assert.InRange(component, 0f, 359.99999f);
        }
    }

    /// <summary>
    /// Compares rotations instead of angles, since a random rotation has no single expected triple.
    /// </summary>
    [Fact]
    public void ToEuler_of_any_rotation_rebuilds_the_same_rotation()
    {
        // The fixed seed lets a failing rotation turn up again on the next run.
        var random = new RandomGenerator(21);
        for (int i = 0; i < 2000; i++)
        {
            Quaternion rotation = random.RotationUniform;

            Quaternion rebuilt = QuaternionExt.Euler(QuaternionExt.ToEuler(rotation));

            Assert.True(QuaternionExt.Angle(rotation, rebuilt) < 0.05f, $"{rotation} came back as {rebuilt}");
        }
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line, so only their combination
    /// can be recovered. The test therefore asks for the same rotation and the same pitch, and
    /// leaves the split between yaw and roll open.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f)]
    [InlineData(-90f, 10f)]
    [InlineData(90f, -45f)]
    public void ToEuler_at_gimbal_lock_still_rebuilds_the_rotation(float pitch, float roll)
    {
        Quaternion rotation = QuaternionExt.Euler(pitch, 40f, roll);

        Vector3 euler = QuaternionExt.ToEuler(rotation);

        Assert.True(QuaternionExt.Angle(rotation, QuaternionExt.Euler(euler)) < 0.05f);
        // Repeat brings -90 to 270, the form in which ToEuler reports it.
        Assert.Equal(Mathf.Repeat(pitch, 360f), euler.X, 2);
    }

    [Theory]
    [MemberData(nameof(LookRotations))]
    public void LookRotation_points_forward_and_keeps_up(Vector3 forward, Vector3 up, Vector3 expectedEuler)
    {
        Quaternion look = QuaternionExt.LookRotation(forward, up);

        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, look));
        // Up can only be matched as far as forward allows. Looking along (0, -1, 1), the turned Y
        // axis is (0, 0.707, 0.707), whose dot product with up is 0.707 rather than 1, so only the
        // side is checked.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, look), up) >= 0f);
        AssertAnglesClose(expectedEuler, QuaternionExt.ToEuler(look));
        Assert.True(QuaternionExt.Angle(QuaternionExt.Euler(expectedEuler), look) < 0.01f);
    }

    [Fact]
    public void LookRotation_handles_degenerate_input()
    {
        // A zero forward has no direction to face, and the result is exactly the identity.
        Assert.Equal(Quaternion.Identity, QuaternionExt.LookRotation(Vector3.Zero, Vector3.UnitY));
        // With forward parallel to up the roll is undetermined, so just the forward direction is
        // asserted.
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, QuaternionExt.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        // Opposite vectors have a zero cross product and so give no turning axis; a half turn
        // about any perpendicular axis is accepted.
        AssertClose(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, QuaternionExt.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
    }

    /// <summary>
    /// Length plays no part (2 against 5 gives 0), and a zero vector yields 0 instead of NaN. The
    /// last row is 1e-4 radians, about 0.0057 degrees: its cosine rounds to 1 in float, so an
    /// arccosine of the dot product would return 0 and fail.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90f)]
    [InlineData(1, 0, 0, -1, 0, 0, 180f)]
    [InlineData(2, 0, 0, 5, 0, 0, 0f)]
    [InlineData(0, 0, 0, 1, 0, 0, 0f)]
    [InlineData(1, 0, 0, 1, 1, 0, 45f)]
    [InlineData(1, 0, 0, 1, 1e-4f, 0, 0.0057295f)]
    public void Angle_between_vectors_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, new Vector3(ax, ay, az).Angle(new Vector3(bx, by, bz)), 4);

    /// <summary>
    /// Z to X about Y is positive, matching the yaw rows of TurnedDirections. Opposite vectors come
    /// out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]
    [InlineData(1, 0, 0, 0, 0, 1, -90f)]
    [InlineData(0, 0, 1, 0, 0, -1, 180f)]
    public void SignedAngle_is_positive_for_the_turn_yaw_makes(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, new Vector3(ax, ay, az).SignedAngle(new Vector3(bx, by, bz), Vector3.UnitY), 4);

    [Fact]
    public void Vector_helpers_project_clamp_normalise_and_step()
    {
        var v = new Vector3(3, 4, 5);
        // The axis length cancels out: dot 8 over squared length 4 is 2, times (0, 2, 0) gives (0,
        // 4, 0).
        AssertClose(new Vector3(0, 4, 0), v.Project(new Vector3(0, 2, 0)));
        AssertClose(new Vector3(3, 0, 5), v.ProjectOnPlane(new Vector3(0, -7, 0)));
        // A zero axis has no direction, so nothing is projected onto it and nothing is removed
        // from the plane projection.
        Assert.Equal(Vector3.Zero, v.Project(Vector3.Zero));
        Assert.Equal(v, v.ProjectOnPlane(Vector3.Zero));

        AssertClose(new Vector3(1.5f, 2, 0), new Vector3(3, 4, 0).ClampMagnitude(2.5f));
        Assert.Equal(new Vector3(1, 1, 0), new Vector3(1, 1, 0).ClampMagnitude(5f));

        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        // A length of 1e-7 counts as zero; dividing by it would blow rounding noise up to a unit
        // vector.
        Assert.Equal(Vector3.Zero, new Vector3(1e-7f, 0, 0).Normalized());
        AssertClose(new Vector3(0, 0.6f, 0.8f), new Vector3(0, 3, 4).Normalized());

        AssertClose(new Vector3(0, 0, 2), Vector3.Zero.MoveTowards(new Vector3(0, 0, 10), 2f));
        // A step longer than the remaining distance lands exactly on the target, hence the exact
        // comparison. Lerp below likewise clamps a factor of 3 to 1.
        Assert.Equal(new Vector3(0, 0, 10), Vector3.Zero.MoveTowards(new Vector3(0, 0, 10), 20f));
        Assert.Equal(new Vector3(10, 0, 0), Vector3.Zero.Lerp(new Vector3(10, 0, 0), 3f));
    }

    [Fact]
    public void Quaternion_angle_ignores_the_double_cover()
    {
        Quaternion yaw90 = QuaternionExt.Euler(0, 90, 0);

        Assert.Equal(90f, QuaternionExt.Angle(Quaternion.Identity, yaw90), 3);
        // A yaw of 270 is 90 the other way round, and the shorter turn is what counts.
        Assert.Equal(90f, QuaternionExt.Angle(Quaternion.Identity, QuaternionExt.Euler(0, 270, 0)), 3);
        // A quaternion and its negation describe the same rotation, so the angle between them must
        // be 0, not 360.
        Assert.Equal(0f, QuaternionExt.Angle(yaw90, Quaternion.Negate(yaw90)), 3);
        Assert.Equal(0f, QuaternionExt.Angle(yaw90, QuaternionExt.AngleAxis(90f, new Vector3(0, 3, 0))), 3);
        Assert.Equal(Quaternion.Identity, QuaternionExt.AngleAxis(45f, Vector3.Zero));
    }

    /// <summary>
    /// Both methods must clamp: a step of 200 degrees over a 90 degree gap, or a factor of 5, ends
    /// at the target without overshooting.
    /// </summary>
    [Fact]
    public void RotateTowards_and_Slerp_stop_at_the_target()
    {
        Quaternion target = QuaternionExt.Euler(0, 90, 0);

        Quaternion step = Quaternion.Identity.RotateTowards(target, 30f);
        Assert.True(QuaternionExt.Angle(QuaternionExt.Euler(0, 30, 0), step) < 0.01f);
        Assert.True(QuaternionExt.Angle(target, Quaternion.Identity.RotateTowards(target, 200f)) < 0.01f);
        Assert.True(QuaternionExt.Angle(target, Quaternion.Identity.Slerp(target, 5f)) < 0.01f);
        Assert.True(QuaternionExt.Angle(QuaternionExt.Euler(0, 45, 0), Quaternion.Identity.Slerp(target, 0.5f)) < 0.01f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// DeltaAngle measures the short way round, so 359.999 against 0 differs by 0.001 and passes. A
    /// plain subtraction would fail there.
    /// </summary>
    private static void AssertAnglesClose(Vector3 expected, Vector3 actual) =>
        Assert.True(
            MathF.Abs(Mathf.DeltaAngle(expected.X, actual.X)) < 0.01f
            && MathF.Abs(Mathf.DeltaAngle(expected.Y, actual.Y)) < 0.01f
            && MathF.Abs(Mathf.DeltaAngle(expected.Z, actual.Z)) < 0.01f,
            $"expected {expected}, got {actual}");
}
