/*
 * Checks how FetchSettings reads typed values out of JSON text and when it falls back to the
 * caller's default. Each test runs on its own headless host with no content address, so values
 * come either from text handed straight to Parse or, when nothing is parsed, from the built-in
 * data the fixture registers. Reads go through the typed getters, and the fixture's log capture
 * shows whether a mismatch was reported. The defaults passed in are mostly values the JSON does
 * not hold, so a fallback can be told from a real read.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public sealed class FetchSettingsTests : IDisposable
{
    private readonly FetchFixture f = new(online: false);
    private readonly FetchSettings settings;

    /// <summary>
    /// The fixture's field initializer runs before this body, so the host and its scene exist when
    /// the component is added.
    /// </summary>
    public FetchSettingsTests() => settings = f.CreateSettings();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns the same component after parsing, so a test can chain a read onto it; each call
    /// replaces the values parsed before.
    /// </summary>
    private FetchSettings With(string json)
    {
        settings.Parse(json);
        return settings;
    }

    /// <summary>
    /// A missing key or a root that is not an object gives 7 silently, while a value of the wrong
    /// kind anywhere on the path also warns. Fractions round to the nearest integer with halves
    /// going to the even one: 2.5 gives 2 and -3.5 gives -4. 3000000000 is above int.MaxValue, so
    /// it counts as a mismatch.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":{\"b\":3}}", 3, false)]
    [InlineData("{\"a\":4}", 7, true)]
    [InlineData("{\"a\":{\"b\":\"3\"}}", 7, true)]
    [InlineData("{\"a\":{\"b\":3.7}}", 4, false)]
    [InlineData("{\"a\":{\"b\":2.5}}", 2, false)]
    [InlineData("{\"a\":{\"b\":-3.5}}", -4, false)]
    [InlineData("{\"a\":{\"b\":3000000000}}", 7, true)]
    [InlineData("{\"a\":{\"b\":true}}", 7, true)]
    [InlineData("{\"a\":{\"b\":null}}", 7, true)]
    [InlineData("{\"a\":{\"b\":[3]}}", 7, true)]
    [InlineData("{\"a\":null}", 7, true)]
    [InlineData("{\"a\":{\"c\":3}}", 7, false)]
    [InlineData("{}", 7, false)]
    [InlineData("[{\"a\":{\"b\":3}}]", 7, false)]
    [InlineData("not json", 7, false)]
    public void Int_reads_walk_objects_and_convert_numbers_else_give_the_default(string json, int expected, bool warns)
    {
        Assert.Equal(expected, With(json).GetSetting(7, "a", "b"));
        Assert.Equal(warns, f.Log.Messages(LogLevel.Warning).Count > 0);
    }

    [Theory]
    [InlineData("{\"v\":2}", 2f)]
    [InlineData("{\"v\":2.25}", 2.25f)]
    [InlineData("{\"v\":\"2\"}", -1f)]
    [InlineData("{\"v\":false}", -1f)]
    public void Float_reads_take_integers_and_doubles(string json, float expected)
    {
        Assert.Equal(expected, With(json).GetSetting(-1f, "v"));
    }

    /// <summary>
    /// The default is true, so the rows with 0 and "false" show the rule: any conversion of them
    /// would give false.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":true}", true)]
    [InlineData("{\"v\":false}", false)]
    [InlineData("{\"v\":1}", true)]
    [InlineData("{\"v\":0}", true)]
    [InlineData("{\"v\":\"false\"}", true)]
    public void A_number_or_text_never_becomes_a_bool(string json, bool expected)
    {
        Assert.Equal(expected, With(json).GetSetting(true, "v"));
    }

    [Theory]
    [InlineData("{\"v\":\"hello\"}", "hello")]
    [InlineData("{\"v\":5}", "default")]
    [InlineData("{\"v\":null}", "default")]
    public void A_number_never_becomes_text(string json, string expected)
    {
        Assert.Equal(expected, With(json).GetSetting("default", "v"));
    }

    [Fact]
    public void An_empty_path_gives_the_default_and_a_wrong_type_is_warned_once_per_parse()
    {
        With("{\"v\":\"x\"}");
        Assert.Equal(7, settings.GetSetting(7));
        Assert.Equal(7, settings.GetSetting(7, "v"));
        Assert.Equal(7, settings.GetSetting(7, "v"));
        // Three reads leave one warning: the empty path adds none, and the second read of "v"
        // repeats a mismatch already reported.
        Assert.Single(f.Log.Messages(LogLevel.Warning));
        Assert.Equal("FetchSettings: \"v\" holds text, not a number that fits Int32; using the default", f.Log.Messages(LogLevel.Warning)[0]);

        // Parsing the same text again resets what has been reported, so the next bad read warns a
        // second time.
        settings.Parse("{\"v\":\"x\"}");
        settings.GetSetting(7, "v");
        Assert.Equal(2, f.Log.Messages(LogLevel.Warning).Count);
    }

    /// <summary>
    /// Conversion is all or nothing: one bad element rejects the list, and the caller gets its own
    /// instance back, not a copy.
    /// </summary>
    [Fact]
    public void Lists_convert_every_element_or_give_the_default_list_itself()
    {
        var fallback = new List<string> { "fallback" };
        Assert.Same(fallback, With("{\"l\":[\"x\",1]}").GetListSetting(fallback, "l"));
        Assert.Same(fallback, With("{\"l\":[\"x\",null]}").GetListSetting(fallback, "l"));
        Assert.Same(fallback, With("{\"l\":\"x\"}").GetListSetting(fallback, "l"));
        Assert.Same(fallback, With("{}").GetListSetting(fallback, "l"));

        // An empty JSON list is a valid value, so it comes back as a new empty list and not as the
        // default.
        var empty = With("{\"l\":[]}").GetListSetting(fallback, "l");
        Assert.Empty(empty);
        Assert.NotSame(fallback, empty);
        Assert.Equal(["a", "b"], With("{\"l\":[\"a\",\"b\"]}").GetListSetting(fallback, "l"));
        Assert.Equal([1f, 2.5f], With("{\"l\":[1,2.5]}").GetListSetting(new List<float>(), "l"));
        Assert.Equal([1, 2], With("{\"l\":[1,2.5]}").GetListSetting(new List<int>(), "l"));
        // 300 does not fit a byte (at most 255), so the whole list is refused and the null default
        // returned.
        Assert.Null(With("{\"l\":[1,300]}").GetListSetting<byte>(null, "l"));
    }

    [Fact]
    public void Maps_convert_every_value_in_order_or_give_the_default_map_itself()
    {
        var map = With("{\"w\":{\"b\":2,\"a\":0.5}}").GetDictionarySetting<float>(null, "w");
        Assert.NotNull(map);
        // Keys keep the order of the JSON text, "b" before "a", not alphabetical order.
        Assert.Equal(["b", "a"], map.Keys);
        Assert.Equal([2f, 0.5f], map.Values);

        var fallback = new Dictionary<string, float>();
        Assert.Same(fallback, With("{\"w\":{\"a\":1,\"b\":\"x\"}}").GetDictionarySetting(fallback, "w"));
        Assert.Same(fallback, With("{\"w\":[1]}").GetDictionarySetting(fallback, "w"));
        Assert.Null(With("{}").GetDictionarySetting<float>(null, "w"));
    }

    [Fact]
    public void Every_parse_raises_the_event_even_for_text_that_is_not_an_object()
    {
        var order = new List<string>();
        FetchSettings.SettingsChangedEvent += () => order.Add("first");
        // A handler that throws must not keep later ones from running; its exception is logged
        // once per parse, which gives the three counted below.
        FetchSettings.SettingsChangedEvent += () => throw new InvalidOperationException("broken handler");
        FetchSettings.SettingsChangedEvent += () => order.Add("third");

        settings.Parse("{\"a\":1}");
        Assert.NotNull(settings.downloadedJson);
        settings.Parse("[1,2]");
        Assert.Null(settings.downloadedJson);
        // The 1 read from the earlier object is gone: a parse that yields no object clears the old
        // values.
        Assert.Equal(7, settings.GetSetting(7, "a"));
        settings.Parse("}{");

        Assert.Equal(["first", "third", "first", "third", "first", "third"], order);
        Assert.Equal(3, f.Log.Messages(LogLevel.Exception).Count);
    }

    /// <summary>
    /// The boxed type of each expected value matters, since it picks the getter overload under
    /// test; 120f must stay a float.
    /// </summary>
    public static TheoryData<string[], object> BuiltInValues => new()
    {
        { ["FileVersions", "FetchSettings"], 1 },
        { ["FileVersions", "FetchPrices"], 1 },
        { ["InterstitialSettings", "enabled"], true },
        { ["InterstitialSettings", "launchesBeforeAds"], 2 },
        { ["InterstitialSettings", "timeBetweenAds"], 120f },
        { ["FlurryOfferRewardFree"], 250 },
        { ["FlurryOfferRewardPaid"], 500 },
        { ["AndroidAds", "FlurryOfferRewardFree"], 250 },
        { ["AndroidAds", "FlurryOfferRewardPaid"], 500 },
    };

    [Theory]
    [MemberData(nameof(BuiltInValues))]
    public void The_built_in_copy_holds_every_key_the_game_reads(string[] path, object expected)
    {
        // Each default differs from the expected value (the opposite bool, int.MinValue, NaN), so
        // a missing key fails the test instead of passing through its fallback.
        object? read = expected switch
        {
            bool => settings.GetSetting(!(bool)expected, path),
            int => settings.GetSetting(int.MinValue, path),
            float => settings.GetSetting(float.NaN, path),
            _ => null,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void The_built_in_lists_are_the_shader_rule_and_the_thirty_one_tips()
    {
        // The default is null, so this passes only if the key exists and holds an empty list.
        Assert.Empty(settings.GetListSetting<string>(null, "NeedSurfaceShader")!);
        var tips = settings.GetListSetting<string>(null, "Tips")!;
        Assert.Equal(31, tips.Count);
        Assert.Equal("Keep Bears off the truck or they'll do damage!", tips[0]);
        // The same tip appears at two positions, so the list must keep duplicates for the count of
        // 31 to hold.
        Assert.Equal(tips[8], tips[14]);
        Assert.Equal("Big Teddies hard to kill?  Try using a Nuke!!", tips[11]);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }
}
