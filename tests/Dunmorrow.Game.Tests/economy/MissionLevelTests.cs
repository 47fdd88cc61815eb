using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using D = Dunmorrow.Game.Economy.Mission.DifficultyType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>Stands in for the menus' level-up presentation: keeps each announcement and its close action.</summary>
internal sealed class LevelDialogProbe
{
    public readonly List<(int level, int amount, Kind type)> shown = new();
    public readonly Queue<Action> open = new();

    public void Show(int level, int amount, Kind type, Action ok)
    {
        shown.Add((level, amount, type));
        open.Enqueue(ok);
    }

    public void CloseOne() => open.Dequeue()();
}

public sealed class MissionLevelTests : IDisposable
{
    private readonly MissionRig r;
    private readonly LevelDialogProbe dialog = new();
    private readonly LifetimeStatsTracker lifetime;

    public MissionLevelTests()
    {
        r = new MissionRig([], levels:
        [
            MissionRig.Level(3, reward: 3, type: Kind.Coins),
            MissionRig.Level(4, reward: 2, type: Kind.Bucks),
            MissionRig.Level(5, reward: 1, type: Kind.Coins),
        ], build: false);
        MissionRig.NoStarters();
        r.Build();
        r.Manager.showPlayerLevelDialog = dialog.Show;
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        lifetime = CoreHost.Add<LifetimeStatsTracker>("Lifetime");
        r.Frames(1);
    }

    public void Dispose() => r.Dispose();

    private MissionManager M => r.Manager;

    /// <summary>Credits a finished mission of the difficulty in slot 0, as its card does.</summary>
    private void Complete(D difficulty)
    {
        var mission = (Mission)new MissionSpec("Done" + M.completedMissions.Count, typeof(CollectedMission), difficulty, Goal: 1).AddTo(M.gameObject);
        mission.CurAmount = 1;
        M.ActiveMissions[0] = mission;
        M.CompleteMission(0);
    }

    private void UntilStill(double max = 8)
    {
        for (double t = 0; t < max && M.RunningXPAnimation && dialog.open.Count == 0; t += 0.1) r.Seconds(0.1);
    }

