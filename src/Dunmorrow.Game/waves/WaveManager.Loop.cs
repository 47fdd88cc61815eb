using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

public partial class WaveManager
{
    private static readonly WaitForSeconds Wait01 = new(0.1f);
    private static readonly WaitForSeconds Wait02 = new(0.2f);
    private static readonly WaitForSeconds Wait05 = new(0.5f);
    private static readonly WaitForSeconds Wait08 = new(0.8f);
    private static readonly WaitForSeconds Wait1 = new(1f);
    private static readonly WaitForSeconds Wait2 = new(2f);

    /// <summary>Waits for the road with its scene and for a pool of free bears, makes the table when
    /// there is none, loads the wave of the enemy manager's count and starts the wave loop.</summary>
    public IEnumerator InitializeWhenReady()
    {
        while (!EngineObject.IsAlive(RoadTileManager.instance) || RoadTileManager.instance!.GetCurrentSceneInfoSafe() is null)
            yield return null;
        while (!EngineObject.IsAlive(EnemyManager.instance) || EnemyManager.instance!.enemiesAvail.Count == 0)
            yield return Wait01;
        try
        {
            if (waveDefinitions.Count == 0) GenerateWaveDefinitions();
            LoadCurrentWaveFromEnemyManager();
            isTransitioningWaves = false;
        }
        catch (Exception ex)
        {
            Log.Error("WaveManager.InitializeWhenReady() failed: " + ex.Message + "\n" + ex.StackTrace);
            isTransitioningWaves = false;
            if (waveDefinitions.Count == 0)
            {
                try { GenerateWaveDefinitions(); }
                catch (Exception again) { Log.Error("WaveManager.InitializeWhenReady() recovery failed: " + again.Message); }
            }
            yield break;
        }
        StartRoutine(ProcessWaves());
    }

