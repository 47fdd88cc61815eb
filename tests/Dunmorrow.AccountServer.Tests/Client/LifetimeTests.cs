/*
 * Drives the client, through a ClientRig, against the test server that the class fixture shares
 * between the tests here, and checks what remains once a request is cut off, refused or never
 * sent. The tests start a client call, step frames or await it through the rig, then read the
 * outcome from the rig's log and boxes, the stored preferences, the server's database and the
 * requests it has seen. The constructor clears the server's faults and gives each test a fresh
 * rig. The last test sets the controller's static base address directly, so the address is state
 * beyond any one client.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>The lifetime source, the logout on 401, and the client without a server.</summary>
public sealed class LifetimeTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly TestServer server;
    /// <summary>
    /// Not readonly: the test without a server disposes this rig and puts another in its place, and
    /// Dispose then releases whichever one is current.
    /// </summary>
    private ClientRig rig;

    public LifetimeTests(ServerFixture fixture)
    {
        server = fixture.Server;
        // The server outlives each test, so a fault rule or recorded request left by the previous
        // one would otherwise show up here.
        server.Faults.Clear();
        rig = new ClientRig(server.BaseUrl);
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(false)] // the component is destroyed
    [InlineData(true)]  // the game quits
    public void A_pending_save_is_aborted_with_the_lifetime_and_stores_nothing(bool quit)
    {
        var (code, token) = ClientRig.Off(() => server.NewMember("Bo", "{\"Coins\":5}"));
        rig.SignIn(code, token, "Bo");
        // The three times depend on each other: the server holds the request for 3 s, the aborted
        // save must end within 2 s, and the 3.5 s sleep outlasts the hold. An await longer than
        // the hold could pass without any abort.
        server.Faults.Set("POST", "/api/games", new FaultRule(Fault.Delay, Delay: TimeSpan.FromSeconds(3)));
        bool applied = false;
        var save = rig.Client.SendMemberSave(new SavePayload { data = new SaveDataPayload { save = "{\"Coins\":99}" } }, _ => applied = true);
        rig.Frames(5);
        // Proves the save is still in flight; had it finished, ending the lifetime would test
        // nothing.
        Assert.False(save.IsCompleted);

        if (quit) rig.Host.Shutdown();
        else EngineObject.Destroy(rig.Client.gameObject);
        rig.Await(save, realSeconds: 2); // at its next poll, long before the server would answer

        Assert.False(applied);
        Assert.True(rig.Errored("The operation was canceled"));
        Assert.True(rig.Warned("An unexpected error occurred. Please try again."));
        Thread.Sleep(3500); // the held request would have been let through by now
        // Still the 5 coins of the set-up, not the 99 of the save, so the abort also kept the held
        // request from reaching storage.
        Assert.Equal("{\"Coins\":5}", server.Database.FindAccount(code)!.SaveDocument);
    }

    [Fact]
    public void RunSafeAsync_drops_a_cancellation_and_logs_anything_else()
    {
        rig.Await(RunSafeAsync(Task.FromCanceled(new CancellationToken(true))));
        // Checked before the second task runs, because that one does write to the log.
        Assert.Empty(rig.Log.Entries);
        rig.Await(RunSafeAsync(Task.FromException(new InvalidOperationException("boom"))));
        Assert.True(rig.Errored("boom"));
    }

    [Fact]
    public void Two_401s_at_once_show_the_logged_out_box_once_and_later_saves_go_out_as_guest_saves()
    {
        var (code, token) = ClientRig.Off(() => server.NewMember("Bo"));
        rig.SignIn(code, token, "Bo");
        // Expires the token on the server while the client still holds it, so the client learns of
        // it from the 401.
        ClientRig.Off(() => server.Admin("/tokens/expire", new { fancode = code }));

        // Both calls are started before either is awaited, so both are under way with the same
        // token when the first refusal arrives.
        var both = Task.WhenAll(rig.Client.SendMessageList(true), rig.Client.SendMessageList(false));
        rig.Await(both);

        Assert.Equal([(LoggedOutTitle, LoggedOutBody, "Ok")], rig.Boxes.Shown);
        Assert.Equal("", rig.Client._token);
        Assert.False(IsFanClubMember());
        Assert.False(KeychainPrefs.HasKey(_FAN_NAME_SAVE_KEY));
        // The name goes but the fan code stays, so the player is still known as a guest of the
        // same account.
        Assert.Equal(code, KeychainPrefs.GetString(_FAN_CODE_SAVE_KEY));

        // The session report of a guest has no token to send.
        rig.Await(rig.Client.SendSessionReport(new SaveTimePayload { fan_code = code, total_seconds = 1 }));
        Assert.False(server.Faults.Seen.Last().Headers.ContainsKey("Authorization"));
    }

    [Fact]
    public void A_guest_answered_with_401_loses_no_fan_code_and_sees_no_box()
    {
        var (code, _) = ClientRig.Off(() => server.NewMember("Bo"));
        // An empty token makes this client a guest although the account belongs to a member.
        rig.SignIn(code, "", "Bo");
        // The account is a member's: its session report without the token is refused with 401.
        rig.Await(rig.Client.SendSessionReport(new SaveTimePayload { fan_code = code, total_seconds = 1 }));
        Assert.Empty(rig.Boxes.Shown);
        Assert.Equal(code, rig.Client._fancode);
        Assert.False(KeychainPrefs.HasKey(_FAN_NAME_SAVE_KEY));
    }

    [Fact]
    public void Without_a_server_the_internet_check_answers_false_with_its_box_and_nothing_is_sent()
    {
        rig.Dispose();
        rig = new ClientRig(serverBaseUrl: null);
        // Counted after the new rig is built and compared at the end, so the check covers just the
        // calls in between.
        int before = server.Faults.Seen.Count;

        Assert.False(rig.Client.CheckInternet());
        Assert.Equal([("No Internet Connection", "Please connect to the internet and try again.", "OK")], rig.Boxes.Shown);
        bool applied = false;
        rig.Await(rig.Client.SendGuestSave(new SavePayload(), _ => applied = true));
        // With no server the count falls back to 0 instead of failing.
        Assert.Equal(0, rig.Await(rig.Client.SendMessagesCount()));
        Assert.False(applied);
        Assert.Equal(before, server.Faults.Seen.Count);
        Assert.Empty(rig.Log.Messages(Dunmorrow.Engine.LogLevel.Warning));
    }

    [Fact]
    public void Offline_the_internet_check_answers_false_and_online_true_without_a_box()
    {
        Assert.True(rig.Client.CheckInternet());
        Assert.Empty(rig.Boxes.Shown);
        rig.Host.Application.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(rig.Client.CheckInternet());
        Assert.Equal(["No Internet Connection"], rig.Boxes.Titles.ToArray());
    }

    [Theory]
    [InlineData("http://example.com", null)]          // plain http away from this machine
    [InlineData("ftp://127.0.0.1", null)]
    [InlineData("https://user@example.com", null)]
    [InlineData("https://example.com/?a=1", null)]
    [InlineData("https://example.com/", "https://example.com/api")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/api")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/api")]
    public void Only_https_or_loopback_http_is_an_account_server(string address, string? url)
    {
        ServerBaseUrl = address;
        Assert.Equal(url, URL);
        if (url is null) Assert.True(rig.Warned("the account services are off"));
    }
}
