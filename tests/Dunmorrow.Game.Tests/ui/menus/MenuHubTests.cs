/*
 * Checks how the menu hub moves between menu, run, pause and game over, with the whole game driven
 * headless through MenuRig. Each test that needs the game first reaches the main menu, then steers
 * by taps, the back key or host pause signals and reads the result from the Menu flags and
 * Time.timeScale. Handlers added to the static Menu.OnUnPauseListener are not removed here; the
 * rig calls Menu.ResetEventsForTests when it is built and when it is disposed.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>Rules of the menu hub: the passage into play, the return to the app, the play button's gate
/// and the starting-wave checkpoints.</summary>
public sealed class MenuHubTests
{
    public enum Flagged { Neither, HiddenMainMenu }

    [Theory]
    [InlineData(Flagged.Neither)]
    [InlineData(Flagged.HiddenMainMenu)]   // the flagged screen's root is hidden, so its fade can never finish
    public void Play_always_brings_back_the_game_speed_and_the_unpause_event(Flagged flagged)
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.PlayFromMainMenu();
        r.Back();
        int unpaused = 0;
        Menu.OnUnPauseListener += () => unpaused++;
        var menu = r.Menu;
        // The run was just paused with the back key. Clearing this flag by hand leaves DoPlay with
        // no flagged screen to fade out, or with just the hidden main menu in the other case.
        menu.pauseGameOverActive = false;
        if (flagged == Flagged.HiddenMainMenu) menu.mainMenuActive = true;
        menu.DoPlay();
        r.Frames(2);
        Assert.Equal(1, unpaused);
        Assert.True(menu.isInGame);
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.False(menu.pauseMenuRoot!.activeInHierarchy);
    }

    [Fact]
    public void The_return_to_the_app_pauses_a_run_but_not_a_game_over_nor_the_way_to_the_background()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        // Before any run nothing pauses.
        r.Host.SetPaused(true);
        r.Host.SetPaused(false);
        Assert.True(r.Menu.mainMenuActive);
        Assert.False(r.Menu.IsPauseGameOverActive());
        r.PlayFromMainMenu();
        // Going to the background leaves the run as it is; the pause comes with SetPaused(false),
        // on the way back.
        r.Host.SetPaused(true);
        r.Frames(1);
        Assert.True(r.Menu.isInGame);
        r.Host.SetPaused(false);
        r.Frames(1);
        Assert.False(r.Menu.isInGame);
        Assert.True(r.Menu.IsPauseGameOverActive());
        Assert.Equal(0f, Time.timeScale);

        r.Back();
        r.Seconds(1);
        Assert.True(r.Menu.isInGame);
        // The weapon level announcement (its content belongs to the HUD; here the dialog itself).
        var level = Dunmorrow.Game.Content.UI.DialogContent.BuildLocal<WeaponLevelDialog>(Dunmorrow.Game.UI.Hud.Hud.instance!.transform.parent!, "WeaponLevelDialog", 99);
        r.Frames(1);
        // While this dialog is active, the return to the app must not put the pause screen over
        // it.
        level.isActive = true;
        r.Host.SetPaused(true);
        r.Host.SetPaused(false);
        Assert.True(r.Menu.isInGame);
        level.isActive = false;

        Truck.instance!.TakeDamage(100000);
        r.Seconds(6);
        bool before = r.Menu.IsPauseGameOverActive();
        r.Host.SetPaused(true);
        r.Host.SetPaused(false);
        Assert.Equal(before, r.Menu.IsPauseGameOverActive());
        Assert.True(GameController.instance!.isGameOverState);
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_quick_presses_of_play_start_one_spin_and_one_run()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        int unpaused = 0;
        Menu.OnUnPauseListener += () => unpaused++;
        r.Tap(r.Menu.bigPlayButton);
        // The handler is called directly, so the closed gate in playButtonEnabled has to stop the
        // second press, not the button.
        r.Menu.PlayClicked();
        Assert.False(r.Menu.playButtonEnabled);
        r.Seconds(3);
        Assert.Equal(1, unpaused);
        Assert.Single(r.Log.Messages(LogLevel.Info), m => m == "StartWaveManagerDelayed: wasFirstGame=True");
        r.Seconds(2);
        Assert.True(r.Menu.playButtonEnabled);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    [InlineData(19, 10)]
    [InlineData(25, 20)]
    [InlineData(40, 40)]
    public void The_checkpoint_is_the_highest_multiple_of_ten_reached_never_below_ten(int best, int checkpoint)
        => Assert.Equal(checkpoint, Menu.CheckpointFor(best));
}
