using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The TROPHIES screen of the main menu, as a player sees it.</summary>
public sealed class AchievementScreenTests
{
    [Fact]
    public void Earned_achievements_and_those_in_progress_look_apart_and_show_their_progress()
    {
        using var r = new MenuRig(beforeBoot: () =>
        {
            // One mission finished (and its achievement earned), 37 bears taken out, nothing else yet.
            KeychainPrefs.SetInt("ach.missions.1.c", 1);
            KeychainPrefs.SetFloat("ach.missions.1", 100f);
            KeychainPrefs.SetInt("ach.missions.10.c", 1);
            KeychainPrefs.SetInt("ach.kills.100.c", 37);
            KeychainPrefs.SetInt("ach.kills.1000.c", 37);
        });
        r.ToMainMenu();
        r.Tap(r.Menu.mainMenuRoot!.transform.Find("TopLeft/TrophiesButton"));
        r.Seconds(0.5);

        var rows = new Dictionary<string, AchievementView>();
        foreach (var view in EngineObject.FindObjectsOfType<AchievementView>())
            if (view.gameObject.activeInHierarchy && view.achievement is { } a) rows[a.code] = view;
        Assert.Equal(6, rows.Count);

        (string code, string icon, string progress, float? bar)[] expected =
        [
            ("ach.missions.1", "Star", AchievementView.EarnedText, null),   // earned: no bar
            ("ach.missions.10", "StarToEarn", "1 / 10", 0.1f),
            ("ach.kills.100", "StarToEarn", "37 / 100", 0.37f),
            ("ach.kills.1000", "StarToEarn", "37 / 1,000", 0.037f),
            ("ach.waves.25", "StarToEarn", "0 / 25", 0f),
        ];
        foreach (var (code, icon, progress, bar) in expected)
        {
            var row = rows[code];
            Assert.Equal(icon, row.iconSprite!.spriteName);
            Assert.Equal(progress, row.progressLabel!.text);
            Assert.Equal(bar is not null, row.progressBar!.gameObject.activeInHierarchy);
            if (bar is { } value) Assert.Equal(value, row.progressBar.value, 3);
            Assert.Equal(bar is null ? AchievementView.newColor : AchievementView.oldColor, row.achievmentDescLabel!.color);
        }
    }

    [Fact]
    public void A_game_scene_loaded_while_the_screen_is_up_starts_with_it_closed()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.Tap(r.Menu.mainMenuRoot!.transform.Find("TopLeft/TrophiesButton"));
        r.Seconds(0.5);
        Assert.True(AchievementsManager.isForeground);
        // An error report reloads the game scene so; its back key must not close a screen that went with the old one.
        r.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        r.Seconds(2);
        Assert.False(AchievementsManager.isForeground);
    }

    [Theory]
    [InlineData(0, 25f, "0 / 25")]
    [InlineData(37, 1000f, "37 / 1,000")]   // thousands marked as the descriptions write them
    [InlineData(1200, 1000f, "1,000 / 1,000")] // a count past the target shows the target
    public void Progress_reads_as_the_count_over_the_target(int count, float target, string text)
        => Assert.Equal(text, AchievementView.ProgressText(count, target));
}
