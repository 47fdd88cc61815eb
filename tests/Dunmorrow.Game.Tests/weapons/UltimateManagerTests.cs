/*
 * Checks the ultimate meter from charging to firing and selection, in a scene with a truck, bears,
 * HUD, mallet, fence and nuke. Damage fills the meter up to a threshold, and the next frame marks
 * it ready. UseUltimate then empties it and starts the selected ultimate. The mallet and the fence
 * run on timers that block charging and hide the arrows until they expire or the truck dies.
 * Because readiness and timers move with frames, the order of charging, stepping frames and firing
 * matters in these tests.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Enemies;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using ConsumableType = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

public class UltimateManagerTests
{
    /// <summary>A truck with bears, the HUD with the ultimate's block, the mallet, the fence and a nuke.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly BearRig Bears;
        public readonly UltimateManager Meter;
        public readonly MalletManagerFix Mallet;
        public readonly ElectricFence Fence;
        public readonly GrenadeManager Grenades;

        /// <summary>
        /// The default text turns bear stacks off. Passing null builds the scene without a remote
        /// configuration, which the timed test needs.
        /// </summary>
        public Rig(string? remoteJson = "{\"chanceOfBearStack\": 0}")
        {
            Bears = new BearRig(remoteJson, hud: true);
            Meter = new GameObject("UltimateManager").AddComponent<UltimateManager>();
            UltimateHudContent.Build(Bears.Hud!, Meter);
            Mallet = SpecialWeapons.BuildMallet(Bears.Truck.transform);
            Fence = SpecialWeapons.BuildFence(Bears.Truck);
            var root = new GameObject("GrenadeManager");
            // The object stays inactive until the nuke hangs below it, so the manager becomes
            // active with its weapon already in place.
            root.SetActive(false);
            Grenades = root.AddComponent<GrenadeManager>();
            WeaponRig.AddWeapon(root.transform, GrenadeType.Nuke, 0);
            root.SetActive(true);
            Bears.Frames(2);
        }

        public void Fill()
        {
            // AddDamage leaves the threshold as it is, unlike AddDamageWithCap, so charging by
            // exactly that amount fills the meter. The frame is needed because readiness is set
            // during a frame, not by the charge.
            Meter.AddDamage(Meter.damageThreshold);
            Bears.Frames(1);
            Assert.True(Meter.isUltimateReady);
        }

        public void Dispose() => Bears.Dispose();
    }

    // ---- the meter -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 480)]
    [InlineData(2, 594)]   // 594.5 to even
    [InlineData(3, 735)]
    [InlineData(10, 3038)]
    [InlineData(52, 10000000)] // 45.5 bears of 262,000: past the ceiling
    [InlineData(80, 10000000)] // would be int.MaxValue
    [InlineData(102, 10000000)]
    public void The_threshold_grows_with_the_wave_up_to_the_ceiling(int wave, int threshold)
        => Assert.Equal(threshold, UltimateManager.CalculateScaledDamageThreshold(wave));

    [Fact]
    public void A_lower_ceiling_lets_a_late_wave_fill_the_meter_with_what_the_mallet_deals()
    {
        using var rig = new Rig("{\"chanceOfBearStack\": 0, \"ultimateDamageThresholdMax\": 2000}");
        // Wave 2 needs 20.5 bears of 29 health, 594.5 rounded to even, which is under the ceiling
        // of 2000 and so unchanged.
        Assert.Equal(594, UltimateManager.CalculateScaledDamageThreshold(2));
        // The count is zero-based, so 9 means wave 10. Its threshold would be 3038 without the
        // lower ceiling.
        rig.Bears.Enemies.currWaveCount = 9;
        rig.Meter.AddDamageWithCap(1500, 5000, false);
        Assert.Equal(2000, rig.Meter.damageThreshold);
        // Each hit is below the bear's 5000 health and counts in full, so the two add up to 3000
        // and the meter stops at 2000.
        rig.Meter.AddDamageWithCap(1500, 5000, false);
        Assert.Equal(2000, rig.Meter.damageAccumulated);
        rig.Bears.Frames(1);
        Assert.True(rig.Meter.isUltimateReady);
    }

    /// <summary>
    /// For a boss the limit is the health of a regular bear, 24 in wave 1, and the boss's own 5000
    /// plays no part: 500 counts as 24. For an ordinary bear the limit is its remaining health, so
    /// 30 against 7 counts as 7.
    /// </summary>
    [Theory]
    [InlineData(500, 5000, true, 24)] // a boss hit counts one regular bear of the wave at most
    [InlineData(10, 5000, true, 10)]
    [InlineData(30, 7, false, 7)]     // an ordinary bear counts the health it had left at most
    [InlineData(5, 7, false, 5)]
    public void A_capped_charge_counts_at_most_one_bear(int damage, int health, bool boss, int counted)
    {
        using var rig = new Rig();
        rig.Meter.AddDamageWithCap(damage, health, boss);
        // The capped charge also moves the threshold from its starting 100 to that of wave 1, 20
        // bears x 24 = 480.
        Assert.Equal(480, rig.Meter.damageThreshold);
        Assert.Equal(counted, rig.Meter.damageAccumulated);
    }

    [Fact]
    public void The_meter_stops_at_its_threshold_is_ready_the_next_frame_and_then_takes_nothing()
    {
        using var rig = new Rig();
        Assert.Equal(100, rig.Meter.damageThreshold); // until the first capped charge of the scene
        // The bar shows what is still missing, so it is full for an empty meter and falls to 0.4
        // after 60 of 100.
        Assert.Equal(1f, rig.Meter.ultimateProgressBar!.fillAmount);
        rig.Meter.AddDamage(60);
        rig.Bears.Frames(1);
        Assert.Equal(0.4f, rig.Meter.ultimateProgressBar.fillAmount, 3);
        rig.Meter.AddDamage(60);
        Assert.Equal(100, rig.Meter.damageAccumulated);
        // The meter is full but no frame has run since, so it cannot be fired yet.
        Assert.False(rig.Meter.isUltimateReady);
        rig.Bears.Frames(1);
        Assert.True(rig.Meter.isUltimateReady);
        Assert.True(rig.Meter.readyGlow!.enabled);
        // On a ready meter this call must not recalculate the threshold either; moving it to 480
        // would leave a ready meter with only 100 of 480.
        rig.Meter.AddDamageWithCap(50, 50, false);
        Assert.Equal(100, rig.Meter.damageThreshold);
        Assert.Equal(100, rig.Meter.damageAccumulated);
    }

    // ---- firing ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(ConsumableType.Nukes)]
    [InlineData(ConsumableType.RepairKits)]
    [InlineData(ConsumableType.Mallets)]
    [InlineData(ConsumableType.ElecFence)]
    public void Each_ultimate_fires_from_a_full_meter_and_empties_it(ConsumableType ultimate)
    {
        using var rig = new Rig();
        var onTruck = rig.Bears.Still();
        // A bear that has reached the truck gives the repair and the fence something to act on,
        // and the low health leaves something to repair.
        onTruck.reachedTruck = true;
        rig.Bears.Truck.health = 20;
        rig.Meter.SetUltimate(ultimate);
        rig.Meter.UseUltimate();
        Assert.False(rig.Bears.Truck.IsRepairing); // not ready: nothing
        rig.Fill();

        rig.Meter.UseUltimate();
        Assert.Equal(0, rig.Meter.damageAccumulated);
        Assert.False(rig.Meter.isUltimateReady);
        switch (ultimate)
        {
            case ConsumableType.Nukes:
                Assert.Contains("OnItemUsed Nuke 1", rig.Bears.Missions.Heard);
                // The use is reported at once, but the nuke itself is looked for after
                // GameController.timeScale seconds and a small margin.
                rig.Bears.Seconds(GameController.timeScale + 0.1f);
                Assert.Single(rig.Grenades.grenadesInUse[GrenadeType.Nuke]);
                break;
            case ConsumableType.RepairKits:
                Assert.True(rig.Bears.Truck.IsRepairing);
                // Repairing also kills the bear that had reached the truck.
                Assert.True(onTruck.isDying);
                Assert.Contains("OnRepaired", rig.Bears.Missions.Heard);
                break;
            case ConsumableType.Mallets:
                Assert.True(rig.Meter.thorMalletActive);
                // No frame has run since firing, so the timer still holds its full 30 seconds.
                Assert.Equal(30f, rig.Meter.thorMalletTimer);
                Assert.Equal(Mallet.MalletType.Big, rig.Mallet.currMalletType);
                break;
            case ConsumableType.ElecFence:
                Assert.True(rig.Meter.electricFenceActive);
                Assert.True(rig.Fence.IsActive());
                rig.Bears.Seconds(1.5);
                Assert.True(onTruck.isZappedToDeath); // the bear on the truck is zapped at once
                break;
        }
    }

    [Fact]
    public void Firing_while_paused_or_during_the_trucks_death_does_nothing_and_keeps_the_meter_full()
    {
        using var rig = new Rig();
        rig.Meter.SetUltimate(ConsumableType.ElecFence);
        rig.Fill();
        Time.timeScale = 0f;
        rig.Meter.UseUltimate();
        // Time runs again before the second attempt, so only the truck's death can be what stops
        // that one.
        Time.timeScale = 1f;
        rig.Bears.Truck.playingDeath = true;
        rig.Meter.UseUltimate();
        rig.Bears.Truck.playingDeath = false;
        Assert.True(rig.Meter.isUltimateReady);
        Assert.False(rig.Meter.electricFenceActive || rig.Fence.IsActive());
    }

    [Fact]
    public void A_selection_without_an_ultimate_keeps_the_meter_full_with_a_warning()
    {
        using var rig = new Rig();
        // Bucks is put into the list so that it can be selected. Having no icon gives an error at
        // selection, and having no implementation gives a warning at firing; the charge is not
        // spent.
        rig.Meter.availableUltimates.Add(ConsumableType.Bucks);
        rig.Meter.SetUltimate(ConsumableType.Bucks);
        Assert.Contains("Sprite name not found for ultimate type: Bucks", rig.Bears.Log.Messages(LogLevel.Error));
        rig.Fill();
        rig.Meter.UseUltimate();
        Assert.True(rig.Meter.isUltimateReady);
        Assert.Contains("No ultimate implementation for type: Bucks", rig.Bears.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(ConsumableType.ElecFence, 0f, 30f)]
    [InlineData(ConsumableType.ElecFence, 0.5f, 45f)] // the rotating upgrade's power-up time bonus
    [InlineData(ConsumableType.Mallets, 0.5f, 45f)]
    public void A_timed_ultimate_runs_its_upgraded_time_with_the_label_and_without_the_arrows(ConsumableType ultimate, float bonus, float seconds)
    {
        // Without a remote configuration: the rotating upgrade's table would stay subscribed to it.
        using var rig = new Rig(remoteJson: null);
        // The bonus is stored before its component exists. It lengthens the 30 seconds by its
        // share: 30 x 1.5 = 45.
        Prefs.SetFloat(RotatingUpgradeUIDisplay.BonusKey((int)RotatingUpgradeUIDisplay.RotatingUpgradeType.PowerupDuration), bonus);
        new GameObject("RotatingUpgrade").AddComponent<RotatingUpgradeUIDisplay>();
        rig.Meter.SetUltimate(ultimate);
        rig.Fill();
        rig.Meter.UseUltimate();
        rig.Bears.Frames(1);
        var label = rig.Meter.timedUltimateLabel!;
        Assert.True(label.enabled);
        // After one frame slightly less than the full time is left, and the label cuts fractions
        // off, so 45 already reads as 44.
        Assert.Equal(seconds == 45f ? "00:44" : "00:29", label.text); // a frame has gone
        Assert.False(rig.Meter.leftArrow!.activeSelf || rig.Meter.rightArrow!.activeSelf);
        Assert.False(rig.Meter.ultimateProgressBar!.enabled);
        rig.Meter.AddDamage(50);
        Assert.Equal(0, rig.Meter.damageAccumulated); // no charging while it runs

        // The two waits straddle the end: half a second before it the ultimate must still run, and
        // 0.1 seconds past it must be over.
        rig.Bears.Seconds(seconds - 0.5f);
        Assert.True(rig.Meter.electricFenceActive || rig.Meter.thorMalletActive);
        rig.Bears.Seconds(0.6f);
        Assert.False(rig.Meter.electricFenceActive || rig.Meter.thorMalletActive);
        Assert.False(label.enabled);
        Assert.True(rig.Meter.leftArrow.activeSelf && rig.Meter.rightArrow!.activeSelf);
        // Both weapons are checked whichever one was fired, so neither may be left switched on.
        Assert.False(rig.Fence.IsActive());
        Assert.Equal(Mallet.MalletType.Default, rig.Mallet.currMalletType);
        Assert.Contains(ultimate == ConsumableType.ElecFence ? "Electric fence timer expired - deactivated" : "Thor mallet timer expired - deactivated",
            rig.Bears.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_trucks_death_empties_the_meter_and_ends_the_timed_ultimates()
    {
        using var rig = new Rig();
        rig.Meter.SetUltimate(ConsumableType.Mallets);
        rig.Fill();
        rig.Meter.UseUltimate();
        // Firing starts only the selected ultimate, so the fence is switched on by hand to have
        // both running when the truck dies.
        rig.Meter.electricFenceActive = true;
        rig.Meter.electricFenceTimer = 20f;
        rig.Fence.Activate();
        // The damage is enough to kill the truck, and no frame follows: the clean-up must happen
        // within this call, not in a later update.
        rig.Bears.Truck.TakeDamage(1000);
        Assert.False(rig.Meter.thorMalletActive || rig.Meter.electricFenceActive || rig.Meter.isUltimateReady);
        Assert.Equal(0f, rig.Meter.thorMalletTimer + rig.Meter.electricFenceTimer);
        Assert.False(rig.Fence.IsActive());
        Assert.Equal(Mallet.MalletType.Default, rig.Mallet.currMalletType);
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.99 gives 00:59, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "00:00")]
    [InlineData(45f, "00:45")]
    [InlineData(59.99f, "00:59")]
    [InlineData(75f, "01:15")]
    [InlineData(-3f, "00:00")]
    public void The_label_shows_whole_minutes_and_seconds(float seconds, string text)
        => Assert.Equal(text, UltimateManager.FormatTime(seconds));

    // ---- selection -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, false, ConsumableType.ElecFence, "WeaponSlot_ElectFence")]
    [InlineData(3, true, ConsumableType.Nukes, "WeaponSlot_Nuke")]
    [InlineData(1, true, ConsumableType.Mallets, "ThorsHammer")]
    [InlineData(2, false, ConsumableType.RepairKits, "RepairIcon")]
    public void The_arrows_cycle_through_the_ultimates_and_wrap_around(int from, bool forward, ConsumableType chosen, string icon)
    {
        using var rig = new Rig();
        // The order is Nukes, RepairKits, Mallets, ElecFence. Going back from 0 lands on 3, and
        // going forward from 3 lands on 0.
        rig.Meter.currentUltimateIndex = from;
        if (forward) rig.Meter.CycleUltimateForward();
        else rig.Meter.CycleUltimateBackward();
        Assert.Equal(chosen, rig.Meter.CurrentUltimate);
        Assert.Equal(icon, rig.Meter.ultimateIconSprite!.spriteName);
    }

    [Fact]
    public void An_index_out_of_the_list_falls_back_to_the_first_ultimate()
    {
        using var rig = new Rig();
        rig.Meter.currentUltimateIndex = 7;
        // Reading the property is what repairs the index, so this line must come before the check
        // of the stored value: 7 is written back as 0, with a warning.
        Assert.Equal(ConsumableType.Nukes, rig.Meter.CurrentUltimate);
        Assert.Equal(0, rig.Meter.currentUltimateIndex);
        Assert.Contains("currentUltimateIndex (7) is out of range, clamping to 0", rig.Bears.Log.Messages(LogLevel.Warning));
    }
}
