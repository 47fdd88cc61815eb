/*
 * Checks that a grenade upgrade panel shows, sells and refreshes what the upgrade managers hold,
 * with levels stored in Prefs and coins in KeychainPrefs. Most tests go through Panel, which
 * stores values first, then adds the managers, builds the panel under a PanelActiveUtil and runs
 * frames before anything is read. The panel reaches its weapon through a facade handed out by
 * GrenadeUpgradeManager, which stands on UpgradeManager's entries. The last two tests build their
 * own objects, one without a notifier and one without an UpgradeManager.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>The per-weapon upgrade facades and the panel that shows one of them (as the game lays it out).</summary>
public sealed class GrenadeUpgradeDisplayTests : IDisposable
{
    private readonly WeaponsRig rig = new();
    /// <summary>
    /// Panel fills this and the two fields below, so they stay null in a test that builds its own
    /// objects.
    /// </summary>
    private UpgradeManager upgrades = null!;
    private GrenadeUpgradeManager facades = null!;
    private GameObject panelObject = null!;

    public void Dispose()
    {
        // The instance is static and would outlive the test, so it is cleared here to keep this
        // inventory out of the next case.
        InventoryManager.instance = null;
        rig.Dispose();
    }

    /// <summary>The managers (with the stored values set before) and a panel of the type under a panel
    /// notifier, one frame on.</summary>
    private GrenadeUpgradeDisplay Panel(GrenadeType type, Action? stored = null, string? extraEntry = null)
    {
        stored?.Invoke();
        WeaponsRig.Add<InventoryManager>("InventoryManager");
        upgrades = WeaponsRig.Add<UpgradeManager>("UpgradeManager");
        facades = WeaponsRig.Add<GrenadeUpgradeManager>("GrenadeUpgradeManager");
        if (extraEntry is not null)
        {
            // The entry has no fields of its own, so its values are whatever the manager fills in.
            // It is loaded before the panel is built so that the first draw can find it.
            var fields = new Dictionary<string, object?>();
            upgrades.LoadWeaponUpgradesFromConfig(new() { [extraEntry] = fields });
        }

        panelObject = new GameObject("Dialog");
        // The notifier has to sit above the panel, which searches its parents for one and logs an
        // error when there is none.
        panelObject.AddComponent<PanelActiveUtil>();
        var display = GrenadeUpgradeDisplayLayout.Build(UpgradeAtlas.Build(), panelObject.transform, default, type, depth: 1);
        rig.Frames(2);
        return display;
    }

    private static int StarsShown(GrenadeUpgradeDisplay d) => d.filledStars!.Count(s => s!.gameObject.activeSelf);

    /// <summary>
    /// Index n is the ring for level n + 1, so a weapon at level 1 has the second ring full.
    /// </summary>
    private static float[] Rings(GrenadeUpgradeDisplay d) => [d.radialProgress1!.fillAmount, d.radialProgress2!.fillAmount, d.radialProgress3!.fillAmount, d.radialProgress4!.fillAmount];

    /// <summary>
    /// The level is both the star count and the index of the full ring: level 3 gives three stars,
    /// the fourth ring and a text naming Level 4. A stored 9 is shown as 4, where no ring is left
    /// to fill.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 1f, 0f, 0f, 0f }, true, "Level 1 - Upgrade to increase damage and reduce reload time")]
    [InlineData(1, 1, new[] { 0f, 1f, 0f, 0f }, true, "Level 2 - Upgrade to increase damage and reduce reload time")]
    [InlineData(3, 3, new[] { 0f, 0f, 0f, 1f }, true, "Level 4 - Upgrade to increase damage and reduce reload time")]
    [InlineData(4, 4, new[] { 0f, 0f, 0f, 0f }, false, "Maxed out!")]
    [InlineData(9, 4, new[] { 0f, 0f, 0f, 0f }, false, "Maxed out!")]
    public void Stars_show_the_bought_levels_the_full_ring_the_next_one_and_the_button_stops_at_level_4(int level, int stars, float[] rings, bool button, string text)
    {
        var d = Panel(GrenadeType.Grenade, () => Prefs.SetInt("GrenadeUpgrade_Grenade_Level", level));
        Assert.Equal(stars, StarsShown(d));
        Assert.Equal(rings, Rings(d));
        Assert.Equal(button, d.unlockLevelButton!.gameObject.activeSelf);
        Assert.Equal(text, d.nextLevelDescLabel!.text);
    }

    /// <summary>
    /// With no level stored the weapon starts at level 1, and the next one costs 1000. Holding
    /// exactly the price is enough; one coin less turns the label red.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_price_is_white_when_the_coins_cover_it_and_red_when_they_do_not(int coins, bool white)
    {
        var d = Panel(GrenadeType.Grenade, () => KeychainPrefs.SetInt("Coins", coins));
        Assert.Equal("1000", d.unlockLevelPrice!.text);
        Assert.Equal(white ? GrenadeUpgradeDisplay.AffordableColor : GrenadeUpgradeDisplay.UnaffordableColor, d.unlockLevelPrice.color);
    }

    [Fact]
    public void The_panels_button_pays_the_shown_price_in_coins_and_always_delivers_the_level()
    {
        var d = Panel(GrenadeType.Molotov, () => KeychainPrefs.SetInt("Coins", 2500));
        // The name says rubies, but the amount is taken in coins: 2500 - 800 leaves 1700, and the
        // level goes from 1 to 2 both in the facade and in Prefs.
        Assert.Equal(800, d.GetUpgradePriceRubies());
        d.unlockLevelButton!.Click();
        Assert.Equal((1700, 2, 2), (KeychainPrefs.GetInt("Coins"), d.upgrade!.GetCurrentLevel(), Prefs.GetInt("GrenadeUpgrade_Molotov_Level")));
        Assert.Equal(("1600", 2), (d.unlockLevelPrice!.text, StarsShown(d)));

        // A hidden button buys nothing, whoever calls it.
        d.HideUpgradeButton();
        // A redraw must not bring the button back. The 1700 coins would cover the price of 1600,
        // so it is the hidden state that refuses the purchase.
        d.UpdateDisplay();
        Assert.False(d.unlockLevelButton.gameObject.activeSelf);
        Assert.False(d.PurchaseUpgrade());
        Assert.Equal(1700, KeychainPrefs.GetInt("Coins"));
        d.showUpgradeButton = true;
        Assert.True(d.PurchaseUpgrade());
        Assert.Equal((100, 3), (KeychainPrefs.GetInt("Coins"), d.upgrade.GetCurrentLevel()));
        Assert.Equal(0, KeychainPrefs.GetInt("Bucks")); // no gems involved
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Darts_keep_the_button_hidden_until_the_weapon_is_unlocked(int unlockDarts, bool button)
    {
        var d = Panel(GrenadeType.Darts, () =>
        {
            KeychainPrefs.SetInt("UnlockDarts", unlockDarts);
            KeychainPrefs.SetInt("Coins", 100000);
        }, extraEntry: "Darts");
        // True in both rows, because being able to pay does not depend on the unlock; the hidden
        // button in the first row therefore comes from UnlockDarts.
        Assert.True(upgrades.CanAffordGrenadeUpgrade(GrenadeType.Darts));
        Assert.Equal(button, d.unlockLevelButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_cluster_weapon_reads_the_bomb_entry_and_without_one_its_panel_hides_its_children()
    {
        var d = Panel(GrenadeType.Grenade);
        // The defaults have a Cluster entry but no Bomb entry: the bomb's facade has no levels.
        var bomb = facades.GetGrenadeUpgrade(GrenadeType.Cluster)!;
        // Asking for Cluster returns a facade whose own type is Bomb. Without a Bomb entry it
        // still has a name to show, but its UpgradeData is null.
        Assert.Equal((GrenadeType.Bomb, "Uber Bomb", false, null), (bomb.grenadeType, bomb.grenadeName, bomb.hasUpgradeLevels, bomb.UpgradeData));
        d.SwitchGrenadeType(GrenadeType.Cluster);
        Assert.Null(d.GetUpgradeDetails()!.UpgradeData);
        Assert.All(Enumerable.Range(0, d.transform.childCount), i => Assert.False(d.transform.GetChild(i).gameObject.activeSelf));
        Assert.Equal("", d.GetNextUpgradeDescription());

        upgrades.LoadWeaponUpgradesFromConfig(new() { ["Bomb"] = new Dictionary<string, object?> { ["upgradeName"] = "Big Bomb" } });
        // The switch is repeated after the load so that the panel looks its weapon up again;
        // Cluster and Bomb then lead to the same facade object.
        d.SwitchGrenadeType(GrenadeType.Cluster);
        Assert.Equal((GrenadeType.Bomb, "Big Bomb"), (d.GetUpgradeDetails()!.grenadeType, d.GetUpgradeDetails()!.grenadeName));
        Assert.Same(d.GetUpgradeDetails(), facades.GetGrenadeUpgrade(GrenadeType.Bomb));
        Assert.True(d.unlockLevelButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_level_rows_of_the_dialogs_all_give_the_next_levels_price()
    {
        Panel(GrenadeType.Grenade, () => Prefs.SetInt("GrenadeUpgrade_Grenade_Level", 2));
        var facade = facades.GetGrenadeUpgrade(GrenadeType.Grenade)!;
        Assert.Null(facade.GetUpgradeInfo(0));
        var rows = Enumerable.Range(1, 4).Select(l => facade.GetUpgradeInfo(l)!).ToList();
        // The level asked for does not change the price: at stored level 2, rows 1 to 4 each give
        // 2000, the cost of reaching level 3. The multipliers stay at 1, so they say nothing about
        // how strong a level is.
        Assert.All(rows, r => Assert.Equal((2000, 1f, 1f, 0), (r.upgradePriceRubies, r.radiusMultiplier, r.pwrMultiplier, r.killsNeeded)));
        Assert.Equal("Level 3 - Upgrade to increase damage and reduce reload time", rows[2].dialogDescription);
        Assert.Equal((2, 0, "Standard Grenade"), (facade.GetCurrentLevel(), facade.KillsNeededToLevel(), facade.grenadeName));
    }

    [Fact]
    public void A_reset_puts_every_unlocked_weapon_at_level_1_stores_it_and_refreshes_live_panels_once()
    {
        var d = Panel(GrenadeType.Nuke, () =>
        {
            Prefs.SetInt("GrenadeUpgrade_Nuke_Level", 3);
            Prefs.SetInt("GrenadeUpgrade_Grenade_Level", 4);
            Prefs.SetInt("GrenadeUpgrade_Molotov_Level", 2);
            Prefs.SetInt("GrenadeUpgrade_Molotov_Unlocked", 0);
        });
        Assert.Equal(3, StarsShown(d));
        var told = new List<GrenadeType>();
        Action<GrenadeType> observer = told.Add;
        facades.AddObserver(observer);
        facades.AddObserver(observer); // held once

        facades.ResetAllUpgrades();

        Assert.Equal((1, 1, 2), (upgrades.GetGrenadeUpgradeLevel(GrenadeType.Nuke), upgrades.GetGrenadeUpgradeLevel(GrenadeType.Grenade), upgrades.GetGrenadeUpgradeLevel(GrenadeType.Molotov)));
        Assert.Equal((1, 1), (Prefs.GetInt("GrenadeUpgrade_Nuke_Level"), Prefs.GetInt("GrenadeUpgrade_Grenade_Level")));
        // One call for each weapon reset, although the observer was added twice. The locked
        // Molotov keeps level 2 and is not reported, and the cluster weapon is reported as Cluster
        // even though its facade carries Bomb.
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Cluster, GrenadeType.Nuke], told);
        Assert.Equal(1, StarsShown(d)); // the live panel of the Nuke redrew
        Assert.Empty(facades.upgradeWrappers);
    }

    [Fact]
    public void The_panel_redraws_when_its_dialog_is_shown_again()
    {
        var d = Panel(GrenadeType.Grenade);
        panelObject.SetActive(false);
        // Written straight into the data, past the facade manager and its observers, so it is
        // showing the dialog again that brings the redraw.
        upgrades.GetGrenadeUpgrade(GrenadeType.Grenade)!.currentLevel = 3; // changed while hidden
        panelObject.SetActive(true);
        Assert.Equal(1, StarsShown(d));  // reported at the end of the frame
        rig.Frames(1);
        Assert.Equal(3, StarsShown(d));
    }

    [Fact]
    public void A_dialog_hidden_again_before_its_report_still_reports_when_shown_later()
    {
        var d = Panel(GrenadeType.Grenade);
        panelObject.SetActive(false);
        panelObject.SetActive(true);
        panelObject.SetActive(false); // in the same frame: the pending report ends with the object
        // The frame passes with the dialog off. A notifier that still counted the lost report as
        // pending would start no new one below, and the panel would stay at one star.
        rig.Frames(1);
        upgrades.GetGrenadeUpgrade(GrenadeType.Grenade)!.currentLevel = 2;
        panelObject.SetActive(true);
        rig.Frames(1);
        Assert.Equal(2, StarsShown(d));
    }

    [Fact]
    public void Without_a_panel_notifier_above_the_panel_logs_and_still_works()
    {
        WeaponsRig.Add<UpgradeManager>("UpgradeManager");
        WeaponsRig.Add<GrenadeUpgradeManager>("GrenadeUpgradeManager");
        // Built directly because the Panel helper would put a notifier on the parent.
        var d = GrenadeUpgradeDisplayLayout.Build(UpgradeAtlas.Build(), new GameObject("Bare").transform, default, GrenadeType.Grenade, depth: 1);
        rig.Frames(2);
        Assert.True(rig.Log.HasError("Unable to find PanelActiveUtil in parents"));
        Assert.Equal(1, StarsShown(d));
    }

    [Fact]
    public void The_kill_message_reaching_the_forwarder_is_only_logged()
    {
        var facadesManager = WeaponsRig.Add<GrenadeUpgradeManager>("GrenadeUpgradeManager");
        var forwarder = WeaponsRig.Add<GrenadeUpgradeEventForwarder>("MissionManager");
        rig.Frames(1);
        Assert.Same(facadesManager, forwarder.grenadeUpgradeManager);
        // The receiver is found by its name as text, so renaming the method on the forwarder would
        // break this without a compile error.
        forwarder.gameObject.SendMessage("OnDestroyedWith", GrenadeType.Grenade);
        Assert.Contains("BearKilled tracked for: Grenade (coin-based upgrade system)", rig.Log.Messages(LogLevel.Info));
        Assert.True(rig.Log.HasWarning("GrenadeUpgradeManager: UpgradeManager not initialized"));
    }
}
