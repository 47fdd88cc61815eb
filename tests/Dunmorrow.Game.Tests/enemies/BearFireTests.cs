/*
 * Checks how fire hurts a bear: ticks, renewal, critical ticks, death and the cases where fire is
 * ignored. The tests get a bear of 124 health from Burning, light it with a BurnData from Fire,
 * and let the rig's clock run the burn. The first tick falls inside the OnNapalm call itself, so
 * some tests check the result without advancing time. The caller of Burning owns the rig and
 * disposes it with its own using block.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Enemies;

public class BearFireTests
{
    private static BurnNearObjects.BurnData Fire(float dps = 5f, float seconds = 5f, bool napalm = true) => new() { DPS = dps, BurnTime = seconds, isNapalm = napalm };

    /// <summary>A bear of wave 10 (124 health) held still, in a rig with the sound service, so it screams.</summary>
    private static (BearRig rig, Enemy bear) Burning(string json = "{\"chanceOfBearStack\": 0}")
    {
        var rig = new BearRig(json);
        // The sound service and the wave are set up before Still, so the bear is made with the
        // scream available and with its 124 health.
        new GameObject("SoundManager").AddComponent<SoundManager>();
        rig.Enemies.currWaveCount = 9;
        var bear = rig.Still();
        return (rig, bear);
    }

    /// <summary>
    /// A tick deals the damage per second times 0.2, and the part below a whole point is carried to
    /// the next one: at 2.5 a tick the first deals 2 and the second 3.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 26)]   // a tick at once and one every 0.2 s while time is left: 26 of 1
    [InlineData(5f, 2f, 10)]   // the contact's own burn time: 2 s is 10 ticks
    [InlineData(2.5f, 5f, 13)] // half a point a tick: a point every second tick
    [InlineData(12.5f, 1f, 15)] // 2.5 a tick, 6 ticks (1 s less five 0.2 s steps is still above 0): 2, 3, 2, 3, 2, 3
    public void A_burn_deals_its_damage_in_ticks_over_the_contacts_burn_time(float dps, float seconds, int damage)
    {
        var (rig, bear) = Burning();
        using (rig)
        {
            bear.OnNapalm(Fire(dps, seconds));
            Assert.True(bear.myEnemyCharacter!.isBurning);
            // The extra half second covers the last tick, so the burn must have ended by itself.
            rig.Seconds(seconds + 0.5);
            Assert.False(bear.myEnemyCharacter.isBurning);
            Assert.Equal(124 - damage, bear.health);
        }
    }

    [Fact]
    public void A_second_contact_starts_no_second_burn_renews_the_time_left_and_starts_no_second_scream()
    {
        var (rig, bear) = Burning();
        using (rig)
        {
            // The scream routine is private and read by reflection. The same routine, still
            // unfinished after the second contact, means that no new one was started.
            var screams = typeof(Enemy).GetField("fireScreams", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            bear.OnNapalm(Fire(5f, 1f));
            var first = (Routine?)screams.GetValue(bear);
            Assert.NotNull(first);
            rig.Seconds(0.5);
            bear.OnNapalm(Fire(5f, 1f)); // 1 s from now, not from the first contact
            Assert.Equal(first, (Routine?)screams.GetValue(bear));
            Assert.False(first!.Value.IsDone);
            rig.Seconds(0.8); // 1.3 s in: burning on the renewed time
            Assert.True(bear.myEnemyCharacter!.isBurning);
            rig.Seconds(0.8);
            Assert.False(bear.myEnemyCharacter.isBurning);
            // One burn: ticks at 0, 0.2 and 0.4 s, then 1 s renewed at 0.5 s gives 6 more (1 less five
            // 0.2 s steps is still above 0).
            Assert.Equal(124 - 9, bear.health);
        }
    }

    /// <summary>
    /// The private chance is forced to 1 to make the tick critical. A burn of 0.1 s is shorter than
    /// the 0.2 s step and leaves room for one tick, so a single critical amount is taken from the
    /// 124.
    /// </summary>
    [Fact]
    public void A_critical_tick_deals_a_fresh_bears_health_whatever_the_wave()
    {
        var (rig, bear) = Burning();
        using (rig)
        {
            var figure = bear.myEnemyCharacter!;
            typeof(EnemyCharacter).GetField("chance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(figure, 1f);
            bear.OnNapalm(Fire(5f, 0.1f)); // one tick
            Assert.Equal(124 - GameParameters.bearStartHealth, bear.health);
        }
    }

    [Fact]
    public void A_bear_that_dies_of_fire_drops_its_coins_and_no_mission_hears_of_the_fire()
    {
        var (rig, bear) = Burning();
        using (rig)
        {
            // With 1 health left the first tick of 1 kills, so the coins drop inside the OnNapalm
            // call and the journal can be closed without running a frame.
            bear.health = 1;
            GameParameters.cachedCoinDrops = [new GameParameters.CoinDrop(1, 1f)];
            CallJournal.Begin();
            try
            {
                bear.OnNapalm(Fire());
            }
            finally
            {
                GameParameters.cachedCoinDrops = null;
            }
            var calls = CallJournal.End();
            Assert.True(bear.isDying); // at the ignition tick
            Assert.Contains(calls, c => c.StartsWith("CoinManager.DropCoinHelper", StringComparison.Ordinal));
            Assert.Empty(rig.Missions.Heard);
        }
    }

    public enum Guard { FireProof, OnTheTruck, Dying }

    /// <summary>
    /// The three guards are tried one at a time on an otherwise normal bear. They are set after it
    /// is made and before the fire, and 1 s would be enough for several ticks.
    /// </summary>
    [Theory]
    [InlineData(Guard.FireProof)]
    [InlineData(Guard.OnTheTruck)]
    [InlineData(Guard.Dying)]
    public void A_fire_proof_bear_one_on_the_truck_and_a_dying_one_ignore_fire(Guard guard)
    {
        var (rig, bear) = Burning();
        using (rig)
        {
            bear.myEnemyAbility!.fireResist = guard == Guard.FireProof;
            bear.reachedTruck = guard == Guard.OnTheTruck;
            bear.isDying = guard == Guard.Dying;
            bear.OnNapalm(Fire());
            bear.myEnemyCharacter!.OnNapalm(Fire()); // the message reaches the figure too
            rig.Seconds(1);
            Assert.False(bear.myEnemyCharacter.isBurning);
            Assert.Equal(124, bear.health);
        }
    }

    /// <summary>
    /// The bear burns for 3 s and is checked after 1 s and after 4 s, once well inside the burn and
    /// once past its end. Burn ticks do not use the riders as a shield.
    /// </summary>
    [Fact]
    public void A_bear_with_riders_keeps_them_while_it_burns_and_screams_until_the_fire_is_out()
    {
        var (rig, bear) = Burning("{\"chanceOfBearStack\": 1}");
        using (rig)
        {
            int riders = bear.bearStack.Count;
            Assert.True(riders > 0);
            bear.OnNapalm(Fire(5f, 3f));
            rig.Seconds(1);
            Assert.Equal(riders, bear.bearStack.Count);
            Assert.True(bear.fireScreamAudioSource!.isPlaying || bear.RunningRoutineCount > 0);
            Assert.DoesNotContain(rig.Log.Messages(LogLevel.Warning), m => m.StartsWith("[FIRE_SAFETY]", StringComparison.Ordinal));
            rig.Seconds(3);
            Assert.False(bear.myEnemyCharacter!.isBurning);
        }
    }

    /// <summary>
    /// The message is sent to the figure's object and not to the bear, the route that a fire
    /// finding the Burnable would use.
    /// </summary>
    [Fact]
    public void Fire_reaches_a_riding_bear_through_its_figures_burn_points()
    {
        var (rig, bear) = Burning();
        using (rig)
        {
            var burnable = bear.myEnemyCharacter!.GetComponent<Burnable>();
            Assert.NotNull(burnable);
            Assert.Equal(2, burnable!.burnPoints!.Length);
            burnable.gameObject.SendMessage("OnNapalm", Fire());
            Assert.True(bear.myEnemyCharacter.isBurning);
            Assert.Null(rig.Hats.GetComponentInChildren<EnemyExtraBikeBear>(true)!.GetComponent<Burnable>()); // riders burn with their bear
        }
    }
}
