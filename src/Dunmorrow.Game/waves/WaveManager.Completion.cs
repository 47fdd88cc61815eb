using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

public partial class WaveManager
{
    /// <summary>
    /// Waits until the wave is cleared: no crate bear, no thrown bear, no regular bear and no special
    /// alive. A wave with a boss or a mini-boss first waits for it to be spawned (at most 15 s) and to
    /// be on the road (at most 10 s), so a special that never shows up cannot hold the run forever. A
    /// boss-only wave ends at most 0.3 s after the boss is gone, whatever bears are left.
    /// </summary>
    public IEnumerator WaitForWaveCompletion(WaveDefinition wave)
    {
        bool bossOnly = wave.spawnBoss && wave.regularBearCount == 0;
        if (bossOnly)
        {
            float waited = 0f;
            while (!currentWaveBossSpawned && waited < 15f)
            {
                yield return Wait01;
                waited += 0.1f;
            }
            if (!currentWaveBossSpawned)
            {
                Log.Error("[BOSS_FIX] The boss was not spawned within 15 seconds on wave " + Decimal(wave.waveNumber));
                if (IsIPhone()) currentWaveBossSpawned = true;
            }
            yield return WaitForActivation(wave, boss: true);
        }
        else if (wave.spawnMiniBoss)
        {
            float waited = 0f;
            while (!currentWaveMiniBossSpawned && waited < 15f)
            {
                yield return Wait01;
                waited += 0.1f;
            }
            if (!currentWaveMiniBossSpawned)
            {
                Log.Error("[BOSS_FIX] The mini-boss was not spawned within 15 seconds on wave " + Decimal(wave.waveNumber));
                if (IsIPhone()) currentWaveMiniBossSpawned = true;
            }
            yield return WaitForActivation(wave, boss: false);
        }

        float grace = 0f;
        while (true)
        {
            yield return Wait01;
            if (bossOnly)
            {
                if (IsSpecialAlive(CoinGoblin.bossInstance)) grace = 0f;
                else grace += 0.1f;
            }
            if (IsWaveClear(wave)) break;
            if (bossOnly && grace >= 0.3f - 0.0001f) break;
        }

        if (wave.waveNumber % 10 == 0) StatsTracking.logEvent("WaveMilestoneCompleted", "wave", Decimal(wave.waveNumber));
        if (GetHighestWaveForCurrentScene() < wave.waveNumber) SetHighestWaveForCurrentScene(wave.waveNumber);
        yield return wave.spawnBoss || wave.spawnMiniBoss ? Wait08 : Wait02;
    }

    /// <summary>At most 10 s, in 0.1 s checks, until the wave's boss (or mini-boss) is on the road.</summary>
    private IEnumerator WaitForActivation(WaveDefinition wave, bool boss)
    {
        if (boss && !EngineObject.IsAlive(CoinGoblin.bossInstance))
        {
            Log.Error("[BOSS_FIX] The boss slot is empty on wave " + Decimal(wave.waveNumber) + "; spawning it again");
            var enemies = EnemyManager.instance;
            if (EngineObject.IsAlive(enemies))
            {
                yield return enemies!.SpawnBoss();
                yield return Wait1;
            }
            if (!EngineObject.IsAlive(CoinGoblin.bossInstance)) yield break;
        }
        float waited = 0f;
        while (waited < 10f)
        {
            var special = boss ? CoinGoblin.bossInstance : CoinGoblin.miniInstance;
            if (!EngineObject.IsAlive(special)) yield break;
            if (special!.isActive && special.gameObject.activeInHierarchy) yield break;
            yield return Wait01;
            waited += 0.1f;
        }
        if (boss)
        {
            Log.Error("[BOSS_FIX] Boss failed to activate within 10 seconds on wave " + Decimal(wave.waveNumber) + "!");
            Log.Error("[BOSS_FIX] The boss is in its slot but not on the road");
            Log.Error("[BOSS_FIX] FORCING wave progression to prevent infinite hang on wave " + Decimal(wave.waveNumber));
        }
        else
        {
            Log.Error("[BOSS_FIX] The mini-boss failed to activate within 10 seconds on wave " + Decimal(wave.waveNumber));
        }
    }

    private bool IsWaveClear(WaveDefinition wave)
    {
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies))
        {
            if (enemies!.crateEnemyActive || enemies.throwEnemyUsed.Count > 0 || enemies.enemiesUsed.Count > 0) return false;
        }
        if (AnySpecialAlive()) return false;
        return !wave.spawnBoss || currentWaveBossSpawned;
    }

    /// <summary>
    /// The wave break: every tenth wave a stone mile marker is placed, the enemy manager counts the wave
    /// (after any queued dialogs have closed) and, on a tenth wave, the terrain switch follows a second
    /// later while the next wave already runs.
    /// </summary>
    public IEnumerator AdvanceToNextWave()
    {
        isTransitioningWaves = true;
        debugCurrentWaveInfo = "TRANSITIONING TO NEXT WAVE...";
        var enemies = EnemyManager.instance;
        int ended = (EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0) + 1;
        bool terrainSwitch = false;
        var road = RoadTileManager.instance;
        if (ended > 9 && ended % 10 == 0 && EngineObject.IsAlive(road))
        {
            road!.SpawnStoneMileMarker(ended);
            terrainSwitch = true;
        }
        if (EngineObject.IsAlive(enemies)) yield return enemies!.AdvanceToNextWave();
        currentWave = null;
        isTransitioningWaves = false;
        if (terrainSwitch && EngineObject.IsAlive(RoadTileManager.instance)) StartRoutine(DelayedTerrainSwitch());
    }

    /// <summary>A second after a tenth wave, and once no special is alive (at most 5 s more), the road
    /// may switch terrain.</summary>
    public IEnumerator DelayedTerrainSwitch()
    {
        yield return Wait1;
        int checks = 0;
        while (AnySpecialAlive())
        {
            if (checks >= 50)
            {
                Log.Warning("DelayedTerrainSwitch: Timeout waiting for enemies to deactivate, proceeding with terrain switch");
                break;
            }
            checks++;
            yield return Wait01;
        }
        var road = RoadTileManager.instance;
        if (!EngineObject.IsAlive(road)) yield break;
        road!.AllowTerrainSwap();
        road.CheckTerrainSwap();
    }

    private static bool IsIPhone() => Core.GamePlatform.IsIPhone;
}
