/*
 * Checks how bears die: what comes loose, what blows up, in which order things happen and what is
 * reported. The tests start a death through PlayDeathSequence, Kill, a swerve, the sleep routine
 * or a weapon's collider, then advance the rig's clock and look at the bear again. Many steps run
 * as timed routines, so the place of a rig.Seconds call between two checks is part of what is
 * tested. BlastRig supplies and counts the TNT effects. The last test uses TouchSpy to record what
 * tumbling parts run into.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearDeathTests
{
    /// <summary>
    /// With these chances at 0, a blast or a rider in the test must come from the cause being
    /// tested and not from a lucky roll.
    /// </summary>
    private const string NoStackNoTumbleBlast = "{\"chanceOfBearStack\": 0, \"chanceOfExplodeOnTumble\": 0, \"chanceOfExplodeOnCrash\": 0}";

    /// <summary>
    /// The three grenade kinds must blow the bike up although the chances are 0. The other weapons
    /// leave it to those chances, so no TNT effect is used.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.Grenade, true)]
    [InlineData(GrenadeType.Cluster, true)]
    [InlineData(GrenadeType.ClusterSplit, true)]
    [InlineData(GrenadeType.Haybale, false)]
    [InlineData(GrenadeType.Rock, false)]
    [InlineData(GrenadeType.Wrench, false)] // the bike's own chance, here 0
    public void A_death_sequence_crashes_the_bike_and_a_grenade_kill_always_blows_it_up(GrenadeType type, bool blown)
    {
        using var rig = new BearRig(NoStackNoTumbleBlast);
        var blasts = BlastRig.Manager((GrenadeType.TNT, 3));
        var bear = rig.Still();
        var bike = bear.myEnemyVehicle!;
        bear.PlayDeathSequence(type, false, true, false);
        Assert.True(bear.isDying);
        Assert.Equal(type, bear.killedWith);
        Assert.Null(bike.transform.parent); // crashed off
        Assert.Null(bear.myEnemyCharacter!.transform.parent); // the figure tumbles free
        Assert.False(bear.myEnemyCharacter.Body!.isKinematic);
        Assert.Equal(blown ? 1 : 0, BlastRig.Used(blasts, "TNT"));
    }

    /// <summary>
    /// The first death sets killedWith to Grenade, and the four later calls use Bomb, so a call
    /// that got past the guard would show in the weapon.
    /// </summary>
    [Fact]
    public void A_bear_killed_on_the_truck_keeps_its_bike_and_a_dying_bear_ignores_every_death()
    {
        using var rig = new BearRig(NoStackNoTumbleBlast);
        var bear = rig.Still();
        // Both flags are set by hand to stand for a finished jump, and this is what keeps the bike
        // attached to the bear.
        bear.jumpComplete = bear.reachedTruck = true;
        bear.PlayDeathSequence(GrenadeType.Grenade, false, true, false);
        Assert.Same(bear.transform, bear.myEnemyVehicle!.transform.parent);

        float z = bear.transform.position.Z;
        bear.Kill(GrenadeType.Bomb, true, "");
        bear.PlayDeathSequence(GrenadeType.Bomb, false, true, false);
        bear.SwerveAndLive(GrenadeType.Bomb, true);
        bear.SwerveAndDie(GrenadeType.Bomb, 0f);
        Assert.Equal(GrenadeType.Grenade, bear.killedWith);
        // Exactly two routines may be running. A third would mean that one of the ignored calls
        // had started its own.
        Assert.Equal(0, bear.RunningRoutineCount - 2); // only the kill's own: unparenting and the safety check
    }

    /// <summary>
    /// A bear at 27 drops to 25 and gains 0.2 a step until it is back at 27. One at 1 would drop to
    /// -1, so it is held at 0.5, and ten steps then overshoot its own speed before it is set back.
    /// </summary>
    [Theory]
    [InlineData(27f, 25f, 27f)]
    [InlineData(1f, 0.5f, 1f)] // never below 0.5; climbs to 2.5, then back to its rolled 1
    public void A_swerve_that_slows_the_bear_dips_2_below_its_speed_and_climbs_back_in_ten_steps(float rolled, float dip, float after)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        // origSpeed is set together with speed because the swerve returns to it at the end.
        bear.speed = bear.origSpeed = rolled;
        bear.SwerveAndLive(GrenadeType.Rock, true);
        Assert.Equal(dip + 0.2f, bear.speed, 3); // the first step is taken at once
        rig.Seconds(0.5);
        // Half way through, the range allows four to six of the ten steps, so the test does not
        // depend on the exact frame of a step.
        Assert.InRange(bear.speed, dip + 0.8f, dip + 1.3f);
        rig.Seconds(1.5);
        Assert.Equal(after, bear.speed, 3);
    }

    /// <summary>
    /// Both cases ask for a swerve of 1.5 s. The bear at z = 6 is already past the 5 m limit and
    /// dies after about 0.3 s, while the one in the middle lasts until about 1.8 s.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.3)]  // where bears may not leave (no road here), it goes once more than 5 m out
    [InlineData(0f, 1.8)]  // in the middle it swerves its whole time
    public void A_swerve_that_ends_in_death_leaves_early_once_off_the_road(float z, double dead)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still(z: z);
        bear.SwerveAndDie(GrenadeType.Bomb, 1.5f);
        // The death is bracketed: still alive 0.2 s before the expected time, and dying 0.1 s
        // after it.
        rig.Seconds(dead - 0.2);
        Assert.False(bear.isDying);
        rig.Seconds(0.3);
        Assert.True(bear.isDying);
        Assert.Equal(rig.Enemies.spawnEnemyY, bear.transform.position.Y);
    }

    /// <summary>
    /// isDying is set as soon as the routine starts, long before the report, so the test checks it
    /// at both ends and looks for the dart kill after 4.5 s in total.
    /// </summary>
    [Fact]
    public void A_dart_puts_the_rider_to_sleep_it_swerves_off_the_road_and_dies_there()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        bear.StartRoutine("SleepAndSwerve");
        Assert.True(bear.isSleeping && bear.isSwervingOffRoad);
        Assert.True(bear.isDying); // knocked out while it nods off
        var figure = bear.myEnemyCharacter!.anim!;
        // One of two knock-out animations is picked, so either is accepted.
        Assert.True(figure.IsPlaying("hit3") || figure.IsPlaying("hit3_2"));
        rig.Seconds(0.5);
        Assert.Equal(25f, bear.speed); // kept at the truck's pace
        rig.Seconds(4);
        Assert.True(bear.isDying);
        Assert.Contains("OnDestroyedWith Darts", rig.Missions.Heard);
    }

    /// <summary>
    /// A single bear could stay on by luck, so the test repeats it. If riders made no difference,
    /// five bears would all stay on in about 2 % of runs (0.45 to the fifth).
    /// </summary>
    [Fact]
    public void A_sleeping_rider_with_stacked_riders_never_falls_off_its_bike()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        for (int i = 0; i < BearRig.Riders; i++) // a bear without riders falls off 55 % of the time
        {
            // The bears are set 4 m apart and on alternating sides, so that earlier ones do not
            // get in the way of later ones.
            var bear = rig.Still(behind: 20f + 4f * i, z: i % 2 == 0 ? -2f : 2f);
            rig.GiveRiders(bear, 1);
            bear.StartRoutine("SleepAndSwerve");
            rig.Seconds(1.2);
            Assert.True(bear.myEnemyCharacter!.anim!.IsPlaying("sleep"), "it fell off its bike");
        }
    }

    /// <summary>
    /// The riders leave at the moment of the hit, before any time passes, while the bear itself
    /// dies later. Two riders give two pairs of reports, and the bear's own comes fifth.
    /// </summary>
    [Fact]
    public void A_plunger_in_the_face_knocks_the_riders_off_first_and_each_is_reported_before_the_bear()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 2);
        var plunger = new GameObject("Plunger");
        plunger.AddComponent<Rigidbody>();
        var face = bear.myEnemyCharacter!.transform.FindDeep("HeadFace")!.GetComponent<EnemyCollider>()!;
        face.DoPlungerFaceDeath(plunger.transform);
        Assert.Same(bear.myEnemyCharacter.plungerLocator, plunger.transform.parent);
        Assert.Empty(bear.bearStack);
        rig.Seconds(3);
        Assert.True(bear.isDying);
        Assert.Null(plunger.transform.parent); // it sprang off
        // The order matters here and not just the content. Reports after the fifth are left open.
        Assert.Equal(
            ["OnDestroyedWith Plunger", "OnDestroyed Bear", "OnDestroyedWith Plunger", "OnDestroyed Bear", "OnDestroyedWith Plunger"],
            rig.Missions.Heard.Take(5));
    }

    /// <summary>
    /// The steps are told apart by time: at the hit the bike is still attached, 0.3 s later the
    /// figure is loose, and 1 s after that the bike is loose too.
    /// </summary>
    [Fact]
    public void A_wrench_to_the_head_kills_the_bear_it_tumbles_off_and_the_bike_crashes_a_moment_later()
    {
        using var rig = new BearRig(NoStackNoTumbleBlast);
        var bear = rig.Still();
        var head = bear.headCollider!;
        // The contact names the head collider, which is how the hit counts as one to the head
        // although it is sent to the figure's collider.
        var info = new Grenade.NonExplosionInfo { grenadeType = GrenadeType.Wrench, contacts = [new ContactPoint(Vector3.Zero, Vector3.UnitY, null!, head, 0f)] };
        // The hit is repeated until the bear is dying, 20 times at most, so the test does not
        // demand that the first one kills.
        for (int tries = 0; tries < 20 && !bear.isDying; tries++) bear.myEnemyCharacter!.GetComponent<EnemyCollider>()!.EnemyHitByNonExploding(info);
        Assert.True(bear.isDying);
        Assert.Contains("OnDestroyedWith Wrench", rig.Missions.Heard);
        Assert.Same(bear.transform, bear.myEnemyVehicle!.transform.parent);
        rig.Seconds(0.3);
        Assert.Null(bear.myEnemyCharacter!.transform.parent);
        rig.Seconds(1);
        Assert.Null(bear.myEnemyVehicle.transform.parent);
        Assert.False(bear.running);
    }

    /// <summary>
    /// The blast is bracketed by checks 0.1 s before and after the expected wait, which burning
    /// cuts from 1 s to 0.5 s. On the truck nothing goes off, so the neighbour lives and the TNT
    /// stays visible.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.0, true)]
    [InlineData(true, false, 0.5, true)]  // burning: half the wait
    [InlineData(false, true, 1.0, false)] // killed on the truck: no blast after death
    public void A_kamikaze_killed_away_from_the_truck_blows_up_a_moment_later_and_hurts_its_neighbours(bool burning, bool onTruck, double wait, bool blows)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var blasts = BlastRig.Manager((GrenadeType.TNT, 3));
        var bear = rig.Still();
        bear.myEnemyAbility!.kamikaze = true;
        bear.myEnemyAbility.TNT!.SetActive(true);
        var neighbour = rig.Still(behind: 24f, z: 3f);
        bear.myEnemyCharacter!.isBurning = burning;
        bear.reachedTruck = onTruck;
        bear.Kill(GrenadeType.Bomb, true, "");
        rig.Seconds(wait - 0.1);
        Assert.False(bear.myEnemyAbility.myItemActivated);
        rig.Seconds(0.2);
        Assert.Equal(blows, bear.myEnemyAbility.myItemActivated);
        Assert.Equal(blows ? 1 : 0, BlastRig.Used(blasts, "TNT"));
        // 30 at 4 m of an 18 m blast whose inner band reaches 12.6 m: the neighbour (24) is blown apart.
        Assert.Equal(blows, neighbour.isDying);
        Assert.Equal(!blows, bear.myEnemyAbility.TNT.activeSelf);
    }

    /// <summary>
    /// The blast takes 0.2 x 30 = 6 from the truck's 90. The second call must leave it at 84, so a
    /// repeated trigger cannot charge the truck twice.
    /// </summary>
    [Fact]
    public void A_kamikaze_on_the_truck_blows_up_there_and_hurts_the_truck()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        bear.myEnemyAbility!.kamikaze = true;
        bear.reachedTruck = true;
        bear.DoKamikaze();
        Assert.Equal(90 - 6, rig.Truck.health); // (0 x 0 + 0.2) x 30
        Assert.True(bear.isDying);
        bear.DoKamikaze(); // once per life
        Assert.Equal(84, rig.Truck.health);
    }

    /// <summary>Names the colliders its object's body touched.</summary>
    private sealed class TouchSpy : Behaviour
    {
        public readonly HashSet<Collider> Touched = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            // The pattern skips a collision that has no collider, so the set holds no nulls.
            if (collision.collider is { } c) Touched.Add(c);
        }
    }

    /// <summary>
    /// The wrecks must ignore each other but not the road or living bears, and the dead bear must
    /// get its layers back before it is used again.
    /// </summary>
    [Fact]
    public void Bears_killed_side_by_side_tumble_through_each_others_wrecks_onto_the_road_and_collide_again_once_back_in_play()
    {
        using var rig = new BearRig(NoStackNoTumbleBlast);
        var bear = rig.Still();
        var beside = rig.Still(); // on the same spot: their parts overlap
        var living = rig.Still();
        rig.GiveRiders(beside, 1);
        var rider = beside.bearStack[0];
        // The layers are noted while the bear is still whole, as they are the measure for the
        // comparison after its respawn.
        var layers = bear.GetComponentsInChildren<Collider>(true).ToDictionary(c => c, c => c.gameObject.layer);
        var spies = new[] { bear.myEnemyCharacter!.gameObject, bear.myEnemyVehicle!.gameObject }.Select(go => go.AddComponent<TouchSpy>()).ToList();
        var road = EngineObject.FindObjectsOfType<BoxCollider>().Single(c => c.name == "Road");

        bear.PlayDeathSequence(GrenadeType.Haybale, false, false, false);
        beside.PlayDeathSequence(GrenadeType.Haybale, false, false, false);
        rig.Seconds(2);

        var touched = spies.SelectMany(s => s.Touched).ToHashSet();
        // Proves that the spies were recording. Without a touched road, the next check would also
        // pass on an empty set.
        Assert.Contains(road, touched);
        var theirs = beside.GetComponentsInChildren<Collider>(true).Concat(rider.GetComponentsInChildren<Collider>(true)).ToHashSet();
        Assert.DoesNotContain(touched, theirs.Contains);
        Assert.True(living.isDying); // a living bear still crashes into the wrecks about it
        // A death by crashing into a wreck is not credited to a weapon.
        Assert.Equal(GrenadeType.None, living.killedWith);

        bear.KillImmediately();
        rig.Spawn(bear);
        Assert.All(layers, kv => Assert.Equal(kv.Value, kv.Key.gameObject.layer));
    }
}
