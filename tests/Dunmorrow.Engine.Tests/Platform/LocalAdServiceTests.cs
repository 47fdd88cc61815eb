/*
 * Drives LocalAdService through loading, showing and closing adverts, mostly with no host and no
 * waiting. The constructor subscribes to both kinds of ad, and each callback adds a line to one
 * shared list, so a test can compare the exact order of events. Tick takes the current time in
 * seconds, not a span, and it is during Tick that loads finish and callbacks arrive. The last two
 * tests cover the service as a host module and the offline setting.
 */
namespace Dunmorrow.Engine.Tests.Platform;

/// <summary>The desktop's ad service, driven by hand on real seconds: loads, fills, the advert's
/// countdown and the callbacks in a network's order.</summary>
public sealed class LocalAdServiceTests
{
    private readonly LocalAdService ads = new() { Defaults = new LocalAdSettings { LoadSeconds = 1f, CountdownSeconds = 3f, RewardLabel = "coins", RewardAmount = 7 } };
    private readonly List<string> calls = new();

    public LocalAdServiceTests()
    {
        // Each pass has its own tag variable, so the handlers keep "I" or "R" after the loop ends.
        foreach (var (events, tag) in new[] { (ads.Interstitial, "I"), (ads.Rewarded, "R") })
        {
            events.Loaded += u => calls.Add(tag + " loaded " + u);
            events.LoadFailed += (u, e) => calls.Add(tag + " load failed " + u + ": " + e);
            events.Displayed += u => calls.Add(tag + " displayed " + u);
            events.Clicked += u => calls.Add(tag + " clicked " + u);
            events.RevenuePaid += u => calls.Add(tag + " revenue " + u);
            events.ReceivedReward += (u, l, a) => calls.Add(tag + " reward " + u + " " + l + " " + a);
            events.Hidden += u => calls.Add(tag + " hidden " + u);
            events.DisplayFailed += (u, e) => calls.Add(tag + " display failed " + u + ": " + e);
        }
    }

