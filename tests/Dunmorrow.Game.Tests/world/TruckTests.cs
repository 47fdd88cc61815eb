/*
 * Drives a truck through a headless game scene and checks its health, burning, blast damage,
 * death, repair, driving distance, first-game coins and model setup. The tests that follow build a
 * rig through one start helper, act on the truck by direct calls or engine messages, then advance
 * simulated time in frames or seconds and read back hit points, the health bar, log lines or
 * journaled calls. Prefs and managers live in static state, so the statics are reset before each
 * rig is built. A truck without bonuses has 90 hit points, and the expected numbers start from
 * that.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public sealed class TruckTests : IDisposable
{
    private RoadRig? rig;

    /// <summary>
    /// xUnit creates a new instance for each test case and disposes it afterwards, so a rig lives
    /// for one case. The null check covers a case that fails before a rig exists.
    /// </summary>
    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Settings or managers that the truck must find at startup go into the before callback,
    /// because it runs ahead of the first frame. Anything added after this returns joins a truck
    /// that is already running.
    /// </summary>
    private RoadRig Start(bool withRoad = false, Action? before = null)
    {
        CoreHost.ResetStatics();
        // The rig goes into the field before the callback runs, so it is still disposed if the
        // callback or the first frame throws.
        rig = new RoadRig(withRoad);
        before?.Invoke();
        rig.Frames(1);
        return rig;
    }

    /// <summary>What the HUD's health bar shows: current and maximum hit points.</summary>
    private static (int current, int max) Shown(RoadRig r) =>
        ((int)r.Hud.healthMeter!.currentHealth, (int)r.Hud.healthMeter.maxHealth);

    /// <summary>
    /// Each honey level adds 5 percent of the base: level 2 gives 90 x 1.10 = 99. The rotating
    /// bonus is a fraction on top of that result, so 1 doubles 90 to 180.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 90)]
    [InlineData(5, 0f, 112)] // 90 x 1.25 = 112.5, ties go to the even 112
    [InlineData(1, 0f, 94)] // 90 x 1.05 = 94.5 -> 94
    [InlineData(2, 0f, 99)]
    [InlineData(0, 0.25f, 112)] // the rotating bonus rounds the same way
    [InlineData(3, 0.1f, 114)] // 90 x 1.15 = 103.5 -> 104, then 104 x 1.1 = 114.4 -> 114
    [InlineData(0, 1f, 180)]
    public void TheMaximumHealthRaisesTheBaseByTheHoneyThenTheRotatingBonus(int honeyLevel, float rotating, int expected)
    {
        var r = Start(before: () =>
        {
            Prefs.SetInt(HoneyUpgradeManager.BASE_HP_LEVEL_KEY, honeyLevel);
            Prefs.SetFloat(Truck.RotatingHealthBonusKey, rotating);
            CoreHost.Add<HoneyUpgradeManager>("Honey");
        });
        Assert.Equal(expected, r.Truck.GetMaxHealth());
        Assert.Equal(expected, r.Truck.health);
        Assert.True(r.Truck.IsMaxHealth());
        Assert.Equal((expected, expected), Shown(r));
        // Setting health above the maximum is clamped to it, bonuses included.
        r.Truck.SetHealth(expected + 50);
        Assert.Equal(expected, r.Truck.health);
    }

    [Fact]
    public void AFireOfFiveDpsForFiveSecondsDealsTwentyFivePointsOneEveryFourthPhysicsStep()
    {
        var r = Start();
        // Five points a second over 0.05 s steps is 0.25 a step, so a whole point falls due at
        // each fourth step. Five seconds make 25 points: 90 - 25 = 65.
        r.Truck.ApplyFire(5f, 5f, isNapalm: false);
        Assert.True(r.Truck.IsBurning);
        r.Seconds(0.25); // five physics steps: one point after the fourth
        Assert.Equal(89, r.Truck.health);
        r.Seconds(6);
        Assert.Equal(65, r.Truck.health);
        Assert.False(r.Truck.IsBurning);
        // Counting the lines shows that the 25 points arrive one at a time and not in larger
        // lumps.
        Assert.Equal(25, r.Log.Messages(LogLevel.Info).Count(m => m == "[TRUCK_FIRE] Applying fire DoT damage: 1"));
        Assert.Contains("[TRUCK_FIRE] Truck fire DoT ended", r.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void NapalmOpensWithTheMolotovHitOnEveryTouchButNeverStartsASecondBurn()
    {
        var r = Start();
        // Fire reaches the truck as a message carrying the burn record.
        r.Truck.gameObject.SendMessage("OnNapalm", new BurnNearObjects.BurnData { DPS = 5f, BurnTime = 5f, isNapalm = true });
        Assert.Equal(80, r.Truck.health);
        // A null record only logs a warning; the 65 checked further down leaves no room for damage
        // from this call.
        r.Truck.OnNapalm(null);
        Assert.True(r.Log.HasWarning("[TRUCK_FIRE] burnData is null in Truck.OnNapalm"));
        r.Seconds(1);
        r.Truck.ApplyFire(5f, 5f, isNapalm: true);
        Assert.Equal(65, r.Truck.health); // 10 + 5 burnt + 10 again
        r.Seconds(6);
        Assert.Equal(45, r.Truck.health); // the first burn ran its five seconds, no second one
        Assert.Single(r.Log.Messages(LogLevel.Info), m => m.StartsWith("[TRUCK_FIRE] Starting fire DoT", StringComparison.Ordinal));

        // Healing starts a repair that takes time, so health is still 45 when the napalm arrives.
        // The repair blocks the opening hit as well as the burn.
        r.Truck.HealToMax();
        r.Truck.ApplyFire(5f, 5f, isNapalm: true);
        Assert.Contains("[TRUCK_FIRE] Fire damage blocked for truck: health=45, repairing=True, playingDeath=False", r.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Damage is power / sqrt(distance), capped at the power and cut to a whole number: 30 /
    /// sqrt(9) = 10. At 0.25 the quotient would be 60, so the cap leaves 30.
    /// </summary>
    [Theory]
    [InlineData(4f, 30f, 15)]
    [InlineData(9f, 30f, 10)]
    [InlineData(1f, 30f, 30)]
    [InlineData(0.25f, 30f, 30)] // closer than one unit: never more than the power
    [InlineData(0f, 30f, 30)] // right at the truck: the power, not a division by zero
    [InlineData(16f, 10f, 2)] // 10 x 0.25 = 2.5, cut to 2
    public void ABlastHurtsByThePowerOverTheRootOfTheGroundDistanceAtLeastOne(float distance, float power, int expected)
    {
        var r = Start();
        r.Truck.takesGrenadeDamage = true;
        // The offsets 0.6 and 0.8 form a right triangle with hypotenuse 1, so the ground distance
        // equals the parameter: for 4, sqrt(2.4² + 3.2²) = 4.
        var p = r.Truck.transform.position;
        // Blasts reach the truck as a message carrying the blast record.
        var blast = new Grenade.ExplosionInfo { x = p.X - distance * 0.6f, z = p.Z + distance * 0.8f, power = power };
        r.Truck.gameObject.SendMessage("ApplyDamageFromExplosion", blast);
        Assert.Equal(90 - expected, r.Truck.health);
    }

    [Fact]
    public void BlastsLeaveATruckThatTakesNoGrenadeDamageAlone()
    {
        var r = Start();
        // The grenade switch is left as the rig sets it, and even a power of 500 must then cost
        // nothing.
        r.Truck.ApplyBlastDamage(r.Truck.transform.position.X, 0f, 500f);
        Assert.Equal(90, r.Truck.health);
    }

    [Fact]
    public void TwoLethalHitsInOneFrameGiveOneDeathThatEndsTheRunOnce()
    {
        var r = Start();
        CoreHost.Add<EnemyManager>("EnemyManager");
        CoreHost.Add<LaunchBombs>("LaunchBombs");
        CallJournal.Begin();
        r.Truck.TakeDamage(200);
        // No frame passes between the hits, so the death flag must already be set by the first one
        // for the second to be ignored.
        r.Truck.TakeDamage(200);
        Assert.Equal(0, r.Truck.health);
        Assert.True(r.Truck.playingDeath);
        Assert.True(r.Hud.IsGameOverSignShown);
        var calls = CallJournal.Snapshot();
        Assert.Single(calls, c => c == "Hud.ShowGameOverText");
        Assert.Single(calls, c => c == "LaunchBombs.RemoveWeapon");
        // The run ends some time after the death, not in the call that caused it, hence the wait
        // before looking for the unlock dialogs.
        r.Seconds(2.5);
        Assert.Single(CallJournal.Snapshot(), c => c == "EnemyManager.PlayUnlockLevelDialogs");
        Assert.Equal((0, 90), Shown(r));

        r.Truck.ResetHealth();
        Assert.False(r.Truck.playingDeath);
        Assert.Equal(90, r.Truck.health);
    }

    [Fact]
    public void TheDeathWaitsForTheWeaponLevelDialogBeforeEndingTheRun()
    {
        var r = Start();
        var controller = CoreHost.Add<GameController>("GameController");
        r.Seconds(0.3);
        var dialog = CoreHost.Add<WeaponLevelDialog>("WeaponLevelDialog");
        dialog.isActive = true;
        r.Truck.TakeDamage(500);
        // Without a dialog 2.5 seconds are enough for a death to finish, so three seconds show
        // that the open dialog is what holds it back.
        r.Seconds(3);
        Assert.False(controller.justHadGameOver);
        dialog.isActive = false;
        r.Frames(2);
        Assert.True(controller.justHadGameOver);
    }

    [Fact]
    public void DamageDuringARepairIsIgnoredAndTheRepairEndsAtFullHealth()
    {
        var r = Start();
        r.Truck.TakeDamage(60);
        r.Truck.HealToMax();
        // With 30 hit points left, 80 would be lethal; the running repair makes the truck ignore
        // it.
        r.Truck.TakeDamage(80);
        Assert.Equal(30, r.Truck.health);
        r.Seconds(0.5);
        Assert.Equal(30, r.Truck.health); // the bar climbs, the hit points jump at the end
        Assert.InRange(Shown(r).current, 45, 65);
        r.Seconds(1.5);
        Assert.Equal(90, r.Truck.health);
        Assert.False(r.Truck.IsRepairing);
        Assert.True(r.Truck.timeOfLastRepair >= 0f);
        // Once the repair is over, damage counts again.
        r.Truck.TakeDamage(10);
        Assert.Equal(80, r.Truck.health);
    }

    [Fact]
    public void TheTruckDrivesAlongXAtTheTunableSpeedAndCreditsAMetrePerStep()
    {
        var r = Start();
        var controller = CoreHost.Add<GameController>("GameController");
        r.Seconds(0.3);
        r.Truck.ResetDistance();
        var x0 = r.Truck.transform.position;
        // At 25 units a second the truck covers about 26 units here, yet only 9 or 10 metres are
        // credited: credit is limited per step, not proportional to the units driven.
        r.Seconds(1.05);
        var x1 = r.Truck.transform.position;
        Assert.InRange(x1.X - x0.X, 25f * 1.0f, 25f * 1.1f);
        Assert.Equal((x0.Y, x0.Z), (x1.Y, x1.Z));
        // Ten steps a second, at most one metre each.
        Assert.InRange(controller.distance, 9, 10);
        Assert.Equal(controller.distance * GameConstants.POINTS_PER_METER, controller.score);
    }

    [Fact]
    public void NoMetreIsCreditedWhileTheWeaponDialogIsOpenAndThatStretchLeavesTheDistance()
    {
        var r = Start();
        var controller = CoreHost.Add<GameController>("GameController");
        r.Seconds(0.3);
        r.Truck.ResetDistance();
        r.Seconds(1);
        int before = controller.distance;
        var dialog = CoreHost.Add<WeaponLevelDialog>("WeaponLevelDialog");
        dialog.isActive = true;
        r.Seconds(2);
        Assert.Equal(before, controller.distance);
        // This is read while the dialog is still open. The next 0.25 s adds about 6 units, so the
        // range from 0 to 12.5 would catch the two dialog seconds, about 50 units, being added or
        // subtracted on closing.
        float distanceBefore = r.Truck.Distance;
        dialog.isActive = false;
        r.Seconds(0.25);
        Assert.InRange(r.Truck.Distance - distanceBefore, 0f, 25f * 0.5f);
        Assert.True(controller.distance > before);
    }

    [Fact]
    public void ANewRunStartsBackAtTheStartAndCountsItsDistanceFromThere()
    {
        var r = Start(withRoad: true);
        var controller = CoreHost.Add<GameController>("GameController");
        r.Seconds(0.3);
        r.Truck.ResetDistance();
        r.Drive(20);
        var start = r.Truck.StartPosition;
        Assert.True(r.Truck.transform.position.X > start.X + 400f);
        r.Truck.TakeDamage(500);
        // The controller's count is zeroed by hand, so the 9 or 10 metres at the end can only come
        // from the new run.
        controller.distance = 0;
        r.Truck.Reset();
        Assert.Equal(start, r.Truck.transform.position);
        Assert.False(r.Truck.playingDeath);
        Assert.Same(r.Road!.starterTile, r.Road.roadTilesActive[0]);
        r.Seconds(1.05);
        Assert.InRange(controller.distance, 9, 10);
    }

    [Fact]
    public void TheFirstGameGetsTheFallbackCoinsWhenTheRemoteAmountStaysZeroAndOnlyThenIsItMarked()
    {
        var r = Start(before: () => CoreHost.Add<InventoryManager>("Inventory"));
        Assert.False(KeychainPrefs.HasKey(Truck.GaveStartCoinsKey));
        r.Seconds(6.4); // 5 x 1.3 seconds of game time
        Assert.Equal(0, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        Assert.False(KeychainPrefs.HasKey(Truck.GaveStartCoinsKey));
        // This passes the 6.5 second mark, where the wait for a remote amount runs out. The
        // fallback coins and the marker key then appear together.
        r.Seconds(0.3);
        Assert.Equal(Truck.FallbackStartCoins, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        Assert.Equal(1, KeychainPrefs.GetInt(Truck.GaveStartCoinsKey));
    }

    [Fact]
    public void WithoutAnInventoryNoCoinsAreGivenAndTheNextStartTriesAgain()
    {
        var r = Start();
        // Seven seconds is past the same 6.5 second wait. The key stays unset, which leaves the
        // gift open for a later start.
        r.Seconds(7);
        Assert.False(KeychainPrefs.HasKey(Truck.GaveStartCoinsKey));
    }

    [Fact]
    public void TheModelAndSkyOfTheSceneArePutInPlace()
    {
        var r = Start(withRoad: true);
        var model = r.Truck.truckModelParent!;
        Assert.Same(r.Truck.tailGate, model.transform.parent);
        Assert.Equal(new Vector3(1.85f, 1.7f, 1.7f), model.transform.localScale);
        Assert.Equal(new Vector3(0f, -0.25f, 2.25f), model.transform.localPosition);
        Assert.NotNull(r.Truck.truckRenderer);
        Assert.Contains("[ANDROID_DEBUG] Loaded truck prefab at TruckPrefabs/truck_default", r.Log.Messages(LogLevel.Info));
        Assert.True(r.Log.HasWarning("[ANDROID_DEBUG] Skybox renderer/material missing"));
        // The model faces the road: its forward is the road's +x.
        Assert.True(Vector3.Dot(model.transform.forward, Vector3.UnitX) > 0.99f);
        // A repeated setup must replace the model, not add another: after one more frame a single
        // one remains under the tail gate.
        r.Truck.SetupTruckModel();
        r.Frames(1);
        Assert.Single(r.Truck.tailGate!.GetComponentsInChildren<TruckModelPrefab>());
    }
}
