/*
 * Runs the client's requests against the test server and checks both ends: the records the client
 * reads back, and what the server's database then holds. The first test is one long story whose
 * steps build on each other: a guest save yields a fan code and device secret, a link turns the
 * next save into a sign-in, and the token from it opens the member routes. The other tests cover
 * restoring by PIN and replies that are very long or too large, which are injected as fault rules
 * on the server.
 */
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>The client and the server agree on the whole protocol: every request succeeds end to end
/// and its reply reads back into the client's records.</summary>
public sealed class ProtocolTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly TestServer server;
    private readonly ClientRig rig;

    public ProtocolTests(ServerFixture fixture)
    {
        server = fixture.Server;
        server.Faults.Clear();
        rig = new ClientRig(server.BaseUrl);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sends a guest save and hands back the reply that the client passed to its callback. A save
    /// that fails never fills the variable, so the helper throws there instead of letting a null
    /// reach the assertions.
    /// </summary>
    private SaveResponse GuestSave(object body)
    {
        SaveResponse? reply = null;
        var client = rig.Client;
        // The runtime type of the body picks the overload: a plain payload carries no fan code,
        // the other one names the account. Any other type fails at the cast.
        rig.Await(body is SavePayload plain ? client.SendGuestSave(plain, r => reply = r) : client.SendGuestSave((SavePayloadWithFanCode)body, r => reply = r));
        return reply ?? throw new Xunit.Sdk.XunitException("no reply was applied");
    }

    [Fact]
    public void A_guest_becomes_a_member_saves_and_reads_its_inbox()
    {
        var first = GuestSave(new SavePayload { data = new SaveDataPayload { save = "{\"Coins\":1}" }, device_id = "PC", platform = "android" });
        Assert.Matches("^[A-Z2-9]{8}$", first.fancode);
        // Nobody has linked the account yet, so there is no token to hand out.
        Assert.Null(first.token);
        Assert.NotNull(first.updated_at);
        Assert.False(string.IsNullOrEmpty(first.device_secret));
        string code = first.fancode!;
        // Kept as the guest save's own apply step keeps it; the next save by fan code carries it.
        StoreDeviceSecret(first.device_secret!);

        // The link gives this test no token; the next guest save from the same device collects it.
        ClientRig.Off(() => server.Admin("/link", new { fancode = code, name = "Bo" }));
        var linked = GuestSave(new SavePayloadWithFanCode { data = new SaveDataPayload { save = "{\"Coins\":2}" }, fancode = code });
        Assert.Equal("Bo", linked.name);
        Assert.False(string.IsNullOrEmpty(linked.token));
        // The member calls below take the token from the client's state, so the sign-in has to
        // come before them.
        rig.SignIn(code, linked.token!, "Bo");

        SaveResponse? member = null;
        rig.Await(rig.Client.SendMemberSave(new SavePayload { data = new SaveDataPayload { save = "{\"Coins\":3}" } }, r => member = r));
        Assert.Equal("Bo", member!.name);
        // The token was handed out once, by the linked guest save; a member save does not repeat
        // it.
        Assert.Null(member.token);
        Assert.Equal("{\"Coins\":3}", server.Database.FindAccount(code)!.SaveDocument);

        ClientRig.Off(() => server.Admin("/messages", new { title = "News", content = "Hello" }));
        // Naming a fan code makes this a direct message, where the one above, without a code, goes
        // out as a broadcast. The count below is therefore 2, one of each.
        ClientRig.Off(() => server.Admin("/messages", new { title = "", content = "For you", fancode = code, promo = new { name = "Coins", description = "d", code = "coins|250" } }));
        Assert.Equal(2, rig.Await(rig.Client.SendMessagesCount()));
        var broadcast = Assert.Single(rig.Await(rig.Client.SendMessageList(true)));
        Assert.Equal(("News", "Hello", "unread"), (broadcast.title, broadcast.content, broadcast.status));
        var direct = Assert.Single(rig.Await(rig.Client.SendMessageList(false)));
        Assert.Equal("coins|250", direct.promo!.code);
        Assert.False(direct.promo.redeemed);

        bool granted = false;
        // Marking a message with a promo as read is also what claims it, and the callback runs on
        // success.
        Assert.True(rig.Await(rig.Client.SendMessageState(direct, UpdateMessageMode.Read, () => granted = true)));
        Assert.True(granted);
        // Read again from the server, because the record in hand still says the promo is
        // unclaimed.
        Assert.True(rig.Await(rig.Client.SendMessageList(false))[0].promo!.redeemed);
        // A second claim is the server's to refuse: the "Error" box tells the player.
        Assert.False(rig.Await(rig.Client.SendMessageState(direct, UpdateMessageMode.Read)));
        Assert.Equal([("Error", "This promo was already redeemed", "Ok")], rig.Boxes.Shown);
        Assert.True(rig.Await(rig.Client.SendMessageState(broadcast, UpdateMessageMode.Delete)));
        Assert.Empty(rig.Await(rig.Client.SendMessageList(true)));

        // No fan code is given; the token tells the server whose session this is, as the lookup by
        // code below confirms.
        rig.Await(rig.Client.SendSessionReport(new SaveTimePayload { total_seconds = 600, build_version = "1.3" }));
        Assert.Equal((600, "1.3"), server.Database.FindSession(code));
    }

    [Fact]
    public void A_restore_by_pin_brings_back_the_account_and_its_save()
    {
        var (owner, _) = ClientRig.Off(() => server.NewMember("Ann", "{\"Coins\":1234}"));
        // A second account stands for the new device, so that the restore can be seen to switch
        // from one fan code to another.
        string device = ClientRig.Off(() => server.NewGuest());
        string pin = ClientRig.Off(() => server.IssuePin(owner));
        rig.SignIn(device, "");

        RestoreSaveResponse? restored = null;
        // The body names the device's own code, yet the reply is the owner's account: the PIN
        // decides which account comes back.
        rig.Await(rig.Client.SendRestore(new SavePayloadWithFanCode { fancode = device, device_id = "PC", pin = pin }, r => restored = r));
        Assert.Equal(owner, restored!.fancode);
        Assert.Equal("Ann", restored.name);
        Assert.Equal("{\"Coins\":1234}", restored.data!.save);
        Assert.False(string.IsNullOrEmpty(restored.token));

        // The wrong PIN: the server's own words in the "Error" box.
        rig.Await(rig.Client.SendRestore(new SavePayloadWithFanCode { fancode = device, pin = "1" }, _ => throw new InvalidOperationException()));
        Assert.Equal([("Error", "Wrong or expired PIN", "Ok")], rig.Boxes.Shown);
        Assert.True(rig.Warned("Restore failed: {\"error\":\"Wrong or expired PIN\"}"));
    }

    [Fact]
    public void A_long_reply_body_is_cut_short_in_the_log()
    {
        var (code, token) = ClientRig.Off(() => server.NewMember());
        rig.SignIn(code, token);
        // The body is 5012 characters long: 10 before the x's, 5000 of them, and 2 after. The log
        // line has to state that full length although it shows a shortened body.
        server.Faults.Set("POST", "/api/games", new FaultRule(Fault.Replace, 500, "{\"error\":\"" + new string('x', 5000) + "\"}"));
        rig.Await(rig.Client.SendMemberSave(new SavePayload(), _ => { }));
        var line = Assert.Single(rig.Log.Messages(Dunmorrow.Engine.LogLevel.Warning), m => m.StartsWith("Save failed: ", StringComparison.Ordinal));
        Assert.True(line.Length < 400, "the whole body was logged");
        Assert.Contains("(5012 characters)", line);
    }

    [Fact]
    public void A_reply_past_the_size_cap_is_not_read()
    {
        var (code, token) = ClientRig.Off(() => server.NewMember());
        rig.SignIn(code, token);
        // Each item is 8 characters, so a cap's worth of items fills the cap alone, and the commas
        // and brackets push the body past it. With a cap of 800 that would be 100 items and 901
        // characters.
        server.Faults.Set("GET", "/api/broadcasts", new FaultRule(Fault.Replace, 200, "[" + string.Join(",", Enumerable.Repeat("{\"id\":1}", MaxReplyBytes / 8)) + "]"));
        // The status is 200, so the size alone causes the failure, and the caller gets an empty
        // list.
        Assert.Empty(rig.Await(rig.Client.SendMessageList(true)));
        Assert.True(rig.Warned(Dunmorrow.Engine.WebRequest.TooLargeError));
        Assert.True(rig.Warned("An unexpected error occurred while obtaining broadcast messages."));
    }
}
