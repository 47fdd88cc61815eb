/*
 * Tests how riders stacked on a bear absorb damage, fall off and are reported to missions. Each
 * test sets chanceOfBearStack to 0, places a bear with Still and adds a fixed number of riders
 * with GiveRiders, so the stack size does not depend on chance. It then hits the bear or drops
 * riders directly and checks bearStack, health or the events in rig.Missions.Heard. The list runs
 * from bottom to top, so the last entry is the first to fall.
 */
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearStackTests
{
    /// <summary>
    /// The distance is counted from BearEdge, not from the bear's centre. With radius 10 the three
    /// shares end at 2, 4 and 8 units, so a blast at 1 is in the explode band, 3 is in the
    /// swerve-and-die band, and 9 is past all three but still within the radius.
    /// </summary>
    private static Grenade.ExplosionInfo Blast(Enemy bear, float distance, float power) => new()
    {
        x = bear.transform.position.X - distance - BlastBands.BearEdge, z = bear.transform.position.Z, radius = 10f, power = power,
        radiusPercentExplode = 0.2f, radiusPercentSwerveDie = 0.4f, radiusPercentCharLive = 0.8f, grenadeType = GrenadeType.Bomb,
    };

    [Fact]
    public void A_blast_too_far_to_hurt_blackens_every_rider_and_the_swerve_knocks_the_top_one_off()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 2);
        // Copied first, because the rider that falls leaves bearStack and its damage state must
        // still be checked.
        var riders = bear.bearStack.ToList();
        bear.ApplyDamageFromExplosion(Blast(bear, 9f, 100f));
        Assert.All(riders, r => Assert.Equal(Enemy.DamageState.TOAST, r.damageState));
        Assert.Equal([riders[0]], bear.bearStack);
        Assert.Equal(24, bear.health);
        // Both riders are blackened, but only the one that fell is reported.
        Assert.Equal(["OnDestroyedWith Bomb", "OnDestroyed Bear"], rig.Missions.Heard);
    }

    [Fact]
    public void A_blast_the_bear_survives_sheds_riders_by_their_share_and_its_swerve_one_more()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        rig.Enemies.currWaveCount = 9; // 124: a rider stands for 62
        var bear = rig.Still();
        rig.GiveRiders(bear, 2);
        bear.ApplyDamageFromExplosion(Blast(bear, 3f, 100f)); // 50: one rider takes it
        Assert.Empty(bear.bearStack); // ... and the swerve knocks off the other
        Assert.Equal(124, bear.health);
        // Each lost rider raises two events, so two riders give 4.
        Assert.Equal(4, rig.Missions.Heard.Count);
    }

    [Fact]
    public void A_missing_rider_is_dropped_from_the_stack_and_still_counted_as_lost()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 1);
        // The null entry is now on top, so LoseTopBear removes it and leaves the real rider.
        bear.bearStack.Add(null!);
        bear.LoseTopBear(GrenadeType.Rock);
        Assert.Single(bear.bearStack);
        bear.bearStack.Add(null!);
        bear.LoseBearStack(GrenadeType.Darts);
        Assert.Empty(bear.bearStack);
        Assert.Equal(
            ["OnDestroyedWith Rock", "OnDestroyed Bear", "OnDestroyedWith Darts", "OnDestroyed Bear", "OnDestroyedWith Darts", "OnDestroyed Bear"],
            rig.Missions.Heard);
    }

    [Fact]
    public void A_bear_in_the_bosss_hand_keeps_its_riders_whatever_hits_it_and_lost_riders_without_a_weapon_go_unreported()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var held = rig.Still();
        rig.GiveRiders(held, 2);
        held.isHeldByBossBear = true;
        // Four separate ways to lose riders follow, and the held flag has to stop each of them.
        held.ApplyDamageFromExplosion(Blast(held, 1f, 1000f));
        held.ApplySimpleDamageNoDeath(GrenadeType.Rock, 100, 0);
        held.LoseTopBear(GrenadeType.Rock);
        held.LoseBearStack(GrenadeType.Rock);
        Assert.Equal(2, held.bearStack.Count);
        Assert.Equal(24, held.health);

        held.isHeldByBossBear = false;
        held.LoseBearStack(GrenadeType.None);
        Assert.Empty(held.bearStack);
        // Nothing cleared the list, so this also covers the four calls made while the bear was
        // held.
        Assert.Empty(rig.Missions.Heard);
    }

    [Theory]
    [InlineData(false)] // one share of damage
    [InlineData(true)]  // one swerve
    public void One_share_or_one_swerve_knocks_off_one_rider_and_the_falling_rider_takes_no_other_with_it(bool swerve)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 3);
        var below = bear.bearStack.Take(2).ToList();
        if (swerve) bear.SwerveAndLive(GrenadeType.Rock, false);
        else bear.ApplySimpleDamageNoDeath(GrenadeType.Rock, 1, 0);
        // Three riders on 24 health stand for 8 each, yet 1 point of damage costs a whole rider.
        Assert.Equal(below, bear.bearStack);
        rig.Seconds(1.5); // the top rider tumbles down through the two below it
        Assert.Equal(below, bear.bearStack);
        Assert.Equal(["OnDestroyedWith Rock", "OnDestroyed Bear"], rig.Missions.Heard);
    }

    [Fact]
    public void Riders_of_one_stack_keep_apart_until_one_of_them_rides_another_bear()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 2);
        var (bottom, top) = (bear.bearStack[0], bear.bearStack[1]);
        Assert.True(Apart(bottom, top));
        bear.LoseTopBear(GrenadeType.None);
        Assert.True(Apart(bottom, top), "a rider just knocked off fell into the one below it");

        rig.Seconds(10.5); // back in the pool, then on a bear of its own
        var other = rig.Still(behind: 30f, z: 3f);
        rig.GiveRiders(other, 2); // the pool's last free rider and the one back from the tumble
        Assert.Contains(top, other.bearStack);
        Assert.False(Apart(bottom, top));
    }

    /// <summary>
    /// True only if every collider pair is ignored, so a False result needs just one pair that can
    /// collide again.
    /// </summary>
    private static bool Apart(EnemyExtraBikeBear a, EnemyExtraBikeBear b)
        => a.myColliders.All(x => b.myColliders.All(y => Dunmorrow.Engine.Physics.GetIgnoreCollision(x, y)));

    [Fact]
    public void Fire_never_soaks_into_the_riders_but_each_hit_on_a_bear_not_yet_burning_costs_the_top_one()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 2);
        bear.ApplyFireDamage(GrenadeType.Molotov, 5, false, 0, false, true);
        Assert.Single(bear.bearStack);
        // The health pays the full 5, 24 - 5 = 19, although a rider was lost too.
        Assert.Equal(19, bear.health);
    }
}
