using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Integration;

/// <summary>The game scene's three specials, each spawned as its wave would: the coin truck keeps station
/// behind the truck and then overtakes, the mini-boss closes in and lands a blow and takes a nuke, the
/// boss tosses a bear from the throw pool into a real truck slot.</summary>
public sealed class SpecialsInPlayTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dunmorrow-specials-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly LogCapture log = new();
    private readonly GameTestHost host;

    public SpecialsInPlayTests()
    {
        Directory.CreateDirectory(dataDir);
        host = new GameTestHost(dataFolder: dataDir, seed: 7);
        CoreHost.ResetStatics();
        Tests.Weapons.WeaponsRig.ResetStatics();
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        GameInstaller.Install(host.Host);
        host.Host.Scenes.LoadSceneNow(GameInstaller.GameScene);
        // Entered directly, the game scene opens on its main menu; play starts as its play button starts it.
        host.Seconds(1);
        Dunmorrow.Game.UI.Menus.Menu.instance!.DoPlay();
        host.Seconds(1);
        Assert.True(Dunmorrow.Game.UI.Menus.Menu.instance.isInGame);
    }

    public void Dispose()
    {
        log.Dispose();
        CoreHost.DestroyCameras();
        CoreHost.ResetStatics();
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static EnemyManager Enemies => EnemyManager.instance!;

    /// <summary>The run jumps to the first wave of the table that brings this special, its regular bears
    /// left out, and the wave machine spawns the special itself.</summary>
    private WaveDefinition StartAtFirstWaveWith(Func<WaveDefinition, bool> kind)
    {
        var waves = WaveManager.instance!;
        var wave = waves.waveDefinitions.First(w => w.waveNumber > 1 && kind(w));
        // No regular bears from here on: the truck is not worn down while the special is watched.
        foreach (var later in waves.waveDefinitions)
            if (later.waveNumber >= wave.waveNumber) later.regularBearCount = 0;
        Enemies.CurrWaveCount = wave.waveNumber - 1;
        Assert.True(waves.StartFromWave(wave.waveNumber));
        return wave;
    }

    /// <summary>Runs up to <paramref name="seconds"/> in quarter seconds until the test holds; the truck can be
    /// kept whole for a test that is not about it (crate bears still come on every wave).</summary>
    private bool RunUntil(double seconds, Func<bool> test, bool keepTruckWhole = false)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            if (test()) return true;
            if (keepTruckWhole) Truck.instance!.health = Truck.instance.GetMaxHealth();
            host.Seconds(0.25);
        }
        return test();
    }

    /// <summary>What a failed wait reports: the special's flags and place against the truck's.</summary>
    private static string State(CoinGoblin s)
    {
        var t = Truck.instance!;
        return $"active {s.isActive} waiting {s.isWaiting} hovering {s.isHovering} dead {s.isDead} at {s.transform.position.X:0.0}/{s.transform.position.Z:0.0}, truck at {t.transform.position.X:0.0} with {t.health}, time {Time.time:0.0}";
    }

    [Fact]
    public void The_coin_truck_keeps_station_behind_the_truck_then_overtakes_and_is_parked()
    {
        var coinTruck = CoinGoblin.truckInstance!;
        var wave = StartAtFirstWaveWith(w => w.spawnTruck);
        Assert.True(RunUntil(5, () => coinTruck.isWaiting || coinTruck.isActive), "no coin truck on its wave");
        Assert.Equal(EnemyManager.ScaledSpecialHealth(200, 0.25f, wave.waveNumber - 1), coinTruck.startHitPoints);

        Assert.True(RunUntil(20, () => coinTruck.isHovering, keepTruckWhole: true), "the coin truck never reached its station: " + State(coinTruck));
        var truck = Truck.instance!;
        host.Seconds(3);
        float behind = truck.transform.position.X - coinTruck.transform.position.X;
        Assert.True(coinTruck.isHovering && behind is > 6f and < 12f, State(coinTruck));

        Assert.True(RunUntil(GameParameters.rhinoHoverTime + 20, () => !coinTruck.isActive, keepTruckWhole: true), "the coin truck never left");
        Assert.True(coinTruck.doneC, State(coinTruck));
        Assert.False(coinTruck.isDead);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_mini_boss_closes_in_and_its_blow_hurts_the_truck_and_knocks_it_back()
    {
        var mini = (MiniBossBear)CoinGoblin.miniInstance!;
        var truck = Truck.instance!;
        StartAtFirstWaveWith(w => w.spawnMiniBoss && !w.spawnTruck);
        Assert.True(RunUntil(20, () => mini.isHovering), "the mini-boss never reached its station");

        int before = truck.health;
        bool attacked = false;
        Assert.True(RunUntil(40, () => (attacked |= mini.isAttacking) && mini.isInPostKickupHover), "the mini-boss never landed a blow: " + State(mini));
        Assert.Equal(before - MiniBossBear.AttackDamage(Enemies.currWaveCount), truck.health);
        Assert.True(RunUntil(3, () => truck.transform.position.X - mini.transform.position.X > 20f), "no knock-back");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_nuke_fired_with_the_mini_boss_on_the_road_takes_the_nukes_power_off_its_health()
    {
        var mini = (MiniBossBear)CoinGoblin.miniInstance!;
        StartAtFirstWaveWith(w => w.spawnMiniBoss && !w.spawnTruck);
        Assert.True(RunUntil(20, () => mini.isHovering), "the mini-boss never reached its station");

        // The meter is full with the nuke chosen: the ultimate button drops the first nuke of the pool.
        var ultimates = UltimateManager.instance!;
        var nuke = GrenadeManager.instance!.grenadesAvail[GrenadeManager.GrenadeType.Nuke][0];
        ultimates.SetUltimate(InventoryManager.ComsumableType.Nukes);
        ultimates.damageAccumulated = ultimates.damageThreshold;
        host.Frames(1);
        Assert.True(ultimates.isUltimateReady);
        int before = mini.hitPoints;
        ultimates.UseUltimate();

        // It falls behind the truck, well away from the giant, and explodes on the road.
        Assert.True(RunUntil(6, () => nuke.exploded), "the nuke never went off: " + State(mini));
        var blast = nuke.explosionInfo;
        Assert.Equal(GrenadeManager.GrenadeType.Nuke, blast.grenadeType);
        Assert.True(blast.power > 0f);
        // Nothing was thrown, so no critical roll doubles it.
        Assert.Equal(before - Enemy.TruncatedDamage(blast.power), mini.hitPoints);
        Assert.Equal(GrenadeManager.GrenadeType.Nuke, mini.lastHitWith);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_boss_tosses_a_bear_from_the_throw_pool_onto_the_truck_into_a_real_slot()
    {
        var boss = (BossBear)CoinGoblin.bossInstance!;
        StartAtFirstWaveWith(w => w.spawnBoss);
        Assert.True(RunUntil(20, () => boss.isHovering), "the boss never reached its station");

        Enemy? thrown = null;
        Assert.True(RunUntil(40, () => (thrown = Enemies.throwEnemyUsed.FirstOrDefault(b => b.reachedTruck)) is not null), "no bear landed on the truck: " + State(boss) + " pool " + Enemies.throwEnemyAvail.Count + " used " + Enemies.throwEnemyUsed.Count);
        Assert.Contains(thrown!.truckZ, Enemies.endZsInitial);
        Assert.Contains(thrown.truckZ, Enemies.endZsUsed);
        Assert.Equal(2, Enemies.endZsAvailable.Count + Enemies.endZsUsed.Count);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
