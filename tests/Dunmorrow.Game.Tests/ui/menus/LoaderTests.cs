using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The boot loader after the splash: the loading cover that counts operations and lets a touch
/// end an overdue one, and the interstitial that it covers before the next run after a game over.</summary>
public sealed class LoaderTests
{
    private static IEnumerator WaitReal(double seconds, Action? then = null)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        then?.Invoke();
    }

    private static bool LoaderShows(LoadingScript loader) => loader.transform.Find("LoadingPanel")!.gameObject.activeSelf;

    [Fact]
    public void Before_the_tap_the_loader_cannot_be_hidden()
    {
        using var r = new MenuRig();
        r.Seconds(1.5);
        r.Loader.Display(false);
        Assert.True(r.Loader.transform.Find("Splash")!.gameObject.activeSelf);
    }

    [Fact]
    public void An_overdue_operation_is_ended_by_a_touch_after_eight_seconds_and_finishes_once()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        var panel = LoadingPanel.instance!;
        int begun = 0, finished = 0, ended = 0;
        panel.OnLoadingBegin = () => begun++;
        panel.OnLoadingFinish = () => finished++;
        try
        {
            LoadingScript.interstitialRoutine = () => WaitReal(20, () => ended++);
            r.Loader.RunAds(true);
            r.Frames(2);
            Assert.Equal((1, 1, 0), (panel.loadingOperations, begun, finished));
            Assert.True(LoaderShows(r.Loader));
            // The Ads look: its card on, the splash picture and the splash's tap target off.
            Assert.All(panel.adsStyleBehaviours, b => Assert.True(b.enabled));
            Assert.All(panel.splashStyleBehaviours, b => Assert.False(b.enabled));

            r.Seconds(4);
            r.Tap(r.Loader.transform.Find("LoadingPanel/AdShade"));
            Assert.Equal(1, panel.loadingOperations);
            r.Seconds(5);
            Assert.True(panel.touchKillsLoading);
            r.Tap(r.Loader.transform.Find("LoadingPanel/AdShade"));
            Assert.Equal((0, 1), (panel.loadingOperations, finished));
            Assert.False(panel.touchKillsLoading);
            Assert.False(LoaderShows(r.Loader));

            // The operation belonged to the hidden cover and stopped with it; its watcher on the start-up
            // runner then finds the count at 0 and raises nothing.
            r.Seconds(12);
            Assert.Equal((0, 0, 1), (ended, panel.loadingOperations, finished));
        }
        finally
        {
            LoadingScript.interstitialRoutine = null;
        }
    }

    [Fact]
    public void Without_splash_look_components_a_change_of_look_never_loads_or_drops_the_splash()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        var panel = LoadingPanel.instance!;
        panel.splashStyleBehaviours = [];
        r.Log.Clear();
        panel.ChangeStyle(LoadingPanel.Style.Ads);
        panel.ChangeStyle(LoadingPanel.Style.Splash);
        Assert.DoesNotContain(r.Log.Messages(LogLevel.Info), m => m.StartsWith("LoadingScript.LoadSplash", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_game_over_with_ads_on_the_next_run_starts_when_the_interstitial_has_run()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.Menu.runInterstitialAds = true;
        bool adRunning = false;
        try
        {
            LoadingScript.interstitialRoutine = () => { adRunning = true; return WaitReal(2, () => adRunning = false); };
            r.PlayFromMainMenu();
            Truck.instance!.TakeDamage(100000);
            r.Seconds(6);
            Assert.True(GameController.instance!.isGameOverState);
            r.Menu.gameOverSpinDialog!.CollectClicked();
            r.Seconds(1);
            r.Menu.SelectWave1();
            r.Frames(2);
            // The cover and its ad first; play starts when it ends.
            Assert.True(adRunning);
            Assert.True(LoaderShows(r.Loader));
            Assert.False(r.Menu.isInGame);
            r.Seconds(3);
            Assert.False(adRunning);
            Assert.True(r.Menu.isInGame);
            Assert.False(r.Menu.runGameOverAds);
            Assert.Null(LoadingPanel.instance!.OnLoadingFinish);
            Assert.Empty(r.Log.Messages(LogLevel.Error));
        }
        finally
        {
            LoadingScript.interstitialRoutine = null;
        }
    }
}
