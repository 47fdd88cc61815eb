/*
 * Checks the bears' content against what the enemy code expects of it: template parts, clips and
 * their events, sounds, and the number of draw groups. Each test builds its own BearRig, makes
 * bears from template paths and, where the state in play matters, spawns them and runs frames
 * before it looks. The second class lets the developer aid keep four bears in the chase and checks
 * where they are after a while.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Enemies;

namespace Dunmorrow.Game.Tests.Content;

public class BearContentTests
{
    /// <summary>Every clip name the bear code plays on a figure.</summary>
    private static readonly string[] FigureClips =
    [
        "idle", "idle1Edit", "idle2Edit", "idle3Edit", "idle4Edit", "idle5Edit", "idle6Edit", "enter2Edit", "damaged", "flailing",
        "bear_jumpToTruck", "bear_deathBellyFlopEdit", "death1", "death3", "death4", "death5", "deathPose", "truckHit", "hit1",
        "hit2Edit", "teddy_tossedByGiant", "WaitAttack", "kamikaze", "temp_throwRock", "bear_attackTruckEdit", "hitFromLeft",
        "hitFromRight", "hit3", "hit3_2", "hit4", "sleep",
    ];

    [Theory]
    [InlineData(BearTemplates.Normal, false, true)]
    [InlineData(BearTemplates.SideCar, true, true)]
    [InlineData(BearTemplates.SideCarNurse, true, true)]
    [InlineData(BearTemplates.NoBike, false, false)]
    [InlineData(BearTemplates.NormalEgypt, false, false)]
    public void Every_bear_template_has_its_parts_and_the_same_name_tables(string path, bool crate, bool rides)
    {
        // "rides" means that the root carries an EnemyBikeSwitcher, not that the bear has a bike:
        // the Egypt bear has one yet passes false, and is checked in its own branch below.
        using var rig = new BearRig();
        var bear = rig.Make(path);
        Assert.Equal(crate, bear.isCrateBear);
        Assert.Equal(path == BearTemplates.NoBike, bear.isThrowBear); // the one the boss throws
        Assert.NotNull(bear.myEnemyCharacter);
        Assert.NotNull(bear.myEnemyAbility);
        Assert.Same(bear.GetComponent<EnemyAbility>(), bear.myEnemyAbility); // the health rule looks on the root
        Assert.NotNull(bear.headCollider);
        Assert.Contains("Face", bear.headCollider!.gameObject.name);
        Assert.NotNull(bear.shadowMap);
        Assert.NotNull(bear.coinSpawn);
        Assert.Equal(rides, bear.GetComponent<EnemyBikeSwitcher>() is not null);
        if (rides)
        {
            var sw = bear.GetComponent<EnemyBikeSwitcher>()!;
            // The switcher can be asked for each world's bike, so a variant without a mount point
            // or vehicle would only show up in that world. The crate accessory must be there on
            // sidecar templates and absent on the others.
            foreach (var world in BearTemplates.Worlds)
            {
                var v = sw.GetBikeVariant(world)!;
                Assert.NotNull(v.mountPoint);
                Assert.NotNull(v.bikeObject!.GetComponent<EnemyVehicle>());
                Assert.Equal(crate, v.bikeObject.GetComponent<EnemyVehicle>()!.crateAccessory is not null);
            }
        }
        if (path == BearTemplates.NormalEgypt)
        {
            // One world's bike, ridden without a switcher.
            rig.Spawn(bear);
            Assert.NotNull(bear.myEnemyVehicle);
            var seat = bear.myEnemyVehicle!.transform.FindDeep("Seat")!;
            // The figure stays a child of the bear's root, not of the bike, so its place on the
            // seat is checked by height: 0.65 below the Seat transform, to three decimals.
            Assert.Same(bear.transform, bear.myEnemyCharacter!.transform.parent);
            Assert.Equal(seat.position.Y - 0.65f, bear.myEnemyCharacter.transform.position.Y, 3);
        }
        var anim = bear.myEnemyCharacter!.anim!;
        foreach (var clip in FigureClips) Assert.NotNull(anim[clip]);
        // A plain Enemy supplies the default name tables; a template that replaced one would ask
        // for clips or sounds that differ from the other bears'.
        var fresh = new Enemy();
        Assert.Equal(fresh.anim_run, bear.anim_run);
        Assert.Equal(fresh.anim_death, bear.anim_death);
        Assert.Equal(fresh.sound_attack, bear.sound_attack);
        Assert.Equal(4, bear.myEnemyCharacter.faceMeshes.Length);
    }

    [Theory]
    [InlineData("Sounds/Game/SndGame_tire_squeal1")]
    [InlineData("Sounds/Game/SndGame_bear_fall1")]
    [InlineData("Sounds/Game/SndGame_bear_fall2")]
    [InlineData("Sounds/Game/SndGame_explosion_close1")]
    [InlineData(BearTemplates.EngineLoopPath)]
    [InlineData(BearTemplates.FusePath)]
    public void The_sounds_a_bear_and_its_bike_play_exist(string path)
    {
        // The rig is not used by name, but it has to be alive while Resources.Load looks up the
        // path.
        using var rig = new BearRig();
        Assert.NotNull(Resources.Load<AudioClip>(path));
    }

    [Theory]
    [InlineData("bear_attackTruckEdit", "OnAttackAnimation", "AttackTruckParticle")]
    [InlineData("temp_throwRock", "CreateRock", "ThrowRock")]
    [InlineData("idle2Edit", "OnChestPoundAnimation", "OnChestPoundAnimation")]
    [InlineData("idle1Edit", "OnIdleAnimation", null)]
    [InlineData("idle3Edit", "OnIdle3Animation", null)]
    [InlineData("idle4Edit", "OnWoohooAnimation", null)]
    [InlineData("hit2Edit", "OnHit2Animation", null)]
    public void The_clips_carry_their_events_in_order(string clip, string first, string? second)
    {
        // Single throws when the clip is missing or defined twice, so a duplicate name fails as
        // well.
        var c = BearClips.Rider.Single(x => x.name == clip);
        var names = c.events.Select(e => e.functionName).ToArray();
        // The whole list is compared, so an extra event fails too. A null second name means
        // exactly one event, while idle2Edit must carry the same event twice.
        Assert.Equal(second is null ? [first] : new[] { first, second }, names);
        // An event timed past the clip's end would not be reached in a single play.
        Assert.All(c.events, e => Assert.InRange(e.time, 0f, c.length));
    }

    [Fact]
    public void Bears_share_meshes_and_their_look_groups_by_outfit_so_draw_groups_do_not_grow_with_bears()
    {
        // Stacking is off and the outfit fixed, so the number of bears is the only thing that
        // changes between the two counts.
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        BearRig.Choose(BearOutfits.OutfitName.Cowboy);
        // A new batcher for each count, so nothing carries over from the last one. The camera
        // looks down -Z with all layers on and a far distance of 1000.
        int Groups()
        {
            var batcher = new RenderBatcher();
            batcher.Build(rig.Host.Rendering.Renderers, new CameraView(new Vector3(0f, 5f, 30f), -Vector3.UnitZ, ~0, 1000f));
            return batcher.Groups.Count;
        }
        for (int i = 0; i < 3; i++) rig.Spawn(rig.Make(), behind: 10f + i * 3f, z: i - 1f);
        rig.Frames(1);
        int three = Groups();
        // Nine more bears at 25 to 49 behind, with z cycling through -1, 0 and 1, make twelve in
        // all.
        for (int i = 0; i < 9; i++) rig.Spawn(rig.Make(), behind: 25f + i * 3f, z: (i % 3) - 1f);
        rig.Frames(1);
        // Only equality matters: a mesh or material made per bear would add groups here.
        Assert.Equal(three, Groups());
    }
}

public class DevBearRideTests
{
    [Fact]
    public void The_dev_aid_keeps_its_bears_chasing_the_truck_two_on_it_and_the_rest_waiting_behind()
    {
        using var rig = new BearRig();
        // The lookup function stands in for the environment: the bears variable reads "4" and all
        // others are unset.
        Dunmorrow.Game.Content.Dev.DevAids.BuildFromEnvironment(v => v == Dunmorrow.Game.Content.Dev.DevAids.BearsVariable ? "4" : null);
        rig.Seconds(12);
        Assert.Equal(4, rig.Enemies.enemiesUsed.Count);
        var onTruck = rig.Enemies.enemiesUsed.Where(b => b.reachedTruck).ToList();
        Assert.InRange(onTruck.Count, 0, 2);
        // Bears on the truck must each hold a different truckZ, so two in the same place fail;
        // with none or one aboard this holds by itself.
        Assert.Equal(onTruck.Count, onTruck.Select(b => b.truckZ).Distinct().Count());
        foreach (var bear in rig.Enemies.enemiesUsed)
        {
            Assert.True(bear.isActive && bear.running);
            // The distance and road limits below apply only to bears still on the road.
            if (bear.reachedTruck) continue;
            // Waiting for a slot, hovering to throw rocks, or closing in; on the road either way.
            Assert.InRange(bear.xDistToTruck, 0f, 30f);
            Assert.InRange(bear.transform.position.Z, -Enemy.MAX_Z_BOUNDARY, Enemy.MAX_Z_BOUNDARY);
        }
    }
}
