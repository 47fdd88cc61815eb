/*
 * Covers the checks that rescue or remove a bear that is too far away, stuck, off the road,
 * hanging in a jump or below the world. Most tests place a bear with Still, which turns its
 * running flag off, then let time pass so that the periodic position check acts by itself. Others
 * call HandleExtremeDistance or HandleStuckBear directly to test one move alone. The truck stays
 * at the origin, so a bear's distance behind it is simply -X.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearRecoveryTests
{
    /// <summary>
    /// Distance is measured in both directions: 60 behind and 90 aside give sqrt(3600 + 8100) = 108
    /// m, and 50 with 205 give 211 m.
    /// </summary>
    [Theory]
    [InlineData(60f, 90f, 0.6, true)]  // 108 m off, 60 of them behind: brought back at its next check
    [InlineData(50f, 205f, 0.0, true)] // beyond 200 m: in the same frame
    [InlineData(110f, 0f, 0.6, false)] // more than 100 m behind: the figure's own check takes it out of play
    public void A_bear_far_from_the_truck_is_brought_back_behind_it(float behind, float side, double wait, bool broughtBack)
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: behind, z: side);
        bear.running = side > 200f; // the frame step catches 200 m and more, the position check the rest
        // With no speed of its own, the bear can only change place through a recovery.
        bear.speed = bear.origSpeed = 0f;
        rig.Frames(1);
        rig.Seconds(wait);
        Assert.Equal(broughtBack, bear.isActive);
        // A bear taken out of play has no recovery position to check.
        if (!broughtBack) return;
        var p = bear.transform.position;
        Assert.InRange(-p.X, 15f, 25f);
        Assert.InRange(p.Z, -2f, 2f);
        Assert.Equal(0, bear.stuckRecoveryAttempts);
    }

    [Fact]
    public void A_bear_brought_back_from_afar_closes_in_again_faster()
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 60f, z: 90f);
        bear.HandleExtremeDistance(108f);
        Assert.Equal(1.5f * bear.origSpeed, bear.speed, 3);
    }

    [Fact]
    public void A_bear_that_stops_moving_is_nudged_and_after_its_fourth_attempt_removed_when_near()
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 30f, z: 1f);
        rig.Seconds(3.8); // seen first at 0.5 s; 3 s later without moving: the first attempt
        Assert.Equal(1, bear.stuckRecoveryAttempts);
        Assert.InRange(bear.transform.position.Z, 0f, 2f); // nudged by at most a metre
        Assert.Equal(1.5f * bear.origSpeed, bear.speed, 3);
        // It does not move after a nudge either: two more attempts, and the fourth in a row removes it.
        rig.Seconds(3.1 * 2);
        Assert.Equal(3, bear.stuckRecoveryAttempts);
        Assert.True(bear.isActive);
        rig.Seconds(3.1);
        Assert.False(bear.isActive);
        // Removal hands the bear back to the manager's free list for reuse.
        Assert.Contains(bear, rig.Enemies.enemiesAvail);
    }

    [Fact]
    public void A_stuck_bear_more_than_40_m_back_is_moved_to_20_m_behind_instead_of_removed()
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 60f);
        // Sets the bear up as if three attempts had failed and it was last seen moving at 0.01 s.
        // The check some 3 s later is then the fourth attempt, which would remove a bear nearer
        // than this one.
        bear.stuckRecoveryAttempts = 3;
        bear.lastPosition = bear.transform.position;
        bear.lastPositionTime = 0.01f;
        rig.Seconds(3.6);
        Assert.True(bear.isActive);
        Assert.Equal(-20f, bear.transform.position.X, 3);
        Assert.InRange(bear.transform.position.Z, -3f, 3f);
        Assert.Equal(4, bear.stuckRecoveryAttempts); // the move does not reset the count
    }

    /// <summary>
    /// The bear returns to the edge on its own side. The rig's ground reaches 20 m each way, so at
    /// 8 m it still has ground under it and the road limit alone decides.
    /// </summary>
    [Theory]
    [InlineData(8f, 5.2f)]
    [InlineData(-8f, -5.2f)]
    public void A_bear_stuck_off_the_side_is_put_back_on_the_road(float z, float back)
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 30f, z: z);
        rig.Seconds(3.8);
        var p = bear.transform.position;
        Assert.Equal(back, p.Z, 3);
        Assert.InRange(-p.X, 15f, 25f);
        // Being put back on the road clears the count, unlike the move to 20 m behind.
        Assert.Equal(0, bear.stuckRecoveryAttempts);
    }

    [Fact]
    public void A_bear_caught_inside_the_truck_is_removed_and_one_on_the_truck_is_left_alone()
    {
        using var rig = new BearRig();
        var inside = rig.Still(behind: 3f);
        var onTruck = rig.Still(behind: 25f, z: 1f);
        // Standing still for 4 s would count as stuck, but reachedTruck exempts the bear, so even
        // its position must stay untouched.
        onTruck.reachedTruck = true;
        onTruck.truckZ = 0.75f;
        rig.Seconds(4);
        Assert.False(inside.isActive);
        Assert.True(onTruck.isActive);
        Assert.Equal(new Vector3(-25f, 0f, 1f), onTruck.transform.position);
    }

    [Fact]
    public void A_jump_that_hangs_for_more_than_5_s_is_finished_on_the_tailgate()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still(behind: 6f);
        // Fakes a jump that began at 0.01 s and never ended; 5.6 s of waiting passes the 5 s
        // limit.
        bear.isJumping = true;
        bear.lastPosition = bear.transform.position;
        bear.lastPositionTime = 0.01f;
        rig.Seconds(5.6);
        Assert.True(bear.reachedTruck && bear.jumpComplete);
        Assert.False(bear.isJumping);
        Assert.Same(rig.Truck.tailGate, bear.transform.parent);
    }

    [Fact]
    public void A_bear_below_the_world_is_removed_even_while_not_running_and_crate_bears_are_never_checked()
    {
        using var rig = new BearRig();
        var fallen = rig.Still();
        fallen.transform.position = new Vector3(-20f, -11f, 0f);
        // At 150 m behind, an ordinary bear would be taken out of play, so staying put shows that
        // the crate bear is skipped.
        var crate = rig.Spawn(rig.Make(BearTemplates.SideCar), side: 0, behind: 150f);
        crate.running = false;
        rig.Seconds(4);
        Assert.False(fallen.isActive);
        Assert.True(crate.isActive);
        Assert.Equal(-150f, crate.transform.position.X);
    }

    /// <summary>
    /// The ways a recovery can end an approach; each has its own path through the handlers.
    /// </summary>
    public enum Move { FarAway, OffTheSide, StuckHolding }

    [Theory]
    [InlineData(Move.FarAway)]
    [InlineData(Move.OffTheSide)]
    [InlineData(Move.StuckHolding)]
    public void Every_recovery_move_that_ends_an_approach_gives_the_slot_back(Move move)
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 30f);
        // Takes a real slot from the manager. A move that forgot to return it would leave one free
        // and one used, and later bears would find fewer places on the truck.
        bear.truckZ = rig.Enemies.GetAvailableTruckZ(bear);
        bear.isOnFinalApproach = move != Move.StuckHolding;
        bear.isHoldingPattern = move == Move.StuckHolding;
        switch (move)
        {
            case Move.FarAway:
                // The handler goes by the distance it is given, so the bear can stay 30 m behind.
                bear.HandleExtremeDistance(150f);
                break;
            case Move.OffTheSide:
                bear.transform.position = new Vector3(-30f, 0f, 8f);
                bear.HandleStuckBear();
                break;
            default:
                bear.HandleStuckBear();
                break;
        }
        Assert.False(bear.isOnFinalApproach || bear.isHoldingPattern);
        // 1001 is what truckZ reads once the bear holds no slot.
        Assert.Equal(1001f, bear.truckZ);
        Assert.Equal(2, rig.Enemies.endZsAvailable.Count);
        Assert.Empty(rig.Enemies.endZsUsed);
    }
}
