using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class FetchDownloadTests
{
    private const string Remote = "{\"FileVersions\":{\"FetchSettings\":4},\"FlurryOfferRewardFree\":300}";

    [Fact]
    public void A_fresh_start_downloads_caches_and_then_trusts_the_server_file()
    {
        using var f = new FetchFixture();
        f.Server.Serve("settings.txt", Remote);
        int events = 0;
        FetchSettings.SettingsChangedEvent += () => events++;

        var settings = f.CreateSettings();
        Assert.Equal(1, events);
        Assert.Equal(250, settings.GetSetting(0, "FlurryOfferRewardFree"));

        f.Frames();
        f.RunUntilIdle(settings);

        // The built-in copy lists version 1 and the download lists 4: the download's own announcement
        // does not fetch it again, and version 4 is stored with it.
        Assert.Equal(1, f.Server.CountFor("settings.txt"));
        Assert.Equal(2, events);
        Assert.Equal(300, settings.GetSetting(0, "FlurryOfferRewardFree"));
        Assert.Equal(Encoding.UTF8.GetBytes(Remote), File.ReadAllBytes(f.CachePath()));
        Assert.Equal(FetchService.trustworthySig(Remote), Prefs.GetString("FetchSettingsSignature"));
        Assert.Equal(4, Prefs.GetInt("FileVersionsFetchSettings", -1));
        var stored = double.Parse(Prefs.GetString("FetchSettingsLastDownload"), CultureInfo.InvariantCulture);
        Assert.InRange(UtilScript.CurrentUnixTime() - stored, 0, 30);
        Assert.NotEqual((double)(float)stored, stored); // not squeezed into a float's 128 s steps
        Assert.Equal(FetchService.CacheStatus.Valid, settings.CachedVersionStatus());

        var path = f.Server.Requests[0];
        Assert.Matches(new Regex(@"^/Dunmorrow/Google/1\.3/default/settings\.txt\?t=\d+\.\d{3}$"), path);
        Assert.Contains("CONTENT URL " + f.Server.BaseUrl + path, f.Log.Messages(LogLevel.Info));

        f.Restart();
        settings = f.CreateSettings();
        Assert.Equal(300, settings.GetSetting(0, "FlurryOfferRewardFree"));
        f.Frames();
        f.RunRealTime(0.3);
        Assert.Equal(1, f.Server.CountFor("settings.txt"));
    }

    [Fact]
    public void A_service_downloads_only_when_the_settings_list_a_version_it_does_not_hold()
    {
        using var f = new FetchFixture();
        const string settingsText = "{\"FileVersions\":{\"FetchSettings\":2,\"FetchPrices\":5}}";
        FetchTestData.StoreCache(f, "settings.txt", "FetchSettings", settingsText, version: 2);
        FetchTestData.StoreCache(f, "prices.txt", "FetchPrices", "{\"old\":true}", version: 5);
        f.Restart();
        var settings = f.CreateSettings();
        var prices = new GameObject("Prices").AddComponent<TestPrices>();
        Assert.Equal(["{\"old\":true}"], prices.parsed);

        f.Frames();
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        settings.Parse(settingsText);
        f.RunRealTime(0.3);
        Assert.Empty(f.Server.Requests);

        f.Server.Serve("settings.txt", "{\"FileVersions\":{\"FetchSettings\":2,\"FetchPrices\":6}}");
        f.Server.Serve("prices.txt", "{\"new\":true}");
        settings.DownloadLatest();
        f.RunUntil(() => prices.parsed.Count == 2);
        f.RunUntilIdle(prices);
        f.RunUntilIdle(settings);

        Assert.Equal(1, f.Server.CountFor("prices.txt"));
        Assert.Equal("{\"new\":true}", prices.parsed[1]);
        Assert.Equal(6, Prefs.GetInt("FileVersionsFetchPrices"));
        Assert.Equal("{\"new\":true}", File.ReadAllText(f.CachePath("prices.txt")));
        Assert.Equal(FetchService.CacheStatus.Valid, prices.CachedVersionStatus());
    }

    [Theory]
    [InlineData(404, "missing", false, false, "404 Not Found")]
    [InlineData(500, "{\"FileVersions\":{}}", false, false, "500 Internal Server Error")]
    [InlineData(200, "{\"FileVersions\":{\"FetchSettings\":9},", true, false, "")]
    [InlineData(200, "", false, false, "")]
    [InlineData(302, "", false, true, "302 Found")]
    public void A_failed_response_is_a_warning_stores_nothing_and_keeps_the_copy_in_use(int status, string body, bool cutShort, bool redirectLoop, string error)
    {
        using var f = new FetchFixture();
        f.Server.Set("settings.txt", new FetchTestServer.Reply(status, body, CutShort: cutShort, RedirectToSelf: redirectLoop));
        var settings = f.CreateSettings();

        f.Frames();
        f.RunUntilIdle(settings);

        Assert.Equal(redirectLoop ? 6 : 1, f.Server.CountFor("settings.txt"));   // a loop is followed five times
        Assert.Equal(250, settings.GetSetting(0, "FlurryOfferRewardFree"));
        Assert.False(File.Exists(f.CachePath()));
        Assert.False(Prefs.HasKey("FetchSettingsSignature"));
        Assert.False(Prefs.HasKey("FileVersionsFetchSettings"));
        Assert.False(Prefs.HasKey("FetchSettingsLastDownload"));
        Assert.True(f.Log.HasWarning("FetchSettings: Error downloading: WWW Error: " + error));
        // Playing offline is normal: nothing here may turn a --frames run into a failure.
        Assert.False(f.Log.HasError(""), string.Join("\n", f.Log.Messages(LogLevel.Error)));
    }

    [Theory]
    [InlineData("<html><body>Service busy</body></html>")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just text\"")]
    [InlineData("null")]
    [InlineData("{\"FileVersions\": {\"FetchSettings\": 7}, \"Tips\": [\"a\"")]
    public void A_body_that_is_not_a_json_object_is_rejected_and_the_last_good_copy_stays(string body)
    {
        using var f = new FetchFixture();
        f.Server.Serve("settings.txt", Remote);
        var settings = f.CreateSettings();
        f.Frames();
        f.RunUntilIdle(settings);
        var signature = Prefs.GetString("FetchSettingsSignature");
        var time = Prefs.GetString("FetchSettingsLastDownload");
        int events = 0;
        FetchSettings.SettingsChangedEvent += () => events++;

        f.Server.Serve("settings.txt", body);
        settings.DownloadLatest();
        f.RunUntilIdle(settings);

        Assert.True(f.Log.HasWarning("FetchSettings: downloaded settings.txt rejected"));
        Assert.Equal(0, events);
        Assert.Equal(300, settings.GetSetting(0, "FlurryOfferRewardFree"));
        Assert.Equal(Remote, File.ReadAllText(f.CachePath()));
        Assert.Equal(signature, Prefs.GetString("FetchSettingsSignature"));
        Assert.Equal(time, Prefs.GetString("FetchSettingsLastDownload"));

        f.Restart();
        Assert.Equal(300, f.CreateSettings().GetSetting(0, "FlurryOfferRewardFree"));
    }

    [Fact]
    public void A_timed_out_request_is_cancelled_its_late_answer_dropped_and_the_next_trigger_retries()
    {
        using var f = new FetchFixture();
        f.Server.Set("settings.txt", new FetchTestServer.Reply(200, Remote, Hold: true));
        var settings = f.CreateSettings(timeOut: 1f);
        f.Frames();
        var request = settings.CurrentRequest!;
        Assert.Equal(1, settings.downloadingVersion);
        Assert.Equal(FetchService.CacheStatus.Ignored, settings.CachedVersionStatus());

        f.RunUntil(() => settings.didTimeOut);
        Assert.Null(settings.downloadingVersion);
        f.RunUntil(() => request.isDone, realSeconds: 3);
        Assert.Equal(WebRequest.AbortedError, request.error);
        f.RunUntil(() => f.Log.Messages(LogLevel.Info).Contains("Fetch Request fail?"));
        Assert.False(Prefs.HasKey("FetchSettingsSignature"));
        Assert.Equal(250, settings.GetSetting(0, "FlurryOfferRewardFree"));

        f.Server.Release();
        f.Server.Serve("settings.txt", Remote);
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        f.RunUntilIdle(settings);
        Assert.Equal(300, settings.GetSetting(0, "FlurryOfferRewardFree"));
        Assert.Equal(4, Prefs.GetInt("FileVersionsFetchSettings"));
    }

    [Fact]
    public void The_time_out_counts_wall_clock_time_not_the_fast_clock_of_a_headless_run()
    {
        using var f = new FetchFixture();
        f.Server.Set("settings.txt", new FetchTestServer.Reply(200, Remote, Hold: true));
        var settings = f.CreateSettings(timeOut: 30f);
        f.RunUntil(() => f.Server.CountFor("settings.txt") == 1);   // held at the server from here on
        // A minute of frames at 60 Hz, run as fast as the machine goes: far less than 30 s of wall time.
        f.Frames(3600);
        Assert.False(settings.didTimeOut);
        Assert.False(settings.CurrentRequest!.isDone);

        f.Server.Release();
        f.RunUntilIdle(settings);
        Assert.Equal(300, settings.GetSetting(0, "FlurryOfferRewardFree"));
        Assert.Equal(1, f.Server.CountFor("settings.txt"));
    }

    [Fact]
    public void New_settings_leave_a_download_in_flight_alone_unless_they_list_another_version()
    {
        using var f = new FetchFixture();
        f.Server.Set("prices.txt", new FetchTestServer.Reply(200, "{\"p\":1}", Hold: true));
        f.Server.Serve("settings.txt", Remote);
        var settings = f.CreateSettings();
        var prices = new GameObject("Prices").AddComponent<TestPrices>();
        f.Frames();
        var first = prices.CurrentRequest!;
        f.RunUntilIdle(settings);                       // new settings arrive while prices are held
        Assert.Same(first, prices.CurrentRequest);

        f.Server.Serve("settings.txt", "{\"FileVersions\":{\"FetchSettings\":5,\"FetchPrices\":2}}");
        settings.DownloadLatest();
        f.RunUntilIdle(settings);                       // these list a prices version: fetch that one
        Assert.NotSame(first, prices.CurrentRequest);
        f.RunUntil(() => f.Server.CountFor("prices.txt") == 2);     // both held before they are let go
        f.Server.Release();
        f.RunUntilIdle(prices);
        Assert.Equal(2, f.Server.CountFor("prices.txt"));
        Assert.Equal(2, Prefs.GetInt("FileVersionsFetchPrices"));
    }

    public enum Answered { PricesFirst, SettingsFirst }

    [Theory]
    [InlineData(Answered.PricesFirst)]
    [InlineData(Answered.SettingsFirst)]
    public void A_fresh_start_fetches_a_newly_listed_file_once_whichever_answer_comes_first(Answered first)
    {
        // A fresh install: the built-in settings list prices version 1, which it does not hold, so both
        // files go out at start; the downloaded settings list version 6, which the prices fetched
        // alongside already are.
        using var f = new FetchFixture();
        f.Server.Set("settings.txt", new FetchTestServer.Reply(200, "{\"FileVersions\":{\"FetchSettings\":4,\"FetchPrices\":6}}", Hold: first == Answered.PricesFirst));
        f.Server.Set("prices.txt", new FetchTestServer.Reply(200, "{\"p\":6}", Hold: first == Answered.SettingsFirst));
        var settings = f.CreateSettings();
        var prices = new GameObject("Prices").AddComponent<TestPrices>();
        f.Frames();
        if (first == Answered.PricesFirst) f.RunUntilIdle(prices);
        else f.RunUntilIdle(settings);
        f.Server.Release();
        f.RunUntilIdle(settings);
        f.RunUntilIdle(prices);
        f.RunRealTime(0.5);

        Assert.Equal(1, f.Server.CountFor("prices.txt"));
        Assert.Equal(["{\"p\":6}"], prices.parsed);
        Assert.Equal(6, Prefs.GetInt("FileVersionsFetchPrices", -1));
        Assert.Equal(FetchService.CacheStatus.Valid, prices.CachedVersionStatus());
    }

    [Fact]
    public void Starting_a_download_cancels_the_one_in_flight()
    {
        using var f = new FetchFixture();
        f.Server.Set("settings.txt", new FetchTestServer.Reply(200, Remote, Hold: true));
        var settings = f.CreateSettings();
        f.Frames();
        var first = settings.CurrentRequest!;

        settings.DownloadLatest();

        f.RunUntil(() => first.isDone, realSeconds: 3);
        Assert.Equal(WebRequest.AbortedError, first.error);
        Assert.NotSame(first, settings.CurrentRequest);
        f.Server.Release();
    }

    [Fact]
    public void A_cache_file_that_cannot_be_written_stores_nothing_so_the_old_copy_stays_trusted()
    {
        using var f = new FetchFixture();
        f.Server.Serve("settings.txt", Remote);
        var settings = f.CreateSettings();
        f.Frames();
        f.RunUntilIdle(settings);
        int before = f.Server.CountFor("settings.txt");
        var signature = Prefs.GetString("FetchSettingsSignature");
        // A folder where the temporary file must go makes every write fail.
        Directory.CreateDirectory(f.CachePath() + ".tmp");

        const string newer = "{\"FileVersions\":{\"FetchSettings\":5},\"FlurryOfferRewardFree\":400}";
        f.Server.Serve("settings.txt", newer);
        settings.DownloadLatest();
        f.RunUntilIdle(settings);

        Assert.True(f.Log.HasWarning("Failed to write to path! (" + f.CachePath()));
        Assert.Equal(400, settings.GetSetting(0, "FlurryOfferRewardFree"));
        // Fetched once; the session knows it has version 5 though the store still says 4.
        Assert.Equal(before + 1, f.Server.CountFor("settings.txt"));
        Assert.Equal(FetchService.CacheStatus.Valid, settings.CachedVersionStatus());
        Assert.Equal(signature, Prefs.GetString("FetchSettingsSignature"));
        Assert.Equal(4, Prefs.GetInt("FileVersionsFetchSettings"));

        f.Restart();
        Assert.Equal(300, f.CreateSettings().GetSetting(0, "FlurryOfferRewardFree"));
    }

    [Fact]
    public void Without_a_content_server_nothing_is_requested_and_the_built_in_copy_serves()
    {
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        f.Frames();
        settings.DownloadLatest();
        f.RunRealTime(0.2);

        Assert.Empty(f.Server.Requests);
        Assert.Equal(250, settings.GetSetting(0, "FlurryOfferRewardFree"));
        Assert.Contains(f.Log.Messages(LogLevel.Info), m => m.Contains("no content server is set", StringComparison.Ordinal));
        Assert.Contains("Fetch Download catch", f.Log.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(false, 100, false)]
    [InlineData(false, 1000, true)]
    [InlineData(false, -1000, true)]
    [InlineData(true, 100, false)]
    [InlineData(true, 5000, true)]
    public void On_resume_an_unversioned_file_downloads_only_when_the_last_download_is_old(bool storedAsFloat, double age, bool downloads)
    {
        using var f = new FetchFixture();
        f.Server.Serve("settings.txt", "{\"Tips\":[\"x\"]}");
        var settings = f.CreateSettings();
        f.Frames();
        f.RunUntilIdle(settings);
        int before = f.Server.CountFor("settings.txt");
        Assert.Equal(FetchService.CacheStatus.Ignored, settings.CachedVersionStatus());

        double last = UtilScript.CurrentUnixTime() - age;
        if (storedAsFloat)
        {
            // What an older build kept: the time as a float.
            Prefs.DeleteKey("FetchSettingsLastDownload");
            Prefs.SetFloat("FetchSettingsLastDownload", (float)last);
        }
        else
        {
            Prefs.SetString("FetchSettingsLastDownload", last.ToString("R", CultureInfo.InvariantCulture));
        }
        f.Host.SetPaused(true);
        f.RunRealTime(0.1);
        Assert.Equal(before, f.Server.CountFor("settings.txt"));
        f.Host.SetPaused(false);
        f.RunUntilIdle(settings);
        f.RunRealTime(0.1);

        // The resumed download's own announcement does not fetch it a second time.
        Assert.Equal(downloads ? before + 1 : before, f.Server.CountFor("settings.txt"));
    }

    [Theory]
    [InlineData("https://content.example.com/", "https://content.example.com")]
    [InlineData("https://content.example.com/games/dunmorrow/", "https://content.example.com/games/dunmorrow")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("http://localhost:5000/", "http://localhost:5000")]
    [InlineData("http://content.example.com", null)]
    [InlineData("ftp://content.example.com", null)]
    [InlineData("file:///etc", null)]
    [InlineData("https://content.example.com/?next=evil", null)]
    [InlineData("https://user:secret@content.example.com", null)]
    [InlineData("content.example.com", null)]
    public void The_content_server_address_must_be_https_or_a_local_http_server(string address, string? stored)
    {
        using var log = new LogCapture();
        try
        {
            FetchService.ContentBaseUrl = address;
            Assert.Equal(stored, FetchService.ContentBaseUrl);
            Assert.Equal(stored is null, log.HasWarning("downloads are off"));

            Environment.SetEnvironmentVariable(FetchService.ContentUrlVariable, address);
            FetchService.ResetContentBaseUrlForTests();
            Assert.Equal(stored, FetchService.ContentBaseUrl);
        }
        finally
        {
            Environment.SetEnvironmentVariable(FetchService.ContentUrlVariable, null);
            FetchService.ContentBaseUrl = null;
        }
    }
}
