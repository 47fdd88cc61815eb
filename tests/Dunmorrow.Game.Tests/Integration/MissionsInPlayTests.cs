/*
 * Plays a seeded first run inside the test process, destroys the truck and steps game time until
 * the game-over board has swapped the finished mission for a new one and paid its experience.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

public sealed class MissionsInPlayTests : IDisposable
{
    public void Dispose() => CoreHost.ResetStatics();

    [Fact]
    public void A_first_run_ends_with_its_finished_mission_stamped_and_replaced_on_the_game_over_board()
    {
        // Static state outlives a test, so it is cleared before the scene loads and again in
        // Dispose.
        CoreHost.ResetStatics();
        using var log = new LogCapture();
        using var t = new GameTestHost(seed: 5);
        GameInstaller.Install(t.Host, fixedSeed: true);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        t.Seconds(2);                                   // the dev run flow has started the first run

        var missions = MissionManager.Singleton!;
        Assert.Equal(["HitBear10EasySingle", "FinishedGames1EasySingle", "HitCrate1EasyLifetime"], missions.ActiveMissions.Select(m => m!.Key));
        Assert.Equal(40, missions.PlayerLevels.Length);
        Assert.Equal("Level 1", missions.LevelLabels.Single().text);

        Truck.instance!.TakeDamage(10_000);
        var board = EngineObject.FindObjectOfType<DevMissionBoard>()!;
        // Steps up to 100 times 0.1 s, about 10 s of game time, and stops early once the board
        // plays; the assert below catches running out of steps.
        for (int i = 0; i < 100 && !board.PlayingGameOver; i++) t.Seconds(0.1);
        Assert.True(board.PlayingGameOver);
        Assert.True(board.IsOpen);
        for (int i = 0; i < 200 && missions.missionsAnimating; i++) t.Seconds(0.1);

        Assert.False(missions.missionsAnimating);
        // Order counts in this comparison: only the middle slot changes, while its neighbours keep
        // their missions.
        Assert.Equal(["HitBear10EasySingle", "DestroyTruck1EasySingle", "HitCrate1EasyLifetime"], missions.ActiveMissions.Select(m => m!.Key));
        Assert.Equal(1, missions.XP);                   // one easy mission's experience
        // One point fills a third of the bar, compared to three decimals as 0.333.
        Assert.Equal(1f / 3f, missions.XPBars.Single().value, 3);
        Assert.Equal(1, KeychainPrefs.GetInt(MainMenuMission.MissionsFinishedKey));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Exception));
        // Runs while the host still exists, since the using declarations dispose it only when the
        // method ends.
        CoreHost.DestroyCameras();
    }
}
