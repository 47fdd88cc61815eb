using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development aid for looking at the world's events without playing ten waves: with
/// DUNMORROW_DEV_WORLD_SECONDS set, every that many game seconds of a run count as ten more waves, so
/// the road sets up the stone of that wave and, a second later, switches terrain, as a tenth wave
/// does. It is off by default (the wave machine owns these events) and stands down for good once the
/// wave system counts a wave of its own; DUNMORROW_DEV_QUALITY ("high" or "low") stores the player's tier
/// choice before the tier is picked, for looking at either; DUNMORROW_DEV_QUIT_AT quits that many game
/// seconds into the first run, so a screenshot catches a given moment of it.
/// </summary>
public sealed class DevWorldEvents : Behaviour
{
    public const string IntervalVariable = "DUNMORROW_DEV_WORLD_SECONDS";
    public const string QualityVariable = "DUNMORROW_DEV_QUALITY";
    public const string QuitAtVariable = "DUNMORROW_DEV_QUIT_AT";

    /// <summary>Game seconds into the first run to quit at; 0 runs on.</summary>
    public float quitAt;

    /// <summary>Game seconds of play that count as ten waves; 0 (the default) is off.</summary>
    public float tenWaveSeconds;

    /// <summary>The wave number of the last stone set up (10, 20, ...).</summary>
    public int lastTenthWave;

    private float clock;
    private bool wavesRunThemselves;
    private static readonly WaitForSeconds SwitchDelay = new(1f);

    protected override void Awake()
    {
        var interval = Environment.GetEnvironmentVariable(IntervalVariable);
        if (float.TryParse(interval, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && float.IsFinite(seconds) && seconds >= 0f)
            tenWaveSeconds = seconds;
        if (float.TryParse(Environment.GetEnvironmentVariable(QuitAtVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float at) && float.IsFinite(at) && at > 0f)
            quitAt = at;
        var quality = Environment.GetEnvironmentVariable(QualityVariable)?.Trim().ToLowerInvariant();
        if (quality is "high" or "low") KeychainPrefs.SetInt(QualitySet.QUAL_PARAM, quality == "high" ? 1 : 0);
    }

    private float played;

    protected override void Update()
    {
        if (quitAt > 0f && GameController.instance is { firstGame: false })
        {
            played += Time.deltaTime;
            if (played >= quitAt)
            {
                quitAt = 0f;
                Application.Quit();
            }
        }
        if (wavesRunThemselves || tenWaveSeconds <= 0f) return;
        var enemies = EnemyManager.instance;
        if (EngineObject.IsAlive(enemies) && enemies!.currWaveCount > 0)
        {
            wavesRunThemselves = true;
            Log.Info("DevWorldEvents: the wave system counts waves; stones and terrain switches are its own now");
            return;
        }
        var controller = GameController.instance;
        var truck = Truck.instance;
        if (!EngineObject.IsAlive(controller) || !EngineObject.IsAlive(truck) || truck!.playingDeath) return;
        if (controller!.justHadGameOver)
        {
            clock = 0f;
            lastTenthWave = 0;
            return;
        }
        clock += Time.deltaTime;
        if (clock < tenWaveSeconds) return;
        clock -= tenWaveSeconds;
        var road = RoadTileManager.instance;
        if (!EngineObject.IsAlive(road)) return;
        lastTenthWave += 10;
        road!.SpawnStoneMileMarker(lastTenthWave);
        StartRoutine(SwitchAfterASecond());
    }

    private IEnumerator SwitchAfterASecond()
    {
        yield return SwitchDelay;
        var road = RoadTileManager.instance;
        if (!EngineObject.IsAlive(road)) yield break;
        road!.AllowTerrainSwap();
        road.CheckTerrainSwap();
    }
}
