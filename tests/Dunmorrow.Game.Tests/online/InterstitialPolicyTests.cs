/*
 * Runs the game-over advert as the loading screen would, through the static routine hook, and
 * checks when the operation ends, what result it leaves and how launches are counted. A small
 * driver behaviour steps the routine, while the ads rig supplies fills, countdowns and the passing
 * of time. The handler needs its runner assigned before time advances. Time scale is static, so
 * the test that freezes it also puts it back.
 */
using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online.Ads;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The game-over interstitial as the loading cover runs it, and the launch count.</summary>
public sealed class InterstitialPolicyTests
{
    public enum Case { WithAnAd, NoFill, GameTimeFrozen }

    private sealed class Host : Behaviour
    {
        public bool done;

        /// <summary>
        /// Passes each yielded value on to the engine, so waits inside the operation keep their
        /// length, and sets done only once the inner routine has run out.
        /// </summary>
        public IEnumerator Run(IEnumerator inner)
        {
            while (inner.MoveNext()) yield return inner.Current;
            done = true;
        }
    }

    [Theory]
    [InlineData(Case.WithAnAd, AdStatus.Success, true)]
    [InlineData(Case.NoFill, AdStatus.Failed, false)]
    [InlineData(Case.GameTimeFrozen, AdStatus.Success, true)]
    public void The_cover_operation_shows_the_interstitial_and_ends_after_its_dismissal(Case c, AdStatus result, bool lastAdShowMoves)
    {
        using var r = new AdsRig(ads => ads.Defaults = ads.Defaults with { Fill = c == Case.NoFill ? AdFill.NoFill : AdFill.Fill, CountdownSeconds = 3f });
        var go = new GameObject("InterstitialHandler");
        var runner = go.AddComponent<GameOverAdRunner>();
        var handler = go.AddComponent<InterstitialHandler>();
        handler.adRunner = runner;
        var driver = new GameObject("Driver").AddComponent<Host>();
        r.Seconds(2);
        // Taken two seconds in, so a stamp made when the advert shows is measurably later.
        float before = handler.lastAdShow;
        Assert.Same(handler, InterstitialHandler.Instance);
        // With game time stopped, a wait on scaled time would never finish and the loading cover
        // would stay up.
        if (c == Case.GameTimeFrozen) Time.timeScale = 0f;

        driver.StartRoutine(driver.Run(LoaderOperation()));
        r.Frames(3);
        if (c == Case.NoFill)
        {
            // Nothing to show: the operation is over at once.
            Assert.True(driver.done);
        }
        else
        {
            Assert.NotNull(r.Ads.Current);
            // With a countdown of 3 seconds, the advert is still up after 2.5 and gone after 3.1.
            // The operation is then about 0.1 seconds past the dismissal and still waiting;
            // another 0.6 takes it beyond the half second.
            r.Seconds(2.5);
            Assert.False(driver.done);         // the advert still counts down
            r.Seconds(0.6);
            Assert.Null(r.Ads.Current);
            Assert.False(driver.done);         // half a second after the dismissal
            r.Seconds(0.6);
            Assert.True(driver.done);
        }
        Assert.Equal(result, runner.LastResult);
        Assert.True(runner.Finished);
        Assert.Equal(lastAdShowMoves, handler.lastAdShow > before);
        Time.timeScale = 1f;
    }

    /// <summary>What the loader runs as its operation.</summary>
    private static IEnumerator LoaderOperation() => Dunmorrow.Game.UI.Menus.LoadingScript.interstitialRoutine!.Invoke();

    [Fact]
    public void A_silent_ad_service_holds_the_run_back_only_until_the_time_out()
    {
        // A countdown of 1000 seconds outlasts the test, so only the time-out can end the run. It
        // is checked one second before the limit and one second after it.
        using var r = new AdsRig(ads => ads.Defaults = ads.Defaults with { CountdownSeconds = 1000f });
        var go = new GameObject("InterstitialHandler");
        var runner = go.AddComponent<GameOverAdRunner>();
        go.AddComponent<InterstitialHandler>().adRunner = runner;
        r.Seconds(2);
        runner.Run();
        r.Seconds(GameOverAdRunner.DismissTimeout - 1);
        Assert.True(runner.Running);
        r.Seconds(2);
        Assert.False(runner.Running);
    }

    [Theory]
    [InlineData(901, 2)]
    [InlineData(900, 1)]
    public void The_first_start_counts_one_launch_and_a_return_after_more_than_900_seconds_another(int away, int launches)
    {
        using var r = new AdsRig();
        var handler = new GameObject("InterstitialHandler").AddComponent<InterstitialHandler>();
        Assert.Equal(1, InterstitialHandler.GetLaunchCount());
        r.Host.SetPaused(true);
        // The absence passes while the host is paused and is judged on the return: exactly 900
        // seconds adds nothing, 901 adds a launch.
        r.Seconds(away);
        r.Host.SetPaused(false);
        r.Frames(1);
        Assert.Equal(launches, KeychainPrefs.GetInt(InterstitialHandler.LAUNCH_COUNT_KEY, 0));
        Assert.NotNull(handler.lastPause);
    }
}
