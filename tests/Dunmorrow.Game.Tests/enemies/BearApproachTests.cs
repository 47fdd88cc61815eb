using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearApproachTests
{
    [Theory]
    [InlineData(60f, 27f, 27f, 0.1f, 54f)]    // beyond 50 m: twice the rolled speed
    [InlineData(50f, 27f, 27f, 0.1f, 48.6f)]  // at 50 m, below 1.5 o: kicked to 1.8 o
    [InlineData(50f, 27f, 45f, 0.1f, 45f)]    // at 50 m, above 1.5 o: kept
    [InlineData(40f, 27f, 45f, 0.1f, 43f)]    // under 45 m: 20 a second off
    [InlineData(25f, 27f, 29f, 0.01f, 28.7f)] // under 28 m: 30 a second off
    [InlineData(10f, 27f, 29f, 0.01f, 28.5f)] // under 20 m: 50 a second off
    [InlineData(10f, 27f, 29f, 0.1f, 27f)]    // ... never below the rolled speed
    [InlineData(10f, 27f, 27.4f, 0.1f, 27.4f)] // within 0.5 of it: no braking
    public void The_speed_band_follows_the_distance_behind_the_truck(float d, float o, float s, float dt, float expected)
        => Assert.Equal(expected, Enemy.BandSpeed(d, o, s, dt), 3);

    public static TheoryData<float, float?, bool, float, float, float> SteeringCases => new()
    {
        // bear z, grid answer z (none), on final approach, goal z, gain, (avoid goal unused: NaN)
        { 7f, 3f, false, 3f, 0.6f, float.NaN },
        { 7f, null, false, 5.95f, 2f, float.NaN },
        { 8f, null, false, 5.6f, 4f, float.NaN },
        { 8f, 5f, false, 5f, 4f, float.NaN },
        { -7f, -6.9f, false, -5.95f, 2f, float.NaN }, // an answer beyond 6.5 does not count
        { 2f, 1.5f, true, 0.75f, 0.6f, float.NaN },   // on final approach: to the slot
        { 2f, 1.5f, false, 6.5f, 8f, 8f },            // avoiding: the goal, held within 6.5
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void A_sideways_step_heads_for_the_grids_lane_the_road_the_slot_or_the_avoidance_goal(float z, float? grid, bool final, float goal, float gain, float avoid)
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 30f, z: z);
        bear.currentDiffusionTarget = grid is null ? Vector3.Zero : new Vector3(-30f, 0f, grid.Value);
        bear.isOnFinalApproach = final;
        bear.truckZ = 0.75f;
        if (!float.IsNaN(avoid))
        {
            bear.isAvoiding = true;
            bear.avoidVector = new Vector3(1f, 0f, avoid);
        }
        bear.DiffuseMyZ();
        Assert.Equal(goal, bear.useZTarget, 3);
        Assert.Equal(gain, bear.zSpeed, 3);
        // The step itself: z moves toward the goal by the gain's share of the frame.
        float share = Math.Clamp(Time.deltaTime * gain, 0f, 1f);
        Assert.Equal(z + (goal - z) * share, bear.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(80f, 2.5f)] // far: straight at the truck at 2.5 times its speed
    [InlineData(74f, 1.2f)] // nearer: along its facing, the road's direction (beyond 40 m at 1.2 times)
    public void A_far_bear_heads_straight_for_the_truck(float behind, float times)
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: behind);
        bear.xDistToTruck = behind;
        float x = bear.transform.position.X;
        bear.AdvanceTowardsTruck();
        Assert.Equal(bear.speed * times * Time.deltaTime, bear.transform.position.X - x, 3);
    }

    [Fact]
    public void With_both_slots_taken_a_bear_waits_at_its_distance_and_takes_one_the_first_frame_it_is_free()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        rig.Enemies.endZsAvailable.Clear();
        rig.Enemies.endZsUsed.AddRange([-0.75f, 0.75f]);
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 30f);
        rig.Seconds(3);
        Assert.True(bear.isHoldingPattern);
        Assert.False(bear.isOnFinalApproach);
        float gap = bear.xDistToTruck;
        Assert.InRange(gap, 0f, bear.holdingPatternAt);
        rig.Seconds(10); // past the timed checks at 8 and 12 s: still waiting, at the same distance
        Assert.True(bear.isHoldingPattern);
        Assert.Equal(gap, bear.xDistToTruck, 2);

        rig.Enemies.endZsUsed.Remove(0.75f);
        rig.Enemies.endZsAvailable.Add(0.75f);
        rig.Frames(1);
        Assert.False(bear.isHoldingPattern);
        Assert.True(bear.isOnFinalApproach);
        Assert.Equal(0.75f, bear.truckZ);
        Assert.Empty(rig.Enemies.endZsAvailable);
    }

    [Fact]
    public void On_final_approach_a_bear_is_held_to_the_low_end_cap_over_the_truck()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 9f);
        bear.truckZ = rig.Enemies.GetAvailableTruckZ(bear);
        bear.isOnFinalApproach = true;
        bear.speed = 40f;
        rig.Frames(1);
        Assert.Equal(GameParameters.truckSpeed + GameParameters.maxBearSpeedShitty, bear.speed); // 25 + 6.5, not 25 + 9
    }

    [Fact]
    public void A_crate_bear_rides_alongside_faster_than_the_truck_and_never_boards()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make(BearTemplates.SideCar), side: 0, behind: 9f, z: -1f);
        rig.Frames(2);
        Assert.Equal(GameParameters.truckSpeed + 1.5f * GameParameters.maxSpeed, bear.speed); // 29.5
        Assert.Equal(-4f, bear.useZTarget, 3);
        rig.Seconds(1);
        Assert.False(bear.isOnFinalApproach || bear.isJumping || bear.reachedTruck);
        Assert.Equal(2, rig.Enemies.endZsAvailable.Count);
    }

    [Fact]
    public void While_bear_movement_is_paused_a_turned_bear_keeps_its_distance_behind_the_truck()
    {
        using var rig = new BearRig();
        rig.Enemies.endZsAvailable.Clear(); // both slots taken: it does not board
        var bear = rig.Spawn(rig.Make(), side: 1, behind: 12f, z: 15f);
        rig.Seconds(2); // turned onto the road; its place remembered a second after the turn
        Assert.True(bear.turnFinished);
        Assert.True(bear.menuXPosOffset > 0f);
        rig.Enemies.pauseBearMovement = true;
        rig.Truck.transform.position += new Vector3(40f, 0f, 0f);
        rig.Frames(1);
        Assert.Equal(bear.menuXPosOffset, rig.Truck.transform.position.X - bear.transform.position.X, 3);
    }

    [Fact]
    public void A_side_spawn_runs_to_the_road_turns_onto_it_and_is_sent_back_from_far_out()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make(), side: -1, behind: 40f, z: -15f);
        Assert.False(bear.alreadyRotatedToTruck);
        Assert.True(RunUntil(rig, () => bear.alreadyRotatedToTruck, 2), "it never reached the road");
        Assert.InRange(bear.transform.position.Z, -10f, -7f);
        Assert.False(bear.turnFinished);
        rig.Seconds(0.6);
        Assert.True(bear.turnFinished);
        Assert.Equal(90f, bear.transform.localEulerAngles.Y, 1);
        rig.Seconds(1);
        Assert.InRange(bear.transform.position.Z, -6.5f, 6.5f);
        // Running onto the road from its spawn point is no excursion: nothing to warn of.
        Assert.DoesNotContain(rig.Log.Messages(LogLevel.Warning), m => m.Contains("across the road", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bear_pushed_off_the_road_is_steered_back_firmly_and_warned_of_once()
    {
        using var rig = new BearRig();
        var bear = rig.Still(behind: 30f, z: 9f); // a road spawn: turned from the start
        for (int i = 0; i < 5; i++) bear.DiffuseMyZ();
        Assert.True(bear.transform.position.Z < 9f);
        Assert.Single(rig.Log.Messages(LogLevel.Warning), m => m.Contains("across the road", StringComparison.Ordinal));
    }

    private static bool RunUntil(BearRig rig, Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) rig.Frames(1);
        return done();
    }

    [Theory]
    [InlineData(0, 0.75f)]
    [InlineData(10, 0.65f)]
    [InlineData(55, 0.2f)]
    [InlineData(90, 0.2f)]
    public void Avoiding_a_dying_bear_fails_less_often_in_later_waves(int wave, float chance)
        => Assert.Equal(chance, Enemy.AvoidanceFailureChance(wave), 4);

    [Fact]
    public void A_cancel_of_an_earlier_swerve_does_not_end_a_later_one()
    {
        using var rig = new BearRig();
        var bear = rig.Still();
        var other = rig.Still(behind: 21f, z: 0.5f);
        bear.CheckForCollisions(other.transform);
        Assert.True(bear.isAvoiding);
        Assert.Equal(-1f, bear.avoidVector.Z, 3); // a metre away from the other, to its own side
        rig.Seconds(0.2);
        bear.CheckForCollisions(other.transform);
        rig.Seconds(0.15); // the first cancel is due now
        Assert.True(bear.isAvoiding, "the first swerve's cancel ended the second one");
        rig.Seconds(0.2);
        Assert.False(bear.isAvoiding);
    }

    [Fact]
    public void Two_colliders_of_one_bear_start_no_swerve_and_another_bear_does()
    {
        using var rig = new BearRig();
        var bear = rig.Still();
        var other = rig.Still(behind: 20.5f, z: 0.5f);
        var mine = bear.myEnemyVehicle!.GetComponent<EnemyCollider>()!;
        var call = typeof(EnemyCollider).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        call.Invoke(mine, [bear.myEnemyCharacter!.bodyCollider]);
        Assert.False(bear.isAvoiding);
        call.Invoke(mine, [other.myEnemyCharacter!.bodyCollider]);
        Assert.True(bear.isAvoiding);
        Assert.False(bear.isSmoothAvoiding);
    }

    [Fact]
    public void No_bear_taunts_within_a_second_of_another_and_a_bear_30_m_back_never_does()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}"); // riders would taunt for their bear
        var near = rig.Still(behind: 15f);
        var also = rig.Still(behind: 16f, z: 2f);
        var far = rig.Still(behind: 30f, z: -2f);
        foreach (var b in new[] { near, also, far })
        {
            b.running = true;
            b.speed = b.origSpeed = 0f; // parked with the parked truck, the distances stay
            b.framesUntilSpecialIdle = -1;
        }
        rig.Frames(2); // the taunt clip starts a frame after the taunt is decided
        Assert.False(rig.Enemies.canPlayTaunt);
        Assert.True(IsTaunting(near) ^ IsTaunting(also), "exactly one of the two near bears taunts");
        Assert.False(IsTaunting(far));
        rig.Seconds(1.1);
        Assert.True(rig.Enemies.canPlayTaunt);
    }

    private static bool IsTaunting(Enemy bear)
    {
        var a = bear.myEnemyCharacter!.anim!;
        return bear.anim_specialIdle.Any(a.IsPlaying);
    }
}
