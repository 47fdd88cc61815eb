using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The ends of a run played through the screens: a death to the game-over screen and the
/// next run from wave 1 or from a checkpoint, a restart from the pause screen, and a quit in the middle
/// of a run that the next launch opens on the pause screen.</summary>
public sealed class RunEndFlowTests
{
    private static void Wreck(MenuRig r)
    {
        Truck.instance!.TakeDamage(100000);
        r.Seconds(6);
        Assert.True(GameController.instance!.isGameOverState, "the truck's death did not end the run");
    }

    /// <summary>The reward's collect button; the missions board with the first run's finished mission
    /// and its continue button; then a world button: the starting-wave choice opens.</summary>
    private static void CollectAndPickARoad(MenuRig r)
    {
        var reward = r.Menu.gameOverSpinDialog!;
        Assert.True(reward.IsShowing());
        r.Seconds(0.5);
        r.Tap(reward.transform.Find("Frame/CollectButton"));
        Assert.False(reward.IsShowing());
        r.Frames(2);
        Assert.True(r.Menu.actualMissionDisplays!.activeInHierarchy, "the finished mission was not shown");
        Assert.False(r.Menu.playButtonDisplay!.activeSelf);
        for (int i = 0; i < 200 && !r.Menu.missionsContinueButton!.activeInHierarchy; i++) r.Seconds(0.1);
        r.Tap(r.Menu.missionsContinueButton);
        r.Seconds(1);
        Assert.True(r.Menu.playButtonDisplay!.activeInHierarchy);
        r.Tap(r.Menu.playButtonDisplay.transform.Find("CountryButton"));
        r.Frames(2);
        Assert.True(r.Menu.waveSelectionModal!.activeInHierarchy);
    }

    public enum Start { WaveOne, Checkpoint }

    [Theory]
    [InlineData(Start.WaveOne, 25, 1)]
    [InlineData(Start.Checkpoint, 25, 20)]  // a best of 25 completed waves: the checkpoint is wave 20
    [InlineData(Start.Checkpoint, 40, 40)]
    public void A_death_opens_the_game_over_screen_and_the_next_run_starts_at_the_chosen_wave(Start start, int best, int expectedWave)
    {
        using var r = new MenuRig(beforeBoot: () => Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, best));
        r.ToMainMenu();
        r.PlayFromMainMenu();
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        var weaponBar = Dunmorrow.Game.UI.Hud.Hud.instance!.transform.Find("Bottom/BottomRight/BarBack")!.GetComponent<UIWidget>()!;
        var inPlay = weaponBar.GetScreenRect();
        Wreck(r);
        // The bottom bar has slid down off the screen, out from under the game-over screen's controls.
        Assert.True(MathF.Abs(weaponBar.GetScreenRect().y - inPlay.y) > inPlay.height + 100f, "the weapon bar stayed up at the game over");

        // The game-over screen: its own parts and the best wave, the reward over it.
        var menu = r.Menu;
        Assert.True(menu.IsPauseGameOverActive() && menu.gameOverSpecificStuff!.activeInHierarchy);
        Assert.False(menu.smallPlayButton!.activeInHierarchy);
        Assert.Equal(Menu.BestWavePrefix + best, menu.gameOverScoreLabel!.text);
        CollectAndPickARoad(r);
        // One wave of the session at 50 coins.
        Assert.Equal(coins + 50, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        string checkpointText = "Wave " + Menu.CheckpointFor(best);
        Assert.Equal(checkpointText, menu.checkpointButtonLabel!.text);
        Assert.False(menu.checkpointButtonDisabled!.activeSelf);

        r.Tap(menu.waveSelectionModal!.transform.Find(start == Start.WaveOne ? "Frame/Wave1Button" : "Frame/CheckpointButton"));
        Assert.False(menu.waveSelectionModal.activeSelf);
        // The first play after a game over runs an advert behind the loader's cover; then the run starts.
        for (int i = 0; i < 200 && !menu.isInGame; i++) r.Seconds(0.1);
        Assert.True(menu.isInGame);
        // Past the wave system's restart half a second into play, and well after it.
        r.Seconds(3);
        Assert.False(GameController.instance!.isGameOverState);
        Assert.Equal(expectedWave, WaveManager.instance!.CurrentWaveNumber + 1);
        Assert.Equal(expectedWave, GameOverSpinDialog.sessionStartWave);
        r.Seconds(3);
        Assert.Equal(expectedWave, WaveManager.instance.CurrentWaveNumber + 1);
        Assert.Equal(inPlay.y, weaponBar.GetScreenRect().y, 1f);   // back up in the next run
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_completed_tenth_wave_the_checkpoint_button_is_covered_and_does_nothing()
    {
        using var r = new MenuRig(beforeBoot: () => Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 9));
        r.ToMainMenu();
        r.PlayFromMainMenu();
        Wreck(r);
        CollectAndPickARoad(r);
        Assert.Equal("Wave 10", r.Menu.checkpointButtonLabel!.text);
        Assert.True(r.Menu.checkpointButtonDisabled!.activeSelf);
        r.Menu.SelectCheckpoint();
        Assert.True(r.Menu.waveSelectionModal!.activeSelf);
        Assert.False(r.Menu.isInGame);
    }