    /// <summary>
    /// Takes the definition of the enemy manager's wave index as the wave in progress, regenerating
    /// the table when the index lies beyond it. An index above 1000 can only come from a damaged
    /// snapshot; it plays wave 501 for this load and leaves the count alone.
    /// </summary>
    public void LoadCurrentWaveFromEnemyManager()
    {
        var enemies = EnemyManager.instance;
        int index = EngineObject.IsAlive(enemies) ? enemies!.currWaveCount : 0;
        var menu = Menu.instance;
        // A label that shows no number yet (no pause or game over so far) is not a mismatch.
        if (EngineObject.IsAlive(menu) && menu!.mileLabel is { } label
            && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) && shown != index + 1)
            Log.Warning("WaveManager: the wave label reads " + label.text + " while wave " + Decimal(index + 1) + " loads");
        if (index > 1000)
        {
            Log.Warning("WaveManager: WARNING - Very high wave number " + Decimal(index) + "! This might indicate a save corruption.");
            index = 500;
            Log.Warning("WaveManager: Capped wave to " + Decimal(index) + " for safety");
        }
        while (index >= waveDefinitions.Count)
        {
            GenerateWaveDefinitions();
            if (waveDefinitions.Count > 1000) break;
        }
        if (index >= 0 && index < waveDefinitions.Count)
        {
            currentWave = waveDefinitions[index];
            currentWaveBearsSpawned = 0;
            isTransitioningWaves = false;
        }
        else
        {
            Log.Error("WaveManager: FAILED to load wave " + Decimal(index) + " - still out of bounds after generation");
        }
    }

    /// <summary>The wave loop: once play may go on, spawns, clears and advances one wave after another.
    /// Repeated failures to load a wave end it (logged); the next restart starts it again.</summary>
    public IEnumerator ProcessWaves()
    {
        while (!EngineObject.IsAlive(EnemyManager.instance)) yield return Wait01;
        while (!LoaderLetsPlayGoOn()) yield return Wait01;
        while (isDisabledForSaveGame) yield return Wait05;
        while (IsGameOver()) yield return Wait05;

        int failures = 0;
        while (true)
        {
            if (currentWave is null)
            {
                bool threw = false;
                try
                {
                    LoadCurrentWaveFromEnemyManager();
                }
                catch (Exception ex)
                {
                    threw = true;
                    Log.Error("WaveManager.ProcessWaves() wave loading failed: " + ex.Message + "\n" + ex.StackTrace);
                }
                if (currentWave is null)
                {
                    if (!threw) Log.Error("[WAVE_DEBUG] ProcessWaves: Could not load wave " + Decimal(CurrentWaveNumber + 1) + "!");
                    if (failures >= (threw ? 5 : 10)) yield break;
                    failures++;
                    yield return Wait1;
                    continue;
                }
            }
            failures = 0;
            var wave = currentWave;
            yield return SpawnWave(wave);
            yield return WaitForWaveCompletion(wave);
            yield return AdvanceToNextWave();
        }
    }

    /// <summary>Starts a wave: the first wave of a run sends at least 3 bears, a boss wave none.</summary>
    public IEnumerator SpawnWave(WaveDefinition wave)
    {
        isTransitioningWaves = false;
        ClearWaveProgress();
        if (CurrentWaveNumber == 0 && wave.regularBearCount <= 2) wave.regularBearCount = 3;
        if (wave.spawnBoss && wave.regularBearCount > 0)
        {
            Log.Warning("BOSS WAVE CORRECTION: Setting bear count from " + Decimal(wave.regularBearCount) + " to 0 for boss wave");
            wave.regularBearCount = 0;
        }
        debugCurrentWaveInfo = DescribeWave(wave);
        Content.Scenes.RunSummary.WavesReached = Math.Max(Content.Scenes.RunSummary.WavesReached, wave.waveNumber);
        yield return ProcessCurrentWave();
    }

    /// <summary>
    /// The spawning loop of one wave: its regular bears one by one, then the coin truck, then the
    /// mini-boss once the regular bears are dealt with, then the boss. A special step waits while
    /// another special is alive; the loop ends when nothing is left to spawn or the run is over.
    /// </summary>
    public IEnumerator ProcessCurrentWave()
    {
        var wave = currentWave;
        if (wave is null) yield break;
        if (wave.spawnMiniBoss && wave.spawnTruck)
        {
            Log.Warning("WaveManager: wave " + Decimal(wave.waveNumber) + " has both a coin truck and a mini-boss; the mini-boss is dropped");
            wave.spawnMiniBoss = false;
        }
        if (wave.spawnMiniBoss && wave.spawnBoss)
        {
            Log.Error("WaveManager: wave " + Decimal(wave.waveNumber) + " has both a mini-boss and a boss; the mini-boss is dropped");
            wave.spawnMiniBoss = false;
        }
        while (true)
        {
            var enemies = EnemyManager.instance;
            if (currentWaveComplete || IsGameOver() || !EngineObject.IsAlive(enemies)) yield break;
            string step = wave.GetNextSpawnType(currentWaveBearsSpawned, currentWaveTruckSpawned, currentWaveMiniBossSpawned, currentWaveBossSpawned);
            if (step == WaveDefinition.SpawnNone)
            {
                if (wave.spawnBoss && currentWaveBossSpawned && IsOnRoad(CoinGoblin.bossInstance))
                {
                    yield return Wait05;
                    continue;
                }
                currentWaveComplete = true;
                debugCurrentWaveInfo = DescribeWave(wave) + " - COMPLETED";
                yield break;
            }
            if (step == WaveDefinition.SpawnMiniBossWhenReady)
            {
                if (IsOnRoad(CoinGoblin.miniInstance) || !AreRegularBearsDefeated())
                {
                    yield return Wait05;
                    continue;
                }
                yield return enemies!.SpawnMiniBoss();
                currentWaveMiniBossSpawned = true;
                yield return Wait1;
            }
            else if (step == WaveDefinition.SpawnBossWhenReady)
            {
                if (IsOnRoad(CoinGoblin.bossInstance) || !AreRegularBearsDefeated())
                {
                    yield return Wait05;
                    continue;
                }
                yield return enemies!.SpawnBoss();
                currentWaveBossSpawned = true;
                yield return Wait2;
            }
            while (IsGameOver()) yield return Wait02;
            if (step is WaveDefinition.SpawnTruck or WaveDefinition.SpawnBoss or WaveDefinition.SpawnMiniBossWhenReady or WaveDefinition.SpawnBossWhenReady)
                while (AnySpecialAlive()) yield return Wait05;

            enemies = EnemyManager.instance;
            if (!EngineObject.IsAlive(enemies)) yield break;
            switch (step)
            {
                case WaveDefinition.SpawnRegular:
                    yield return enemies!.SpawnSingleBear();
                    currentWaveBearsSpawned++;
                    break;
                case WaveDefinition.SpawnTruck:
                    yield return enemies!.SpawnTruck();
                    currentWaveTruckSpawned = true;
                    yield return Wait1;
                    break;
                case WaveDefinition.SpawnBoss:
                    if (!IsOnRoad(CoinGoblin.bossInstance))
                    {
                        yield return enemies!.SpawnBoss();
                        currentWaveBossSpawned = true;
                        yield return Wait2;
                    }
                    else
                    {
                        Log.Warning("[BOSS_SPAWN_DEBUG] WaveManager tried to spawn big boss but it's already active!");
                    }
                    break;
            }
            yield return Wait05;
        }
    }

    private static bool LoaderLetsPlayGoOn()
    {
        var loader = Singleton<LoadingScript>.GetInstance;
        return loader is not null && loader.continueLoading;
    }

    private static string DescribeWave(WaveDefinition wave)
    {
        string text = "Wave " + Decimal(wave.waveNumber) + ": Bears=" + Decimal(wave.regularBearCount);
        if (wave.spawnTruck) text += " +TRUCK";
        if (wave.spawnMiniBoss) text += " +MINI";
        if (wave.spawnBoss) text += " +BOSS";
        return text;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
