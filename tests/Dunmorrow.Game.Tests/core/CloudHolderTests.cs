/*
 * Checks that CloudSetting and CloudList follow the settings text from one parse to the next. A
 * holder starts at its default, is updated by each later Parse of the settings object, and lets go
 * of the file when disposed, so the order of creating, parsing and disposing decides what each
 * test sees.
 */
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class CloudHolderTests
{
    [Fact]
    public void A_setting_holds_its_default_until_the_next_parse_then_follows_every_parse()
    {
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        using var reward = new CloudSetting<int>(10, "AndroidAds", "FlurryOfferRewardFree");
        using var delay = new CloudSetting<float>(1f, "InterstitialSettings", "timeBetweenAds");

        // The built-in copy was parsed before the holders existed.
        Assert.Equal(10, (int)reward);
        Assert.Equal(1f, delay.currentValue);

        settings.Parse("{\"AndroidAds\":{\"FlurryOfferRewardFree\":75},\"InterstitialSettings\":{\"timeBetweenAds\":30}}");
        Assert.Equal(75, (int)reward);
        Assert.Equal(30f, (float)delay);

        // Text where a number is expected and a section that is absent both bring back the
        // default; the 75 and 30 of the previous parse are not kept.
        settings.Parse("{\"AndroidAds\":{\"FlurryOfferRewardFree\":\"lots\"}}");
        Assert.Equal(10, reward.currentValue);
        Assert.Equal(1f, delay.currentValue);
    }

    [Fact]
    public void A_list_follows_every_parse_and_falls_back_to_its_default_list()
    {
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        var fallback = new List<string> { "default tip" };
        using var tips = new CloudList<string>(fallback, "Tips");
        Assert.Same(fallback, tips.Value);

        settings.Parse("{\"Tips\":[\"one\",\"two\"]}");
        Assert.Equal(["one", "two"], (List<string>)tips);

        // One element of the wrong type rejects the whole list: "one" is not kept, and the very
        // same fallback instance is handed out again.
        settings.Parse("{\"Tips\":[\"one\",2]}");
        Assert.Same(fallback, tips.Value);
    }

    [Fact]
    public void A_disposed_holder_stops_following_the_file()
    {
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        var reward = new CloudSetting<int>(10, "FlurryOfferRewardPaid");
        var tips = new CloudList<string>([], "Tips");
        settings.Parse("{\"FlurryOfferRewardPaid\":20,\"Tips\":[\"a\"]}");

        // Disposing freezes the last parsed values, 20 and "a". It neither restores the defaults
        // nor blocks reading.
        reward.Dispose();
        tips.Dispose();
        settings.Parse("{\"FlurryOfferRewardPaid\":30,\"Tips\":[\"b\"]}");

        Assert.Equal(20, reward.currentValue);
        Assert.Equal(["a"], tips.Value);
    }
}
