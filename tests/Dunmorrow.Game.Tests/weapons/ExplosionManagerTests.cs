/*
 * Exercises the pooled blasts of ExplosionManager: which pool serves a request, when a fired blast
 * goes back, and what a blast does to particle sizes, decals, the truck and nearby targets. Each
 * test opens a WeaponsRig for the log and game time, then builds a manager and its blasts with the
 * helpers imported from BlastRig. A blast is fired either by key, which moves it from
 * `explosionsAvail` to `explosionsInUse`, or directly as an object. Results that come with a delay
 * are checked only after the rig has moved time on.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using static Dunmorrow.Game.Tests.Weapons.BlastRig;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

public class ExplosionManagerTests
{
    /// <summary>
    /// The three numbers are the sizes of the TNT, Bomb and Grenade pools. "Molotov" and the empty
    /// name have no pool here, so TNT serves them, while a null `servedFrom` means that nothing is
    /// fired.
    /// </summary>
    [Theory]
    [InlineData("Grenade", 1, 1, 1, "Grenade")]
    [InlineData("Molotov", 1, 1, 1, "TNT")]
    [InlineData("", 1, 0, 0, "TNT")]
    [InlineData("TNT", 0, 1, 1, "Bomb")]
    [InlineData("TNT", 0, 0, 1, null)]
    // Only "TNT" falls back to "Bomb": any other name with "TNT" gone finds nothing.
    [InlineData("Grenade", 0, 1, 0, null)]
    [InlineData("Molotov", 0, 1, 1, null)]
    public void A_request_is_served_from_its_pool_then_TNT_then_for_TNT_only_Bomb(string request, int tnt, int bomb, int grenade, string? servedFrom)
    {
        using var rig = new WeaponsRig();
        var m = Manager((GrenadeType.TNT, tnt), (GrenadeType.Bomb, bomb), (GrenadeType.Grenade, grenade));

        int id = m.ExplodeOne(new Vector3(3, 0, 1), request);
        if (servedFrom is null)
        {
            // An id of 0 is the sign that nothing fired; otherwise the id is the instance id of
            // the blast that was used.
            Assert.Equal(0, id);
            Assert.Equal(1, rig.Count(LogLevel.Error, "No explosion found for '" + request + "' and no fallbacks available!"));
            return;
        }

        var used = Assert.Single(m.explosionsInUse[servedFrom]);
        Assert.Equal(used.GetInstanceID(), id);
        Assert.Equal(servedFrom, used.explosionKey);
        Assert.Equal(new Vector3(3, 0, 1), used.transform.position);
        // The blast must leave the free list as it enters the used one, or a second request could
        // hand out the same object while it is still burning.
        Assert.DoesNotContain(used, m.explosionsAvail[servedFrom]);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_exhausted_pool_falls_back_to_TNT_and_firing_nothing_is_an_error()
    {
        using var rig = new WeaponsRig();
        var m = Manager((GrenadeType.TNT, 1), (GrenadeType.Grenade, 1));
        // With one object per pool, the first request empties Grenade, the second empties TNT and
        // the third finds neither.
        Assert.Equal("Grenade", m.GetExplosion("Grenade")!.explosionKey);
        Assert.Equal("TNT", m.GetExplosion("Grenade")!.explosionKey);
        Assert.Null(m.GetExplosion("Grenade"));
        Assert.Equal(0, m.ExplodeOne(null, Vector3.Zero));
        Assert.Equal(1, rig.Count(LogLevel.Error, "ExplodeOne called with null explosion!"));
    }

    [Fact]
    public void A_blast_is_collected_its_cleanup_delay_of_game_time_after_it_fired()
    {
        using var rig = new WeaponsRig();
        var m = Manager((GrenadeType.TNT, 2));
        m.ExplodeOne(Vector3.Zero, "TNT");
        var blast = m.explosionsInUse["TNT"][0];
        var effect = blast.particles![0];
        rig.Seconds(0.5);
        Assert.True(blast.isActive);
        Assert.True(effect.gameObject.activeSelf);

        // Paused, the delay does not run.
        Time.timeScale = 0f;
        rig.Seconds(10);
        // The remaining delay can only run out once the time scale is back at 1.
        Time.timeScale = 1f;
        Assert.Equal(1, Used(m, "TNT"));

        // Only unpaused time counts: 0.5 + 3.3 = 3.8 s leaves the blast in use, and 0.3 s more
        // makes 4.1 s, by which time it has been collected.
        rig.Seconds(3.3);
        Assert.Equal(1, Used(m, "TNT"));
        rig.Seconds(0.3);
        Assert.Equal(0, Used(m, "TNT"));
        Assert.Equal(2, Free(m, "TNT"));
        Assert.False(blast.isActive);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void Reset_takes_every_blast_back_once_and_the_pending_collections_change_nothing()
    {
        using var rig = new WeaponsRig();
        var m = Manager((GrenadeType.TNT, 3), (GrenadeType.Bomb, 2));
        m.ExplodeOne(Vector3.Zero, "TNT");
        m.ExplodeOne(Vector3.Zero, "TNT");
        m.ExplodeOne(Vector3.Zero, "Bomb");
        m.Reset();
        Assert.Equal((3, 0, 2, 0), (Free(m, "TNT"), Used(m, "TNT"), Free(m, "Bomb"), Used(m, "Bomb")));

        // Five seconds outlast the cleanup delay, so the collections started by the three shots
        // come due on blasts that Reset has already taken back. A second return would push the TNT
        // count above 3 or list one object twice.
        rig.Seconds(5);
        Assert.Equal(3, m.explosionsAvail["TNT"].Distinct().Count());
        Assert.Equal((3, 2), (Free(m, "TNT"), Free(m, "Bomb")));
        foreach (var blast in m.explosionsAvail["TNT"]) Assert.False(blast.isActive);
    }

    /// <summary>
    /// The expected size is 3 × tweak × scale × visual multiplier, for example 3 × 1 × 0.3 × 1 =
    /// 0.9.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 3f)]
    [InlineData(1f, 0.3f, 1f, 0.9f)]
    [InlineData(1.5f, 1f, 1f, 4.5f)]
    // A visual-radius upgrade of +50 % per level at level 3 doubles the blast.
    [InlineData(1f, 1f, 2f, 6f)]
    public void Particle_sizes_follow_the_tweak_the_scale_and_the_visual_radius_upgrade(float tweak, float scale, float visualMultiplier, float expected)
    {
        using var rig = new WeaponsRig();
        if (visualMultiplier != 1f)
        {
            WeaponsRig.Add<UpgradeManager>("Upgrades").grenadeUpgrades.Add(new UpgradeManager.GrenadeUpgradeData
            {
                grenadeType = GrenadeType.Grenade,
                currentLevel = 3,
                statUpgrades = { new UpgradeManager.GrenadeStatUpgrade { statType = UpgradeManager.GrenadeStatType.VisualRadius, growthPercent = 0.5f, growthFormula = "" } },
            });
            // The level goes into both the upgrade data and the stored preference before
            // GrenadeUpgradeManager is added. Two steps above level 1 at 0.5 each give 1 + 2 × 0.5
            // = 2.
            Prefs.SetInt(UpgradeManager.LevelKey(GrenadeType.Grenade), 3);
            WeaponsRig.Add<GrenadeUpgradeManager>("GrenadeUpgrades");
        }

        var blast = Blast(null, GrenadeType.Grenade, 2f, e => e.tweakSize = tweak * 1.5f);
        var m = WeaponsRig.Add<ExplosionManager>("Manager");
        rig.Frames(1);
        var system = blast.subSystems[0];
        Assert.Equal(3f * tweak, system.main.startSizeMultiplier, 4);

        m.ExplodeOne(blast, Vector3.Zero, scale);
        Assert.Equal(expected, system.main.startSizeMultiplier, 4);
        // Scaling back to 1 must give the unfired size again, so 6 returns to 3 and 0.9 returns to
        // 3. If scales multiplied up on each other, a reused blast would keep the size of its last
        // shot.
        blast.ScaleSize(1f);
        Assert.Equal(3f * tweak, system.main.startSizeMultiplier, 4);
    }

    [Fact]
    public void A_drifting_blast_moves_along_the_road_with_the_truck_while_it_is_active()
    {
        using var rig = new WeaponsRig();
        var m = Manager();
        var blast = Blast(null, GrenadeType.TNT, 2f, e => e.moveWhileActive = true);
        m.ExplodeOne(blast, new Vector3(1, 2, 3));
        rig.Seconds(1);
        // One second of drift adds 25 × 0.5 = 12.5 to the starting X of 1, while Y and Z stay put.
        Assert.Equal(1f + 25f * 0.5f, blast.transform.position.X, 1);
        Assert.Equal((2f, 3f), (blast.transform.position.Y, blast.transform.position.Z));
        rig.Seconds(3.5);
        float stopped = blast.transform.position.X;
        rig.Seconds(1);
        Assert.Equal(stopped, blast.transform.position.X);
    }

    [Fact]
    public void A_blast_casts_its_decal_shakes_the_truck_and_spreads_its_fire_when_set_to()
    {
        using var rig = new WeaponsRig();
        var pool = DecalPoolTests.Pool(2, 0.05f);
        var truck = WeaponsRig.Add<Truck>("Truck");
        var shake = truck.gameObject.AddComponent<ShakeProbe>();
        var target = BurnNearObjectsTests.Target("Bear", new Vector3(2, 0, 0));
        var m = Manager();
        var quiet = Blast(null, GrenadeType.Bomb);
        var loud = Blast(null, GrenadeType.Molotov, 2f, e =>
        {
            e.castsExplosionDecal = true;
            e.shakesCamera = true;
            var fire = e.gameObject.AddComponent<BurnNearObjects>();
            fire.radius = 5f;
        });
        rig.Seconds(0.2);

        // The quiet blast goes first, while the decal and the shake list are still untouched, so
        // any trace of it would show.
        m.ExplodeOne(quiet, new Vector3(4, 1, 2));
        rig.Seconds(0.2);
        Assert.False(pool.decals[0].isUsed);
        Assert.Empty(shake.seconds);

        m.ExplodeOne(loud, new Vector3(0, 1, 0));
        // The shake and the fire act at the moment of firing, but the decal follows a little
        // later, which is why it is checked before and after a further 0.1 s.
        Assert.Equal([1.5f], shake.seconds);
        Assert.Single(target.received);
        Assert.False(pool.decals[0].isUsed);
        rig.Seconds(0.1);
        Assert.True(pool.decals[0].isUsed);
        // X and Z come from the blast. Y is not the blast's 1 but 0.05, the number given to the
        // decal pool.
        Assert.Equal(new Vector3(0, 0.05f, 0), pool.decals[0].holder!.transform.position);
    }

    /// <summary>Stands in for the truck's shake on its object.</summary>
    public sealed class ShakeProbe : Behaviour
    {
        public readonly List<float> seconds = new();

        /// <summary>
        /// Game code cannot know this test type and reaches the method by its name, so the name and
        /// the float parameter must stay as they are.
        /// </summary>
        public void QuickShake(float s) => seconds.Add(s);
    }
}
