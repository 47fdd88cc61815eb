using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>Swipes every 1.5 s of game time while a bear is in play, sideways toward the nearest one and longer the farther it is;
/// a bear that boards the truck is hammered off it, as a player's mallet would.</summary>
public sealed class NearestBearThrower : Behaviour
{
    public DevThrowScript? script;
    public int throws;
    private float next = 2f;

    protected override void Update()
    {
        if (script is null || Time.time < next) return;
        var enemies = EnemyManager.instance;
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(enemies) || !EngineObject.IsAlive(truck)) return;
        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var bear in enemies!.enemiesUsed)
        {
            if (!EngineObject.IsAlive(bear) || !bear.isActive || bear.isDying) continue;
            if (bear.reachedTruck)
            {
                bear.ApplySimpleDamage(GrenadeManager.GrenadeType.Mallet, bear.health, true, 0, false);
                continue;
            }
            float d = Vector3.DistanceSquared(bear.transform.position, truck!.transform.position);
            if (d < best)
            {
                best = d;
                nearest = bear;
            }
        }
        if (nearest is null) return;
        next = Time.time + 1.5f;
        var rel = nearest.transform.position - truck!.transform.position;
        // The camera looks back down the road: the road's z runs across the screen.
        script.from = new Vector2(0.5f, 0.1f);
        script.to = new Vector2(Math.Clamp(0.5f - rel.Z * 0.012f, 0.1f, 0.9f), Math.Clamp(0.35f + MathF.Sqrt(best) * 0.004f, 0.4f, 0.8f));
        script.throwTimes = [Time.time];
        script.swipesDone = 0;
        throws++;
    }
}

/// <summary>On the mission manager's object: at every wave break ("OnWave") no bear of the wave is left out of its pool.</summary>
public sealed class WaveBreakProbe : Behaviour
{
    public int breaks;
    public readonly List<string> leftOut = new();

    public void OnWave(int wave)
    {
        breaks++;
        var m = EnemyManager.instance!;
        if (m.enemiesUsed.Count > 0 || m.throwEnemyUsed.Count > 0)
            leftOut.Add("wave " + wave + ": " + m.enemiesUsed.Count + " regular and " + m.throwEnemyUsed.Count + " thrown bears still in play");
    }
}

public sealed class WaveRunTests : IDisposable
{
    public void Dispose() => CoreHost.ResetStatics();

    /// <summary>Every bear under the enemy manager is in exactly one of its lists (the riding crate bear in none), and in
    /// play exactly when it is listed in play.</summary>
    private static void AssertEveryBearIsAccountedFor(EnemyManager m)
    {
        foreach (var bear in m.GetComponentsInChildren<Enemy>(true))
        {
            int places = m.enemiesAvail.Count(b => b == bear) + m.enemiesUsed.Count(b => b == bear) + m.throwEnemyAvail.Count(b => b == bear)
                + m.throwEnemyUsed.Count(b => b == bear) + m.crateBearsAvailable.Count(b => b == bear);
            bool ridingCrate = bear.isCrateBear && bear.isActive && places == 0;
            Assert.True(places == 1 || ridingCrate, bear.name + " is in " + places + " pool lists");
            if (!bear.isCrateBear) Assert.Equal(bear.isActive, m.enemiesUsed.Contains(bear) || m.throwEnemyUsed.Contains(bear));
        }
    }

    [Fact]
    public void TenSeededMinutesOfThrowingAtBearsPassWavesWithEveryBearBackInItsPool()
    {
        CoreHost.ResetStatics();
        using var log = new LogCapture();
        using var t = new GameTestHost(seed: 11);
        // A returning player with a best of 30: the special enemies of the boss waves are not part of this run.
        Prefs.SetInt(WaveManager.HIGHEST_WAVE_DEFAULT_KEY, 30);
        GameInstaller.Install(t.Host, fixedSeed: true);
        t.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        // Nor are the mini-bosses: this thrower aims at regular bears only, and a mini-boss wave waits for its giant.
        foreach (var special in new[] { CoinGoblin.truckInstance, CoinGoblin.miniInstance, CoinGoblin.bossInstance })
            if (special is not null) EngineObject.DestroyImmediate(special.gameObject);
        // Entered directly, the game scene opens on its main menu; play starts as its play button starts it.
        t.Seconds(1);
        Dunmorrow.Game.UI.Menus.Menu.instance!.DoPlay();
        t.Seconds(1);
        Assert.True(Dunmorrow.Game.UI.Menus.Menu.instance.isInGame);
        var thrower = new GameObject("Thrower");
        var aim = thrower.AddComponent<NearestBearThrower>();
        aim.script = thrower.AddComponent<DevThrowScript>();
        var breaks = MissionManager.Singleton!.gameObject.AddComponent<WaveBreakProbe>();

        // A truck worn down by the bears that board between hammer blows ends its run: the player takes
        // the reward and drives again from wave 1, as from the game-over screen.
        var menu = Dunmorrow.Game.UI.Menus.Menu.instance;
        int deaths = 0;
        for (int second = 0; second < 600; second++)
        {
            t.Seconds(1);
            AssertEveryBearIsAccountedFor(EnemyManager.instance!);
            if (!Dunmorrow.Game.Core.GameController.instance!.isGameOverState || !menu.gameOverSpinDialog!.IsShowing()) continue;
            deaths++;
            menu.gameOverSpinDialog.CollectClicked();
            t.Frames(2);
            menu.SelectWave1();
        }

        var enemies = EnemyManager.instance!;
        Assert.True(breaks.breaks >= 3, "wave breaks: " + breaks.breaks);
        Assert.Empty(breaks.leftOut);
        Assert.True(enemies.bearsSpawnedEver >= 20, "bears spawned: " + enemies.bearsSpawnedEver + " in " + (deaths + 1) + " runs");
        // The seed plays one game: its truck is worn down once in the ten minutes.
        Assert.True(deaths <= 1, "runs lost: " + deaths);
        Assert.True(aim.throws >= 100, "throws: " + aim.throws);
        Assert.True(enemies.bearsKilled >= 10, "bears killed by throws: " + enemies.bearsKilled);
        // Nothing is bought in this run: every coin above the new player's start coins was won from bears.
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        Assert.True(coins > Truck.FallbackStartCoins, "coins: " + coins);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Exception));
        CoreHost.DestroyCameras();
    }
}
