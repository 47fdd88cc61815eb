/*
 * Checks how achievement progress is counted, stored, rewarded and shown. Progress lives in
 * KeychainPrefs under keys made from the achievement's code: the count under ".c", the per cent
 * under the bare code and again, as an int, under ".rs". The first class registers two small
 * achievements and a reward item, then starts the inventory; its tests add an AchievementsManager
 * and change progress through it or by writing the keys directly. The second class registers the
 * game's own catalogue and sends mission messages, so that the forwarder, the manager and the
 * inventory are tested as one chain.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using W = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>
/// The test framework builds a new instance for each test case, so each case gets its own CoreHost
/// and disposes of it afterwards.
/// </summary>
public sealed class AchievementTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly InventoryManager inventory;
    private readonly ConsumableItem reward;

    public AchievementTests()
    {
        // Written before InventoryManager is added below, so the first-run mark is already there
        // when that manager starts.
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        // The item is worth 25 TNTs, which is the number behind the "before + 25" assertions.
        reward = new GameObject("TntPack").AddComponent<ConsumableItem>();
        reward.productKey = "TntPack";
        reward.productName = "TNT pack";
        reward.consumableType = Kind.TNTs;
        reward.numberOfConsumables = 25;
        reward.isInventoried = true;
        // "ten" pays the item at 10 events; "three" has no reward, which lets the per cent and
        // completion rules be tested without a payout.
        Register("Achievements/a", "ten", 10, reward);
        Register("Achievements/b", "three", 3, null);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Registers a factory, not a finished object: a new GameObject is built whenever the lambda
    /// runs. The reward is captured, so each build refers to the same instance, and the Assert.Same
    /// on the unlocked item relies on that.
    /// </summary>
    private void Register(string path, string code, float target, StoreItem? item) => t.Host.Resources.Register(path, () =>
    {
        var go = new GameObject(code);
        var a = go.AddComponent<Achievement>();
        a.code = code;
        a.achievementName = code + " name";
        a.oldDesc = "Do " + code;
        a.newDesc = "Did " + code;
        a.targetEventCount = target;
        a.rewardItem = item;
        return go;
    });

    /// <summary>
    /// Called from the test bodies, and so after the constructor has registered the achievements
    /// and started the inventory that pays the rewards.
    /// </summary>
    private static AchievementsManager Manager() => CoreHost.Add<AchievementsManager>("Achievements");

    [Fact]
    public void Reaching_the_target_stores_100_per_cent_and_pays_the_reward_once()
    {
        var m = Manager();
        var ten = m.AchievementForCode("ten")!;
        // Starts one short of the target, so a single increment gives 10 of 10, which is 100 per
        // cent.
        KeychainPrefs.SetInt("ten.c", 9);
        int before = inventory.GetItemCount(Kind.TNTs);

        Assert.True(m.IncrementAchievementCount("ten", 1));
        Assert.Equal((10, 100f, 100), (AchievementsManager.GetProgressCount(ten), KeychainPrefs.GetFloat("ten"), KeychainPrefs.GetInt("ten.rs")));
        Assert.Equal(before + 25, inventory.GetItemCount(Kind.TNTs));
        // Reading the last unlocked item also clears it: the first call returns the reward and the
        // second returns null.
        Assert.Same(reward, m.GetLastUnlockedItem());
        Assert.Null(m.GetLastUnlockedItem());

        // Completed: the same call again changes nothing.
        Assert.False(m.IncrementAchievementCount("ten", 1));
        // Reports the full fraction directly, a second way in besides the increment. It must not
        // pay again either.
        m.ReportAchievement(ten, 1f);
        Assert.Equal(10, AchievementsManager.GetProgressCount(ten));
        Assert.Equal(before + 25, inventory.GetItemCount(Kind.TNTs));
        Assert.Null(m.GetLastUnlockedItem());
        Assert.Equal(1, m.GetCompletedAchievementCount());
    }

    /// <summary>
    /// The reported fraction is multiplied by 100, rounded and capped. 0.125 and 0.375 are exact in
    /// binary, so they land on true halves. The first row rules out rounding halves up, which would
    /// give 13; the second rules out rounding them down, which would give 37.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]   // 12.5 rounds to even
    [InlineData(0.375f, 38)]   // 37.5 rounds to even
    [InlineData(0.5f, 50)]
    [InlineData(1.7f, 100)]    // held at 100
    public void Progress_is_stored_in_whole_per_cent_rounded_half_to_even(float prct, int percent)
    {
        var m = Manager();
        var three = m.AchievementForCode("three")!;
        m.ReportAchievement(three, prct);
        Assert.Equal(percent, KeychainPrefs.GetFloat("three"));
        Assert.Equal(percent, KeychainPrefs.GetInt("three.rs"));
        // Completion follows the stored per cent here, as no count was written for this
        // achievement.
        Assert.Equal(percent >= 100, three.IsCompleted());
    }

    [Fact]
    public void An_external_count_is_compared_and_not_stored_and_unknown_codes_change_nothing()
    {
        var m = Manager();
        var three = m.AchievementForCode("three")!;
        // With true as the last argument, the number passed in is measured against the target of
        // 3: 2 falls short and 3 completes it. The second check goes through the overload that
        // takes a code.
        m.CheckAchievement(three, 2, true);
        Assert.False(three.IsCompleted());
        m.CheckAchievement("three", 3, true);
        Assert.True(three.IsCompleted());
        Assert.Equal(0, AchievementsManager.GetProgressCount(three));
        Assert.Equal(0, m.GetCompletedAchievementCount()); // counted by the stored count, not the per cent

        Assert.False(m.IncrementAchievementCount("nope", 1));
        Assert.False(m.ReportAchievementComplete("nope"));
        m.CheckAchievement("nope", 1, false);
        Assert.False(KeychainPrefs.HasKey("nope.c"));
        // The messages are compared as whole strings, spelling included, so a change to the logged
        // text needs the same change here.
        var errors = t.Log.Messages(LogLevel.Error);
        Assert.Contains("Attempting to incrememnt achievement count on invalid achievement code: nope", errors);
        Assert.Contains("Attempting to report achievement complete on invalid achievement code: nope", errors);
        Assert.Contains("Attempting to check achievement on invalid achievement code: nope", errors);
    }

    [Fact]
    public void Report_complete_counts_one_event_and_completes_only_at_the_target()
    {
        var m = Manager();
        // The result says that the event was accepted, not that the achievement is complete: this
        // call returns true at 1 of 3. With the count then set to 2, the next call is the third
        // event and completes it, and a further call returns false.
        Assert.True(m.ReportAchievementComplete("three"));
        Assert.False(m.AchievementForCode("three")!.IsCompleted());
        KeychainPrefs.SetInt("three.c", 2);
        Assert.True(m.ReportAchievementComplete("three"));
        Assert.True(m.AchievementForCode("three")!.IsCompleted());
        Assert.False(m.ReportAchievementComplete("three"));
    }

    [Fact]
    public void Rows_show_the_old_text_in_grey_until_completed_then_the_new_text_in_green()
    {
        var m = Manager();
        var row = new GameObject("Row").AddComponent<AchievementView>();
        row.achievmentNameLabel = new GameObject("Name").AddComponent<UILabel>();
        row.achievmentDescLabel = new GameObject("Desc").AddComponent<UILabel>();
        var three = m.AchievementForCode("three")!;
        KeychainPrefs.SetInt("three.c", 1);
        row.InitWith(three);
        Assert.Equal(("three name", "Do three", AchievementView.oldColor), (row.achievmentNameLabel.text, row.achievmentDescLabel.text, row.achievmentDescLabel.color));
        // Takes the count from 1 to the target of 3. InitWith is then called again, because the
        // assertions read the labels it fills.
        m.IncrementAchievementCount("three", 2);
        row.InitWith(three);
        Assert.Equal(("Did three", AchievementView.newColor), (row.achievmentDescLabel.text, row.achievmentDescLabel.color));
    }
}

/// <summary>The game's own achievements, counted from the mission messages.</summary>
public sealed class AchievementCountingTests : IDisposable
{
    private readonly CoreHost t = new();

    public AchievementCountingTests()
    {
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        StoreProducts.Register(t.Host.Resources);
        AchievementCatalogue.Register(t.Host.Resources);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Kills_and_cleared_waves_broadcast_to_the_missions_count_towards_the_achievements_and_pay()
    {
        CoreHost.Add<VersusStoreManager>("StoreManager");
        var inventory = CoreHost.Add<InventoryManager>("InventoryManager");
        var manager = CoreHost.Add<AchievementsManager>("Achievements");
        var missions = CoreHost.Add<MissionManager>("MissionManager");
        // The forwarder goes on the mission manager's own object because BroadcastMessage is sent
        // from there and reaches that object and its children.
        missions.gameObject.AddComponent<AchievementEventForwarder>();
        t.Frames(1);
        // The dictionary is keyed by code, so two entries sharing a code would make it smaller
        // than the catalogue and fail here.
        Assert.Equal(AchievementCatalogue.Entries.Length, manager.GetCodeToAchievementsDict().Count);
        int tnt = inventory.GetItemCount(Kind.TNTs);

        // One kill counts towards several achievements at once: these 100 complete "ach.kills.100"
        // and also leave "ach.kills.1000" at 100.
        for (int i = 0; i < 100; i++) missions.BroadcastMessage("OnDestroyedWith", W.Grenade);
        // Sends wave numbers 1, 2 and 3. The expected count is 3, one for each message; adding up
        // the numbers would give 6.
        for (int i = 1; i <= 3; i++) missions.BroadcastMessage("OnWave", i);

        var kills = manager.AchievementForCode("ach.kills.100")!;
        Assert.True(kills.IsCompleted());
        Assert.Equal(tnt + 25, inventory.GetItemCount(Kind.TNTs)); // its reward, the first TNT pack
        Assert.Equal(100, AchievementsManager.GetProgressCount(manager.AchievementForCode("ach.kills.1000")!));
        Assert.Equal(3, AchievementsManager.GetProgressCount(manager.AchievementForCode("ach.waves.25")!));
    }
}
