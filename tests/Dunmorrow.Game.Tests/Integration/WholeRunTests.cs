using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>
/// A new install launched headless from the boot scene and played by the built-in player through the
/// splash and the menu, a run of several waves to the truck's death, the game-over screens and back
/// into play; then the game quits. Seeded, on a manual clock, so a second launch with the same seed
/// plays the same run.
/// </summary>
public sealed class WholeRunTests : IDisposable
{
    private const int Seed = 3;
    private const double MaxRunSeconds = 900;

    private readonly List<string> folders = new();

    public void Dispose()
    {
        CoreHost.ResetStatics();
        foreach (var f in folders)
            try { Directory.Delete(f, true); } catch (IOException) { }
    }

    private sealed record Outcome(int WavesReached, int BearsKilled, int Coins, int BestWave, int TruckHealthAtDeath, int Throws,
        int MalletTaps, string[] Errors, string[] PoolsNotBack, int StoredCoins, int StoredBestWave);

    private Outcome PlayOneRunAndQuit()
    {
        CoreHost.ResetStatics();
        Menu.ResetEventsForTests();
        var folder = Path.Combine(Path.GetTempPath(), "dunmorrow-whole-" + Guid.NewGuid().ToString("N")[..8]);
        folders.Add(folder);
        using var log = new LogCapture();
        var input = new ScriptedInputSource(1280, 720);
        int kills, coins, best, waves, health;
        var poolsNotBack = new List<string>();
        AutoPlayer player;
        PreferenceStore saved;
        using (var t = new GameTestHost(seed: Seed, dataFolder: folder))
        {
            t.Host.AddModule(new InputModule(input));
            GameInstaller.Install(t.Host, fixedSeed: true);
            player = AutoPlayer.Install(exitOnGameOver: false);
            t.Host.Scenes.LoadSceneNow(GameInstaller.BootScene);

            // The wave count is read as the run goes: the game over puts it back.
            waves = 0;
            for (double s = 0; s < MaxRunSeconds && player.gameOvers == 0; s += 0.5)
            {
                t.Seconds(0.5);
                if (EngineObject.IsAlive(EnemyManager.instance)) waves = Math.Max(waves, EnemyManager.instance!.CurrWaveCount + 1);
            }
            Assert.True(player.gameOvers == 1, "no game over in " + MaxRunSeconds + " s");
            var enemies = EnemyManager.instance!;
            kills = enemies.bearsKilled;
            health = Truck.instance!.health;
            coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);

            // Through the reward, the missions, the starting wave and the road, back into a new run.
            var menu = Menu.instance!;
            for (int i = 0; i < 240 && !(menu.isInGame && !GameController.instance!.isGameOverState); i++) t.Seconds(0.25);
            Assert.True(menu.isInGame, "the player did not get back into play after the game over");
            CheckPoolsAreBack(enemies, poolsNotBack);
            Assert.Equal(1, enemies.CurrWaveCount + 1);
            t.Seconds(5);
            best = GameController.instance!.highestWaveEver;
            // The way out of the executable: coins still on their popup are credited, the store is written to the disk.
            t.Host.Shutdown();
            // The run's coins (and whatever the reward added) are in the inventory as the game ends.
            coins = Math.Max(coins, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
            saved = new PreferenceStore(folder);
        }
        return new Outcome(waves, kills, coins, best, health, player.throws, player.malletTaps,
            [.. log.Messages(LogLevel.Error), .. log.Messages(LogLevel.Exception)], [.. poolsNotBack],
            saved.GetInt("Coins"), saved.GetInt("highestWaveEverPoints"));
    }

    /// <summary>At the start of the next run nothing of the last one is left out of its pool.</summary>
    private static void CheckPoolsAreBack(EnemyManager enemies, List<string> notBack)
    {
        if (enemies.spawnedThisGame == 0 && enemies.enemiesUsed.Count > 0) notBack.Add(enemies.enemiesUsed.Count + " bears");
        if (enemies.throwEnemyUsed.Count > 0) notBack.Add(enemies.throwEnemyUsed.Count + " thrown bears");
        foreach (var bear in enemies.GetComponentsInChildren<Dunmorrow.Game.Enemies.Enemy>(true))
            if (bear.isActive && !enemies.enemiesUsed.Contains(bear) && !enemies.throwEnemyUsed.Contains(bear) && !bear.isCrateBear)
                notBack.Add(bear.name + " active outside the lists");
    }

    [Fact]
    public void The_built_in_player_plays_a_seeded_run_to_the_game_over_and_again_and_a_second_launch_plays_the_same_run()
    {
        var first = PlayOneRunAndQuit();

        Assert.Empty(first.Errors);
        Assert.True(first.WavesReached >= 3, $"the run ended in wave {first.WavesReached} ({first.Throws} throws, {first.MalletTaps} mallet taps, {first.BearsKilled} bears killed)");
        Assert.True(first.BearsKilled > 0 && first.Throws > 0);
        Assert.True(first.TruckHealthAtDeath <= 0, "the truck was not wrecked: " + first.TruckHealthAtDeath);
        Assert.Empty(first.PoolsNotBack);
        // The store on the disk holds the run's coins and its best wave.
        Assert.Equal(first.Coins, first.StoredCoins);
        Assert.True(first.StoredBestWave >= first.WavesReached, $"best wave stored {first.StoredBestWave}, reached {first.WavesReached}");

        var second = PlayOneRunAndQuit();
        Assert.Equal(first with { Errors = [], PoolsNotBack = [] }, second with { Errors = [], PoolsNotBack = [] });
    }
}
