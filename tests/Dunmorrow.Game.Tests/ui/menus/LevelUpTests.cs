using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The level-up announcement in the launched game: the missions level up, the menu makes way,
/// shakes and opens the dialog; OK lets the missions go on.</summary>
public sealed class LevelUpTests : IDisposable
{
    private readonly MenuRig r = new();

    public void Dispose() => r.Dispose();

    private PlayerLevelDialog Dialog => r.Menu.playerlevelDialog!;

    /// <summary>From the main menu, a full experience bar: the level rises and the announcement plays.</summary>
    private InventoryManager.ComsumableType LevelUp()
    {
        r.ToMainMenu();
        var missions = MissionManager.Singleton!;
        var reward = missions.CurrentLevel.RewardType;
        missions.RunningXPAnimation = true; // as the bar that filled up
        missions.LevelUp(0, false);
        Assert.True(r.Menu.levelUpPlaying);
        r.Seconds(0.5 + 1 + 0.25); // the parts move away, the shake, the parts come back at double speed
        Assert.True(Dialog.isActive, "the level-up dialog did not open");
        return reward;
    }

    [Fact]
    public void The_dialog_shows_the_level_and_its_reward_while_game_time_runs_and_OK_lets_the_missions_go_on()
    {
        var reward = LevelUp();
        var missions = MissionManager.Singleton!;
        Assert.Equal(PlayerLevelDialog.Title, Dialog.titleLabel!.text);
        Assert.Equal("You have reached level " + missions.DisplayLevel + "!", Dialog.BodyLabel!.text);
        bool gems = reward == InventoryManager.ComsumableType.Bucks;
        Assert.Equal(gems, Dialog.gemSprite!.activeSelf);
        Assert.Equal(!gems, Dialog.coinSprite!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(missions.RunningXPAnimation);
        r.Seconds(0.6);
        Assert.False(r.Menu.levelUpPlaying);
        Assert.True(Dialog.raysSpin1!.enabled);
        Assert.Equal((0.5f, 0.5f), (r.Menu.tweenTop!.duration, r.Menu.tweenBottom!.duration)); // the missions tween's duration, not halved

        r.Tap(Dialog.OkButton);
        Assert.False(Dialog.isActive);
        Assert.False(Dialog.raysSpin1.enabled);
        Assert.Equal(1f, Time.timeScale);
        r.Frames(5);
        Assert.False(missions.RunningXPAnimation); // the missions' close step ran: the bar went on
    }

    [Fact]
    public void A_pause_opened_behind_the_dialog_keeps_game_time_frozen_after_OK()
    {
        LevelUp();
        Time.timeScale = 0f; // a pause (or anything else) set the time scale meanwhile
        r.Tap(Dialog.OkButton);
        Assert.False(Dialog.isActive);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_level_reached_during_a_run_is_announced_when_the_pause_screen_opens()
    {
        r.ToMainMenu();
        r.PlayFromMainMenu();
        Assert.True(r.Menu.isInGame);
        var missions = MissionManager.Singleton!;
        missions.RunningXPAnimation = true;
        missions.LevelUp(0, false);
        r.Seconds(3);
        Assert.False(Dialog.isActive); // play is not covered
        Assert.True(r.Menu.HasPendingLevelUp);
        r.Menu.PauseClicked();
        r.Seconds(2.5); // real time: the pause screen has game time frozen
        Assert.True(Dialog.isActive);
        Assert.False(r.Menu.HasPendingLevelUp);
        r.Tap(Dialog.OkButton);
        r.Frames(5);
        Assert.False(missions.RunningXPAnimation);
        Assert.Equal(0f, Time.timeScale); // still paused
    }

    [Theory]
    [InlineData("https://example.org/bears", true)]
    [InlineData("http://example.org/bears", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_web_addresses_open_as_the_bear_page(string url, bool web)
        => Assert.Equal(web, NextUnlockManager.IsWebAddress(url));

    [Fact]
    public void The_preview_takes_the_first_outfit_not_owned_in_catalogue_order()
    {
        r.ToMainMenu();
        var preview = r.Menu.nextUnlock!;
        var list = BearOutfits.outfitList!;
        KeychainPrefs.SetInt(BearOutfits.OwnershipKey(list[0].name), 1);
        KeychainPrefs.SetInt(BearOutfits.OwnershipKey(list[1].name), 1);
        preview.UpdateValues();
        Assert.Same(list[2], preview.nextOutfit);
        foreach (var o in list) KeychainPrefs.SetInt(BearOutfits.OwnershipKey(o.name), 1);
        preview.UpdateValues();
        Assert.Null(preview.nextOutfit);
        Assert.Null(preview.currHat);
    }
}
