/*
 * Checks what a bear loses when blasts, thrown weapons and hits on its bike strike it, and what is
 * reported afterwards. A test builds a BearRig from a small JSON config, takes a bear from Still,
 * strikes it directly or through one of its EnemyColliders, then reads health, isDying and the
 * strings in rig.Missions.Heard. Many tests pin a chance to 0 or 1 to make the outcome certain.
 * The wave count, the last thrown grenade and the cached coin drops are shared state, so they are
 * set before the call that reads them. A second class checks that one blast reaches a whole crowd.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Enemies;

/// <summary>
/// The expected numbers start from the health a bear gets from Still: 24 with currWaveCount at 0,
/// and 124 with it at 9. The 20 of a fresh bear is a separate figure, from which some weapons take
/// a share whatever the wave.
/// </summary>
public class BearDamageTests
{
    /// <summary>A blast of radius 10 with the weapons' usual bands (explode to 2, swerve-and-die to 4,
    /// scorch-and-live to 8 m), <paramref name="distance"/> from the bear's edge along the road.</summary>
    private static Grenade.ExplosionInfo BlastAt(Enemy bear, float distance, float power, GrenadeType type = GrenadeType.Grenade)
    {
        // The blast is shifted from the bear along x alone and keeps its z, so the distance is one
        // plain subtraction. BearEdge is taken off as well because the bands are measured from the
        // bear's edge, not from its centre.
        var p = bear.transform.position;
        return new Grenade.ExplosionInfo
        {
            x = p.X - distance - BlastBands.BearEdge, z = p.Z, radius = 10f, power = power,
            radiusPercentExplode = 0.2f, radiusPercentSwerveDie = 0.4f, radiusPercentCharLive = 0.8f, grenadeType = type,
        };
    }

    /// <summary>The weapon thrown last, whose critical chance every hit rolls against.</summary>
    private static void LastThrown(float critChance)
    {
        // The root is switched off before a component is added, so the manager and the grenade
        // below it both join an inactive hierarchy. The static instance is then set by hand, and a
        // critChance of 1 or 0 turns the roll into a certain yes or no.
        var root = new GameObject("GrenadeManager");
        root.SetActive(false);
        var manager = root.AddComponent<GrenadeManager>();
        var g = new GameObject("Thrown", root.transform).AddComponent<Grenade>();
        g.critChance = critChance;
        manager.lastThrown = g;
        GrenadeManager.instance = manager;
    }

    /// <summary>
    /// Adds up the coin amounts in the journal by cutting off the call's name and the closing
    /// bracket: "CoinManager.DropCoinHelper(10)" gives 10. What stands between the brackets must be
    /// a single whole number, and a journal without such calls gives 0.
    /// </summary>
    private static int Coins(List<string> journal) => journal.Where(c => c.StartsWith("CoinManager.DropCoinHelper(", StringComparison.Ordinal))
        .Sum(c => int.Parse(c["CoinManager.DropCoinHelper(".Length..^1], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The way a hit ends decides three checks: whether the bear is dying right after the blast
    /// (BlownApart alone), whether it is dying half a second later (both deadly fates), and whether
    /// a grenade kill is reported.
    /// </summary>
    public enum Fate { Lives, SwervesAndDies, BlownApart }

    /// <summary>
    /// The band scales the power before it is taken from 24 health: 10 at 3 m is halved to 5 and
    /// leaves 19. A deadly hit outside the explode band ends in a swerve, even in the
    /// scorch-and-live band, where 100 at 8 m still deals 30.
    /// </summary>
    public static TheoryData<float, float, int, Fate> BandCases => new()
    {
        // metres from the edge, power, health left (of 24), fate
        { 1f, 10f, 14, Fate.Lives },          // explode band: the full 10
        { 1.99f, 30f, 0, Fate.BlownApart },
        { 3f, 10f, 19, Fate.Lives },          // swerve-and-die band: half, 5
        { 4f, 100f, 0, Fate.SwervesAndDies },
        { 6f, 10f, 21, Fate.Lives },          // scorch-and-live band: three tenths, 3
        { 8f, 100f, 0, Fate.SwervesAndDies },
        { 9f, 100f, 24, Fate.Lives },         // beyond: no damage, but scorched and swerving
    };

    /// <summary>
    /// Runs a case in two stages, because a deadly blast in an outer band does not kill at once.
    /// The first checks look at the bear straight after the call, the last two after time has
    /// passed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BandCases))]
    public void A_blast_hurts_by_its_band_and_a_kill_goes_the_way_of_the_band(float distance, float power, int left, Fate fate)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        bear.ApplyDamageFromExplosion(BlastAt(bear, distance, power));
        Assert.Equal(left, bear.health);
        Assert.Equal(distance, bear.distanceToExplosion, 3);
        Assert.Equal(Enemy.DamageState.TOAST, bear.myEnemyCharacter!.damageState); // every band scorches
        // A swerving bear has 0 health here but is not dying yet, so health alone does not tell
        // whether a bear is dead.
        Assert.Equal(fate == Fate.BlownApart, bear.isDying);
        if (fate == Fate.BlownApart)
        {
            Assert.Null(bear.myEnemyCharacter.transform.parent); // thrown loose
            Assert.False(bear.myEnemyCharacter.Body!.isKinematic);
            // Thrown a few metres a second up and away: its own bike, loose beside it, never shoves it off at speed.
            float fastest = 0f;
            // The top speed is sampled frame by frame, since one reading at the end would miss a
            // short, violent shove from the bike. The lower bound of 1 shows that the figure was
            // thrown at all.
            for (int i = 0; i < 30; i++)
            {
                rig.Frames(1);
                fastest = MathF.Max(fastest, bear.myEnemyCharacter.Body.velocity.Length());
            }
            Assert.InRange(fastest, 1f, 30f);
        }
        // The half second gives the swerve time to end in death. A bear that was blown apart is
        // simply still dying.
        rig.Seconds(0.5);
        Assert.Equal(fate != Fate.Lives, bear.isDying); // the swerve-and-die kind dies after its swerve
        // One report is expected per kill, so a swerve that reported both at the hit and at the
        // death would fail here.
        Assert.Equal(fate == Fate.Lives ? [] : new[] { "OnDestroyedWith Grenade" }, rig.Missions.Heard);
    }

    /// <summary>
    /// Asks BandAt directly, without a rig or a bear, so a wrong edge shows up apart from the
    /// damage sums. With a radius of 10 the shares 0.2, 0.4 and 0.8 put the edges at 2, 4 and 8 m,
    /// and 8.01 m is already outside.
    /// </summary>
    [Theory]
    [InlineData(2f, BlastBands.Band.Explode)] // a band's very edge belongs to it
    [InlineData(4f, BlastBands.Band.SwerveDie)]
    [InlineData(8f, BlastBands.Band.CharLive)]
    [InlineData(8.01f, BlastBands.Band.Outside)]
    public void A_bear_exactly_at_the_edge_of_a_band_belongs_to_that_band(float distance, BlastBands.Band band)
    {
        var info = new Grenade.ExplosionInfo { radius = 10f, radiusPercentExplode = 0.2f, radiusPercentSwerveDie = 0.4f, radiusPercentCharLive = 0.8f };
        Assert.Equal(band, BlastBands.BandAt(info, distance));
    }

    /// <summary>
    /// The doubling comes after the band's share: 10 at 6 m becomes 3, then 6 when critical, which
    /// leaves 18 of 24.
    /// </summary>
    [Theory]
    [InlineData(false, 21)] // 3 of 10 in the scorch-and-live band
    [InlineData(true, 18)]  // critical: 6
    public void A_critical_hit_doubles_the_damage(bool critical, int left)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        // The grenade set here differs from the blast given to the bear, as the critical roll
        // reads the manager's last thrown weapon and not the ExplosionInfo.
        LastThrown(critical ? 1f : 0f);
        var bear = rig.Still();
        bear.ApplyDamageFromExplosion(BlastAt(bear, 6f, 10f));
        Assert.Equal(left, bear.health);
        Assert.Equal(critical, bear.didCriticalDamage);
    }

    /// <summary>
    /// The blasts sit at distance 0, in the explode band, so the full power counts: a nuke of 10
    /// leaves 14. A bomb of 1000 leaves 24, which shows that the weapon's type shields the bear on
    /// the truck and not its distance.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.Bomb, 1000f, 24, new string[0])]                  // only the nukes reach a bear on the truck
    [InlineData(GrenadeType.Nuke, 10f, 14, new string[0])]                    // survived: not destroyed with the nuke
    [InlineData(GrenadeType.Nuke, 100f, 0, new[] { "OnDestroyedWith Nuke" })]
    [InlineData(GrenadeType.BossNuke, 100f, 0, new[] { "OnDestroyedWith Nuke" })] // the boss's nuke counts as a nuke
    public void A_bear_on_the_truck_is_hurt_only_by_the_nukes_and_a_nuke_kill_is_reported_as_one(GrenadeType type, float power, int left, string[] heard)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        bear.reachedTruck = true;
        bear.ApplyDamageFromExplosion(BlastAt(bear, 0f, power, type));
        Assert.Equal(left, bear.health);
        Assert.Equal(heard, rig.Missions.Heard);
    }

    /// <summary>
    /// At 1 m the full power counts, so infinity and 3e9 both pass int.MaxValue (2147483647) and
    /// must be cut to it. NaN and -50 must count as 0 damage.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e9f)]
    [InlineData(float.NaN)]
    [InlineData(-50f)]
    public void Damage_is_held_to_0_to_int_max_so_no_blast_wraps_the_health_or_heals(float power)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        // Doubling int.MaxValue in plain int arithmetic would wrap to -2 and heal the bear, so the
        // critical hit tests the limit after the doubling too.
        LastThrown(1f); // critical as well: twice int.MaxValue stays int.MaxValue
        var bear = rig.Still();
        // Health close to int.MaxValue exposes both errors: healing by 50 would overflow it, and
        // the largest hit would take it to -5 if it were not held at 0.
        bear.health = bear.maxHealth = int.MaxValue - 5;
        bear.ApplyDamageFromExplosion(BlastAt(bear, 1f, power));
        // Comparing NaN with 0 gives false, so NaN lands with -50 among the cases that must change
        // nothing.
        bool lethal = power > 0f;
        Assert.Equal(lethal ? 0 : int.MaxValue - 5, bear.health);
        Assert.Equal(lethal, bear.isDying);
    }

    /// <summary>
    /// The hit is used up share by share. 25 takes 20 from the first rider, and the 5 left over
    /// still costs the second rider but not the bear. 45 uses up both riders and passes 5 on,
    /// leaving 35, while 100 passes on 60 and empties the bear.
    /// </summary>
    public static TheoryData<int, int[], int> ShieldCases => new()
    {
        // damage, riders left then the bear's health (40, each rider standing for 20)
        { 20, [1], 40 },
        { 25, [0], 40 },
        { 45, [0], 35 },
        { 100, [0], 0 },
    };

    /// <summary>
    /// The riders are given by hand, with the stacking chance at 0, so that there are exactly two.
    /// A share is the bear's health times stackedBearHealthMultiplier, here 40 x 0.5 = 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShieldCases))]
    public void Stacked_riders_take_the_hit_first_one_per_share_of_the_bears_health(int damage, int[] ridersLeft, int health)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0, \"stackedBearHealthMultiplier\": 0.5}");
        var bear = rig.Still();
        rig.GiveRiders(bear, 2);
        bear.health = 40;
        int lost = 2 - ridersLeft[0];
        bear.ApplySimpleDamageNoDeath(GrenadeType.Grenade, damage, 0);
        Assert.Equal(ridersLeft[0], bear.bearStack.Count);
        Assert.Equal(health, bear.health);
        // ApplySimpleDamageNoDeath does not kill the bear even at 0 health, so the case of 100
        // hears four reports for its two riders and none for the bear.
        Assert.Equal(lost * 2, rig.Missions.Heard.Count); // each lost rider: destroyed with the weapon, a bear destroyed
    }

    /// <summary>
    /// Fire takes the riders out of the sum: 40 less the whole 25 is 15. Without the fire they
    /// would soak their shares first.
    /// </summary>
    [Fact]
    public void A_burning_bear_takes_the_whole_hit_itself_and_keeps_its_riders()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}");
        var bear = rig.Still();
        int riders = bear.bearStack.Count;
        // Guards the test against passing on a bear that had no riders to keep.
        Assert.True(riders > 0);
        bear.myEnemyCharacter!.isBurning = true;
        bear.health = 40;
        bear.ApplySimpleDamageNoDeath(GrenadeType.Grenade, 25, 0);
        Assert.Equal(riders, bear.bearStack.Count);
        Assert.Equal(15, bear.health);
    }

    /// <summary>
    /// This is the case where a share rounds down to nothing. The riders still go, but the hit is
    /// not reduced on the way, so the full 1 reaches the bear.
    /// </summary>
    [Fact]
    public void A_bear_with_one_health_loses_every_rider_to_any_hit_and_still_takes_all_of_it()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}");
        var bear = rig.Still();
        bear.health = 1;
        bear.ApplySimpleDamageNoDeath(GrenadeType.Rock, 1, 0); // share round(0.5) = 0: nothing soaks
        Assert.Empty(bear.bearStack);
        Assert.Equal(0, bear.health);
    }

    /// <summary>
    /// The bar divides by the maximum the bear got when it was made, so 124 less 31 gives 93 / 124
    /// = 0.75.
    /// </summary>
    [Fact]
    public void The_health_bar_shows_the_health_left_of_the_bears_own_maximum()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        // The wave has to be set before Still, because the bear takes its health for the wave when
        // it is made.
        rig.Enemies.currWaveCount = 9;
        var bear = rig.Still(); // 124 in wave 10
        var hud = new GameObject("Bar");
        var bar = new GameObject("Slider", hud.transform).AddComponent<UISlider>();
        bear.SetUnitHUD(hud);
        bear.ApplySimpleDamageNoDeath(GrenadeType.Grenade, 31, 0);
        Assert.Equal(93f / 124f, bar.value, 4); // not 93 of a fresh bear's 20
    }

    /// <summary>
    /// In the first wave a roll pays its own number of coins, and a money-bags bear pays ten times
    /// that: a roll of 2 gives 20. A roll of 0 would stay 0 when multiplied, so its money-bags case
    /// has to be paid as if it were 1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0)]  // a coinless roll pays nothing
    [InlineData(true, false, 0, 0)]   // critical: still nothing, but the popup shows
    [InlineData(true, true, 0, 10)]   // a money-bags bear pays 10 for nothing
    [InlineData(false, false, 1, 1)]
    [InlineData(true, false, 1, 1)]   // critical never pays less than normal
    [InlineData(false, false, 2, 2)]
    [InlineData(true, true, 2, 20)]
    public void A_coin_award_pays_the_waves_roll_and_a_critical_one_never_less(bool critical, bool moneyBags, int roll, int coins)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}", hud: true);
        var bear = rig.Still();
        bear.myEnemyAbility!.moneyBags = moneyBags;
        GameParameters.cachedCoinDrops = [new GameParameters.CoinDrop(roll, 1f)]; // every roll gives this
        // The journal starts after the bear is set up, so that what is recorded belongs to the
        // award.
        CallJournal.Begin();
        try
        {
            bear.AwardRandomCoins(critical);
        }
        finally
        {
            // The cached drops are static and would carry this fixed roll into later tests, so
            // they are cleared even when the award throws.
            GameParameters.cachedCoinDrops = null;
        }
        Assert.Equal(coins, Coins(CallJournal.End()));
        Assert.Equal(critical, bear.didCriticalDamage);
        // The critical report depends on the flag and not on the payout: it is heard for a
        // critical roll that pays nothing.
        Assert.Equal(critical, rig.Missions.Heard.Contains("OnCriticallyHit"));
    }

    /// <summary>
    /// The normal amount is the roll times the wave index plus one, so wave 9 with a roll of 1
    /// gives 10. It is passed to CriticalCoins as the floor.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(4, 2, 10)]   // (4 + 1) x 2 = 10 normally; ln(1) makes the critical amount 1 without the floor
    [InlineData(9, 1, 10)]
    public void The_critical_coin_amount_is_at_least_the_normal_one(int wave, int roll, int coins)
        => Assert.Equal(coins, Enemy.CriticalCoins(roll, wave, GameParameters.CoinsForRoll(wave, roll)));

    /// <summary>
    /// The electric fence and both nukes count as ultimates, and their damage must not refill the
    /// meter that ultimates are charged from.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.Grenade, true)]
    [InlineData(GrenadeType.Nuke, false)]
    [InlineData(GrenadeType.ElecFence, false)]
    [InlineData(GrenadeType.BossNuke, false)]
    public void Damage_charges_the_ultimate_meter_unless_an_ultimate_dealt_it(GrenadeType type, bool charges)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        // The meter has to exist before the first hit, since it adds damage up as it lands. 10
        // from the hit and the remaining 14 from the kill make 24, the bear's whole health and no
        // more.
        var meter = new GameObject("UltimateManager").AddComponent<UltimateManager>();
        var bear = rig.Still();
        bear.ApplySimpleDamageNoDeath(type, 10, 0);
        Assert.Equal(charges ? 10 : 0, meter.damageAccumulated);
        bear.Kill(type, true, ""); // the kill charges what health was left: 14
        Assert.Equal(charges ? 24 : 0, meter.damageAccumulated);
    }

    // ---- weapons that do not explode ---------------------------------------------------------

    private static Grenade.NonExplosionInfo Hit(GrenadeType type, float damage = 0f) => new() { grenadeType = type, damageValue = damage, contacts = [] };

    /// <summary>
    /// A damage value of 0 means the weapon's default, which is a third of 20 cut down to 6. An
    /// upgraded value is rounded, with halves going to the even number: 12.5 deals 12, and 13.5
    /// deals 14.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.Rock, 0f, 18)]     // a third of a fresh bear's 20: 6
    [InlineData(GrenadeType.NinjaStar, 12.5f, 12)] // an upgraded 12.5 rounds half to even: 12
    [InlineData(GrenadeType.NinjaStar, 13.5f, 10)]
    public void A_weapon_that_does_not_explode_deals_its_damage_or_a_share_of_a_fresh_bears_health(GrenadeType type, float value, int left)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        // The hit goes in through the bike's collider, yet the health lost is the bear's.
        bear.myEnemyVehicle!.GetComponent<EnemyCollider>()!.EnemyHitByNonExploding(Hit(type, value));
        Assert.Equal(left, bear.health);
    }

    /// <summary>
    /// Wave 10 is needed for the bear to outlive the 100. The first two stars deal the default 6
    /// each, from 124 to 112, and the third brings it to 12.
    /// </summary>
    [Fact]
    public void The_third_hit_of_a_weapon_that_does_not_explode_deals_100()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        rig.Enemies.currWaveCount = 9; // 124
        var bear = rig.Still();
        var collider = bear.myEnemyCharacter!.GetComponent<EnemyCollider>()!;
        collider.EnemyHitByNonExploding(Hit(GrenadeType.NinjaStar));
        collider.EnemyHitByNonExploding(Hit(GrenadeType.NinjaStar));
        Assert.Equal(112, bear.health);
        collider.EnemyHitByNonExploding(Hit(GrenadeType.NinjaStar));
        Assert.Equal(12, bear.health);
    }

    /// <summary>
    /// The jump replaces the dart's usual sleep with damage. Both cases take the same 100, and the
    /// health of the wave alone decides whether the bear dies.
    /// </summary>
    [Theory]
    [InlineData(0, true)]  // 24 health: the 100 kills, and the dart kill is reported
    [InlineData(9, false)] // 124: it lands with 24, nothing reported
    public void A_bear_in_its_jump_hit_by_a_dart_takes_100(int wave, bool dies)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        rig.Enemies.currWaveCount = wave;
        var bear = rig.Still();
        bear.isJumping = true;
        bear.myEnemyCharacter!.GetComponent<EnemyCollider>()!.EnemyHitByNonExploding(Hit(GrenadeType.Darts));
        Assert.Equal(dies, bear.isDying);
        Assert.Equal(dies ? 0 : 24, bear.health);
        Assert.Equal(dies ? ["OnDestroyedWith Darts"] : [], rig.Missions.Heard);
    }

    /// <summary>
    /// The same dart has two results, depending on which collider it meets. A rider's own collider
    /// points to the bear below it but does not put that bear to sleep.
    /// </summary>
    [Fact]
    public void A_dart_puts_the_rider_to_sleep_unhurt_and_a_dart_on_a_stacked_rider_only_makes_the_bear_swerve()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}");
        var bear = rig.Still();
        var rider = bear.bearStack[0];
        var riderCollider = rider.GetComponent<EnemyCollider>()!;
        Assert.IsType<EnemyColliderStack>(riderCollider);
        Assert.Same(bear, riderCollider.enemyObject);
        riderCollider.EnemyHitByNonExploding(Hit(GrenadeType.Darts));
        // The dart on the rider costs the bear 6 of its 24.
        Assert.Equal(18, bear.health);
        Assert.False(bear.isSleeping);

        // A second bear is used, placed 30 behind, so that the first dart's damage and swerve
        // cannot affect this part.
        var other = rig.Still(behind: 30f);
        other.myEnemyCharacter!.GetComponent<EnemyCollider>()!.EnemyHitByNonExploding(Hit(GrenadeType.Darts));
        Assert.True(other.isSleeping);
        Assert.Equal(24, other.health);
    }

    /// <summary>
    /// Level 0 leaves upgradeData unset, so the weapon counts as not upgraded. A higher level adds
    /// the data, marked as unlocked.
    /// </summary>
    private static Grenade Weapon(GrenadeType type, int level = 0)
    {
        var g = new GameObject(type.ToString()).AddComponent<Grenade>();
        g.weaponType = type;
        if (level > 0) g.upgradeData = new UpgradeManager.GrenadeUpgradeData { grenadeType = type, currentLevel = level, isUnlocked = true };
        return g;
    }

    /// <summary>
    /// The first case sets the chance to 0 and still expects a fall, which shows that the level
    /// overrides the chance.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, true)]  // a bale at level 1 or more always trips the bike
    [InlineData(0, 1f, true)]  // below that by the chance (here certain)
    [InlineData(0, 0f, false)] // ... or it only swerves
    public void A_bale_under_the_bike_trips_it_or_makes_it_swerve(int level, float chance, bool trips)
    {
        // The invariant culture keeps a decimal point in the JSON on machines whose own culture
        // writes a comma.
        using var rig = new BearRig("{\"chanceOfBearStack\": 0, \"baleVehicleDeathProb\": " + chance.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var bear = rig.Still();
        bear.myEnemyVehicle!.GetComponent<EnemyCollider>()!.VehicleHitByNonExploding(Weapon(GrenadeType.Haybale, level));
        Assert.Equal(trips, bear.isDying);
        Assert.Equal(trips ? ["OnDestroyedWith Haybale"] : [], rig.Missions.Heard);
    }

    /// <summary>
    /// The damage is a flat 7 whatever the weapon's settings: 24 goes to 17, and a bear with
    /// exactly 7 left dies. The rock case shows that other types reaching the bike this way do no
    /// harm.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.Wrench, 24, 17, false)]
    [InlineData(GrenadeType.Wrench, 7, 0, true)]  // a kill through the bike is reported with the wrench
    [InlineData(GrenadeType.Plunger, 24, 17, false)]
    [InlineData(GrenadeType.Rock, 24, 24, false)]  // anything else passes through
    public void A_wrench_or_plunger_through_the_bike_deals_7(GrenadeType type, int health, int left, bool reported)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        bear.health = health;
        bear.myEnemyVehicle!.GetComponent<EnemyCollider>()!.VehicleHitByNonExploding(Weapon(type));
        Assert.Equal(left, bear.health);
        Assert.Equal(reported ? ["OnDestroyedWith " + type] : [], rig.Missions.Heard);
    }

    /// <summary>
    /// The deflection leaves a mark on the weapon itself, deflectForceApplied, and the second touch
    /// must find it and do nothing.
    /// </summary>
    [Fact]
    public void A_rock_bounces_off_a_bike_once_only()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still();
        var rock = Weapon(GrenadeType.Rock);
        rock.tag = "Grenade";
        rock.shouldBounceOfBikes = true;
        var rb = rock.gameObject.AddComponent<Rigidbody>();
        // With gravity on, the rock would gain speed by falling, and neither speed check would
        // measure the deflection alone.
        rb.useGravity = false;
        var ball = rock.gameObject.AddComponent<SphereCollider>();
        var sensor = bear.myEnemyVehicle!.GetComponent<EnemyCollider>()!;
        // The trigger handler is not public, so it is fetched by reflection. Calling it directly
        // gives exactly two touches, at chosen moments, without relying on a real contact.
        var touch = typeof(EnemyCollider).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        touch.Invoke(sensor, [ball]);
        rig.Frames(2);
        Assert.True(rb.velocity.X > 4f && rb.velocity.Y > 1f, "thrown forward and up");
        Assert.True(rock.deflectForceApplied);
        // The speed from the first bounce is wiped, so whatever is left after the second touch
        // could come from that touch alone.
        rb.velocity = Vector3.Zero;
        touch.Invoke(sensor, [ball]);
        rig.Frames(2);
        Assert.True(rb.velocity.Length() < 0.01f, "a deflected weapon is not deflected again");
    }
}

/// <summary>
/// Kept apart from the damage sums because its subject is the collider query: a blast must not drop
/// bears when there are more colliders than the query first makes room for.
/// </summary>
public class BlastReachTests
{
    [Fact]
    public void A_blast_reaches_every_collider_in_its_range_however_many_bears_crowd_it()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        BlastRig.Manager((GrenadeType.Bomb, 1)); // the blast effect, so none is missed
        var bears = new List<Enemy>();
        // Ten columns 1.5 m apart and six rows put the crowd from 20 to 33.5 m behind and from
        // -3.75 to 3.75 across.
        for (int i = 0; i < 60; i++) bears.Add(rig.Still(behind: 20f + (i % 10) * 1.5f, z: (i / 10) * 1.5f - 3.75f));
        rig.Frames(2);
        int colliders = bears.Sum(b => b.GetComponentsInChildren<Collider>(false).Count(c => c.enabled));
        // Without this check the test could pass on a crowd small enough for the first query, and
        // prove nothing about growing it.
        Assert.True(colliders > BlastOverlap.InitialSize, "the crowd should hold more colliders than a first query takes: " + colliders);

        var weapons = new GameObject("Weapons");
        var bomb = WeaponRig.AddWeapon(weapons.transform, GrenadeType.Bomb, 0);
        bomb.defaultPowerFactor = 10f;
        bomb.radiusFactor = 8f;
        bomb.critChance = 0f;
        // The bomb sits near the middle of the crowd along the road, so that the far bears at both
        // ends lie at about the same distance.
        bomb.transform.position = new Vector3(-27f, 0.5f, 0f);
        bomb.ApplyExplosions(true);
        // distanceToExplosion is filled in when a blast reaches a bear, so a value of 0 marks a
        // bear that was missed.
        Assert.All(bears, b => Assert.NotEqual(0f, b.distanceToExplosion));
        // A bear has several colliders and the query finds them separately, so the count shows
        // that they were merged into one hit per bear.
        Assert.Equal(60, bomb.enemiesAlreadyHit.Count); // each bear once
    }
}
