using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

/// <summary>Objects that a pool hides and shows again (coins, rocks) keep their solver body meanwhile.</summary>
public class PooledBodyTests
{
    /// <summary>A ball that flew, spun, took a push, or lay asleep on the floor is hidden, kinematic or
    /// not, and shown again at the drop point: from there it moves exactly as a ball made new on that
    /// spot in the same scene, and reports only the contacts of its new life.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_pooled_ball_shown_again_moves_and_meets_things_as_a_new_one(bool hiddenAtRest, bool wasKinematic)
    {
        var (pooledPath, pooledEvents) = Drop(pooled: true, hiddenAtRest, wasKinematic);
        var (freshPath, freshEvents) = Drop(pooled: false, hiddenAtRest, wasKinematic);
        for (int step = 0; step < freshPath.Count; step++)
            Assert.True(Vector3.Distance(pooledPath[step], freshPath[step]) < 1e-5f, $"step {step}: pooled at {pooledPath[step]}, new one at {freshPath[step]}");
        Assert.Equal(freshEvents, pooledEvents);
        Assert.Contains("ball:CollisionEnter:floor", pooledEvents);
    }

    /// <summary>Lets a ball live a first life (or makes none), then drops one from the same spot and
    /// records where it is at each step and what it meets.</summary>
    private static (List<Vector3>, List<string>) Drop(bool pooled, bool hiddenAtRest, bool wasKinematic)
    {
        using var t = new TestHost();
        Scene.Floor();
        // The solver takes a contact's two bodies in the order they were made: the floor's comes
        // first either way, so that the balls' contacts are solved alike.
        t.Steps(1);
        var drop = new Vector3(0, 3, 0);
        var before = Scene.Ball(pooled ? "ball" : "first", drop);
        before.velocity = new Vector3(4, 2, 0);
        before.angularVelocity = new Vector3(0, 0, 9);
        before.isKinematic = wasKinematic;
        t.Steps(hiddenAtRest ? 200 : 7);
        before.AddForce(new Vector3(50, 0, 0), ForceMode.Impulse);
        before.gameObject.SetActive(false);
        t.Steps(3);
        Rigidbody ball;
        if (pooled)
        {
            ball = before;
            ball.isKinematic = false;
            ball.transform.SetPositionAndRotation(drop, Quaternion.Identity);
            ball.gameObject.SetActive(true);
        }
        else ball = Scene.Ball("ball", drop);
        var log = ball.gameObject.AddComponent<ContactLog>();
        var path = new List<Vector3>();
        for (int step = 0; step < 60; step++)
        {
            t.Steps(1);
            path.Add(ball.transform.position);
        }
        return (path, log.Events);
    }

    /// <summary>Pooled coins (rigid bodies) and pooled ledges (colliders with no body of their own)
    /// hidden and shown again, the ledges somewhere else: nothing is made, and the coins land on the
    /// ledges where they are now.</summary>
    [Fact]
    public void Hiding_and_showing_pooled_bodies_and_colliders_again_allocates_nothing()
    {
        using var t = new TestHost();
        Scene.Floor();
        var balls = new List<Rigidbody>();
        var ledges = new List<BoxCollider>();
        for (int i = 0; i < 8; i++)
        {
            balls.Add(Scene.Ball($"coin{i}", new Vector3(i * 2, 2, 0)));
            var ledge = Scene.Static<BoxCollider>($"ledge{i}", new Vector3(i * 2, 0.5f, 0));
            ledge.size = new Vector3(1, 0.2f, 1);
            ledges.Add(ledge);
        }
        int round = 0;
        void Cycle()
        {
            foreach (var b in balls) b.gameObject.SetActive(false);
            foreach (var l in ledges) l.gameObject.SetActive(false);
            t.Steps(1);
            round++;
            for (int i = 0; i < balls.Count; i++)
            {
                ledges[i].transform.position = new Vector3(i * 2, round % 2 == 0 ? 0.5f : 1f, 0);
                ledges[i].gameObject.SetActive(true);
                balls[i].transform.position = new Vector3(i * 2, 2, 0);
                balls[i].gameObject.SetActive(true);
            }
            t.Steps(12);
        }
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, Allocations.Fewest(3, () => { for (int i = 0; i < 10; i++) Cycle(); }));
        Cycle();
        t.Steps(30);
        float top = (round % 2 == 0 ? 0.5f : 1f) + 0.1f + 0.25f;
        Assert.All(balls, b => Assert.InRange(b.transform.position.Y, top - 0.03f, top + 0.03f));
    }

    /// <summary>Heaps of pooled balls formed again and again, each time in another order: the solver's
    /// islands and contact sets have room from the start, so no heap makes them grow.</summary>
    [Fact]
    public void Heaping_pooled_balls_again_in_other_orders_allocates_nothing()
    {
        using var t = new TestHost();
        Scene.Floor();
        var pit = new[] { (-1.6f, 0f), (1.6f, 0f), (0f, -1.6f), (0f, 1.6f) };
        foreach (var (x, z) in pit)
        {
            var wall = Scene.Static<BoxCollider>("wall", new Vector3(x, 1.5f, z));
            wall.size = x == 0f ? new Vector3(3.4f, 3f, 0.2f) : new Vector3(0.2f, 3f, 3.4f);
        }
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 30; i++) balls.Add(Scene.Ball($"ball{i}", Vector3.Zero, radius: 0.4f));
        int round = 0;
        void Heap()
        {
            foreach (var b in balls) b.gameObject.SetActive(false);
            t.Steps(1);
            // Each round drops them in another order, so other islands grow into the heap.
            for (int i = 0; i < balls.Count; i++)
            {
                var b = balls[(i * 7 + round * 11) % balls.Count];
                b.transform.position = new Vector3((i % 3 - 1) * 0.9f, 0.5f + i * 0.85f, (i / 3 % 3 - 1) * 0.9f);
                b.gameObject.SetActive(true);
            }
            round++;
            t.Steps(60);
        }
        // This solver version shows the sets the room is made in (another one would grow them as before).
        Assert.True(SolverReserve.Found);
        for (int i = 0; i < 3; i++) Heap();
        Assert.Equal(0, Allocations.Fewest(3, Heap));
    }
}
