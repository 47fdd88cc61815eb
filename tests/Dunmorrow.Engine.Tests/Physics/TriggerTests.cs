/*
 * Checks which pairs of colliders raise trigger events, in what order, and what ends an overlap.
 * Each test places objects in a TestHost, attaches a ContactLog to those it watches, changes a
 * transform, a trigger flag or the active state, and steps the host so that the change is noticed.
 * The log keeps events as "self:kind:other" strings in order of arrival, which lets the tests
 * compare whole sequences as well as single events.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_kinematic_trigger_moved_by_its_transform_reports_enter_stay_and_exit_with_a_dynamic_body()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(-3, 5, 0);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<Rigidbody>().isKinematic = true;
        var gateLog = gate.AddComponent<ContactLog>();
        var seen = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // The gate moves before the step, so each step sees the new pose. It starts at x = -3,
            // first overlaps on move 12 (x = -0.6), and is clear again on move 19 (x = 0.8). The
            // remaining moves must add nothing to the log.
            gate.transform.position += new Vector3(0.2f, 0, 0);
            t.Steps(1);
        }
        Assert.True(ballLog.Has("TriggerEnter", "gate"));
        Assert.True(ballLog.Has("TriggerExit", "gate"));
        Assert.True(gateLog.Has("TriggerEnter", "ball"));
        // Overlap while |x| < 0.75: from -0.6 to 0.6, seven steps of 0.2 in all.
        Assert.Equal(["ball:TriggerEnter:gate", .. Enumerable.Repeat("ball:TriggerStay:gate", 6), "ball:TriggerExit:gate"], ballLog.Events);
        // A trigger never pushes.
        Assert.Equal(new Vector3(0, 5, 0), ball.transform.position);
        Assert.Equal(0, ballLog.Count("CollisionEnter"));
    }

    [Fact]
    public void Kinematic_parts_trigger_each_other_and_bodiless_colliders_never_do()
    {
        using var t = new TestHost();
        // Builds one sphere that differs from the others only in place, trigger flag and whether
        // it has a kinematic body.
        GameObject Part(string name, Vector3 at, bool trigger, bool body)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.AddComponent<SphereCollider>().isTrigger = trigger;
            if (body) go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<ContactLog>();
            return go;
        }
        var head = Part("head", new Vector3(0, 0, 0), true, true);
        Part("paw", new Vector3(0.5f, 0, 0), false, true);
        // This pair has the same 0.5 spacing and the same trigger and solid roles as head and paw,
        // so the missing bodies alone explain its silence. At x = 10 it is also well away from the
        // first pair.
        Part("fence", new Vector3(10, 0, 0), true, false);
        Part("post", new Vector3(10.5f, 0, 0), false, false);
        t.Steps(2);
        var log = head.GetComponent<ContactLog>()!;
        Assert.True(log.Has("TriggerEnter", "paw"));
        Assert.Empty(GameObject.Find("fence")!.GetComponent<ContactLog>()!.Events);
        Assert.Empty(GameObject.Find("post")!.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void Switching_a_resting_floor_to_a_trigger_drops_the_ball_through_it()
    {
        using var t = new TestHost();
        var floor = Scene.Floor();
        var ball = Scene.Ball("ball", new Vector3(0, 0.25f, 0));
        var log = ball.gameObject.AddComponent<ContactLog>();
        t.Steps(5);
        Assert.True(log.Has("CollisionEnter", "floor"));
        floor.isTrigger = true;
        // Woken by hand so that a ball that has come to rest on the floor takes part in the next
        // steps and falls.
        ball.WakeUp();
        t.Steps(5);
        Assert.True(ball.transform.position.Y < 0f);
        // The middle part of each entry is the event kind. Dropping the Stay events and then the
        // first entry, the landing's CollisionEnter, leaves the switch itself: the solid contact
        // must end before the trigger contact begins.
        Assert.Equal(["CollisionExit", "TriggerEnter"], log.Events.Select(e => e.Split(':')[1]).Where(h => !h.EndsWith("Stay")).Skip(1).ToList());
        floor.isTrigger = false;
        t.Steps(1);
        Assert.True(log.Has("TriggerExit", "floor"));
    }

    [Fact]
    public void Deactivating_a_trigger_tells_the_body_inside_that_it_left()
    {
        using var t = new TestHost();
        var ball = Scene.Ball("ball", new Vector3(0, 5, 0));
        ball.useGravity = false;
        var log = ball.gameObject.AddComponent<ContactLog>();
        var zone = Scene.Static<SphereCollider>("zone", new Vector3(0, 5, 0));
        zone.isTrigger = true;
        zone.radius = 2f;
        t.Steps(2);
        Assert.True(log.Has("TriggerEnter", "zone"));
        zone.gameObject.SetActive(false);
        t.Steps(1);
        Assert.True(log.Has("TriggerExit", "zone"));
        // With the zone inactive, three more steps must add neither a Stay nor a second Exit.
        // Reactivating it around the unmoved ball then counts as a fresh entry, hence two Enters
        // in total.
        int count = log.Events.Count;
        t.Steps(3);
        Assert.Equal(count, log.Events.Count);
        zone.gameObject.SetActive(true);
        t.Steps(1);
        Assert.Equal(2, log.Count("TriggerEnter"));
    }
}
