/*
 * Checks how a Rigidbody moves: free flight, forces, drag, speed limits, kinematic switching,
 * interpolation, constraints, explosions and sleep. Expected values are worked out from Scene.Step
 * and the solver's substeps, so they follow the discrete integrator rather than ideal motion where
 * the two differ. The usual path is to create a body through Scene, set it up, step the host and
 * read back the velocity or pose. Many tests switch gravity off so that one effect can be measured
 * alone, and pushes take effect at the step that follows them.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

public class MotionTests
{
    /// <summary>
    /// Must equal the gravity the engine uses, as the expected heights and speeds below are
    /// computed from it.
    /// </summary>
    private const float G = 9.81f;
    /// <summary>
    /// Length of a solver substep: 0.05 s divided by 3 gives 1/60 s.
    /// </summary>
    private const float H = Scene.Step / PhysicsWorld.Substeps;

    /// <summary>Height after n substeps of the integrator (velocity first, then position), from rest at y0 with vy.</summary>
    private static float DiscreteHeight(float y0, float vy, int n) => y0 + vy * n * H - G * H * H * n * (n + 1) / 2f;

    /// <summary>
    /// Twenty steps are 60 substeps, or one second. From height 50 at 6 m/s the integrator gives
    /// about 51.013 and the closed form 51.095.
    /// </summary>
    [Fact]
    public void Free_flight_follows_the_integrator_and_stays_within_half_g_h_t_of_the_closed_form()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 50, 0));
        ball.velocity = new Vector3(3, 6, -1);
        t.Steps(20);
        float time = 20 * Scene.Step;
        var p = ball.transform.position;
        // Gravity acts from the first step; the integrator is semi-implicit Euler at 1/60 s.
        Assert.Equal(DiscreteHeight(50, 6, 60), p.Y, 3);
        float closed = 50 + 6 * time - 0.5f * G * time * time;
        // The integrator loses g h² n(n+1)/2 where the closed form loses g h² n²/2. The difference
        // is g h t / 2, about 0.082 m here, and it always puts the body lower, hence the lower
        // bound of 0.
        Assert.InRange(closed - p.Y, 0f, 0.5f * G * H * time + 1e-3f);
        Assert.Equal(3 * time, p.X, 3);
        Assert.Equal(-1 * time, p.Z, 3);
        // Velocity carries no such error, because gravity adds the same amount in each substep: 6
        // - 9.81 = -3.81.
        Assert.Equal(6 - G * time, ball.velocity.Y, 3);
    }

    /// <summary>
    /// With these numbers the ball lands after about 1.47 s, near X = 4.42, so 60 steps (3 s) leave
    /// ample time for the landing and for coming to rest.
    /// </summary>
    [Fact]
    public void A_thrown_ball_lands_where_the_closed_form_puts_it()
    {
        using var t = new TestHost();
        Scene.Floor();
        const float r = 0.25f, vx = 3f, vy = 4f, y0 = 5f;
        var ball = Scene.Ball("ball", new Vector3(0, y0, 0), r);
        var log = ball.gameObject.AddComponent<ContactLog>();
        ball.velocity = new Vector3(vx, vy, 0);
        t.Steps(60);
        Assert.True(log.Count("CollisionEnter") >= 1);
        // Closed form: the centre reaches the radius height at t where y0 + vy t - g t^2 / 2 = r.
        float land = (vy + MathF.Sqrt(vy * vy + 2 * G * (y0 - r))) / G;
        // The integrator lags the closed form by g h t / 2 in height; at the falling speed that is a
        // time lag of dt; contacts are seen at the end of the 0.05 s step in which they happen.
        float fall = G * land - vy;
        float lag = 0.5f * G * H * land / fall;
        // At a falling speed of about 10.4 m/s the lag is roughly 0.012 s. Adding one step and
        // multiplying by vx gives a tolerance of about 0.2 m.
        float tolerance = vx * (lag + Scene.Step) + 0.02f;
        Assert.InRange(log.EnterPosition.X, vx * land - 0.02f, vx * land + tolerance);
        // A predicted contact stops the ball at, or a few centimetres short of, the floor.
        Assert.InRange(log.EnterPosition.Y, r - 0.03f, r + 0.05f);
        t.Steps(10);
        Assert.InRange(ball.transform.position.Y, r - 0.03f, r + 0.01f);
        // Still a single enter after ten more steps: the ball settles without leaving the floor
        // and touching it again.
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    /// <summary>
    /// For a push of 10 on mass 2 the rows give 0.25, 0.5, 5 and 10 m/s. Force and Impulse divide
    /// by the mass, and Force and Acceleration are spread over one step of 0.05 s.
    /// </summary>
    public static TheoryData<ForceMode, float, float> ForceModes => new()
    {
        // mode, mass, expected velocity change from a "push" of 10 along X
        { ForceMode.Force, 2f, 10f / 2f * Scene.Step },
        { ForceMode.Acceleration, 2f, 10f * Scene.Step },
        { ForceMode.Impulse, 2f, 10f / 2f },
        { ForceMode.VelocityChange, 2f, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_by_mass_and_step_as_named(ForceMode mode, float mass, float expected)
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 10, 0), mass: mass);
        ball.useGravity = false;
        t.Steps(1);
        ball.AddForce(new Vector3(10, 0, 0), mode);
        t.Steps(1);
        Assert.Equal(expected, ball.velocity.X, 4);
        // A further step without a new push must leave the speed alone, which shows that a force
        // lasts for one step and is then cleared.
        t.Steps(1);
        Assert.Equal(expected, ball.velocity.X, 4);
    }

    [Fact]
    public void Torque_is_capped_by_max_angular_velocity()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("spinner", new Vector3(0, 10, 0));
        ball.useGravity = false;
        t.Steps(1);
        // The torque is far larger than needed to pass the limit, so the result is the limit
        // itself, 7 by default, with the direction of the spin kept.
        ball.AddTorque(new Vector3(0, -55000, 1), ForceMode.Force);
        t.Steps(2);
        Assert.Equal(7f, ball.angularVelocity.Length(), 3);
        Assert.True(ball.angularVelocity.Y < 0);
        // Raising the limit does not speed the body up by itself; it takes another torque to reach
        // the new value.
        ball.maxAngularVelocity = 50f;
        ball.AddTorque(new Vector3(0, -55000, 0), ForceMode.Force);
        t.Steps(1);
        Assert.Equal(50f, ball.angularVelocity.Length(), 2);
    }

    [Fact]
    public void Speed_is_capped_at_max_linear_velocity()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("shot", new Vector3(0, 10, 0));
        ball.useGravity = false;
        // A speed of 900 exceeds the default limit as well as the 500 set below. The cap shortens
        // the vector and keeps its direction, so Z stays negative.
        ball.velocity = new Vector3(0, 0, -900);
        t.Steps(1);
        Assert.Equal(Rigidbody.DefaultMaxLinearVelocity, ball.velocity.Length(), 2);
        Assert.True(ball.velocity.Z < 0);

        ball.maxLinearVelocity = 500f;
        ball.velocity = new Vector3(0, 0, -900);
        t.Steps(1);
        Assert.Equal(500f, ball.velocity.Length(), 2);
    }

    /// <summary>
    /// With drag 2 and a step of 0.05 s the factor is 1 / 1.1, and four steps bring 10 down to
    /// about 6.830. The factor applies once per step: using it in each of the 12 substeps would
    /// give about 6.747 and fail.
    /// </summary>
    [Fact]
    public void Drag_slows_a_body_by_one_over_one_plus_drag_dt_each_step()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 10, 0));
        ball.useGravity = false;
        ball.drag = 2f;
        ball.velocity = new Vector3(10, 0, 0);
        t.Steps(4);
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * Scene.Step), 4), ball.velocity.X, 3);
    }

    /// <summary>
    /// Walks one body through held, thrown, caught, dropped and thrown again. The order counts,
    /// because each phase checks that nothing is left over from the one before.
    /// </summary>
    [Fact]
    public void Kinematic_switched_off_mid_flight_starts_from_rest_and_switched_on_again_stops_following_gravity()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 20, 0));
        ball.isKinematic = true;
        t.Steps(5);
        Assert.Equal(20f, ball.transform.position.Y, 4);

        // Thrown: dynamic and kicked in the same frame.
        ball.isKinematic = false;
        // The push comes after the switch but before any step, and it must still count in full.
        ball.AddForce(new Vector3(0, 0, 8), ForceMode.VelocityChange);
        t.Steps(4);
        Assert.Equal(8f, ball.velocity.Z, 3);
        Assert.Equal(-G * 4 * Scene.Step, ball.velocity.Y, 3);
        // Four steps are 12 substeps, so the ball has dropped about 0.213 m from height 20.
        Assert.Equal(DiscreteHeight(20, 0, 12), ball.transform.position.Y, 3);

        // Caught in flight: it stays where its transform is and follows it.
        ball.isKinematic = true;
        t.Steps(2);
        var held = ball.transform.position;
        t.Steps(4);
        Assert.Equal(held, ball.transform.position);
        // While the body is kinematic its transform leads: the move written here has to reach the
        // physics position at the next step.
        ball.transform.position = held + new Vector3(1, 0, 0);
        t.Steps(1);
        Assert.Equal(held.X + 1, ball.position.X, 4);

        ball.isKinematic = false;
        t.Steps(1);
        // The 8 m/s from the first throw is gone after the catch, and one step of gravity, about
        // -0.49 m/s, is all the ball has.
        Assert.Equal(0f, ball.velocity.Z, 4);
        Assert.Equal(-G * Scene.Step, ball.velocity.Y, 3);

        // Freed and given a velocity in the same frame: the velocity survives the switch.
        ball.isKinematic = true;
        t.Steps(1);
        ball.isKinematic = false;
        ball.velocity = new Vector3(0, 0, -5);
        // The new velocity can be read back at once, before any step has run.
        Assert.Equal(-5f, ball.velocity.Z);
        t.Steps(1);
        Assert.Equal(-5f, ball.velocity.Z, 4);
    }

    /// <summary>
    /// A push waits until the body's next step, and what it does depends on whether the body is
    /// kinematic at that moment.
    /// </summary>
    [Theory]
    [InlineData(0, 6f)]   // freed in the frame of the push: thrown with it
    [InlineData(1, 0f)]   // freed a step later: the push met a body moved by script and is gone
    [InlineData(10, 0f)]  // ten pushes (a blast a step) while riding, then freed: still from rest
    public void Pushes_on_a_kinematic_body_are_dropped_at_its_step_so_a_freed_body_starts_from_rest(int stepsBeforeRelease, float speed)
    {
        using var t = new TestHost();
        var part = Scene.Ball("part", new Vector3(0, 20, 0));
        part.useGravity = false;
        part.isKinematic = true;
        t.Steps(1);
        part.AddForce(new Vector3(6, 0, 0), ForceMode.VelocityChange);
        for (int i = 0; i < stepsBeforeRelease; i++)
        {
            t.Steps(1);
            // The last round adds no push, so none is waiting when the body is freed. For 10
            // rounds that makes one push before the loop and nine inside it, ten in all.
            if (i < stepsBeforeRelease - 1) part.AddForce(new Vector3(6, 0, 0), ForceMode.VelocityChange);
        }
        part.isKinematic = false;
        // Gravity is off, so the speed is still what the release gave it after two steps.
        t.Steps(2);
        Assert.Equal(speed, part.velocity.X, 3);
    }

    /// <summary>
    /// Runs the same throw twice, plain and interpolated, and requires identical physics poses
    /// after 12 steps.
    /// </summary>
    [Fact]
    public void Interpolation_smooths_the_transform_without_changing_the_simulation()
    {
        using var plain = new TestHost();
        var a = Scene.Ball("a", new Vector3(0, 30, 0));
        a.velocity = new Vector3(2, 5, 0);
        a.angularVelocity = new Vector3(0, 3, 0);
        plain.Steps(12);
        var expected = a.position;
        var expectedRot = a.rotation;
        // The first world is closed before the second is opened, because Scene.Ball takes no host
        // argument. The using declaration disposes this host again at the end of the method, so
        // Dispose must tolerate a second call.
        plain.Dispose();

        using var smooth = new TestHost();
        var b = Scene.Ball("b", new Vector3(0, 30, 0));
        b.interpolation = RigidbodyInterpolation.Interpolate;
        b.velocity = new Vector3(2, 5, 0);
        b.angularVelocity = new Vector3(0, 3, 0);
        var seen = new List<float>();
        // Single frames are run instead of whole steps, as the poses shown between steps are what
        // is being looked at.
        while (smooth.Host.Physics.StepCount < 12)
        {
            smooth.Host.RunFrame();
            seen.Add(b.transform.position.X);
        }
        Assert.Equal(expected, b.position);
        Assert.Equal(expectedRot, b.rotation);
        // Frames between steps show distinct, increasing poses that trail the simulation.
        Assert.True(seen.Distinct().Count() > 20);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // The transform is what is displayed and position is the simulated pose, and the former
        // runs behind while the body moves towards +X.
        Assert.True(b.transform.position.X < b.position.X);
    }

    [Fact]
    public void Frozen_axes_do_not_move_or_turn()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 10, 0));
        // Freezing Y has to stop gravity as well as the upward part of the push, while X stays
        // free: 1 m/s over 0.5 s moves the ball 0.5.
        ball.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        ball.AddForce(new Vector3(1, 5, 0), ForceMode.VelocityChange);
        ball.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        t.Steps(10);
        Assert.Equal(10f, ball.transform.position.Y, 4);
        Assert.Equal(10 * Scene.Step, ball.transform.position.X, 3);
        Assert.Equal(Quaternion.Identity, ball.transform.rotation);
        Assert.True(ball.freezeRotation);
    }

    /// <summary>
    /// The collider's centre puts the centre of mass 2 units along X from the origin, so the
    /// solver's body position and the transform position differ and must be converted both ways.
    /// </summary>
    [Fact]
    public void The_transform_origin_stays_put_when_the_centre_of_mass_is_off_it()
    {
        using var t = new TestHost();
        var go = new GameObject("lopsided");
        go.transform.position = new Vector3(0, 10, 0);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(2, 0, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        t.Steps(1);
        Assert.Equal(new Vector3(2, 0, 0), rb.centerOfMass);
        Assert.Equal(new Vector3(2, 10, 0), rb.worldCenterOfMass);
        Assert.Equal(new Vector3(0, 10, 0), go.transform.position);
        // Spinning about the centre of mass swings the origin around it.
        rb.angularVelocity = new Vector3(0, MathF.PI, 0);
        // Twenty steps at pi radians per second make half a turn. The origin swings from X = 0 to
        // X = 4 around the centre of mass at 2, which gives the distance of 4.
        t.Steps(20);
        Assert.Equal(new Vector3(2, 10, 0), rb.worldCenterOfMass);
        Assert.Equal(4f, Vector3.Distance(go.transform.position, new Vector3(0, 10, 0)), 1);
    }

    /// <summary>
    /// Falloff is measured to the ball's surface, not its centre. At distance 3 the surface is 2.5
    /// away, so 100 * (1 - 2.5 / 10) = 75; at 8 it is 7.5 away, giving 25; at 11 it is 10.5 away,
    /// outside the radius.
    /// </summary>
    [Theory]
    // distance of the ball's centre from the blast, expected push along +Z (impulse 100, radius 10, ball radius 0.5)
    [InlineData(3f, 75f)]
    [InlineData(8f, 25f)]
    [InlineData(11f, 0f)]
    public void An_explosion_pushes_away_with_force_falling_off_to_its_radius(float distance, float expected)
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 0, distance), radius: 0.5f);
        ball.useGravity = false;
        t.Steps(1);
        ball.AddExplosionForce(100f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        t.Steps(1);
        Assert.Equal(expected, ball.velocity.Z, 2);
        Assert.Equal(0f, ball.velocity.Y, 3);
        // The push passes through the centre of the ball, so it must not cause any spin.
        Assert.Equal(0f, ball.angularVelocity.Length(), 3);
    }

    [Fact]
    public void Upwards_modifier_lifts_and_an_off_centre_push_spins()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 0, 3), radius: 0.5f);
        ball.useGravity = false;
        // A radius of 0 means no falloff, so the full 100 arrives whatever the distance; the
        // upwards modifier changes the direction but not the strength.
        ball.AddExplosionForce(100f, Vector3.Zero, 0f, 2f, ForceMode.Impulse);
        var box = Scene.Box("box", new Vector3(5, 0, 0), Vector3.One);
        box.useGravity = false;
        // The push acts 0.5 to the +X side of the centre and points along +Z. The cross product
        // (0.5, 0, 0) x (0, 0, 1) is (0, -0.5, 0), so the box has to spin negatively about Y.
        box.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(5.5f, 0, 0), ForceMode.Impulse);
        // The box has not turned yet, so its local X is still world X.
        box.AddRelativeForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        t.Steps(1);
        Assert.True(ball.velocity.Y > 10f);
        Assert.Equal(100f, ball.velocity.Length(), 1);
        Assert.Equal(1f, box.velocity.Z, 3);
        Assert.True(box.angularVelocity.Y < -1f, $"{box.angularVelocity}");
        Assert.Equal(1f, box.velocity.X, 3);
    }

    /// <summary>
    /// MovePosition differs from writing the transform in that it sets a target for the coming
    /// step; the body travels there with a velocity and so can push the ball.
    /// </summary>
    [Fact]
    public void Move_position_carries_a_kinematic_body_through_the_step_and_pushes_what_is_in_the_way()
    {
        using var t = new TestHost();
        Scene.Floor();
        var pusher = Scene.Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        pusher.isKinematic = true;
        var ball = Scene.Ball("ball", new Vector3(0, 0.25f, 0));
        t.Steps(2);
        for (int i = 0; i < 10; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(0.2f, 0, 0));
            // The angle is absolute, 3 degrees more each round, and ends at 30.
            pusher.MoveRotation(QuaternionExt.Euler(0, 3 * (i + 1), 0));
            t.Steps(1);
            Assert.Equal(-2f + 0.2f * (i + 1), pusher.transform.position.X, 3);
        }
        Assert.Equal(30f, pusher.transform.eulerAngles.Y, 1);
        // Covering 0.2 in a step of 0.05 s reads as 4 m/s even though the body is kinematic.
        Assert.Equal(4f, pusher.velocity.X, 2);
        Assert.True(ball.transform.position.X > 0.3f);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_as_static_ones()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 10, 0));
        t.Steps(3);
        // This destroys the Rigidbody component alone; the game object and its sphere live on.
        EngineObject.Destroy(ball);
        t.Steps(5);
        var sphere = ball.gameObject.GetComponent<SphereCollider>()!;
        Assert.Null(sphere.attachedRigidbody);
        // The height is taken after the removal has been carried out. It must then stay the same,
        // and the overlap query shows that the collider is still in the world.
        float y = ball.gameObject.transform.position.Y;
        t.Steps(5);
        Assert.Equal(y, ball.gameObject.transform.position.Y);
        Assert.True(Dunmorrow.Engine.Physics.CheckSphere(new Vector3(0, y, 0), 0.1f));
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var t = new TestHost();
        Scene.Floor();
        var box = Scene.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // Two seconds at rest are enough for the box to fall asleep.
        t.Steps(40);
        Assert.True(box.IsSleeping());
        // A push wakes a sleeping body by itself.
        box.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        t.Steps(1);
        Assert.False(box.IsSleeping());
        Assert.True(box.transform.position.Y > 0.6f);
        // At 5 m/s the hop lasts about one second, so 3.5 s cover the flight, the landing and the
        // rest needed to sleep again.
        t.Steps(70);
        Assert.True(box.IsSleeping());
        // WakeUp and Sleep show in IsSleeping at once, without a step.
        box.WakeUp();
        Assert.False(box.IsSleeping());
        box.Sleep();
        Assert.True(box.IsSleeping());
    }

    /// <summary>
    /// A refused value leaves the old one in place, so the mass is still 3 after -1 was tried.
    /// </summary>
    [Fact]
    public void Bad_settings_are_refused_with_a_warning()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var ball = Scene.Ball("ball", new Vector3(0, 1, 0), mass: 3f);
        ball.mass = -1f;
        ball.velocity = new Vector3(float.NaN, 0, 0);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Equal(3f, ball.mass);
        Assert.True(log.HasWarning("mass must be positive"));
        Assert.True(log.HasWarning("not finite"));
        // Stepping afterwards matters: a NaN or infinity that had slipped in would spread to the
        // position during these steps.
        t.Steps(2);
        Assert.True(PhysicsMath.IsFinite(ball.transform.position));
    }
}
