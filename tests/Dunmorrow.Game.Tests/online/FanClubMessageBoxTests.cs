/*
 * Follows two of the account client's messages to where they come out: the shared Dialog under a
 * HUD rig, and the info log under an online rig. Each test makes one call on the client and reads
 * the outcome from the dialog or the captured log. The box hook, the client instance and the time
 * scale are static, so the first test resets them.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.UI;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>The account client's boxes open the shared message dialog, paused, with OK alone.</summary>
public sealed class FanClubMessageBoxTests
{
    [Fact]
    public void The_logged_out_box_is_the_shared_dialog_paused_with_ok_alone()
    {
        using var r = new HudRig();
        FanClubController.ResetServerForTests();
        // A handler left by an earlier test would take the box, and the shared dialog would stay
        // closed.
        FanClubController.MessageBox = null!;
        GameController.ResetTimeScale();
        var client = new GameObject("FanClubController").AddComponent<FanClubController>();
        client._token = "held";

        client.AuthenticationExpired();

        var box = Dialog.Instance!;
        Assert.True(box.IsShowing());
        Assert.Equal(FanClubController.LoggedOutTitle, box.titleLabel!.text);
        Assert.Equal(FanClubController.LoggedOutBody, box.BodyLabel!.text);
        Assert.True(box.OkButton!.activeSelf);
        Assert.False(box.yesButton!.activeSelf || box.noButton!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        FanClubController.instance = null;
    }

    [Fact]
    public void Without_a_message_dialog_the_box_goes_to_the_log()
    {
        using var rig = new OnlineRig();
        var client = rig.Client();
        Assert.False(client.CheckInternet()); // no account server is set
        Assert.Contains(rig.Log.Messages(LogLevel.Info), m => m.Contains("\"No Internet Connection\": Please connect to the internet and try again.", StringComparison.Ordinal));
    }
}
