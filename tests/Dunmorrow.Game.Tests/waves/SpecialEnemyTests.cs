using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>The special-enemy base: its wave-scaled health, the coins of a kill, and hits that reach the
/// special they belong to.</summary>
public sealed class SpecialEnemyTests : IDisposable
{
    private readonly SpecialRig s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    // coin truck 200, mini-boss 800, boss 1600, each growing by 0.25 a wave
    [InlineData(200, 0, 250)]
    [InlineData(200, 1, 312)]          // 312.5 rounds to even
    [InlineData(200, 2, 391)]
    [InlineData(200, 9, 1863)]
    [InlineData(800, 0, 1000)]
    [InlineData(800, 1, 1250)]
    [InlineData(800, 2, 1562)]         // 1562.5 rounds to even
    [InlineData(800, 9, 7451)]
    [InlineData(1600, 0, 2000)]
    [InlineData(1600, 1, 2500)]
    [InlineData(1600, 2, 3125)]
    [InlineData(1600, 9, 14901)]
    public void Special_health_grows_with_the_wave_and_stops_at_the_largest_int(int baseHealth, int waveIndex, int health)
        => Assert.Equal(health, EnemyManager.ScaledSpecialHealth(baseHealth, 0.25f, waveIndex));

    [Theory]
    [InlineData(1600, 63)]
    [InlineData(800, 66)]
    [InlineData(200, 72)]
    public void Special_health_is_the_largest_int_from_its_wave_on(int baseHealth, int firstWaveAtMax)
    {
        Assert.InRange(EnemyManager.ScaledSpecialHealth(baseHealth, 0.25f, firstWaveAtMax - 1), 1_000_000_000, int.MaxValue - 1);
        Assert.Equal(int.MaxValue, EnemyManager.ScaledSpecialHealth(baseHealth, 0.25f, firstWaveAtMax));
        Assert.Equal(int.MaxValue, EnemyManager.ScaledSpecialHealth(baseHealth, 0.25f, firstWaveAtMax + 400));
    }

    [Fact]
    public void Each_spawn_routine_gives_its_own_special_the_health_of_the_wave_in_progress()
    {
        s.Enemies.CurrWaveCount = 2;
        s.Enemies.StartRoutine(s.Enemies.SpawnMiniBoss());
        s.R.Frames(2);
        Assert.Same(s.Mini, s.Enemies.coinGoblinInstance);
        Assert.Equal(1562, s.Mini.startHitPoints);
        Assert.Equal(1562, s.Mini.hitPoints);
        Assert.True(s.Mini.isWaiting || s.Mini.isActive);
        Assert.Equal(200, s.CoinTruck.startHitPoints); // untouched: its base health from creation
    }

    [Theory]
    // roll, critical, wave index, coin multiplier, kind multiplier -> coins
    [InlineData(25, false, 9, 1f, 1f, 250)]
    [InlineData(25, false, 9, 1f, 3f, 750)]   // the coin truck
    [InlineData(25, false, 9, 1f, 2f, 500)]   // the mini-boss
    [InlineData(25, false, 9, 1f, 5f, 1250)]  // the boss
    [InlineData(25, true, 9, 1f, 3f, 1500)]   // a forced critical takes the table's last outcome, 50
    [InlineData(25, false, 0, 0f, 3f, 6)]     // the coin multiplier counts at least 0.1: 0.1 x 1 x 25 = 2.5 rounds to 2, x3
    public void A_kill_pays_roll_times_wave_times_multipliers_rounded_half_to_even(int roll, bool crit, int wave, float coinMultiplier, float kind, int coins)
        => Assert.Equal(coins, CoinGoblin.KillCoins(roll, 50, crit, wave, coinMultiplier, kind));

    [Fact]
    public void The_coin_multiplier_is_the_dying_specials_own_even_while_another_special_is_on_the_road()
    {
        s.OnRoad(s.Mini, 9f);
        s.OnRoad(s.CoinTruck, 12f);
        s.OnRoad(s.Boss, 15f);
        Assert.Equal(GameParameters.coinGoblinTruckMultiplier.Value, s.CoinTruck.KindCoinMultiplier());
        Assert.Equal(GameParameters.coinGoblinMiniMultiplier.Value, s.Mini.KindCoinMultiplier());
        Assert.Equal(GameParameters.coinGoblinBossMultiplier.Value, s.Boss.KindCoinMultiplier());
    }

    [Fact]
    public void A_hit_on_a_specials_collider_reaches_that_special_not_the_one_spawned_last()
    {
        s.OnRoad(s.CoinTruck, 12f);
        s.OnRoad(s.Boss, 9f);
        CoinGoblin.activeInstance = s.Boss;                    // spawned after the coin truck
        var cab = new GameObject("Cab", s.CoinTruck.transform);
        cab.AddComponent<BoxCollider>();
        var hit = cab.AddComponent<RhinoCollider>();
        int truckBefore = s.CoinTruck.hitPoints, bossBefore = s.Boss.hitPoints;

        hit.ApplyDamageFromExplosion(SpecialRig.Nuke(7, 40f));
        Assert.Equal(truckBefore - 40, s.CoinTruck.hitPoints);
        Assert.Equal(bossBefore, s.Boss.hitPoints);

        hit.ApplyDamageFromExplosion(SpecialRig.Nuke(7, 40f));  // the same blast through a second collider counts once
        Assert.Equal(truckBefore - 40, s.CoinTruck.hitPoints);

        s.CoinTruck.Deactivate();                              // parked: its colliders pass nothing on
        hit.ApplyDamageFromExplosion(SpecialRig.Nuke(8, 40f));
        Assert.Equal(truckBefore - 40, s.CoinTruck.hitPoints);
        Assert.Equal(bossBefore, s.Boss.hitPoints);
    }
}
