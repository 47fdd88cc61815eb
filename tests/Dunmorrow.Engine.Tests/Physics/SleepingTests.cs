/*
 * Checks that bodies at rest drop out of the physics step and that changes made to them still take
 * effect. A test first settles its scene, either through RestingBox or with its own objects and
 * Steps, and asserts sleep before going on, since the later checks mean nothing for a body still
 * moving. It then changes something, or nothing, steps again and reads the sleep state,
 * SteppedBodyCount, the transform's Version, the solver body or a ContactLog. Some changes must
 * wake the body, while a new material must reach it asleep.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

/// <summary>A step visits what is awake or changed: sleeping bodies cost nothing, and every way game code
/// can change a sleeping body still reaches it.</summary>
public class SleepingTests
{
    /// <summary>A box asleep on the floor, under an empty holder object.</summary>
    private static (TestHost t, Rigidbody box) RestingBox()
    {
        // The host is returned undisposed because the box lives in it; the caller takes it over,
        // which is what "using var _ = t" does in the tests.
        var t = new TestHost();
        Scene.Floor();
        // The holder lets a test move the crate through its parent alone.
        var go = new GameObject("crate", new GameObject("holder").transform);
        go.transform.position = new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>();
        var box = go.AddComponent<Rigidbody>();
        t.Steps(40);
        Assert.True(box.IsSleeping());
        return (t, box);
    }

    [Fact]
    public void A_pile_at_rest_is_not_visited_and_its_transforms_are_left_alone()
    {
        using var t = new TestHost();
        Scene.Floor();
        var boxes = new List<Rigidbody>();
        // Makes six columns of five: i % 6 picks the column and the whole-number division i / 6
        // the layer. Crate 17 is in column 5, layer 2, at x = 3.5 and y = 2.502. The extra 0.001
        // per layer keeps the unit boxes from starting in overlap.
        for (int i = 0; i < 30; i++) boxes.Add(Scene.Box("crate" + i, new Vector3(i % 6 * 1.5f - 4, 0.5f + i / 6 * 1.001f, 0), Vector3.One));
        t.Steps(80);
        Assert.All(boxes, b => Assert.True(b.IsSleeping()));
        // Read only after the pile sleeps, because settling crates still move their transforms.
        int before = boxes[17].transform.Version;
        t.Steps(10);
        Assert.Equal(0, t.Host.Physics.SteppedBodyCount);
        Assert.Equal(before, boxes[17].transform.Version);
    }

    public static TheoryData<string> Touches => new() { "force", "velocity", "position", "parent moved", "gravity off and a push", "wake up" };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Every_change_to_a_sleeping_body_reaches_the_next_step(string touch)
    {
        var (t, box) = RestingBox();
        using var _ = t;
        var holder = box.transform.parent!;
        switch (touch)
        {
            case "force": box.AddForce(new Vector3(0, 400, 0)); break;
            case "velocity": box.velocity = new Vector3(0, 4, 0); break;
            case "position": box.transform.position = new Vector3(0, 3, 0); break;
            // Raising the holder from 0 to 2.5 carries the crate from 0.5 to 3, the same height as
            // in the position case, but without touching the crate's own transform.
            case "parent moved": holder.position = new Vector3(0, 2.5f, 0); break;
            case "gravity off and a push":
                box.useGravity = false;
                box.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);
                break;
            default: box.WakeUp(); break;
        }
        t.Steps(1);
        Assert.True(t.Host.Physics.SteppedBodyCount >= 1);
        // Waking gives the crate no motion, so it stays at 0.5 and the height check further down
        // would fail; only its state is checked.
        if (touch == "wake up")
        {
            Assert.False(box.IsSleeping());
            return;
        }
        t.Steps(6);
        float y = box.transform.position.Y;
        Assert.False(box.IsSleeping());
        // Seven steps, 0.35 s, have run since the touch. The push of 1 unit per second without
        // gravity has lifted the crate to about 0.5 + 0.35 = 0.85, so the limit sits just below
        // that.
        Assert.True(y > 0.8f, $"{touch}: the box is at {y}");
        t.Steps(4);
        // Off gravity it keeps rising; with gravity it comes back down.
        if (touch == "gravity off and a push") Assert.True(box.transform.position.Y > y);
    }

    [Fact]
    public void A_material_changed_under_a_sleeping_body_is_applied()
    {
        var (t, box) = RestingBox();
        using var _ = t;
        var collider = box.GetComponent<BoxCollider>()!;
        var ice = new PhysicMaterial("ice") { dynamicFriction = 0.02f };
        collider.sharedMaterial = ice;
        t.Steps(1);
        Assert.Equal(0.02f, box.body!.jbody!.Friction);
        // The material is already in use here and only its property changes, so the step has to
        // notice edits to a material as well as a new assignment.
        ice.bounciness = 0.5f;
        t.Steps(1);
        Assert.Equal(0.5f, box.body!.jbody!.Restitution);
        // Both values reached the solver body without waking it.
        Assert.True(box.IsSleeping());
    }

    [Fact]
    public void A_child_collider_moved_on_a_sleeping_body_moves_its_shape()
    {
        using var t = new TestHost();
        Scene.Floor();
        var crate = Scene.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var arm = new GameObject("arm", crate.transform);
        arm.transform.localPosition = new Vector3(0, 0, 3);
        // The arm has no Rigidbody of its own, so its sphere becomes part of the crate's body.
        // With its centre at 0.5 and a radius of 0.4 it starts 0.1 clear of the floor.
        arm.AddComponent<SphereCollider>().radius = 0.4f;
        t.Steps(60);
        Assert.True(crate.IsSleeping());
        Assert.True(Dunmorrow.Engine.Physics.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Equal("arm", hit.collider!.name);
        arm.transform.localPosition = new Vector3(0, 0, -3);
        t.Steps(1);
        Assert.True(Dunmorrow.Engine.Physics.Raycast(new Vector3(0, 5, -3), -Vector3.UnitY, out hit));
        Assert.Equal("arm", hit.collider!.name);
        // The ray through the arm's old place now goes on to the floor, which shows that the shape
        // left there and was not merely added on the other side.
        Assert.True(Dunmorrow.Engine.Physics.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, out hit));
        Assert.Equal("floor", hit.collider!.name);
    }

    [Fact]
    public void Sleeping_pairs_keep_touching_without_stays_and_end_when_one_side_leaves()
    {
        var (t, box) = RestingBox();
        using var _ = t;
        var log = box.gameObject.AddComponent<ContactLog>();
        t.Steps(10);
        // The log joins a pair that already touches, and ten sleeping steps bring it neither a
        // late enter nor any stay.
        Assert.Empty(log.Events);
        box.velocity = new Vector3(0, 6, 0);
        t.Steps(3);
        // Woken, the pair is the one it was: it stays for the step it leaves in, then ends.
        Assert.Equal("crate:CollisionExit:floor", log.Events[^1]);
        Assert.DoesNotContain("crate:CollisionEnter:floor", log.Events);
        // Three seconds are enough for the crate to come down and fall asleep again; this landing
        // is a new touch, so now an enter is due.
        t.Steps(60);
        Assert.Contains("crate:CollisionEnter:floor", log.Events);
        Assert.True(box.IsSleeping());
        int settled = log.Events.Count;
        t.Steps(10);
        Assert.Equal(settled, log.Events.Count);
    }

    [Fact]
    public void An_interpolated_body_that_falls_asleep_shows_its_last_pose()
    {
        using var t = new TestHost();
        Scene.Floor();
        var box = Scene.Box("crate", new Vector3(0, 2f, 0), Vector3.One);
        box.interpolation = RigidbodyInterpolation.Interpolate;
        t.Steps(80);
        Assert.True(box.IsSleeping());
        // An interpolated transform can trail its body between steps, so one more frame runs
        // before the two poses are compared for exact equality.
        t.Frames(1);
        Assert.Equal(box.position, box.transform.position);
        int version = box.transform.Version;
        // Once the final pose is shown, further frames must leave the transform alone.
        t.Frames(7);
        Assert.Equal(version, box.transform.Version);
    }
}
