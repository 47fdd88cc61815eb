using Dunmorrow.Engine;
using Dunmorrow.Game.Online.Ads;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The ad managers over the scripted local ad service: back-off after failed loads, how a shown
/// video ends, and that one screen's video never pays another.</summary>
public sealed class AdManagerTests
{
    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void Seven_failed_loads_wait_2_to_64_seconds_and_a_success_starts_again_at_2(AdKind kind)
    {
        var failedAt = new List<float>();
        using var r = new AdsRig(ads =>
        {
            ads.Defaults = ads.Defaults with { LoadSeconds = 0f, Fill = AdFill.LoadError };
            (kind == AdKind.Interstitial ? ads.Interstitial : ads.Rewarded).LoadFailed += (_, _) => failedAt.Add(Time.time);
        });
        r.Seconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        // The first failure comes at once; each later one after its wait (and the frame the answer takes).
        var waits = new List<int>();
        for (int i = 1; i < failedAt.Count; i++) waits.Add((int)MathF.Round(failedAt[i] - failedAt[i - 1]));
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits.Take(7));

        // The next try fills; the ad is shown and closed, the manager asks again, and that fails after 2 s.
        r.Ads.Defaults = r.Ads.Defaults with { Fill = AdFill.Fill, CountdownSeconds = 0f };
        r.Seconds(65);
        Assert.True(r.Ads.IsReady(kind, kind == AdKind.Interstitial ? r.Interstitials._unitID : r.Videos._unitID));
        Assert.Equal(0, kind == AdKind.Interstitial ? r.Interstitials._retry : r.Videos._retry);
        r.Ads.Defaults = r.Ads.Defaults with { Fill = AdFill.LoadError };
        failedAt.Clear();
        Assert.True(kind == AdKind.Interstitial ? r.Interstitials.ShowInterstitial() : r.Videos.ShowVideo());
        r.Seconds(2.5);
        Assert.Equal(2, failedAt.Count);
        Assert.Equal(2, (int)MathF.Round(failedAt[1] - failedAt[0]));
    }

    public enum Ending { Watched, ClosedEarly, DisplayFailed }

    [Theory]
    [InlineData(Ending.Watched, 0, 1, 0)]     // a reward of 0 pays 1
    [InlineData(Ending.Watched, -3, 1, 0)]
    [InlineData(Ending.Watched, 5, 5, 0)]
    [InlineData(Ending.ClosedEarly, 5, 0, 1)]  // closed before the end: cancelled only
    [InlineData(Ending.DisplayFailed, 5, 0, 1)]
    public void A_shown_video_ends_in_exactly_one_of_completed_or_cancelled(Ending ending, int networkAmount, int paid, int cancelled)
    {
        using var r = new AdsRig(ads => ads.Defaults = ads.Defaults with { RewardAmount = networkAmount, FailDisplay = ending == Ending.DisplayFailed });
        r.Listen();
        r.Seconds(1);
        Assert.True(r.Videos.HasVideo());
        Assert.True(r.Videos.ShowVideo());
        r.Frames(2);
        if (ending == Ending.ClosedEarly)
        {
            Assert.NotNull(r.Ads.Current);
            r.Ads.Close();
        }
        r.Seconds(3);
        Assert.Equal(paid == 0 ? [] : [paid], r.Completed);
        Assert.Equal(cancelled, r.Cancelled);
        Assert.Null(r.Videos._pendingReward);
        // Whatever the end, the next video is loaded again.
        Assert.True(r.Videos.HasVideo());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_or_failed_interstitial_is_dismissed_once_and_the_next_one_loads(bool failDisplay)
    {
        using var r = new AdsRig(ads => ads.Defaults = ads.Defaults with { FailDisplay = failDisplay });
        r.Listen();
        r.Seconds(1);
        Assert.True(r.Interstitials.ShowInterstitial());
        r.Seconds(3);
        Assert.Equal(1, r.Dismissed);
        Assert.True(r.Interstitials.HasInterstitial());
        Assert.Empty(r.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Nothing_loaded_answers_false_and_a_ready_ad_is_not_loaded_again()
    {
        using var r = new AdsRig(ads => ads.Defaults = ads.Defaults with { Fill = AdFill.NoFill });
        r.Listen();
        Assert.False(r.Videos.ShowVideo());
        Assert.False(r.Interstitials.ShowInterstitial());
        Assert.Equal((0, 0), (r.Completed.Count, r.Cancelled));
        r.Ads.Defaults = r.Ads.Defaults with { Fill = AdFill.Fill };
        r.Seconds(3);
        int loads = r.Ads.LoadRequests;
        r.Videos.RequestVideo();
        Assert.Equal(loads, r.Ads.LoadRequests);
        Assert.Contains("VantrelVideoManager - video already loaded, canceling request ", r.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void After_a_cancelled_video_on_one_screen_a_completed_one_on_another_pays_only_that_screen()
    {
        using var r = new AdsRig();
        var paid = new List<string>();
        var first = new VideoRewardSubscription(_ => paid.Add("first"));
        var second = new VideoRewardSubscription(_ => paid.Add("second"));
        // Refused before anything has loaded: no claim is left behind.
        Assert.False(first.Show());
        Assert.False(first.IsSubscribed);
        r.Seconds(1);
        Assert.True(first.Show());
        r.Frames(2);
        r.Ads.Close();
        r.Frames(2);
        Assert.False(first.IsSubscribed);
        r.Seconds(1);
        Assert.True(second.Show());
        Assert.True(second.Show());  // a second press while its video runs adds no second claim
        r.Seconds(3);
        Assert.Equal(["second"], paid);
        Assert.False(second.IsSubscribed);
    }
}
