using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    /// <summary>The wave's coin truck, with its health for the wave; finishes a frame after it starts.</summary>
    public IEnumerator SpawnTruck() => SpawnSpecial(CoinGoblin.truckInstance, "EnemyManager.SpawnTruck", GameParameters.truckBearStartHealth, GameParameters.truckHealthMultiplier);

    /// <summary>The wave's mini-boss, the same way.</summary>
    public IEnumerator SpawnMiniBoss() => SpawnSpecial(CoinGoblin.miniInstance, "EnemyManager.SpawnMiniBoss", GameParameters.miniBossBearHealth, GameParameters.miniBossHealthMultiplier);

    /// <summary>The wave's boss, the same way.</summary>
    public IEnumerator SpawnBoss() => SpawnSpecial(CoinGoblin.bossInstance, "EnemyManager.SpawnBoss", GameParameters.bossBearHealth, GameParameters.bossHealthMultiplier);

    /// <summary>
    /// A special's health in the 0-based wave: base × (growth + 1)^(w + 1) in single precision, rounded
    /// half to even; from 2^31 on the largest int. The coin truck's 200 and 0.25 give 250 in the first
    /// wave, 312 in the second (312.5 rounds to even) and 1863 in the tenth.
    /// </summary>
    public static int ScaledSpecialHealth(int baseHealth, float growth, int waveIndex)
    {
        float scaled = baseHealth * MathF.Pow(growth + 1f, waveIndex + 1);
        if (!(scaled < 2147483648f)) return int.MaxValue;
        return (int)MathF.Round(scaled, MidpointRounding.ToEven);
    }

    private IEnumerator SpawnSpecial(CoinGoblin? special, string call, int baseHealth, float growth)
    {
        CallJournal.Record(call);
        coinGoblinInstance = special;
        if (EngineObject.IsAlive(special))
        {
            int health = ScaledSpecialHealth(baseHealth, growth, currWaveCount);
            special!.HitPoints = health;
            special.StartHitPoints = health;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: wave {1}, base health {2}, health {3}, growth {4}",
                special.name, currWaveCount + 1, baseHealth, health, growth));
            special.Spawn();
        }
        yield return null;
    }

    /// <summary>The start-up's pick of a special, the boss first, then the mini-boss, then the coin truck;
    /// every spawn above overwrites it.</summary>
    private void PickSpecialAtStart()
    {
        foreach (var special in new[] { CoinGoblin.bossInstance, CoinGoblin.miniInstance, CoinGoblin.truckInstance })
        {
            if (!EngineObject.IsAlive(special) || !special!.CanSpawn()) continue;
            coinGoblinInstance = special;
            return;
        }
    }
}
