/*
 * Plays the game scene in this process with no account server set, and follows one path through
 * it: open the club, read the notice, close both dialogs, start play. The controller's server
 * settings are static, so they are cleared before the game is installed, and the shared statics
 * are reset again when the test ends.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class ClubInGameTests : IDisposable
{
    /// <summary>
    /// Runs after a failed assertion too, so the statics do not leak into the next test.
    /// </summary>
    public void Dispose() => CoreHost.ResetStatics();

    [Fact]
    public void Without_an_account_server_the_game_starts_quietly_the_club_button_says_no_internet_and_play_goes_on()
    {
        CoreHost.ResetStatics();
        FanClubController.ResetServerForTests();
        // Must come before Install and the scene load, so that start-up already runs without a
        // server.
        FanClubController.ServerBaseUrl = null;
        using var log = new LogCapture();
        using var t = new GameTestHost(seed: 5);
        GameInstaller.Install(t.Host, fixedSeed: true);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(2);
        var menu = Menu.instance!;
        var box = Dialog.Instance!;
        Assert.False(box.IsShowing());

        menu.ClubClicked();
        t.Frames(3);
        var club = FanClubDialog.instance!;
        Assert.Same(club, menu.fanClubDialog);
        Assert.True(club.IsShowing());
        Assert.True(box.IsShowing());
        Assert.Equal("No Internet Connection", box.titleLabel!.text);
        Assert.Equal("...", club.codeLabel!.text);
        Assert.Equal(FanClubController.GuestColour, club.codeLabel.color);

        box.Dismiss();
        club.OnCloseClicked();
        t.Frames(2);
        // Both dialogs have to be gone, since play is started from the menu beneath them.
        Assert.False(club.IsShowing() || MenuModalDialog.AnyShowing());
        Assert.Equal("", FanClubController.instance!._fancode);

        // The club button pauses first (as the outfit shop does), so play goes on from the pause screen.
        menu.DoPlay();
        t.Seconds(2);
        Assert.True(menu.isInGame);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("no account server is set", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Exception));
        CoreHost.DestroyCameras();
    }
}
