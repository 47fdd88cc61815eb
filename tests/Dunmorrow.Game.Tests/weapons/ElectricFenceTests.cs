/*
 * Tests the electric fence on the truck: when it may go up, which bears it zaps, how a zap looks,
 * what a kill pays and when the hum plays. The fence depends on the UltimateManager, so tests that
 * raise it call RunUltimate before Activate. Boarded supplies bears that count as being on the
 * truck. A zap runs over time, so its outcome is checked after letting the rig run, while isZapped
 * is checked at once.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Enemies;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.Weapons;

public sealed class ElectricFenceTests : IDisposable
{
    private readonly BearRig rig = new("{\"chanceOfBearStack\": 0}");
    private readonly UltimateManager meter;
    private readonly ElectricFence fence;

    public ElectricFenceTests()
    {
        meter = new GameObject("UltimateManager").AddComponent<UltimateManager>();
        fence = SpecialWeapons.BuildFence(rig.Truck);
        // One frame lets the meter and the fence finish starting before a test uses them.
        rig.Frames(1);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sets the running state directly instead of charging the meter. The 30 seconds outlast the
    /// time any test here lets pass, so the ultimate does not end midway.
    /// </summary>
    private void RunUltimate()
    {
        meter.electricFenceActive = true;
        meter.electricFenceTimer = 30f;
    }

    /// <summary>
    /// Marks the bear as aboard by hand. Activation looks for such bears, so no drive or climb has
    /// to be played out.
    /// </summary>
    private Enemy Boarded()
    {
        var bear = rig.Still();
        bear.reachedTruck = true;
        return bear;
    }

    [Fact]
    public void The_fence_goes_up_only_while_its_ultimate_runs_and_zaps_the_bears_on_the_truck_once()
    {
        var first = Boarded();
        // A bear is aboard, but no ultimate runs: the call returns false and the fence stays down
        // with its collider off.
        Assert.False(fence.Activate());
        Assert.False(fence.IsActive() || fence.myCollider!.enabled);

        RunUltimate();
        Assert.True(fence.Activate());
        Assert.True(fence.IsActive() && fence.myCollider!.enabled);
        Assert.True(first.isZapped);
        var second = Boarded();
        // Calling again while the fence is up still returns true but starts no new round of zaps,
        // so the bear that boarded in between is left alone.
        Assert.True(fence.Activate());
        Assert.False(second.isZapped);

        rig.Seconds(1.5);
        Assert.True(first.isDying && first.isZappedToDeath);
        // One kill must be reported once, however long the zap took.
        Assert.Single(rig.Missions.Heard, h => h.StartsWith("OnDestroyedWith", StringComparison.Ordinal));
        fence.Deactivate();
        Assert.False(fence.IsActive() || fence.myCollider!.enabled);
    }

    public static readonly TheoryData<string> Immune = new() { "resistant", "asleep", "dying" };

    [Theory]
    [MemberData(nameof(Immune))]
    public void The_fence_spares_some_bears_that_the_thor_hammer_still_zaps(string kind)
    {
        var bear = Boarded();
        switch (kind)
        {
            case "resistant": bear.myEnemyAbility!.elecResist = true; break;
            case "asleep": bear.isSleeping = true; break;
            default: bear.isDying = true; break;
        }
        // Each of the three states alone is enough for the fence to pass the bear over. The
        // hammer's zap, tried next on the same bear, ignores them.
        fence.ZapEnemyObj(bear);
        Assert.False(bear.isZapped);
        fence.ThorZapBear(bear);
        Assert.True(bear.isZapped);
    }

    /// <summary>
    /// The bear's z picks the skeleton: negative is left, positive is right, and close to zero is
    /// the centre. For example, 0.05 gives the centre and 0.2 the right. Tiny bears have their own
    /// set, where -0.08 still counts as the centre.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, "ZapSkeletonCenter")]
    [InlineData(-0.2f, false, "ZapSkeletonLeft")]
    [InlineData(0.2f, false, "ZapSkeletonRight")]
    [InlineData(-0.2f, true, "ZapSkeletonLeftTiny")]
    [InlineData(-0.08f, true, "ZapSkeletonCenterTiny")]
    public void The_skeleton_is_the_one_on_the_bears_side_of_the_truck(float z, bool tiny, string skeleton)
    {
        var bear = Boarded();
        var figure = bear.myEnemyCharacter!.transform;
        // Only z is changed, since that is the value the choice depends on.
        figure.position = new Vector3(figure.position.X, figure.position.Y, z);
        bear.myEnemyAbility!.tiny = tiny;
        Assert.Equal(skeleton, fence.SkeletonFor(bear)[0].transform.parent!.name);
    }

    [Fact]
    public void A_zap_flickers_between_the_bear_and_its_skeleton_and_a_bear_dying_meanwhile_stops_flickering_but_is_still_killed()
    {
        var bear = Boarded();
        RunUltimate();
        fence.Activate();
        var skeleton = fence.SkeletonFor(bear);
        // The flicker is sampled at two moments: the skeleton shows at 0.25 seconds and is hidden
        // again at 0.39. The times follow the rhythm of the flicker, so a change to that rhythm
        // needs new ones here.
        rig.Seconds(0.25);
        Assert.True(skeleton[0].enabled);
        rig.Seconds(0.14);
        Assert.False(skeleton[0].enabled);
        // Set during a hidden phase. At 0.59 seconds the skeleton must still be off, yet the kill
        // is completed and reported.
        bear.isDying = true;
        rig.Seconds(0.2);
        Assert.All(skeleton, r => Assert.False(r.enabled));
        Assert.True(bear.isZappedToDeath);
        Assert.Contains("OnDestroyedWith ElecFence", rig.Missions.Heard);
    }

    [Fact]
    public void A_fence_kill_pays_the_coins_of_the_bear_that_was_zapped()
    {
        var bear = Boarded();
        rig.GiveRiders(bear, 2);
        bear.maxCoins = 10;
        // Its 3 coins differ from the zapped bear's 10, so a payout taken from the wrong bear
        // would show in the drops.
        var newer = rig.Make(); // the bear created last
        newer.maxCoins = 3;
        // The journal records calls from here on, so it has to begin before the zap and be ended
        // after the kill.
        CallJournal.Begin();
        fence.ZapEnemyObj(bear);
        rig.Seconds(1.5);
        var drops = CallJournal.End().Where(c => c.StartsWith("CoinManager.DropCoinHelper(", StringComparison.Ordinal)).Take(2);
        // Each rider knocked off pays half of the zap's coins.
        Assert.Equal(["CoinManager.DropCoinHelper(5)", "CoinManager.DropCoinHelper(5)"], drops);
        Assert.True(bear.isDying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(70)] // 8.4 million health, past the zap's million
    public void A_zap_kills_a_bear_of_any_wave(int wave)
    {
        // Set before the bear is made, because its starting health comes from the wave count.
        rig.Enemies.currWaveCount = wave;
        var bear = Boarded();
        Assert.Equal(Enemy.StartHealthFor(wave, false), bear.health);
        fence.ThorZapBear(bear);
        rig.Seconds(1.5);
        Assert.True(bear.isDying);
        // Health ends at exactly 0, also for a bear that had more than a single zap's damage.
        Assert.Equal(0, bear.health);
    }

    [Fact]
    public void The_hum_plays_only_while_the_fence_is_up_and_sound_is_on()
    {
        // Turning sound on while the fence is down must not start the hum.
        fence.EnableSounds(true);
        Assert.False(fence.electricLoopSource!.isPlaying);
        RunUltimate();
        fence.Activate();
        fence.EnableSounds(true);
        Assert.True(fence.electricLoopSource.isPlaying);
        fence.EnableSounds(false);
        Assert.False(fence.electricLoopSource.isPlaying);
        fence.EnableSounds(true);
        // Sound is on and the hum is playing again here, so it is the lowering of the fence that
        // stops it.
        fence.Deactivate();
        Assert.False(fence.electricLoopSource.isPlaying);
    }

    [Fact]
    public void The_options_sound_switch_silences_the_fence_and_a_resume_does_not_bring_its_hum_back()
    {
        var sound = new GameObject("SoundManager").AddComponent<Dunmorrow.Game.World.SoundManager>();
        var soundSwitch = new GameObject("SoundSwitch").AddComponent<Dunmorrow.Game.UI.Menus.ToggleMusic>();
        soundSwitch.myType = Dunmorrow.Game.UI.Menus.ToggleMusic.ToggleType.Sounds;
        rig.Frames(1);
        RunUltimate();
        fence.Activate();
        Assert.True(fence.electricLoopSource!.isPlaying);

        // The order matters: the hum is paused as a running source, then sound is switched off,
        // then the paused sources are resumed. The resume must not start the hum again after the
        // switch has silenced it.
        sound.PauseRegisteredSources();   // the pause screen opens
        soundSwitch.OnClick();            // Options, Sound off
        sound.ResumeRegisteredSources();  // back to play
        Assert.False(sound.SoundEnabled());
        Assert.False(fence.electricLoopSource.isPlaying);

        soundSwitch.OnClick();            // Sound on again: the fence is still up and hums
        Assert.True(fence.electricLoopSource.isPlaying);
    }
}
