/*
 * Checks the special roles bears can be given and the rock throwing that goes with one of them.
 * EnemyAbility.Roll draws a role by a chance that depends on the wave, and the figure in
 * myEnemyCharacter takes a rock from SpawnRockInHand through ThrowRockAtTruck to its landing,
 * after which ActiveRock is null again. BearRig supplies the bears, the truck and the passing of
 * time. Where a test needs one particular role, it rolls until that role comes up.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearAbilityAndRockTests
{
    /// <summary>
    /// The figures fit 0.2 + 0.01 x wave, which reaches the cap of 0.5 at wave 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(10, 0.3f)]
    [InlineData(30, 0.5f)]
    [InlineData(80, 0.5f)] // capped
    public void The_chance_of_a_role_grows_with_the_wave_to_a_half(int wave, float chance)
        => Assert.Equal(chance, EnemyAbility.ChanceOfAbility(wave), 4);

    [Fact]
    public void Rolls_give_roles_at_the_waves_rate_two_in_five_of_them_kamikazes()
    {
        using var rig = new BearRig();
        var ability = rig.Make().myEnemyAbility!;
        int given = 0, kamikaze = 0;
        const int rolls = 4000;
        for (int i = 0; i < rolls; i++)
        {
            if (!ability.Roll(10, false)) continue;
            given++;
            if (ability.kamikaze) kamikaze++;
            // Exclusive or: a bear given a role here has one of the two and not both, and the TNT
            // shows on kamikazes alone.
            Assert.True(ability.kamikaze ^ ability.rockThrower);
            Assert.Equal(ability.kamikaze, ability.TNT!.activeSelf);
        }
        // The draws are random, so the bounds are wide. At 0.3 over 4000 rolls the standard
        // deviation is about 0.007, and for the 0.4 share of some 1200 roles about 0.014, which
        // leaves roughly four and three and a half deviations.
        Assert.InRange(given / (float)rolls, 0.27f, 0.33f);
        Assert.InRange(kamikaze / (float)given, 0.35f, 0.45f);
    }

    [Fact]
    public void A_wave_without_roles_clears_the_last_life_s_role()
    {
        using var rig = new BearRig();
        var ability = rig.Make().myEnemyAbility!;
        // Rolls until a kamikaze comes up, about one roll in five at this wave (0.5 x 0.4), so
        // that there is a role and a visible TNT to clear.
        while (!ability.Roll(30, false) || !ability.kamikaze) { }
        Assert.True(ability.TNT!.activeSelf);
        // With true no role is given, yet Roll still has to reset the flags and hide the TNT, or
        // the bear would keep its old role.
        Assert.False(ability.Roll(30, true));
        Assert.False(ability.kamikaze || ability.rockThrower || ability.speedy || ability.tiny);
        Assert.False(ability.TNT.activeSelf);
    }

    [Fact]
    public void A_rock_thrower_spawns_with_its_own_health_rule()
    {
        using var rig = new BearRig();
        var bear = rig.Make();
        while (!bear.myEnemyAbility!.Roll(0, false) || !bear.myEnemyAbility.rockThrower) { }
        // Roll took its wave as an argument; this count has to be set before Spawn, as the
        // expected health belongs to wave count 9.
        rig.Enemies.currWaveCount = 9;
        rig.Spawn(bear);
        Assert.Equal(52, bear.health);
    }

    [Theory]
    [InlineData(0, 1)]   // 3 x 0.1 = 0.3 rounds to 0: a landed rock still costs 1
    [InlineData(40, 1)]
    public void A_landed_rock_always_hurts_the_truck(int wave, int damage)
    {
        using var rig = new BearRig();
        rig.Enemies.currWaveCount = wave;
        Assert.Equal(damage, EnemyCharacter.RockDamage());
    }

    [Fact]
    public void A_thrown_rock_arcs_onto_the_truck_and_hurts_it()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), behind: 16f);
        bear.running = false;
        var figure = bear.myEnemyCharacter!;
        figure.SpawnRockInHand();
        var rock = figure.ActiveRock!;
        // In the hand the rock is a child of rockSpawn and so moves with it.
        Assert.Same(figure.rockSpawn, rock.transform.parent);
        figure.SpawnRockInHand(); // one rock in hand at a time
        Assert.Same(rock, figure.ActiveRock);

        int before = rig.Truck.health;
        figure.ThrowRockAtTruck();
        // The flight ends within a second: at 0.4 s the rock is still high, and by 1.0 s it has
        // landed, been switched off and been let go by the figure.
        rig.Seconds(0.4);
        Assert.True(rock.transform.position.Y > 1f); // up in its arc
        rig.Seconds(0.6);
        Assert.Equal(before - 1, rig.Truck.health);
        Assert.False(rock.activeSelf);
        Assert.Null(figure.ActiveRock);
    }

    [Fact]
    public void A_rock_in_hand_goes_with_a_removed_thrower_but_one_in_flight_lands()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), behind: 16f);
        bear.running = false;
        var figure = bear.myEnemyCharacter!;
        figure.SpawnRockInHand();
        var inHand = figure.ActiveRock!;
        // Until it is thrown the rock depends on its thrower, so removing the bear has to remove
        // the rock as well.
        bear.KillImmediately();
        Assert.False(inHand.activeSelf);

        var other = rig.Spawn(rig.Make(), behind: 16f);
        other.running = false;
        other.myEnemyCharacter!.SpawnRockInHand();
        other.myEnemyCharacter.ThrowRockAtTruck();
        int before = rig.Truck.health;
        // Called after the throw, the cleanup has to leave the flying rock alone, so the truck
        // still loses its 1 point.
        other.myEnemyCharacter.CleanupRock();
        rig.Seconds(1);
        Assert.Equal(before - 1, rig.Truck.health);
    }

    [Fact]
    public void Throw_attempts_come_every_four_seconds_and_skip_a_busy_bear()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), behind: 16f);
        while (!bear.myEnemyAbility!.Roll(0, false) || !bear.myEnemyAbility.rockThrower) { }
        bear.running = false;
        var anim = bear.myEnemyCharacter!.anim!;
        // Starts the four-second count; the checks at 3.9 s and 4.1 s lie on either side of the
        // first attempt.
        bear.myEnemyCharacter.SetupThrowing();
        rig.Seconds(3.9);
        Assert.False(anim.IsPlaying("temp_throwRock"));
        rig.Seconds(0.2);
        Assert.True(anim.IsPlaying("temp_throwRock"));

        bear.isOnFinalApproach = true;
        // Stopped by hand so that the first throw cannot be mistaken for a second. The wait then
        // runs to 8.1 s, past the attempt due at 8 s, which the final approach suppresses.
        anim.Stop();
        rig.Seconds(4);
        Assert.False(anim.IsPlaying("temp_throwRock"));
    }

    [Theory]
    [InlineData(false, false, 17)] // a bear on its way to the truck takes the rock's 7
    [InlineData(true, false, 24)]  // one standing on the truck does not
    [InlineData(false, true, 24)]  // nor one in its jump
    public void A_rock_meeting_a_bear_on_its_way_hurts_it_unless_the_bear_is_at_the_truck_and_that_is_no_error(bool onTruck, bool jumping, int left)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var thrower = rig.Still(behind: 16f);
        var bear = rig.Still(behind: 5f, z: 1f);
        bear.reachedTruck = onTruck;
        bear.isJumping = jumping;
        var figure = thrower.myEnemyCharacter!;
        figure.SpawnRockInHand();
        var rock = figure.ActiveRock!;
        figure.ThrowRockAtTruck();
        var handler = rock.GetComponent<RockCollisionHandler>()!;
        // The hit is delivered by reflection and not by waiting for physics: the Collision is made
        // through a constructor that need not be public, its collider is set, and the private
        // handler is invoked. The member names are strings, so renaming collider or
        // OnCollisionEnter breaks this test at run time and not at compile time.
        var collision = (Collision)Activator.CreateInstance(typeof(Collision), true)!;
        typeof(Collision).GetProperty("collider")!.SetValue(collision, bear.myEnemyCharacter!.bodyCollider);
        typeof(RockCollisionHandler).GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(handler, [collision]);
        Assert.Equal(left, bear.health);
        // A bear left unhurt is an ordinary outcome, so no row may log an error.
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }
}
