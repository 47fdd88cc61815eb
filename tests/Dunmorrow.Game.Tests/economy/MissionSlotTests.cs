/*
 * Checks how MissionManager fills its three mission slots and what it writes to KeychainPrefs
 * while doing so. A slot can get its mission from its stored key, from the starter queue in
 * HardcodedMissions, or from a random draw out of the pool of its difficulty. Tests that must seed
 * the store create the MissionRig with build: false, write their keys and only then call Build,
 * because the manager reads the store as it is built. NoStarters marks the configured starters as
 * handed out, which leaves a small test catalogue to decide what can be drawn.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using D = Dunmorrow.Game.Economy.Mission.DifficultyType;
using W = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class MissionSlotTests
{
    /// <summary>
    /// Order matters here: the rows and the Take and Skip calls index into this list, so it has to
    /// match the configured starter missions in both keys and sequence.
    /// </summary>
    private static readonly string[] Starters =
    [
        "HitBear10EasySingle", "FinishedGames1EasySingle", "HitCrate1EasyLifetime", "DestroyTruck1EasySingle",
        "UseTNT", "CollectCoins100EasySingle", "CriticalHit1EasySingle", "Reach10Miles",
    ];

    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]   // a fresh store: the first three starters
    [InlineData(2, new[] { 2, 3, 4 })]   // two were handed out before (their slots were cleared since)
    [InlineData(7, new[] { 7, -1, -1 })] // one left: then random draws
    public void An_empty_store_fills_the_slots_from_the_starter_queue_and_marks_each_one_handed_out(int handedOut, int[] expected)
    {
        using var r = new MissionRig(build: false);
        for (int i = 0; i < handedOut; i++) KeychainPrefs.SetInt("Hardcoded_Complete_" + Starters[i], 1);
        r.Build();

        for (int slot = 0; slot < 3; slot++)
        {
            var mission = r.Slot(slot);
            // An expected -1 stands for a random draw, whose key cannot be known beforehand, so
            // only its activity and its stored key are checked.
            if (expected[slot] >= 0) Assert.Equal(Starters[expected[slot]], mission.Key);
            Assert.True(mission.gameObject.activeSelf);
            Assert.Equal(mission.Key, KeychainPrefs.GetString(MissionManager.MissionSlotKeys[slot]));
        }
        Assert.Equal(3, r.SlotKeys().Distinct().Count());
        // The -1 entries never win the Max: { 2, 3, 4 } gives 5, so five starters are marked and
        // three still queue, while { 7, -1, -1 } gives 8 and an empty queue.
        int next = expected.Max() + 1;
        foreach (var key in Starters.Take(next)) Assert.Equal(1, KeychainPrefs.GetInt("Hardcoded_Complete_" + key));
        Assert.Equal(Starters.Skip(next), r.Manager.HardcodedMissions);
        // Only the slot missions are active, so only they hear the mission messages.
        Assert.Equal(3, r.Manager.AllMissions.Count(m => m.gameObject.activeSelf));
    }

    [Fact]
    public void Each_replaced_starter_brings_in_the_next_one_until_the_queue_is_empty()
    {
        using var r = new MissionRig();
        r.Slot(1).CurAmount = r.Slot(1).GoalAmount;
        r.Manager.RequestNewMission(1);
        Assert.Equal("DestroyTruck1EasySingle", r.Slot(1).Key);
        Assert.Contains(r.Find("FinishedGames1EasySingle"), r.Manager.UnavailableEasyMissionPool);
        Assert.False(r.Find("FinishedGames1EasySingle").gameObject.activeSelf);
        // Four starters are left after the first three and DestroyTruck1EasySingle, so the fourth
        // request brings in the last one, Reach10Miles.
        for (int i = 0; i < 4; i++) r.Manager.RequestNewMission(0);
        Assert.Equal("Reach10Miles", r.Slot(0).Key);
        Assert.Empty(r.Manager.HardcodedMissions);
    }

    [Theory]
    [InlineData("NotInTheCatalogue", true)]
    [InlineData("FinishedEasy", true)]  // held back at load, so not found among the missions on offer
    [InlineData("(slot 1)", false)]     // listed twice, say: it never sits in two slots at once
    public void A_starter_that_is_missing_finished_or_in_play_gives_way_to_a_random_mission_and_still_counts_as_handed_out(string starter, bool logged)
    {
        // FinishedEasy is stored at its goal of 1 and so held back, which leaves four missions of
        // four kinds: three for the slots and one spare to take over slot 0.
        using var r = new MissionRig(
        [
            new("FinishedEasy", typeof(FinishedGamesMission), Goal: 1),
            new("Coins", typeof(CollectedMission)),
            new("Crits", typeof(CriticallyHitMissions)),
            new("Waves", typeof(WaveMission)),
            new("Drive", typeof(TravelledMission)),
        ], build: false);
        KeychainPrefs.SetInt("Mission_FinishedEasy_CurAmt", 1);
        MissionRig.NoStarters();
        r.Build();
        // Slot 1 was drawn at random, so the row cannot name its mission; the placeholder is
        // swapped for the real key once the manager is built.
        if (starter == "(slot 1)") starter = r.Slot(1).Key;
        // Queued after Build, so that the request for slot 0, and not the first fill, is what
        // meets this starter.
        r.Manager.HardcodedMissions = [starter];
        r.Manager.RequestNewMission(0);

        Assert.NotEqual(starter, r.Slot(0).Key);
        Assert.NotEqual("FinishedEasy", r.Slot(0).Key); // held back as finished
        Assert.Equal(1, KeychainPrefs.GetInt("Hardcoded_Complete_" + starter));
        // No error is expected for a starter in play, because its key is found; only a failed
        // lookup is reported.
        Assert.Equal(logged, r.T.Log.HasError("Failed to find mission with key: " + starter + ", choosing random mission as backup."));
    }

    [Fact]
    public void Random_draws_skip_kinds_already_in_play_locked_weapons_purchase_missions_and_missions_being_replaced()
    {
        // Just three kinds may be drawn (collected, critical hit and wave), exactly enough for the
        // three slots.
        using var r = new MissionRig(
        [
            new("Coins", typeof(CollectedMission)),
            new("MoreCoins", typeof(CollectedMission)),
            new("Plunger", typeof(DestroyedWithMission), Target: W.Plunger),
            new("Darts", typeof(ItemUsedMission), Target: W.Darts),
            new("BuyTnt", typeof(ItemBoughtMission), Target: InventoryManager.ComsumableType.TNTs),
            new("Crits", typeof(CriticallyHitMissions)),
            new("Waves", typeof(WaveMission)),
        ], build: false);
        for (int seed = 1; seed <= 40; seed++)
        {
            EngineRandom.InitState(seed);
            // The wipe removes the slot keys of the previous seed, which Build would otherwise
            // load instead of drawing. It removes the starter marks too, so NoStarters has to
            // follow it.
            KeychainPrefs.DeleteAll();
            MissionRig.NoStarters();
            r.Build();
            var keys = r.SlotKeys();
            Assert.Equal(3, keys.Distinct().Count());
            Assert.False(keys.Contains("Coins") && keys.Contains("MoreCoins"), string.Join(",", keys));
            Assert.DoesNotContain("Plunger", keys);
            Assert.DoesNotContain("Darts", keys);
            Assert.DoesNotContain("BuyTnt", keys);
        }

    }

    [Theory]
    [InlineData(false, null)]      // nothing else may come: the slot stays empty
    [InlineData(true, "Plunger")]  // the plunger bought: its mission may be drawn
    public void A_mission_just_completed_on_the_game_over_screen_is_not_drawn_again_and_a_locked_weapon_waits(bool plungerBought, string? expected)
    {
        using var r = new MissionRig(
        [
            new("Plunger", typeof(DestroyedWithMission), Target: W.Plunger),
            new("Coins", typeof(CollectedMission)),
            new("Crits", typeof(CriticallyHitMissions)),
            new("Waves", typeof(WaveMission)),
        ], build: false);
        MissionRig.NoStarters();
        r.Build();
        Assert.DoesNotContain("Plunger", r.SlotKeys());
        // Unlocked after Build, so the lock has to be checked when the mission is drawn, not only
        // when the catalogue is loaded.
        if (plungerBought) KeychainPrefs.SetInt("UnlockPlunger", 1);

        // Which mission sits in slot 2 is random, but the other two slots hold the remaining
        // unlocked kinds, so Plunger is the only one that could replace it.
        var done = r.Slot(2);
        done.CurAmount = done.GoalAmount;
        r.Manager.CompleteMission(2);
        r.Manager.RequestNewMission(2);

        Assert.Equal(expected, r.Manager.ActiveMissions[2]?.Key);
        // The "?" default would come back if the key were missing, so this also proves that the
        // slot's key is written when the slot ends up empty.
        Assert.Equal(expected ?? "", KeychainPrefs.GetString(MissionManager.MissionSlotKeys[2], "?"));
    }

    [Theory]
    [InlineData(D.Easy)]
    [InlineData(D.Medium)]
    [InlineData(D.Hard)]
    public void When_every_mission_of_a_difficulty_is_finished_the_pool_takes_them_back_reset_and_draws(D difficulty)
    {
        // Other gets a different difficulty (Hard when Easy is tested, Easy otherwise), so it can
        // neither fill slot 0 nor keep the tested pool from running dry.
        using var r = new MissionRig(
        [
            new("A", typeof(CollectedMission), difficulty, Goal: 4),
            new("B", typeof(TravelledMission), difficulty, Goal: 4),
            new("Other", typeof(WaveMission), difficulty == D.Easy ? D.Hard : D.Easy),
        ], levels: [MissionRig.Level(3, difficulty, D.None, D.None)], build: false);
        KeychainPrefs.SetInt("Mission_A_CurAmt", 4);
        KeychainPrefs.SetInt("Mission_B_CurAmt", 4);
        MissionRig.NoStarters();
        r.Build();

        // Both were held back at load; the draw for slot 0 refreshed the pool, resetting both.
        var slot = r.Slot(0);
        Assert.Contains(slot.Key, new[] { "A", "B" });
        Assert.Equal(0, r.Find("A").CurAmount);
        Assert.Equal(0, r.Find("B").CurAmount);
        Assert.Empty(r.Manager.UnavailablePoolFor(difficulty));
        // The drawn mission stays listed in its pool while it is in play, hence 2 and not 1.
        Assert.Equal(2, r.Manager.PoolFor(difficulty).Count);
        Assert.Null(r.Manager.ActiveMissions[1]); // a None slot stays empty
        Assert.Equal("", KeychainPrefs.GetString(MissionManager.MissionSlotKeys[1], "?"));
    }

    [Fact]
    public void A_later_load_takes_the_stored_slots_back_with_their_progress_and_replaces_what_cannot_stay()
    {
        // With Coins kept and BuyTnt barred, Crits and Waves are left for the other two slots, so
        // both replacements can be made.
        using var r = new MissionRig(
        [
            new("Coins", typeof(CollectedMission), Goal: 100),
            new("BuyTnt", typeof(ItemBoughtMission), Target: InventoryManager.ComsumableType.TNTs),
            new("Crits", typeof(CriticallyHitMissions)),
            new("Waves", typeof(WaveMission)),
        ], build: false);
        KeychainPrefs.SetString("Mission_Slot1", "coins");   // the key is found whatever its case
        KeychainPrefs.SetInt("Mission_Coins_CurAmt", 42);
        KeychainPrefs.SetString("Mission_Slot2", "BuyTnt");
        KeychainPrefs.SetString("Mission_Slot3", "Gone");
        MissionRig.NoStarters();
        r.Build();

        Assert.Equal("Coins", r.Slot(0).Key);
        Assert.Equal(42, r.Slot(0).CurAmount);
        Assert.IsNotType<ItemBoughtMission>(r.Slot(1));
        // The message counts slots from 0 while the stored keys count from 1: its slot 1 is
        // Mission_Slot2.
        Assert.Contains("Found ItemBoughtMission in slot 1, replacing with new mission", r.T.Log.Messages(LogLevel.Info));
        Assert.True(r.T.Log.HasError("Failed to find mission with key: Gone, choosing random mission as backup."));
        Assert.NotNull(r.Manager.ActiveMissions[2]);
        Assert.Equal("Gone", KeychainPrefs.GetString("Mission_Slot3")); // left as it was until the slot is next filled
        Assert.All(r.Manager.ActiveMissions, m => Assert.True(m!.gameObject.activeSelf));
    }

    [Fact]
    public void The_full_reset_starts_missions_and_levels_over_and_new_random_missions_skip_the_starters()
    {
        using var r = new MissionRig(levels: [MissionRig.Level(3), MissionRig.Level(4, D.Medium, D.Medium, D.Hard)]);
        // Three of the eight starters fill the slots at first and these five requests use up the
        // rest, so the reset below has to refill an empty queue.
        for (int i = 0; i < 5; i++) r.Manager.RequestNewMission(i % 3);
        r.Manager.MissionLevel = 1;
        r.Manager.XP = 2;
        r.Slot(0).CurAmount = 3;

        r.Manager.ResetAllMissions();
        Assert.Equal(Starters.Take(3), r.SlotKeys());
        Assert.Equal(Starters.Skip(3), r.Manager.HardcodedMissions);
        Assert.Equal((0, 0, 0), (r.Manager.MissionLevel, r.Manager.XP, r.Manager.MissionsCompleted));
        Assert.All(r.Manager.AllMissions, m => Assert.Equal(0, m.CurAmount));
        Assert.Equal(3, r.Manager.AllMissions.Count(m => m.gameObject.activeSelf));

        r.Manager.GetNewRandomMissionsOnClick();
        Assert.Equal(Starters.Skip(3), r.Manager.HardcodedMissions); // the queue is left alone
        Assert.Equal(3, r.SlotKeys().Distinct().Count());
        Assert.Equal(3, r.Manager.AllMissions.Count(m => m.gameObject.activeSelf));
        for (int i = 0; i < 3; i++) Assert.Equal(r.Slot(i).Key, KeychainPrefs.GetString(MissionManager.MissionSlotKeys[i]));
    }
}
