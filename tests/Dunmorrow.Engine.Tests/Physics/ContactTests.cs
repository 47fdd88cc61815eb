/*
 * Checks what contact callbacks report and that delivery survives what user code does inside them.
 * ContactLog components record events as "object:event:other" strings together with details of the
 * latest enter, while the tests step a TestHost and compare the logs of both sides of a contact.
 * Callbacks run during Steps, so a handler that removes an object or throws does so while the
 * step's events are still being delivered. LogCapture then shows whether the engine reported
 * errors on the way.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Collision_enter_names_both_colliders_with_points_normals_and_relative_velocity()
    {
        using var t = new TestHost();
        var floor = Scene.Floor();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var ball = Scene.Ball("ball", new Vector3(0, 2, 0));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var sphere = ball.GetComponent<SphereCollider>()!;
        Vector3 fall = Vector3.Zero;
        // The velocity is saved before each step, so when the loop ends fall holds the speed from
        // before the hit, which the solver has not yet changed. The limit of 40 steps makes a
        // missing contact fail at the next assertion instead of looping forever.
        while (ballLog.LastEnter is null && t.Host.Physics.StepCount < 40)
        {
            fall = ball.velocity;
            t.Steps(1);
        }
        Assert.NotNull(ballLog.LastEnter);

        Assert.True(ballLog.Has("CollisionEnter", "floor"));
        Assert.NotEmpty(ballLog.EnterContacts);
        foreach (var c in ballLog.EnterContacts)
        {
            Assert.Same(sphere, c.thisCollider);
            Assert.Same(floor, c.otherCollider);
            // The normal points towards the object that receives the event: up for the ball, down
            // in the floor's log below.
            Assert.True(Vector3.Dot(c.normal, Vector3.UnitY) > 0.99f, $"normal {c.normal} should face the ball");
            Assert.InRange(c.point.Y, -0.05f, 0.1f);
            Assert.InRange(c.separation, -0.05f, 0.1f);
        }
        // The floor does not move: relative velocity is the floor's minus the ball's, from before the hit.
        Assert.True(fall.Y < -3f);
        // With the floor at rest this is 0 - fall.Y, so a fall at -5 m/s would read +5 here and -5
        // in the floor's log.
        Assert.Equal(-fall.Y, ballLog.EnterRelativeVelocity.Y, 2);

        Assert.True(floorLog.Has("CollisionEnter", "ball"));
        Assert.All(floorLog.EnterContacts, c =>
        {
            Assert.Same(floor, c.thisCollider);
            Assert.Same(sphere, c.otherCollider);
            Assert.True(c.normal.Y < -0.99f);
        });
        Assert.Equal(fall.Y, floorLog.EnterRelativeVelocity.Y, 2);
        // The rigidbody in an event belongs to the other side: the floor sees the ball's, while
        // the ball gets null because the floor has none.
        Assert.Same(ball, floorLog.EnterRigidbody);
        Assert.Null(ballLog.EnterRigidbody);
    }

    [Fact]
    public void Enter_stay_and_exit_reach_the_collider_object_and_the_body_object_of_a_compound()
    {
        using var t = new TestHost();
        Scene.Floor();
        var root = new GameObject("crate");
        root.transform.position = new Vector3(0, 0.6f, 0);
        var rb = root.AddComponent<Rigidbody>();
        var part = new GameObject("part", root.transform);
        part.AddComponent<BoxCollider>();
        var rootLog = root.AddComponent<ContactLog>();
        var partLog = part.AddComponent<ContactLog>();
        partLog.enabled = false;
        t.Steps(10);
        // The floor accounts for the body subtracted here; the crate and its part share the other.
        Assert.Equal(1, t.Host.Physics.BodyCount - 1);
        Assert.True(rootLog.Has("CollisionEnter", "floor"));
        // Disabled behaviours still hear contacts; only inactive or destroyed objects do not.
        Assert.True(partLog.Has("CollisionEnter", "floor"));
        Assert.True(rootLog.Count("CollisionStay") >= 5);

        // At 8 m/s upwards the crate rises more than a metre in three steps of 0.05 s, well clear
        // of the floor.
        rb.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        t.Steps(3);
        Assert.True(rootLog.Has("CollisionExit", "floor"));
        // Once the name prefix is levelled, both logs must match entry by entry, so the two
        // objects hear the same events in the same order.
        Assert.Equal(rootLog.Events, partLog.Events.Select(e => e.Replace("part:", "crate:")).ToList());
    }

    /// <summary>
    /// Each name must have a case in the callback's switch, which has no default: an unknown name
    /// would quietly remove nothing.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy", "deactivate", "disable collider", "disable body", "kinematic", "destroy both" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_body_inside_its_contact_callback_is_safe(string how)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var floor = Scene.Floor();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var ball = Scene.Ball("ball", new Vector3(0, 1, 0));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        // This runs inside the delivery of the ball's enter event. The "destroy both" case uses
        // DestroyImmediate, so both objects are gone before the callback returns.
        ballLog.OnEnter = c =>
        {
            switch (how)
            {
                case "destroy": EngineObject.Destroy(ball.gameObject); break;
                case "deactivate": ball.gameObject.SetActive(false); break;
                case "disable collider": ball.GetComponent<SphereCollider>()!.enabled = false; break;
                case "disable body": ball.enabled = false; break;
                case "kinematic": ball.isKinematic = true; break;
                case "destroy both": EngineObject.DestroyImmediate(ball.gameObject); EngineObject.DestroyImmediate(c.gameObject); break;
            }
        };
        t.Steps(30);
        // Exceptions thrown in callbacks are logged rather than passed on, so an empty error log
        // is what shows that delivery went through.
        Assert.Equal(0, log.Entries.Count(e => e.Level >= LogLevel.Error));
        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        if (how is "destroy" or "deactivate" or "disable collider")
        {
            // The survivor hears the exit; the removed side hears nothing more.
            Assert.Equal(["floor:CollisionEnter:ball", "floor:CollisionExit:ball"], floorLog.Events.Where(e => !e.Contains("Stay")).ToList());
            // The ball's log holds the enter that caused the removal and nothing after it, not
            // even an exit.
            Assert.Single(ballLog.Events);
        }
        if (how == "kinematic")
        {
            // The height is read after all 30 steps and must hold exactly for five more, since a
            // kinematic body no longer obeys gravity.
            var y = ball.transform.position.Y;
            t.Steps(5);
            Assert.Equal(y, ball.transform.position.Y);
        }
        Assert.True(t.Host.Physics.StepCount >= 30);
    }

    public sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_its_component_and_the_others_still_run()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        Scene.Floor();
        var ball = Scene.Ball("ball", new Vector3(0, 1, 0));
        // The thrower is added before the ContactLog, so the log shows that an exception does not
        // cut off a component added later.
        ball.gameObject.AddComponent<Thrower>();
        var after = ball.gameObject.AddComponent<ContactLog>();
        t.Steps(15);
        Assert.True(log.HasError("Thrower on ball: OnCollisionEnter"));
        Assert.True(after.Has("CollisionEnter", "floor"));
    }
}
