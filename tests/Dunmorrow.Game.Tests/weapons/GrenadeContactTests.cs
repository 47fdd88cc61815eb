/*
 * Throws weapons at the road and at bears and checks what each kind does on contact: explode,
 * bounce and be collected, stick, or wait before going off. Most tests build small pools with the
 * rig, place a bear, send a weapon off with Fly and run the game until a flag on the weapon
 * changes, always with a time limit. Tests of a single rule, such as the stick time or the bale's
 * level, call the weapon's method directly instead. HitSpy sits on a collider's object to count
 * the hits sent there.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

public sealed class GrenadeContactTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own rig
    /// and disposes it afterwards.
    /// </summary>
    private readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A weapon of the kind taken into the hand and sent flying from <paramref name="from"/>.</summary>
    private static Grenade Fly(GrenadeManager manager, GrenadeType type, Vector3 from, Vector3 velocity)
    {
        // The pool must still hold a free weapon of the kind, because an empty one returns null.
        var g = manager.PrepNextGrenade(type)!;
        g.transform.position = from;
        // A weapon in the hand is kinematic with its collider off. Both have to be undone before
        // it gets its velocity, or it would neither move under physics nor touch anything.
        g.OwnCollider!.enabled = true;
        g.Body!.isKinematic = false;
        g.Body.velocity = velocity;
        g.LaunchedWithYForce(velocity.Y);
        return g;
    }

    /// <summary>
    /// How a contact ends. Exploded weapons are back in their pool at once, bounced ones return
    /// after a forced wait without a blast, and stuck ones stay kinematic where they hit.
    /// </summary>
    public enum Outcome
    {
        Exploded,
        BouncedAndCollected,
        Stuck,
    }

    public static TheoryData<GrenadeType, bool, Outcome> KindCases => new()
    {
        // kind, onto a bear (else the road), what happens
        { GrenadeType.TNT, false, Outcome.Exploded },
        { GrenadeType.TNT, true, Outcome.Exploded },
        { GrenadeType.Molotov, false, Outcome.Exploded },
        { GrenadeType.Cluster, false, Outcome.Exploded },
        { GrenadeType.Rock, false, Outcome.BouncedAndCollected },
        { GrenadeType.Wrench, false, Outcome.BouncedAndCollected },
        { GrenadeType.Haybale, false, Outcome.BouncedAndCollected },
        { GrenadeType.Darts, true, Outcome.Stuck },
        { GrenadeType.Plunger, false, Outcome.Stuck },
    };

    [Theory]
    [MemberData(nameof(KindCases))]
    public void Each_kind_follows_its_contact_rule(GrenadeType type, bool ontoBear, Outcome outcome)
    {
        var manager = rig.SmallPools(2, type, GrenadeType.Rock);
        var bear = ontoBear ? WeaponRig.Bear(new Vector3(-10f, 1f, 0f)) : null;
        var g = Fly(manager, type, new Vector3(-10f, 4f, 0f), new Vector3(0f, -3f, 0f));

        // Either flag ends the run, since the kinds differ in which one they raise; after 3 s
        // without one the test fails.
        Assert.True(rig.RunUntil(() => g.hasHitSomething || g.exploded, 3), "no contact");
        switch (outcome)
        {
            case Outcome.Exploded:
                Assert.True(g.exploded);
                Assert.True(g.alreadyCollected);
                Assert.Contains(g, manager.grenadesAvail[type]);
                if (bear is not null) Assert.True(bear.health < 100);
                break;
            case Outcome.BouncedAndCollected:
                rig.Frames(2);
                Assert.True(g.alreadyBounced);
                Assert.Null(g.transform.parent);
                Assert.False(g.exploded);
                // The limit is the weapon's own wait before its forced collection plus half a
                // second of slack.
                Assert.True(rig.RunUntil(() => g.alreadyCollected, g.waitBeforeForceCollect + 0.5), "never collected");
                Assert.False(g.exploded);
                Assert.Contains(g, manager.grenadesAvail[type]);
                break;
            case Outcome.Stuck:
                rig.Frames(2);
                Assert.True(g.Body!.isKinematic);
                Assert.False(g.exploded);
                // On a bear the weapon becomes a child of its "Body" and so moves along with it;
                // on the road it has no bear to follow and rests at height 1.
                if (bear is not null)
                {
                    Assert.Same(bear.transform.Find("Body"), g.transform.parent);
                    // A dart in the rider puts it to sleep instead of hurting it.
                    Assert.True(bear.isSleeping);
                    Assert.Equal(100, bear.health);
                }
                else Assert.Equal(1f, g.transform.position.Y, 3);
                break;
        }
    }

    [Fact]
    public void A_grenade_survives_its_first_bounce_and_goes_off_later()
    {
        var manager = rig.SmallPools(1, GrenadeType.Grenade, GrenadeType.Rock);
        var g = Fly(manager, GrenadeType.Grenade, new Vector3(-10f, 3f, 0f), new Vector3(-2f, -2f, 0f));
        Assert.True(rig.RunUntil(() => g.bouncesSoFar >= 1, 3));
        Assert.False(g.exploded);
        Assert.True(g.alreadyBounced);
        Assert.True(rig.RunUntil(() => g.exploded, 1.5), "the bounced grenade never went off");
        Assert.True(g.alreadyCollected);
        // Its forced collection comes later and finds it back in the pool: no second blast, no warning.
        rig.Seconds(1.2);
        Assert.DoesNotContain(rig.Log.Messages(LogLevel.Warning), m => m.Contains("DELAYED_COLLECTION_SAFETY", StringComparison.Ordinal));
    }

    [Fact]
    public void An_explosive_on_a_bear_that_already_stands_on_the_truck_neither_explodes_nor_counts()
    {
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock);
        var bear = WeaponRig.Bear(new Vector3(-10f, 0.5f, 0f));
        // A wide, flat collider, so the weapon comes to rest on the bear.
        var body = bear.transform.Find("Body")!.GetComponent<BoxCollider>()!;
        body.size = new Vector3(6f, 1f, 6f);
        bear.reachedTruck = true;
        var g = Fly(manager, GrenadeType.TNT, new Vector3(-10f, 3f, 0f), new Vector3(0f, -2f, 0f));
        // No flag is expected to change, so there is nothing to run until. The weapon simply gets
        // 1.5 s to come down from height 3 onto the bear.
        rig.Seconds(1.5);
        Assert.False(g.exploded);
        Assert.False(g.hasHitSomething);
        Assert.Equal(0, g.bouncesSoFar);
        Assert.Equal(100, bear.health);
    }

    [Fact]
    public void A_sticky_weapon_switches_a_deflecting_collider_off_and_does_nothing_else()
    {
        var manager = rig.SmallPools(1, GrenadeType.Darts, GrenadeType.Rock);
        var shield = new GameObject("Shield") { tag = ContactTags.EnemyDeflect };
        shield.transform.position = new Vector3(-10f, 2f, 0f);
        var box = shield.AddComponent<BoxCollider>();
        // The plate is only 0.2 thick and lies across the dart's path, between its start at 3.5
        // and the road.
        box.size = new Vector3(3f, 0.2f, 3f);
        var g = Fly(manager, GrenadeType.Darts, new Vector3(-10f, 3.5f, 0f), new Vector3(0f, -3f, 0f));
        Assert.True(rig.RunUntil(() => !box.enabled, 2), "the deflecting collider stayed on");
        // The contact does not count as a hit and the body stays under physics, so the dart is
        // free to fly on through the gap.
        Assert.False(g.hasHitSomething);
        Assert.False(g.Body!.isKinematic);
    }

    [Fact]
    public void A_stuck_dart_falls_off_after_the_stick_time_and_is_collected_after_its_landing()
    {
        var manager = rig.SmallPools(1, GrenadeType.Darts, GrenadeType.Rock);
        var bear = WeaponRig.Bear(new Vector3(-10f, 1.5f, 0f));
        // Into the bear's side, so the dart drops to the road when it lets go.
        var g = Fly(manager, GrenadeType.Darts, new Vector3(-13f, 1.8f, 0f), new Vector3(8f, 0f, 0f));
        Assert.True(rig.RunUntil(() => g.Body!.isKinematic && g.transform.parent is not null, 2), "the dart did not stick");
        // Stops 0.3 s short of the stick time, when the dart must still hold. The 0.5 s that
        // follow end 0.2 s past it.
        rig.Seconds(GameParameters.weaponStickTime - 0.3f);
        Assert.NotNull(g.transform.parent);
        rig.Seconds(0.5);
        Assert.Null(g.transform.parent);
        Assert.False(g.Body!.isKinematic);
        Assert.True(rig.RunUntil(() => g.alreadyCollected, 3), "the fallen dart was never collected");
        Assert.True(bear.isSleeping);
    }

    /// <summary>
    /// Values above 0 and up to 300 are taken as they are; the others, NaN included, give 10 s and
    /// a warning. No row uses 10 as a valid tunable, because the warning check below takes a result
    /// of 10 to mean a replaced value.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(300f, 300f)]
    [InlineData(0f, 10f)]
    [InlineData(301f, 10f)]
    [InlineData(-2f, 10f)]
    [InlineData(float.NaN, 10f)]
    public void The_stick_time_is_the_tunable_unless_it_is_unusable(float tunable, float seconds)
    {
        Assert.Equal(seconds, Grenade.StickSeconds(tunable));
        bool warned = rig.Log.Messages(LogLevel.Warning).Any(m => m.StartsWith("FallOffTimer: Invalid weaponStickTime", StringComparison.Ordinal));
        Assert.Equal(seconds == 10f, warned);
    }

    /// <summary>
    /// The rows fit delay × distance / 10, with that factor held between 0.05 and 1 and the wait
    /// capped at 30 s. So 2 s at distance 4 gives 2 × 0.4 = 0.8, distance 0 gives 2 × 0.05 = 0.1,
    /// and distance 25 or no bear gives the full 2. The last row, 0.05 × 0.5 = 0.025, shows that
    /// 0.1 s is no fixed minimum.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.8f)]
    [InlineData(2f, 0f, 0.1f)]
    [InlineData(2f, 25f, 2f)]
    [InlineData(2f, null, 2f)]
    [InlineData(40f, 50f, 30f)]
    [InlineData(0.05f, 5f, 0.025f)]
    public void A_delayed_blast_waits_less_the_closer_the_bear_is_to_the_truck(float delay, float? bearDistance, float wait)
        => Assert.Equal(wait, Grenade.DelayFor(delay, bearDistance), 4);

    [Fact]
    public void A_star_in_a_bear_goes_off_after_its_delay_and_ignores_every_contact_meanwhile()
    {
        var manager = rig.SmallPools(1, GrenadeType.NinjaStar, GrenadeType.Rock);
        var bear = WeaponRig.Bear(new Vector3(-10f, 1f, 0f));
        // A bear this far from the truck does not shorten the delay.
        bear.xDistToTruck = 50f;
        var g = Fly(manager, GrenadeType.NinjaStar, new Vector3(-10f, 3.5f, 0f), new Vector3(0f, -3f, 0f));
        Assert.True(rig.RunUntil(() => g.delayingExplosion, 2), "no delayed blast started");
        Assert.True(g.Body!.isKinematic);
        int bounces = g.bouncesSoFar;
        // The blast is still pending after 0.4 s and has happened by 0.8 s. The bounce count must
        // not move in between, although the star is touching the bear.
        rig.Seconds(0.4);
        Assert.False(g.exploded);
        Assert.Equal(bounces, g.bouncesSoFar);
        rig.Seconds(0.4);
        Assert.True(g.exploded);
        Assert.True(bear.health < 100);
    }

    /// <summary>
    /// A bale bursts on the bear whose number equals its level: level 2 passes the first bear and
    /// bursts on the second, and level 4 has not burst after three.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, false)]
    public void A_bale_bursts_on_the_bear_its_level_allows(int level, int bears, bool bursts)
    {
        var upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        upgrades.grenadeUpgrades.Add(new UpgradeManager.GrenadeUpgradeData { grenadeType = GrenadeType.Haybale, currentLevel = level, isUnlocked = true });
        Prefs.SetInt(UpgradeManager.LevelKey(GrenadeType.Haybale), level);
        var manager = rig.SmallPools(1, GrenadeType.Haybale, GrenadeType.Rock);
        var bale = manager.PrepNextGrenade(GrenadeType.Haybale)!;
        bool burst = false;
        for (int i = 0; i < bears; i++)
        {
            var bear = WeaponRig.Bear(new Vector3(-10f - 3 * i, 1f, 0f), name: "Bear" + i);
            // The level check is called directly with each bear's body, so no flight or physics
            // contact can disturb the count.
            bale.CheckHaybaleLevel(bear.transform.Find("Body")!.gameObject, false);
            // A burst at any of the bears is kept, even if a later call were to leave the flag
            // clear.
            burst |= bale.alreadyHitCollider;
        }
        Assert.Equal(bursts, burst);
        // A burst bale has been collected by now, while one that still has bears to go stays out.
        rig.Seconds(1.2);
        Assert.Equal(bursts, bale.alreadyCollected);
    }

    [Fact]
    public void Contacts_ignored_after_a_hit_come_back_after_the_wait_and_the_wait_allocates_nothing_again()
    {
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock);
        var tnt = manager.PrepNextGrenade(GrenadeType.TNT)!;
        long Hit()
        {
            long bytes = Dunmorrow.Engine.Tests.Allocations.Fewest(1, () =>
            {
                tnt.RegisterAlreadyHit(0.3f);
                // If this call did stretch the wait to 5 s, the flag would still be up at the last
                // check, 0.35 s after the hit. With the first wait of 0.3 s it is up at 0.25 s and
                // down at 0.35 s.
                tnt.RegisterAlreadyHit(5f); // while ignored: does not stretch the wait
            });
            Assert.True(tnt.alreadyHitCollider);
            rig.Seconds(0.25);
            Assert.True(tnt.alreadyHitCollider);
            rig.Seconds(0.1);
            Assert.False(tnt.alreadyHitCollider);
            return bytes;
        }
        // The first round may allocate whatever is kept for later use, so its count is ignored;
        // only the second must be 0.
        Hit();
        Assert.Equal(0, Hit());
    }

    [Fact]
    public void A_plunger_on_a_living_bears_face_kills_it_that_way_and_on_a_dying_one_it_only_hits()
    {
        var manager = rig.SmallPools(2, GrenadeType.Plunger, GrenadeType.Rock);
        var living = WeaponRig.Bear(new Vector3(-10f, 10f, 0f), name: "Living");
        var face = WeaponRig.AddBearCollider(living, new Vector3(0f, 1.4f, 0f), new Vector3(1.2f, 0.8f, 1.2f), "Face");
        // The spy sits on the face collider, where an ordinary hit would arrive. The living bear
        // must show none, because the plunger sends it off the road instead of hitting it.
        var livingHits = face.gameObject.AddComponent<HitSpy>();
        var g = Fly(manager, GrenadeType.Plunger, new Vector3(-10f, 13f, 0f), new Vector3(0f, -3f, 0f));
        Assert.True(rig.RunUntil(() => g.hasHitSomething, 2));
        Assert.True(living.isSwervingOffRoad); // staggering off the road with the plunger on its face
        rig.Seconds(2);
        Assert.True(living.isDying); // it swerved off and died there
        // Full health shows that the bear died from swerving off the road and not from damage.
        Assert.Equal(100, living.health);
        Assert.Equal(0, livingHits.Hits);

        var dying = WeaponRig.Bear(new Vector3(-20f, 10f, 0f), name: "Dying");
        var dyingFace = WeaponRig.AddBearCollider(dying, new Vector3(0f, 1.4f, 0f), new Vector3(1.2f, 0.8f, 1.2f), "Face");
        var dyingHits = dyingFace.gameObject.AddComponent<HitSpy>();
        // Marked as dying before the throw, so the face contact takes the ordinary path: one hit
        // and no swerve.
        dying.isDying = true;
        var second = Fly(manager, GrenadeType.Plunger, new Vector3(-20f, 13f, 0f), new Vector3(0f, -3f, 0f));
        Assert.True(rig.RunUntil(() => second.hasHitSomething, 2));
        Assert.False(dying.isSwervingOffRoad);
        Assert.Equal(1, dyingHits.Hits);
    }
}

/// <summary>Counts the hits of weapons that do not explode sent to its object.</summary>
internal sealed class HitSpy : Behaviour
{
    public int Hits;

    /// <summary>
    /// The method is reached by its name, since game code does not know this type; renaming it
    /// would leave the count at 0.
    /// </summary>
    public void EnemyHitByNonExploding(Grenade.NonExplosionInfo info) => Hits++;
}
