/*
 * Checks the static helpers of FanClubController and FanClubDialog against tables of inputs, then
 * drives the redeem dialog and a message row as built interface objects. The helpers are called by
 * bare name through the static using. BuildDialogs creates the client and the interface under a
 * root object and runs a frame, after which the dialog is reached through its static instance. The
 * tests then call Initialize and the click methods directly and read which objects are active.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The club's pieces that need no server: promo codes, the inbox order, the session seconds,
/// the promo dialog, the link and the rows.</summary>
public sealed class ClubPieceTests : IDisposable
{
    private readonly OnlineRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A code is a kind and an amount split by a bar, with the kind's case and any third part
    /// ignored. Reading and granting are separate: "coins|abc" still parses as Coins with "abc" but
    /// grants nothing. The caps are inclusive, 100000 for coins and 1000 for gems, and a sign or a
    /// space before the digits is refused.
    /// </summary>
    [Theory]
    [InlineData("coins|250", FanClubRewardType.Coins, "250", true, 250)]
    [InlineData("GEMS|5", FanClubRewardType.Gems, "5", true, 5)]
    [InlineData("Coins|7|ignored", FanClubRewardType.Coins, "7", true, 7)]
    [InlineData("coins|abc", FanClubRewardType.Coins, "abc", false, 0)]
    [InlineData("coins|-5", FanClubRewardType.Coins, "-5", false, 0)]
    [InlineData("coins| 5", FanClubRewardType.Coins, " 5", false, 0)]
    [InlineData("coins|100000", FanClubRewardType.Coins, "100000", true, 100_000)]
    [InlineData("coins|100001", FanClubRewardType.Coins, "100001", false, 0)]
    [InlineData("gems|1000", FanClubRewardType.Gems, "1000", true, 1000)]
    [InlineData("gems|1001", FanClubRewardType.Gems, "1001", false, 0)]
    [InlineData("gems|99999999999", FanClubRewardType.Gems, "99999999999", false, 0)]
    [InlineData("hats|3", FanClubRewardType.Error, null, false, 0)]
    [InlineData("coins", FanClubRewardType.Error, null, false, 0)]
    [InlineData("", FanClubRewardType.Error, null, false, 0)]
    public void Promo_codes_name_a_kind_and_grant_only_a_whole_amount_within_the_cap(string code, FanClubRewardType type, string? amount, bool grants, int granted)
    {
        Assert.Equal((type, amount), ParsePromoCode(code));
        Assert.Equal(grants, TryReadPromoReward(code, out var kind, out int value));
        Assert.Equal(granted, value);
        // The kind is compared only when something is granted; on a refusal just the amount of 0
        // is promised.
        if (grants) Assert.Equal(type, kind);
        // The error is logged only for a code without a bar. "hats|3" also gives the Error kind,
        // but logs no such message.
        Assert.Equal(!code.Contains('|'), rig.Log.HasError("Invalid promo code: " + code));
    }

    [Fact]
    public void Granting_a_code_that_grants_nothing_raises_so_the_read_takes_the_unexpected_branch()
    {
        // No inventory exists in this test, yet the bad amount raises FormatException, so the code
        // is read before the inventory is looked for.
        Assert.Throws<FormatException>(() => RewardPromo("coins|abc"));
        // Without an inventory there is nowhere to grant into: raised, never reported as done.
        Assert.Throws<InvalidOperationException>(() => RewardPromo("coins|5"));
    }

    /// <summary>
    /// Promos share one code, so only having a promo, not what it grants, can affect the order.
    /// </summary>
    private static Message M(string title, string? created, bool promo = false) =>
        new() { title = title, created_at = created, promo = promo ? new Promo { code = "coins|1" } : null };

    [Fact]
    public void The_inbox_shows_promos_first_then_newest_first_with_an_unreadable_date_last()
    {
        var list = new[]
        {
            M("old", "2030-01-01T10:00:00Z"),
            M("bad", "yesterday-ish"),
            M("promo old", "2029-05-01T00:00:00Z", promo: true),
            M("new", "2030-01-02T08:00:00+02:00"),
            M("missing", null),
            M("same as old", "2030-01-01T10:00:00Z"),
            M("promo bad", "??", promo: true),
            M("promo new", "2030-03-01 09:30:00", promo: true),
        };
        // "promo bad" still precedes every plain message, because the promo flag outranks the
        // date. "new" is 06:00 UTC on 2 January, later than "old". Ties keep their input order, as
        // with "old" and "same as old", or "bad" and "missing", which both lack a usable date.
        Assert.Equal(["promo new", "promo old", "promo bad", "new", "old", "same as old", "bad", "missing"],
            SortMessages(list).Select(m => m.title));
    }

    /// <summary>
    /// 60.5 separates half-to-even (60) from rounding halves up (61). 3e9 exceeds 2147483647 and is
    /// held at the limit, and NaN, which has no nearest integer, becomes 0.
    /// </summary>
    [Theory]
    [InlineData(59.5f, 60)]
    [InlineData(60.5f, 60)]
    [InlineData(61.5f, 62)]
    [InlineData(0f, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Play_time_goes_out_in_whole_seconds_halves_to_even_inside_the_32_bit_range(float played, int seconds) =>
        Assert.Equal(seconds, SessionSeconds(played));

    /// <summary>
    /// Being a well-formed address is not enough: the file and ftp rows are refused for their
    /// scheme. "/club" has no scheme, and .NET on Unix can read such a path as an absolute file
    /// address.
    /// </summary>
    [Theory]
    [InlineData("https://dunmorrow.example.com/club", true)]
    [InlineData("http://example.com", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/club", false)]
    [InlineData("", false)]
    public void The_club_link_opens_only_a_web_address(string link, bool opens) => Assert.Equal(opens, FanClubDialog.IsWebAddress(link));

    private RedeemDialog BuildDialogs(out FanClubController client)
    {
        var c = rig.Client();
        client = c;
        FanClubContent.Build(new GameObject("UIRoot").transform, c, null);
        rig.Frames(1);
        return RedeemDialog.instance!;
    }

    [Theory]
    [InlineData(FanClubRewardType.Coins, false, true, false, true)]
    [InlineData(FanClubRewardType.Gems, false, false, true, true)]
    [InlineData(FanClubRewardType.Coins, true, true, false, false)]
    [InlineData(FanClubRewardType.Error, false, false, true, false)]
    public void The_promo_dialog_shows_the_kinds_icon_and_redeem_only_while_there_is_something_to_redeem(FanClubRewardType type, bool redeemed, bool coin, bool gem, bool redeem)
    {
        // The same dialog is initialised up to three times in this test, so what one promo left
        // visible can carry over to the next.
        var dialog = BuildDialogs(out _);
        // A gem promo first, so an Error code shows the icons as that one left them.
        dialog.Initialize("Earlier", "", false, [new RedeemDialog.Reward("1", FanClubRewardType.Gems)], null, null);
        dialog.Initialize("Gift", "Enjoy", redeemed, [new RedeemDialog.Reward(type == FanClubRewardType.Error ? "" : "25", type)], null, null);
        Assert.Equal((coin, gem), (dialog.coinSprite!.gameObject.activeSelf, dialog.gemSprite!.gameObject.activeSelf));
        // The redeemed button follows the flag alone, while the redeem button also needs a known
        // kind, so an Error reward that is not yet redeemed shows neither.
        Assert.Equal((redeem, redeemed), (dialog.redeemButton!.activeSelf, dialog.redeemedButton!.activeSelf));
        Assert.Equal(("Gift", "Enjoy"), (dialog.messageLabel!.text, dialog.contentLabel!.text));
        // The amount label depends on there being a reward in the list, whatever its kind: it
        // shows even for Error with an empty amount and is hidden below for an empty list.
        Assert.True(dialog.numLabel!.gameObject.activeSelf);

        dialog.Initialize("None", "", false, [], null, null);
        Assert.False(dialog.numLabel.gameObject.activeSelf || dialog.redeemButton.activeSelf || dialog.coinSprite.gameObject.activeSelf);
    }

    [Fact]
    public void A_row_without_a_promo_logs_its_redeem_and_opens_nothing_and_a_member_gets_no_restore_section()
    {
        var dialog = BuildDialogs(out var client);
        var row = client.messageRowTemplate!.GetComponent<FanClubMessage>()!;
        int deletes = 0;
        // The null in last place means that the row has no promo, which is why its gift icon stays
        // hidden and its redeem click only logs.
        row.Initialize("T", "C", true, () => deletes++, null);
        row.RedeemClick();
        row.DeleteClick();
        Assert.Contains("Open Redeem Dialog", rig.Log.Messages(LogLevel.Info));
        Assert.False(dialog.IsShowing());
        Assert.Equal(1, deletes);
        Assert.False(row.giftSprite!.gameObject.activeSelf);

        // Only the token changes between the two ShowRestoreSection calls, so it alone decides
        // whether the section opens.
        client._token = "t.member";
        client.ShowRestoreSection();
        Assert.False(client._restoreSection!.activeSelf);
        client._token = "";
        client.ShowRestoreSection();
        Assert.True(client._restoreSection.activeSelf);
        Assert.False(client._restoreSaveButton!.activeSelf);
        client.HideRestoreSection();
        // The section and the save button take turns: showing the section hides the button, and
        // hiding the section brings it back.
        Assert.Equal((false, true), (client._restoreSection.activeSelf, client._restoreSaveButton.activeSelf));
    }
}
