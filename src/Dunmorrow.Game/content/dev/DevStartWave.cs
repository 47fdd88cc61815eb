using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development aid for looking at the special enemies without playing up to them: with
/// DUNMORROW_DEV_START_WAVE set to a wave number, the first run jumps to that wave once its wave loop
/// has started; set to "truck", "mini" or "boss" it jumps to the first coin-truck, mini-boss or boss
/// wave of the table, whose regular bears are left out so the special comes at once. Off by default.
/// </summary>
public sealed class DevStartWave : Behaviour
{
    public const string Variable = "DUNMORROW_DEV_START_WAVE";

    /// <summary>The wave number, or a kind of special; empty when off.</summary>
    public string request = "";

    private bool done;

    protected override void Awake() => request = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant() ?? "";

    protected override void Update()
    {
        if (done || request.Length == 0) return;
        var controller = GameController.instance;
        var waves = WaveManager.instance;
        var enemies = EnemyManager.instance;
        if (!EngineObject.IsAlive(controller) || controller!.firstGame || !EngineObject.IsAlive(waves) || !EngineObject.IsAlive(enemies)) return;
        if (waves!.currentWave is null || waves.waveDefinitions.Count == 0) return;
        done = true;
        int target = Target(waves);
        if (target < 1)
        {
            Log.Warning("DevStartWave: no wave for \"" + request + "\" in the table");
            return;
        }
        // The jump is allowed up to one wave past the count: the count goes there first.
        enemies!.CurrWaveCount = target - 1;
        bool started = waves.StartFromWave(target);
        Log.Info("DevStartWave: " + (started ? "started at wave " : "could not start at wave ") + target.ToString(CultureInfo.InvariantCulture));
    }

    private int Target(WaveManager waves)
    {
        if (int.TryParse(request, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        foreach (var wave in waves.waveDefinitions)
        {
            bool match = request switch
            {
                "truck" => wave.spawnTruck,
                "mini" => wave.spawnMiniBoss && !wave.spawnTruck,
                "boss" => wave.spawnBoss,
                _ => false,
            };
            if (!match || wave.waveNumber < 2) continue;
            wave.regularBearCount = 0;
            return wave.waveNumber;
        }
        return 0;
    }
}
