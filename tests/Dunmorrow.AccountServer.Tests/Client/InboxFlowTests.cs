/*
 * Takes a member's inbox through the real client, with a server and a rig of its own for each
 * test. Every test starts with Member, which waits for a fan code, links it to a name on the
 * server and saves to the cloud so that the client becomes a member. Post adds messages through
 * the admin route, and Rows reads back what the club's grid shows. The last test does not open the
 * club: it replaces the server's replies to bring in promo codes of its own.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>The members' inbox end to end: the rows the club shows, in order, and what redeeming and
/// deleting a promo does to the balances, the boxes and the server.</summary>
public sealed class InboxFlowTests : IDisposable
{
    private readonly TestServer server = new();
    /// <summary>
    /// Null until Member has built it, so a test must call Member before anything else.
    /// </summary>
    private ClubRig rig = null!;
    private string code = "";

    /// <summary>A member with 100 coins. Called by each test rather than the constructor: a set-up that
    /// fails there would skip <see cref="Dispose"/> and leave the game host's context in place.</summary>
    private void Member()
    {
        rig = new ClubRig(server.BaseUrl, () => KeychainPrefs.SetInt("Coins", 100));
        // The link below needs the fan code, which the client does not have at once.
        rig.Until(() => rig.Client._fancode.Length > 0);
        code = rig.Client._fancode;
        ClientRig.Off(() => server.Admin("/link", new { fancode = code, name = "Eve" }));
        // The link exists only on the server so far; after this save the client counts as a member
        // too.
        rig.Await(rig.Client.CloudSave());
        Assert.True(IsFanClubMember());
    }

    public void Dispose()
    {
        // The rig is still null if Member failed while building it, and the server must be
        // disposed even then.
        rig?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Moves the server clock on a minute after each message, so that no two share a creation time
    /// and newest-first has one right answer.
    /// </summary>
    private void Post(object message)
    {
        ClientRig.Off(() => server.Admin("/messages", message));
        server.Time.Advance(TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// Child order is display order. Inactive children are left out, so this can be shorter than
    /// the grid's child count.
    /// </summary>
    private FanClubMessage[] Rows() => Enumerable.Range(0, rig.Client._uiGrid!.transform.childCount)
        .Select(i => rig.Client._uiGrid!.transform.GetChild(i).gameObject).Where(g => g.activeSelf).Select(g => g.GetComponent<FanClubMessage>()!).ToArray();

    private static int KeychainPrefsCoins => Dunmorrow.Game.Economy.InventoryManager.GetConsumableCount(Dunmorrow.Game.Economy.InventoryManager.ComsumableType.Coins);

    [Fact]
    public void The_club_lists_promos_first_then_newest_first_and_an_untitled_direct_message_reads_direct_message()
    {
        Member();
        Post(new { title = "Old news", content = "a" });
        Post(new { title = "Gift", content = "b", promo = new { name = "Coins", description = "d", code = "coins|250" } });
        Post(new { title = "", content = "for you", fancode = code });
        Post(new { title = "", content = "everyone" });
        rig.OpenClub();
        rig.Until(() => rig.Client.HasMessages);
        rig.Frames(2);

        // By age alone the order would be the untitled broadcast, the direct message, Gift, Old
        // news. The promo lifts Gift to the top and the rest keep their order.
        var rows = Rows();
        // The untitled broadcast is the newest and keeps its empty title.
        Assert.Equal(["Gift", "", "Direct Message", "Old news"], rows.Select(r => r.titleLabel!.text));
        Assert.Equal([true, true, false, true], rows.Select(r => r.broadcast));
        Assert.Equal([true, false, false, false], rows.Select(r => r.RedeemEvent is not null));
        Assert.Equal([true, false, false, false], rows.Select(r => r.giftSprite!.gameObject.activeSelf));
        Assert.True(rig.Shown(rig.Client._messagesScroll));
        Assert.Equal(4, rig.Await(rig.Client.CheckMessagesCount()));

        // Every load replaces the rows: none piles up.
        rig.Await(rig.Client.TryLoadMessages());
        rig.Frames(2);
        Assert.Equal(4, Rows().Length);
        // Counts hidden children too, so old rows that were merely switched off would fail here.
        Assert.Equal(4, rig.Client._uiGrid!.transform.childCount);
    }

    [Fact]
    public void Redeeming_a_promo_grants_it_once_saves_to_the_cloud_and_marks_it_redeemed()
    {
        Member();
        Post(new { title = "Gift", content = "b", promo = new { name = "Big bag", description = "Enjoy", code = "Coins|250" } });
        rig.OpenClub();
        rig.Until(() => rig.Client.HasMessages);
        var row = Assert.Single(Rows());
        row.RedeemClick();
        var dialog = rig.Client._redeemDialog!;
        Assert.True(dialog.IsShowing());
        Assert.False(rig.Shown(rig.Client._messagesScroll));
        Assert.Equal(("Big bag", "Enjoy", "250"), (dialog.messageLabel!.text, dialog.contentLabel!.text, dialog.numLabel!.text));
        Assert.True(dialog.coinSprite!.gameObject.activeSelf);
        Assert.False(dialog.gemSprite!.gameObject.activeSelf);
        Assert.True(dialog.redeemButton!.activeSelf);

        // Member has already saved to this path, so only a count above this one proves a save
        // caused by the redemption.
        int saves = server.Faults.Seen.Count(r => r.Path == "/api/games");
        dialog.RedeemClicked();
        Assert.False(dialog.IsShowing());
        // The box and the cloud save need not come in a fixed order, so wait for both before
        // checking.
        rig.Until(() => rig.Boxes.Shown.Count > 0 && server.Faults.Seen.Count(r => r.Path == "/api/games") > saves);
        rig.Until(() => rig.Client.HasMessages && Rows().Length == 1);
        Assert.Equal([("Success", "Redemption complete", "Ok")], rig.Boxes.Shown);
        // 100 coins from Member plus 250 from the promo.
        Assert.Equal(350, KeychainPrefsCoins);
        Assert.Equal("350", rig.CoinCounter.lbl!.text);
        Assert.True(rig.Client._messages.Single().promo!.redeemed);

        // Opened again, it shows the redeemed marker and no redeem control; the server refuses a second claim.
        Rows()[0].RedeemClick();
        Assert.False(dialog.redeemButton.activeSelf);
        Assert.True(dialog.redeemedButton!.activeSelf);
        // A hand-made message whose promo is not marked redeemed, so the claim goes out and it is
        // the server that turns it down.
        Assert.False(rig.Await(rig.Client.UpdateMessage(new Message { id = rig.Client._messages[0].id, is_broadcast = true, promo = new Promo { code = "coins|250" } }, UpdateMessageMode.Read)));
        Assert.Equal(350, KeychainPrefsCoins);
    }

    [Fact]
    public void Deleting_a_promo_message_removes_it_without_a_reward()
    {
        Member();
        Post(new { title = "Gift", content = "b", fancode = code, promo = new { name = "Gems", description = "", code = "gems|5" } });
        rig.OpenClub();
        rig.Until(() => rig.Client.HasMessages);
        Rows()[0].RedeemClick();
        rig.Client._redeemDialog!.DeletedClicked();
        rig.Until(() => !rig.Client.HasMessages);
        rig.Frames(2);
        Assert.Empty(Rows());
        Assert.Empty(rig.Boxes.Shown);
        // Member gives coins only, so any gem here would have come from the deleted promo.
        Assert.Equal(0, rig.Gems);
        Assert.Contains(server.Faults.Seen, r => r.Method == "PUT" && r.Path.StartsWith("/api/messages/", StringComparison.Ordinal) && r.Body == "{\"action\":\"delete\"}");
    }

    /// <summary>
    /// Columns: code, coins after, gems after, box title, and whether the claim is sent. From 100
    /// coins, "coins|100000" gives 100,100 while "coins|100001" is refused and leaves 100. The
    /// currency name ignores case, and a third part, as in "gems|5|extra", is ignored.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> PromoCodes => new()
    {
        { "coins|250", 350, 0, "Success", true },
        { "GEMS|5", 100, 5, "Success", true },
        { "gems|5|extra", 100, 5, "Success", true },
        { "coins|100000", 100_100, 0, "Success", true },
        { "coins", 100, 0, "Error", false },
        { "coins|abc", 100, 0, "Error", false },
        { "coins|-5", 100, 0, "Error", false },
        { "coins|0", 100, 0, "Error", false },
        { "coins|100001", 100, 0, "Error", false },
        { "gems|1001", 100, 0, "Error", false },
        { "coins|2.5", 100, 0, "Error", false },
        { "hats|3", 100, 0, "Error", false },
    };

    /// <summary>The server's list and state routes are stood in for, so codes the real server would never
    /// accept still reach the client.</summary>
    [Theory]
    [MemberData(nameof(PromoCodes))]
    public void A_promo_code_grants_only_a_whole_amount_within_the_cap(string promoCode, int coins, int gems, string box, bool sent)
    {
        Member();
        // The code goes into the JSON unescaped, so table entries must not contain quotes or
        // backslashes.
        string list = "[{\"id\":7,\"title\":\"Gift\",\"content\":\"c\",\"status\":\"unread\",\"created_at\":\"2030-01-01T12:00:00Z\","
            + "\"promo\":{\"id\":3,\"name\":\"P\",\"description\":\"\",\"code\":\"" + promoCode + "\",\"redeemed\":false}}]";
        server.Faults.Set("GET", "/api/messages", new FaultRule(Fault.Replace, 200, list));
        server.Faults.Set("GET", "/api/broadcasts", new FaultRule(Fault.Replace, 200, "[]"));
        // Accepts any update, so a bad code can only be stopped by the client.
        server.Faults.Set("PUT", "/api/messages/", new FaultRule(Fault.Replace, 200, "{}"));
        rig.Await(rig.Client.TryLoadMessages());
        var message = rig.Client._messages.Single();

        bool answer = rig.Await(rig.Client.UpdateMessage(message, UpdateMessageMode.Read));
        Assert.Equal(sent, answer);
        Assert.Equal((coins, gems), (KeychainPrefsCoins, rig.Gems));
        Assert.Equal(box, Assert.Single(rig.Boxes.Shown).Title);
        Assert.Equal(sent, message.promo!.redeemed);
        // A refused code must send no update at all, and its promo stays unredeemed. The 7 in the
        // path is the message id from the list above.
        Assert.Equal(sent, server.Faults.Seen.Any(r => r.Method == "PUT" && r.Path == "/api/messages/7/state"));
    }
}
