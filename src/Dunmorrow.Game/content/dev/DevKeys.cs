using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development keys of the game scene: K damages the truck during a run, and DUNMORROW_DEV_TERRAIN
/// names a terrain to start on ("corn", "egypt_ruins", ...), for looking at its tiles.
/// </summary>
public sealed class DevKeys : Behaviour
{
    public const string TerrainVariable = "DUNMORROW_DEV_TERRAIN";
    public const KeyCode DamageKey = KeyCode.K;
    public const int DebugHitDamage = 20;

    protected override void Awake()
    {
        var terrain = Environment.GetEnvironmentVariable(TerrainVariable);
        var road = RoadTileManager.instance;
        if (!string.IsNullOrWhiteSpace(terrain) && IsAlive(road)) road!.currentTerrainName = terrain.Trim();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(DamageKey)) return;
        var menu = Menu.instance;
        if (IsAlive(menu) && menu!.isInGame && IsAlive(Truck.instance)) Truck.instance!.TakeDamage(DebugHitDamage);
    }
}