    [Fact]
    public void Restart_from_the_pause_screen_asks_first_and_plays_from_wave_1()
    {
        using var r = new MenuRig(beforeBoot: () => Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 30));
        r.ToMainMenu();
        r.PlayFromMainMenu();
        WaveManager.instance!.SetStartingWave(7);
        r.Seconds(1);
        Assert.Equal(7, WaveManager.instance.CurrentWaveNumber + 1);
        r.Back();
        r.Tap(r.Menu.smallPlayButton!.transform.Find("RestartButton"));
        var ask = Dialog.Instance!;
        Assert.True(ask.IsShowing());
        Assert.Equal(("Restart?", "All progress will  be lost"), (ask.titleLabel!.text, ask.BodyLabel!.text));
        r.Yes();
        r.Seconds(3);
        Assert.True(r.Menu.isInGame);
        Assert.Equal(1, WaveManager.instance.CurrentWaveNumber + 1);
        Assert.Equal(Truck.instance!.GetMaxHealth(), Truck.instance.health);
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    /// <summary>How a run in progress ends its launch: the pause screen's Quit and its question, or the
    /// game closed in the middle of play (the window's close button, a signal), which goes straight to
    /// the host's shutdown.</summary>
    public enum WayOut { PauseScreenQuit, ClosedDuringPlay }

