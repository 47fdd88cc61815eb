/*
 * Pins down the requests the client makes, at three levels. Some tests call BuildRequest and
 * inspect the headers without sending anything, others check the JSON reader and writer on plain
 * strings, and the last two send real calls and inspect what the server recorded in Faults.Seen.
 * Those two clear the record after their set-up, since the helper Only demands exactly one request
 * per method and path. Replies mostly do not matter there; a refused request has still been
 * recorded.
 */
using System.Text.Json;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>What each request puts on the wire: method, path, headers (in the order they are set) and
/// its body in the plain-record codec, every field in declaration order.</summary>
public sealed class RequestShapeTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Put straight into the client by the header tests, which send nothing, so no server has to
    /// know it.
    /// </summary>
    private const string Token = "0123456789abcdef.secret";
    private readonly TestServer server;
    private readonly ClientRig rig;

    public RequestShapeTests(ServerFixture fixture)
    {
        server = fixture.Server;
        server.Faults.Clear();
        rig = new ClientRig(server.BaseUrl);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The two guest rows hold a token and still expect no Authorization header, which shows that
    /// the kind of request decides. The session report is listed twice because there the header
    /// depends on whether a token is held.
    /// </summary>
    public static TheoryData<FanClubRequest, bool, string[]> HeaderOrders => new()
    {
        // kind, token held, the headers as set
        { FanClubRequest.GuestSave, true, ["Content-Type", "Accept", "X-Bundle-Id"] },
        { FanClubRequest.Restore, true, ["Content-Type", "Accept", "X-Bundle-Id"] },
        { FanClubRequest.MemberSave, true, ["Content-Type", "Accept", "X-Bundle-Id", "Authorization"] },
        { FanClubRequest.MessagesCount, true, ["Content-Type", "Accept", "X-Bundle-Id", "Authorization"] },
        { FanClubRequest.MessageState, true, ["Content-Type", "Accept", "X-Bundle-Id", "Authorization"] },
        { FanClubRequest.SessionReport, true, ["Content-Type", "Accept", "X-Bundle-Id", "Authorization"] },
        { FanClubRequest.SessionReport, false, ["Content-Type", "Accept", "X-Bundle-Id"] },
    };

    [Theory]
    [MemberData(nameof(HeaderOrders))]
    public void Headers_are_set_in_their_order(FanClubRequest kind, bool member, string[] names)
    {
        rig.Client._token = member ? Token : "";
        // The request is built and never sent, so the path need not exist and the same body serves
        // for each kind.
        var request = rig.Client.BuildRequest(kind, URL!, WebRequest.MethodPost, "/x", new ActionPayload());
        // Compares whole sequences, so a header that is added, missing or moved fails the test.
        Assert.Equal(names, request.RequestHeaders.Select(h => h.Key).ToArray());
        Assert.Equal("application/json", request.GetRequestHeader("Content-Type"));
        Assert.Equal("application/json", request.GetRequestHeader("Accept"));
        Assert.Equal("com.dunmorrow.game", request.GetRequestHeader("X-Bundle-Id"));
        // The expected value follows from the row's list, and null means the header was not set.
        Assert.Equal(names.Contains("Authorization") ? "Bearer " + Token : null, request.GetRequestHeader("Authorization"));
        Assert.Equal(RequestTimeout, request.timeout);
        Assert.Equal(MaxReplyBytes, request.maxBodyBytes);
    }

    [Theory]
    [InlineData(FanClubRequest.GuestSave, true, true)]      // a guest save naming the fan code proves the device
    [InlineData(FanClubRequest.GuestSave, false, false)]    // the first save has no code to prove
    [InlineData(FanClubRequest.Restore, true, false)]       // the PIN is the proof there
    [InlineData(FanClubRequest.SessionReport, true, false)]
    public void Only_the_guest_save_by_fan_code_carries_the_device_secret(FanClubRequest kind, bool withFanCode, bool carries)
    {
        // Stored in each case, including those that expect no header, so its absence comes from
        // the rule and not from a missing secret.
        StoreDeviceSecret("device-secret-0123456789");
        // The body decides together with the kind: the same guest save carries the secret when it
        // names a fan code and leaves it out when it does not.
        object body = withFanCode ? new SavePayloadWithFanCode { fancode = "ABCDEFGH" } : new SavePayload();
        var request = rig.Client.BuildRequest(kind, URL!, WebRequest.MethodPost, "/x", body);
        Assert.Equal(carries ? "device-secret-0123456789" : null, request.GetRequestHeader(DeviceSecretHeader));
        // The secret is set after the common headers and so comes last.
        if (carries) Assert.Equal(DeviceSecretHeader, request.RequestHeaders.Last().Key);
    }

    [Fact]
    public void The_plain_record_codec_writes_every_field_in_order_and_reads_only_what_is_there()
    {
        // Fields that were not set are still written: strings as "", and the missing data as a
        // record with an empty save, never as null or left out.
        Assert.Equal("{\"data\":{\"save\":\"\"},\"last_sync_date\":\"\",\"fancode\":\"ABCDEFGH\",\"device_id\":\"\",\"platform\":\"\",\"pin\":\"1234\"}",
            FanClubJson.Write(new SavePayloadWithFanCode { fancode = "ABCDEFGH", pin = "1234" }));
        Assert.Equal("{\"fan_code\":\"\",\"total_seconds\":60,\"build_version\":\"1.3\"}", FanClubJson.Write(new SaveTimePayload { total_seconds = 60, build_version = "1.3" }));

        // "Token" differs from the field name in its first letter and is passed over like the
        // unknown "extra", without an error.
        var reply = FanClubJson.Read<SaveResponse>("{\"fancode\":\"ABCDEFGH\",\"Token\":\"x\",\"extra\":1}");
        Assert.Equal("ABCDEFGH", reply.fancode);
        Assert.Null(reply.token); // exact names only
        Assert.Null(reply.name);

        // In turn: nothing, blanks, the wrong kind of root twice, a number for a string, a string
        // for a record, and text that breaks off. All must surface as one exception type, so a
        // caller has a single failure to handle.
        foreach (var bad in new[] { "", "  ", "[]", "\"text\"", "{\"fancode\":5}", "{\"data\":\"x\"}", "{\"fancode\":\"AB" })
            Assert.Throws<FormatException>(() => FanClubJson.Read<RestoreSaveResponse>(bad));
    }

    [Fact]
    public void The_general_reader_ignores_letter_case_and_unknown_keys()
    {
        // Mixes "ID" and "id", adds an unknown key holding an array, and gives one promo as a
        // record and one as null, so one text covers each leniency.
        var list = FanClubJson.ReadGeneral<Message[]>("[{\"ID\":7,\"Title\":\"Hi\",\"other\":[1],\"promo\":{\"Code\":\"coins|5\",\"single_use\":true}},{\"id\":8,\"promo\":null}]");
        Assert.Equal(7, list[0].id);
        Assert.Equal("Hi", list[0].title);
        Assert.Equal("coins|5", list[0].promo!.code);
        Assert.True(list[0].promo!.single_use);
        Assert.Null(list[1].promo);
        Assert.Equal(3, FanClubJson.ReadGeneral<MessagesCount>("{\"COUNT\":3}").count);
        // Lenient about names, not about shape: an object where an array is expected is still an
        // error.
        Assert.Throws<FormatException>(() => FanClubJson.ReadGeneral<Message[]>("{\"id\":1}"));
    }

    /// <summary>
    /// Fails when the request never arrived and also when it arrived twice, so it guards against
    /// repeats as well.
    /// </summary>
    private SeenRequest Only(string method, string path) => Assert.Single(server.Faults.Seen, r => r.Method == method && r.Path == path);

    [Fact]
    public void Each_request_reaches_its_route_with_its_headers_and_body()
    {
        var (code, token) = ClientRig.Off(() => server.NewMember("Bo"));
        rig.SignIn(code, token, "Bo");
        // Has to follow the set-up: requests made before this point would be counted by Only too.
        server.Faults.Clear();
        var client = rig.Client;

        // Sent while a token is held, to show that a guest save stays without Authorization even
        // for a signed-in member.
        rig.Await(client.SendGuestSave(new SavePayload { data = new SaveDataPayload { save = "{}" }, device_id = "PC", platform = "android" }, _ => { }));
        rig.Await(client.SendMemberSave(new SavePayload { data = new SaveDataPayload { save = "{\"Coins\":3}" }, last_sync_date = "2030-01-01T12:00:00Z" }, _ => { }));
        // No PIN was issued, so just the outgoing request matters; the blanks around 12 would
        // reveal any trimming.
        rig.Await(client.SendRestore(new SavePayloadWithFanCode { fancode = code, device_id = "PC", pin = " 12 " }, _ => { }));
        rig.Await(client.SendSessionReport(new SaveTimePayload { fan_code = "", total_seconds = 62, build_version = "1.3" }));
        rig.Await(client.SendMessagesCount());
        rig.Await(client.SendMessageList(true));
        rig.Await(client.SendMessageList(false));
        // The broadcast flag selects the route: this one goes to /api/broadcasts/42/state, and the
        // next, without the flag, to /api/messages/7/state.
        rig.Await(client.SendMessageState(new Message { id = 42, is_broadcast = true }, UpdateMessageMode.Read));
        rig.Await(client.SendMessageState(new Message { id = 7 }, UpdateMessageMode.Delete));

        var guest = Only("POST", "/api/guest/save");
        Assert.False(guest.Headers.ContainsKey("Authorization"));
        Assert.Equal("com.dunmorrow.game", guest.Headers["X-Bundle-Id"]);
        // A prefix check, which leaves room for a charset after the media type.
        Assert.StartsWith("application/json", guest.Headers["Content-Type"]);
        Assert.Equal("application/json", guest.Headers["Accept"]);
        // A plain payload has no fan code field at all, so the key is absent here rather than
        // empty.
        Assert.Equal("{\"data\":{\"save\":\"{}\"},\"last_sync_date\":\"\",\"device_id\":\"PC\",\"platform\":\"android\",\"pin\":\"\"}", guest.Body);

        var member = Only("POST", "/api/games");
        Assert.Equal("Bearer " + token, member.Headers["Authorization"]);
        // The save document is itself JSON but travels as a string, hence the escaped quotes
        // inside.
        Assert.Equal("{\"data\":{\"save\":\"{\\\"Coins\\\":3}\"},\"last_sync_date\":\"2030-01-01T12:00:00Z\",\"device_id\":\"\",\"platform\":\"\",\"pin\":\"\"}", member.Body);

        // The restore is a GET with a body, the PIN exactly as entered.
        var restore = Only("GET", "/api/guest/save");
        Assert.False(restore.Headers.ContainsKey("Authorization"));
        Assert.Equal(" 12 ", JsonDocument.Parse(restore.Body).RootElement.GetProperty("pin").GetString());
        Assert.Equal(code, JsonDocument.Parse(restore.Body).RootElement.GetProperty("fancode").GetString());

        var session = Only("POST", "/api/stats/session");
        Assert.Equal("Bearer " + token, session.Headers["Authorization"]);
        Assert.Equal("{\"fan_code\":\"\",\"total_seconds\":62,\"build_version\":\"1.3\"}", session.Body);

        foreach (var path in new[] { "/api/notifications/check", "/api/broadcasts", "/api/messages" })
        {
            var get = Only("GET", path);
            Assert.Equal("Bearer " + token, get.Headers["Authorization"]);
            Assert.Equal("", get.Body);
            Assert.False(get.Headers.ContainsKey("Content-Type")); // no body, no body type
        }

        // The update mode becomes a lower-case word in the body, while the message id appears in
        // the path alone.
        Assert.Equal("{\"action\":\"read\"}", Only("PUT", "/api/broadcasts/42/state").Body);
        Assert.Equal("{\"action\":\"delete\"}", Only("PUT", "/api/messages/7/state").Body);
    }

    [Fact]
    public void A_guest_sends_its_session_report_without_authorization()
    {
        string code = ClientRig.Off(() => server.NewGuest());
        // With an empty token the client counts as a guest, so the fan code in the body is what
        // identifies the account.
        rig.SignIn(code, "");
        server.Faults.Clear();
        rig.Await(rig.Client.SendSessionReport(new SaveTimePayload { fan_code = code, total_seconds = 60, build_version = "1.3" }));
        var session = Only("POST", "/api/stats/session");
        Assert.False(session.Headers.ContainsKey("Authorization"));
        Assert.Empty(rig.Log.Messages(Dunmorrow.Engine.LogLevel.Error));
        // The report was accepted and stored, not merely sent.
        Assert.Equal((60, "1.3"), server.Database.FindSession(code));
    }
}
