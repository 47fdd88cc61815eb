/*
 * Covers GrenadeManager: the icon and item tables, the weapon chosen at start, the pools behind
 * taking and collecting weapons, and the special drops, reports and power-ups. A test usually
 * writes stored values first, builds a manager with `rig.SmallPools`, then moves weapons between
 * `grenadesAvail` and `grenadesInUse` through PrepNextGrenade and CollectGrenade. Stored values
 * decide the start weapon, so they must be in place before the pools are built. Counters that the
 * manager itself changes are set after it is built.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

public sealed class GrenadeManagerTests : IDisposable
{
    /// <summary>
    /// A new instance of the class, and so a new rig, serves each test case; Dispose releases it
    /// when the case ends.
    /// </summary>
    private readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(GrenadeType.TNT, "WeaponSlot_TNT")]
    [InlineData(GrenadeType.FlameBale, "WeaponSlot_Flames")]
    [InlineData(GrenadeType.Mallet, "ThorsHammer")]
    [InlineData(GrenadeType.Cluster, "WeaponSlot_Bomb")]
    [InlineData(GrenadeType.BossNuke, "new_nuke")]
    [InlineData(GrenadeType.Bucks, "Gem")]
    public void Icons_come_from_the_table(GrenadeType type, string sprite)
    {
        rig.SmallPools(1, GrenadeType.Rock);
        Assert.Equal(sprite, GrenadeManager.IconFor(type));
    }

    /// <summary>
    /// The last value is cast from a plain number, so a kind that came from damaged stored data
    /// must also get the default icon and not throw.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.Coins10)]
    [InlineData(GrenadeType.OilBarrel)]
    [InlineData(GrenadeType.None)]
    [InlineData((GrenadeType)99)]
    public void A_kind_without_an_icon_shows_the_default_one_with_a_warning(GrenadeType type)
    {
        rig.SmallPools(1, GrenadeType.Rock);
        Assert.Equal(GrenadeManager.DefaultIcon, GrenadeManager.IconFor(type));
        Assert.Contains(rig.Log.Messages(LogLevel.Warning), m => m.StartsWith("GrenadeManager: no icon for", StringComparison.Ordinal));
    }

    /// <summary>
    /// Kinds that are no throwable weapon, such as coins, map to None.
    /// </summary>
    [Theory]
    [InlineData(ConsumableType.TNTs, GrenadeType.TNT)]
    [InlineData(ConsumableType.MedicalKits, GrenadeType.MedicalKit)]
    [InlineData(ConsumableType.Bucks, GrenadeType.Bucks)]
    [InlineData(ConsumableType.Wrenches, GrenadeType.Wrench)]
    [InlineData(ConsumableType.Coins, GrenadeType.None)]
    [InlineData(ConsumableType.OilBarrel, GrenadeType.None)]
    public void Item_kinds_map_back_to_their_weapon(ConsumableType kind, GrenadeType weapon)
        => Assert.Equal(weapon, GrenadeManager.ConsumableToGrenade(kind));

    /// <summary>
    /// A stored choice wins only if the inventory backs it: 1 gives Molotov with three in stock,
    /// but TNT when only TNTs are there. An unusable choice falls to a weapon in stock, and to Rock
    /// when there is none. Stored 17 with TNT in stock starts as TNT up to a count of 19 and as
    /// Rock from 20 on, while stored 3 still gives TNT at 20.
    /// </summary>
    public static TheoryData<int?, string, int, GrenadeType> StartCases => new()
    {
        // stored "lastWeapKey", inventory ("Kind:count,..."), stored "tntUsde", weapon at start
        { null, "TNTs:5", 0, GrenadeType.TNT },
        { 1, "Molotovs:3,TNTs:5", 0, GrenadeType.Molotov },
        { 1, "TNTs:5", 0, GrenadeType.TNT },
        { 17, "TNTs:5", 0, GrenadeType.TNT },
        { 99, "Wrenches:2", 0, GrenadeType.Wrench },
        { 99, "", 0, GrenadeType.Rock },
        { 3, "TNTs:5", 20, GrenadeType.TNT },
        { 17, "TNTs:5", 20, GrenadeType.Rock },
        { 17, "TNTs:5", 19, GrenadeType.TNT },
        { null, "", 0, GrenadeType.Rock },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_start_weapon_follows_the_stored_choice_the_inventory_and_the_tnt_count(int? lastWeapon, string inventory, int tntUsed, GrenadeType expected)
    {
        // Null leaves the key unwritten, which stands for a player without any stored choice.
        if (lastWeapon is { } w) KeychainPrefs.SetInt("lastWeapKey", w);
        KeychainPrefs.SetInt("tntUsde", tntUsed);
        // Dropping empty entries makes an empty inventory run the loop zero times; otherwise the
        // one empty entry would have no count to parse.
        foreach (var entry in inventory.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            KeychainPrefs.SetInt(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        // The manager picks its start weapon while it is being built, so everything stored above
        // has to be written by now.
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock, GrenadeType.Molotov, GrenadeType.Wrench);

        Assert.Equal(expected, manager.currentWeapon);
        // The choice is written back, so a stored value that could not be used is replaced by the
        // weapon really chosen; the display is told as well.
        Assert.Equal((int)expected, KeychainPrefs.GetInt("lastWeapKey", -1));
        Assert.Equal(expected, rig.Hud.currWeapon);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(19, 20)]
    [InlineData(20, 21)]
    [InlineData(21, 21)]
    public void Each_tnt_taken_into_the_hand_counts_toward_the_tutorial_count_up_to_21(int before, int after)
    {
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock);
        // Written after the build, so nothing done at start can shift the count. Taking one TNT
        // then turns 20 into 21, and 21 stays.
        KeychainPrefs.SetInt("tntUsde", before);
        Assert.NotNull(manager.PrepNextGrenade(GrenadeType.TNT));
        Assert.Equal(after, KeychainPrefs.GetInt("tntUsde", 0));
    }

    [Fact]
    public void Asking_an_empty_tnt_pool_again_and_again_counts_nothing()
    {
        var manager = rig.SmallPools(1, GrenadeType.TNT);
        KeychainPrefs.SetInt("tntUsde", 0);
        Assert.NotNull(manager.PrepNextGrenade(GrenadeType.TNT));
        // Thirty failed requests would carry the count to its limit of 21 if it went up before the
        // pool was checked. Only the one TNT really handed out may count.
        for (int i = 0; i < 30; i++) Assert.Null(manager.PrepNextGrenade(GrenadeType.TNT));
        Assert.Equal(1, KeychainPrefs.GetInt("tntUsde", 0));
    }

    [Fact]
    public void Pools_never_grow_and_every_object_is_in_exactly_one_list()
    {
        var manager = rig.SmallPools(3, GrenadeType.TNT);
        // The free and the used objects together form the reference set, compared again at the end
        // by identity and not just by number.
        var all = manager.grenadesAvail[GrenadeType.TNT].Concat(manager.grenadesInUse[GrenadeType.TNT]).ToHashSet();
        Assert.Equal(3, all.Count);

        for (int round = 0; round < 4; round++)
        {
            var taken = new List<Grenade>();
            Grenade? g;
            while ((g = manager.PrepNextGrenade(GrenadeType.TNT)) is not null) taken.Add(g);
            // Each of the four rounds must empty the pool after exactly three weapons. A grown
            // pool would give more, and one that lost an object would give fewer.
            Assert.Equal(3, taken.Count);
            Assert.All(taken, t => Assert.Same(rig.Truck.grenadeSpawnPoint, t.transform.parent));
            // In the hand a weapon hangs on the truck's spawn point, kinematic and with its
            // collider off, so it cannot fall or hit anything before it is thrown.
            Assert.All(taken, t => Assert.True(t.Body!.isKinematic && !t.OwnCollider!.enabled));
            foreach (var t in taken)
            {
                manager.CollectGrenade(t);
                // The second collection of the same weapon must do nothing. If it added the weapon
                // again, the free list would hold duplicates and one object could be handed out
                // twice.
                manager.CollectGrenade(t);
            }
        }
        Assert.Equal(3, manager.grenadesAvail[GrenadeType.TNT].Count);
        Assert.Empty(manager.grenadesInUse[GrenadeType.TNT]);
        Assert.Empty(manager.activeGrenades);
        Assert.True(all.SetEquals(manager.grenadesAvail[GrenadeType.TNT]));
    }

    [Fact]
    public void A_weapon_taken_before_the_managers_first_frame_leaves_the_pools_built_once()
    {
        var root = new GameObject("GrenadeManager");
        // The root is inactive while the rocks are added, so the manager comes alive with all
        // three already below it.
        root.SetActive(false);
        var manager = root.AddComponent<GrenadeManager>();
        for (int i = 0; i < 3; i++) WeaponRig.AddWeapon(root.transform, GrenadeType.Rock, i);
        root.SetActive(true);
        var early = manager.PrepNextGrenade(GrenadeType.Rock);
        // The manager's first frames run only after one rock was taken. Filling the lists again at
        // that point would put the taken rock back among the free ones, giving three free and one
        // of them also in the hand.
        rig.Frames(2);
        Assert.NotNull(early);
        Assert.Equal(2, manager.grenadesAvail[GrenadeType.Rock].Count);
        Assert.DoesNotContain(early, manager.grenadesAvail[GrenadeType.Rock]);
        Assert.Equal([early!], manager.grenadesInUse[GrenadeType.Rock]);
    }

    [Fact]
    public void A_new_run_takes_every_weapon_back_hidden_under_the_manager()
    {
        var manager = rig.SmallPools(2, GrenadeType.TNT, GrenadeType.Rock);
        manager.PrepNextGrenade(GrenadeType.TNT);
        manager.PrepNextGrenade(GrenadeType.Rock);
        manager.Reset();
        foreach (var type in new[] { GrenadeType.TNT, GrenadeType.Rock })
        {
            Assert.Empty(manager.grenadesInUse[type]);
            Assert.All(manager.grenadesAvail[type], g =>
            {
                Assert.Same(manager.transform, g.transform.parent);
                Assert.All(g.renderers, r => Assert.False(r.enabled));
                // Weapons that were taken carry the collected mark; those never taken lack it but
                // must be inactive.
                Assert.True(g.alreadyCollected || !g.isActive);
            });
        }
    }

    [Fact]
    public void Plungers_are_taken_at_random_from_the_pool()
    {
        var manager = rig.SmallPools(4, GrenadeType.Plunger, GrenadeType.Rock);
        var seen = new HashSet<Grenade>();
        for (int i = 0; i < 20; i++)
        {
            var g = manager.PrepNextGrenade(GrenadeType.Plunger)!;
            seen.Add(g);
            // Each plunger goes back before the next draw, so all four are candidates every time,
            // and one object twenty times over would mean a fixed pick.
            manager.CollectGrenade(g);
        }
        Assert.True(seen.Count > 1, "every preparation took the same plunger");
    }

    /// <summary>
    /// A weapon's blast key need not be its own name: NinjaStar fires the "Bomb" blast.
    /// </summary>
    [Theory]
    [InlineData(GrenadeType.NinjaStar, "Bomb")]
    [InlineData(GrenadeType.TNT, "TNT")]
    [InlineData(GrenadeType.Cluster, "Cluster")]
    public void Prepared_weapons_carry_their_blast_key(GrenadeType type, string key)
    {
        var manager = rig.SmallPools(1, type, GrenadeType.Rock);
        Assert.Equal(key, manager.PrepNextGrenade(type)!.explosionKey);
    }

    [Fact]
    public void The_blast_record_of_a_type_comes_from_a_free_object_and_none_is_given_when_all_are_taken()
    {
        var manager = rig.SmallPools(1, GrenadeType.Molotov, GrenadeType.Rock);
        var free = manager.grenadesAvail[GrenadeType.Molotov][0];
        // Values set on the free object must come out in the record, which shows that they are
        // read from the pooled weapon itself. The 0.4 and 0.8 expected below are not set here.
        free.radiusFactor = 1.5f;
        free.defaultPowerFactor = 12f;
        free.radiusPercentExplode = 0.25f;

        var info = manager.GetExplosionInfoForType(GrenadeType.Molotov)!;
        Assert.Equal((1.5f, 12f, 0.25f, 0.4f, 0.8f), (info.radius, info.power, info.radiusPercentExplode, info.radiusPercentSwerveDie, info.radiusPercentCharLive));
        Assert.Equal((0f, 0f, 0, GrenadeType.Wrench), (info.x, info.z, info.explosionId, info.grenadeType));

        manager.PrepNextGrenade(GrenadeType.Molotov);
        // Both requests give null for different reasons: the only Molotov is now in the hand, and
        // BossNuke has no pool in this manager.
        Assert.Null(manager.GetExplosionInfoForType(GrenadeType.Molotov));
        Assert.Null(manager.GetExplosionInfoForType(GrenadeType.BossNuke));
    }

    [Fact]
    public void A_crate_reward_goes_back_to_its_pool_even_after_an_earlier_throw()
    {
        var manager = rig.SmallPools(1, GrenadeType.Grenade, GrenadeType.Rock);
        var g = manager.PrepNextGrenade(GrenadeType.Grenade)!;
        // The weapon goes through one full round first, so it enters the crate drop in the state a
        // collection leaves behind. If a leftover collected mark survived, collecting it after the
        // crate would be ignored and the pool would lose it.
        manager.CollectGrenade(g);

        var shown = manager.PrepGrenadeForCrateDrop(GrenadeType.Grenade, new Vector3(3f, 4f, 5f));
        Assert.Same(g, shown);
        Assert.Equal(new Vector3(3f, 4f, 5f), shown!.transform.position);
        // The reward starts at zero size, so it cannot be seen until something scales it up, and
        // it is not listed among the active weapons.
        Assert.Equal(Vector3.Zero, shown.transform.localScale);
        Assert.DoesNotContain(shown, manager.activeGrenades);
        // The only grenade is on show, so the pool exists but is empty. The Darts request at the
        // end finds no pool at all and logs a different message.
        Assert.Null(manager.PrepGrenadeForCrateDrop(GrenadeType.Grenade, Vector3.Zero));
        Assert.Contains("No grenade of type Grenade available", rig.Log.Messages(LogLevel.Info));

        manager.CollectGrenade(shown);
        Assert.Single(manager.grenadesAvail[GrenadeType.Grenade]);
        Assert.Empty(manager.grenadesInUse[GrenadeType.Grenade]);

        Assert.Null(manager.PrepGrenadeForCrateDrop(GrenadeType.Darts, Vector3.Zero));
        Assert.Contains("No grenade of type Darts exist", rig.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_dropped_weapon_stays_listed_as_free_while_it_falls_and_goes_off_on_the_road()
    {
        var manager = rig.SmallPools(2, GrenadeType.TNT, GrenadeType.Rock);
        // The drop is given index 1 and takes the second object of the free list, so this is the
        // one to follow.
        var drop = manager.grenadesAvail[GrenadeType.TNT][1];
        var bear = WeaponRig.Bear(new Vector3(-25f, 1f, 1f));
        manager.DropGrenadeAtLocation(GrenadeType.TNT, new Vector3(-25f, 3f, 0f), 1);

        Assert.Null(drop.transform.parent);
        Assert.Contains(drop, manager.grenadesAvail[GrenadeType.TNT]);
        Assert.True(rig.RunUntil(() => drop.exploded, 5), "the dropped weapon never went off");
        Assert.True(drop.alreadyCollected);
        // The weapon was never taken off the free list, so its collection after the blast must not
        // add it again: the count stays 2 and does not become 3.
        Assert.Equal(2, manager.grenadesAvail[GrenadeType.TNT].Count);
        Assert.True(bear.health < 100, "the bear next to the drop took no damage");
    }

    /// <summary>
    /// The bucket is the range that holds kills divided by throws: 3 / 6 = 0.5 falls in "0.5-0.6",
    /// 8 / 8 = 1 in "1-1.1" and 200 / 10 = 20 in "&gt;2". Five throws are one too few for a report.
    /// </summary>
    public static TheoryData<int, int, bool, string> KillCases => new()
    {
        // throws, kills, event sent, bucket
        { 5, 5, false, "" },
        { 6, 0, true, "0-0.05" },
        { 6, 3, true, "0.5-0.6" },
        { 8, 8, true, "1-1.1" },
        { 10, 200, true, ">2" },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void More_than_five_throws_report_the_kills_per_throw_of_the_outgoing_weapon(int throws, int kills, bool sent, string bucket)
    {
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock);
        // TNT has to be the weapon in use, since a report names the one being switched away from.
        // Events sent by this switch are left out through the `before` count.
        manager.SwitchWeapon(GrenadeType.TNT);
        int before = StatsTracking.Sent.Count;
        // Set only now, because a switch puts both counters back to 0.
        manager.countThrown = throws;
        rig.Enemies.bearsKilled = kills;

        manager.SwitchWeapon(GrenadeType.Rock);

        var events = StatsTracking.Sent.Skip(before).Where(e => e.Name == "KillsOverThrows").ToList();
        Assert.Equal(sent ? 1 : 0, events.Count);
        if (sent)
        {
            Assert.Equal(bucket, events[0].Parameters["TNT"]);
            Assert.Contains("KillsOverThrows TNT " + bucket, rig.Log.Messages(LogLevel.Info));
        }
        // The counters start again for the next weapon whether or not a report was sent.
        Assert.Equal((0, 0), (manager.countThrown, rig.Enemies.bearsKilled));
    }

    [Fact]
    public void Without_the_enemy_manager_the_report_is_skipped_and_the_switch_goes_on()
    {
        var manager = rig.SmallPools(1, GrenadeType.TNT, GrenadeType.Rock);
        // Destroyed at once, not at the end of a frame, so the switch below already finds the
        // enemy manager gone.
        EngineObject.DestroyImmediate(rig.Enemies.gameObject);
        manager.countThrown = 9;
        manager.SwitchWeapon(GrenadeType.TNT);
        Assert.Contains("[KILLSOVERTHROWS_SAFETY] Critical instances are null - skipping KillsOverThrows logging", rig.Log.Messages(LogLevel.Error));
        // Skipping the report must not leave the old throws behind, or they would be charged to
        // the next weapon.
        Assert.Equal((0, GrenadeType.TNT), (manager.countThrown, manager.currentWeapon));
    }

    /// <summary>
    /// The drop lies 17 behind the truck, or only 7 behind when an active boss is on the road.
    /// </summary>
    [Theory]
    [InlineData(false, -17f)]
    [InlineData(true, -7f)]
    public void The_nuke_falls_behind_the_truck_after_the_game_speed_in_seconds_and_hits_every_bear_on_the_truck(bool bossOnRoad, float x)
    {
        var manager = rig.SmallPools(1, GrenadeType.Nuke, GrenadeType.Rock);
        var boss = new GameObject("Boss").AddComponent<CoinGoblin>();
        boss.isActive = bossOnRoad;
        CoinGoblin.bossInstance = boss;
        var onTruck = WeaponRig.Bear(new Vector3(0f, 1f, 0f), 5000, "OnTruck");
        onTruck.reachedTruck = true;
        var nuke = manager.grenadesAvail[GrenadeType.Nuke][0];

        manager.LaunchNuke(GrenadeType.Nuke);
        // The number in `GameController.timeScale` is used as the delay in seconds. The nuke is
        // checked 0.05 s before that moment, when it must still be idle, and 0.05 s after it, when
        // it must be falling.
        rig.Seconds(GameController.timeScale - 0.05f);
        Assert.False(nuke.isActive || manager.grenadesInUse[GrenadeType.Nuke].Contains(nuke), "the nuke dropped early");
        rig.Seconds(0.1f);
        Assert.Contains(nuke, manager.grenadesInUse[GrenadeType.Nuke]);
        Assert.Equal(x, nuke.transform.localPosition.X, 1);
        Assert.False(nuke.Body!.isKinematic);

        Assert.True(rig.RunUntil(() => nuke.exploded, 5), "the nuke never went off");
        // The bear stands at the truck, far from the falling nuke, and must still lose health
        // because it has reached the truck.
        Assert.True(onTruck.health < 5000, "the bear on the truck was not hit");
        Assert.True(rig.Hud.nukeFlash!.enabled, "the nuke flash is not on");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stored_power_ups_switch_the_fence_and_the_big_mallet_on_only_while_their_ultimates_run(bool running)
    {
        var manager = rig.SmallPools(1, GrenadeType.Rock);
        var ultimates = new GameObject("UltimateManager").AddComponent<UltimateManager>();
        var fence = SpecialWeapons.BuildFence(rig.Truck);
        var mallet = SpecialWeapons.BuildMallet(rig.Truck.transform);
        rig.Frames(1);
        ultimates.electricFenceActive = ultimates.thorMalletActive = running;

        // Nothing is stored yet, so even running ultimates may not switch anything on. After both
        // keys are stored the ultimates decide, which shows that the power-ups need both
        // conditions together.
        manager.CheckPowerups();
        Assert.False(fence.IsActive());
        Assert.Equal(Mallet.MalletType.Default, mallet.currMalletType);

        KeychainPrefs.SetInt("malFen", 1);
        KeychainPrefs.SetInt("malEqu", 1);
        manager.CheckPowerups();
        Assert.Equal(running, fence.IsActive());
        Assert.Equal(running ? Mallet.MalletType.Big : Mallet.MalletType.Default, mallet.currMalletType);
    }
}