    /// <summary>A run at wave 6 ended by the way out given; the data folder as the device keeps it.</summary>
    private static void QuitAtWaveSix(string keepIn, WayOut way = WayOut.PauseScreenQuit)
    {
        using var first = new MenuRig(beforeBoot: () => Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 30));
        first.ToMainMenu();
        first.PlayFromMainMenu();
        WaveManager.instance!.SetStartingWave(6);
        first.Seconds(2);
        PerRunMission().CurAmount = 4;                      // four bears hit in this run, not stored yet
        if (way == WayOut.PauseScreenQuit)
        {
            first.Back();
            first.Tap(first.Menu.pauseMenuRoot!.transform.Find("Controls/QuitButton"));
            Assert.Equal("Quit?", Dialog.Instance!.titleLabel!.text);
            first.Yes();
            Assert.True(first.Host.Application.QuitRequested);
        }
        first.Host.Shutdown();
        CopyFolder(first.DataFolder, keepIn);
    }

    /// <summary>The slot mission that counts within one run (a new run starts it from 0).</summary>
    private static Mission PerRunMission() => MissionManager.Singleton!.ActiveMissions.First(m => m is not null && !m.Lifetime && m.Key.StartsWith("HitBear", StringComparison.Ordinal))!;

    [Fact]
    public void A_restored_run_restarted_from_its_pause_screen_plays_from_wave_1()
    {
        string saved = Path.Combine(Path.GetTempPath(), "dunmorrow-relaunch-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            QuitAtWaveSix(saved);
            using var next = new MenuRig(dataFolder: saved);
            next.Seconds(1.5);
            next.Tap(next.Loader.transform.Find("TapTarget"));
            next.Seconds(1.5);
            Assert.True(next.Menu.isPausedOnStart);
            next.Tap(next.Menu.smallPlayButton!.transform.Find("RestartButton"));
            next.Yes();
            next.Seconds(3);
            Assert.True(next.Menu.isInGame);
            Assert.Equal(1, WaveManager.instance!.CurrentWaveNumber + 1);
            Assert.Equal("1", Dunmorrow.Game.UI.Hud.Hud.instance!.mileWaveLabel!.text);
            Assert.Empty(next.Log.Messages(LogLevel.Error));
        }
        finally
        {
            try { Directory.Delete(saved, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_Return_that_passes_the_splash_leaves_the_restored_pause_screen_up_with_its_resume_control_focused()
    {
        string saved = Path.Combine(Path.GetTempPath(), "dunmorrow-relaunch-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            QuitAtWaveSix(saved);
            using var next = new MenuRig(dataFolder: saved);
            next.Seconds(1.5);
            var menu = next.Menu;
            Assert.True(menu.isPausedOnStart);
            Assert.NotSame(menu.setFocusOnPause, UICamera.selectedObject); // the splash still covers it
            next.Input.PressKey(KeyCode.Return, 1);
            next.Seconds(1);
            Assert.True(next.Loader.continueLoading, "Return did not pass the splash");
            Assert.False(menu.isInGame);
            Assert.True(menu.isPausedOnStart && menu.IsPauseGameOverActive());
            Assert.Same(menu.setFocusOnPause, UICamera.selectedObject);
            // Now Return is the resume control's.
            next.Input.PressKey(KeyCode.Return, 1);
            next.Seconds(2);
            Assert.True(menu.isInGame);
        }
        finally
        {
            try { Directory.Delete(saved, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(WayOut.PauseScreenQuit)]
    [InlineData(WayOut.ClosedDuringPlay)]
    public void Quitting_mid_run_saves_a_snapshot_that_the_next_launch_opens_on_the_pause_screen_at_its_wave(WayOut way)
    {
        string saved = Path.Combine(Path.GetTempPath(), "dunmorrow-relaunch-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            QuitAtWaveSix(saved, way);
            using var next = new MenuRig(dataFolder: saved);
            next.Seconds(1.5);
            next.Tap(next.Loader.transform.Find("TapTarget"));
            next.Seconds(1.5);
            var menu = next.Menu;
            // The restored run: the pause screen at the saved wave, game time running behind it.
            Assert.True(menu.isPausedOnStart && menu.IsPauseGameOverActive());
            Assert.True(menu.pauseMenuRoot!.activeInHierarchy);
            Assert.False(menu.mainMenuRoot!.activeInHierarchy);
            Assert.Equal("6", menu.mileLabel!.text);
            Assert.Equal(GameController.timeScale, Time.timeScale);
            Assert.Same(menu.setFocusOnPause, UICamera.selectedObject);
            // Game time runs behind the restored pause screen, so the back key does not resume it.
            next.Back();
            Assert.False(menu.isInGame);
            Assert.Equal(LoadingScript.QuitTitle, Dialog.Instance!.titleLabel!.text);
            next.Back();
            Assert.False(Dialog.Instance.IsShowing());

            next.Tap(menu.setFocusOnPause);
            next.Seconds(2);
            Assert.True(menu.isInGame);
            Assert.False(menu.isPausedOnStart);
            Assert.Equal(6, WaveManager.instance!.CurrentWaveNumber + 1);
            // The same run goes on: no run start reached the missions, whose count of it is kept.
            Assert.Equal(4, PerRunMission().CurAmount);
            Assert.Empty(next.Log.Messages(LogLevel.Error));
        }
        finally
        {
            try { Directory.Delete(saved, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Coins_still_on_their_popup_when_the_player_pauses_and_quits_are_in_the_saved_store()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        CoinManager.instance!.DropCoinHelper(Truck.instance!.transform.position, 10, CoinManager.DropStyle.Particles, 1f, null, 0.4f);
        r.Back();                                       // paused while the 20 coins' popup plays
        r.Tap(r.Menu.pauseMenuRoot!.transform.Find("Controls/QuitButton"));
        r.Yes();
        Assert.True(r.Host.Application.QuitRequested);
        // What the quit wrote to the disk, before the host's own last save.
        Assert.Equal(coins + 20, new PreferenceStore(r.DataFolder).GetInt("Coins"));
    }

    [Fact]
    public void Quitting_from_the_main_menu_before_any_run_stores_no_snapshot_to_restore()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.Tap(r.Menu.mainMenuRoot!.transform.Find("TopLeft/QuitButton"));
        r.Yes();
        Assert.True(r.Host.Application.QuitRequested);
        Assert.Equal(0, KeychainPrefs.GetInt(SaveGame.useSavedParam, 0));
        Assert.False(SaveGame.instance!.IsSavedGamePending());
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
