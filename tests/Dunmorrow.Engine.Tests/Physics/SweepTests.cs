/*
 * Checks when a moving ball is swept along its path instead of being tested only at the pose each
 * step ends on. Each test builds a small scene inside a TestHost, sets the ball's velocity, runs
 * whole steps, and then reads the result. One test judges by where the ball ends up, the other by
 * the flag on the underlying physics body.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

/// <summary>Continuous detection sweeps a body only while a step could carry it through something.</summary>
public class SweepTests
{
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, "static", false)]
    [InlineData(CollisionDetectionMode.Discrete, "static", true)]
    // Scenery that was moved (a road tile laid) is still scenery.
    [InlineData(CollisionDetectionMode.Continuous, "moved", false)]
    // Bodies are never swept against: contacts at the step's poses only.
    [InlineData(CollisionDetectionMode.Continuous, "kinematic", true)]
    [InlineData(CollisionDetectionMode.Continuous, "dynamic", true)]
    public void A_fast_small_ball_stops_at_a_thin_scenery_wall_unless_it_is_discrete(CollisionDetectionMode mode, string wallKind, bool passes)
    {
        using var t = new TestHost();
        var wall = Scene.Static<BoxCollider>("wall", new Vector3(4, 0, 0));
        wall.size = new Vector3(0.05f, 4, 4);
        switch (wallKind)
        {
            case "moved":
                t.Steps(1);
                wall.transform.position = new Vector3(5, 0, 0);
                break;
            case "kinematic":
                wall.gameObject.AddComponent<Rigidbody>().isKinematic = true;
                break;
            case "dynamic":
                var body = wall.gameObject.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.mass = 1000f;
                break;
        }
        // The "moved" wall has already been through a step as scenery at x = 4. The other kinds
        // reach x = 5 before the first step runs.
        if (wallKind != "moved") wall.transform.position = new Vector3(5, 0, 0);
        var ball = Scene.Ball("shot", new Vector3(0, 0, 0), radius: 0.1f);
        ball.useGravity = false;
        ball.collisionDetectionMode = mode;
        // Ball and wall touch only while the ball's centre is within 0.05 + 2 * 0.1 = 0.25 units
        // of travel, so at speed 70 a step can jump the whole span.
        ball.velocity = new Vector3(70, 0, 0);
        t.Steps(6);
        Assert.Equal(passes, ball.transform.position.X > 5f);
    }

    [Fact]
    public void Sweeping_follows_the_speed()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 0, 0), radius: 0.5f);
        ball.useGravity = false;
        ball.velocity = new Vector3(3, 0, 0);
        // The flag is read only after stepping, so each new speed has had steps in which to take
        // effect. The last change, 30 down to 4, shows that it is cleared again and does not
        // stick.
        t.Steps(2);
        Assert.False(ball.body!.jbody!.EnableCcd);
        ball.velocity = new Vector3(30, 0, 0);
        t.Steps(2);
        Assert.True(ball.body!.jbody!.EnableCcd);
        ball.velocity = new Vector3(4, 0, 0);
        t.Steps(2);
        Assert.False(ball.body!.jbody!.EnableCcd);
    }
}
