/*
 * Checks what FetchPrices does with a downloaded price list: whether it takes effect in the static
 * prodNameToPrice table and whether the cached copy on disk is replaced. A test prepares the
 * FetchFixture's server and cache first, then calls Start, which creates the component and runs it
 * until the fixture is idle. Because the table is static, a finally block resets it even when an
 * assertion fails.
 */
using System.Text;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;

namespace Dunmorrow.Game.Tests.Economy;

public sealed class PriceDownloadTests
{
    private const string Good = "{\"SoftProducts\":{\"Grenades1\":{\"regPrice\":111,\"totalAmount\":5}}}";

    private static FetchPrices Start(FetchFixture f)
    {
        // Drops static state left by an earlier test before the component exists.
        FetchPrices.ResetForTests();
        var prices = new GameObject("FetchPrices").AddComponent<FetchPrices>();
        prices.timeOut = FetchFixture.LongTimeOut;
        f.Frames();
        f.RunUntilIdle(prices);
        return prices;
    }

    [Theory]
    [InlineData("{\"SoftProducts\":[\"broken\"]}")]   // a section of the wrong kind
    [InlineData("{\"SoftProducts\":{\"Grenades1\":{\"regPrice\":1}},\"GameModes\":3}")]
    [InlineData("[]")]
    public void A_download_that_does_not_read_whole_is_neither_used_nor_cached(string bad)
    {
        using var f = new FetchFixture();
        // The cache holds Good at 111, so that price after the run shows the cached copy in force,
        // and the byte comparison shows the bad text did not overwrite it.
        FetchTestData.StoreCache(f, "prices.txt", "FetchPrices", Good, version: 1);
        f.Restart();
        f.Server.Serve("prices.txt", bad);
        try
        {
            Start(f);
            Assert.Equal(1, f.Server.CountFor("prices.txt"));
            Assert.Equal(111, FetchPrices.prodNameToPrice!["Grenades1"].regPrice);
            Assert.Equal(Encoding.UTF8.GetBytes(Good), File.ReadAllBytes(f.CachePath("prices.txt")));
            Assert.True(f.Log.HasWarning("downloaded prices.txt rejected"));
        }
        finally
        {
            FetchPrices.ResetForTests();
        }
    }

    [Fact]
    public void A_download_with_one_bad_product_is_used_and_cached_without_it()
    {
        using var f = new FetchFixture();
        const string text = "{\"SoftProducts\":{\"Grenades1\":{\"regPrice\":222},\"Grenades2\":{\"regPrice\":-1}}}";
        f.Server.Serve("prices.txt", text);
        try
        {
            Start(f);
            Assert.Equal(222, FetchPrices.prodNameToPrice!["Grenades1"].regPrice);
            Assert.False(FetchPrices.prodNameToPrice.ContainsKey("Grenades2"));
            // The cache keeps the download as served, bad entry included; the product is dropped
            // on reading.
            Assert.Equal(text, File.ReadAllText(f.CachePath("prices.txt")));
            Assert.True(f.Log.HasError("product \"Grenades2\" in SoftProducts skipped: a negative price"));
        }
        finally
        {
            FetchPrices.ResetForTests();
        }
    }
}
