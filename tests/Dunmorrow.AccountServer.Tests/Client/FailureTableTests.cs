/*
 * Sends eight kinds of client request to a test server that is told to fail in one chosen way, and
 * checks which branch the client ends in. Each theory pairs one request kind with rows of failure
 * and expected branch and passes them to Check. Check signs a new member in, sets the fault on the
 * route given by TextsOf, sends the request, then reads the log, the boxes, the token and the
 * stored keys to tell the branches apart. The server is shared through the fixture, so its faults
 * are cleared before every test, while the client rig lives for one test only.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>What goes wrong with a request, made real by the fault layer or the server itself.</summary>
public enum FailureClass
{
    TimeOut,     // the server holds the request past the client's time-out
    Error4xx,    // 400 with an error body
    Empty4xx,    // 400 with no body
    Status5xx,   // 500 with an error body
    Garbage,     // 200 with a body that is not JSON
    Truncated,   // 200 whose body stops short and the connection drops
    Cut,         // the connection drops with no reply
    Refused401,  // 401 with an error body (on the requests that have no 401 branch)
    ExpiredToken, // the server refuses the member's expired token (401)
}

/// <summary>
/// How a request ended, as Check can observe it: Failure and Unexpected by their log text (for
/// Restore, Unexpected by a box title), Logout by its box and the cleared token, Success by the
/// absence of both failure signs and of any box.
/// </summary>
public enum Branch
{
    Failure,
    Unexpected,
    Logout,
    /// <summary>A 200 whose body the request does not read: neither failure branch runs.</summary>
    Success,
}

/// <summary>
/// Every request kind against every failure class, through the real client and the real server: the
/// branch taken (its log line, its box), the neutral result, nothing applied, nothing thrown.
/// </summary>
public sealed class FailureTableTests : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so a fault set on it outlives the test that set it unless
    /// it is cleared.
    /// </summary>
    private readonly TestServer server;
    private readonly ClientRig rig;

    public FailureTableTests(ServerFixture fixture)
    {
        server = fixture.Server;
        server.Faults.Clear();
        // Half a second is far below the five-second delay of the TimeOut rule, so the client
        // gives up first. With a limit above that delay the reply would arrive and the TimeOut
        // rows would no longer test a time-out.
        rig = new ClientRig(server.BaseUrl, timeoutSeconds: 0.5f);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// What identifies the branches of one request kind, plus the method and route its fault is set
    /// on. FailureIsError says the failure line is logged as an error and not as a warning. A null
    /// Unexpected means that branch logs no known text and is recognised by its box.
    /// </summary>
    private sealed record Texts(string Failure, bool FailureIsError, string? Unexpected, string Method, string Route);

    /// <summary>
    /// The default arm serves MessageState. A request kind added without an arm of its own would be
    /// checked against the message-update texts and route, so add one here together with a case in
    /// Check.
    /// </summary>
    private static Texts TextsOf(FanClubRequest kind) => kind switch
    {
        FanClubRequest.GuestSave => new("Save failed: ", false, "An unexpected error occurred. Please try again.", "POST", "/api/guest/save"),
        FanClubRequest.MemberSave => new("Save failed: ", false, "An unexpected error occurred. Please try again.", "POST", "/api/games"),
        FanClubRequest.Restore => new("Restore failed: ", false, null, "GET", "/api/guest/save"),
        FanClubRequest.SessionReport => new("Save Time failed: ", true, "An unexpected error occurred. Please try again.", "POST", "/api/stats/session"),
        FanClubRequest.MessagesCount => new("Failed to check message count: ", false, "An unexpected error occurred while checking message count.", "GET", "/api/notifications/check"),
        FanClubRequest.Broadcasts => new("Failed to obtain broadcasts: ", false, "An unexpected error occurred while obtaining broadcast messages.", "GET", "/api/broadcasts"),
        FanClubRequest.DirectMessages => new("Failed to obtain direct messages: ", false, "An unexpected error occurred while obtaining direct messages.", "GET", "/api/messages"),
        _ => new("Failed to update message: ", false, "An unexpected error occurred while updating message.", "PUT", "/api/messages/"),
    };

    /// <summary>
    /// Null for ExpiredToken: no fault is set then, and the 401 comes from the server's own token
    /// check. A new failure class without an arm also gets null and would run against a healthy
    /// server.
    /// </summary>
    private static FaultRule? RuleOf(FailureClass failure) => failure switch
    {
        FailureClass.TimeOut => new FaultRule(Fault.Delay, Delay: TimeSpan.FromSeconds(5)),
        FailureClass.Error4xx => new FaultRule(Fault.Replace, 400, "{\"error\":\"Nope\"}"),
        FailureClass.Empty4xx => new FaultRule(Fault.Replace, 400),
        FailureClass.Status5xx => new FaultRule(Fault.Replace, 500, "{\"error\":\"Boom\"}"),
        FailureClass.Garbage => new FaultRule(Fault.Garble),
        FailureClass.Truncated => new FaultRule(Fault.Truncate),
        FailureClass.Cut => new FaultRule(Fault.Cut),
        FailureClass.Refused401 => new FaultRule(Fault.Replace, 401, "{\"error\":\"Nope\"}"),
        _ => null,
    };

    /// <summary>
    /// Runs one cell of the table. The order matters: member and sign-in first, then the failure,
    /// then the request, and the observations last.
    /// </summary>
    private void Check(FanClubRequest kind, FailureClass failure, Branch expected)
    {
        var (code, token) = ClientRig.Off(() => server.NewMember("Bo"));
        rig.SignIn(code, token, "Bo");
        // Expired on the server after the client has signed in with it, so the client goes into
        // the request still holding a token that was good when issued.
        if (failure == FailureClass.ExpiredToken) ClientRig.Off(() => server.Admin("/tokens/expire", new { fancode = code }));
        var texts = TextsOf(kind);
        // Set just before the request, so that the set-up calls above run without the fault.
        if (RuleOf(failure) is { } rule) server.Faults.Set(texts.Method, texts.Route, rule);

        // Only the two saves, the restore and the message update take a callback that can set
        // this. For the other kinds it stays false whatever happens, and the count and the lists
        // are checked in their own cases instead.
        bool applied = false;
        var client = rig.Client;
        switch (kind)
        {
            case FanClubRequest.GuestSave:
                rig.Await(client.SendGuestSave(new SavePayloadWithFanCode { data = new SaveDataPayload { save = "{}" }, fancode = code }, _ => applied = true));
                break;
            case FanClubRequest.MemberSave:
                rig.Await(client.SendMemberSave(new SavePayload { data = new SaveDataPayload { save = "{}" } }, _ => applied = true));
                break;
            case FanClubRequest.Restore:
                rig.Await(client.SendRestore(new SavePayloadWithFanCode { fancode = code, pin = "00000000" }, _ => applied = true));
                break;
            case FanClubRequest.SessionReport:
                rig.Await(client.SendSessionReport(new SaveTimePayload { total_seconds = 60, build_version = "1.3" }));
                break;
            case FanClubRequest.MessagesCount:
                // A count that could not be fetched reads as zero, and a list below as empty, so
                // callers get a neutral value and no exception.
                Assert.Equal(0, rig.Await(client.SendMessagesCount()));
                break;
            case FanClubRequest.Broadcasts:
            case FanClubRequest.DirectMessages:
                Assert.Empty(rig.Await(client.SendMessageList(kind == FanClubRequest.Broadcasts)));
                break;
            case FanClubRequest.MessageState:
                bool updated = rig.Await(client.SendMessageState(new Message { id = 1 }, UpdateMessageMode.Read, () => applied = true));
                // The returned flag must agree with the callback: true for a 200 with an
                // unreadable body, false for every other row of this kind.
                Assert.Equal(expected == Branch.Success, updated);
                break;
        }
        // Message state is the one kind whose callback may run, and only on Success. The session
        // report also has a Success row, but it takes no callback, hence the test on the kind.
        Assert.Equal(expected == Branch.Success && kind == FanClubRequest.MessageState, applied);
        // Proves that the request reached the server, so the branch was not taken by a client that
        // never sent anything. The prefix match is needed because the message route goes on with
        // the id, as in /api/messages/1/state.
        Assert.Contains(server.Faults.Seen, r => r.Method == texts.Method && r.Path.StartsWith(texts.Route, StringComparison.Ordinal));

        bool failed = texts.FailureIsError ? rig.Errored(texts.Failure) : rig.Warned(texts.Failure);
        // Restore has no warning text to look for, so its box title stands for the branch.
        bool unexpected = texts.Unexpected is { } u ? rig.Warned(u) : rig.Boxes.Titles.Contains("Restore Failed");
        switch (expected)
        {
            case Branch.Failure:
                Assert.True(failed, "the failure branch was not taken");
                Assert.False(unexpected, "the unexpected-error branch was taken as well");
                // These two kinds show the server's own error text in a box: "Boom" for the 500
                // and "Nope" for the 400 or 401. Single also fails the test if a second box
                // appeared.
                if (kind is FanClubRequest.Restore or FanClubRequest.MessageState)
                    Assert.Equal(("Error", failure == FailureClass.Status5xx ? "Boom" : "Nope"), (rig.Boxes.Shown.Single().Title, rig.Boxes.Shown.Single().Body));
                // An ordinary failure must not sign the member out. This covers the Refused401
                // rows too, where the status is 401 but the request does not treat it as a logout.
                Assert.Equal(token, client._token);
                break;
            case Branch.Unexpected:
                Assert.True(unexpected, "the unexpected-error branch was not taken");
                Assert.False(failed, "the failure branch was taken as well");
                // Restore alone tells the player about an unexpected error; any box from another
                // kind fails here.
                Assert.Equal(kind == FanClubRequest.Restore ? ["Restore Failed"] : Array.Empty<string>(), rig.Boxes.Titles.ToArray());
                Assert.Equal(token, client._token);
                break;
            case Branch.Success:
                Assert.False(failed || unexpected, "a failure branch ran on a success");
                Assert.Empty(rig.Boxes.Shown);
                break;
            case Branch.Logout:
                Assert.False(failed || unexpected, "a failure branch ran on a 401");
                // Exactly one box is allowed. The token and the name must then be gone both from
                // the client's fields and from storage, or the old login could come back from
                // whichever copy was left.
                Assert.Equal([LoggedOutTitle], rig.Boxes.Titles.ToArray());
                Assert.Equal("", client._token);
                Assert.Equal("", StoredToken());
                Assert.Equal("", client._name);
                Assert.False(KeychainPrefs.HasKey(_FAN_NAME_SAVE_KEY));
                // The fan code outlives the logout in both places; only the token and the name are
                // dropped.
                Assert.Equal(code, client._fancode);
                Assert.Equal(code, KeychainPrefs.GetString(_FAN_CODE_SAVE_KEY));
                break;
        }
    }

    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Unexpected)] // its failure branch reads the body as an error record
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Unexpected)]
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.Refused401, Branch.Failure)] // no 401 branch: the token stays
    public void Guest_save(FailureClass failure, Branch expected) => Check(FanClubRequest.GuestSave, failure, expected);

    /// <summary>
    /// Unlike the guest save, an empty 400 is still an ordinary failure here. In the ExpiredToken
    /// row no fault is set: the server answers 401, and the client must end with an empty token and
    /// the logged-out box.
    /// </summary>
    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Failure)]
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Unexpected)]
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.ExpiredToken, Branch.Logout)]
    public void Member_save(FailureClass failure, Branch expected) => Check(FanClubRequest.MemberSave, failure, expected);

    /// <summary>
    /// An error body gives a box titled "Error" with the server's text, while a reply that cannot
    /// be read gives "Restore Failed". In no row may the restore callback run.
    /// </summary>
    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Unexpected)] // not JSON: "Restore Failed" instead of "Error"
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Unexpected)]
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.Refused401, Branch.Failure)]
    public void Restore(FailureClass failure, Branch expected) => Check(FanClubRequest.Restore, failure, expected);

    /// <summary>
    /// Garbage and Truncated both start as a 200 but part here: a complete body is accepted unread,
    /// while a dropped connection fails the transfer itself.
    /// </summary>
    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Failure)]
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Success)] // nothing is read from a successful reply
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.ExpiredToken, Branch.Logout)]
    public void Session_report(FailureClass failure, Branch expected) => Check(FanClubRequest.SessionReport, failure, expected);

    /// <summary>
    /// An empty 400 is unexpected here, though the two message lists below take it as a plain
    /// failure. Whatever the branch, the count must come back as zero.
    /// </summary>
    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Unexpected)]
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Unexpected)]
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.ExpiredToken, Branch.Logout)]
    public void Notification_count(FailureClass failure, Branch expected) => Check(FanClubRequest.MessagesCount, failure, expected);

    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Failure)]
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Unexpected)]
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.ExpiredToken, Branch.Logout)]
    public void Broadcasts(FailureClass failure, Branch expected) => Check(FanClubRequest.Broadcasts, failure, expected);

    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Failure)]
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Unexpected)]
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.ExpiredToken, Branch.Logout)]
    public void Direct_messages(FailureClass failure, Branch expected) => Check(FanClubRequest.DirectMessages, failure, expected);

    /// <summary>
    /// The Garbage row is the only one in the class where the callback must run and the result must
    /// be true.
    /// </summary>
    [Theory]
    [InlineData(FailureClass.TimeOut, Branch.Unexpected)]
    [InlineData(FailureClass.Error4xx, Branch.Failure)]
    [InlineData(FailureClass.Empty4xx, Branch.Unexpected)]
    [InlineData(FailureClass.Status5xx, Branch.Failure)]
    [InlineData(FailureClass.Garbage, Branch.Success)] // a 200 is a success; nothing is read
    [InlineData(FailureClass.Truncated, Branch.Unexpected)]
    [InlineData(FailureClass.Cut, Branch.Unexpected)]
    [InlineData(FailureClass.ExpiredToken, Branch.Logout)]
    public void Message_state(FailureClass failure, Branch expected) => Check(FanClubRequest.MessageState, failure, expected);
}
