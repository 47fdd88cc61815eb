/*
 * Follows a video offer from its button to its reward: an offer opens a dialog, the dialog plays a
 * video through the ad service, and a completed video grants the reward, stores an expiry and
 * raises a message dialog. The constructor installs the clock and the ad service before the video
 * managers and waits until a video has loaded, so tests start with one ready. Expiries are
 * compared with a clock that never moves, while loading, countdowns and hiding advance through
 * r.Seconds. The two therefore don't affect each other.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Online.Ads;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI;

/// <summary>The video offers on the HUD and the menus, their two offer dialogs and the store's ruby to
/// coins button, over the scripted local ad service; the clock of the offers is fixed.</summary>
public sealed class VideoOfferTests : IDisposable
{
    /// <summary>
    /// Since it never advances, a stored expiry can be compared to the exact tick however many
    /// seconds a test runs.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly HudRig r;
    /// <summary>
    /// The waits in this class depend on these two values: one second covers a load of 0.5 s, and
    /// three seconds cover a countdown of 2 s.
    /// </summary>
    private readonly LocalAdService ads = new() { Defaults = new LocalAdSettings { LoadSeconds = 0.5f, CountdownSeconds = 2f } };

    public VideoOfferTests()
    {
        // The rig comes first because its constructor resets statics; the ones assigned below have
        // to be set after that.
        r = new HudRig();
        CoinManager.utcNow = static () => Now;
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        Ads.DefaultInstance = ads;
        var go = new GameObject("VantrelAds");
        go.AddComponent<VantrelInterstitialManager>();
        go.AddComponent<VantrelVideoManager>();
        // Long enough for the first video to load.
        r.Seconds(1);
    }

    public void Dispose() => r.Dispose();

    /// <summary>
    /// Builds an offer of either kind with its parts wired. The object stays inactive until the
    /// fields are set, so the offer never runs half wired; activating it is the last step. Only the
    /// coin offer gets a label of its own, for the countdown.
    /// </summary>
    private static (T offer, GameObject earnMore, UILabel buttonLabel) Offer<T>(bool isMenu) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var earnMore = new GameObject("EarnMore", go.transform);
        var buttonLabel = new GameObject("ButtonLabel", earnMore.transform).AddComponent<UILabel>();
        var offer = go.AddComponent<T>();
        switch (offer)
        {
            case CoinMultiplier coin:
                coin.label = new GameObject("Label", go.transform).AddComponent<UILabel>();
                (coin.earnMore, coin.buttonLabel, coin.isMenu) = (earnMore, buttonLabel, isMenu);
                break;
            case GemReward gem:
                (gem.earnMore, gem.buttonLabel, gem.isMenu) = (earnMore, buttonLabel, isMenu);
                break;
        }
        go.SetActive(true);
        return (offer, earnMore, buttonLabel);
    }

    /// <summary>
    /// Returns the dialog wired but inactive; a test opens it with Show or through an offer.
    /// </summary>
    private static T OfferDialog<T>() where T : OfferwallDialogBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var dialog = go.AddComponent<T>();
        dialog.videoButton = new GameObject("Video", go.transform);
        dialog.noOffersLabel = new GameObject("NoOffers", go.transform);
        dialog.videoLabel = new GameObject("Text", go.transform).AddComponent<UILabel>();
        return dialog;
    }

    /// <summary>
    /// Needs an open dialog and a loaded video. The waiting flag is set within the click itself and
    /// falls once the 2 s video has run out and its result has come back.
    /// </summary>
    private void WatchToTheEnd(OfferwallDialogBase dialog)
    {
        dialog.VideoClicked();
        Assert.True(dialog.WaitsForVideo);
        r.Seconds(3);
        Assert.False(dialog.WaitsForVideo);
    }

    /// <summary>
    /// Each row holds the stored text, the expected label and whether the free offer shows.
    /// Expiries are ticks written as text: 247 s is 4 × 60 + 7, shown as 4:07, and 61 minutes
    /// brings in an hour part, 1:01:00.
    /// </summary>
    public static TheoryData<string?, string, bool> ExpiryTexts => new()
    {
        { null, "", true },                                                       // absent: ended long ago
        { Now.AddMinutes(-1).Ticks.ToString(), "", true },                        // past
        { (Now.Ticks + TimeSpan.FromSeconds(247).Ticks).ToString(), "5X Expires\n4:07", false },
        { (Now.Ticks + TimeSpan.FromMinutes(61).Ticks).ToString(), "5X Expires\n1:01:00", false },
        { "soon", "", true },                                                     // not a number: not running
    };

    [Theory]
    [MemberData(nameof(ExpiryTexts))]
    public void The_coin_offer_shows_the_multipliers_countdown_or_its_free_button(string? stored, string label, bool offerShown)
    {
        // Stored before the offer exists, so its first reading already sees the value. The null
        // row leaves the key absent.
        if (stored is not null) Prefs.SetString(OfferExpiry.MultiExpiresKey, stored);
        var (coin, earnMore, buttonLabel) = Offer<CoinMultiplier>(isMenu: true);
        r.Frames(2);
        Assert.Equal(label, coin.label!.text);
        Assert.Equal(offerShown, earnMore.activeSelf);
        if (offerShown) Assert.Equal("FREE", buttonLabel.text);
        // The coin award reads the same moment on the same clock.
        Assert.Equal(!offerShown, CoinManager.IsMultiplierRunning());
        // Only text that can't be read as a number is worth a warning; an absent or past expiry is
        // normal and logs nothing.
        Assert.Equal(stored == "soon" ? 1 : 0, r.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("OfferExpiry:", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_play_the_offers_hide_after_five_seconds_of_game_time()
    {
        var (_, coinOffer, _) = Offer<CoinMultiplier>(isMenu: false);
        var (_, gemOffer, _) = Offer<GemReward>(isMenu: false);
        r.Seconds(1);
        Assert.True(coinOffer.activeSelf && gemOffer.activeSelf);
        Time.timeScale = 0f;
        r.Seconds(6);                       // frozen game time: still offered
        Assert.True(coinOffer.activeSelf && gemOffer.activeSelf);
        Time.timeScale = 1f;
        // Game time now totals about 6 s, past the limit of five. Had real time counted, the six
        // frozen seconds would already have hidden both offers.
        r.Seconds(5);
        Assert.False(coinOffer.activeSelf || gemOffer.activeSelf);
    }

    [Fact]
    public void A_completed_coin_video_starts_the_multiplier_says_so_and_restarts_the_countdowns()
    {
        var dialog = OfferDialog<CoinOfferwallDialog>();
        var (coin, _, _) = Offer<CoinMultiplier>(isMenu: false);
        dialog.Show();
        Assert.Equal("VIDEO FOR 5X COINS FOR 5 MINUTES!", dialog.videoLabel!.text);
        WatchToTheEnd(dialog);
        // Exact equality holds only because the clock is fixed; the three seconds of watching
        // don't shift it.
        Assert.Equal(Now.AddMinutes(5).Ticks, UtilScript.GetLongPref(OfferExpiry.MultiExpiresKey));
        Assert.True(CoinManager.IsMultiplierRunning());
        Assert.Contains(StatsTracking.Sent, e => e.Name == "watch_coin_video" && e.Pairs.Count == 0);
        var box = Dialog.Instance!;
        Assert.True(box.IsShowing());
        Assert.Equal(("Multiplier Activated", "Enjoy 5X coins for next 5 minutes!"), (box.titleLabel!.text, box.BodyLabel!.text));
        // The offer was on screen before the video and nothing here touches it, so the new text
        // shows that the reward restarted its countdown. The full 5:00 remains because the clock
        // stands still.
        Assert.Equal("5X Expires\n5:00", coin.label!.text);
    }

    [Fact]
    public void A_completed_gem_video_grants_the_gems_and_only_then_hides_the_gem_offer_for_five_minutes()
    {
        var dialog = OfferDialog<GemOfferwallDialog>();
        var (gem, offer, _) = Offer<GemReward>(isMenu: false);
        gem.offerwallDialog = dialog;
        // Taken before any video, so the grant is checked as a difference of 2 whatever the
        // starting balance.
        int gems = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks);

        // A tap and a video closed early: nothing granted, and the offer is not hidden for it.
        gem.EarnGems();
        Assert.Equal("VIDEO FOR 2 RUBIES", dialog.videoLabel!.text);
        dialog.VideoClicked();
        // Two frames are far less than the 2 s countdown, so the Close below ends the video early.
        r.Frames(2);
        ads.Close();
        // Gives the early close time to travel back to the dialog.
        r.Frames(2);
        Assert.False(dialog.WaitsForVideo);
        Assert.False(OfferExpiry.IsRunning(OfferExpiry.GemRewardExpiresKey));
        r.Seconds(0.5);                     // the label routine's next look
        Assert.True(offer.activeSelf);

        // The closed video is used up; this second lets the next one load. The dialog is still
        // open, so it needs no new Show.
        r.Seconds(1);
        WatchToTheEnd(dialog);
        Assert.Equal(gems + 2, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks));
        Assert.Contains(StatsTracking.Sent, e => e.Name == "watch_gem_video");
        Assert.Equal(("Rubies Awarded", "Enjoy 2 gems!"), (Dialog.Instance!.titleLabel!.text, Dialog.Instance.BodyLabel!.text));
        // The expiry is written only now, after the completed video; the abandoned one left it not
        // running.
        Assert.Equal(Now.AddMinutes(5).Ticks, UtilScript.GetLongPref(OfferExpiry.GemRewardExpiresKey));
        // The message's OK closes the dialog; game time runs again and the offer hides.
        Dialog.Instance.gameObject.SendMessage("OkClicked");
        r.Seconds(1);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.False(offer.activeSelf);
    }

    [Fact]
    public void An_offer_dialog_opened_without_a_video_offers_it_again_at_the_next_opening_when_one_is_ready()
    {
        var dialog = OfferDialog<CoinOfferwallDialog>();
        // Calls the manager directly, past the dialog, so the dialog opens while no other video is
        // ready.
        Assert.True(VantrelVideoManager.instance!.ShowVideo());   // the loaded video is in use
        r.Frames(2);
        dialog.Show();
        Assert.False(dialog.videoButton!.activeSelf);
        Assert.True(dialog.noOffersLabel!.activeSelf);
        ads.Close();
        r.Seconds(1);                                                // the next video has loaded
        // The dialog is closed and shown again because readiness is checked at opening, and the
        // first opening found none.
        dialog.CloseClicked();
        dialog.Show();
        Assert.True(dialog.videoButton.activeSelf);
        Assert.False(dialog.noOffersLabel.activeSelf);
    }

    [Fact]
    public void Without_a_network_the_video_is_refused_with_a_message()
    {
        var dialog = OfferDialog<CoinOfferwallDialog>();
        dialog.Show();
        // Cut only after the dialog has opened with a video on offer, so the check under test is
        // the one made on the click.
        r.Host.Application.InternetReachability = NetworkReachability.NotReachable;
        dialog.VideoClicked();
        Assert.False(dialog.WaitsForVideo);
        // No ad was started, so the refusal comes before the ad service is asked to show anything.
        Assert.Null(ads.Current);
        Assert.Equal("No Internet Connection", Dialog.Instance!.titleLabel!.text);
    }

    [Theory]
    [InlineData(1, 0, 100, 1)]  // one ruby: spent, 100 coins granted, the first conversion counted
    [InlineData(0, 0, 0, 0)]    // none: refused, nothing changes
    public void Ruby_to_coins_spends_one_ruby_for_the_coins_and_is_refused_without_one(int rubies, int rubiesAfter, int coinsGained, int conversions)
    {
        var inventory = r.Inventory;
        // AddItemCount takes a change, not a total, so the current balance is subtracted: with 5
        // rubies held and 1 wanted it adds -4. Each row then starts from exactly its own count.
        inventory.AddItemCount(InventoryManager.ComsumableType.Bucks, rubies - InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks), InventoryManager.TransactionType.Earned);
        // Read after the ruby adjustment, so the coin check below measures only the conversion.
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        var button = new GameObject("RubyToCoins").AddComponent<IAPButton>();
        button.isConvertCoins = true;
        button.productNameLabel = new GameObject("Name").AddComponent<UILabel>();
        button.productDescriptionLabel = new GameObject("Desc").AddComponent<UILabel>();
        button.UpdateDisplay();
        // Both texts come from isConvertCoins alone, as the button is given no product.
        Assert.Equal(("Ruby To Coins", "100 Coins"), (button.productNameLabel.text, button.productDescriptionLabel.text));

        button.OnClick();
        Assert.Equal(rubiesAfter, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks));
        Assert.Equal(coins + coinsGained, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        Assert.Equal(conversions, KeychainPrefs.GetInt(IAPButton.ConversionsKey, 0));
        var events = StatsTracking.Sent.Where(e => e.Name == "CoinToRuby").ToList();
        Assert.Equal(conversions, events.Count);
        // The event carries a range rather than the raw count, so the expected value goes through
        // the same buckets. A refused conversion sends no event, and there is then no first
        // element to read.
        if (conversions > 0) Assert.Equal(StatsTracking.ToRange(1, StatsTracking.playTimeMinuteBuckets), events[0].Parameters["Conversions2Date"]);
    }
}
