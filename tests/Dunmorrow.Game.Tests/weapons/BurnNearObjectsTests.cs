/*
 * Tests how a BurnNearObjects source hands its burn record to burnable objects and hangs pooled
 * flames on their burn points. Source builds a fire with a small flame pool, Target builds a
 * burnable box whose NapalmProbe collects the records it receives, and FlameUnder looks for a
 * flame below a burn point. Burns and flames are checked apart, because an object can be burnt
 * without getting a flame. Most tests let a short time pass after placing targets and before
 * spreading, so that the scene has run some frames with the colliders in place.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Weapons;

public class BurnNearObjectsTests
{
    /// <summary>A burnable box with a message probe and burn points at the given local positions.</summary>
    internal static NapalmProbe Target(string name, Vector3 at, params Vector3[] points)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var burnable = go.AddComponent<Burnable>();
        var list = new List<Transform>();
        // With no points given, the target gets a single one half a unit above its origin. The
        // positions are local, so they move along with the target.
        foreach (var p in points.Length == 0 ? [new Vector3(0, 0.5f, 0)] : points)
        {
            var point = new GameObject("Burn point");
            point.transform.SetParent(go.transform, false);
            point.transform.localPosition = p;
            list.Add(point.transform);
        }

        burnable.burnPoints = list.ToArray();
        return go.AddComponent<NapalmProbe>();
    }

    /// <summary>A fire source with <paramref name="flames"/> pooled flames that burn for one second.</summary>
    private static BurnNearObjects Source(WeaponsRig rig, int flames, float radius = 5f, Action<BurnNearObjects>? setUp = null)
    {
        // The flame is built as a template for the source to copy into its pool. It neither loops
        // nor plays by itself, so a flame runs only when the source starts it and ends after one
        // second, which the pool-return tests rely on.
        var template = rig.Game.Host.Scenes.BuildTemplate(() =>
        {
            var t = new GameObject("Flame");
            var ps = t.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            ps.main.duration = 1f;
            ps.emission.rateOverTime = 10f;
            return t.AddComponent<ParticleHelper>();
        });
        var go = new GameObject("Fire");
        // The object is inactive while its fields are set, because the source reads its carrier
        // when it is enabled. A setUp that assigns grenade or changes burnData therefore takes
        // effect before any of the source's own code runs.
        go.SetActive(false);
        var source = go.AddComponent<BurnNearObjects>();
        source.radius = radius;
        source.burningPrefab = template;
        source.burningParticlesToCache = flames;
        setUp?.Invoke(source);
        go.SetActive(true);
        return source;
    }

    /// <summary>
    /// Looks only at direct children and goes by the name a flame has while attached. Null means
    /// that no flame hangs there, either because none was given or because it has gone back to the
    /// pool.
    /// </summary>
    private static Transform? FlameUnder(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.name == "burnParticles") return t.GetChild(i);
        }

        return null;
    }

    /// <summary>
    /// The target must still have its burn points: after a test empties the array, this would throw
    /// instead of returning null.
    /// </summary>
    private static Transform Point(NapalmProbe target, int i = 0) => target.GetComponent<Burnable>()!.burnPoints![i];

    [Fact]
    public void A_spread_burns_every_burnable_in_range_with_the_sources_record_and_flames_at_its_points()
    {
        using var rig = new WeaponsRig();
        // Seven flames are more than needed: Near has two burn points and Other has one, so three
        // are used and four stay in the pool.
        var source = Source(rig, 7);
        var near = Target("Near", new Vector3(2, 0, 0), new Vector3(0, 1, 0), new Vector3(0.3f, 0.5f, 0));
        var other = Target("Other", new Vector3(-3, 0, 1));
        var far = Target("Far", new Vector3(20, 0, 0));
        rig.Seconds(0.1);
        Assert.All(source.availBurningParticles, f => Assert.False(f.gameObject.activeSelf));

        source.SpreadBurn();
        var got = Assert.Single(near.received);
        Assert.Same(source.burnData, got);
        // These are the values a source holds when it has no carrier: 5 damage per second, napalm,
        // for 5 seconds.
        Assert.Equal((5f, true, 5f), (got.DPS, got.isNapalm, got.BurnTime));
        Assert.Single(other.received);
        Assert.Empty(far.received);
        // A flame sits at the local position of its point as seen from the target, although its
        // parent is the point itself, so the offset counts twice.
        Assert.Equal(new Vector3(0, 1, 0), FlameUnder(Point(near, 0))!.localPosition);
        Assert.Equal(new Vector3(0.3f, 0.5f, 0), FlameUnder(Point(near, 1))!.localPosition);
        Assert.NotNull(FlameUnder(Point(other)));
        Assert.Equal((4, 3), (source.availBurningParticles.Count, source.usedBurningParticles.Count));
        // The last point to be handled is Other's, which shows that the targets are worked through
        // in the order they were made.
        Assert.Same(Point(other), source.cached_transf);
    }

    [Fact]
    public void A_spread_with_nothing_in_range_sends_nothing_and_says_so()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 2);
        var far = Target("Far", new Vector3(20, 0, 0));
        rig.Seconds(0.1);
        source.SpreadBurn();
        Assert.Empty(far.received);
        // A spread asked for by hand warns when it finds nothing, unlike the frame-by-frame spread
        // of a flying flame weapon, which stays silent.
        Assert.Equal(1, rig.Count(LogLevel.Warning, "[FIRE_SAFETY] OverlapSphere returned null or empty colliders"));
    }

    [Fact]
    public void With_no_flame_free_every_object_still_gets_its_burn_and_only_the_flames_are_skipped()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 1);
        var first = Target("First", new Vector3(1, 0, 0));
        rig.Seconds(0.1);
        // The only flame goes to First here, so the next spread starts with an empty pool.
        source.SpreadBurn();
        Assert.Empty(source.availBurningParticles);

        var second = Target("Second", new Vector3(0, 0, 2));
        var third = Target("Third", new Vector3(-2, 0, 0));
        rig.Seconds(0.1);
        source.SpreadBurn();
        // First is reached by both spreads and so has two records, while the later two have one
        // each.
        Assert.Equal(2, first.received.Count);
        Assert.Single(second.received);
        Assert.Single(third.received);
        Assert.Null(FlameUnder(Point(second)));
        Assert.Null(FlameUnder(Point(third)));
        Assert.Equal(1, rig.Count(LogLevel.Warning, "[FIRE_SAFETY] Out of burn particles"));
        // One warning each for Second and Third. First adds none, since it already carries a flame
        // that can be restarted.
        Assert.Equal(2, rig.Count(LogLevel.Warning, "[FIRE_SAFETY] No available burning particles"));
    }

    [Fact]
    public void One_free_flame_goes_to_the_first_burn_point_found_and_the_rest_still_burn()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 1);
        var targets = new[] { Target("A", new Vector3(1, 0, 0)), Target("B", new Vector3(0, 0, 2)), Target("C", new Vector3(-2, 0, 0)) };
        rig.Seconds(0.1);
        source.SpreadBurn();
        Assert.All(targets, t => Assert.Single(t.received));
        Assert.Single(targets, t => FlameUnder(Point(t)) is not null);
        // A was made first and gets the flame. B and C find the pool empty, which gives the two
        // warnings counted next.
        Assert.NotNull(FlameUnder(Point(targets[0])));
        Assert.Equal(2, rig.Count(LogLevel.Warning, "[FIRE_SAFETY] No available burning particles"));
    }

    [Fact]
    public void A_burning_object_is_burnt_again_and_its_flame_restarts_without_a_new_one()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 3);
        var target = Target("Bear", new Vector3(1, 0, 0));
        rig.Seconds(0.1);
        source.SpreadBurn();
        var flame = FlameUnder(Point(target))!;
        var system = flame.GetComponent<ParticleSystem>()!;
        rig.Seconds(0.7);
        // Confirms that the flame is well into its one second, so that the small time checked
        // after the second spread can only come from a restart.
        Assert.True(system.time > 0.6f);

        source.SpreadBurn();
        Assert.Equal(2, target.received.Count);
        Assert.Same(flame, FlameUnder(Point(target)));
        // Three flames less the one in use: the second burn took nothing from the pool.
        Assert.Equal(2, source.availBurningParticles.Count);
        Assert.True(system.time < 0.1f);
        Assert.Equal(1, rig.Count(LogLevel.Info, "[FIRE_SAFETY] Already on fire, restarting existing particles safely"));

        // The restart keeps the flame out of the pool for its whole duration again.
        rig.Seconds(0.8);
        // The flame first started 1.5 seconds ago, longer than it lasts, but was restarted only
        // 0.8 seconds ago. A return still timed from the first start would have taken it away by
        // now.
        Assert.Same(flame, FlameUnder(Point(target)));
        rig.Seconds(0.8);
        // Now 1.6 seconds have passed since the restart, so the flame has burnt out and the pool
        // is back to three.
        Assert.Null(FlameUnder(Point(target)));
        Assert.Equal(3, source.availBurningParticles.Count);
    }

    [Fact]
    public void An_object_without_burn_points_burns_at_its_own_origin()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 2);
        // Earlier comes first so that the source has already worked with a burn point when it
        // reaches Bare, which has none. The flame for Bare must hang on Bare itself and not on
        // that previous point.
        var earlier = Target("Earlier", new Vector3(-1, 0, 0));
        var bare = Target("Bare", new Vector3(1, 0, 0));
        bare.GetComponent<Burnable>()!.burnPoints = [];
        rig.Seconds(0.1);
        source.SpreadBurn();
        var flame = FlameUnder(bare.transform)!;
        Assert.Equal(Vector3.Zero, flame.localPosition);
        Assert.NotNull(FlameUnder(Point(earlier)));
        Assert.Single(bare.received);
        // An empty array is reported as null, so a caller has to handle null and not an array of
        // length zero.
        Assert.Null(bare.GetComponent<Burnable>()!.GetBurnLocations());
    }

    [Fact]
    public void A_flame_goes_back_to_the_pool_when_it_has_burnt_out_or_thirty_seconds_after_at_the_latest()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 2);
        var a = Target("A", new Vector3(1, 0, 0));
        rig.Seconds(0.1);
        source.BurnSingleObject(a.gameObject);
        var flame = FlameUnder(Point(a))!;
        // Longer than the one second a flame burns, with some time to spare for the return to the
        // pool. The flame is then inactive and a child of the source again.
        rig.Seconds(1.6);
        Assert.Null(FlameUnder(Point(a)));
        Assert.Same(source.transform, flame.parent);
        Assert.False(flame.gameObject.activeSelf);
        Assert.Equal(2, source.availBurningParticles.Count);

        var b = Target("B", new Vector3(-1, 0, 0));
        source.BurnSingleObject(b.gameObject);
        var stuck = FlameUnder(Point(b))!;
        var helper = stuck.GetComponent<ParticleHelper>()!;
        // A flame that never stops playing.
        helper.StopAllRoutines();
        stuck.GetComponent<ParticleSystem>()!.main.loop = true;
        // After 20 seconds the flame is still within the 30 second limit and must stay. The 12
        // seconds that follow bring it to 32, past the limit, so it is taken back by force with a
        // single warning.
        rig.Seconds(20);
        Assert.Same(stuck, FlameUnder(Point(b)));
        rig.Seconds(12);
        Assert.Null(FlameUnder(Point(b)));
        Assert.Equal(1, rig.Count(LogLevel.Warning, "[FIRE_SAFETY] Particle cleanup timeout - forcing cleanup"));
    }

    [Fact]
    public void Burning_one_object_needs_it_to_be_burnable()
    {
        using var rig = new WeaponsRig();
        var source = Source(rig, 1);
        // Has a probe but no Burnable, so it could receive a record if the source sent one without
        // checking.
        var plain = new GameObject("Plain").AddComponent<NapalmProbe>();
        // Lies 30 away, far outside the radius of 5: burning a single object does not look at the
        // distance.
        var target = Target("Bear", new Vector3(30, 0, 0));
        Assert.False(source.BurnSingleObject(plain.gameObject));
        Assert.False(source.BurnSingleObject(null));
        Assert.Empty(plain.received);
        Assert.True(source.BurnSingleObject(target.gameObject));
        Assert.Single(target.received);
    }

    /// <summary>
    /// A tenth of the carrier's power becomes the damage per second, so 40 gives 4. With no power,
    /// or when the carrier throws, the record keeps its 5, and only the throw is logged as a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(40f, false, 4f)]
    [InlineData(null, false, 5f)]
    [InlineData(40f, true, 5f)]
    public void Enabling_a_carried_source_takes_its_damage_from_the_weapons_record(float? power, bool fails, float dps)
    {
        using var rig = new WeaponsRig();
        var carrier = WeaponsRig.Add<FireCarrierStub>("FlameBale");
        carrier.power = power;
        if (fails) carrier.fault = new InvalidOperationException("no record");
        var source = Source(rig, 1, setUp: s => s.grenade = carrier);
        Assert.Equal(dps, source.burnData.DPS);
        Assert.Equal(fails ? 1 : 0, rig.Count(LogLevel.Warning, "[FIRE_UPGRADE] Error updating burn data: no record"));
    }

    [Fact]
    public void A_flame_burn_spreads_every_frame_while_its_weapon_flies_and_quietly_when_nothing_is_near()
    {
        using var rig = new WeaponsRig();
        var carrier = WeaponsRig.Add<FireCarrierStub>("FlameBale");
        var source = Source(rig, 2, setUp: s =>
        {
            s.grenade = carrier;
            // With this off, the source spreads by itself in each frame while its carrier is
            // active. A napalm source, the default, waits to be told.
            s.burnData.isNapalm = false;
        });
        var target = Target("Bear", new Vector3(1, 0, 0));
        rig.Seconds(0.1);
        // The carrier is not active yet, so a target within reach has received nothing.
        Assert.Empty(target.received);

        carrier.active = true;
        rig.Frames(5);
        // Five frames give five records but hold only one flame, because a target that already
        // burns has its flame restarted.
        Assert.Equal(5, target.received.Count);
        Assert.All(target.received, d => Assert.False(d.isNapalm));
        Assert.Single(source.usedBurningParticles);

        target.transform.position = new Vector3(40, 0, 0);
        rig.Frames(10);
        carrier.active = false;
        rig.Frames(5);
        // The target had five records before it moved away. Up to two more are accepted, which
        // leaves room for the move to reach the range check a little late.
        Assert.InRange(target.received.Count, 5, 7);
        Assert.Equal(0, rig.Count(LogLevel.Warning, "[FIRE_SAFETY]"));
    }

    [Fact]
    public void A_napalm_source_burns_only_when_told_to()
    {
        using var rig = new WeaponsRig();
        var carrier = WeaponsRig.Add<FireCarrierStub>("Molotov");
        carrier.active = true;
        // The carrier is active and the target is in range, so what holds the burn back is the
        // record's napalm flag, left on here.
        Source(rig, 1, setUp: s => s.grenade = carrier);
        var target = Target("Bear", new Vector3(1, 0, 0));
        rig.Frames(10);
        Assert.Empty(target.received);
    }
}
