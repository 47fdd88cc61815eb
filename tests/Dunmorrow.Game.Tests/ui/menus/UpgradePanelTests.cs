/*
 * Checks the coin-upgrade panel of the main menu: its price and statistic texts, the rows it
 * builds, buying by tap and by hold, redraws when coins change, a late or missing upgrade manager,
 * and the slide. Tests that need a panel build an UpgradeRig of their own, act through scripted
 * touches or direct calls, then step frames or seconds before they read labels, coins and button
 * states. Time.timeScale is shared static state, so the tests that freeze it set it back to 1 at
 * their end.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using StatType = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatType;

namespace Dunmorrow.Game.Tests.UI.Menus;

public sealed class UpgradePanelTests
{
    /// <summary>
    /// Below 1,000 the price stays a plain number. From there it is divided, and a whole result
    /// loses its decimals: 1,500 / 1,000 gives 1.5k, but 2,000 gives 2k.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1_500, "1.5k")]
    [InlineData(2_000, "2k")]
    [InlineData(2_500_000, "2.5M")]
    public void Prices_read_in_thousands_and_millions(int price, string text)
        => Assert.Equal(text, GrenadeUpgradeUIDisplay.FormatCostWithSuffix(price));

    /// <summary>
    /// A critical chance is stored as a fraction and shown as a percentage without decimals, so
    /// 0.05 reads 5, while damage and burn keep two decimals.
    /// </summary>
    [Theory]
    [InlineData(StatType.Damage, 16.5f, "DAMAGE 16.50")]  // base 15 with a honey damage bonus of 0.1
    [InlineData(StatType.CritChance, 0.05f, "Crit Chance 5")]
    [InlineData(StatType.BurnDuration, 3f, "Burn 3.00")]
    public void Statistic_labels_show_the_name_and_the_value(StatType stat, float value, string text)
        => Assert.Equal(text, GrenadeUpgradeUIDisplay.StatText(stat, value));

    [Fact]
    public void The_default_panel_has_the_rotating_row_and_four_weapon_rows_with_their_slots_and_prices()
    {
        using var r = new UpgradeRig(coins: 0);
        r.Frames(5);
        Assert.NotNull(r.Panel.RotatingRow);
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Cluster, GrenadeType.Nuke], r.Panel.spawnedDisplays.ConvertAll(d => d.grenadeType));
        // The rotating row is a fifth child of the grid but is not in spawnedDisplays, so the two
        // counts differ by one.
        Assert.Equal(5, r.Panel.upgradeDisplayGrid!.transform.childCount);
        Assert.Equal(["Upgrade 1k", "Upgrade 800", "Upgrade 1.5k", "Upgrade 5k"], r.Panel.spawnedDisplays.ConvertAll(d => d.upgradeButtonLabel!.text));
        string[][] slots = [["DAMAGE", "Crit Chance", "Reload"], ["DAMAGE", "Burn"], ["DAMAGE", "Clusters"], ["DAMAGE", "Radius"]];
        for (int i = 0; i < 4; i++)
        {
            var d = r.Panel.spawnedDisplays[i];
            UILabel[] labels = [d.upgradeValue1Label!, d.upgradeValue2Label!, d.upgradeValue3Label!];
            for (int s = 0; s < 3; s++)
            {
                // A weapon with fewer than three statistics must hide the labels left over:
                // Molotov fills two slots, so its third label is inactive. For used slots only the
                // name is compared, not the value after it.
                bool used = s < slots[i].Length;
                Assert.Equal(used, labels[s].gameObject.activeSelf);
                if (used) Assert.StartsWith(slots[i][s] + " ", labels[s].text);
            }
        }

        // A rebuild leaves one set of rows.
        r.Panel.RecreateAllDisplays();
        // The frames let the rebuild finish before the children are counted; rows left over from
        // the first build would push the count above five.
        r.Frames(2);
        Assert.Equal(5, r.Panel.upgradeDisplayGrid!.transform.childCount);
        Assert.Equal(4, r.Panel.GetDisplayCount());
    }

    [Fact]
    public void The_damage_slot_carries_the_honey_damage_bonus()
    {
        using var r = new UpgradeRig(coins: 0);
        var honey = Tests.Core.CoreHost.Add<HoneyUpgradeManager>("HoneyUpgradeManager");
        r.Frames(5);
        honey.upgradeLevels[HoneyUpgradeManager.HoneyUpgradeType.GlobalDamage] = 2; // +10 %
        var row = r.Row(GrenadeType.Grenade);
        // The honey level was written straight into its table, so the row is redrawn by hand here.
        row.UpdateDisplay();
        var entry = r.Upgrades!.GetGrenadeUpgrade(GrenadeType.Grenade)!;
        // The bonus multiplies the base value before the level formula is applied: 15 * 1.1 = 16.5
        // goes into GetStatBonus, and the label must show what comes out for level 1.
        float expected = entry.statUpgrades[0].GetStatBonus(1, UpgradeManager.GetGrenadeBaseValue(GrenadeType.Grenade, StatType.Damage) * 1.1f);
        Assert.Equal(GrenadeUpgradeUIDisplay.StatText(StatType.Damage, expected), row.upgradeValue1Label!.text);
    }

    [Fact]
    public void A_tap_buys_one_level_and_every_row_and_the_badge_follow_the_coins()
    {
        using var r = new UpgradeRig(coins: 1_200);
        r.Seconds(0.6); // the badge's periodic look
        Assert.True(r.Built.Badge.activeSelf);
        r.Open();
        var grenade = r.Row(GrenadeType.Grenade);
        Assert.True(grenade.upgradeButton!.isEnabled);
        r.Input.Tap(UpgradeRig.Centre(grenade.upgradeButton.GetComponent<UIWidget>()!));
        r.Frames(30);
        // The first Grenade level costs 1,000, so 1,200 - 1,000 leaves 200, and the next price
        // doubles to 2k.
        Assert.Equal(200, r.Coins);
        Assert.Equal("2", grenade.levelLabel!.text);
        Assert.Equal("Upgrade 2k", grenade.upgradeButtonLabel!.text);
        // 200 coins cover nothing now: every button grey and the badge off.
        foreach (var d in r.Panel.spawnedDisplays) Assert.False(d.upgradeButton!.isEnabled);
        Assert.Equal(GrenadeUpgradeUIDisplay.DisabledColor, grenade.upgradeButton.GetComponent<UISprite>()!.color);
        Assert.False(r.Built.Badge.activeSelf);

        // No frame runs between this gain and the checks below, so the rows and the badge have to
        // follow within the call itself.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Coins, 700, InventoryManager.TransactionType.Earned);
        Assert.True(r.Row(GrenadeType.Molotov).upgradeButton!.isEnabled); // 900 covers 800
        Assert.True(r.Built.Badge.activeSelf);
    }

    [Fact]
    public void A_coin_that_changes_no_row_redraws_the_open_panel_without_allocating()
    {
        using var r = new UpgradeRig(coins: 1_200);
        r.Open();
        r.Frames(5);
        var grenade = r.Row(GrenadeType.Grenade);
        string[] before = [grenade.levelLabel!.text, grenade.upgradeButtonLabel!.text, grenade.upgradeValue1Label!.text];
        // What the panel does when the coins change (the coin counter's own new text is not its part).
        int coins = r.Coins;
        void Coin()
        {
            // The coins go straight into storage, past the inventory's own methods, so that only
            // the panel's redraw is measured. A few coins above 1,200 stay between the Grenade's
            // 1k and the Cluster's 1.5k, so no button changes state.
            KeychainPrefs.SetInt(InventoryManager.GetStorageKey(InventoryManager.ComsumableType.Coins), ++coins);
            r.Panel.RefreshPanel();
        }
        // One call before the measurement takes the one-time costs of a first redraw out of the
        // count.
        Coin();
        Assert.Equal(0, Dunmorrow.Engine.Tests.Allocations.Fewest(3, Coin));
        Assert.Equal(before, new[] { grenade.levelLabel.text, grenade.upgradeButtonLabel.text, grenade.upgradeValue1Label.text });
        Assert.True(grenade.upgradeButton!.isEnabled);
    }

    /// <summary>Coins for five Grenade levels (1k, 2k, 4k, 8k, 16k) but held long enough for six: the
    /// purchases come at 0.3, 0.45, about 0.59, 0.73 and 0.86 s of real time, with game time frozen,
    /// and then the button is grey and the hold ends by itself.</summary>
    [Fact]
    public void Holding_the_button_buys_ever_faster_on_real_time_and_stops_when_the_coins_run_out()
    {
        // The five levels cost 1 + 2 + 4 + 8 + 16 = 31 thousand. The 999 on top must survive,
        // since the sixth level would cost 32k.
        using var r = new UpgradeRig(coins: 31_000 + 999);
        r.Frames(5);
        r.Open();
        var grenade = r.Row(GrenadeType.Grenade);
        var times = new List<float>();
        float pressedAt = 0f;
        // The handler reads pressedAt when a purchase happens, so the value set after the press is
        // the one used.
        r.Upgrades!.OnGrenadeUpgradePurchased += _ => times.Add(Time.realtimeSinceStartup - pressedAt);
        Time.timeScale = 0f; // the pause screen
        var at = UpgradeRig.Centre(grenade.upgradeButton!.GetComponent<UIWidget>()!);
        r.Input.TouchBegan(0, at);
        r.Frames(1);
        pressedAt = Time.realtimeSinceStartup;
        Assert.True(grenade.IsHolding);
        // A sixth purchase would fall due at about 0.98 s, so 1.5 s is long enough to show one
        // that should not happen.
        r.Seconds(1.5);
        Assert.Equal(5, times.Count);
        // After the first delay of 0.3 s the gap starts at 0.15 s and shrinks to 95 % each time:
        // 0.15, 0.1425, 0.1354, 0.1286.
        float[] due = [0.3f, 0.45f, 0.5925f, 0.7279f, 0.8565f];
        // A purchase can only happen on a frame, so it may come up to one and a half frames late
        // at 60 frames a second, but not early.
        for (int i = 0; i < due.Length; i++) Assert.InRange(times[i], due[i] - 0.001f, due[i] + (1.5f / 60f));
        Assert.Equal(999, r.Coins);
        Assert.Equal(6, r.Upgrades.GetGrenadeUpgradeLevel(GrenadeType.Grenade));
        Assert.False(grenade.upgradeButton.isEnabled);
        Assert.False(grenade.IsHolding);
        r.Input.TouchEnded(0);
        r.Frames(2);
        Assert.Equal(999, r.Coins);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Releasing_before_the_first_delay_buys_only_by_the_tap()
    {
        using var r = new UpgradeRig(coins: 10_000);
        r.Frames(5);
        r.Open();
        var grenade = r.Row(GrenadeType.Grenade);
        var at = UpgradeRig.Centre(grenade.upgradeButton!.GetComponent<UIWidget>()!);
        r.Input.TouchBegan(0, at);
        // Ten frames are about 0.17 s, well short of the 0.3 s after which a hold starts buying.
        r.Input.TouchEnded(0, delayFrames: 10);
        // The extra second would expose a hold that went on after the release, as 9,000 coins
        // still cover the 2k level.
        r.Seconds(1);
        Assert.Equal(9_000, r.Coins); // the click only
        Assert.False(grenade.IsHolding);
    }

    [Fact]
    public void An_upgrade_manager_that_appears_late_still_fills_the_panel()
    {
        using var r = new UpgradeRig(coins: 5_000, withManager: false);
        r.Seconds(1);
        Assert.False(r.Panel.isInitialized);
        Assert.Equal(0, r.Panel.GetDisplayCount());
        r.AddManager();
        // The panel is still waiting after a second without a manager, and must find the new one
        // and build its rows within half a second.
        r.Seconds(0.5);
        Assert.True(r.Panel.isInitialized);
        Assert.Equal(4, r.Panel.GetDisplayCount());
        Assert.NotNull(r.Panel.RotatingRow);
        Assert.True(r.Built.Badge.activeSelf);
        // Subscribed: a purchase elsewhere redraws the rows.
        Assert.True(r.Upgrades!.PurchaseGrenadeUpgrade(GrenadeType.Grenade));
        // No frame has passed since the purchase, so the redraw must come from the purchase event.
        Assert.Equal("2", r.Row(GrenadeType.Grenade).levelLabel!.text);
    }

    [Fact]
    public void An_upgrade_manager_that_never_appears_ends_the_wait_with_an_error()
    {
        using var r = new UpgradeRig(coins: 0, withManager: false);
        // Six seconds outlast the panel's wait, which then logs an error and leaves the panel
        // without rows.
        r.Seconds(6);
        Assert.Contains(r.Core.Log.Messages(LogLevel.Error), m => m.Contains("UpgradeManager.instance is still null after waiting!"));
        Assert.Equal(0, r.Panel.GetDisplayCount());
    }

    [Fact]
    public void Slides_end_at_fixed_places_and_the_toggle_comes_back_on_real_time()
    {
        using var r = new UpgradeRig(coins: 0);
        r.Frames(5);
        var slide = r.Panel.panelObject!.transform;
        var closed = slide.localPosition;
        // With game time frozen, the slide and the toggle's return can only advance on real time.
        Time.timeScale = 0f;
        r.Panel.ShowPanel();
        Assert.False(r.Panel.toggleButton!.activeSelf);
        Assert.False(r.Panel.closeButton!.activeSelf);
        r.Seconds(0.15);
        // A close halfway and an open again halfway back: no drift.
        r.Panel.ClosePanel();
        r.Seconds(0.1);
        r.Panel.ShowPanel();
        // Half a second is enough for the slide to settle, and also for the first close to have
        // brought the toggle back if its return were still pending.
        r.Seconds(0.5);
        Assert.Equal(closed.X + UpgradePanel.SlideDistance, slide.localPosition.X, 3);
        Assert.True(r.Panel.closeButton.activeSelf);
        Assert.False(r.Panel.toggleButton.activeSelf); // the first close's return was called off
        r.Panel.ClosePanel();
        Assert.False(r.Panel.closeButton.activeSelf);
        // The toggle's return is bracketed: still hidden 0.2 s after the close, shown by 0.4 s.
        r.Seconds(0.2);
        Assert.False(r.Panel.toggleButton.activeSelf);
        r.Seconds(0.2);
        Assert.True(r.Panel.toggleButton.activeSelf);
        Assert.Equal(closed.X, slide.localPosition.X, 3);
        Time.timeScale = 1f;
    }
}
