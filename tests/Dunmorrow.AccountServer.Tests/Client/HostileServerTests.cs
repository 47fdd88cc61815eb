/*
 * Gives the client replies that break the rules, a redirect to a forbidden target and malformed
 * fan codes, and checks that nothing is sent on or stored. Each of these tests sets a fault on the
 * shared server, makes the client send a real request, then inspects the log, the boxes and the
 * client's state. A last test holds the client's code check against the server's generator, so
 * that strictness on one side cannot shut out real codes.
 */
using System.Text.Json;
using Dunmorrow.AccountServer.Security;
using Dunmorrow.Engine.Tests;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using static Dunmorrow.Game.Online.FanClubController;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>A server that answers what no honest account server would: the client sends nothing
/// where the address rule forbids and keeps nothing that is not what it asked for.</summary>
public sealed class HostileServerTests : IClassFixture<ServerFixture>, IDisposable
{
    private readonly TestServer server;
    private readonly ClientRig rig;

    public HostileServerTests(ServerFixture fixture)
    {
        server = fixture.Server;
        server.Faults.Clear();
        rig = new ClientRig(server.BaseUrl, timeoutSeconds: 2f);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// True aims the redirect at a listener on a non-loopback address, false at a local file. The
    /// first case is skipped where no such listener can start.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_redirect_off_the_address_rule_takes_the_save_nowhere_and_ends_in_its_unexpected_branch(bool toAnotherHost)
    {
        using var other = toAnotherHost ? ElsewhereListener.TryStart() : null;
        Skip.If(toAnotherHost && other is null, "this machine has no address but loopback");
        string target = toAnotherHost ? other!.BaseUrl + "/api/games" : "file:///etc/passwd";
        var (code, token) = ClientRig.Off(() => server.NewMember("Bo"));
        rig.SignIn(code, token, "Bo");
        // A 307 repeats the method and the body: followed, it would post the whole document there.
        server.Faults.Set("POST", "/api/games", new FaultRule(Fault.Redirect, 307, target));

        bool applied = false;
        rig.Await(rig.Client.SendMemberSave(new SavePayload { data = new SaveDataPayload { save = "{\"Coins\":1268}" } }, _ => applied = true));

        Assert.False(applied);
        // Counted at the listener, so it shows that no connection was made at all. The file case
        // has no listener and relies on the log line below.
        Assert.Equal(0, other?.Connections ?? 0);
        Assert.True(rig.Errored("\"" + target + "\" was refused"), "the refused redirect was not named");
        Assert.True(rig.Warned("An unexpected error occurred. Please try again."));
        Assert.Empty(rig.Log.Messages(Dunmorrow.Engine.LogLevel.Exception));
        // A refused redirect is not a logout, so the member stays signed in.
        Assert.Equal(token, rig.Client._token);
    }

    public enum Reply { GuestSave, Restore }

    /// <summary>
    /// The last row has the right length, so a check on length alone would let it through. The
    /// lower-case row must be refused, not converted.
    /// </summary>
    [Theory]
    [InlineData(Reply.GuestSave, "AB\u0000\n[error] forged")]
    [InlineData(Reply.GuestSave, "ABCDEFG")]      // seven
    [InlineData(Reply.GuestSave, "ABCDEFGHJ")]    // nine
    [InlineData(Reply.GuestSave, "abcdefgh")]
    [InlineData(Reply.GuestSave, "ABCD0O1I")]     // the look-alikes the codes leave out
    [InlineData(Reply.Restore, "AB\u0000\n[error] forged")]
    [InlineData(Reply.Restore, "ABCDEFG\u00C9")]
    public void A_fan_code_that_is_not_eight_characters_of_the_alphabet_is_not_taken(Reply kind, string forged)
    {
        KeychainPrefs.SetInt("Coins", 300);
        if (kind == Reply.GuestSave)
        {
            // The reply is a 200 with well-formed JSON, so neither the status nor the parser can
            // be what refuses it. Serializing escapes the control characters, which lets the
            // forged code arrive intact.
            server.Faults.Set("POST", "/api/guest/save", new FaultRule(Fault.Replace, 200,
                JsonSerializer.Serialize(new { message = "Saved", fancode = forged, token = "0123456789abcdef.secret", name = "Eve" })));
            rig.Await(rig.Client.GuestSave());
            Assert.True(rig.Warned("An unexpected error occurred. Please try again."));
        }
        else
        {
            server.Faults.Set("GET", "/api/guest/save", new FaultRule(Fault.Replace, 200,
                JsonSerializer.Serialize(new { data = new { save = rig.Client.GetPlayerData() }, fancode = forged, token = "0123456789abcdef.secret", name = "Eve" })));
            rig.Await(rig.Client.RestoreSave("12345678"));
            Assert.Equal(["Restore Failed"], rig.Boxes.Titles.ToArray());
        }

        // Nothing of the reply was taken: no code, no token, no name, and the progress untouched.
        Assert.Equal("", rig.Client._fancode);
        Assert.False(KeychainPrefs.HasKey(_FAN_CODE_SAVE_KEY));
        Assert.Equal("", rig.Client._token);
        Assert.Equal("", rig.Client._name);
        Assert.Equal(300, KeychainPrefs.GetInt("Coins"));
    }

    /// <summary>
    /// Client and server each hold their own alphabet and length. Changing one side alone would
    /// make the client refuse real codes.
    /// </summary>
    [Fact]
    public void Every_code_the_server_makes_is_one_the_client_takes()
    {
        Assert.Equal(Secrets.FanCodeAlphabet, FanCode.Alphabet);
        Assert.Equal(Secrets.FanCodeLength, FanCode.Length);
        for (int i = 0; i < 200; i++) Assert.True(FanCode.IsValid(Secrets.NewFanCode()));
    }
}
