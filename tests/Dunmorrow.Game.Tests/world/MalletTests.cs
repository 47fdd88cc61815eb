/*
 * Checks the truck's mallet at two levels: the damage formula by itself, and taps played out over
 * time on a rig. The formula tests call the static MalletDamage and need no scene. The others
 * build a Rig, put a bear in a truck slot with Boarded, tap, and then let seconds pass, because a
 * blow takes health off some time after the tap that started it. CritChance is set to 0 or 1
 * wherever an exact health is expected, which takes the roll out of the result.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Enemies;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.World;

public class MalletTests
{
    // ---- the damage rule -----------------------------------------------------------------------------

    [Theory]
    [InlineData(20, 0, 3)]   // 6.6 -> 7: 13, 6, then the rest
    [InlineData(50, 0, 4)]   // 16.5 -> 16 (to even)
    [InlineData(99, 0, 3)]   // 32.67 -> 33
    [InlineData(100, 0, 4)]  // 33
    [InlineData(100, 25, 4)] // share 0.27: 27 a blow
    [InlineData(100, 95, 10)] // 0.33 - 0.27 = 0.06, raised to the minimum 0.1
    [InlineData(2, 95, 2)]   // 0.2 -> 0, raised to 1: 1, then the rest
    public void Hits_needed_to_knock_a_fresh_bear_off(int maxHealth, int wave, int hits)
    {
        // Each pass feeds the remaining health back in, while the share stays tied to the maximum.
        // For 50 health the blow is 16: 50, 34, 18, 2, and the fourth takes the rest.
        int health = maxHealth, n = 0;
        // The cap of 1000 ends the loop if the damage ever came out as zero, so the test fails on
        // the count instead of hanging.
        while (health > 0 && n < 1000)
        {
            health -= MalletManagerFix.MalletDamage(maxHealth, health, wave, 0f, false);
            n++;
        }
        Assert.Equal(hits, n);
    }

    /// <summary>
    /// The share starts at 0.33 and loses 0.03 for each ten full waves, so wave 9 still gives 33 of
    /// 100 and wave 10 gives 30. A blow that would leave less than 1 health, or a critical one,
    /// becomes the remaining health plus 1: 6 left gives 7, 20 left gives 21.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 0, 0f, false, 7)]
    [InlineData(20, 6, 0, 0f, false, 7)]     // 6 - 7 < 1: the rest + 1
    [InlineData(20, 8, 0, 0f, false, 7)]     // 8 - 7 = 1 survives
    [InlineData(20, 20, 0, 0f, true, 21)]    // a critical blow kills
    [InlineData(100, 100, 9, 0f, false, 33)] // the share drops only every ten waves
    [InlineData(100, 100, 10, 0f, false, 30)]
    [InlineData(100, 100, 0, 0.1f, false, 43)] // the honey bonus adds to the share
    public void A_blow_deals_a_share_of_the_bears_maximum_health(int maxHealth, int health, int wave, float honey, bool critical, int damage)
        => Assert.Equal(damage, MalletManagerFix.MalletDamage(maxHealth, health, wave, honey, critical));

    // ---- taps in play ----------------------------------------------------------------------------------

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The stack chance is zero so that no riders come by chance and upset the health figures
        /// the tests expect.
        /// </summary>
        public readonly BearRig Bears = new("{\"chanceOfBearStack\": 0}");
        public readonly UltimateManager Ultimates;
        public readonly MalletManagerFix Mallet;
        public readonly ElectricFence Fence;

        public Rig()
        {
            Ultimates = new GameObject("UltimateManager").AddComponent<UltimateManager>();
            Mallet = SpecialWeapons.BuildMallet(Bears.Truck.transform);
            Fence = SpecialWeapons.BuildFence(Bears.Truck);
            // Two frames let the new components start before a test taps or counts the mallet
            // models.
            Bears.Frames(2);
        }

        /// <summary>A bear standing in the left slot of the truck (24 health in the first wave).</summary>
        public Enemy Boarded()
        {
            // Both settings matter: SwingMallet finds its bear through the slot, and a bear that
            // has not reached the truck is refused.
            var bear = Bears.Still();
            bear.reachedTruck = true;
            Bears.Enemies.leftBear = bear;
            return bear;
        }

        public void Dispose() => Bears.Dispose();
    }

    [Fact]
    public void A_tap_swings_a_mallet_over_the_bear_and_the_blow_lands_after_the_swing_down_and_the_reel()
    {
        using var rig = new Rig();
        rig.Mallet.CritChance = 0f;
        var bear = rig.Boarded();
        // Taken before the tap, because the swing moves the first free model from malletsAvail to
        // malletsUsed.
        var model = rig.Mallet.malletsAvail[0];
        Assert.Equal(4, rig.Mallet.malletsAvail.Count);

        rig.Mallet.SwingMallet(false); // the right slot is empty: the left bear is not the centre's either
        Assert.Equal(0, bear.hitsSoFar);
        rig.Mallet.SwingMallet(true);
        // The hit is counted at the tap itself, while health stays at 24 until the blow lands.
        Assert.Equal(1, bear.hitsSoFar);
        Assert.Contains(model, rig.Mallet.malletsUsed);
        Assert.True(model.myRenderer!.enabled);
        Assert.Empty(rig.Mallet.enemiesBeingHit); // an ordinary roll frees the bear at once

        // These two waits bracket the landing: nothing has happened 0.5 seconds after the tap, and
        // by 0.6 the damage is in.
        rig.Bears.Seconds(0.5);
        Assert.Equal(24, bear.health);
        rig.Bears.Seconds(0.1);
        Assert.Equal(16, bear.health); // 0.33 x 24 = 7.92 -> 8
        Assert.True(rig.Bears.Enemies.hasMalletedBear);
        // The model outlives the blow, and goes back to the free list hidden once the whole swing
        // is over.
        rig.Bears.Seconds(1.5);
        Assert.False(model.myRenderer.enabled);
        Assert.Contains(model, rig.Mallet.malletsAvail);
        Assert.Empty(rig.Mallet.malletsUsed);
    }

    /// <summary>
    /// Two ordinary blows take 8 each, 24 to 16 to 8. A critical blow is worth 25 against 24
    /// health, and the health reads 0 afterwards, not -1.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 8)] // two ordinary hits under way at once
    [InlineData(true, 1, 0)]  // a critical hit holds the bear: the second tap does nothing
    public void Tapping_a_bear_twice_quickly(bool critical, int hits, int health)
    {
        using var rig = new Rig();
        rig.Mallet.CritChance = critical ? 1f : 0f;
        var bear = rig.Boarded();
        rig.Bears.Enemies.centerBear = bear;
        rig.Bears.Enemies.leftBear = null; // the centre answers a tap on an empty side
        rig.Mallet.SwingMallet(true);
        // Three frames are far shorter than a swing, so the second tap arrives while the first
        // blow is still on its way.
        rig.Bears.Frames(3);
        rig.Mallet.SwingMallet(false);
        Assert.Equal(hits, bear.hitsSoFar);
        rig.Bears.Seconds(1);
        Assert.Equal(health, bear.health);
        Assert.Equal(critical, bear.isDying);
        // The hold of a critical hit must be released when it is over, or the bear would stay in
        // this list.
        Assert.Empty(rig.Mallet.enemiesBeingHit);
    }

    [Fact]
    public void Nothing_is_hit_while_paused_nor_a_bear_off_the_truck_dying_or_zapped()
    {
        using var rig = new Rig();
        var bear = rig.Boarded();
        Time.timeScale = 0f;
        rig.Mallet.SwingMallet(true);
        // Time runs again before the next checks, so their refusals come from the state of the
        // bear and not from the pause.
        Time.timeScale = 1f;
        Assert.Equal(0, bear.hitsSoFar);

        // This bear stands away from the truck and was never marked as having reached it.
        var road = rig.Bears.Still(z: 2f);
        Assert.False(rig.Mallet.SwingMalletOnBear(road));
        bear.isZapped = true;
        Assert.False(rig.Mallet.SwingMalletOnBear(bear));
        // A refused swing must not take a model out of the free list.
        Assert.Equal(4, rig.Mallet.malletsAvail.Count);
    }

    [Fact]
    public void Without_a_free_model_the_hit_still_lands_with_a_warning()
    {
        using var rig = new Rig();
        rig.Mallet.CritChance = 0f;
        // An empty free list stands for all models being in use; the damage has to arrive without
        // one.
        rig.Mallet.malletsAvail.Clear();
        var bear = rig.Boarded();
        Assert.True(rig.Mallet.SwingMalletOnBear(bear));
        rig.Bears.Seconds(0.7);
        Assert.Equal(16, bear.health);
        Assert.Contains("No mallet object available, just applying dmg", rig.Bears.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_critical_hit_pays_the_coins_of_the_bear_that_was_hit()
    {
        using var rig = new Rig();
        rig.Mallet.CritChance = 1f;
        var bear = rig.Boarded();
        rig.Bears.GiveRiders(bear, 2);
        bear.maxCoins = 10;
        var newer = rig.Bears.Make(); // the bear created last, whose coins the hit must not pay
        newer.maxCoins = 3;
        // A precondition: if the static instance were the hit bear itself, the coin amounts below
        // could not tell the two apart.
        Assert.Same(newer, Enemy.instance);

        // Recording starts after the setup, so only calls made from the swing onwards are in the
        // journal, and the filter then keeps the coin drops in their order.
        CallJournal.Begin();
        rig.Mallet.SwingMalletOnBear(bear);
        rig.Bears.Seconds(0.7);
        var drops = CallJournal.End().Where(c => c.StartsWith("CoinManager.DropCoinHelper", StringComparison.Ordinal)).ToList();
        // Each rider knocked off pays half of the hit's coins, and the bear left standing the whole of them
        // (24 health, riders worth 12 each: the 25 of the blow leaves it 23).
        Assert.Equal(["CoinManager.DropCoinHelper(5)", "CoinManager.DropCoinHelper(5)", "CoinManager.DropCoinHelper(10)"], drops);
    }

    // ---- the Thor hammer -------------------------------------------------------------------------------

    [Fact]
    public void The_big_mallet_loads_only_while_the_thor_hammer_runs_and_its_tap_kills_with_lightning()
    {
        using var rig = new Rig();
        // Without the running hammer the request is turned down and the loaded type stays as it
        // was.
        Assert.False(rig.Mallet.UseSpecialMallet());
        Assert.Equal(Mallet.MalletType.Default, rig.Mallet.currMalletType);

        rig.Ultimates.thorMalletActive = true;
        rig.Ultimates.thorMalletTimer = 30f;
        Assert.True(rig.Mallet.UseSpecialMallet());
        Assert.Equal(Mallet.MalletType.Big, rig.Mallet.currMalletType);
        Assert.Equal(0.45f, rig.Mallet.swingDownTime);
        // Loading swaps the free models too, not just the type and the swing time.
        Assert.All(rig.Mallet.malletsAvail, m => Assert.Equal(Mallet.MalletType.Big, m.myType));

        var bear = rig.Boarded();
        bear.myEnemyAbility!.elecResist = true; // the hammer's lightning takes every bear
        rig.Mallet.SwingMallet(true);
        rig.Bears.Seconds(0.3);
        Assert.True(bear.thorZapped && bear.isZapped);
        // The kill is already counted at the zap, before the death is checked below.
        Assert.Equal(1, KeychainPrefs.GetInt(MalletManagerFix.ThorKillsKey, 0));
        rig.Bears.Seconds(1.2);
        Assert.True(bear.isDying && bear.isZappedToDeath);
        // The bear dies zapped, yet the missions must hear of the mallet and not of the fence,
        // which also kills with electricity.
        Assert.Contains("OnDestroyedWith Mallet", rig.Bears.Missions.Heard);
        Assert.DoesNotContain("OnDestroyedWith ElecFence", rig.Bears.Missions.Heard);
    }

    [Fact]
    public void After_the_thor_hammer_ran_out_the_next_tap_loads_the_ordinary_mallet_and_deals_normal_damage()
    {
        using var rig = new Rig();
        rig.Mallet.CritChance = 0f;
        rig.Ultimates.thorMalletActive = true;
        // Loads the big mallet while the hammer is active, so that the tap below starts with the
        // wrong type loaded.
        rig.Mallet.UseSpecialMallet();
        rig.Ultimates.thorMalletActive = false;
        var bear = rig.Boarded();

        // The tap itself does the reloading; no frame runs between the end of the hammer and this
        // call.
        rig.Mallet.SwingMalletOnBear(bear);
        Assert.Equal(Mallet.MalletType.Default, rig.Mallet.currMalletType);
        Assert.Single(rig.Mallet.malletsUsed, m => m.myType == Mallet.MalletType.Default);
        rig.Bears.Seconds(0.7);
        Assert.Equal(16, bear.health);
        Assert.False(bear.isZapped);
    }
}
