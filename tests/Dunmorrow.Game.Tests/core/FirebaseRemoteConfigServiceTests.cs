/*
 * Runs the remote-config client against a local service that reads JSON, and pins its start-up
 * order, its typed reads, its cache, its change event and the wording of its log lines. All but
 * the engine hand-over test create a RemoteConfigHost, start a client through it, let game time
 * pass and compare results with the log and the SourceReads and ConfigChanged counters.
 * StartInitialized serves tests that need the first fetch behind them, StartClient those that look
 * at the state before it or at a start that fails. The client's Instance, its ConfigChangedEvent
 * and FIREBASE_INITIALIZED are static, so what one test leaves in them can reach the next.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Core;

public class FirebaseRemoteConfigServiceTests
{
    /// <summary>
    /// Has to stay a const, because InlineData attributes below join it to warning texts and
    /// attribute arguments must be compile-time constants.
    /// </summary>
    private const string Tag = "FirebaseRemoteConfigService: ";

    /// <summary>
    /// The five extra frames give a second fetch or a second announcement time to show up; both
    /// counters must still read 1 after them.
    /// </summary>
    [Fact]
    public void StartUpAppliesSettingsFetchesOnceAndAnnouncesIt()
    {
        using var rc = new RemoteConfigHost("""{"lives": 4}""");
        var client = rc.StartInitialized();
        rc.Game.Frames(5);

        Assert.Same(client, FirebaseRemoteConfigService.Instance);
        Assert.True(client.HasFetchedOnStartup);
        Assert.Equal(1, rc.ConfigChanged);
        Assert.Equal(1, rc.Service.SourceReads);
        // Zero matches the "always fetch latest" log line: Firebase does not hold a fetch back for
        // being too soon after the previous one.
        Assert.Equal(0, rc.Service.Settings.MinimumFetchIntervalInMilliseconds);
        Assert.Equal(4, client.GetInt("lives", 0));

        var lines = rc.Log.Messages(LogLevel.Info).Where(m => m.StartsWith(Tag, StringComparison.Ordinal)).ToList();
        string[] order =
        [
            "Initializing Remote Config",
            "Config settings set (no fetch interval - always fetch latest)",
            "Fetching config from Firebase",
            "Config fetched and activated successfully",
        ];
        // Starting at -1 lets the first step sit at index 0. IndexOf also gives -1 for a missing
        // line, which can't exceed any earlier position, so the single comparison catches both a
        // missing and a misplaced step.
        int last = -1;
        foreach (string step in order)
        {
            int at = lines.IndexOf(Tag + step);
            Assert.True(at > last, step + " is missing or out of order");
            last = at;
        }

        // Checked for presence only, so this line may move among the four ordered steps without
        // failing the test.
        Assert.Contains(Tag + "Default values set", lines);
    }

    /// <summary>
    /// Two seconds without the flag must cause no read of the source. Afterwards only the static
    /// flag changes and nothing is called on the client, so the client has to notice it by itself
    /// as frames pass.
    /// </summary>
    [Fact]
    public void ClientWaitsForTheAppServicesBeforeInitialising()
    {
        using var rc = new RemoteConfigHost("""{"lives": 4}""", servicesReady: false);
        var client = rc.StartClient();
        rc.Game.Seconds(2);
        Assert.False(client.IsInitialized);
        Assert.Equal(0, rc.Service.SourceReads);

        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        rc.RunUntil(() => client.IsInitialized);
        Assert.Equal(4, client.GetInt("lives", 0));
    }

    /// <summary>
    /// The later client gives way and the first keeps Instance. SourceReads staying at 1 shows that
    /// the duplicate did not fetch in that frame before it went.
    /// </summary>
    [Fact]
    public void SecondClientDestroysItsOwnObject()
    {
        using var rc = new RemoteConfigHost();
        var first = rc.StartInitialized();
        var second = rc.StartClient();
        rc.Game.Frames(1);
        Assert.False(EngineObject.IsAlive(second.gameObject));
        Assert.Same(first, FirebaseRemoteConfigService.Instance);
        Assert.Equal(1, rc.Service.SourceReads);
    }

    /// <summary>
    /// Two engines have to live one after the other here, so the test builds GameTestHost directly.
    /// If Instance still returned the client of the ended engine, the new client would count as a
    /// duplicate and destroy its own object, as in the test above.
    /// </summary>
    [Fact]
    public void ClientOfAnEngineThatEndedGivesWayToTheNextEnginesClient()
    {
        try
        {
            FirebaseRemoteConfigService.ResetForTests();
            // The braces matter: they dispose the first engine before the second is created.
            using (var first = new GameTestHost())
            {
                RemoteConfig.DefaultInstance = new LocalRemoteConfigService(first.Host.DataFolder);
                var old = new GameObject("FirebaseRemoteConfigService").AddComponent<FirebaseRemoteConfigService>();
                Assert.Same(old, FirebaseRemoteConfigService.Instance);
            }

            using var second = new GameTestHost();
            // Has to come before the new client is added, since that client fills Instance again.
            Assert.Null(FirebaseRemoteConfigService.Instance);
            RemoteConfig.DefaultInstance = new LocalRemoteConfigService(second.Host.DataFolder);
            var client = new GameObject("FirebaseRemoteConfigService").AddComponent<FirebaseRemoteConfigService>();
            second.Frames(1);
            Assert.True(EngineObject.IsAlive(client.gameObject));
            Assert.Same(client, FirebaseRemoteConfigService.Instance);
        }
        finally
        {
            // Runs after the second engine is disposed, and also when an assertion fails, so the
            // static instance is cleared either way.
            FirebaseRemoteConfigService.ResetForTests();
        }
    }

    /// <summary>
    /// Early reads hand back the caller's own default, the very same list object included. Reading
    /// the same keys with the same defaults after the fetch gives 4 and [1]; a default cached by
    /// the early reads would still give 7 and [9].
    /// </summary>
    [Fact]
    public void ReadsBeforeTheFirstFetchGiveTheDefaultAndCacheNothing()
    {
        using var rc = new RemoteConfigHost("""{"lives": 4, "list": [1], "map": {"a": 1}, "weaponUpgrades": {"Grenade": {}}}""");
        var client = rc.StartClient();
        Assert.False(client.IsInitialized);
        var defaultList = new List<int> { 9 };
        Assert.Equal(7, client.GetInt("lives", 7));
        Assert.Same(defaultList, client.GetList("list", defaultList));
        Assert.Null(client.GetDictionary<float>("map", null));
        Assert.Null(client.GetWeaponUpgradesConfig("weaponUpgrades", null));
        Assert.True(rc.Log.HasWarning(Tag + "Not initialized when trying to get weaponUpgrades"));

        rc.RunUntil(() => client.IsInitialized);
        Assert.Equal(4, client.GetInt("lives", 7));
        Assert.Equal([1], client.GetList("list", defaultList));
    }

    /// <summary>
    /// The services never become ready, so the client stays uninitialised throughout.
    /// GetNestedValue still finds 8 in the service's active configuration instead of giving its
    /// default 5, while GetValue answers with its default 3.
    /// </summary>
    [Fact]
    public void NestedRouteReadsTheActiveConfigurationEvenBeforeInitialisation()
    {
        using var rc = new RemoteConfigHost(servicesReady: false);
        // Puts the JSON into effect in the service without a fetch by the client.
        rc.ChangeBehindTheClientsBack("""{"weaponsInCrate": {"Grenade": 8}}""");
        var client = rc.StartClient();
        Assert.False(client.IsInitialized);
        Assert.Equal(8, client.GetNestedValue(5, "weaponsInCrate", "Grenade"));
        Assert.Equal(3, client.GetValue("weaponsInCrate_Grenade", 3));
    }

    /// <summary>
    /// A settings failure stops the start-up before the fetch: the source is not read, no change is
    /// announced and the client stays uninitialised, so reads give the caller's default.
    /// StartInitialized would not fit here for that reason.
    /// </summary>
    [Fact]
    public void FailedSettingsLeaveTheWholeProcessOnDefaults()
    {
        using var rc = new RemoteConfigHost("""{"lives": 4}""");
        // Must be set before the client starts, because the settings are applied during its
        // start-up.
        rc.Service.SimulatedFailure = RemoteConfigFailure.Settings;
        var client = rc.StartClient();
        rc.Game.Seconds(1);

        Assert.True(rc.Log.HasWarning(Tag + "Failed to set config settings"));
        Assert.False(client.IsInitialized);
        Assert.Equal(0, rc.ConfigChanged);
        Assert.Equal(0, rc.Service.SourceReads);
        Assert.Equal(7, client.GetInt("lives", 7));
    }

    /// <summary>
    /// The first fetch succeeds so that there is an active configuration to keep. The failing
    /// second one must leave 4 in place rather than the newly written 6, yet clear IsFetching and
    /// raise the event, so listeners waiting for it are not left hanging.
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigFailure.Fetch, Tag + "Fetch failed: ")]
    [InlineData(RemoteConfigFailure.CancelFetch, Tag + "Fetch was canceled")]
    public void FailedOrCancelledFetchStillInitialisesAndAnnounces(RemoteConfigFailure failure, string warning)
    {
        using var rc = new RemoteConfigHost("""{"lives": 4}""");
        var client = rc.StartInitialized();
        Assert.Equal(4, client.GetInt("lives", 0));

        rc.Service.SimulatedFailure = failure;
        rc.WriteConfig("""{"lives": 6}""");
        rc.Refetch(client);

        Assert.True(rc.Log.HasWarning(warning));
        Assert.True(client.IsInitialized);
        Assert.False(client.IsFetching);
        // One announcement from the start-up fetch and one from the fetch that failed.
        Assert.Equal(2, rc.ConfigChanged);
        Assert.Equal(4, client.GetInt("lives", 0));
    }

    /// <summary>
    /// The JSON breaks off after the comma. Unlike the failed refetch above, there is no earlier
    /// configuration to fall back on, so the read gives the caller's 7, and the change is still
    /// announced once.
    /// </summary>
    [Fact]
    public void BrokenFileIsAFailedFetchAndEveryReadKeepsItsDefault()
    {
        using var rc = new RemoteConfigHost("""{"lives": 4,""");
        var client = rc.StartInitialized();
        Assert.True(rc.Log.HasWarning(Tag + "Fetch failed: "));
        Assert.True(rc.Log.HasWarning("is not valid JSON"));
        Assert.Equal(7, client.GetInt("lives", 7));
        Assert.Equal(1, rc.ConfigChanged);
    }

    /// <summary>
    /// Brackets mark a read that gave the default. 4294967297 is 2^32 + 1: it fits a long, but an
    /// unchecked cast to int would yield 1, so the int read must reject it. 1e300 is beyond float,
    /// and the texts NaN and Infinity are refused although .NET can parse them. An int read refuses
    /// 5.5 instead of rounding it, unlike the nested and list reads below. The "0" row uses a
    /// default of true, because False would otherwise look the same as the default.
    /// </summary>
    public static readonly TheoryData<string, string, string, bool> Scalars = new()
    {
        // json value, type, expected (default of each type in brackets), warns
        { "7", "int", "7", false },
        { "\"7\"", "int", "7", false },
        { "-2147483648", "int", "-2147483648", false },
        { "5.5", "int", "[-1]", true },
        { "4294967297", "int", "[-1]", true },
        { "\"abc\"", "int", "[-1]", true },
        { "true", "int", "[-1]", true },
        { "4294967297", "long", "4294967297", false },
        { "7", "float", "7", false },
        { "2.5", "float", "2.5", false },
        { "1e300", "float", "[-1]", true },
        { "\"NaN\"", "float", "[-1]", true },
        { "\"Infinity\"", "double", "[-1]", true },
        { "2.5", "double", "2.5", false },
        { "true", "bool", "True", false },
        { "\"yes\"", "bool", "True", false },
        { "\"0\"", "bool (default true)", "False", false },
        { "\"maybe\"", "bool", "[False]", true },
        { "\"Bear\"", "string", "Bear", false },
        { "42", "string", "42", false },
        { "{\"a\": 1}", "string", "{\"a\":1}", false },
    };

    /// <summary>
    /// The json column is pasted in as the value of k, so rows that hold text bring their own
    /// quotes. The warning is compared in both directions: a clean conversion must not log one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scalars))]
    public void ScalarReadsConvertOrFallBackToTheDefault(string json, string type, string expected, bool warns)
    {
        using var rc = new RemoteConfigHost("{\"k\": " + json + "}");
        var client = rc.StartInitialized();
        Assert.Equal(expected, Read(client, type, "k"));
        Assert.Equal(warns, rc.Log.HasWarning(Tag + "Error getting value for key k: "));
    }

    /// <summary>
    /// Read passes "[default]" for text, so the empty result shows that a missing text key ignores
    /// the caller's default while the other types honour it.
    /// </summary>
    [Theory]
    [InlineData("int", "[-1]")]
    [InlineData("float", "[-1]")]
    [InlineData("bool", "[False]")]
    [InlineData("string", "")]
    public void MissingKeyGivesTheDefaultExceptForTextWhichIsEmpty(string type, string expected)
    {
        using var rc = new RemoteConfigHost("{}");
        var client = rc.StartInitialized();
        Assert.Equal(expected, Read(client, type, "absent"));
    }

    [Fact]
    public void UnsupportedTypeWarnsAndCachesTheDefault()
    {
        using var rc = new RemoteConfigHost("""{"k": 3}""");
        var client = rc.StartInitialized();
        Assert.Equal(1.5m, client.GetValue("k", 1.5m));
        Assert.True(rc.Log.HasWarning(Tag + "Unsupported type Decimal for key k"));
        // With the log emptied, silence on the second read means that the value came from the
        // cache and the type was not examined again.
        rc.Log.Clear();
        Assert.Equal(1.5m, client.GetValue("k", 1.5m));
        Assert.False(rc.Log.HasWarning("Unsupported"));
    }

    /// <summary>
    /// A cached list is handed out as the same object on each read, so a caller that modifies it
    /// changes what later readers get until a fetch drops it. The changed service content becomes
    /// visible only after Refetch.
    /// </summary>
    [Fact]
    public void ConvertedValuesAreCachedUntilASuccessfulFetchDropsThem()
    {
        using var rc = new RemoteConfigHost("""{"lives": 4, "list": [1, 2]}""");
        var client = rc.StartInitialized();
        Assert.Equal(4, client.GetInt("lives", 0));
        var list = client.GetList<int>("list", null);

        rc.ChangeBehindTheClientsBack("""{"lives": 5, "list": [3]}""");
        Assert.Equal(4, client.GetInt("lives", 0));
        Assert.Same(list, client.GetList<int>("list", null));

        rc.Refetch(client);
        Assert.Equal(5, client.GetInt("lives", 0));
        Assert.Equal([3], client.GetList<int>("list", null));
    }

    /// <summary>
    /// Five reads log one warning, so a value polled every frame doesn't flood the log. The default
    /// itself stays out of the cache, which is why 25 appears without a fetch.
    /// </summary>
    [Fact]
    public void MissingNumberIsAskedForOnEveryReadAndReportedOncePerFetch()
    {
        using var rc = new RemoteConfigHost("{}");
        var client = rc.StartInitialized();
        for (int i = 0; i < 5; i++) Assert.Equal(20, client.GetInt("bearStartHealth", 20));
        Assert.Equal(1, rc.Count(LogLevel.Warning, Tag + "Error getting value for key bearStartHealth: the remote configuration does not hold the key"));

        // Not cached: as soon as the service holds it, the next read sees it.
        rc.ChangeBehindTheClientsBack("""{"bearStartHealth": 25}""");
        Assert.Equal(25, client.GetInt("bearStartHealth", 20));
    }

    /// <summary>
    /// The counterpart of the missing number: the empty text is a cached result like any other, so
    /// "hello" stays hidden while no fetch takes place.
    /// </summary>
    [Fact]
    public void MissingTextKeyReadsAsEmptyTextAndIsCached()
    {
        using var rc = new RemoteConfigHost("{}");
        var client = rc.StartInitialized();
        Assert.Equal("", client.GetString("NewsText", "news"));
        rc.ChangeBehindTheClientsBack("""{"NewsText": "hello"}""");
        Assert.Equal("", client.GetString("NewsText", "news"));
    }

    /// <summary>
    /// The flat key is the path joined with an underscore, and it wins with 9 over the nested 2; an
    /// empty flat text counts as absent. Fractions round half to even, so 2.5 gives 2 and 3.5 gives
    /// 4. A leaf that is text, such as "3", is not converted. Missing members, arrays and
    /// unparsable text give the default silently; only the number too large for an int warns.
    /// </summary>
    [Theory]
    [InlineData("""{"weaponsInCrate_Grenade": 9, "weaponsInCrate": {"Grenade": 2}}""", 9, false)]
    [InlineData("""{"weaponsInCrate_Grenade": "", "weaponsInCrate": {"Grenade": 2.5}}""", 2, false)]
    [InlineData("""{"weaponsInCrate": {"Grenade": 3.5}}""", 4, false)]
    [InlineData("""{"weaponsInCrate": {"Grenade": "3"}}""", 5, false)]
    [InlineData("""{"weaponsInCrate": {"Bomb": 1}}""", 5, false)]
    [InlineData("""{"weaponsInCrate": [1, 2]}""", 5, false)]
    [InlineData("""{"weaponsInCrate": "{not json"}""", 5, false)]
    [InlineData("""{"weaponsInCrate": {"Grenade": 1e10}}""", 5, true)]
    [InlineData("{}", 5, false)]
    public void NestedValuePrefersTheFlatKeyThenWalksTheObject(string json, int expected, bool warns)
    {
        using var rc = new RemoteConfigHost(json);
        var client = rc.StartInitialized();
        Assert.Equal(expected, client.GetNestedValue(5, "weaponsInCrate", "Grenade"));
        Assert.Equal(warns, rc.Log.HasWarning(Tag + "Error getting nested value for path weaponsInCrate/Grenade: "));
    }

    /// <summary>
    /// A whole-number leaf converts to float, a gap in the middle of the path gives the default,
    /// and so does an empty path.
    /// </summary>
    [Fact]
    public void NestedValueWithDeepPathAndFloatLeaf()
    {
        using var rc = new RemoteConfigHost("""{"a": {"b": {"c": 2}}}""");
        var client = rc.StartInitialized();
        Assert.Equal(2f, client.GetNestedValue(0f, "a", "b", "c"));
        Assert.Equal(0f, client.GetNestedValue(0f, "a", "x", "c"));
        Assert.Equal(7, client.GetNestedValue<int>(7));
    }

    /// <summary>
    /// Numbers are rounded, so 2.6 becomes 3, but a single unusable item rejects the whole list and
    /// the caller gets its own default object back. Items read as text take their JSON form: true
    /// in lower case, objects without spaces.
    /// </summary>
    [Fact]
    public void ListsConvertItemByItem()
    {
        using var rc = new RemoteConfigHost("""
            {"ints": [1, 2.6, 3], "mixed": [1, "2"], "empty": [], "texts": [1, true, "a", {"b": 1}], "nulls": ["a", null],
             "floats": [0, 0.25], "tooBig": [1e10], "notList": {"a": 1}, "text": "[4, 5]"}
            """);
        var client = rc.StartInitialized();
        var fallback = new List<int> { -1 };

        Assert.Equal([1, 3, 3], client.GetList("ints", fallback));
        Assert.Same(fallback, client.GetList("mixed", fallback));
        Assert.True(rc.Log.HasWarning(Tag + "Cannot convert list item to type Int32"));
        // An empty list in the configuration is a real value: it is returned and cached, and does
        // not give way to the fallback.
        var empty = client.GetList("empty", fallback);
        Assert.Empty(empty);
        Assert.Same(empty, client.GetList("empty", fallback));
        Assert.Equal(["1", "true", "a", "{\"b\":1}"], client.GetList<string>("texts", null));
        Assert.Null(client.GetList<string>("nulls", null));
        Assert.Equal([0f, 0.25f], client.GetList<float>("floats", null));
        // 1e10 is a number, so it passes the type check and fails only on the int range; hence a
        // different warning from the one for mixed.
        Assert.Same(fallback, client.GetList("tooBig", fallback));
        Assert.True(rc.Log.HasWarning(Tag + "Error parsing list for key tooBig: "));
        Assert.Same(fallback, client.GetList("notList", fallback));
        // A text value that itself holds a JSON list is parsed as one.
        Assert.Equal([4, 5], client.GetList("text", fallback));
    }

    /// <summary>
    /// As with lists, the result is all or nothing: one bad value loses the good ones beside it. A
    /// converted dictionary is cached and returned as the same object.
    /// </summary>
    [Fact]
    public void DictionariesConvertValueByValue()
    {
        using var rc = new RemoteConfigHost("""{"weights": {"0": 0.5, "2": 1}, "withNull": {"a": 1, "b": null}, "bad": {"a": "x"}}""");
        var client = rc.StartInitialized();

        var weights = client.GetDictionary<float>("weights", null);
        Assert.NotNull(weights);
        Assert.Equal(0.5f, weights["0"]);
        Assert.Equal(1f, weights["2"]);
        Assert.Same(weights, client.GetDictionary<float>("weights", null));

        // Asking for object rules out a failed conversion as the cause, so it is the null value
        // that rejects the dictionary.
        Assert.Null(client.GetDictionary<object>("withNull", null));
        Assert.Null(client.GetDictionary<float>("bad", null));
        Assert.True(rc.Log.HasWarning(Tag + "Cannot convert dictionary value to type Single for key a"));
    }

    /// <summary>
    /// Here a bad entry costs only itself, in contrast to GetDictionary: Bomb and Rock are skipped
    /// with a warning and Grenade stays. The 250-character filler pushes the raw text past 200
    /// characters, so that the preview is cut.
    /// </summary>
    [Fact]
    public void WeaponUpgradeTableKeepsObjectsAndSkipsTheRest()
    {
        string filler = new('x', 250);
        using var rc = new RemoteConfigHost("{\"weaponUpgrades\": {\"Grenade\": {\"upgradeName\": \"" + filler + "\"}, \"Bomb\": 5, \"Rock\": null}}");
        var client = rc.StartInitialized();

        var table = client.GetWeaponUpgradesConfig("weaponUpgrades", null);
        Assert.NotNull(table);
        Assert.Equal(["Grenade"], table.Keys);
        Assert.Equal(filler, table["Grenade"]["upgradeName"]);
        Assert.True(rc.Log.HasWarning(Tag + "Weapon 'Bomb' data is not a dictionary, type: Int64"));
        // The type name is blank because a null value has no type.
        Assert.True(rc.Log.HasWarning(Tag + "Weapon 'Rock' data is not a dictionary, type: "));

        string text = rc.Service.GetString("weaponUpgrades");
        // Runs before the second read at the end of the test, so Single counts the previews of one
        // call.
        var preview = Assert.Single(rc.Log.Messages(LogLevel.Info), m => m.StartsWith(Tag + "weaponUpgrades preview: ", StringComparison.Ordinal));
        Assert.Equal(Tag + "weaponUpgrades preview: " + text[..200] + "...", preview);
        Assert.Contains(Tag + "Retrieved weaponUpgrades - Length: " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters", rc.Log.Messages(LogLevel.Info));
        // The table is built anew on each call, so unlike a dictionary from GetDictionary it is
        // not shared between callers.
        Assert.NotSame(table, client.GetWeaponUpgradesConfig("weaponUpgrades", null));
    }

    /// <summary>
    /// A missing key reads as empty text and gets its own warning. A list and unparsable text share
    /// the other one, since neither yields a dictionary.
    /// </summary>
    [Theory]
    [InlineData("{}", "weaponUpgrades is empty or null")]
    [InlineData("""{"weaponUpgrades": [1]}""", "Failed to parse weaponUpgrades as Dictionary")]
    [InlineData("""{"weaponUpgrades": "{broken"}""", "Failed to parse weaponUpgrades as Dictionary")]
    public void UnusableWeaponUpgradeTableGivesTheDefault(string json, string warning)
    {
        using var rc = new RemoteConfigHost(json);
        var client = rc.StartInitialized();
        Assert.Null(client.GetWeaponUpgradesConfig("weaponUpgrades", null));
        Assert.True(rc.Log.HasWarning(Tag + warning));
    }

    /// <summary>
    /// No frame runs between the two calls, so the forced fetch is still in flight when the second
    /// arrives. The second is dropped, not queued: both totals end at 2, one for start-up and one
    /// for the forced fetch.
    /// </summary>
    [Fact]
    public void SecondFetchWhileOneIsInFlightIsSkipped()
    {
        using var rc = new RemoteConfigHost("{}");
        var client = rc.StartInitialized();
        client.ForceFetchConfig();
        client.FetchAndActivate();
        Assert.Equal(1, rc.Count(LogLevel.Info, Tag + "Already fetching, skipping"));
        rc.RunUntil(() => !client.IsFetching);
        Assert.Equal(2, rc.ConfigChanged);
        Assert.Equal(2, rc.Service.SourceReads);
    }

    /// <summary>
    /// The second after the resume leaves time for a delayed fetch, which would raise the counters
    /// above 1.
    /// </summary>
    [Fact]
    public void ResumingTheAppFetchesNothing()
    {
        using var rc = new RemoteConfigHost("{}");
        rc.StartInitialized();
        rc.Game.Host.SetPaused(true);
        rc.Game.Host.SetPaused(false);
        rc.Game.Seconds(1);
        Assert.Contains(Tag + "App resumed from background - skipping config fetch (minimize/resume detected)", rc.Log.Messages(LogLevel.Info));
        Assert.Equal(1, rc.Service.SourceReads);
        Assert.Equal(1, rc.ConfigChanged);
    }

    /// <summary>
    /// The failing handler subscribes first. A plain multicast call would stop at its exception and
    /// never reach the counting one, so the client has to call handlers separately and log what
    /// they throw.
    /// </summary>
    [Fact]
    public void FailingHandlerDoesNotKeepOthersFromTheEvent()
    {
        using var rc = new RemoteConfigHost("{}");
        FirebaseRemoteConfigService.ConfigChangedDelegate failing = () => throw new InvalidOperationException("boom");
        FirebaseRemoteConfigService.ConfigChangedEvent += failing;
        int after = 0;
        FirebaseRemoteConfigService.ConfigChangedDelegate counting = () => after++;
        FirebaseRemoteConfigService.ConfigChangedEvent += counting;
        try
        {
            rc.StartInitialized();
            Assert.Equal(1, after);
            Assert.True(rc.Log.HasError("boom"));
        }
        finally
        {
            // The event is static, so handlers left on it would also run in later tests; the
            // finally removes them even when an assertion fails.
            FirebaseRemoteConfigService.ConfigChangedEvent -= failing;
            FirebaseRemoteConfigService.ConfigChangedEvent -= counting;
        }
    }

    /// <summary>
    /// The labels are those used in Scalars and in the missing-key rows; an unknown one throws
    /// rather than passing unnoticed. Text is returned without brackets, since its default is
    /// already recognisable.
    /// </summary>
    private static string Read(FirebaseRemoteConfigService client, string type, string key) => type switch
    {
        "int" => Show(client.GetInt(key, -1), -1),
        "long" => Show(client.GetValue(key, -1L), -1L),
        "float" => Show(client.GetFloat(key, -1f), -1f),
        "double" => Show(client.GetValue(key, -1.0), -1.0),
        "bool" => Show(client.GetBool(key, false), false),
        "bool (default true)" => Show(client.GetBool(key, true), true),
        "string" => client.GetString(key, "[default]"),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    // A read that gave the default shows it in brackets (a value equal to the default is indistinguishable
    // and the cases avoid it).
    private static string Show<T>(T value, T fallback) where T : IFormattable
    {
        // The invariant culture keeps 2.5 from turning into "2,5" on a machine with other regional
        // settings.
        string text = value.ToString(null, CultureInfo.InvariantCulture);
        return EqualityComparer<T>.Default.Equals(value, fallback) ? "[" + text + "]" : text;
    }

    /// <summary>
    /// Needs its own overload because bool does not implement IFormattable.
    /// </summary>
    private static string Show(bool value, bool fallback) => value == fallback ? "[" + value + "]" : value.ToString();
}
