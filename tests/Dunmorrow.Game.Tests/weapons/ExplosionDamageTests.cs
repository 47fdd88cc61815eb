/*
 * Tests what Grenade.ApplyExplosions does: damage by distance, long throws, critical hits, the
 * effect played, and the special cases of fire, bale, nuke and cluster weapons. Blasts sets up the
 * explosion manager with recording effects, and Bomb adds a bomb with round numbers, so results
 * can be worked out by hand. Damage is read from the bears' health or from the records that
 * receivers get, and the effect from RecordingExplosion.Fired. The effects are separate from the
 * damage, which is dealt even without an explosion manager.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>A blast effect that remembers the sizes it was fired at.</summary>
internal sealed class RecordingExplosion : Explosion
{
    public readonly List<(Vector3 at, float size)> Fired = new();

    public override void Explode(float scaleSize = 1f, float soundDelay = 0f)
    {
        // Noted before the base method runs, so the entry holds the place and size exactly as the
        // blast was asked for.
        Fired.Add((transform.position, scaleSize));
        base.Explode(scaleSize, soundDelay);
    }
}

public sealed class ExplosionDamageTests : IDisposable
{
    private readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Bombs keep their own statistics (the table has no entry for them): a blast radius of
    /// 5 x 2 = 10 and a power of 20, made ready at the origin. Blast effects by key, one each.</summary>
    private (GrenadeManager manager, Grenade bomb) Bomb()
    {
        // The explosion manager and its effects come first, so they are ready when the bomb goes
        // off. Tests that skip Bomb set up their own pools.
        Blasts(GrenadeType.TNT, GrenadeType.Bomb);
        var manager = rig.SmallPools(3, GrenadeType.Bomb, GrenadeType.Molotov, GrenadeType.Rock);
        var bomb = manager.PrepNextGrenade(GrenadeType.Bomb)!;
        bomb.defaultPowerFactor = 20f;
        bomb.radiusFactor = 2f;
        // No critical hits by chance: with this at 0 the damage comes out the same in each run.
        bomb.critChance = 0f;
        bomb.transform.position = new Vector3(0f, 0.4f, 0f);
        return (manager, bomb);
    }

    private static List<RecordingExplosion> Blasts(params GrenadeType[] keys)
    {
        var root = new GameObject("ExplosionManager");
        // Inactive until the effects have their keys and the manager is on, because the manager
        // sorts its children by key when it wakes.
        root.SetActive(false);
        var made = new List<RecordingExplosion>();
        foreach (var key in keys)
        {
            var blast = new GameObject(key + " blast", root.transform).AddComponent<RecordingExplosion>();
            blast.grenadeType = key;
            made.Add(blast);
        }
        root.AddComponent<ExplosionManager>();
        root.SetActive(true);
        return made;
    }

    /// <summary>
    /// Fails unless exactly one blast was fired over all the effects. Inactive ones are searched
    /// too, since an effect may be switched off. The explosion manager must exist.
    /// </summary>
    private static (Vector3 at, float size) FiredOnce()
        => Assert.Single(ExplosionManager.instance!.GetComponentsInChildren<RecordingExplosion>(true).SelectMany(e => e.Fired));

    /// <summary>
    /// With a radius of 10 and a power of 20, the bands deal the full 20, half of it, then 6, which
    /// is three tenths, and at last nothing. The pairs 2.6 and 3, 4.6 and 6, 8.5 and 9.5 lie on
    /// either side of the band limits. At 9.5 the bear is still found by the blast but takes no
    /// damage.
    /// </summary>
    public static TheoryData<float, int, bool> BandCases => new()
    {
        // ground distance of the bear's centre, damage, reached by the blast
        { 1f, 20, true },
        { 2.6f, 20, true },
        { 3f, 10, true },
        { 4.6f, 10, true },
        { 6f, 6, true },
        { 8.5f, 6, true },
        { 9.5f, 0, true },
        { 12f, 0, false },
    };

    [Theory]
    [MemberData(nameof(BandCases))]
    public void A_bear_takes_the_damage_of_its_band_measured_in_the_ground_plane_from_its_edge(float distance, int damage, bool reached)
    {
        var (_, bomb) = Bomb();
        // High above the blast centre: only the distance along the ground counts.
        var bear = WeaponRig.Bear(new Vector3(-distance, 3f, 0f));
        bomb.ApplyExplosions(true);
        Assert.Equal(100 - damage, bear.health);
        Assert.Equal(reached, bear.distanceToExplosion != 0f); // a bear the blast reached measured its distance
        // A bomb is both exploded and collected afterwards, unlike the burning bale further down,
        // which stays in play.
        Assert.True(bomb.exploded && bomb.alreadyCollected);
    }

    [Fact]
    public void A_bear_with_several_colliders_in_range_is_hurt_once_and_other_objects_get_the_record_by_message()
    {
        var (_, bomb) = Bomb();
        var bear = WeaponRig.Bear(new Vector3(2f, 1f, 0f));
        WeaponRig.AddBearCollider(bear, new Vector3(0f, 1.5f, 0f), Vector3.One, "Head");
        WeaponRig.AddBearCollider(bear, new Vector3(0.6f, 0f, 0f), Vector3.One, "Bike");
        var truck = WeaponRig.Receiver(new Vector3(4f, 1f, 0f));
        // A bear part that lost its bear is just another object.
        var orphan = WeaponRig.Receiver(new Vector3(-4f, 1f, 0f));
        orphan.gameObject.AddComponent<EnemyPart>();
        var far = WeaponRig.Receiver(new Vector3(30f, 1f, 0f));

        bomb.ApplyExplosions(true);

        Assert.Equal(80, bear.health); // one blast's 20, not one per collider
        var blast = Assert.Single(truck.Blasts);
        // The receiver gets the centre, the radius of 10 and the whole power of 20, although it
        // stands 4 away. The bands apply to bears; other objects get the full figure.
        Assert.Equal((0f, 0f, 10f, 20f, GrenadeType.Bomb), blast);
        Assert.Single(orphan.Blasts);
        Assert.Empty(far.Blasts);
        // The bear is entered once for its three colliders, which is what keeps the later ones
        // from hurting it again.
        Assert.Single(bomb.enemiesAlreadyHit);
    }

    /// <summary>
    /// Throws of up to 3.5 leave the blast as it is. Beyond that it grows: a force of 5 makes the
    /// radius 10 x 1.2209 = 12.209, and the effect is scaled by the same factor.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3.5f, 1f)]
    [InlineData(5f, 1.2209f)]
    [InlineData(7f, 1.3844f)]
    public void A_long_throw_enlarges_the_blast(float yForce, float factor)
    {
        Assert.Equal(factor, Grenade.LongThrowFactor(yForce, 0.5f, 0.7f), 3);
        var (_, bomb) = Bomb();
        bomb.yForce = yForce;
        bomb.ApplyExplosions(true);
        Assert.Equal(10f * factor, bomb.explosionInfo.radius, 3);
        Assert.Equal(factor, FiredOnce().size, 3);
    }

    [Fact]
    public void A_critical_hit_doubles_the_damage_and_enlarges_the_effect()
    {
        var (manager, bomb) = Bomb();
        bomb.critChance = 1f;
        manager.lastThrown = bomb;
        var bear = WeaponRig.Bear(new Vector3(1f, 1f, 0f));
        bomb.ApplyExplosions(true);
        Assert.True(bear.didCriticalDamage);
        // The bear stands in the innermost band, so it takes 20 x 2 = 40 of its 100. The effect
        // grows only to 1.3 times.
        Assert.Equal(60, bear.health);
        Assert.Equal(1.3f, FiredOnce().size, 3);
    }

    [Fact]
    public void A_blast_set_off_by_the_coin_truck_plays_its_effect_further_along_the_road()
    {
        var (_, bomb) = Bomb();
        bomb.transform.position = new Vector3(5f, 0.4f, 1f);
        bomb.coinGoblinHit = true;
        bomb.ApplyExplosions(true);
        var (at, _) = FiredOnce();
        // The effect is moved 3 along x, from 5 to 8, while z stays. The record keeps x at 5, so
        // the place given for the damage does not move with the effect.
        Assert.Equal(8f, at.X, 4);
        Assert.Equal(1f, at.Z, 4);
        Assert.Equal(5f, bomb.explosionInfo.x);
        Assert.NotEqual(0, bomb.explosionInfo.explosionId);
    }

    [Fact]
    public void Without_the_explosion_manager_the_damage_is_dealt_and_the_missing_effect_logged()
    {
        var (_, bomb) = Bomb();
        // Removed at once, not at the end of the frame, so that it is already gone when the bomb
        // goes off.
        EngineObject.DestroyImmediate(ExplosionManager.instance!.gameObject);
        var bear = WeaponRig.Bear(new Vector3(1f, 1f, 0f));
        bomb.ApplyExplosions(true);
        Assert.Equal(80, bear.health);
        Assert.Contains("ExplosionManager.instance is null", rig.Log.Messages(LogLevel.Error));
        // The id is filled in when an effect is played, as the coin truck test shows; without one
        // it stays 0.
        Assert.Equal(0, bomb.explosionInfo.explosionId);
    }

    [Fact]
    public void Fire_weapons_char_the_bears_close_to_the_blast()
    {
        var (manager, _) = Bomb();
        var molotov = manager.PrepNextGrenade(GrenadeType.Molotov)!;
        molotov.radiusFactor = 2f;
        molotov._remoteBaseRadius = -1f;
        molotov.transform.position = Vector3.Zero;
        // Close is charred and Middle is not, although the blast reached both: the distance
        // checked at the end proves that Middle was not simply out of range.
        var close = WeaponRig.Bear(new Vector3(3f, 1f, 0f), name: "Close");
        var middle = WeaponRig.Bear(new Vector3(7f, 1f, 0f), name: "Middle");
        molotov.ApplyExplosions(true);
        Assert.Equal(EnemyPart.TOAST, close.GetComponentInChildren<EnemyPart>()!.damageState);
        Assert.Equal(Enemy.DamageState.HEALTHY, middle.GetComponentInChildren<EnemyPart>()!.damageState);
        Assert.NotEqual(0f, middle.distanceToExplosion);
    }

    [Fact]
    public void A_burning_bale_burns_and_blasts_at_a_contact_and_rolls_on()
    {
        var manager = rig.SmallPools(1, GrenadeType.FlameBale, GrenadeType.Rock);
        var bale = manager.PrepNextGrenade(GrenadeType.FlameBale)!;
        bale.transform.position = Vector3.Zero;
        var bear = WeaponRig.Bear(new Vector3(1f, 1f, 0f));
        // The contact is passed in by hand, using the bear's body as the object that was hit.
        bale.CheckHaybaleLevel(bear.transform.Find("Body")!.gameObject, false);
        Assert.True(bale.exploded);
        // Left uncollected on purpose of the rule tested here: the bale has gone off but is not
        // taken out of play, so it can roll on.
        Assert.False(bale.alreadyCollected);
        Assert.True(bear.health < 100);
    }

    [Fact]
    public void The_nuke_pass_hits_every_bear_on_the_truck_even_if_the_blast_already_did()
    {
        Blasts(GrenadeType.TNT);
        var manager = rig.SmallPools(1, GrenadeType.BossNuke, GrenadeType.Rock);
        var nuke = manager.PrepNextGrenade(GrenadeType.BossNuke)!;
        nuke.transform.position = new Vector3(-40f, 0.5f, 0f);
        // Far more health than the nuke takes, so that the exact loss can be read off instead of a
        // health of 0.
        var onTruck = WeaponRig.Bear(new Vector3(0f, 1f, 0f), 100000, "OnTruck");
        onTruck.reachedTruck = true;
        var offTruck = WeaponRig.Bear(new Vector3(60f, 1f, 0f), 100000, "FarAway");
        nuke.ApplyExplosions(true);
        // The bear aboard is 40 away from the blast and still loses the full upgraded power,
        // rounded to a whole number. Being on the truck is what counts here, not the distance.
        Assert.Equal(100000 - (int)MathF.Round(nuke.UpgradedPowerFactor), onTruck.health);
        Assert.Equal(100000, offTruck.health);
        // Still 0, so this bear was never measured against the blast: neither the blast nor the
        // pass over the truck touched it.
        Assert.Equal(0f, offTruck.distanceToExplosion);
        Assert.True(rig.Hud.nukeFlash!.enabled, "the nuke flash is not on");
    }

    [Fact]
    public void A_falling_cluster_bomb_splits_into_bomblets_spread_across_the_road_and_never_explodes_itself()
    {
        // The list keeps the order of the keys, so index 1 is the effect played when the bomb
        // splits.
        var split = Blasts(GrenadeType.TNT, GrenadeType.ClusterSplit)[1];
        var manager = rig.SmallPools(4, GrenadeType.Bomb, GrenadeType.Cluster, GrenadeType.Rock);

        var bomb = manager.PrepNextGrenade(GrenadeType.Bomb)!;
        bomb.transform.position = new Vector3(-10f, 3f, 0f);
        // The bomb is launched by hand: collider on, body free to move, velocity upward, and then
        // the call that tells it the force of the throw. The split comes during the flight that
        // follows.
        bomb.OwnCollider!.enabled = true;
        bomb.Body!.isKinematic = false;
        bomb.Body.velocity = new Vector3(-3f, 4f, 0f);
        bomb.LaunchedWithYForce(4f);

        Assert.True(rig.RunUntil(() => bomb.clusterSplit, 2), "the bomb never split");
        Assert.True(bomb.alreadyCollected);
        Assert.False(bomb.exploded);
        // This is the manager's own list, not a copy, so it empties as bomblets go back. The last
        // check of the test waits for that.
        var bomblets = manager.grenadesInUse[GrenadeType.Cluster];
        Assert.Equal(4, bomblets.Count);
        Assert.Single(split.Fired);
        Assert.Equal(0.3f, split.Fired[0].size, 3);
        var zs = bomblets.Select(b => b.Body!.velocity.Z).ToList();
        // The four sideways speeds come from the bomb's list and none is used twice, which is what
        // spreads the bomblets over the road.
        Assert.Equal(4, zs.Distinct().Count());
        Assert.All(zs, z => Assert.Contains(z, bomb.clusterBombZForcesAll));
        // Offsets are measured from the first bomblet, so the expected 0 to 1.5 in steps of 0.5
        // also shows that it has the lowest x. Rounding hides small differences in the positions.
        var xs = bomblets.Select(b => b.transform.position.X - bomblets[0].transform.position.X).Order().ToList();
        Assert.Equal([0f, 0.5f, 1f, 1.5f], xs.Select(x => MathF.Round(x, 2)));
        Assert.True(rig.RunUntil(() => bomblets.Count == 0, 5), "the bomblets never went off");
    }

    [Fact]
    public void A_bomb_that_finds_too_few_bomblets_warns_for_each_missing_one_and_still_goes_back()
    {
        var manager = rig.SmallPools(2, GrenadeType.Bomb, GrenadeType.Cluster, GrenadeType.Rock);
        var bomb = manager.PrepNextGrenade(GrenadeType.Bomb)!;
        bomb.SplitBomb();
        // A split wants four bomblets and the pool holds two, so two are launched and two are
        // reported missing.
        Assert.Equal(2, rig.Log.Messages(LogLevel.Warning).Count(m => m == "Not enough cluster bombs!"));
        Assert.Equal(2, manager.grenadesInUse[GrenadeType.Cluster].Count);
        Assert.True(bomb.alreadyCollected);
    }
}
