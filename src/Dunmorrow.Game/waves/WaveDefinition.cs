namespace Dunmorrow.Game.Waves;

/// <summary>
/// One wave of the table: how many regular bears it sends and which special enemy, if any, comes
/// after them. Made only by the table's generator; the wave state machine holds it by reference.
/// </summary>
public sealed class WaveDefinition
{
    public const string SpawnRegular = "regular";
    public const string SpawnTruck = "truck";
    public const string SpawnMiniBossWhenReady = "miniboss_when_ready";
    public const string SpawnBossWhenReady = "boss_when_ready";
    public const string SpawnBoss = "boss";
    public const string SpawnNone = "none";

    /// <summary>The number the player sees, 1-based.</summary>
    public int waveNumber;

    /// <summary>Regular bears the wave spawns; 0 on a boss wave.</summary>
    public int regularBearCount;

    public bool spawnTruck;
    public bool spawnMiniBoss;
    public bool spawnBoss;

    /// <summary>Bears of this wave may roll special abilities.</summary>
    public bool allowAbilities;

    public WaveDefinition(int wave, int bears, bool truck, bool miniBoss, bool boss, bool abilities)
    {
        waveNumber = wave;
        regularBearCount = bears;
        spawnTruck = truck;
        spawnMiniBoss = miniBoss;
        spawnBoss = boss;
        allowAbilities = abilities;
    }

    /// <summary>The wave's next step given what it has spawned so far: its regular bears first, then
    /// the coin truck, then the mini-boss, then the boss; "none" once nothing is left.</summary>
    public string GetNextSpawnType(int bearsSpawned, bool truckSpawned, bool miniBossSpawned, bool bossSpawned)
    {
        if (bearsSpawned < regularBearCount) return SpawnRegular;
        if (spawnTruck && !truckSpawned) return SpawnTruck;
        if (spawnMiniBoss && !miniBossSpawned) return SpawnMiniBossWhenReady;
        if (spawnBoss && bossSpawned) return SpawnNone;
        if (spawnBoss) return regularBearCount > 0 ? SpawnBossWhenReady : SpawnBoss;
        return SpawnNone;
    }
}
