using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using O = Dunmorrow.Game.Enemies.BearOutfits.OutfitName;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearCleanupTests
{
    /// <summary>What a spawned bear looks like, in the fields that a previous life could leave behind.</summary>
    private static string Snapshot(Enemy b)
    {
        var f = b.myEnemyCharacter!;
        var v = b.myEnemyVehicle!;
        var look = f.partRenderer!.sharedMaterial!;
        return string.Join("|",
            b.health, b.maxHealth, b.hitsSoFar, b.isDying, b.isActive, b.running, b.reachedTruck, b.isJumping, b.jumpComplete,
            b.isHoldingPattern, b.isOnFinalApproach, b.isSwervingOffRoad, b.didCriticalDamage, b.cleanupStarted, b.deathTime,
            b.killedWith, b.bearStack.Count, b.speed, f.isBurning, f.damageState, look.GetTexture("_LightmapTex") is null,
            look.mainTexture?.name, f.WornHat?.name, f.transform.parent?.name, f.transform.localPosition, f.transform.localRotation,
            v.transform.parent?.name, v.transform.localPosition, v.alreadyExploded,
            b.allChildRenderers.Count(r => r.enabled), b.allChildColliders.Count(c => c.enabled),
            f.Body!.isKinematic, v.Body!.isKinematic, b.transform.position);
    }

    [Fact]
    public void A_bear_killed_cleaned_up_and_spawned_again_is_the_same_as_a_fresh_one()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        BearRig.Choose(O.Cowboy);
        rig.Enemies.currMaxSpeed = 1f; // no random part in the speed: 25 + 1
        var fresh = rig.Spawn(rig.Make(), side: 0, behind: 30f);
        rig.Frames(2);
        string before = Snapshot(fresh);

        // A life: it burns a while, takes a blast that kills it (scorched, vehicle blown off), then leaves play.
        fresh.myEnemyCharacter!.OnNapalm(new BurnNearObjects.BurnData { DPS = 1f, BurnTime = 5f, isNapalm = true });
        rig.Seconds(0.5);
        fresh.ApplySimpleDamage(GrenadeManager.GrenadeType.TNT, 1000, false, 1, false);
        rig.Seconds(1);
        Assert.True(fresh.isDying);
        fresh.KillImmediately();
        Assert.Same(fresh, rig.Enemies.enemiesAvail[0]);
        Assert.False(fresh.isActive);
        Assert.All(fresh.allChildRenderers, r => Assert.False(r.enabled));

        rig.Spawn(fresh, side: 0, behind: 30f);
        rig.Frames(2);
        Assert.Equal(before, Snapshot(fresh));
    }

    [Fact]
    public void A_dead_bear_that_meets_no_removal_trigger_still_goes_back_to_its_pool()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 30f);
        // Killed by the bear's own kill, which stops every routine of the bear: the safety check
        // started with the kill must survive that stop.
        bear.Kill(GrenadeManager.GrenadeType.Bomb, true, "");
        Assert.True(bear.cleanupStarted);
        rig.Seconds(9);
        Assert.True(bear.isDying);
        Assert.DoesNotContain(bear, rig.Enemies.enemiesAvail);
        // 10 s: not near the truck; 2 s more without moving: stuck, removed.
        rig.Seconds(3.5);
        Assert.Contains(bear, rig.Enemies.enemiesAvail);
        Assert.False(bear.isActive);
    }

    [Fact]
    public void The_safety_check_of_a_past_life_leaves_the_next_life_alone()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 30f);
        bear.Kill(GrenadeManager.GrenadeType.Bomb, true, "");
        rig.Seconds(1);
        bear.KillImmediately();
        rig.Spawn(bear, side: 0, behind: 30f);
        rig.Seconds(20);
        Assert.True(bear.isActive);
        Assert.False(bear.isDying);
        Assert.Contains(bear, rig.Enemies.enemiesUsed);
    }

    [Fact]
    public void A_weapon_stuck_to_a_bear_stays_behind_when_the_bear_is_pooled_and_a_vehicleless_bear_resets_nothing()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make());
        var dart = new GameObject("Dart").AddComponent<Grenade>();
        dart.transform.SetParent(bear.myEnemyCharacter!.transform, false);
        bear.KillImmediately();
        Assert.Null(dart.transform.parent);

        var onFoot = rig.Spawn(rig.Make(BearTemplates.NoBike));
        var figure = onFoot.myEnemyCharacter!;
        figure.transform.SetParent(null, true);
        onFoot.ResetParts(); // no vehicle: not even the figure goes home
        Assert.Null(figure.transform.parent);
    }

    [Theory]
    [InlineData(0f, -10.5f, false, true)]   // fell through the world
    [InlineData(-101f, 0f, false, true)]    // left 101 m behind
    [InlineData(-60f, 0f, true, false)]     // a crate bear 60 m behind stays
    [InlineData(2.5f, 0f, true, true)]      // a crate bear ahead of the truck is done
    public void The_figures_drop_check_removes_bears_out_of_play(float x, float y, bool crate, bool removed)
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make(crate ? BearTemplates.SideCar : BearTemplates.Normal));
        bear.running = false;
        bear.transform.position = new Vector3(x, y + 0.65f - BearBikes.SeatHeight, 0f);
        rig.Frames(2);
        Assert.Equal(removed, !bear.isActive);
    }
}
