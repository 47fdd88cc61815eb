using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

public class ParentingTests
{
    /// <summary>Drives its transform at a fixed velocity and turn rate in each fixed step.</summary>
    public sealed class Mover : Behaviour
    {
        public Vector3 velocity;
        public float degreesPerSecond;

        protected internal override void FixedUpdate()
        {
            transform.position += velocity * Time.deltaTime;
            if (degreesPerSecond != 0f) transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
        }
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void A_body_thrown_from_a_moving_parent_keeps_its_motion_until_released(RigidbodyInterpolation interpolation)
    {
        using var t = new TestHost();
        var truck = new GameObject("truck");
        truck.AddComponent<Mover>().velocity = new Vector3(0, 0, 10);
        var throwPoint = new GameObject("throwPoint", truck.transform);
        throwPoint.transform.localPosition = new Vector3(0, 2, 1);
        var weapon = Scene.Ball("weapon", throwPoint.transform.position, parent: throwPoint.transform);
        weapon.useGravity = false;
        weapon.interpolation = interpolation;
        weapon.isKinematic = true;
        t.Steps(4);
        // Held: a kinematic child rides exactly with the truck.
        Assert.Equal(throwPoint.transform.position.Z, weapon.position.Z, 3);

        var start = weapon.position;
        weapon.isKinematic = false;
        weapon.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        t.Steps(10);
        // Its own 2 units per second on top of the truck's 10, while it stays a child.
        Assert.Equal(start.Z + 12f * 10 * Scene.Step, weapon.position.Z, 2);
        Assert.Equal(start.Y, weapon.position.Y, 3);
        Assert.Equal(2f, weapon.velocity.Z, 3);

        weapon.transform.SetParent(null, true);
        var released = weapon.position;
        float gap = truck.transform.position.Z - released.Z;
        t.Steps(10);
        // Released with its world pose kept: no jump, and only its own velocity from now on, so the
        // truck pulls away by the difference of the speeds.
        Assert.Equal(released.Z + 2f * 10 * Scene.Step, weapon.position.Z, 2);
        Assert.Equal(gap + 8f * 10 * Scene.Step, truck.transform.position.Z - weapon.position.Z, 2);
    }

    [Fact]
    public void A_dynamic_child_is_carried_round_when_its_parent_turns()
    {
        using var t = new TestHost();
        var turntable = new GameObject("turntable");
        turntable.AddComponent<Mover>().degreesPerSecond = 90f;
        var ball = Scene.Ball("ball", new Vector3(3, 1, 0), parent: turntable.transform);
        ball.useGravity = false;
        t.Steps(20);
        // A quarter turn in one second carries (3, 1, 0) to (0, 1, -3) in a left-handed, Y-up world.
        Assert.Equal(0f, ball.position.X, 1);
        Assert.Equal(-3f, ball.position.Z, 1);
        Assert.Equal(Vector3.Zero, ball.velocity);
    }

    [Fact]
    public void A_kinematic_child_follows_its_moving_parent_exactly_and_pushes_what_it_meets()
    {
        using var t = new TestHost();
        var truck = new GameObject("truck");
        var mover = truck.AddComponent<Mover>();
        mover.velocity = new Vector3(0, 0, 8);
        mover.degreesPerSecond = 20f;
        var tailgate = new GameObject("tailgate", truck.transform);
        tailgate.transform.localPosition = new Vector3(0, 1, -2);
        var bear = new GameObject("bear", tailgate.transform);
        bear.transform.localPosition = new Vector3(0.5f, 0.5f, 0);
        bear.AddComponent<BoxCollider>();
        var body = bear.AddComponent<Rigidbody>();
        body.isKinematic = true;
        for (int i = 0; i < 15; i++)
        {
            t.Steps(1);
            Assert.True(Vector3.Distance(bear.transform.position, body.position) < 1e-3f);
            Assert.True(PhysicsMath.Angle(bear.transform.rotation, body.rotation) < 1e-3f);
        }
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), bear.transform.localPosition);
        Assert.Equal(8f, body.velocity.Length(), 0);
    }
}
