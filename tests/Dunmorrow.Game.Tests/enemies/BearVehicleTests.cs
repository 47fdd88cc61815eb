/*
 * Tests the bike under a bear: which variant is shown, how it follows the bear through spawning
 * and pooling, how it crashes, and how its engine sounds. Bears come from rig.Make and, except in
 * the switcher test, are put in play by rig.Spawn. The pooling and crash tests end a ride with
 * KillImmediately, and the crash test spawns the same bear again to prove that the crash left
 * nothing behind.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearVehicleTests
{
    [Fact]
    public void The_switcher_shows_the_worlds_bike_and_remembers_the_name_it_was_asked_for()
    {
        using var rig = new BearRig();
        var bear = rig.Make();
        var sw = bear.GetComponent<EnemyBikeSwitcher>()!;
        var egypt = sw.GetBikeVariant("egypt")!;
        var def = sw.GetBikeVariant("default")!;

        // The lookup ignores case, while currentBikeType keeps the spelling it was given.
        sw.SwitchToBike("Egypt");
        Assert.Same(egypt, sw.activeBike);
        Assert.True(egypt.bikeObject!.activeSelf);
        Assert.False(def.bikeObject!.activeSelf);
        Assert.Equal("Egypt", sw.currentBikeType);
        sw.SwitchToBike("Egypt"); // same name: nothing to do
        sw.SwitchToBike("egypt"); // another spelling switches again, to the same bike
        Assert.Same(egypt, sw.activeBike);
        Assert.Equal("egypt", sw.currentBikeType);

        // An unknown world falls back to the default bike but still records its own name, so
        // currentBikeType does not tell which bike is shown.
        sw.SwitchToBike("moon");
        Assert.Same(def, sw.activeBike);
        Assert.Equal("moon", sw.currentBikeType);
        Assert.Contains(rig.Log.Messages(LogLevel.Warning), m => m == "EnemyBikeSwitcher: No bike variant found for world 'moon', trying default");

        sw.DisableAllVariants();
        Assert.Null(sw.GetActiveMount());
        Assert.False(def.bikeObject.activeSelf || egypt.bikeObject.activeSelf);
    }

    [Fact]
    public void A_bear_on_the_egypt_bike_rides_it_and_hides_it_when_pooled()
    {
        using var rig = new BearRig();
        var bear = rig.Make();
        var sw = bear.GetComponent<EnemyBikeSwitcher>()!;
        sw.SwitchToBike("egypt");
        rig.Spawn(bear);
        Assert.Same(sw.activeBike!.bikeObject!.GetComponent<EnemyVehicle>(), bear.myEnemyVehicle);
        Assert.Same(sw.GetActiveMount(), bear.myEnemyCharacter!.transform.parent);
        bear.KillImmediately();
        // Pooling is checked on the renderers, inactive children included, not on the bike
        // object's active flag.
        Assert.All(sw.activeBike.bikeObject.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
    }

    [Fact]
    public void A_crash_that_must_explode_blows_the_bike_off_and_a_crate_goes_with_it()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make(BearTemplates.SideCar));
        var vehicle = bear.myEnemyVehicle!;
        var crate = vehicle.crateAccessory!.GetComponent<EnemyCrate>()!;
        Assert.False(crate.crateAlreadyExploded);
        Assert.Same(bear, vehicle.crateAccessory.enemyObject);
        // The crash frees the bike from the bear and hands it to physics, so the next spawn has to
        // undo both as well as restore the crate.
        vehicle.CrashVehicle(1f);
        Assert.Null(vehicle.transform.parent);
        Assert.False(vehicle.Body!.isKinematic);
        Assert.True(crate.crateAlreadyExploded);

        bear.KillImmediately();
        rig.Spawn(bear);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
        // The same vehicle is back under its bear, not a replacement.
        Assert.Same(bear.transform, vehicle.transform.parent);
        Assert.False(crate.crateAlreadyExploded);
        Assert.True(vehicle.collisionDetector!.enabled);
    }

    [Fact]
    public void The_engine_loop_climbs_while_the_bike_moves_and_wraps_back()
    {
        using var rig = new BearRig();
        var bear = rig.Spawn(rig.Make());
        bear.running = false; // held where it is: it neither reaches nor boards the parked truck
        var sounds = bear.engineSounds!;
        var source = bear.GetComponent<AudioSource>()!;
        sounds.Activate();
        Assert.Equal(0.6f, source.pitch, 4);
        rig.Frames(100);
        // 0.6 + 100 x 0.002 = 0.8.
        Assert.Equal(0.8f, source.pitch, 2); // +0.002 a frame
        rig.Frames(250);
        // Without a wrap, 250 more frames would bring the pitch to 0.8 + 0.5 = 1.3, so staying
        // within 1.1 proves that it fell back.
        Assert.InRange(source.pitch, 0.8f, 1.1f);
        sounds.Deactivate();
        Assert.Equal(1f, source.pitch);
        Assert.False(source.isPlaying);
    }
}
