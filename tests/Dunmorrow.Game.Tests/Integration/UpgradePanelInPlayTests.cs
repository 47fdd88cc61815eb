/*
 * Exercises weapon upgrades from purchase to effect: taps on the main menu's panel spend coins and
 * store a level, the grenade's statistics follow, and the next wave break announces the new level.
 * Most tests call StartGame, which loads the game scene on a GameTestHost with a scripted input
 * source, and then use Tap to press widgets. One test instead runs the executable in a window and
 * inspects its screenshot, and another places a remote configuration file in the data folder
 * before starting. The host, the log and the data directory belong to the test instance, and
 * Dispose releases them.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game scene with the main menu's upgrade panel: taps on its rows buy levels with coins and
/// the weapon throws with the raised statistics.</summary>
public sealed class UpgradePanelInPlayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-upgrades-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly ScriptedInputSource input = new(1280, 720);
    private readonly LogCapture log = new();
    /// <summary>
    /// Stays null in the windowed test, which starts a separate process; Tap needs it set, so
    /// StartGame has to run first.
    /// </summary>
    private GameTestHost? host;

    /// <summary>
    /// Created up front because a test may write its configuration file here before any host
    /// exists.
    /// </summary>
    public UpgradePanelInPlayTests() => Directory.CreateDirectory(dataDir);

    /// <summary>
    /// Cameras and statics are cleared while the host still exists, and the directory goes last,
    /// once the host that uses it has been disposed.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        if (host is not null)
        {
            CoreHost.DestroyCameras();
            CoreHost.ResetStatics();
            host.Dispose();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Brings the game to its main menu with a known coin balance. Statics are reset before
    /// installation so that nothing carries over from an earlier test, and the input module and
    /// preferences are in place before the scene loads.
    /// </summary>
    private GameTestHost StartGame(int coins)
    {
        var t = host = new GameTestHost(dataFolder: dataDir);
        CoreHost.ResetStatics();
        WeaponsRigStatics();
        t.Host.AddModule(new InputModule(input));
        // Marks the start coins as already given, so the balance remains exactly the number passed
        // in and the tests can assert exact sums.
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        KeychainPrefs.SetInt("Coins", coins);
        GameInstaller.Install(t.Host);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(3);
        return t;
    }

    private static void WeaponsRigStatics() => Tests.Weapons.WeaponsRig.ResetStatics();

    private void Tap(UIWidget widget)
    {
        // Aims at the widget's centre: a rectangle at (100, 200) sized 40 x 20 is tapped at (120,
        // 210). The 30 frames afterwards let the scripted touch play out and the game react.
        var r = widget.GetScreenRect();
        input.Tap(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
        host!.Frames(30);
    }

    [Fact]
    public void The_main_menus_upgrade_panel_buys_a_level_by_tap_that_the_weapon_throws_with()
    {
        var t = StartGame(coins: 2500);
        var menu = Menu.instance!;
        Assert.True(menu.mainMenuActive, "the main menu did not open");
        var panel = menu.mainMenuRoot!.GetComponentInChildren<UpgradePanel>()!;
        Tap(panel.toggleButton!.GetComponent<UIWidget>()!);
        // Gives the panel time to slide in, since its rows are tapped at their current screen
        // position.
        t.Seconds(0.5);
        Assert.True(panel.closeButton!.activeSelf);
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Cluster, GrenadeType.Nuke], panel.spawnedDisplays.Select(d => d.grenadeType));
        // Prices appear in thousands from 1000 upward, so 1500 reads 1.5k while 800 stays as it
        // is.
        Assert.Equal(["Upgrade 1k", "Upgrade 800", "Upgrade 1.5k", "Upgrade 5k"], panel.spawnedDisplays.Select(d => d.upgradeButtonLabel!.text));

        var row = panel.GetDisplayForGrenadeType(GrenadeType.Grenade)!;
        // The same grenade object is read before and after the purchase, which shows that an
        // existing weapon picks up the new level without being recreated.
        var grenade = GrenadeManager.instance!.grenadesAvail[GrenadeType.Grenade][0];
        Assert.Equal((15f, 3f), (grenade.UpgradedPowerFactor, grenade.UpgradedReloadTime)); // the table's grenade at level 1
        Tap(row.upgradeButton!.GetComponent<UIWidget>()!);

        // 1000 coins paid; level 2 stored; the weapon throws with the level-2 curves.
        Assert.Equal(1500, KeychainPrefs.GetInt("Coins"));
        Assert.Equal(2, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));
        Assert.Equal(17.17f, grenade.UpgradedPowerFactor);
        Assert.Equal(2.727273f, grenade.UpgradedReloadTime); // MAX(3 / 1.1, 0.1), the call written back as text
        Assert.Equal(("2", "Upgrade 2k"), (row.levelLabel!.text, row.upgradeButtonLabel!.text));
        Assert.False(row.upgradeButton.isEnabled); // 1500 coins do not cover 2000

        // The close button slides it out and the toggle comes back.
        Tap(panel.closeButton.GetComponent<UIWidget>()!);
        t.Seconds(0.5);
        Assert.True(panel.toggleButton.activeSelf);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_level_bought_on_the_menu_is_announced_at_the_next_wave_break_before_the_wave_is_counted()
    {
        // Exactly the price of the grenade's first upgrade, so this also covers a purchase that
        // uses up the whole balance.
        var t = StartGame(coins: 1000);
        var menu = Menu.instance!;
        var panel = menu.mainMenuRoot!.GetComponentInChildren<UpgradePanel>()!;
        Tap(panel.toggleButton!.GetComponent<UIWidget>()!);
        t.Seconds(0.5);
        Tap(panel.GetDisplayForGrenadeType(GrenadeType.Grenade)!.upgradeButton!.GetComponent<UIWidget>()!);
        Assert.Equal(2, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));
        Tap(panel.closeButton!.GetComponent<UIWidget>()!);

        // Play, from a wave without regular bears, so its break comes soon.
        menu.DoPlay();
        t.Seconds(1);
        var waves = WaveManager.instance!;
        // Changed before StartFromWave, so that the wave about to start has no regular bears to
        // wait for.
        foreach (var wave in waves.waveDefinitions) wave.regularBearCount = 0;
        var enemies = EnemyManager.instance!;
        // One wave counted as finished puts the game in front of wave 2. The count must remain 1
        // while the dialog is open and become 2 only after it closes.
        enemies.CurrWaveCount = 1;
        Assert.True(waves.StartFromWave(2));

        var dialog = WeaponLevelDialog.instance!;
        // Polls for up to 120 x 0.25 = 30 s and stops once the dialog is active, leaving its star
        // animation still to be waited for.
        for (int i = 0; i < 120 && !dialog.isActive; i++) t.Seconds(0.25);
        Assert.True(dialog.isActive, "no announcement at the wave break; wave count " + enemies.currWaveCount);
        Assert.Equal((GrenadeType.Grenade, "LEVEL UP!"), (dialog.weaponShown, dialog.subTitle!.text));
        Assert.Equal(1, enemies.currWaveCount); // the break waits for the announcement

        // The second level's two stars land (2.4 s), then OK closes it and the wave is counted.
        t.Seconds(2.5);
        Tap(dialog.OkButton!.GetComponent<UIWidget>()!);
        t.Seconds(1);
        Assert.False(dialog.isActive);
        Assert.Equal(2, enemies.currWaveCount);
        // Closing the dialog must also empty the queue of announcements.
        Assert.Empty(enemies.pendingWeaponLeveledDialogs);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Either an X11 or a Wayland variable with a non-blank value is enough.
    /// </summary>
    private static bool HasDisplay =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [SkippableFact]
    public void In_a_window_the_open_panel_is_drawn_over_the_left_of_the_main_menu_without_an_error()
    {
        Skip.If(!HasDisplay, "no display (run under xvfb-run)");
        var shot = Path.Combine(dataDir, "upgrades.png");
        // Past the splash (a scripted tap) to the main menu, where the panel slides in.
        var environment = new Dictionary<string, string> { [DevUpgradeOverlay.OpenVariable] = "1", [DevAids.PlayVariable] = "menu" };
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(120), environment,
            "--frames", "420", "--screenshot", shot, "--mute", "--window", "1280x720", "--data-dir", dataDir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.DoesNotContain("[error]", r.StdOut + r.StdErr);
        var png = Png.Read(File.ReadAllBytes(shot));
        // The panel's dark board fills the left of the picture around its rows.
        int dark = 0, samples = 0;
        // Rows 80 to 624 and columns 20 to 76 give 35 x 8 = 280 samples in a strip near the left
        // edge, so at least 141 must be dark. Requiring only a majority leaves room for row
        // contents that cross the strip.
        for (int y = 80; y < 640; y += 16)
        {
            for (int x = 20; x < 80; x += 8)
            {
                int rgb = png.Rgb(x, y);
                samples++;
                // Splits the packed colour into red, green and blue bytes. The blue limit is a
                // little higher, so 0x303040 (48, 48, 64) still counts as dark.
                if (((rgb >> 16) & 0xFF) < 60 && ((rgb >> 8) & 0xFF) < 60 && (rgb & 0xFF) < 70) dark++;
            }
        }

        Assert.True(dark > samples / 2, $"only {dark} of {samples} samples are the panel's dark back");
    }

    [Fact]
    public void A_remote_entry_for_the_bomb_gives_the_cluster_weapon_its_upgrade_in_the_running_game()
    {
        // Has to be on disk before StartGame, which points the host at this folder. The Grenade
        // entry gives only a price, so the test also covers a partial entry.
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"),
            """{"weaponUpgrades": {"Bomb": {"upgradeName": "Bomb", "baseCoinCost": 600, "statUpgrades": [{"statType": "ExtraClusters", "growthPercent": 1, "growthFormula": "B + G * (L - 1)"}]}, "Grenade": {"baseCoinCost": 500}}}""");
        StartGame(coins: 0);

        var upgrades = UpgradeManager.instance!;
        Assert.Equal(("Bomb", 600), (upgrades.GetGrenadeUpgrade(GrenadeType.Bomb)!.upgradeName, upgrades.GetGrenadeUpgrade(GrenadeType.Bomb)!.GetCoinCost()));
        // The remote price replaces the built-in one, which the panel shows as 1k at level 1.
        Assert.Equal(500, upgrades.GetGrenadeUpgrade(GrenadeType.Grenade)!.GetCoinCost());
        // A lookup for the Cluster weapon must lead to the entry keyed Bomb, which is how the
        // remote upgrade reaches that weapon.
        Assert.Equal("Bomb", GrenadeUpgradeManager.instance!.GetGrenadeUpgrade(GrenadeType.Cluster)!.grenadeName);
        Assert.Equal(1, Prefs.GetInt("GrenadeUpgrade_Bomb_Level"));
        // The count is the two entries in the file, Bomb and Grenade.
        Assert.Contains(log.Messages(LogLevel.Info), l => l == "GrenadeUpgradeManager: Loading 2 weapon upgrades from GameParameters");
    }
}
