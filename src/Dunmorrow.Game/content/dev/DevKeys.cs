using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development keys of the game scene: K damages the truck during a run; DUNMORROW_DEV_TERRAIN names a
/// terrain to start on ("corn", "egypt_ruins", ...), for looking at its tiles; DUNMORROW_DEV_DEATH_AT
/// (game seconds) wrecks the truck that long into every run, to watch the game-over screen and the
/// missions after a run without playing.
/// </summary>
public sealed class DevKeys : Behaviour
{
    public const string TerrainVariable = "DUNMORROW_DEV_TERRAIN";
    public const string DeathVariable = "DUNMORROW_DEV_DEATH_AT";
    public const KeyCode DamageKey = KeyCode.K;
    public const int DebugHitDamage = 20;

    /// <summary>Game seconds of play after which the truck is wrecked; negative: never.</summary>
    public float deathAt = -1f;

    private float playedThisRun;
    private bool wreckedThisRun;

    protected override void Awake()
    {
        var terrain = Environment.GetEnvironmentVariable(TerrainVariable);
        var road = RoadTileManager.instance;
        if (!string.IsNullOrWhiteSpace(terrain) && IsAlive(road)) road!.currentTerrainName = terrain.Trim();
        if (float.TryParse(Environment.GetEnvironmentVariable(DeathVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float at)
            && float.IsFinite(at) && at >= 0f)
            deathAt = at;
    }

    protected override void Update()
    {
        var menu = Menu.instance;
        bool playing = IsAlive(menu) && menu!.isInGame && IsAlive(Truck.instance);
        if (playing && Input.GetKeyDown(DamageKey)) Truck.instance!.TakeDamage(DebugHitDamage);
        WreckWhenDue(playing);
    }

    private void WreckWhenDue(bool playing)
    {
        if (deathAt < 0f) return;
        var controller = GameController.instance;
        if (!playing || !IsAlive(controller) || controller!.isGameOverState)
        {
            playedThisRun = 0f;
            wreckedThisRun = false;
            return;
        }
        playedThisRun += Time.deltaTime;
        if (wreckedThisRun || playedThisRun < deathAt) return;
        wreckedThisRun = true;
        Truck.instance!.TakeDamage(Truck.instance.health + 1);
    }
}
