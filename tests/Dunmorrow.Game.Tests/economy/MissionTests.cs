using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Enemy = Dunmorrow.Game.Economy.DestroyedMission.EnemyType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using W = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class MissionTests : IDisposable
{
    private readonly MissionRig r;
    private readonly RecordingBanner banner;

    public MissionTests()
    {
        // No catalogue of its own: each test puts its missions under the manager.
        r = new MissionRig([], inventory: false);
        banner = CoreHost.Add<RecordingBanner>("Banner");
        r.Manager.banner = banner;
    }

    public void Dispose() => r.Dispose();

    private T Under<T>(string key, int goal, int start = 0, object? target = null) where T : Mission, new()
    {
        var m = (T)new MissionSpec(key, typeof(T), Goal: goal, Target: target).AddTo(r.Manager.gameObject);
        m.CurAmount = start;
        return m;
    }

    public static TheoryData<Type, object?, int, string, object?, int> Messages => new()
    {
        // kind, target, progress before, message, argument, progress after
        { typeof(CollectedMission), null, 5, "OnCollected", 25, 30 },
        { typeof(CriticallyHitMissions), null, 0, "OnCriticallyHit", null, 1 },
        { typeof(DestroyedMission), Enemy.Crate, 0, "OnDestroyed", Enemy.Crate, 1 },
        { typeof(DestroyedMission), Enemy.Crate, 0, "OnDestroyed", Enemy.Bear, 0 },
        { typeof(DestroyedMission), Enemy.Boss, 0, "OnDestroyed", Enemy.Boss, 1 },
        { typeof(DestroyedWithMission), W.Nuke, 0, "OnDestroyedWith", W.BossNuke, 1 },   // the boss's nuke counts as the nuke
        { typeof(DestroyedWithMission), W.BossNuke, 0, "OnDestroyedWith", W.BossNuke, 0 }, // so a boss-nuke target never counts
        { typeof(DestroyedWithMission), W.TNT, 2, "OnDestroyedWith", W.Grenade, 2 },
        { typeof(FinishedGamesMission), null, 0, "OnFinishedGames", null, 1 },
        { typeof(ItemBoughtMission), Kind.TNTs, 0, "OnItemBought", new ItemBoughtMission.ItemBought { Type = Kind.TNTs, Amount = 25 }, 25 },
        { typeof(ItemBoughtMission), Kind.TNTs, 0, "OnItemBought", new ItemBoughtMission.ItemBought { Type = Kind.Bombs, Amount = 5 }, 0 },
        { typeof(ItemUsedMission), W.Nuke, 0, "OnItemUsed", new ItemUsedMission.ItemUsed { Type = W.BossNuke, Amount = 1 }, 1 },
        { typeof(ItemUsedMission), W.TNT, 0, "OnItemUsed", new ItemUsedMission.ItemUsed { Type = W.TNT, Amount = 2 }, 2 },
        { typeof(RepairedMission), null, 0, "OnRepaired", null, 1 },
        { typeof(TravelledMission), null, 990, "OnTravelled", 20, 1000 },      // held at the goal of 1000
        { typeof(WaveMission), null, 7, "OnWave", 3, 3 },                      // sets: a new run's lower wave lowers it
        { typeof(WaveMission), null, 2, "OnWave", 12, 10 },                    // held at the goal of 10
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_counts_for_the_slot_mission_of_its_kind_and_for_no_mission_outside_the_slots(
        Type kind, object? target, int before, string message, object? argument, int after)
    {
        int goal = kind == typeof(TravelledMission) ? 1000 : kind == typeof(WaveMission) ? 10 : 50;
        var inSlot = (Mission)new MissionSpec("Slotted", kind, Goal: goal, Target: target).AddTo(r.Manager.gameObject);
        var outside = (Mission)new MissionSpec("Held", kind, Goal: goal, Target: target).AddTo(r.Manager.gameObject);
        inSlot.CurAmount = outside.CurAmount = before;
        outside.gameObject.SetActive(false); // as the manager keeps every mission that is not in a slot
        r.Manager.ActiveMissions[0] = inSlot;

        r.Send(message, argument);

        Assert.Equal(after, inSlot.CurAmount);
        Assert.Equal(before, outside.CurAmount);
    }

    [Fact]
    public void The_banner_is_asked_for_once_when_a_mission_first_finishes_and_never_for_a_bought_one()
    {
        var coins = Under<CollectedMission>("Coins", 10, start: 8);
        coins.OnCollected(1);
        Assert.Empty(banner.announced);
        coins.OnCollected(5);                       // 14 is held at 10: finished
        coins.OnCollected(5);                       // still finished, no second banner
        Assert.Equal(10, coins.CurAmount);
        Assert.Equal([coins], banner.announced);

        var bought = Under<CriticallyHitMissions>("Crits", 3);
        bought.MakeFinished();
        Assert.True(bought.IsFinished() && bought.wasBought);
        Assert.Equal([coins], banner.announced);

        // A goal of 0 is met from the start; its first message asks for the banner.
        var none = Under<RepairedMission>("Nothing", 0);
        Assert.True(none.IsFinished());
        Assert.Equal(1f, none.Progress);
        none.OnRepaired();
        Assert.Equal([coins, none], banner.announced);
    }

    [Fact]
    public void Progress_is_stored_loaded_within_the_goal_and_reset_to_a_stored_zero()
    {
        var m = Under<TravelledMission>("Drive", 100, start: 40);
        m.Save();
        Assert.Equal(40, KeychainPrefs.GetInt("Mission_Drive_CurAmt", -1));

        KeychainPrefs.SetInt("Mission_Drive_CurAmt", 250);
        m.Load();
        Assert.Equal(100, m.CurAmount);             // a stored value past the goal is held to it
        KeychainPrefs.DeleteKey("Mission_Drive_CurAmt");
        m.CurAmount = 7;
        m.Load();
        Assert.Equal(7, m.CurAmount);               // nothing stored: the progress stays

        m.Reset();                                  // no key before: there is one with 0 after
        Assert.Equal(0, m.CurAmount);
        Assert.True(KeychainPrefs.HasKey("Mission_Drive_CurAmt"));
        Assert.Equal(0, KeychainPrefs.GetInt("Mission_Drive_CurAmt", -1));
    }

    [Theory]
    [InlineData(false, 0, 6)]  // one run's mission starts at 0; the stored value is left to the reset
    [InlineData(true, 6, 6)]   // a lifetime mission keeps going
    public void A_run_start_zeroes_only_the_missions_of_one_run(bool lifetime, int after, int stored)
    {
        var m = Under<CollectedMission>("Coins", 50, start: 6);
        m.Lifetime = lifetime;
        m.Save();
        r.Manager.ActiveMissions[0] = m;
        r.Manager.gameObject.BroadcastMessage("OnGameStart", null, SendMessageOptions.RequireReceiver);
        Assert.Equal(after, m.CurAmount);
        Assert.Equal(stored, KeychainPrefs.GetInt("Mission_Coins_CurAmt", -1));
        Assert.False(r.T.Log.HasError("has no receiver"));
    }

    [Fact]
    public void Saving_and_resetting_the_slots_skip_empty_slots_and_keep_lifetime_progress()
    {
        var single = Under<CollectedMission>("Single", 50, start: 9);
        var lifetime = Under<TravelledMission>("Life", 500, start: 120);
        lifetime.Lifetime = true;
        r.Manager.ActiveMissions = [single, null, lifetime];

        r.Manager.SaveActiveMissionsProgress();
        Assert.Equal((9, 120), (KeychainPrefs.GetInt("Mission_Single_CurAmt"), KeychainPrefs.GetInt("Mission_Life_CurAmt")));

        r.Manager.ResetPerGameMissions();
        Assert.Equal((0, 120), (single.CurAmount, lifetime.CurAmount));
        Assert.Equal(0, KeychainPrefs.GetInt("Mission_Single_CurAmt", -1));
    }
}

/// <summary>A banner that keeps the missions it was asked to announce, first first.</summary>
public sealed class RecordingBanner : AchievementBanner
{
    public readonly List<Mission> announced = new();

    public override void MissionComplete(Mission mission)
    {
        announced.Add(mission);
        base.MissionComplete(mission);
    }
}
