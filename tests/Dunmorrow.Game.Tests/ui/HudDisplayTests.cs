/*
 * Checks what the HUD shows during a run: wave and enemy counts, health, money, the current
 * weapon, the boss bar, the game over sign, tips and the swipe hand. Tests that need a HUD build
 * it through Start, so that preferences or managers can be put in place first, and Dispose takes
 * the rig down. Changes enter through the inventory, the truck, the managers or the HUD's own
 * methods, and the results are read from the widgets, often without a frame in between. Timed
 * displays are followed by moving the rig's clock. Two tests also measure how much memory an
 * update allocates, because counters change constantly during play.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.UI;

public sealed class HudDisplayTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that need no HUD, such as the number formatting, so Dispose has to allow
    /// for that.
    /// </summary>
    private HudRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// The callback is for state the HUD must find on arrival, such as the weapon test's
    /// ammunition. The rig is kept in the field so that Dispose can reach it.
    /// </summary>
    private HudRig Start(Action? beforeHud = null) => rig = new HudRig(beforeHud);

    [Theory]
    [InlineData(0, "1")]
    [InlineData(4, "5")]
    public void The_wave_label_shows_the_wave_index_as_a_one_based_number(int index, string shown)
    {
        var r = Start();
        HudDisplay.UpdateMiles(index);
        Assert.Equal(shown, r.Hud.mileWaveLabel!.text);
        // UpdateMiles is static and works through this reference, so clearing it stands for a
        // scene without a HUD. The rig still holds the label for the check.
        HudDisplay.instance = null;
        HudDisplay.UpdateMiles(9); // without a HUD: nothing
        Assert.Equal(shown, r.Hud.mileWaveLabel.text);
    }

    /// <summary>
    /// The bar is current divided by maximum, with a floor of 0.1 while health is above zero: 2 /
    /// 90 is about 0.02 and becomes 0.1, but 0 / 90 stays empty. The label keeps the true numbers,
    /// shortened from a thousand up.
    /// </summary>
    [Theory]
    [InlineData(45, 90, 0.5f, "45 / 90")]
    [InlineData(30, 0, 0f, "30 / 0")]       // no maximum: an empty bar, the label as it is
    [InlineData(2, 90, 0.1f, "2 / 90")]     // any health left shows at least a tenth of the bar
    [InlineData(0, 90, 0f, "0 / 90")]
    [InlineData(1500, 2000, 0.75f, "1.5K / 2K")]
    public void The_health_bar_shows_current_over_maximum(int current, int max, float fill, string label)
    {
        var r = Start();
        HudDisplay.UpdateHealthWithValues(current, max);
        Assert.Equal(fill, r.Hud.healthMeter!.healthFill!.value, 4);
        Assert.Equal(label, r.Hud.healthMeter.healthLabel!.text);
    }

    [Theory]
    [InlineData(0.03f, 0.1f, "3 / 100")]
    [InlineData(0f, 0f, "0 / 100")]
    [InlineData(0.5f, 0.5f, "50 / 100")]
    public void A_share_of_health_fills_the_bar_with_a_sliver_kept_while_any_is_left(float percent, float fill, string label)
    {
        var meter = Start().Hud.healthMeter!;
        meter.SetHealthPercent(percent);
        // The floor touches only the bar: a share of 0.03 fills a tenth of it while the label
        // still says 3.
        Assert.Equal(fill, meter.healthFill!.value, 4);
        Assert.Equal(label, meter.healthLabel!.text);
        meter.ResetHealth();
        Assert.Equal((1f, "100 / 100"), (meter.healthFill.value, meter.healthLabel.text));
    }

    /// <summary>
    /// The unit is chosen by the value before it is divided, so 999999 is still in thousands and
    /// rounds up to 1000K; only 1000000 itself reads 1M. Two decimals are kept at most, so 1250
    /// gives 1.25K while 1.999 thousand becomes 2K.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1K")]
    [InlineData(1250f, "1.25K")]
    [InlineData(1999f, "2K")]
    [InlineData(999999f, "1000K")]
    [InlineData(1000000f, "1M")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(1000.5f, "1K")]   // rounds to the even 1000
    [InlineData(1001.5f, "1K")]   // rounds to the even 1002, shown as 1 K
    public void Numbers_shrink_to_thousands_and_millions(float value, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The decimal sign follows the current culture, and some cultures would write 1,25K. The
        // finally block puts the old culture back even when the assertion throws, since other code
        // on the thread shares it.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, HeartHealthMeter.FormatNumber(value));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_hit_shows_the_moment_it_lands_the_bar_drops_the_edges_flash_and_the_camera_shakes()
    {
        var r = Start();
        var truck = new GameObject("Truck").AddComponent<Truck>();
        truck.cameraShake = new GameObject("CameraRig").AddComponent<CameraShake>();
        r.Frames(2);
        var flash = r.Hud.healthMeter!.GetComponent<HudHitFlash>()!;
        var edges = flash.edgeFlash!.GetComponent<UIWidget>()!;
        Assert.Equal(0f, edges.alpha);
        // The bar's value before the hit, from which the expected value afterwards is scaled.
        float full = r.Hud.healthMeter.healthFill!.value;

        // No frame runs between this call and the next three checks, so the bar and the hit count
        // must change inside TakeDamage itself.
        truck.TakeDamage(27);
        // The same frame: the bar is down by the hit, the number says so, the flash has begun.
        Assert.Equal(truck.health, (int)r.Hud.healthMeter.currentHealth);
        Assert.Equal(full * truck.health / truck.GetMaxHealth(), r.Hud.healthMeter.healthFill.value, 3);
        Assert.Equal(1, flash.hitsShown);
        r.Frames(1);
        // The edges need one frame to light up, because their brightness is animated and not set
        // by the hit directly.
        Assert.True(edges.alpha > 0.5f, "the screen's edges did not flash");
        Assert.True(truck.cameraShake.shaking, "the camera does not shake");
        Assert.NotEqual(Vector3.One, flash.heartPunch!.transform.localScale);
        r.Seconds(1);
        Assert.Equal(0f, edges.alpha);

        // The two hits make 82 damage together. The colour is read without a frame in between, so
        // it must change with the bar.
        truck.TakeDamage(55); // most of the bar gone: it turns red
        var fill = flash.fill!;
        Assert.True(fill.color.r > 0.8f && fill.color.g < 0.5f, "a nearly empty bar is not red");
        Assert.Equal(2, flash.hitsShown);
    }

    [Fact]
    public void Healing_fills_the_bar_without_a_hit_flash()
    {
        var r = Start();
        var flash = r.Hud.healthMeter!.GetComponent<HudHitFlash>()!;
        HudDisplay.UpdateHealthWithValues(90, 90); // the run's first showing: a new maximum, no hit
        HudDisplay.UpdateHealthWithValues(40, 90);
        HudDisplay.UpdateHealthWithValues(60, 90);
        HudDisplay.UpdateHealthWithValues(90, 90);
        HudDisplay.UpdateHealthWithValues(80, 120); // a bigger maximum after an upgrade is no hit either
        // A fall counts as a hit only under an unchanged maximum. Going from 90 to 40 of 90
        // counts; 60 and 90 are rises; going from 90 to 80 is a fall, but the maximum moved to 120
        // with it.
        Assert.Equal(1, flash.hitsShown);
    }

    [Fact]
    public void The_counters_follow_every_coin_and_gem_change_at_once()
    {
        var r = Start();
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Coins, 250, InventoryManager.TransactionType.Earned);
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Bucks, 3, InventoryManager.TransactionType.Earned);
        Assert.Equal(("250", "3"), (r.Hud.coinsLabel!.text, r.Hud.gemsLabel!.text));
        // Spending is a negative amount through the same method: 250 - 50 leaves 200.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Coins, -50, InventoryManager.TransactionType.Spent);
        Assert.Equal("200", r.Hud.coinsLabel.text);

        // A HUD that goes away stops listening: the inventory outlives the game scene.
        EngineObject.DestroyImmediate(r.Hud.gameObject);
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Coins, 5, InventoryManager.TransactionType.Earned);
        // A handler left in this list would go on calling a destroyed HUD at each later change.
        Assert.Empty(r.Inventory.consumableChangeDelegates);
    }

    [Fact]
    public void A_coin_makes_one_text_for_every_counter_bound_to_coins_and_none_for_the_gems()
    {
        var r = Start();
        var labels = new InventoryLabel[3];
        for (int i = 0; i < labels.Length; i++)
        {
            var go = new GameObject("coin counter " + i);
            go.AddComponent<UILabel>();
            labels[i] = go.AddComponent<InventoryLabel>();
            labels[i].consumableType = InventoryManager.ComsumableType.Coins;
        }
        r.Frames(2);
        // Gives the gem counter a text of its own, so the last check can tell if a coin change
        // disturbs it.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Bucks, 7, InventoryManager.TransactionType.Earned);
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.Coins, 1000, InventoryManager.TransactionType.Earned);

        // Each change from 1001 on makes its "100x" (32 bytes) once, for the HUD's counter and the three
        // bound labels alike; the gem counter shows the "7" it has.
        long bytes = Dunmorrow.Engine.Tests.Allocations.Fewest(3, () => r.Inventory.AddItemCount(InventoryManager.ComsumableType.Coins, 1, InventoryManager.TransactionType.Earned));
        // One 32-byte text fits under the limit, while separate texts for the four counters would
        // take 128. The lower bound makes sure that a text was made at all.
        Assert.InRange(bytes, 1, 64);
        // Compares references, not contents: equal copies in the labels would fail here.
        Assert.All(labels, l => Assert.Same(r.Hud.coinsLabel!.text, l.text));
        // The three measured runs add one coin each, taking 1000 to 1003.
        Assert.Equal(("1003", "7"), (labels[0].text, r.Hud.gemsLabel!.text));
    }

    /// <summary>
    /// The counter hides in two cases: when outfits are random, whatever the wave wears, and when
    /// the wave wears the chosen outfit. It shows only when a specific choice differs from the
    /// wave's outfit, as in the last row.
    /// </summary>
    public static TheoryData<string, bool, bool> OutfitCases => new()
    {
        // player's choice, the wave wears the chosen outfit, counter shown
        { BearOutfits.RandomizeOutfits, false, false },
        { "Biker", true, false },
        { "Biker", false, true },
    };

    [Theory]
    [MemberData(nameof(OutfitCases))]
    public void The_bear_counter_hides_when_the_bears_wear_the_players_choice(string choice, bool waveWearsChoice, bool shown)
    {
        var r = Start();
        BearOutfits.SetupOutfits();
        KeychainPrefs.SetString(BearOutfits.CurrentOutfitKey, choice);
        var enemies = CoreHost.Add<EnemyManager>("EnemyManager");
        enemies.bearsThisWave = 4;
        enemies.currBearsPerWave = 9;
        var outfit = BearOutfits.GetSpecificOutfit(waveWearsChoice ? BearOutfits.OutfitName.Biker : BearOutfits.OutfitName.Default);
        r.Hud.UpdateWaveLabel(outfit);
        Assert.Equal(shown, r.Hud.waveLabel!.gameObject.activeSelf);
        if (!shown) return;
        Assert.Equal("4/9", r.Hud.waveLabel.text); // no wave manager: the enemy manager's count
        var waves = CoreHost.Add<WaveManager>("WaveManager");
        waves.currentWave = new WaveDefinition(3, 12, false, false, false, false);
        r.Hud.UpdateWaveLabel(outfit);
        // With a wave manager present, the total comes from its current wave, so 12 replaces 9.
        // The 4 still comes from the enemy manager.
        Assert.Equal("4/12", r.Hud.waveLabel.text);

        // A kill makes the new count's text as one string; a count shown lately makes none. A first
        // new count warms what formatting sets up once, so the measured one shows the label's own cost.
        enemies.bearsThisWave = 6;
        r.Hud.UpdateWaveLabel(outfit);
        enemies.bearsThisWave = 5;
        long bytes = Dunmorrow.Engine.Tests.Allocations.Fewest(1, () => r.Hud.UpdateWaveLabel(outfit));
        Assert.Equal("5/12", r.Hud.waveLabel.text);
        // A four-character string takes 32 bytes in a 64-bit process, so 40 leaves room for one
        // text and not for two.
        Assert.InRange(bytes, 1, 40);
        enemies.bearsThisWave = 4;
        bytes = Dunmorrow.Engine.Tests.Allocations.Fewest(1, () => r.Hud.UpdateWaveLabel(outfit));
        // 4/12 was shown before 6/12 and 5/12, so a text must be kept through at least two later
        // counts to come back without allocating.
        Assert.Equal(("4/12", 0L), (r.Hud.waveLabel.text, bytes));
    }

    [Fact]
    public void The_current_weapon_shows_its_icon_and_a_counter_bound_to_its_ammunition()
    {
        // The counts are seeded before the HUD exists, and the labels below start from them: 6 for
        // the TNT and 2 for the Molotov.
        var r = Start(() =>
        {
            KeychainPrefs.SetInt("TNTs", 6);
            KeychainPrefs.SetInt("Molotovs", 2);
            CoreHost.Add<Dunmorrow.Game.Weapons.GrenadeManager>("GrenadeManager");
        });
        var hud = r.Hud;
        hud.UpdateCurrentWeapon(GrenadeType.Rock);
        Assert.Equal("WeaponSlot_Rock", hud.currentWeaponSprite!.spriteName);
        Assert.Equal("", hud.remainingLabel!.text); // unlimited: no count

        hud.UpdateCurrentWeapon(GrenadeType.TNT);
        Assert.Equal(("WeaponSlot_TNT", "6"), (hud.currentWeaponSprite.spriteName, hud.remainingLabel.text));
        // The weapon is not selected again here, so the label has to follow the inventory by
        // itself.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.TNTs, -1, InventoryManager.TransactionType.Spent);
        Assert.Equal("5", hud.remainingLabel.text);

        hud.UpdateCurrentWeapon(GrenadeType.Molotov);
        Assert.Equal("2", hud.remainingLabel.text);
        // Raises the TNT count while the Molotov is shown. A binding left over from the earlier
        // weapon would overwrite the 2.
        r.Inventory.AddItemCount(InventoryManager.ComsumableType.TNTs, 10, InventoryManager.TransactionType.Earned);
        Assert.Equal("2", hud.remainingLabel.text); // no longer bound to the TNT

        hud.UpdateCurrentWeapon(GrenadeType.Rock);
        // Letting go of the binding is not enough: the text has to be emptied too, or the
        // Molotov's 2 would stay beside the rock.
        Assert.Equal("", hud.remainingLabel.text);
    }

    [Fact]
    public void The_boss_bar_the_nuke_flash_and_the_game_over_sign()
    {
        var r = Start();
        var hud = r.Hud;
        hud.ToggleBossBearHealthBar(true);
        hud.SetBossBearHealthBar(0.4f);
        Assert.True(hud.bossBearHealthBar!.gameObject.activeSelf);
        Assert.Equal(0.4f, hud.GetBossBearHealth(), 4);

        hud.NukeFlash();
        Assert.True(hud.nukeFlash!.enabled);
        r.Frames(1);
        Assert.True(hud.nukeFlash.alpha > 0.8f);
        hud.DisableNukeFlash();
        Assert.False(hud.nukeFlash.enabled);

        hud.ShowGameOverText();
        Assert.True(hud.IsGameOverSignShown);
        var spin = hud.gameOverTween!.GetComponent<SlowingSpin>()!;
        r.Seconds(0.7); // scaled in: now it spins
        Assert.True(spin.isRotating);
        r.Seconds(3);   // two whole turns, then it settles facing the player
        Assert.False(spin.isRotating);
        // Turns the sign's own X axis and looks at how much still points along X. That share is
        // the cosine of the angle for a turn about the upright axis, so 0.95 allows about 18
        // degrees.
        Assert.True(Vector3.Transform(Vector3.UnitX, spin.transform.localRotation).X > 0.95f, "the sign settled turned away");

        // A reset must also clear what the last run left behind: the sign goes and the health bar
        // is full again.
        hud.Reset();
        Assert.False(hud.IsGameOverSignShown);
        Assert.Equal(1f, hud.healthMeter!.healthFill!.value);
    }

    [Fact]
    public void The_tip_line_slides_in_stays_four_seconds_and_goes()
    {
        var r = Start();
        var tip = r.Hud.tipLabel!;
        r.Hud.StartRoutine(r.Hud.ShowTip("Swipe up to throw!"));
        // The label is up before any frame runs, so the routine's first step must happen inside
        // StartRoutine.
        Assert.True(tip.gameObject.activeSelf);
        Assert.Equal("Swipe up to throw!", tip.text);
        r.Seconds(3.5);
        Assert.True(tip.gameObject.activeSelf);
        // The total is now 5 s, which covers the four-second stay and the slides around it.
        r.Seconds(1.5);
        Assert.False(tip.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_swipe_hand_shows_after_play_resumes_until_the_first_throw(bool thrownBefore, bool shows)
    {
        var r = Start();
        var launcher = CoreHost.Add<LaunchBombs>("LaunchBombs");
        launcher.hasThrownSomething = thrownBefore;
        var hand = r.Hud.handSprite!;
        r.Hud.OnShown();
        r.Seconds(1.4);
        Assert.Equal(0f, hand.alpha);
        // Takes the clock from 1.4 s to 1.6 s after play resumes, and the hand has to appear
        // between the two.
        r.Seconds(0.2);
        Assert.Equal(shows, hand.alpha > 0.5f);
        if (!shows) return;
        Assert.Equal(new Vector3(2f, 2f, 1f), hand.transform.localScale);
        launcher.hasThrownSomething = true;
        // A throw does not have to remove the hand at once; this gives a showing in progress time
        // to finish and proves that no new one follows.
        r.Seconds(6);
        Assert.Equal(0f, hand.alpha);
    }

    [Fact]
    public void After_play_resumes_the_refunds_are_asked_for_then_the_news()
    {
        var r = Start();
        CoreHost.Add<Dunmorrow.Game.UI.Menus.UnifiedRefundDialog>("Refunds");
        CoreHost.Add<Dunmorrow.Game.UI.Menus.NewsManager>("News");
        // Recording starts just before OnShown and the result is filtered to refund and news
        // calls, so other recorded calls do not matter while the order of these three does.
        CallJournal.Begin();
        r.Hud.OnShown();
        r.Seconds(1.2);
        var calls = CallJournal.End();
        Assert.Equal(["RefundDialogHelper.ShowEgyptRefund", "RefundDialogHelper.ShowPowerupRefund", "NewsManager.CheckAndDisplayNews"],
            calls.FindAll(c => c.StartsWith("Refund", StringComparison.Ordinal) || c.StartsWith("News", StringComparison.Ordinal)));
    }

    [Fact]
    public void Throws_close_the_toolboxes_and_let_game_time_run()
    {
        var r = Start();
        Time.timeScale = 0f;
        r.Hud.leftToolBoxUp = true;
        r.Hud.HideAllToolboxes();
        // The speed comes from GameController and is not a remembered value: time stood at 0
        // before the call.
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.False(r.Hud.leftToolBoxUp);
    }

    [Fact]
    public void The_left_toolbox_waits_while_the_truck_dies_and_outside_a_run()
    {
        var r = Start();
        var select = Dunmorrow.Game.Content.UI.UiKit.Node("WeaponSelect", r.Hud.transform).AddComponent<WeaponSelectDialog>();
        var menu = CoreHost.Add<Dunmorrow.Game.UI.Menus.Menu>("Menu");
        var truck = CoreHost.Add<Truck>("Truck");
        r.Hud.LeftToolBoxTapped(GrenadeType.Molotov);
        Assert.False(select.IsShowing()); // not in a run
        // From here only the truck's death keeps the toolbox shut. The first tap failed for lack
        // of a run, the second fails on playingDeath, and the third passes both checks.
        menu.isInGame = true;
        truck.playingDeath = true;
        r.Hud.LeftToolBoxTapped(GrenadeType.Molotov);
        Assert.False(select.IsShowing());
        truck.playingDeath = false;
        r.Hud.LeftToolBoxTapped(GrenadeType.Molotov);
        Assert.True(select.IsShowing());
        Assert.Same(select, WeaponSelectDialog.currInstance);
    }
}
