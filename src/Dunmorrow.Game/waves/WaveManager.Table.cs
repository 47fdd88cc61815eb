using System.Globalization;
using System.Text;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Waves;

public partial class WaveManager
{
    public const string HIGHEST_WAVE_EGYPT_KEY = "HighestWaveCompleted_Egypt";
    public const string HIGHEST_WAVE_DEFAULT_KEY = "HighestWaveCompleted_Default";

    /// <summary>Waves in one generated table; a run that gets past them has the table regenerated.</summary>
    public const int TableLength = 5000;

    /// <summary>The local time that goes into the session seed, as 100-nanosecond ticks since year 1.
    /// A run started with a fixed seed replaces it with a constant, so its waves can be replayed.</summary>
    public static Func<long> seedTimeSource = static () => DateTime.Now.Ticks;

    /// <summary>The table; entry k is wave k + 1.</summary>
    public readonly List<WaveDefinition> waveDefinitions = new();

    public int sessionSeed;
    public bool sessionSeeded;

    /// <summary>
    /// Reseeds the engine's generator once per process with the local time folded to 32 bits XOR a
    /// draw of the generator itself; every later draw of the game continues from there.
    /// </summary>
    private void SeedSession()
    {
        if (sessionSeeded) return;
        long ticks = seedTimeSource();
        int folded = unchecked((int)(ticks & 0xFFFFFFFFL) ^ (int)(ticks >> 32));
        int draw = EngineRandom.Range(int.MinValue, int.MaxValue);
        sessionSeed = folded ^ draw;
        EngineRandom.InitState(sessionSeed);
        sessionSeeded = true;
    }

    /// <summary>
    /// Regenerates the whole table. Tenth waves beyond the scene's best are boss waves; the others send
    /// min(index / 2, 98) + 2 bears and may bring the coin truck (one chance in ten from wave 3 on,
    /// never on waves 9, 19, 29 ...) or, at cycle positions 2 to 7, a mini-boss (three in ten; at most
    /// two per cycle of ten waves and never on the wave after one). A cycle's mini-boss record is
    /// cleared at its first wave unless that wave drew a coin truck.
    /// </summary>
    public void GenerateWaveDefinitions()
    {
        waveDefinitions.Clear();
        SeedSession();
        int best = GetHighestWaveForCurrentScene();
        var blocked = new List<int>(4);
        int miniBosses = 0;
        for (int i = 0; i < TableLength; i++)
        {
            int n = i + 1;
            int c = i % 10;
            if (n % 10 == 0 && n > best)
            {
                waveDefinitions.Add(new WaveDefinition(n, 0, false, false, true, n > 3));
                continue;
            }
            int bears = Math.Min(i / 2, 98) + 2;
            bool truck = false, miniBoss = false;
            if (n >= 3 && c != 8 && EngineRandom.value < 0.1f)
            {
                truck = true;
            }
            else if (c == 0)
            {
                blocked.Clear();
                miniBosses = 0;
            }
            else if (c >= 2 && c <= 7 && miniBosses <= 1 && !blocked.Contains(c) && EngineRandom.value < 0.3f)
            {
                miniBoss = true;
                blocked.Add(c + 1);
                miniBosses++;
            }
            waveDefinitions.Add(new WaveDefinition(n, bears, truck, miniBoss, false, n > 3));
        }
        LogTableStart();
    }

    /// <summary>The scene's best completed wave, 0 when none is stored.</summary>
    public int GetHighestWaveForCurrentScene() => Prefs.GetInt(HighestWaveKey(CurrentSceneName()), 0);

    public int GetHighestWaveForScene(string sceneName) => Prefs.GetInt(HighestWaveKey(sceneName), 0);

    /// <summary>Stores the wave as the current scene's best and saves the store at once; the caller
    /// makes sure it is higher than the stored one.</summary>
    public void SetHighestWaveForCurrentScene(int waveNumber)
    {
        Prefs.SetInt(HighestWaveKey(CurrentSceneName()), waveNumber);
        Prefs.Save();
    }

    public int GetOverallHighestWave()
        => Math.Max(Prefs.GetInt(HIGHEST_WAVE_DEFAULT_KEY, 0), Prefs.GetInt(HIGHEST_WAVE_EGYPT_KEY, 0));

    public static string HighestWaveKey(string? sceneName) => sceneName == "egypt" ? HIGHEST_WAVE_EGYPT_KEY : HIGHEST_WAVE_DEFAULT_KEY;

    private static string? CurrentSceneName()
    {
        var road = RoadTileManager.instance;
        return EngineObject.IsAlive(road) ? road!.GetCurrentSceneInfoSafe()?.sceneName : null;
    }

    /// <summary>The first waves and the first cycles' mini-boss positions go to the debug log.</summary>
    private void LogTableStart()
    {
        if (!Core.GameConstants.VERBOSE_DEBUGGING) return;
        var text = new StringBuilder("WaveManager: generated ").Append(waveDefinitions.Count).Append(" waves");
        for (int i = 0; i < Math.Min(30, waveDefinitions.Count); i++)
        {
            var w = waveDefinitions[i];
            text.Append("\n  wave ").Append(w.waveNumber).Append(": ").Append(w.regularBearCount).Append(" bears");
            if (w.spawnTruck) text.Append(" +TRUCK");
            if (w.spawnMiniBoss) text.Append(" +MINI");
            if (w.spawnBoss) text.Append(" +BOSS");
        }
        for (int cycle = 0; cycle < 3; cycle++)
        {
            text.Append("\n  cycle ").Append(cycle + 1).Append(" mini-bosses at:");
            for (int c = 0; c < 10 && cycle * 10 + c < waveDefinitions.Count; c++)
                if (waveDefinitions[cycle * 10 + c].spawnMiniBoss) text.Append(' ').Append(c.ToString(CultureInfo.InvariantCulture));
        }
        Core.UtilScript.Log(text.ToString());
    }
}