    /// <summary>
    /// The load is requested before the clock moves, so its delay counts from the previous time, or
    /// from 0 if there was none, and not from t.
    /// </summary>
    private void LoadAt(AdKind kind, string unit, double t)
    {
        ads.Load(kind, unit);
        ads.Tick(t);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending { WatchedToTheEnd, ClosedEarly }

    /// <summary>
    /// The reward comes only when a rewarded ad's countdown runs out, and before Hidden. Closing
    /// early still brings the revenue callback. Interstitials report neither.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Rewarded, Ending.WatchedToTheEnd, new[] { "R loaded v", "R displayed v", "R revenue v", "R reward v coins 7", "R hidden v" })]
    [InlineData(AdKind.Rewarded, Ending.ClosedEarly, new[] { "R loaded v", "R displayed v", "R revenue v", "R hidden v" })]
    [InlineData(AdKind.Interstitial, Ending.WatchedToTheEnd, new[] { "I loaded v", "I displayed v", "I hidden v" })]
    [InlineData(AdKind.Interstitial, Ending.ClosedEarly, new[] { "I loaded v", "I displayed v", "I hidden v" })]
    public void A_shown_ad_raises_its_callbacks_in_order_on_later_frames(AdKind kind, Ending ending, string[] expected)
    {
        ads.Tick(0);
        ads.Load(kind, "v");
        ads.Tick(0.9);                     // still loading
        Assert.False(ads.IsReady(kind, "v"));
        ads.Tick(1.0);
        Assert.True(ads.IsReady(kind, "v"));
        ads.Show(kind, "v");
        Assert.Equal(["" + kind.ToString()[0] + " loaded v"], calls);  // nothing from inside Show
        Assert.False(ads.IsReady(kind, "v"));                         // the ad is used up
        ads.Tick(1.5);
        Assert.Equal(3, ads.Current!.SecondsLeft);                     // 2.5 s of 3 left, rounded up
        if (ending == Ending.ClosedEarly) ads.Close();
        // Shown at 1.0 with a 3-second countdown, the ad ends at 4.0 on its own; nobody has to
        // close it.
        ads.Tick(4.1);
        Assert.Null(ads.Current);
        Assert.Equal(expected, calls);
    }

    [Theory]
    [InlineData(AdFill.NoFill, "R load failed u: no fill")]
    [InlineData(AdFill.LoadError, "R load failed u: network error")]
    public void A_load_without_an_ad_fails_after_its_delay_and_may_be_asked_again(AdFill fill, string expected)
    {
        // Settings under a unit's name replace the defaults for that unit alone.
        ads.PerUnit["u"] = ads.Defaults with { Fill = fill };
        // Requested at time 0 and due at 1.0, so at 0.5 even the failure has not been reported.
        LoadAt(AdKind.Rewarded, "u", 0.5);
        Assert.Empty(calls);
        ads.Tick(1.0);
        Assert.Equal([expected], calls);
        ads.Load(AdKind.Rewarded, "u");
        // A failed load no longer blocks the unit, so the repeat counts as a new request.
        Assert.Equal(2, ads.LoadRequests);
    }

    [Fact]
    public void A_display_failure_uses_up_the_ad_and_shows_nothing()
    {
        ads.PerUnit["v"] = ads.Defaults with { FailDisplay = true };
        LoadAt(AdKind.Rewarded, "v", 0);
        ads.Tick(1);
        ads.Show(AdKind.Rewarded, "v");
        ads.Tick(1.1);
        Assert.Null(ads.Current);
        Assert.False(ads.IsReady(AdKind.Rewarded, "v"));
        // The comparison is exact: a failed display brings no Displayed, revenue or Hidden
        // callback.
        Assert.Equal(["R loaded v", "R display failed v: the ad could not be displayed"], calls);
    }

    [Fact]
    public void Loading_twice_starts_one_load_and_an_empty_unit_fails()
    {
        ads.Load(AdKind.Interstitial, "i");
        ads.Load(AdKind.Interstitial, "i");
        ads.Load(AdKind.Interstitial, "");
        ads.Tick(1);
        // The empty unit's failure comes ahead of "i" although it was asked for later.
        Assert.Equal(["I load failed : invalid ad unit id", "I loaded i"], calls);
        ads.Load(AdKind.Interstitial, "i");               // loaded already
        // Four calls to Load count as only two requests, since repeating a unit that is loading or
        // loaded starts nothing.
        Assert.Equal(2, ads.LoadRequests);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_callbacks_still_come()
    {
        using var log = new LogCapture();
        ads.Rewarded.Displayed += _ => throw new InvalidOperationException("boom");
        // With no countdown, the single Tick at 1.1 carries the ad from display to Hidden.
        ads.Defaults = ads.Defaults with { CountdownSeconds = 0f };
        LoadAt(AdKind.Rewarded, "v", 0);
        ads.Tick(1);
        ads.Show(AdKind.Rewarded, "v");
        ads.Tick(1.1);
        Assert.Contains("R hidden v", calls);
        Assert.True(log.HasError("Displayed handler of v"));
    }

    [Fact]
    public void As_a_module_it_runs_on_the_hosts_real_clock()
    {
        using var t = new TestHost();
        var service = Ads.Local!;
        Assert.Same(service, Ads.DefaultInstance);
        bool loaded = false;
        service.Interstitial.Loaded += _ => loaded = true;
        service.Load(AdKind.Interstitial, "i");
        // This is the host's own service, not the one in the field, so its default delay applies:
        // it must lie between 0.9 and 1.1 seconds.
        t.Seconds(0.9);
        Assert.False(loaded);
        t.Seconds(0.2);
        Assert.True(loaded);
    }

    /// <summary>
    /// The value is trimmed and compared without regard to case, as " True " shows. Unset, empty
    /// and "0" all mean online.
    /// </summary>
    [Theory]
    [InlineData(null, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("0", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("1", NetworkReachability.NotReachable)]
    [InlineData(" True ", NetworkReachability.NotReachable)]
    public void The_desktop_is_on_its_network_unless_the_offline_variable_says_otherwise(string? value, NetworkReachability expected)
        => Assert.Equal(expected, ApplicationInfo.ReachabilityFor(value));
}
