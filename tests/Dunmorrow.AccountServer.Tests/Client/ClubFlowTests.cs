/*
 * Runs the game client against a test server and checks both ends: labels, boxes and stored values
 * on the device, accounts and recorded requests on the server. Each test starts a device through
 * Device, drives it with Until, Frames or Await, and changes accounts through the server's admin
 * calls. Only one rig exists at a time, because the client's stored values are reached through
 * static classes; a second device replaces the first, and only what the server holds carries over.
 * Tests about restoring share OwnerAndDevice for the setup and AssertUnchanged for the failure
 * cases.
 */
using System.Text.Json;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;

namespace Dunmorrow.AccountServer.Tests.Client;

/// <summary>The account flows end to end against the real server: a new player's fan code, linking,
/// the member's save, the restore by PIN onto another device and everything that must leave the local
/// progress alone.</summary>
public sealed class ClubFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so accounts, faults and
    /// recorded requests never carry over. The limit of 3 is what the wrong PIN test counts
    /// against.
    /// </summary>
    private readonly TestServer server = new(pinAttemptLimit: 3);
    private ClubRig? rig;

    public void Dispose()
    {
        // The client goes first, while its server is still there. The rig is null if a test ends
        // before it has started a device.
        rig?.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Starts a device and ends the previous one, so a rig obtained earlier must not be used after
    /// the next call. The tests use prepare to write the values the device has stored before it
    /// starts. With online false the client gets no address, although the server keeps running.
    /// </summary>
    private ClubRig Device(Action? prepare = null, float timeout = 10f, bool online = true)
    {
        rig?.Dispose();
        rig = new ClubRig(online ? server.BaseUrl : null, prepare, timeout);
        return rig;
    }

    private static string Stored(string key) => KeychainPrefs.GetString(key, "");

    /// <summary>
    /// The path is given without "/api". The query is lazy and looks at the recorded requests again
    /// each time it is enumerated, which is why it can be polled inside Until.
    /// </summary>
    private IEnumerable<SeenRequest> Seen(string method, string path) => server.Faults.Seen.Where(r => r.Method == method && r.Path == "/api" + path);

    [Fact]
    public void A_first_launch_gets_a_red_fan_code_and_linking_turns_the_next_save_into_a_green_member()
    {
        var d = Device(() => KeychainPrefs.SetInt("Coins", 40));
        // The fan code comes from the server, so a stored code means the first save has been
        // answered.
        d.Until(() => Stored(FanClubController._FAN_CODE_SAVE_KEY).Length > 0);
        string code = d.Client._fancode;
        var first = Assert.Single(Seen("POST", "/guest/save"));
        // A new player has no code to send yet; its absence is what asks for a new account.
        Assert.DoesNotContain("\"fancode\"", first.Body);
        // The save document travels as a string inside the JSON body, so its quotes appear escaped
        // here. SaveDocument further down holds the unpacked text and is searched without the
        // backslashes.
        Assert.Contains("\\\"Coins\\\":40", first.Body);
        Assert.Equal(code, server.Database.FindAccount(code)!.FanCode);

        d.OpenClub();
        d.Frames(3);
        Assert.Equal((code, FanClubController.GuestColour), (d.CodeLabel.text, d.CodeLabel.color));
        Assert.True(d.Shown(d.Client._linkingSection));
        Assert.False(d.Shown(d.Client._messagesSection));
        Assert.Empty(d.Boxes.Shown);

        // Closing the club sends a guest's progress up.
        int guestSaves = Seen("POST", "/guest/save").Count();
        // The count taken just before is the baseline, so the wait below ends only when closing
        // has added one request.
        d.Dialog.OnCloseClicked();
        Assert.False(d.Dialog.IsShowing());
        d.Until(() => Seen("POST", "/guest/save").Count() == guestSaves + 1);

        ClientRig.Off(() => server.Admin("/link", new { fancode = code, name = "Bo" }));
        // The link was made on the server alone. The client learns of it from the reply to this
        // save, which turns the guest into a member without a restart.
        d.Await(d.Client.CloudSave());
        Assert.Contains("\"fancode\":\"" + code + "\"", Seen("POST", "/guest/save").Last().Body);
        Assert.True(FanClubController.IsFanClubMember());
        Assert.Equal((code, FanClubController.MemberColour), (d.CodeLabel.text, d.CodeLabel.color));
        Assert.Equal("Welcome Bo!", d.Dialog.welcomeLabel!.text);
        Assert.True(d.Shown(d.Client._messagesSection));
        Assert.False(d.Shown(d.Client._linkingSection));
        Assert.False(d.Shown(d.Client._restoreSaveButton));

        // A member's save goes to "/games" with the token.
        KeychainPrefs.SetInt("Coins", 41);
        d.Await(d.Client.CloudSave());
        // Single also proves that no earlier save took the member route. The account is then
        // looked up by the old fan code, which shows that linking kept the account and didn't
        // create a second one.
        var member = Seen("POST", "/games").Single();
        Assert.StartsWith("Bearer ", member.Headers["Authorization"]);
        Assert.Contains("\"Coins\":41", server.Database.FindAccount(code)!.SaveDocument);

        // A member's close sends nothing.
        d.Dialog.Show(true);
        d.Frames(3);
        // Counted after the club has opened and run for three frames, so requests caused by
        // opening are not blamed on closing.
        int requests = server.Faults.Seen.Count;
        d.Dialog.CloseOnBack();
        d.Frames(10);
        Assert.Equal(requests, server.Faults.Seen.Count);
    }

    [Fact]
    public void The_device_secret_comes_with_the_fan_code_stays_beside_the_token_and_wins_the_link_over_a_stranger()
    {
        var d = Device();
        d.Until(() => Stored(FanClubController._FAN_CODE_SAVE_KEY).Length > 0);
        string code = d.Client._fancode;
        string secret = FanClubController.StoredDeviceSecret();
        Assert.NotEqual("", secret);
        // The values are read from the files next, so they have to be written out first. The
        // secret belongs in the credential file and must not appear in the ordinary preferences.
        KeychainPrefs.Save();
        Assert.Contains(secret, File.ReadAllText(Path.Combine(d.Host.DataFolder, CredentialStore.FileName)));
        Assert.DoesNotContain(secret, File.ReadAllText(Path.Combine(d.Host.DataFolder, PreferenceStore.FileName)));
        // The first save cannot carry the header, because the secret only arrives with its reply.
        Assert.False(Assert.Single(Seen("POST", "/guest/save")).Headers.ContainsKey(FanClubController.DeviceSecretHeader));

        // A stranger who knows the fan code saves first after the link: refused, and no token.
        ClientRig.Off(() => server.Admin("/link", new { fancode = code, name = "Bo" }));
        // The null leaves out the device secret. The account is already linked at this point, so a
        // server that trusted the code alone would hand the member's token to whoever saved first.
        var (status, reply) = ClientRig.Off(() => server.GuestSave(code, null, "{\"Coins\":0}"));
        Assert.Equal(403, status);
        Assert.False(reply.TryGetProperty("token", out _));

        // The player's own save proves the device and makes the player the member.
        d.Await(d.Client.CloudSave());
        // Shows why this save succeeds where the previous one got a 403: same fan code, but with
        // the secret in the header.
        Assert.Equal(secret, Seen("POST", "/guest/save").Last().Headers[FanClubController.DeviceSecretHeader]);
        Assert.True(FanClubController.IsFanClubMember());
        Assert.Equal("Welcome Bo!", d.Dialog.welcomeLabel!.text);
        Assert.DoesNotContain(d.Log.Entries.Select(e => e.Message), l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_from_before_device_secrets_claims_its_account_at_its_next_start()
    {
        // Rebuilds the old state in two halves: the server has an account with 3 coins but no
        // secret, and the device knows the code and has 30 coins.
        string code = ClientRig.Off(() => server.NewGuest("{\"Coins\":3}"));
        server.ForgetDeviceSecret(code);
        var d = Device(() =>
        {
            KeychainPrefs.SetString(FanClubController._FAN_CODE_SAVE_KEY, code);
            KeychainPrefs.SetInt("Coins", 30);
        });
        d.Until(() => FanClubController.StoredDeviceSecret().Length > 0);
        Assert.Equal(code, d.Client._fancode);
        // The server's 3 coins have become 30, so the save at startup was accepted for the
        // existing account and did more than fetch a secret.
        Assert.Contains("\"Coins\":30", server.Database.FindAccount(code)!.SaveDocument);

        // From now on the fan code alone writes nothing; the device goes on saving.
        Assert.Equal(403, ClientRig.Off(() => server.GuestSave(code, null, "{\"Coins\":0}")).Status);
        // After the refused write of 0 coins, this save must still go through, which proves that
        // the device sends the secret it has just received.
        KeychainPrefs.SetInt("Coins", 31);
        d.Await(d.Client.CloudSave());
        Assert.Contains("\"Coins\":31", server.Database.FindAccount(code)!.SaveDocument);
        Assert.Empty(d.Boxes.Shown);
    }

    /// <summary>Device A's progress on the server; device B starts with its own, and its own fan code.</summary>
    private (string OwnerCode, string Pin) OwnerAndDevice(out ClubRig deviceB)
    {
        // Device A gets values that differ from B's 7 coins, so a restore is visible in each of
        // them. Saving again after the link makes A a member and leaves its progress on the
        // server.
        var a = Device(() =>
        {
            KeychainPrefs.SetInt("Coins", 1234);
            KeychainPrefs.SetInt("Bucks", 56);
            KeychainPrefs.SetInt(MissionManager.LevelKey, 4);
        });
        a.Until(() => a.Client._fancode.Length > 0);
        string owner = a.Client._fancode;
        ClientRig.Off(() => server.Admin("/link", new { fancode = owner, name = "Ann" }));
        a.Await(a.Client.CloudSave());
        Assert.True(FanClubController.IsFanClubMember());

        deviceB = Device(() =>
        {
            KeychainPrefs.SetInt("Coins", 7);
            // Stored in Prefs, not in KeychainPrefs, as a marker for local settings: a successful
            // restore removes it, and a failed one must leave it at 0.
            Prefs.SetInt("qxSound", 0);
        });
        // An out parameter cannot be captured by a lambda, so the Until below needs this local
        // copy.
        var b = deviceB;
        b.Until(() => b.Client._fancode.Length > 0);
        Assert.NotEqual(owner, b.Client._fancode);
        b.Frames(2);
        // The counter is checked before the restore, so that a later 1234 is known to come from a
        // refreshed label.
        Assert.Equal("7", b.CoinCounter.lbl!.text);
        // Issued last, when B has finished its own launch. The rig of A is gone by now; only its
        // code and its account remain.
        return (owner, ClientRig.Off(() => server.IssuePin(owner)));
    }

    [Fact]
    public void A_pin_restore_onto_a_second_device_replaces_coins_missions_and_counters()
    {
        var (owner, pin) = OwnerAndDevice(out var b);
        b.OpenClub();
        b.Client.ShowRestoreSection();
        Assert.True(b.Shown(b.Client._restoreSection));
        b.Client._pinInput!.value = pin;
        b.Client.InitiateRestoreSave();
        b.Until(() => b.Boxes.Shown.Count > 0);
        // The box can appear before the counters have redrawn, so they get two more frames.
        b.Frames(2);

        Assert.Equal([(FanClubController.RestoredTitle, FanClubController.RestoredBody, "Ok")], b.Boxes.Shown);
        Assert.Equal((1234, 56), (b.Coins, b.Gems));
        Assert.Equal("1234", b.CoinCounter.lbl!.text);
        Assert.Equal(4, b.Missions.MissionLevel);
        Assert.False(Prefs.HasKey("qxSound"));
        // The code in memory and the stored one are compared together, since a restore that
        // changed only one would show the wrong account now or after the next start.
        Assert.Equal((owner, owner), (b.Client._fancode, Stored(FanClubController._FAN_CODE_SAVE_KEY)));
        Assert.True(FanClubController.IsFanClubMember());
        Assert.Equal(FanClubController.MemberColour, b.CodeLabel.color);
        Assert.Equal("", b.Client._pinInput.value);
        Assert.False(b.Shown(b.Client._restoreSection));
        // The restore went out as the Part's GET with the PIN, and the PIN is in no log line.
        Assert.Contains("\"pin\":\"" + pin + "\"", Seen("GET", "/guest/save").Single().Body);
        Assert.DoesNotContain(b.Log.Entries.Select(e => e.Message), l => l.Contains(pin, StringComparison.Ordinal));
    }

    /// <summary>Gives every currency and count, every store, weapon, honey and rotating upgrade and every
    /// achievement a value of its own, and returns them by key (ints, floats).</summary>
    private static Dictionary<string, object> OwnEverything()
    {
        var owned = new Dictionary<string, object>(StringComparer.Ordinal);
        // Counting up gives each of these counters a different number, so a value restored under
        // the wrong key is noticed. Starting at 10 keeps them apart from the small amounts a fresh
        // device may have.
        int n = 10;
        foreach (var kind in Enum.GetValues<InventoryManager.ComsumableType>())
            if (kind != InventoryManager.ComsumableType.None) owned[kind.ToString()] = n++;
        foreach (var upgrade in Enum.GetValues<InventoryManager.UpgradeableType>())
        {
            owned[upgrade.ToString()] = n++;
            // Each upgrade uses two numbers: with n at 20 the level is 20 and the value 21.5.
            // Halves and quarters are exact in a float, so the test can later compare for equality
            // without a tolerance.
            owned[upgrade + "Value"] = n++ + 0.5f;
        }
        foreach (var w in new[] { "Bomb", "TNT", "Molotov" })
        {
            owned["GrenadeUpgrade." + w + ".Level"] = n++;
            owned["GrenadeUpgrade." + w + ".LevelKills"] = n++;
        }
        foreach (var kind in new[] { "BaseHP", "GlobalDamage", "ReloadSpeed", "CoinGain" }) owned["HoneyUpgrade_" + kind + "_Level"] = n++;
        owned[RotatingUpgradeUIDisplay.PurchaseCountKey] = 7;
        for (int i = 0; i < RotatingUpgradeUIDisplay.TypeCount; i++) owned[RotatingUpgradeUIDisplay.BonusKey(i)] = 0.25f * (i + 1);
        foreach (var a in Dunmorrow.Game.Content.Data.AchievementCatalogue.Entries)
        {
            owned[a.Code] = 100f;                                                            // completed, its reward paid
            owned[a.Code + Dunmorrow.Game.UI.Menus.AchievementsManager.countSuffix] = a.Target;
            owned[a.Code + Dunmorrow.Game.UI.Menus.AchievementsManager.reportStateSuffix] = 100;
        }
        foreach (var (key, value) in owned)
        {
            // The boxed type selects the store call. The cast unboxes and accepts only a real int,
            // so an entry of another type, such as long, would throw here instead of being stored
            // wrongly.
            if (value is float f) KeychainPrefs.SetFloat(key, f);
            else KeychainPrefs.SetInt(key, (int)value);
        }
        return owned;
    }

    [Fact]
    public void A_pin_restore_brings_back_every_count_upgrade_and_achievement_and_keeps_what_ran_on_this_device()
    {
        Dictionary<string, object> owned = null!;
        // OwnEverything writes into the device's stored values, so it must run inside prepare; the
        // dictionary is kept for the comparison after the restore.
        var a = Device(() => owned = OwnEverything());
        a.Until(() => a.Client._fancode.Length > 0);
        string owner = a.Client._fancode;
        a.Await(a.Client.CloudSave());
        string pin = ClientRig.Off(() => server.IssuePin(owner));

        // The second device made its first-run grant and its one-off power-up refund long ago.
        var b = Device(() =>
        {
            KeychainPrefs.SetInt(Dunmorrow.Game.UI.Menus.UnifiedRefundDialog.PowerupRefundDoneKey, 1);
            // Differs from the owner's value, so the counter has to change from 2 when the restore
            // arrives.
            KeychainPrefs.SetInt("RepairKits", 2);
        });
        b.Until(() => b.Client._fancode.Length > 0);
        // The counter is built after launch and shows 2 before the restore. It therefore checks
        // that a label already on screen is refreshed, not only that the stored count is right.
        var kits = new GameObject("KitsCounter", b.CoinCounter.transform.parent);
        kits.AddComponent<UILabel>();
        var kitsCounter = kits.AddComponent<InventoryLabel>();
        kitsCounter.consumableType = InventoryManager.ComsumableType.RepairKits;
        b.Frames(2);
        Assert.Equal("2", kitsCounter.lbl!.text);

        b.Await(b.Client.RestoreSave(pin));
        Assert.Equal(FanClubController.RestoredTitle, Assert.Single(b.Boxes.Shown).Title);
        var wrong = new List<string>();
        foreach (var (key, value) in owned)
        {
            // The cast to object matters. Without it both branches would become float, and a boxed
            // float never equals a boxed int, so the int entries would all be reported. The
            // default of -1 is used by no entry, which makes a missing key show up as a mismatch.
            object got = value is float ? KeychainPrefs.GetFloat(key, -1f) : (object)KeychainPrefs.GetInt(key, -1);
            // Mismatches are collected and asserted once, so a failure names each wrong key and
            // not just the first.
            if (!got.Equals(value)) wrong.Add(key + ": " + got + " instead of " + value);
        }
        Assert.Empty(wrong);
        Assert.Equal(owned["RepairKits"].ToString(), kitsCounter.lbl.text);   // every counter shows its restored count
        // This device's history stays: no second 100 TNTs at the next launch, no refund of the restored power-ups.
        Assert.Equal(1, KeychainPrefs.GetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 0));
        // The flag was set on this device and is not among the owner's values, so finding it still
        // at 1 means the restore left it alone.
        Assert.Equal(1, KeychainPrefs.GetInt(Dunmorrow.Game.UI.Menus.UnifiedRefundDialog.PowerupRefundDoneKey, 0));
    }

    /// <summary>
    /// Expects exactly what OwnerAndDevice gave device B: 7 coins and the sound setting at 0. The
    /// default of -1 tells a deleted setting from a stored 0. The code passed in must be B's own,
    /// read before the restore attempt.
    /// </summary>
    private void AssertUnchanged(ClubRig b, string code)
    {
        Assert.Equal(7, b.Coins);
        Assert.Equal(0, Prefs.GetInt("qxSound", -1));
        Assert.Equal((code, code), (b.Client._fancode, Stored(FanClubController._FAN_CODE_SAVE_KEY)));
        Assert.False(FanClubController.IsFanClubMember());
    }

    [Fact]
    public void A_wrong_pin_shows_the_servers_error_and_past_the_limit_the_right_pin_is_refused_too()
    {
        var (_, pin) = OwnerAndDevice(out var b);
        string code = b.Client._fancode;
        // Picks a PIN that is sure to be wrong: all zeros, unless that happens to be the issued
        // one.
        string wrong = pin == "00000000" ? "11111111" : "00000000";
        b.Await(b.Client.RestoreSave(wrong));
        var box = Assert.Single(b.Boxes.Shown);
        Assert.Equal("Error", box.Title);
        Assert.False(string.IsNullOrEmpty(box.Body));
        AssertUnchanged(b, code);

        // With the attempt above these make three wrong PINs, the limit given to the server in
        // this class.
        b.Await(b.Client.RestoreSave(wrong));
        b.Await(b.Client.RestoreSave(wrong));
        // Clears the boxes of the wrong attempts, so that the single box checked below belongs to
        // the right PIN.
        b.Boxes.Shown.Clear();
        b.Await(b.Client.RestoreSave(pin));
        Assert.Equal("Error", Assert.Single(b.Boxes.Shown).Title);
        AssertUnchanged(b, code);
    }

    /// <summary>
    /// Each row pairs a label for the failure message with a fault for the restore request. The
    /// replies range from valid JSON with unusable content to no reply in time. In "broken group"
    /// the coins are readable but the upgrades are not: a client that applied values while reading
    /// would end up with 99 coins instead of 7, so the whole document has to be checked first.
    /// </summary>
    public static TheoryData<string, FaultRule> BadRestoreReplies => new()
    {
        { "no data", new FaultRule(Fault.Replace, 200, "{\"fancode\":\"ABCDEFGH\",\"token\":\"t.x\"}") },
        { "empty save", new FaultRule(Fault.Replace, 200, "{\"data\":{\"save\":\"\"},\"token\":\"t.x\"}") },
        { "document not an object", new FaultRule(Fault.Replace, 200, "{\"data\":{\"save\":\"[1,2]\"},\"token\":\"t.x\"}") },
        { "broken group", new FaultRule(Fault.Replace, 200, "{\"data\":{\"save\":\"{\\\"Coins\\\":99,\\\"playerUpgrades\\\":\\\"{oops\\\"}\"},\"token\":\"t.x\"}") },
        { "not json", new FaultRule(Fault.Garble) },
        { "cut off", new FaultRule(Fault.Truncate) },
        { "connection dropped", new FaultRule(Fault.Cut) },
        { "timed out", new FaultRule(Fault.Delay, Delay: TimeSpan.FromSeconds(5)) },
    };

    [Theory]
    [MemberData(nameof(BadRestoreReplies))]
    public void A_restore_reply_that_cannot_be_applied_changes_nothing_and_says_restore_failed(string why, FaultRule reply)
    {
        var (_, pin) = OwnerAndDevice(out var b);
        string code = b.Client._fancode;
        // Shortened only after both devices have started, so their launches keep the normal limit.
        // One second is well below the 5 second delay of the "timed out" row, which makes the
        // client give up first.
        FanClubController.RequestTimeout = 1f;
        server.Faults.Set("GET", "/api/guest/save", reply);
        b.Await(b.Client.RestoreSave(pin));
        // Written as a plain condition so that the message can name the row and list the titles
        // that did appear.
        Assert.True(b.Boxes.Shown.Count == 1 && b.Boxes.Shown[0].Title == "Restore Failed", why + ": " + string.Join(", ", b.Boxes.Titles));
        AssertUnchanged(b, code);
        Assert.True(b.Log.HasWarning("An unexpected error occurred while restoring: "), why);
        Assert.DoesNotContain(b.Log.Entries.Select(e => e.Message), l => l.Contains(pin, StringComparison.Ordinal));
    }

    [Fact]
    public void An_expired_token_logs_out_once_and_keeps_the_fan_code()
    {
        var d = Device();
        d.Until(() => d.Client._fancode.Length > 0);
        string code = d.Client._fancode;
        ClientRig.Off(() => server.Admin("/link", new { fancode = code, name = "Cy" }));
        d.Await(d.Client.CloudSave());
        // The client still holds its token and believes it is a member; it can find out only when
        // a request is refused.
        ClientRig.Off(() => server.Admin("/tokens/expire", new { fancode = code }));

        d.OpenClub();
        d.Until(() => !FanClubController.IsFanClubMember());
        // Extra frames give a second logout box time to appear, should more than one request fail
        // with the same token.
        d.Frames(5);
        Assert.Equal([FanClubController.LoggedOutTitle], d.Boxes.Titles);
        // Logging out clears the name and membership but keeps the fan code, so the player remains
        // attached to the same account as a guest.
        Assert.Equal((code, code), (d.Client._fancode, Stored(FanClubController._FAN_CODE_SAVE_KEY)));
        Assert.Equal("", Stored(FanClubController._FAN_NAME_SAVE_KEY));
        Assert.Equal(FanClubController.GuestColour, d.CodeLabel.color);
        d.Await(d.Client.TryLoadMessages());
        Assert.False(d.Shown(d.Client._messagesSection));
    }

    [Fact]
    public void Refresh_runs_one_initialisation_at_a_time()
    {
        var d = Device();
        d.Until(() => d.Client._fancode.Length > 0);
        // Also drops the save recorded at launch, without which the counts below would be one too
        // high.
        server.Faults.Clear();
        // Keeps the first refresh waiting for 300 milliseconds, so the second call surely arrives
        // while it is still running.
        server.Faults.Set("POST", "/api/guest/save", new FaultRule(Fault.Delay, Delay: TimeSpan.FromMilliseconds(300)));
        d.Client.Refresh();
        d.Client.Refresh();
        Assert.True(d.Client._refreshInProgress);
        d.Until(() => !d.Client._refreshInProgress);
        Assert.Single(Seen("POST", "/guest/save"));
        // A third refresh after the first has ended must send again. This shows that the flag is
        // released and that overlapping calls are dropped, not queued.
        d.Client.Refresh();
        d.Until(() => !d.Client._refreshInProgress);
        Assert.Equal(2, Seen("POST", "/guest/save").Count());
    }

    [Fact]
    public void With_no_server_the_game_plays_the_club_says_no_internet_and_nothing_is_sent()
    {
        // The test server is running but the client has no address for it, so its empty list of
        // requests at the end is a real check.
        var d = Device(() => KeychainPrefs.SetInt("Coins", 5), online: false);
        d.Frames(10);
        // Playing without a server must stay silent; the message may appear only once the player
        // opens the club.
        Assert.Empty(d.Boxes.Shown);

        d.OpenClub();
        d.Frames(10);
        Assert.Equal([("No Internet Connection", "Please connect to the internet and try again.", "OK")], d.Boxes.Shown);
        Assert.Equal("...", d.CodeLabel.text);

        // From here the calls that would normally contact the server are made one after another:
        // save, session report, refresh, background save and closing the club.
        d.Await(d.Client.CloudSave());
        d.Client.SendTimeToFanClub();
        d.Client.Refresh();
        FanClubController.CloudSaveInBackground();
        d.Client.Toggle(false);
        d.Frames(10);
        Assert.Empty(server.Faults.Seen);
        Assert.Equal("", Stored(FanClubController._FAN_CODE_SAVE_KEY));
        Assert.Equal(5, d.Coins);
        Assert.Contains(d.Log.Messages(Dunmorrow.Engine.LogLevel.Info), m => m.Contains("no account server is set", StringComparison.Ordinal));
    }

    /// <summary>
    /// The halves pin down the rounding, which goes to the nearest even number: 59.5 gives 60, 60.5
    /// also gives 60 and 61.5 gives 62. Rounding halves up would give 61 for the middle case, and
    /// cutting off would give 59 for the first. Each value is tried as guest and as member.
    /// </summary>
    public static TheoryData<bool, float, int> SessionCases => new()
    {
        { false, 59.5f, 60 }, { false, 60.5f, 60 }, { false, 61.5f, 62 },
        { true, 59.5f, 60 }, { true, 60.5f, 60 }, { true, 61.5f, 62 },
    };

    [Theory]
    [MemberData(nameof(SessionCases))]
    public void The_session_report_sends_whole_seconds_by_fan_code_or_by_token(bool member, float played, int seconds)
    {
        var d = Device(() => KeychainPrefs.SetFloat(LifetimeStatsTracker.TimePlayedKey, played));
        d.Until(() => d.Client._fancode.Length > 0);
        string code = d.Client._fancode;
        if (member)
        {
            // Linking alone is not enough; the save that follows is what gives the client its
            // token.
            ClientRig.Off(() => server.Admin("/link", new { fancode = code, name = "Di" }));
            d.Await(d.Client.CloudSave());
        }
        d.Client.SendTimeToFanClub();
        // The fault layer sees the request before the server has stored it.
        d.Until(() => server.Database.FindSession(code) is not null);
        var sent = Seen("POST", "/stats/session").Single();
        using var body = JsonDocument.Parse(sent.Body);
        // A member is identified by the Authorization header and sends an empty fan code, while a
        // guest sends the code and no header. In both cases the session is found under the same
        // code on the server.
        Assert.Equal(member ? "" : code, body.RootElement.GetProperty("fan_code").GetString());
        Assert.Equal(seconds, body.RootElement.GetProperty("total_seconds").GetInt32());
        Assert.Equal(Application.version, body.RootElement.GetProperty("build_version").GetString());
        Assert.Equal(member, sent.Headers.ContainsKey("Authorization"));
        Assert.Equal(seconds, server.Database.FindSession(code)!.Value.Item1);
        Assert.Empty(d.Boxes.Shown);
    }
}
