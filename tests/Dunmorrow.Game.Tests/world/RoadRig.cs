using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.World;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.World;

/// <summary>
/// A headless host with the world's content registered, a truck and, when asked, the road of the
/// scene "default" (or of a scene given by paths). Every game static is back at its start value
/// before and after, and the log is captured.
/// </summary>
internal sealed class RoadRig : IDisposable
{
    public readonly GameTestHost Test;
    public readonly LogCapture Log = new();
    public readonly Truck Truck;
    public readonly HudDisplay Hud;
    public RoadTileManager? Road;

    /// <summary>The world bend on the truck, as the game scene has it.</summary>
    public readonly TurningManager Bend;

    public RoadRig(bool withRoad = true, Action<SceneInfo>? describe = null, Action<EngineHost>? register = null, bool withBend = true)
    {
        ResetStatics();
        Test = new GameTestHost();
        ChaseSceneLayers.Define();
        WorldContent.Register(Host.Resources);
        register?.Invoke(Host);
        Hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        CoreHost.Add<MissionManager>("MissionManager");
        var go = new GameObject("Truck");
        var tailGate = new GameObject("TailGate");
        tailGate.transform.SetParent(go.transform, false);
        tailGate.transform.localPosition = new Vector3(-2.25f, 0.25f, 0f);
        tailGate.transform.localRotation = QuaternionExt.Euler(0f, 90f, 0f);
        Bend = go.AddComponent<TurningManager>();
        Bend.enabled = withBend;
        Truck = go.AddComponent<Truck>();
        Truck.tailGate = tailGate.transform;
        if (!withRoad) return;
        Road = CoreHost.Add<RoadTileManager>("Road");
        Road.playerObject = go;
        var scene = ChaseScene.DescribeDefaultScene(Road.transform);
        describe?.Invoke(scene);
    }

    public EngineHost Host => Test.Host;

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    /// <summary>Game seconds in coarse frames of a tenth of a second (long drives).</summary>
    public void Drive(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / 0.1);
        for (int i = 0; i < frames; i++) Host.RunFrame(0.1);
    }

    public void Dispose()
    {
        Log.Dispose();
        CoreHost.DestroyCameras();
        Test.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        CoreHost.ResetStatics();
        HoneyUpgradeManager.instance = null;
        WeaponLevelDialog.instance = null;
    }

    /// <summary>Registers a tiny scene: a starter, two transitions and a terrain "mini" of the given
    /// number of plain tiles, for the edge cases of small pools.</summary>
    public static void RegisterMiniScene(EngineHost host, int tiles, TerrainInfo.AllowedBending bending = TerrainInfo.AllowedBending.ALL)
    {
        var road = RoadSurface.Road(0, TileKit.Length);
        TileLayer[] layers = [new("Road", road, Dunmorrow.Game.Content.Materials.WorldMaterials.Asphalt)];
        host.Resources.Register("Test/Starter", () => TileKit.Build("Tile_Starter", "mini", -40f, TileKit.Length, new TileRole(Pooled: false, Starter: true), layers));
        host.Resources.Register("Test/TransitionA", () => TileKit.Build("Tile_TransitionA", "mini", 0, TileKit.Length, new TileRole(Pooled: false, Transition: true), layers));
        host.Resources.Register("Test/TransitionB", () => TileKit.Build("Tile_TransitionB", "mini", 0, TileKit.Length, new TileRole(Pooled: false, Transition: true), layers));
        host.Resources.Register("Test/Mini", () => TileKit.Build("Tile_Mini", "mini", 0, TileKit.Length, TileRole.Ordinary, layers));
        host.Resources.Register("Test/Terrain", () =>
        {
            var go = new GameObject("Terrain_mini");
            var info = go.AddComponent<TerrainInfo>();
            info.terrainName = "mini";
            info.allowedBending = bending;
            var list = new RoadCollider?[tiles];
            for (int i = 0; i < tiles; i++) list[i] = Resources.Load<RoadCollider>("Test/Mini");
            info.tilesToAdd = list;
            return go;
        });
    }

    public static void DescribeMiniScene(SceneInfo scene)
    {
        scene.pathsToTerrainInfo = ["Test/Terrain"];
        scene.pathToStarterTile = "Test/Starter";
        scene.pathToDefaultTransitionTile = "Test/TransitionA";
        scene.pathToEgyptTransitionTile = "Test/TransitionB";
        scene.pathToTransitionTileCover = "";
        scene.pathToDefaultTunnelTile = "";
        scene.pathToEgyptTunnelTile = "";
    }
}
