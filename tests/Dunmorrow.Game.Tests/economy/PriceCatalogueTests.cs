/*
 * Feeds JSON text to FetchPrices.Parse and checks what ends up in its static tables: products by
 * name, sale icons and game modes. Faults are handled at two levels. A bad product costs only that
 * entry, with an error that names it and its section, while unreadable text or a section of the
 * wrong shape makes the whole parse fail and leaves the catalogue in use as it was. Several tests
 * wrap one entry with Soft, parse it and read it back through Product; the last one parses the
 * game's own price text.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class PriceCatalogueTests : IDisposable
{
    private readonly CoreHost t = new();
    private readonly FetchPrices prices = CoreHost.Add<FetchPrices>("FetchPrices");

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Null when no table has been loaded as well as when the key is absent, so a skipped entry and
    /// a missing one look alike.
    /// </summary>
    private static FetchPrices.CloudProduct? Product(string key)
        => FetchPrices.prodNameToPrice is { } table && table.TryGetValue(key, out var p) ? p : null;

    /// <summary>
    /// Names the entry P, the key that the tests look up and expect in the error texts.
    /// </summary>
    private static string Soft(string entry) => "{\"SoftProducts\":{\"P\":" + entry + "}}";

    public static TheoryData<string, bool?> SaleFlags => new()
    {
        { "1", true },
        { "true", true },
        { "1.0", true },
        { "\"1\"", true },
        { "2", false },
        { "0", false },
        { "\"soon\"", null }, // not a number: the entry is skipped
    };

    [Theory]
    [MemberData(nameof(SaleFlags))]
    public void A_sale_flag_is_on_exactly_when_it_converts_to_1(string value, bool? on)
    {
        prices.Parse(Soft("{\"regPrice\":10,\"saleActive\":" + value + "}"));
        var p = Product("P");
        // The ?. makes a skipped product compare as null, so one assertion covers sale on, sale
        // off and not loaded.
        Assert.Equal(on, p?.isSaleActive);
        Assert.Equal(on is null, t.Log.HasError("product \"P\" in SoftProducts skipped"));
    }

    [Theory]
    [InlineData("\"bucks\"", Kind.Bucks)]
    [InlineData("\"BUCKS\"", Kind.Bucks)]
    [InlineData("\"honey\"", Kind.Coins)]
    [InlineData("\"coins\"", Kind.Coins)]
    [InlineData("7", Kind.Coins)]
    public void A_currency_text_of_bucks_in_any_case_is_Bucks_and_anything_else_coins(string value, Kind expected)
    {
        prices.Parse(Soft("{\"regPrice\":10,\"currency\":" + value + "}"));
        Assert.Equal(expected, Product("P")!.currency);
    }

    [Fact]
    public void Level_arrays_keep_the_elements_of_their_kind_and_skip_the_rest()
    {
        // Each array is filtered by itself and closed up, so positions shift: 300 moves from index
        // 4 to 2, and "coins" from 2 to 1.
        prices.Parse(Soft("{\"regPriceArray\":[100,\"x\",250.5,true,300],\"salePriceArray\":[50],"
            + "\"currencyArray\":[\"bucks\",5,\"coins\"],\"descriptionArray\":[\"one\",2,\"three\"],\"amountArray\":[0.1,\"a\",0.25]}"));
        var p = Product("P")!;
        Assert.True(p.IsLevelEntry);
        Assert.Equal([100, 250, 300], p.levelPrices!); // 250.5 goes to the even neighbour
        Assert.Equal([Kind.Bucks, Kind.Coins], p.levelCurrencies!);
        Assert.Equal(["one", "three"], p.levelDescriptions!);
        Assert.Equal([0.1f, 0.25f], p.levelAmounts!);
        Assert.Equal(-1f, p.defaultAmount);
        // A level entry leaves the single-price fields at their initial values, and not given.
        Assert.Equal(1, p.totalAmount);
        // Has tells a field that was given from one that only holds its initial value, such as the
        // totalAmount of 1 above.
        Assert.False(p.Has("regPrice"));
    }

    /// <summary>
    /// A null reason marks an entry that must load: a price of 0 and a pack of 1 are the lowest
    /// whole values accepted.
    /// </summary>
    public static TheoryData<string, string?> BadEntries => new()
    {
        { "{\"regPrice\":-5}", "a negative price" },
        { "{\"regPrice\":5,\"salePrice\":-1}", "a negative price" },
        { "{\"regPriceArray\":[10,-2]}", "a negative price" },
        { "{\"regPrice\":5,\"totalAmount\":0}", "a pack of 0" },
        { "{\"regPrice\":5,\"totalAmount\":-3}", "a pack of -3" },
        { "{\"regPrice\":\"cheap\"}", "\"regPrice\" holds the text \"cheap\"" },
        { "[1,2]", "not an object" },
        { "{\"regPrice\":5,\"totalAmount\":1}", null },
        { "{\"regPrice\":0}", null },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_product_is_skipped_with_an_error_and_its_neighbours_still_load(string entry, string? reason)
    {
        // P sits between two good products, so both the one before it and the one after it are
        // checked.
        prices.Parse("{\"SoftProducts\":{\"A\":{\"regPrice\":1},\"P\":" + entry + ",\"Z\":{\"regPrice\":3}}}");
        Assert.NotNull(Product("A"));
        Assert.NotNull(Product("Z"));
        Assert.Equal(reason is null, Product("P") is not null);
        if (reason is not null) Assert.True(t.Log.HasError("product \"P\" in SoftProducts skipped: " + reason));
    }

    [Fact]
    public void A_key_a_later_section_repeats_skips_only_that_item()
    {
        // The first section to use a name keeps it: Pack stays at 10, not 99, while Gems in the
        // same later section still loads.
        prices.Parse("{\"SoftProducts\":{\"Pack\":{\"regPrice\":10}},"
            + "\"HardProducts\":{\"Pack\":{\"regPrice\":99},\"Gems\":{\"regPrice\":5,\"currency\":\"bucks\"}},"
            + "\"Bundles\":{\"Box\":{\"regPrice\":7}}}");
        Assert.Equal(10, Product("Pack")!.regPrice);
        Assert.Equal(Kind.Bucks, Product("Gems")!.currency);
        Assert.Equal(7, Product("Box")!.regPrice);
        Assert.True(t.Log.HasError("product \"Pack\" in HardProducts skipped"));
    }

    [Fact]
    public void Missing_sections_are_fine_and_a_file_without_game_modes_keeps_the_earlier_ones()
    {
        prices.Parse("{\"SaleIcons\":{\"weapons\":1,\"gems\":0},\"GameModes\":{\"Hard\":{\"startDistance\":500,\"multiplier\":2.5},\"Normal\":5}}");
        Assert.True(FetchPrices.SectionHasSale("weapons"));
        Assert.False(FetchPrices.SectionHasSale("gems"));
        Assert.Empty(FetchPrices.prodNameToPrice!);
        Assert.Equal(500, FetchPrices.gameModeDetails[GameModeItem.GameMode.Hard].startDistance);
        Assert.Equal(-1f, FetchPrices.gameModeDetails[GameModeItem.GameMode.Hard].speedMax);
        Assert.False(FetchPrices.gameModeDetails.ContainsKey(GameModeItem.GameMode.Normal)); // not an object: skipped

        // This text has neither SaleIcons nor GameModes: the sale icons are cleared, while the
        // game modes stay from the first parse.
        prices.Parse("{\"SoftProducts\":{\"A\":{\"regPrice\":1}}}");
        Assert.NotNull(Product("A"));
        Assert.False(FetchPrices.SectionHasSale("weapons"));
        Assert.Equal(500, FetchPrices.gameModeDetails[GameModeItem.GameMode.Hard].startDistance);
    }

    /// <summary>
    /// The third row has a readable product ahead of the broken section; a table that already took
    /// in B must not come into use.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("{\"SoftProducts\":[1]}")]
    [InlineData("{\"SoftProducts\":{\"B\":{\"regPrice\":1}},\"Bundles\":\"none\"}")]
    [InlineData("{\"GameModes\":7}")]
    [InlineData("not json")]
    public void A_file_that_is_not_a_catalogue_leaves_the_one_in_use(string text)
    {
        prices.Parse("{\"SoftProducts\":{\"A\":{\"regPrice\":1}},\"SaleIcons\":{\"weapons\":1}}");
        var before = FetchPrices.prodNameToPrice;
        prices.Parse(text);
        Assert.Same(before, FetchPrices.prodNameToPrice);
        Assert.True(FetchPrices.SectionHasSale("weapons"));
        Assert.True(t.Log.HasError("Error occured while parsing price file"));
    }

    [Fact]
    public void The_built_in_catalogue_reads_whole_and_prices_every_product_template()
    {
        Dunmorrow.Game.Content.Data.GameData.Register(t.Host.Resources);
        prices.Parse(Dunmorrow.Game.Content.Data.GameData.ReadText("prices.txt"));
        Assert.False(t.Log.HasError("FetchPrices"));
        foreach (var product in Dunmorrow.Game.Content.Data.StoreProducts.All)
        {
            var entry = Product(product.Key);
            Assert.NotNull(entry);
            Assert.Equal(product.Price, entry!.regPrice);
            Assert.Equal(product.Currency, entry.currency);
            // A template amount of 0 or less sets no expectation, so the pack size is compared
            // only for the others.
            if (product.Amount > 0) Assert.Equal(product.Amount, entry.totalAmount);
        }
    }
}
