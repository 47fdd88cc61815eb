/*
 * Covers how a FetchService chooses what to parse at creation, how it judges the version of its
 * cached copy, and which file names it accepts. Most tests use an offline fixture, so only the
 * disk cache, the stored preferences and the built-in copy can supply data. Cache files and
 * signatures must be in place before CreateSettings, because the settings object reads them while
 * it is being created.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class FetchCacheTests
{
    /// <summary>
    /// The reward of 333 differs from the 250 of the built-in copy, so the value read later tells
    /// which source was used.
    /// </summary>
    private const string Cached = "{\"FlurryOfferRewardFree\":333}";

    public enum CacheCase { Signed, EditedAfterSigning, Unsigned, Missing, Truncated, SignedButNotAnObject, SignedButPastTheCap }

    [Theory]
    [InlineData(CacheCase.Signed, 333, null)]
    [InlineData(CacheCase.EditedAfterSigning, 250, "Cached has been tampered with or never properly established!")]
    [InlineData(CacheCase.Unsigned, 250, "Cached has been tampered with or never properly established!")]
    [InlineData(CacheCase.Missing, 250, null)]
    [InlineData(CacheCase.Truncated, 250, "Cached has been tampered with or never properly established!")]
    [InlineData(CacheCase.SignedButNotAnObject, 250, "FetchSettings: the cached settings.txt is unusable")]
    [InlineData(CacheCase.SignedButPastTheCap, 250, "FetchSettings: the cached settings.txt is larger than the 16 MB a download may be")]
    public void The_cache_is_used_only_when_signed_and_whole_else_the_built_in_copy(CacheCase cache, int reward, string? warning)
    {
        using var f = new FetchFixture(online: false);
        switch (cache)
        {
            case CacheCase.Signed:
                FetchTestData.StoreCache(f, "settings.txt", "FetchSettings", Cached);
                break;
            case CacheCase.EditedAfterSigning:
                // The signature belongs to the 333 text while the file says 99999, so the two
                // disagree and the file is passed over.
                FetchTestData.StoreCache(f, "settings.txt", "FetchSettings", "{\"FlurryOfferRewardFree\":99999}", signedText: Cached);
                break;
            case CacheCase.Unsigned:
                File.WriteAllText(f.CachePath(), Cached);
                break;
            case CacheCase.Missing:
                // A signature without its file is an ordinary miss: the built-in copy is used and
                // no warning is logged.
                Prefs.SetString("FetchSettingsSignature", FetchService.trustworthySig(Cached));
                break;
            case CacheCase.Truncated:
                // The first 12 characters only, stored with the signature of the full text, as if
                // a write had been cut short.
                FetchTestData.StoreCache(f, "settings.txt", "FetchSettings", Cached[..12], signedText: Cached);
                break;
            case CacheCase.SignedButNotAnObject:
                // The signature matches here, so this case gets past that check and fails only
                // because the root is an array.
                FetchTestData.StoreCache(f, "settings.txt", "FetchSettings", "[333]");
                break;
            case CacheCase.SignedButPastTheCap:
                // One byte past what a download may be, signed as a download would have been.
                FetchTestData.StoreCache(f, "settings.txt", "FetchSettings", Cached[..^1] + ",\"pad\":\"" + new string('x', FetchService.MaxFileBytes - Cached.Length - 8) + "\"}");
                break;
        }
        int events = 0;
        // Subscribed before the settings are created, because the event is raised during creation;
        // it must come once whichever copy ends up being used.
        FetchSettings.SettingsChangedEvent += () => events++;

        var settings = f.CreateSettings();

        Assert.Equal(1, events);
        Assert.Equal(reward, settings.GetSetting(0, "FlurryOfferRewardFree"));
        if (warning is null) Assert.Empty(f.Log.Messages(LogLevel.Warning));
        else Assert.True(f.Log.HasWarning(warning));
        // The file stays where it is until a download replaces it.
        Assert.Equal(cache != CacheCase.Missing, File.Exists(f.CachePath()));
    }

    [Fact]
    public void Creating_the_settings_touches_the_tunables_first()
    {
        using var f = new FetchFixture(online: false);
        f.CreateSettings();
        Assert.Equal("FetchSettings, touching GameParameters to read bear start health = 20", f.Log.Messages(LogLevel.Info)[0]);
    }

    [Fact]
    public void A_service_without_cache_or_built_in_copy_parses_nothing_at_creation()
    {
        using var f = new FetchFixture(online: false);
        f.CreateSettings();
        var prices = new GameObject("Prices").AddComponent<TestPrices>();
        Assert.Empty(prices.parsed);
    }

    [Theory]
    [InlineData(false, 5, 5, FetchService.CacheStatus.Valid)]
    [InlineData(false, 5, 4, FetchService.CacheStatus.Invalid)]
    [InlineData(false, 5, null, FetchService.CacheStatus.Invalid)]
    [InlineData(false, 0, null, FetchService.CacheStatus.Invalid)]
    [InlineData(false, null, 5, FetchService.CacheStatus.Ignored)]
    [InlineData(false, -3, -3, FetchService.CacheStatus.Ignored)]
    [InlineData(true, 5, 4, FetchService.CacheStatus.Ignored)]
    public void Cache_status_follows_the_listed_and_stored_versions(bool versioningOff, int? listed, int? stored, FetchService.CacheStatus expected)
    {
        // A match of listed and stored version is Valid. A listed version with a different or
        // absent stored one is Invalid, and a listed 0 still counts as a version. An unlisted or
        // negative version is Ignored, even when -3 equals -3, and switching versioning off wins
        // over a mismatch.
        using var f = new FetchFixture(online: false);
        var settings = f.CreateSettings();
        settings.Parse(listed is { } l ? "{\"FileVersions\":{\"FetchPrices\":" + l + "}}" : "{}");
        // The key is "FileVersions" followed by the service's base key, the same name that the
        // settings text lists.
        if (stored is { } s) Prefs.SetInt("FileVersionsFetchPrices", s);
        var prices = new GameObject("Prices").AddComponent<TestPrices>();
        prices.versioningOff = versioningOff;

        Assert.Equal(expected, prices.CachedVersionStatus());
    }

    [Fact]
    public void Without_a_settings_object_no_version_applies()
    {
        using var f = new FetchFixture(online: false);
        Prefs.SetInt("FileVersionsFetchPrices", 5);
        var prices = new GameObject("Prices").AddComponent<TestPrices>();
        Assert.Equal(FetchService.CacheStatus.Ignored, prices.CachedVersionStatus());
    }

    [Fact]
    public void A_second_settings_object_destroys_itself_and_never_downloads()
    {
        using var f = new FetchFixture();
        // The reply is held back so that the first object's download stays open while the second
        // one is created and destroyed.
        f.Server.Set("settings.txt", new FetchTestServer.Reply(200, "{}", Hold: true));
        var first = f.CreateSettings();
        f.Frames();
        var second = f.CreateSettings();
        int events = 0;
        // Subscribed only after both objects exist, so the count of zero covers just the frames
        // that follow.
        FetchSettings.SettingsChangedEvent += () => events++;
        f.Frames(2);

        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(first, FetchSettings.GetInstance);
        Assert.Equal(0, events);
        Assert.Null(second.CurrentRequest);
        f.Server.Release();
    }

    [Theory]
    [InlineData("settings.txt", true)]
    [InlineData("prices-v2.txt", true)]
    [InlineData("../prefs.json", false)]
    [InlineData("sub/settings.txt", false)]
    [InlineData("..\\settings.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void Cache_and_remote_names_must_be_plain_file_names(string name, bool plain)
    {
        // Separators of either kind are refused on every platform, as are the empty name and the
        // bare parent folder, so that a name cannot lead out of the data folder.
        Assert.Equal(plain, FetchService.IsPlainFileName(name));
    }

    [Fact]
    public void A_cache_name_that_leaves_the_data_folder_turns_the_disk_cache_off()
    {
        using var f = new FetchFixture(online: false);
        f.CreateSettings();
        var escaping = new GameObject("Escaping").AddComponent<EscapingService>();

        Assert.Null(escaping.PersistantFilePath);
        Assert.True(f.Log.HasError("FetchEscaping: cache file name \"../outside.txt\" is not a plain file name"));
    }

    /// <summary>
    /// Its remote name is plain, so the cache name alone causes the logged error, which starts with
    /// the base key.
    /// </summary>
    private sealed class EscapingService : FetchService
    {
        public override string BaseKeyString() => "FetchEscaping";

        public override string RemoteFile() => "outside.txt";

        public override string? LocalCacheFile() => "../outside.txt";

        public override void Parse(string contents) { }
    }

    [Fact]
    public void The_signature_is_the_lower_case_md5_of_the_utf8_text()
    {
        // Signatures are kept between runs, so a change of hash, letter case or encoding would
        // make caches that are already stored look tampered with.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", FetchService.trustworthySig(""));
        Assert.Equal("99914b932bd37a50b983c5e7c90ae93b", FetchService.trustworthySig("{}"));
        // Non-ASCII text is hashed as UTF-8 bytes (c3 a4 for "ä").
        Assert.Equal("8419b71c87a225a2c70b50486fbee545", FetchService.trustworthySig("ä"));
    }
}
