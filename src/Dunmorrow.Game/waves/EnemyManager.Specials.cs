using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Waves;

public partial class EnemyManager
{
    /// <summary>The wave's coin truck: spawned by its special when the scene has one, then one frame.</summary>
    public IEnumerator SpawnTruck() => SpawnSpecial(CoinGoblin.truckInstance, "EnemyManager.SpawnTruck");

    /// <summary>The wave's mini-boss, the same way.</summary>
    public IEnumerator SpawnMiniBoss() => SpawnSpecial(CoinGoblin.miniInstance, "EnemyManager.SpawnMiniBoss");

    /// <summary>The wave's boss, the same way.</summary>
    public IEnumerator SpawnBoss() => SpawnSpecial(CoinGoblin.bossInstance, "EnemyManager.SpawnBoss");

    private IEnumerator SpawnSpecial(CoinGoblin? special, string call)
    {
        NeighbourCalls.Record(call);
        coinGoblinInstance = special;
        if (EngineObject.IsAlive(special)) special!.SpawnSpecial();
        yield return null;
    }
}
