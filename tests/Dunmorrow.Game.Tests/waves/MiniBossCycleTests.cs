using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>The mini-boss's attack cycle on the test host's fixed 60 Hz clock: its eased hover-offset
/// moves and their blocks, and the blow that hurts the truck or, with the electric fence up, itself.</summary>
public sealed class MiniBossCycleTests : IDisposable
{
    private readonly SpecialRig s = new();
    private readonly MiniBossBear mini;

    public MiniBossCycleTests()
    {
        // Hovering at the offset a move starts from, but off the road, so only the move under test writes the offset.
        mini = s.OnRoad(s.Mini, 9f, hovering: true);
        mini.isActive = false;
    }

    public void Dispose() => s.Dispose();

    /// <summary>Runs the move to its end and answers the game seconds it took.</summary>
    private double Run(IEnumerator move)
    {
        bool done = false;
        mini.StartRoutine(Wrap());
        double start = Time.time;
        for (int frame = 0; frame < 600 && !done; frame++) s.R.Frames(1);
        Assert.True(done, "the move never ended");
        return Time.time - start;

        IEnumerator Wrap()
        {
            yield return move;
            done = true;
        }
    }

    private void PlaceAt(float offset)
    {
        var p = s.R.Truck.transform.position;
        mini.transform.position = p - new System.Numerics.Vector3(offset, 0f, 0f);
    }

    [Theory]
    // from, to, speed, knock-back move -> seconds
    [InlineData(9f, 3f, 8f, false, 0.75)]    // the approach
    [InlineData(3f, 27f, 12f, true, 1.0)]    // the knock-back: a second quicker than 24 / 12
    [InlineData(27f, 9f, 8f, false, 2.25)]   // the return
    [InlineData(9f, 9.2f, 8f, false, 0.5)]   // never quicker than half a second
    [InlineData(5f, 0.5f, 8f, false, 0.5)]   // a target of 0.5 or less means home, 9: 4 / 8
    public void A_hover_offset_move_eases_to_its_target_in_its_time(float from, float to, float speed, bool fast, double seconds)
    {
        PlaceAt(from);
        float target = to <= 0.5f ? 9f : to;
        double took = Run(fast ? mini.FastMoveHoverOffset(to, speed) : mini.MoveHoverOffset(to, speed));
        Assert.Equal(seconds, took, 1.0 / 60 + 1e-6);
        Assert.Equal(target, mini.hoverXOffset);
    }

    [Fact]
    public void The_move_follows_a_smooth_step_halfway_at_half_time()
    {
        PlaceAt(27f);
        mini.StartRoutine(mini.MoveHoverOffset(9f, 8f));  // 2.25 s
        s.R.Seconds(2.25 / 2);
        Assert.InRange(mini.hoverXOffset, 17.6f, 18.4f);
        s.R.Seconds(0.3);
        Assert.InRange(mini.hoverXOffset, 9f, 17.6f);
    }

    [Theory]
    // phase, target -> carried out
    [InlineData("post-kick-up", 3f, false)]
    [InlineData("post-kick-up", 20f, false)]
    [InlineData("post-kick-up", 9f, true)]
    [InlineData("return", 3.4f, false)]
    [InlineData("return", 20f, true)]
    [InlineData("initial", 2.6f, false)]
    [InlineData("initial", 9f, true)]
    public void After_a_knock_back_and_on_the_way_in_no_move_goes_to_the_attack_distance(string phase, float target, bool carriedOut)
    {
        PlaceAt(15f);
        mini.isInPostKickupHover = phase == "post-kick-up";
        mini.isInReturnTransition = phase is "post-kick-up" or "return";
        mini.isInInitialTransition = phase == "initial";
        Run(mini.MoveHoverOffset(target, 8f));
        Assert.Equal(carriedOut ? target : 9f, mini.hoverXOffset);
    }

    [Theory]
    [InlineData(true, 50, 0)]   // the fence zaps the giant: its 50, nothing to the truck
    [InlineData(false, 0, 4)]   // else the truck takes (0 x 0 + 0.25) x 15 = 3.75, rounded to 4
    public void The_blow_hurts_the_truck_or_with_the_fence_up_the_giant_and_either_way_knocks_it_back(bool fence, int giantLoss, int truckLoss)
    {
        var electric = new GameObject("ElectricFence").AddComponent<ElectricFence>();
        electric.elecFenceModel = new GameObject("FenceModel");
        electric.elecFenceModel.SetActive(fence);               // the fence is up while its model shows
        mini.isActive = true;
        mini.isAttacking = true;
        mini.hitPoints = mini.startHitPoints = 1000;
        int truckBefore = s.R.Truck.health;

        mini.MiniBossHit();
        float farthest = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            s.R.Frames(1);
            farthest = MathF.Max(farthest, mini.hoverXOffset);
        }

        Assert.Equal(1000 - giantLoss, mini.hitPoints);
        Assert.Equal(truckBefore - truckLoss, s.R.Truck.health);
        Assert.True(mini.wasHitDuringAttack);
        Assert.Equal(27f, farthest);           // flung back to 18 beyond home
        Assert.True(mini.isInPostKickupHover);
    }

    [Fact]
    public void A_blow_outside_an_attack_does_nothing()
    {
        mini.isActive = true;
        int before = s.R.Truck.health;
        mini.MiniBossHit();
        s.R.Seconds(0.5);
        Assert.Equal(before, s.R.Truck.health);
        Assert.False(mini.wasHitDuringAttack);
    }

    [Theory]
    // behind, seconds falling back first at 13 m/s, closing speed (the test truck stands still) -> forced
    [InlineData(28f, 0f, 3f, false)]   // an ordinary drive-up: 19 m to the hover at 3 m/s, 6.3 s, more than 5
    [InlineData(12f, 1f, 3f, false)]   // crossing the side road it falls back to 25 first: 16 m more, 5.3 s
    [InlineData(15f, 0f, 0f, true)]    // one that has stopped closing in: forced 5 s later, where it is
    public void The_hover_safeguard_repairs_a_giant_that_stopped_closing_in_and_leaves_one_driving_up(float behind, float fallBack, float speed, bool forced)
    {
        s.OnRoad(mini, behind);
        mini.transform.eulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);   // heading along the road
        mini.nextApproachTime = float.MaxValue;                                   // no attack cycle meanwhile
        if (fallBack > 0f)
        {
            mini.speed = -13f;
            s.R.Seconds(fallBack);
        }
        mini.speed = speed;

        s.R.Seconds(4.9);
        Assert.False(mini.isHovering);
        s.R.Seconds(3);

        Assert.True(mini.isHovering);
        Assert.Equal(forced, mini.hasForcedhover);
        Assert.Equal(forced, s.R.T.Log.HasWarning("MiniBossBear: the hover never started"));
        // The base's own hover takes its offset where the giant reached it; the forced one where it stuck.
        Assert.InRange(mini.hoverXOffset, forced ? 14.9f : 8.5f, forced ? 15.1f : 9.1f);
    }

    [Theory]
    [InlineData(25f, 9f)]
    [InlineData(12f, 12f)]
    [InlineData(1f, 9f)]
    [InlineData(20f, 9f)]
    public void A_forced_hover_keeps_a_reasonable_gap_or_takes_nine(float gap, float offset)
        => Assert.Equal(offset, MiniBossBear.ForcedHoverOffset(gap));
}
