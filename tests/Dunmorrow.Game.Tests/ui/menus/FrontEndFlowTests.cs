using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>A launch played through the front end with scripted taps and keys, headless.</summary>
public sealed class FrontEndFlowTests
{
    [Fact]
    public void The_splash_holds_the_game_until_the_tap_and_then_the_main_menu_opens()
    {
        using var r = new MenuRig();
        r.Seconds(0.5);
        // The game scene has loaded under the splash; until the tap nothing plays.
        Assert.NotNull(Menu.instance);
        Assert.False(r.Loader.continueLoading);
        Assert.Equal("", r.Loader.tapToContinue!.text);
        r.Seconds(1);
        Assert.Equal(LoadingScript.TapText, r.Loader.tapToContinue.text);
        r.Seconds(2);
        Assert.Equal(0, EnemyManager.instance!.bearsSpawnedEver);
        Assert.True(r.Loader.IsStartSplashActive());
        // The main menu has opened under the splash, which covers it.
        Assert.True(r.Menu.mainMenuActive);
        Assert.True(r.Loader.transform.Find("Splash")!.gameObject.activeSelf);

        r.Tap(r.Loader.transform.Find("TapTarget"));
        Assert.True(r.Loader.continueLoading);
        Assert.Equal(LoadingScript.LoadingText, r.Loader.tapToContinue.text);
        Assert.False(r.Loader.transform.Find("Splash")!.gameObject.activeSelf);
        r.Seconds(1);
        Assert.True(r.Menu.mainMenuActive && r.Menu.mainMenuRoot!.activeInHierarchy);
        Assert.False(r.Menu.isInGame);
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Play_pause_by_the_back_key_and_by_losing_the_focus_and_resume()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        int unpaused = 0, paused = 0;
        Menu.OnUnPauseListener += () => unpaused++;
        Menu.OnPauseListener += () => paused++;
        r.PlayFromMainMenu();
        Assert.Equal(1, unpaused);
        Assert.Equal(GameController.timeScale, Time.timeScale);
        Assert.True(KeychainPrefs.InBatchMode);
        Assert.True(r.Menu.pauseButton!.gameObject.activeInHierarchy);
        Assert.True(Dunmorrow.Game.UI.Hud.Hud.instance!.gameObject.activeInHierarchy);
        // The weapon bar, hidden with the HUD when its set-up came due, sets itself up once shown.
        r.Seconds(1.5);
        var bar = EngineObject.FindObjectOfType<HudWeaponScroller>()!;
        Assert.True(bar.initialized && bar.weaponButtons.Length > 3);
        Assert.Equal(Dunmorrow.Game.Weapons.GrenadeManager.instance!.currentWeapon, bar.centerOnChild!.centeredObject!.GetComponent<WeaponButtonNew>()!.grenadeType);

        // The back key pauses a run: game time stops, the batch is written, the pause screen is up.
        r.Back();
        Assert.Equal((1, 0f), (paused, Time.timeScale));
        Assert.False(r.Menu.isInGame);
        Assert.False(KeychainPrefs.InBatchMode);
        Assert.True(r.Menu.IsPauseGameOverActive() && r.Menu.pauseMenuRoot!.activeInHierarchy);
        Assert.False(r.Menu.pauseButton.gameObject.activeInHierarchy);
        // ... and resumes it from the pause screen.
        r.Back();
        r.Seconds(1);
        Assert.True(r.Menu.isInGame);
        Assert.Equal((2, GameController.timeScale), (unpaused, Time.timeScale));
        Assert.False(r.Menu.pauseMenuRoot.activeInHierarchy);

        // A window that loses the focus pauses the run; getting it back does not resume.
        r.Host.SetFocused(false);
        r.Frames(2);
        Assert.Equal((2, 0f), (paused, Time.timeScale));
        r.Host.SetFocused(true);
        r.Frames(2);
        Assert.False(r.Menu.isInGame);
        Assert.True(r.Menu.setFocusOnPause!.activeInHierarchy);
        var rect = r.Menu.setFocusOnPause.GetComponent<UIWidget>()!.GetScreenRect();
        UICamera.Raycast(new System.Numerics.Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2), out var hit);
        Assert.Equal("PlayAgainButton", hit?.name);
        r.Tap(r.Menu.setFocusOnPause);
        Assert.False(r.Menu.IsPauseGameOverActive());
        r.Seconds(1);
        Assert.True(r.Menu.isInGame);
        Assert.Equal(3, unpaused);
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }
}
