using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game scene with its upgrade panel behind the U key: taps on the panel buy levels with
/// coins and the weapon in hand throws with the raised statistics.</summary>
public sealed class UpgradePanelInPlayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-upgrades-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly ScriptedInputSource input = new(1280, 720);
    private readonly LogCapture log = new();
    private GameTestHost? host;

    public UpgradePanelInPlayTests() => Directory.CreateDirectory(dataDir);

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

    private GameTestHost StartGame(int coins)
    {
        var t = host = new GameTestHost(dataFolder: dataDir);
        CoreHost.ResetStatics();
        WeaponsRigStatics();
        t.Host.AddModule(new InputModule(input));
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
        var r = widget.GetScreenRect();
        input.Tap(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
        host!.Frames(30);
    }

    [Fact]
    public void The_U_key_opens_the_panel_whose_button_buys_a_level_that_the_weapon_in_hand_throws_with()
    {
        var t = StartGame(coins: 2500);
        var overlay = GameObject.Find("DevUpgradeOverlay")!.GetComponent<DevUpgradeOverlay>()!;
        Assert.False(overlay.IsOpen);
        input.KeyDown(KeyCode.U);
        input.KeyUp(KeyCode.U, delayFrames: 1);
        t.Frames(3);
        Assert.True(overlay.IsOpen);
        Assert.Equal([GrenadeType.Grenade, GrenadeType.Molotov, GrenadeType.Nuke], overlay.tabs.Select(x => x.type)); // no Bomb entry for the cluster

        // The Molotov tab, then back to the Grenade: the weapon in hand follows the tabs.
        Tap(overlay.tabs[1].button.GetComponent<UIWidget>()!);
        Assert.Equal(GrenadeType.Molotov, GrenadeManager.instance!.currentWeapon);
        Tap(overlay.tabs[0].button.GetComponent<UIWidget>()!);
        Assert.Equal(GrenadeType.Grenade, GrenadeManager.instance.currentWeapon);

        var display = overlay.display!;
        var grenade = GrenadeManager.instance.grenadesAvail[GrenadeType.Grenade][0];
        Assert.Equal((1, "1000"), (display.upgrade!.GetCurrentLevel(), display.unlockLevelPrice!.text));
        Assert.Equal((15f, 3f), (grenade.UpgradedPowerFactor, grenade.UpgradedReloadTime)); // the table's grenade at level 1

        Tap(display.unlockLevelButton!.GetComponent<UIWidget>()!);

        // 1000 coins paid; level 2 stored; the weapon throws with the level-2 curves.
        Assert.Equal(1500, KeychainPrefs.GetInt("Coins"));
        Assert.Equal(2, Prefs.GetInt("GrenadeUpgrade_Grenade_Level"));
        Assert.Equal(17.17f, grenade.UpgradedPowerFactor);
        Assert.Equal(2.727273f, grenade.UpgradedReloadTime); // MAX(3 / 1.1, 0.1), the call written back as text
        Assert.Equal("2000", display.unlockLevelPrice.text);
        Assert.Equal(GrenadeUpgradeDisplay.UnaffordableColor, display.unlockLevelPrice.color); // 1500 coins do not cover 2000
        Assert.Equal(2, display.filledStars!.Count(s => s!.gameObject.activeSelf));

        // Not enough coins: a tap buys nothing.
        Tap(display.unlockLevelButton.GetComponent<UIWidget>()!);
        Assert.Equal((1500, 2), (KeychainPrefs.GetInt("Coins"), display.upgrade.GetCurrentLevel()));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private static bool HasDisplay =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [SkippableFact]
    public void In_a_window_the_open_panel_is_drawn_over_the_right_of_the_game_without_an_error()
    {
        Skip.If(!HasDisplay, "no display (run under xvfb-run)");
        var shot = Path.Combine(dataDir, "upgrades.png");
        // Past the splash and the main menu (scripted taps) into play, where the panel is open.
        var environment = new Dictionary<string, string> { [DevUpgradeOverlay.OpenVariable] = "1", [DevAids.PlayVariable] = "1" };
        var r = ExecutableRunner.Run(TimeSpan.FromSeconds(120), environment,
            "--frames", "420", "--screenshot", shot, "--mute", "--window", "1280x720", "--data-dir", dataDir);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{r.StdOut}");
        Assert.DoesNotContain("[error]", r.StdOut + r.StdErr);
        Assert.Contains("DevFrontEndScript: the run is playing", r.StdOut);
        var png = Png.Read(File.ReadAllBytes(shot));
        // The panel's dark back fills the right of the picture (between its text rows); the road is left of it.
        int dark = 0, samples = 0;
        for (int y = 80; y < 640; y += 16)
        {
            for (int x = 1000; x < 1240; x += 16)
            {
                int rgb = png.Rgb(x, y);
                samples++;
                if (((rgb >> 16) & 0xFF) < 60 && ((rgb >> 8) & 0xFF) < 60 && (rgb & 0xFF) < 70) dark++;
            }
        }

        Assert.True(dark > samples / 2, $"only {dark} of {samples} samples are the panel's dark back");
    }

    [Fact]
    public void A_remote_entry_for_the_bomb_gives_the_cluster_weapon_its_upgrade_in_the_running_game()
    {
        File.WriteAllText(Path.Combine(dataDir, "remote-config.json"),
            """{"weaponUpgrades": {"Bomb": {"upgradeName": "Bomb", "baseCoinCost": 600, "statUpgrades": [{"statType": "ExtraClusters", "growthPercent": 1, "growthFormula": "B + G * (L - 1)"}]}, "Grenade": {"baseCoinCost": 500}}}""");
        StartGame(coins: 0);

        var upgrades = UpgradeManager.instance!;
        Assert.Equal(("Bomb", 600), (upgrades.GetGrenadeUpgrade(GrenadeType.Bomb)!.upgradeName, upgrades.GetGrenadeUpgrade(GrenadeType.Bomb)!.GetCoinCost()));
        Assert.Equal(500, upgrades.GetGrenadeUpgrade(GrenadeType.Grenade)!.GetCoinCost());
        Assert.Equal("Bomb", GrenadeUpgradeManager.instance!.GetGrenadeUpgrade(GrenadeType.Cluster)!.grenadeName);
        Assert.Equal(1, Prefs.GetInt("GrenadeUpgrade_Bomb_Level"));
        Assert.Contains(log.Messages(LogLevel.Info), l => l == "GrenadeUpgradeManager: Loading 2 weapon upgrades from GameParameters");
    }
}
