using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>
/// The wave system's surroundings, each as small as it can be: a held road that only answers its
/// scene and terrain (no tiles are laid), a truck that stands where it is put, the loader letting play
/// go on, bear templates under the paths the enemy manager loads (each a bear with its bike switcher,
/// ability and figure) and, on demand, the enemy and wave managers.
/// </summary>
internal sealed class WaveRig : IDisposable
{
    public readonly CoreHost T;
    public readonly RoadTileManager Road;
    public readonly TerrainInfo Terrain;
    public readonly SceneInfo Scene;
    public readonly Truck Truck;
    public readonly LoadingScript Loader;

    public WaveRig(int seed = 1, string scene = RoadTileManager.DefaultSceneName, bool bears = true)
    {
        T = new CoreHost();
        if (seed != 1) EngineRandom.InitState(seed);
        Loader = TappedLoader.Make();

        var roadGo = new GameObject("Road");
        roadGo.SetActive(false);
        Road = roadGo.AddComponent<RoadTileManager>();
        RoadTileManager.instance = Road;
        Scene = new GameObject(scene, roadGo.transform).AddComponent<SceneInfo>();
        Scene.sceneName = scene;
        Scene.allowedOutfits = [BearOutfits.OutfitName.Default, BearOutfits.OutfitName.Biker, BearOutfits.OutfitName.Cowboy];
        Road.sceneInfoDictionary[scene] = Scene;
        Road.currentScene = scene;
        Terrain = new GameObject("default", roadGo.transform).AddComponent<TerrainInfo>();
        Road.terrainInfoDictionary["default"] = Terrain;
        Road.currentTerrainName = "default";

        var truckGo = new GameObject("Truck");
        truckGo.SetActive(false);
        Truck = truckGo.AddComponent<Truck>();
        Truck.instance = Truck;
        Truck.transform.position = new Vector3(200f, 0f, 0f);
        Truck.health = Truck.GetMaxHealth();

        if (bears) RegisterBearTemplates(T.Host);
    }

    public void Dispose() => T.Dispose();

    public void Seconds(double s) => T.Seconds(s);

    public void Frames(int n = 1) => T.Frames(n);

    /// <summary>The enemy manager, its pools built and sorted.</summary>
    public EnemyManager Enemies()
    {
        var enemies = CoreHost.Add<EnemyManager>("EnemyManager");
        Frames(2);
        return enemies;
    }

    public static void RegisterBearTemplates(EngineHost host)
    {
        host.Resources.Register(EnemyManager.RegularBearPath, () => Bear("EnemyNormal_default", bike: true));
        host.Resources.Register(EnemyManager.CrateBearPath, () => Bear("EnemySideCar_default", bike: true, crate: true));
        host.Resources.Register(EnemyManager.MedicalCrateBearPath, () => Bear("EnemySideCar_nurse", bike: true, crate: true));
        host.Resources.Register(EnemyManager.ThrowBearPath, () => Bear("Enemy_noBike", bike: false, thrower: true));
    }

    private static GameObject Bear(string name, bool bike, bool crate = false, bool thrower = false)
    {
        var go = new GameObject(name);
        var bear = go.AddComponent<Enemy>();
        bear.isCrateBear = crate;
        bear.isThrowBear = thrower;
        bear.myEnemyAbility = go.AddComponent<EnemyAbility>();
        bear.myEnemyCharacter = new GameObject("Figure", go.transform).AddComponent<EnemyCharacter>();
        if (bike) new GameObject("Bikes", go.transform).AddComponent<EnemyBikeSwitcher>();
        return go;
    }
}
