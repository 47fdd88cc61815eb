/*
 * Checks the rules that keep pairs of colliders apart: ignored layers, ignored pairs and bodies
 * with detection switched off. The tests set a rule through the Physics API or the host's filter,
 * step the world where motion is needed, and judge by who falls through the floor and which events
 * are logged. Rules are also undone, forgotten and applied to a pair already in contact.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Physics;

public class FilterTests
{
    /// <summary>
    /// Ghost and solid balls fall side by side, and the rule names just the ghost: the solid ball
    /// is not put on layer 8, nor is it in the ignored pair.
    /// </summary>
    [Theory]
    [InlineData("layers")]
    [InlineData("pair")]
    [InlineData("detectCollisions")]
    public void An_ignored_pair_never_collides_while_others_still_do(string how)
    {
        using var t = new TestHost();
        var floor = Scene.Floor();
        floor.gameObject.layer = 9;
        var ghost = Scene.Ball("ghost", new Vector3(-2, 1, 0));
        ghost.gameObject.layer = 8;
        var solid = Scene.Ball("solid", new Vector3(2, 1, 0));
        var ghostLog = ghost.gameObject.AddComponent<ContactLog>();
        var solidLog = solid.gameObject.AddComponent<ContactLog>();
        switch (how)
        {
            case "layers": Dunmorrow.Engine.Physics.IgnoreLayerCollision(8, 9); break;
            case "pair": Dunmorrow.Engine.Physics.IgnoreCollision(ghost.GetComponent<Collider>()!, floor); break;
            default: ghost.detectCollisions = false; break;
        }
        t.Steps(20);
        Assert.Empty(ghostLog.Events);
        // Twenty steps make one second, in which a free fall covers about 4.9 m, so a ghost
        // starting at height 1 ends far below the floor.
        Assert.True(ghost.transform.position.Y < -1f);
        Assert.True(solidLog.Has("CollisionEnter", "floor"));
        Assert.InRange(solid.transform.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_forgotten_collider_takes_only_its_own_ignore_pairs_and_no_garbage()
    {
        using var t = new TestHost();
        var a = Scene.Ball("a", new Vector3(0, 5, 0)).GetComponent<Collider>()!;
        var b = Scene.Ball("b", new Vector3(2, 5, 0)).GetComponent<Collider>()!;
        var c = Scene.Ball("c", new Vector3(4, 5, 0)).GetComponent<Collider>()!;
        var filter = t.Host.Physics.Filter;
        // The first delegate puts the three pairs in place, so that ForgetCollider has something
        // to remove. Collider a stands first in one pair and second in another, so both positions
        // must be searched; the pair of b and c has to survive. Forgetting must allocate nothing.
        long allocated = Allocations.Fewest(3, () =>
        {
            filter.IgnorePair(a, b, true);
            filter.IgnorePair(c, a, true);
            filter.IgnorePair(b, c, true);
        }, () => filter.ForgetCollider(a));
        Assert.Equal(0, allocated);
        Assert.False(filter.PairIgnored(a, b));
        Assert.False(filter.PairIgnored(c, a));
        Assert.True(filter.PairIgnored(b, c));
    }

    [Fact]
    public void The_layer_matrix_is_symmetric_and_can_be_undone()
    {
        using var t = new TestHost();
        // Set as (3, 12) but read as (12, 3), then undone as (12, 3) and read as (3, 12): the
        // order of the layers must not matter either way.
        Dunmorrow.Engine.Physics.IgnoreLayerCollision(3, 12);
        Assert.True(Dunmorrow.Engine.Physics.GetIgnoreLayerCollision(12, 3));
        Dunmorrow.Engine.Physics.IgnoreLayerCollision(12, 3, false);
        Assert.False(Dunmorrow.Engine.Physics.GetIgnoreLayerCollision(3, 12));
        using var log = new LogCapture();
        Dunmorrow.Engine.Physics.IgnoreLayerCollision(40, 1);
        Assert.True(log.HasWarning("outside 0-31"));
    }

    [Fact]
    public void A_floor_moved_to_an_ignored_layer_at_run_time_lets_the_resting_ball_fall()
    {
        using var t = new TestHost();
        Layers.Define(20, "Ignore");
        // The layer names outlive the host, so the defaults are restored even when an assertion
        // fails; otherwise the extra name would leak into later tests.
        try
        {
            FallThroughWhenMoved(t);
        }
        finally
        {
            Layers.ResetToDefaults();
        }
    }

    private static void FallThroughWhenMoved(TestHost t)
    {
        Dunmorrow.Engine.Physics.IgnoreLayerCollision(0, 20);
        var floor = Scene.Floor();
        var ball = Scene.Ball("ball", new Vector3(0, 0.25f, 0));
        var log = ball.gameObject.AddComponent<ContactLog>();
        t.Steps(40);
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
        floor.gameObject.layer = Layers.NameToLayer("Ignore");
        // After 40 steps at rest the ball may be asleep, and waking it makes sure it takes part in
        // the next step.
        ball.WakeUp();
        // Six steps are 0.3 s, enough to fall about 0.47 m from a height of 0.25 and pass below
        // zero.
        t.Steps(6);
        Assert.True(ball.transform.position.Y < 0f);
        Assert.True(log.Has("CollisionExit", "floor"));
    }
}
