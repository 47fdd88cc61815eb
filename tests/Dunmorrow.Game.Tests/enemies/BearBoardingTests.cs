/*
 * Checks how a bear boards the truck, from claiming a slot through the jump and landing to the
 * punches, and how its death frees the slot again. Some tests spawn a bear and step frames until
 * it reaches a stage by itself. Others take a still bear, set the fields of one stage by hand and
 * run a single frame or call the punch directly. The bears of a rig share its slot lists, its
 * mallet flag and the truck's health, which starts at 90, so each test builds its own rig.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearBoardingTests
{
    /// <summary>
    /// Steps at most 60 frames per second asked for, so 3 seconds allow 180. The condition is
    /// tested before each frame, so one that already holds costs none, and once more at the end, so
    /// one met on the last frame still counts.
    /// </summary>
    private static bool RunUntil(BearRig rig, Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) rig.Frames(1);
        return done();
    }

    [Fact]
    public void A_bear_takes_a_slot_closes_in_jumps_onto_the_tailgate_and_starts_punching()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 25f, z: 1f);
        Assert.True(RunUntil(rig, () => bear.isOnFinalApproach, 3), "it never asked for a slot");
        // From z 1 the slot at 0.75 is 0.25 away and the one at -0.75 is 1.75 away.
        Assert.Equal(0.75f, bear.truckZ); // the slot nearest its place across the road
        Assert.Equal([-0.75f], rig.Enemies.endZsAvailable);
        Assert.True(bear.xDistToTruck <= bear.holdingPatternAt);

        Assert.True(RunUntil(rig, () => bear.isJumping, 3), "it never jumped");
        Assert.True(bear.xDistToTruck <= bear.howCloseBeforeJump);
        Assert.True(RunUntil(rig, () => bear.reachedTruck, 3), "it never landed");
        var figure = bear.myEnemyCharacter!;
        Assert.Same(rig.Truck.tailGate, figure.transform.parent);
        // The figure is a child of the tailgate by now, so its place is measured along the
        // tailgate's own axes: the slot at z 0.75 reads as -0.75 on x.
        Assert.Equal(-0.75f, figure.transform.localPosition.X, 3);
        Assert.All(figure.myColliders, c => Assert.False(c.enabled));

        // The first punch after the ready pose (0.6 s in wave 1), then one each time the clip's event passes.
        Assert.True(RunUntil(rig, () => bear.invulnerableHits > 2, 5), "no punches landed");
        Assert.Equal(90, rig.Truck.health); // nobody has been hit with the mallet yet: harmless
        // The expected z is the bear's own, so this checks only that x follows the truck at a
        // fixed offset and that y is locked.
        Assert.Equal(new Vector3(rig.Truck.transform.position.X + bear.lockToTruckXOffset, bear.lockToTruckY, bear.transform.position.Z), bear.transform.position);
    }

    /// <summary>
    /// A truckZ of 1001 stands for no slot, the value a dying bear is left with, and the test
    /// derives the final approach flag from it. The two jumping rows lie 0.01 and 0.05 from a slot,
    /// while 0.5 is 0.25 away from the nearest.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]     // the centre is what the manager answers when no slot was free
    [InlineData(0.76f, true, false)]  // within 0.1 of a slot
    [InlineData(-0.7f, true, false)]
    [InlineData(0.5f, false, true)]   // no slot at all
    [InlineData(1001f, false, false)] // no slot held: no warning either
    public void Only_a_bear_holding_one_of_the_two_slots_jumps(float truckZ, bool jumps, bool warned)
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bear = rig.Still(behind: 2.5f);
        bear.isOnFinalApproach = truckZ < 1000f;
        bear.truckZ = truckZ;
        bear.running = true;
        rig.Frames(1);
        Assert.Equal(jumps, bear.isJumping);
        Assert.Equal(warned, rig.Log.Messages(LogLevel.Warning).Any(m => m.Contains("truck position", StringComparison.Ordinal) || m.Contains("centre position", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_bear_jumps_while_the_truck_plays_its_death()
    {
        // Slot and distance match those that let a bear jump in the test above, so the truck's
        // death is what holds this one back.
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        rig.Truck.playingDeath = true;
        var bear = rig.Still(behind: 2.5f);
        bear.isOnFinalApproach = true;
        bear.truckZ = 0.75f;
        bear.running = true;
        rig.Frames(1);
        Assert.False(bear.isJumping);
    }

    /// <summary>
    /// The wait after a jump is 0.6 divided by the square root of the wave: 0.6 / 2 = 0.3 in wave
    /// 4, 0.6 / 3 = 0.2 in wave 9. Wave 0 counts as wave 1, which avoids a division by zero. The
    /// wait before a throw holds at 2 through wave 9, is 1.8 at wave 10 and goes no lower than 0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f, 2f)]
    [InlineData(1, 0.6f, 2f)]
    [InlineData(4, 0.3f, 2f)]
    [InlineData(9, 0.2f, 2f)]
    [InlineData(10, 0.18974f, 1.8f)]
    [InlineData(90, 0.06325f, 0.2f)]
    [InlineData(200, 0.04243f, 0.2f)]
    public void The_wait_before_the_first_punch_shortens_with_the_wave(int wave, float jumped, float thrown)
    {
        using var rig = new BearRig();
        var bear = rig.Still();
        Assert.Equal(jumped, bear.FirstAttackWait(wave), 4);
        Assert.Equal(thrown, Enemy.ThrownAttackWait(wave), 4);
    }

    [Theory]
    [InlineData(0f, 0, 2)]    // (0 x 0 + 0.2) x 10 in every wave
    [InlineData(0f, 30, 2)]
    [InlineData(0.5f, 4, 22)] // (4 x 0.5 + 0.2) x 10
    public void Once_a_bear_was_malleted_every_punch_hurts_the_truck(float attackGrowth, int wave, int damage)
    {
        // The invariant culture keeps the decimal point; a culture that writes 0,5 would break the
        // JSON.
        using var rig = new BearRig("{\"bearAttackMultiplier\": " + attackGrowth.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        rig.Enemies.currWaveCount = wave;
        rig.Enemies.hasMalletedBear = true;
        var bear = rig.Still();
        bear.AttackFromAnimEvent();
        Assert.Equal(90 - damage, rig.Truck.health);
        Assert.Equal(1, bear.attacksMade);
        // Only harmless punches are counted here, so one that hurts leaves the count at 0.
        Assert.Equal(0, bear.invulnerableHits);
    }

    [Fact]
    public void The_sixteenth_harmless_punch_of_a_bear_makes_the_later_ones_of_every_bear_hurt_and_a_new_player_sees_tap()
    {
        using var rig = new BearRig(hud: true);
        var bear = rig.Still();
        bear.myEnemyCharacter!.bearHeadLocater!.position = new Vector3(-3f, 2.5f, 0.75f);
        for (int i = 0; i < 16; i++) bear.AttackFromAnimEvent();
        Assert.True(rig.Enemies.hasMalletedBear);
        Assert.Equal(90, rig.Truck.health); // the sixteenth itself did no harm
        // One hint over the bear, not one per punch piled on its head.
        Assert.Single(rig.Hud!.textPopups, p => p.label!.text == "TAP!");
        var other = rig.Still(behind: 25f);
        other.AttackFromAnimEvent();
        // The flag belongs to the manager and not to the bear, so another bear's very first punch
        // already costs 2.
        Assert.Equal(88, rig.Truck.health);
    }

    [Fact]
    public void Every_harmless_punch_shows_tap_again_in_place_of_the_bears_last_hint()
    {
        using var rig = new BearRig(hud: true);
        var bear = rig.Still();
        var other = rig.Still(behind: 25f, z: 2f);
        bear.AttackFromAnimEvent();
        rig.Seconds(2);
        bear.AttackFromAnimEvent();  // its hint moves and starts its 3 s again
        other.AttackFromAnimEvent(); // another bear gets a hint of its own
        Assert.Equal(2, Taps(rig));
        rig.Seconds(2);              // 4 s after the first punch, 2 after the second
        Assert.Equal(2, Taps(rig));
        // Now 5.5 s after the first punch, past the 5 s at which the restarted hint ends.
        rig.Seconds(1.5);
        Assert.Equal(0, Taps(rig));
    }

    [Fact]
    public void A_punch_leaves_alone_the_popup_its_last_hint_was_on_once_that_popup_shows_another_text()
    {
        using var rig = new BearRig(hud: true);
        var hud = rig.Hud!;
        var bear = rig.Still();
        bear.AttackFromAnimEvent();
        var hint = hud.textPopups.Single(p => p.showing);
        // One popup for each in the pool is enough to reuse the one that held the bear's hint.
        for (int i = 0; i < hud.textPopups.Count; i++) hud.ShowTextPopup(Vector3.Zero, "+10"); // round the pool
        Assert.Equal("+10", hint.label!.text);
        bear.AttackFromAnimEvent();
        Assert.Equal("+10", hint.label!.text);
        // The new hint went to a different popup, since the remembered one no longer shows the
        // bear's text.
        Assert.Equal(1, Taps(rig));
    }

    /// <summary>
    /// Counts a popup only while it shows, whatever text its label still holds afterwards.
    /// </summary>
    private static int Taps(BearRig rig) => rig.Hud!.textPopups.Count(p => p.showing && p.label!.text == "TAP!");

    [Fact]
    public void A_player_with_experience_sees_no_tap_hint()
    {
        using var rig = new BearRig(hud: true);
        KeychainPrefs.SetInt(Enemy.LifetimeXpKey, 5);
        var bear = rig.Still();
        bear.AttackFromAnimEvent();
        Assert.DoesNotContain(rig.Hud!.textPopups, p => p.label!.text == "TAP!");
        // Experience hides the hint only; the punch still counts as harmless.
        Assert.Equal(1, bear.invulnerableHits);
    }

    public enum Block { None, Paused, Dying, Zapped }

    [Theory]
    [InlineData(Block.None, true)]
    [InlineData(Block.Paused, false)]
    [InlineData(Block.Dying, false)]
    [InlineData(Block.Zapped, false)]
    public void The_punch_event_lands_a_punch_unless_bears_are_paused_or_the_bear_is_dying_or_zapped(Block block, bool punched)
    {
        using var rig = new BearRig();
        // Without this a landed punch would do no damage, and the truck's health could not tell
        // the rows apart.
        rig.Enemies.hasMalletedBear = true;
        var bear = rig.Still();
        rig.Enemies.pauseBearMovement = block == Block.Paused;
        bear.isDying = block == Block.Dying;
        bear.thorZapped = block == Block.Zapped;
        // The method is found by its name at run time, so renaming it would still compile and only
        // fail here.
        bear.myEnemyCharacter!.SendMessage("OnAttackAnimation");
        Assert.Equal(punched ? 88 : 90, rig.Truck.health);
    }

    [Fact]
    public void The_throw_clips_events_make_one_rock_and_throw_it()
    {
        using var rig = new BearRig();
        var bear = rig.Still();
        var figure = bear.myEnemyCharacter!;
        figure.SendMessage("CreateRock");
        var rock = figure.ActiveRock;
        Assert.NotNull(rock);
        figure.SendMessage("CreateRock"); // already holding one: no second
        Assert.Same(rock, figure.ActiveRock);
        figure.SendMessage("ThrowRock");
        Assert.True(figure.RockHasBeenThrown);
        Assert.Null(rock!.transform.parent);
    }

    [Fact]
    public void A_jump_knocks_every_rider_off_and_tells_the_missions_nothing()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 1}");
        var bear = rig.Spawn(rig.Make(), side: 0, behind: 25f);
        // A copy, because the jump empties the bear's own list and the check on the riders would
        // then pass over nothing.
        var riders = bear.bearStack.ToList();
        Assert.NotEmpty(riders);
        Assert.True(RunUntil(rig, () => bear.isJumping, 4));
        Assert.Empty(bear.bearStack);
        Assert.All(riders, r => Assert.Null(r.transform.parent));
        Assert.Empty(rig.Missions.Heard);
    }

    [Fact]
    public void Two_bears_board_the_rest_wait_and_every_slot_is_free_again_once_they_are_gone()
    {
        using var rig = new BearRig("{\"chanceOfBearStack\": 0}");
        var bears = new List<Enemy>();
        for (int i = 0; i < 4; i++) bears.Add(rig.Spawn(rig.Make(), side: 0, behind: 20f + 4f * i, z: i % 2 == 0 ? -1f : 1f));
        rig.Seconds(6);
        Assert.Equal(2, bears.Count(b => b.reachedTruck));
        Assert.Equal(2, bears.Count(b => b.isHoldingPattern));
        Assert.Empty(rig.Enemies.endZsAvailable);

        // One on the truck dies: the one that waits takes its slot.
        var onTruck = bears.First(b => b.reachedTruck);
        // Read before the death, which overwrites truckZ with 1001.
        float freed = onTruck.truckZ;
        onTruck.PlayDeathSequence(GrenadeType.None, false, false, false);
        Assert.Equal(1001f, onTruck.truckZ);
        rig.Frames(1);
        Assert.Single(bears, b => b.isOnFinalApproach && b.truckZ == freed);

        // The bear that died above goes through this again. Its slot must not be returned twice,
        // or the list below would hold three entries.
        foreach (var b in bears) b.PlayDeathSequence(GrenadeType.None, false, false, false);
        foreach (var b in bears) b.KillImmediately();
        // Sorted, because the order in which the slots come back depends on which bear held which.
        Assert.Equal([-0.75f, 0.75f], rig.Enemies.endZsAvailable.Order());
        Assert.Empty(rig.Enemies.endZsUsed);
    }
}
