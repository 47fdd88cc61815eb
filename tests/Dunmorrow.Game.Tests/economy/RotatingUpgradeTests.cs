/*
 * Exercises RotatingUpgradeUIDisplay, which sells health, powerup duration and nuke damage in turn
 * at a rising coin price. The constructor builds a store manager, an inventory and one display
 * with its labels and button, then runs a frame before a test acts. Tests set the Coins key, drive
 * the display through its click and press handlers, and read back label texts, bonuses and counts.
 * The purchase count and the bonuses are stored in Prefs, where the last test overwrites them
 * directly.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using R = Dunmorrow.Game.Economy.RotatingUpgradeUIDisplay.RotatingUpgradeType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class RotatingUpgradeTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly RotatingUpgradeUIDisplay display;
    private readonly UILabel button, value;

    public RotatingUpgradeTests()
    {
        KeychainPrefs.SetInt("pRfInitGoogle", 1);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        CoreHost.Add<InventoryManager>("InventoryManager");
        display = CoreHost.Add<RotatingUpgradeUIDisplay>("Rotating");
        display.upgradeButtonLabel = button = CoreHost.Add<UILabel>("ButtonLabel");
        display.upgradeValue1Label = value = CoreHost.Add<UILabel>("Value");
        var b = CoreHost.Add<UISprite>("Button");
        b.gameObject.AddComponent<UIHitArea>();
        display.upgradeButton = b.gameObject.AddComponent<UIButton>();
        // The frame runs with labels and button already assigned, so whatever the components do at
        // their start finds them.
        t.Frames(1);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The figures fit 100 x 1.09^n rounded to the nearest coin: 1.09^2 gives 118.81 and so 119,
    /// 1.09^3 gives 129.50 and so 130.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 109)]
    [InlineData(2, 119)]
    [InlineData(3, 130)]
    [InlineData(4, 141)]
    [InlineData(5, 154)]
    [InlineData(8, 199)]
    [InlineData(11, 258)]
    public void Each_purchase_costs_the_base_times_the_scaling_to_the_purchases_made(int purchases, int cost)
        => Assert.Equal(cost, RotatingUpgradeUIDisplay.CostAfter(purchases));

    /// <summary>
    /// One decimal is kept and a zero decimal is dropped. The suffix goes by the cost before
    /// rounding, so 999.999 thousand reads 1000k and not 1M.
    /// </summary>
    [Theory]
    [InlineData(100, "100")]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1500, "1.5k")]
    [InlineData(2000, "2k")]
    [InlineData(999999, "1000k")]
    [InlineData(1200000, "1.2M")]
    public void The_button_shows_the_cost_with_a_suffix(int cost, string text)
        => Assert.Equal(text, RotatingUpgradeUIDisplay.CostText(cost));

    /// <summary>
    /// The result is health / oldMax x newMax, rounded to a whole number: 30 / 90 x 99 = 33.
    /// </summary>
    [Theory]
    [InlineData(90, 90, 99, 99)]   // full stays full
    [InlineData(45, 90, 99, 50)]   // 49.5 goes to the even 50
    [InlineData(30, 90, 99, 33)]
    [InlineData(1, 90, 108, 1)]    // 1.2
    public void A_health_purchase_keeps_the_trucks_health_fraction(int health, int oldMax, int newMax, int kept)
        => Assert.Equal(kept, RotatingUpgradeUIDisplay.KeptHealth(health, oldMax, newMax));

    [Fact]
    public void Purchases_turn_through_the_targets_and_each_adds_its_growth()
    {
        KeychainPrefs.SetInt("Coins", 1000);
        display.UpdateDisplay();
        Assert.Equal("Upgrade 100", button.text);
        Assert.Equal("Health 90", value.text);
        Assert.Equal(R.Health, display.CurrentType);

        // After a click the value label already shows the next target, not the one just bought.
        display.OnUpgradeButtonClicked();
        Assert.Equal("Duration 30.0s", value.text);
        display.OnUpgradeButtonClicked();
        Assert.Equal("Damage Base", value.text);
        display.OnUpgradeButtonClicked();
        Assert.Equal("Health 99", value.text); // the fourth: health again
        Assert.Equal("Upgrade 130", button.text);
        Assert.Equal(1000 - 100 - 109 - 119, InventoryManager.GetConsumableCount(Kind.Coins));
        display.OnUpgradeButtonClicked();
        display.OnUpgradeButtonClicked();
        Assert.Equal("Damage +10%", value.text);
        display.OnUpgradeButtonClicked();
        display.OnUpgradeButtonClicked();  // the seventh: 921 coins in all
        // The turn makes purchases 1, 4 and 7 health, 2 and 5 duration, 3 and 6 damage. The steps
        // of 0.1 add up and do not compound: three give 0.3, not 1.1^3 - 1 = 0.331.
        Assert.Equal(0.3f, display.GetHealthBonus(), 5);
        Assert.Equal(0.2f, display.GetPowerupDurationBonus(), 5);
        Assert.Equal(0.2f, display.GetNukeDamageBonus(), 5);
        Assert.Equal(7, Prefs.GetInt(RotatingUpgradeUIDisplay.PurchaseCountKey));
        Assert.Equal("Duration +20.0%", value.text);
    }

    [Fact]
    public void A_tap_short_of_coins_changes_nothing_and_the_button_is_off()
    {
        // One coin short of the first price of 100. The handler is called directly although the
        // button is off, so the refusal has to come from the handler itself.
        KeychainPrefs.SetInt("Coins", 99);
        display.UpdateDisplay();
        Assert.False(display.upgradeButton!.isEnabled);
        display.OnUpgradeButtonClicked();
        Assert.Equal(99, InventoryManager.GetConsumableCount(Kind.Coins));
        Assert.Equal(0, display.PurchaseCount);
        Assert.Contains("Not enough coins for upgrade", t.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_health_purchase_during_play_keeps_the_fraction_and_another_display_mirrors_it()
    {
        KeychainPrefs.SetInt("Coins", 500);
        var truck = CoreHost.Add<Truck>("Truck");
        // Added after display, it becomes the static instance, while the purchase below goes
        // through the older one; the count has to reach it all the same.
        var other = CoreHost.Add<RotatingUpgradeUIDisplay>("Other");
        t.Frames(1);
        // Half of the 90 maximum. The purchase raises that to 99, half of which is 49.5 and rounds
        // to 50, as in KeptHealth.
        truck.health = 45;
        display.OnUpgradeButtonClicked();
        Assert.Equal(99, truck.GetMaxHealth());
        Assert.Equal(50, truck.health);
        Assert.Equal(1, other.PurchaseCount);
        Assert.Equal(R.PowerupDuration, other.CurrentType);
        Assert.Same(other, RotatingUpgradeUIDisplay.instance);
    }

    [Fact]
    public void Holding_the_button_buys_after_a_pause_then_faster_until_released()
    {
        // Far more than the 753 coins six purchases cost, so money cannot be what ends the buying.
        KeychainPrefs.SetInt("Coins", 100000);
        display.UpdateDisplay();
        // The press itself buys nothing; the purchases come as t.Seconds lets time pass.
        display.OnButtonPress(true);
        t.Seconds(0.25);
        Assert.Equal(0, display.PurchaseCount);   // the first held purchase comes at 0.3 s
        t.Seconds(0.75);                           // 1 s in all: 0.3, 0.45, 0.59, 0.73, 0.86, 0.98
        Assert.Equal(6, display.PurchaseCount);
        display.OnButtonPress(false);
        t.Seconds(1);
        Assert.Equal(6, display.PurchaseCount);
    }

    [Fact]
    public void A_prestige_reset_shows_every_display_back_at_the_start()
    {
        KeychainPrefs.SetInt("Coins", 1000);
        display.OnUpgradeButtonClicked();
        display.OnUpgradeButtonClicked();
        // These writes go to Prefs and not through a display, so RefreshAllInstances is what makes
        // the displays read the three bonus keys and the count again.
        Prefs.SetInt(RotatingUpgradeUIDisplay.PurchaseCountKey, 0);
        for (int i = 0; i < 3; i++) Prefs.SetFloat(RotatingUpgradeUIDisplay.BonusKey(i), 0f);
        RotatingUpgradeUIDisplay.RefreshAllInstances();
        Assert.Equal("Upgrade 100", button.text);
        Assert.Equal("Health 90", value.text);
        Assert.Equal(0f, display.GetHealthBonus());
    }
}
