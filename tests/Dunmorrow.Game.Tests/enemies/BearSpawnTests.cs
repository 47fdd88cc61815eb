/*
 * Checks the state a bear has right after it spawns: health, speed, facing, seat, riders and hats.
 * Each test sets the wave values or remote settings first, since Spawn reads them as it runs, and
 * then inspects the bear at once. Riders and hats come from the rig's small shared pool, so a test
 * that spawns repeatedly has to return what it took. Random draws start from the rig's fixed seed.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearSpawnTests
{
    /// <summary>
    /// Waves count from zero and the exponent is wave + 1. The fraction is not cut off, since 49.77
    /// gives 50, and a result too large for an int stops at int.MaxValue instead of wrapping to a
    /// negative health.
    /// </summary>
    [Theory]
    [InlineData(0, false, 24)]   // 20 x 1.2
    [InlineData(4, false, 50)]   // 20 x 1.2^5 = 49.77
    [InlineData(9, false, 124)]  // 20 x 1.2^10 = 123.8
    [InlineData(0, true, 22)]    // 20 x 1.1
    [InlineData(9, true, 52)]    // 20 x 1.1^10 = 51.87
    [InlineData(200, false, int.MaxValue)] // past 2^31
    public void Start_health_grows_with_the_wave(int wave, bool rockThrower, int health)
        => Assert.Equal(health, Enemy.StartHealthFor(wave, rockThrower));

    /// <summary>
    /// The top speeds follow 3 + 0.3 per wave: wave 3 gives 3.9 and wave 9 gives 5.7. The test sets
    /// wave and speed by hand, so the pairs must be kept in step here.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(3, 3.9f)]
    [InlineData(9, 5.7f)]
    public void A_spawn_has_the_waves_health_and_a_speed_in_its_band_and_stays_where_it_is_put(int wave, float top)
    {
        using var rig = new BearRig();
        rig.Enemies.currWaveCount = wave;
        rig.Enemies.currMaxSpeed = top;
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 75f);

        Assert.Equal(Enemy.StartHealthFor(wave, false), bear.health);
        Assert.Equal(bear.health, bear.maxHealth);
        // Truck speed 25 plus 1 .. top over it.
        Assert.InRange(bear.speed, 26f, 25f + top);
        Assert.Equal(bear.speed, bear.origSpeed);
        Assert.True(bear.isActive && bear.running && bear.finishedSpawning && !bear.isDying);
        Assert.Equal(new Vector3(-75f, 0f, 0f), bear.transform.position);
        Assert.Equal(11, Enemy.enemySpawnProg);
        Assert.All(bear.allChildRenderers, r => Assert.True(r.enabled));
    }

    [Fact]
    public void Coming_alive_again_turns_every_collider_and_renderer_on_and_allocates_nothing_once_warm()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 40f);
        // The true argument includes inactive children, so parts of hidden objects have to come
        // back on too.
        var colliders = bear.GetComponentsInChildren<Collider>(true);
        var renderers = bear.GetComponentsInChildren<Renderer>(true);
        Assert.NotEmpty(colliders);
        Assert.NotEmpty(renderers);
        // Switches everything off and drops the health first, so the checks below can only pass
        // through ResetState. Looping over arrays allocates nothing, which leaves any allocation
        // to the reset.
        void Revive()
        {
            foreach (var c in colliders) c.enabled = false;
            foreach (var r in renderers) r.enabled = false;
            bear.health = 1;
            bear.ResetState();
        }
        // A first run outside the measurement takes the one-time costs.
        Revive();
        Assert.Equal(0, Dunmorrow.Engine.Tests.Allocations.Fewest(3, Revive));
        Assert.All(colliders, c => Assert.True(c.enabled));
        Assert.All(renderers, r => Assert.True(r.enabled));
        Assert.Equal(bear.maxHealth, bear.health);
    }

    /// <summary>
    /// Speeds are the truck's 25 plus a value between least and top. With least 4 and top 3 the top
    /// reads as 4, so every bear gets 25 + 4 = 29.
    /// </summary>
    [Theory]
    [InlineData("{\"maxSpeed\": 0.5}", 1f, 26f, 26f)]                  // below minSpeed 1: read as 1, every bear at 25 + 1
    [InlineData("{\"minSpeed\": 4, \"maxSpeed\": 3}", 4f, 29f, 29f)]
    [InlineData("{\"maxSpeed\": 5}", 5f, 26f, 30f)]                    // above it: kept
    public void A_remote_top_speed_below_the_least_speed_reads_as_the_least(string remote, float top, float low, float high)
    {
        using var rig = new BearRig(remote);
        rig.Enemies.InitializeWaveDetails(GameParameters.maxSpeed); // as a run starts
        Assert.Equal(top, GameParameters.maxSpeed.Value);
        Assert.Equal(top, rig.Enemies.currMaxSpeed);
        for (int i = 0; i < 4; i++)
        {
            var bear = rig.Spawn(rig.Make(), side: 0, behind: 40f + 5f * i);
            Assert.InRange(bear.speed, low, high);
        }
    }

    /// <summary>
    /// Yaw 0 looks along +Z, so a bear at -15 faces the centre, and 180 does the same from +15. Yaw
    /// 90 looks along +X, towards the truck from behind.
    /// </summary>
    [Theory]
    [InlineData(1, -15f, 0f, false)]  // a side spawn left of the centre faces the road
    [InlineData(1, 15f, 180f, false)]
    [InlineData(0, 2f, 90f, true)]    // a road spawn already faces the road's direction
    public void A_spawn_faces_the_road(int side, float z, float yaw, bool turned)
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make(), side, 20f, z);
        Assert.Equal(yaw, bear.transform.localEulerAngles.Y, 2);
        // Only the road spawn counts as already turned; a side spawn still has its turn towards
        // the truck ahead.
        Assert.Equal(turned, bear.alreadyRotatedToTruck);
    }

    [Fact]
    public void The_figure_sits_on_the_seat_of_the_shown_bike()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make());
        var seat = bear.GetComponent<EnemyBikeSwitcher>()!.GetActiveMount()!;
        Assert.Same(seat, bear.myEnemyCharacter!.transform.parent);
        Assert.Equal(new Vector3(0f, -0.65f, 0f), bear.myEnemyCharacter.transform.localPosition);
        // The vehicle is looked up from the seat, so it must belong to the bike that is shown.
        Assert.Same(bear.myEnemyVehicle, seat.GetComponentInParent<EnemyVehicle>());
    }

    [Fact]
    public void Riders_stack_one_above_the_other_with_the_stack_roll_always_on()
    {
        // A chance of 1 makes each roll succeed, leaving only the number of riders, 1 or 2, to
        // vary.
        using var rig = new BearRig("{\"chanceOfBearStack\": 1, \"maxBearsInStack\": 2}");
        var counts = new HashSet<int>();
        for (int i = 0; i < 6; i++)
        {
            var bear = rig.Spawn(rig.Make());
            int n = bear.bearStack.Count;
            Assert.InRange(n, 1, 2);
            counts.Add(n);
            for (int level = 0; level < n; level++)
            {
                var rider = bear.bearStack[level];
                Assert.Same(bear, rider.enemyObject);
                // The first rider sits at 0 and the second at 0.7, both measured from the seat and
                // not from each other.
                Assert.Equal(level * 0.7f, rider.transform.localPosition.Y, 4);
                Assert.Same(bear.GetComponent<EnemyBikeSwitcher>()!.GetActiveMount(), rider.transform.parent);
            }
            // The pool has three riders and six spawns need at least six, so each bear must die
            // and its riders must return before the next spawn.
            bear.KillImmediately();
            rig.Seconds(10.5);
        }
        // Both sizes must turn up within six spawns. That rests on the seed, so a change in the
        // number or order of random draws can fail this check.
        Assert.Equal(new HashSet<int> { 1, 2 }, counts);
    }

    [Fact]
    public void With_the_stack_chance_at_nought_no_bear_gets_riders()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        for (int i = 0; i < 10; i++) Assert.Empty(rig.Spawn(rig.Make()).bearStack);
        // Riders not in use are children of the pool, so finding all of them there shows that none
        // was taken.
        Assert.Equal(BearRig.Riders, rig.Hats.transform.Children.Count(t => t.GetComponent<EnemyExtraBikeBear>() is not null));
    }

    [Fact]
    public void A_crate_bear_gets_neither_riders_nor_hats_and_a_held_bear_gets_a_hat_but_no_riders()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}");
        // Cowboy includes a hat, so the crate bear's bare head means it was skipped and not that
        // the outfit has none.
        BearRig.Choose(BearOutfits.OutfitName.Cowboy);
        var crate = rig.Spawn(rig.Make(BearTemplates.SideCar));
        Assert.Empty(crate.bearStack);
        Assert.Null(crate.myEnemyCharacter!.WornHat);

        // The stack chance is still 1, so only forceNoStack can account for the empty stack.
        var held = rig.Spawn(rig.Make(), forceNoStack: true);
        Assert.Empty(held.bearStack);
        Assert.Equal(HatPool.HatType.CowboyHat, held.myEnemyCharacter!.WornHat!.GetComponent<Hat>()!.myType);
    }
}
