using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

/// <summary>The solver's tree keeps only pairs that can make a contact, and pairs again what is let
/// through later, even while nothing moves.</summary>
public class BroadPhaseTests
{
    /// <summary>A riding crowd: kinematic bodies moved by their transforms, each a solid sphere with a
    /// trigger box around it, all overlapping their neighbours and the floor.</summary>
    private static List<GameObject> Crowd(int count)
    {
        var crowd = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("rider" + i);
            go.transform.position = new Vector3(i * 0.4f, 0.3f, 0);
            go.AddComponent<SphereCollider>().radius = 0.35f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var sensor = new GameObject("sensor" + i, go.transform);
            var box = sensor.AddComponent<BoxCollider>();
            box.size = new Vector3(1.2f, 0.6f, 0.6f);
            box.isTrigger = true;
            go.AddComponent<ContactLog>();
            crowd.Add(go);
        }
        return crowd;
    }

    [Fact]
    public void A_kinematic_crowd_makes_no_solver_pairs_yet_its_triggers_report_and_a_dynamic_ball_still_lands()
    {
        using var t = new TestHost();
        Scene.Floor();
        var crowd = Crowd(30);
        var ball = Scene.Ball("ball", new Vector3(-10, 1, 0));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        for (int step = 0; step < 20; step++)
        {
            // They ride on at 18 m/s, faster than their own size each step.
            foreach (var go in crowd) go.transform.position += new Vector3(0.9f, 0, 0);
            t.Steps(1);
        }

        // Only the ball and the floor: every other overlap has a trigger or two kinematic bodies in it.
        Assert.Equal(1, t.Host.Physics.World.DynamicTree.HashSetInfo.Count);
        Assert.True(ballLog.Has("CollisionEnter", "floor"));
        Assert.True(crowd[0].GetComponent<ContactLog>()!.Has("TriggerEnter", "rider1"));
        Assert.True(crowd[1].GetComponent<ContactLog>()!.Has("TriggerEnter", "rider0"));
    }

    [Fact]
    public void Pairs_a_flung_body_leaves_behind_in_a_crowd_are_gone_within_a_second_or_so()
    {
        using var t = new TestHost();
        for (int i = 0; i < 40; i++)
        {
            var rider = new GameObject("rider" + i);
            rider.transform.position = new Vector3(i * 1.5f, 0, 0);
            rider.AddComponent<SphereCollider>().radius = 0.35f;
            rider.AddComponent<Rigidbody>().isKinematic = true;
        }
        // Weightless, it skims past the whole row a hand's breadth off and flies on.
        var ball = Scene.Ball("ball", new Vector3(-3, 0, 0.95f), radius: 0.5f);
        ball.useGravity = false;
        ball.velocity = new Vector3(60, 0, 0);
        int most = 0;
        for (int step = 0; step < 25; step++)
        {
            t.Steps(1);
            most = Math.Max(most, t.Host.Physics.World.DynamicTree.HashSetInfo.Count);
        }
        Assert.True(most >= 5, $"the ball was paired with {most} riders at most");
        Assert.Equal(60f, ball.velocity.X, 2);

        t.Steps(35);
        Assert.True(ball.transform.position.X > 100f);
        Assert.Equal(0, t.Host.Physics.World.DynamicTree.HashSetInfo.Count);
    }

    [Theory]
    [InlineData("pair")]
    [InlineData("layers")]
    [InlineData("trigger")]
    [InlineData("kinematic")]
    public void A_pair_let_through_while_both_keep_still_touches_at_the_next_step(string how)
    {
        using var t = new TestHost();
        var wall = Scene.Static<BoxCollider>("wall", Vector3.Zero);
        wall.size = new Vector3(2, 2, 2);
        // Half in the wall, weightless and at rest: nothing moves it until a contact pushes it out.
        var box = Scene.Box("box", new Vector3(1.2f, 0, 0), Vector3.One);
        box.useGravity = false;
        var log = box.gameObject.AddComponent<ContactLog>();
        box.gameObject.layer = 8;
        wall.gameObject.layer = 9;
        var boxCollider = box.GetComponent<Collider>()!;
        switch (how)
        {
            case "pair": Dunmorrow.Engine.Physics.IgnoreCollision(boxCollider, wall); break;
            case "layers": Dunmorrow.Engine.Physics.IgnoreLayerCollision(8, 9); break;
            case "trigger": wall.isTrigger = true; break;
            default: box.isKinematic = true; break;
        }
        t.Steps(4);
        Assert.Equal(0, log.Count("CollisionEnter"));
        Assert.Equal(1.2f, box.transform.position.X);

        switch (how)
        {
            case "pair": Dunmorrow.Engine.Physics.IgnoreCollision(boxCollider, wall, false); break;
            case "layers": Dunmorrow.Engine.Physics.IgnoreLayerCollision(8, 9, false); break;
            case "trigger": wall.isTrigger = false; break;
            default: box.isKinematic = false; break;
        }
        t.Steps(2);
        Assert.True(log.Has("CollisionEnter", "wall"));
        Assert.True(box.transform.position.X > 1.2f, "the contact pushes the box out of the wall");
    }
}
