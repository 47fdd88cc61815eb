/*
 * Tests the prestige trade: the best wave reached pays honey, and the progress bought with coins
 * starts over. The constructor adds the store, inventory, honey upgrade and prestige managers to a
 * CoreHost, and Progress then fills KeychainPrefs and Prefs with values that a reset would visibly
 * change. The tests compare those values after PerformPrestige, which returns true once the honey
 * is paid and the progress reset, and false when it refuses, fails part way or finds no inventory.
 * CountingStore counts the saves and can make the writes of a chosen key fail.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class PrestigeTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly PrestigeManager prestige;
    private readonly HoneyUpgradeManager honey;

    public PrestigeTests()
    {
        // Written before the managers are added, so it is already in the store when
        // InventoryManager starts.
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        honey = CoreHost.Add<HoneyUpgradeManager>("HoneyUpgradeManager");
        prestige = CoreHost.Add<PrestigeManager>("PrestigeManager");
        t.Frames(2);
    }

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(37, 3)]
    [InlineData(100, 10)]
    public void Every_ten_waves_of_the_best_wave_pay_one_honey(int best, int reward)
    {
        // The division drops the remainder: 37 waves pay 3, and 9 pay nothing.
        Assert.Equal(reward, prestige.CalculateHoneyReward(best));
        // Only the Egypt record is set, so the best wave has to be looked up beyond the default
        // map's key.
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_EGYPT_KEY, best);
        Assert.Equal(best, prestige.GetHighestWaveReached());
    }

    [Fact]
    public void The_panel_lines_tell_the_reward_and_the_defeated_boss_bears()
    {
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 37);
        var reward = CoreHost.Add<UILabel>("Reward");
        prestige.honeyInfoLabel = CoreHost.Add<UILabel>("Info");
        prestige.UpdateHoneyRewardLabel(reward);
        Assert.Equal("3 Honey", reward.text);
        Assert.Equal("You have defeated 3 Boss bears, prestiging will reward you with 3 Honey", prestige.honeyInfoLabel.text);
    }

    /// <summary>Progress worth resetting: coins, store and weapon upgrades, rotating upgrades, best waves.</summary>
    private UpgradeManager Progress(int best)
    {
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, best);
        // A second map record of 12. With a best of 10 this is the higher one, but 12 still pays 1
        // honey, so best / 10 remains the right expectation.
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_EGYPT_KEY, 12);
        KeychainPrefs.SetInt("Coins", 5432);
        KeychainPrefs.SetInt("Honey", 2);
        KeychainPrefs.SetInt("Bucks", 7);
        KeychainPrefs.SetInt("CoinVacuum", 3);
        KeychainPrefs.SetFloat("CoinVacuumValue", 1.5f);
        KeychainPrefs.SetInt(LifetimeStatsTracker.EarnedCoinsKey, 99999);
        Prefs.SetInt(RotatingUpgradeUIDisplay.PurchaseCountKey, 5);
        Prefs.SetFloat(RotatingUpgradeUIDisplay.BonusKey(0), 0.2f);
        Prefs.SetInt(HoneyUpgradeManager.BASE_HP_LEVEL_KEY, 4);
        // The manager already exists, so a level written straight to Prefs has to be loaded into
        // it.
        honey.LoadUpgradeLevels();
        var upgrades = CoreHost.Add<UpgradeManager>("UpgradeManager");
        t.Frames(1);
        // Raised in memory and then saved, so that both copies hold 6 and the tests can check each
        // of them after a reset or a restore.
        foreach (var entry in upgrades.grenadeUpgrades) entry.currentLevel = 6;
        upgrades.SaveGrenadeUpgradeData();
        return upgrades;
    }

    [Theory]
    [InlineData(37, 5)]   // 3 honey on top of the 2 held
    [InlineData(100, 12)]
    [InlineData(10, 3)]
    public void A_prestige_pays_the_honey_and_resets_the_coin_bought_progress_only(int best, int honeyAfter)
    {
        const int startCoins = 1000; // the default of the prestige's starting coins
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        var upgrades = Progress(best);
        // Installed after Progress, so saves made while seeding are not counted.
        var saves = CountingStore.Install();
        (int, int)? raised = null;
        prestige.OnPrestigePerformed += (h, c) => raised = (h, c);

        Assert.True(prestige.PerformPrestige());

        Assert.Equal(honeyAfter, InventoryManager.GetConsumableCount(Kind.Honey));
        Assert.Equal(startCoins, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(7, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.Equal(0, KeychainPrefs.GetInt("CoinVacuum"));
        Assert.Equal(0f, KeychainPrefs.GetFloat("CoinVacuumValue"));
        Assert.Equal(0, KeychainPrefs.GetInt(LifetimeStatsTracker.EarnedCoinsKey));
        // Reads 0 only if the Egypt record of 12 was cleared along with the default one.
        Assert.Equal(0, prestige.GetHighestWaveReached());
        Assert.Equal(0, Prefs.GetInt(RotatingUpgradeUIDisplay.PurchaseCountKey));
        Assert.Equal(0f, Prefs.GetFloat(RotatingUpgradeUIDisplay.BonusKey(0)));
        Assert.All(upgrades.grenadeUpgrades, e => Assert.Equal(1, e.currentLevel));
        Assert.All(upgrades.grenadeUpgrades, e => Assert.Equal(1, Prefs.GetInt(UpgradeManager.LevelKey(e.grenadeType))));
        Assert.Equal(4, honey.GetUpgradeLevel(HoneyUpgradeManager.HoneyUpgradeType.BaseHP));
        Assert.Equal(1, prestige.GetTotalPrestiges());
        Assert.Equal(1, saves.Saves);
        // The honey held afterwards less the 2 held before is the award: for a best of 37 that is
        // 5 - 2 = 3, and the second value is 37 / 10 = 3.
        Assert.Equal((honeyAfter - 2, best / 10), raised);
        Assert.Contains(StatsTracking.Sent, e => e.Name == "PrestigePerformed" && e.Parameters["TotalPrestiges"] == "1"
            && e.Parameters["HoneyAwarded"] == (honeyAfter - 2).ToString());

        // The best wave is 0 now: a second prestige is refused until ten waves again.
        Assert.False(prestige.PerformPrestige());
        Assert.Equal(honeyAfter, InventoryManager.GetConsumableCount(Kind.Honey));
    }

    [Fact]
    public void Without_a_checkpoint_nothing_changes()
    {
        Progress(9);
        // Progress leaves an Egypt record of 12, which alone would be enough for a prestige, so it
        // is cleared to make 9 the best wave.
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_EGYPT_KEY, 0);
        Assert.False(prestige.PerformPrestige());
        Assert.Equal(5432, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.True(t.Log.HasWarning("Cannot prestige - player has not reached any checkpoints yet."));
    }

    /// <summary>
    /// Each row breaks a write at another stage, so the rollback is checked with none, some or all
    /// of the resets already done.
    /// </summary>
    [Theory]
    [InlineData("CoinVacuum")]                              // the first reset
    [InlineData("Coins")]                                   // the coin reset
    [InlineData(LifetimeStatsTracker.EarnedCoinsKey)]       // the last reset
    [InlineData("Honey")]                                   // the award
    public void A_prestige_that_fails_part_way_puts_everything_back_and_says_so(string failingKey)
    {
        var upgrades = Progress(37);
        var saves = CountingStore.Install();
        // Set only after Progress, which writes these same keys itself.
        saves.failWritesOf = failingKey;

        Assert.False(prestige.PerformPrestige());

        Assert.Equal(5432, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(2, InventoryManager.GetConsumableCount(Kind.Honey));
        Assert.Equal(3, KeychainPrefs.GetInt("CoinVacuum"));
        Assert.Equal(1.5f, KeychainPrefs.GetFloat("CoinVacuumValue"));
        Assert.Equal(99999, KeychainPrefs.GetInt(LifetimeStatsTracker.EarnedCoinsKey));
        Assert.Equal(37, prestige.GetHighestWaveReached());
        Assert.Equal(5, Prefs.GetInt(RotatingUpgradeUIDisplay.PurchaseCountKey));
        Assert.Equal(0.2f, Prefs.GetFloat(RotatingUpgradeUIDisplay.BonusKey(0)));
        // The restore has to reach the loaded entries as well as Prefs; otherwise the next
        // SaveGrenadeUpgradeData would store the reset level over the restored 6.
        Assert.All(upgrades.grenadeUpgrades, e => Assert.Equal(6, e.currentLevel));
        Assert.All(upgrades.grenadeUpgrades, e => Assert.Equal(6, Prefs.GetInt(UpgradeManager.LevelKey(e.grenadeType))));
        Assert.Equal(0, prestige.GetTotalPrestiges());
        // The failed path must not save, so that the half-done state is not written out.
        Assert.Equal(0, saves.Saves);
        Assert.True(t.Log.HasError("PrestigeManager: Error during prestige"));
    }

    [Fact]
    public void Without_an_inventory_a_prestige_resets_nothing()
    {
        Progress(37);
        // Destroyed at once and not at the end of the frame, so the call on the next line already
        // finds no inventory.
        EngineObject.DestroyImmediate(InventoryManager.instance!.gameObject);
        Assert.False(prestige.PerformPrestige());
        Assert.Equal(37, prestige.GetHighestWaveReached());
        Assert.Equal(3, KeychainPrefs.GetInt("CoinVacuum"));
        Assert.True(t.Log.HasError("PrestigeManager: InventoryManager.instance is null, cannot award Honey!"));
    }
}