    [Fact]
    public void A_hard_mission_two_short_of_the_level_rises_it_once_pays_at_once_and_the_last_point_waits_for_the_dialog()
    {
        M.XP = 1;                                   // 2 to go on the first level (3)
        int coins = InventoryManager.GetConsumableCount(Kind.Coins);
        Complete(D.Hard);                           // 3 experience
        Assert.True(M.RunningXPAnimation);
        UntilStill();

        // The bar filled, the level rose once, the reward (3 x 100 coins) is paid before the dialog closes.
        Assert.Equal([(2, 300, Kind.Coins)], dialog.shown);
        Assert.Equal(1, M.MissionLevel);
        Assert.Equal(0, M.XP);
        Assert.Equal(coins + 300, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.True(M.RunningXPAnimation);          // the cards keep waiting while the dialog shows
        r.Seconds(3);
        Assert.Equal(0, M.XP);                      // nothing moves before it closes

        dialog.CloseOne();
        UntilStill();
        Assert.False(M.RunningXPAnimation);
        Assert.Equal(1, M.XP);                      // the leftover point, on the second level
        Assert.Equal(1, KeychainPrefs.GetInt(MissionManager.XpKey));
        Assert.Equal(1, KeychainPrefs.GetInt(MissionManager.LevelKey));
        Assert.Equal(3, KeychainPrefs.GetInt(MissionManager.LifetimeXpKey));
        Assert.Equal(1, KeychainPrefs.GetInt(MissionManager.CompletedCountKey));
    }

    [Fact]
    public void Experience_for_two_levels_and_experience_that_arrives_during_the_dialog_wait_for_each_dialog_to_close()
    {
        M.XP = 2;
        Complete(D.Hard);                           // 2 + 3 = 5: level 1 done (3), 2 over
        UntilStill();
        Assert.Single(dialog.shown);
        Complete(D.Medium);                         // arrives while the dialog shows: 2 more
        Complete(D.Hard);                           // and 3 more: 7 in all on the second level (4)
        r.Seconds(2);
        Assert.Single(dialog.shown);
        Assert.Equal(0, M.XP);

        dialog.CloseOne();
        UntilStill();
        Assert.Equal(2, dialog.shown.Count);        // the second level up only after the first dialog closed
        Assert.Equal((3, 2, Kind.Bucks), dialog.shown[1]);
        Assert.Equal(2, M.MissionLevel);
        dialog.CloseOne();
        UntilStill();
        Assert.Equal(3, M.XP);                      // 7 - 4: none of it was lost
        Assert.False(M.RunningXPAnimation);
    }

    [Fact]
    public void Experience_is_in_the_store_before_the_bar_shows_it_so_a_quit_halfway_loses_none()
    {
        Complete(D.Medium);                         // 2 experience on the first level (3)
        Assert.True(M.RunningXPAnimation);
        Assert.Equal(2, KeychainPrefs.GetInt(MissionManager.XpKey));   // stored while the bar is still filling
        UntilStill();
        Complete(D.Hard);                           // 2 + 3 = 5: the level rises with 2 over
        UntilStill();
        Assert.Single(dialog.shown);
        Assert.Equal(2, KeychainPrefs.GetInt(MissionManager.XpKey));   // the leftover, while the dialog shows
        Complete(D.Medium);                         // 2 more during the dialog
        Assert.Equal(4, KeychainPrefs.GetInt(MissionManager.XpKey));
    }

    [Theory]
    [InlineData(3, Kind.Coins, 1, 300)]   // 3 x 100 coins
    [InlineData(3, Kind.Coins, 0, 100)]   // without the factor: the plain 100
    [InlineData(2, Kind.Bucks, 1, 2)]     // 2 x 1 gem
    [InlineData(2, Kind.Bucks, 0, 1)]
    [InlineData(4, Kind.Honey, 1, 0)]     // another kind pays nothing
    public void A_level_pays_its_factor_times_the_configured_coins_or_gems(int factor, Kind type, int multiply, int reward)
    {
        var row = MissionRig.Level(3, reward: factor, type: type);
        Assert.Equal(reward, MissionManager.RewardFor(row, multiply, 100, 1));
    }

    [Theory]
    [InlineData(Kind.Coins, 200, 0)]
    [InlineData(Kind.Bucks, 0, 2)]
    [InlineData(Kind.Honey, 0, 0)]
    public void The_reward_is_granted_into_the_inventory_at_the_level_up(Kind type, int coins, int gems)
    {
        M.PlayerLevels = [MissionRig.Level(3, reward: 2, type: type)];
        int coinsBefore = InventoryManager.GetConsumableCount(Kind.Coins);
        int gemsBefore = InventoryManager.GetConsumableCount(Kind.Bucks);
        int honeyBefore = InventoryManager.GetConsumableCount(Kind.Honey);
        M.LevelUp(0, false);
        Assert.Equal((coins, gems), (InventoryManager.GetConsumableCount(Kind.Coins) - coinsBefore, InventoryManager.GetConsumableCount(Kind.Bucks) - gemsBefore));
        Assert.Equal(honeyBefore, InventoryManager.GetConsumableCount(Kind.Honey));
    }

    [Theory]
    [InlineData(47, "LevelReached_49", false)]  // reaching level 49: the lifetime event
    [InlineData(48, "LevelReached_Over50", true)] // reaching 50: the event with the level
    public void Reaching_level_fifty_sends_its_own_event_instead_of_the_lifetime_one(int levelBefore, string eventName, bool over50)
    {
        M.MissionLevel = levelBefore;
        M.LevelUp(0, false);
        var sent = StatsTracking.Sent.Last();
        Assert.Equal(eventName, sent.Name);
        if (over50) Assert.Equal("50", sent.Parameters["levelReached"]);
        else Assert.Equal("True", sent.Parameters["Earned"]);
        Assert.Equal(levelBefore + 1, KeychainPrefs.GetInt(MissionManager.MaxLevelReachedKey));
    }

    [Fact]
    public void Past_the_last_row_the_level_keeps_growing_and_the_rows_start_again_from_the_first()
    {
        M.MissionLevel = 2;                        // the last of three rows
        M.LevelUp(0, false);
        Assert.Equal(3, M.MissionLevel);
        Assert.Equal(4, M.DisplayLevel);
        Assert.Same(M.PlayerLevels[0], M.CurrentLevel);
        Assert.Equal(3, M.ReqXP);
        Assert.Equal((4, 100, Kind.Coins), dialog.shown[^1]); // the last row paid its 1 x 100 coins
    }

    [Fact]
    public void The_bar_gives_up_after_five_real_seconds_but_the_experience_is_kept_in_full()
    {
        M.XPIncreaseSpeed = 0.01f;                 // far too slow to reach 2 / 3 in five seconds
        Complete(D.Medium);
        r.Seconds(4);
        Assert.True(M.RunningXPAnimation);
        Assert.Equal(0, M.XP);
        r.Seconds(1.5);
        Assert.False(M.RunningXPAnimation);
        Assert.Equal(2, M.XP);
        Assert.Equal(2f / 3f, M.GetXPProgress, 4);
    }

    [Fact]
    public void Surplus_experience_becomes_levels_on_the_first_frame_when_the_scene_asks()
    {
        KeychainPrefs.SetInt(MissionManager.XpKey, 8);   // 3 + 4 of the first two rows, 1 over
        r.Build();
        r.Manager.showPlayerLevelDialog = dialog.Show;
        r.Manager.UpdateLevelAndXP = true;
        r.Frames(2);
        Assert.Equal((2, 1), (r.Manager.MissionLevel, r.Manager.XP));
        Assert.False(r.Manager.UpdateLevelAndXP);
        Assert.Empty(dialog.shown);                      // no reward, no dialog
    }
}
