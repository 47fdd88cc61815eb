using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Audio;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Tests.Weapons;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.Enemies;

/// <summary>
/// A headless world for bears: the game's bear templates and textures, a flat road, a parked truck
/// with a tailgate at the origin, the enemy manager, a small hat pool (<see cref="HatsPerKind"/> of
/// each accessory, <see cref="Riders"/> free riders) and the outfit catalogue. With remote JSON the
/// tunables come from a local remote configuration.
/// </summary>
internal sealed class BearRig : IDisposable
{
    public const int HatsPerKind = 2;
    public const int Riders = 3;

    private readonly RemoteConfigHost? remote;
    public readonly GameTestHost Test;
    public readonly LogCapture Log;
    public readonly Truck Truck;
    public readonly EnemyManager Enemies;
    public readonly HatPool Hats;
    public readonly MissionSpy Missions;

    /// <summary>The heads-up display, when the rig was asked for one.</summary>
    public readonly Dunmorrow.Game.UI.Hud.Hud? Hud;

    public BearRig(string? remoteJson = null, int seed = 11, bool hud = false)
    {
        WeaponRig.ResetStatics();
        BearOutfits.ResetForTests();
        if (remoteJson is not null)
        {
            remote = new RemoteConfigHost(remoteJson);
            remote.StartInitialized();
            Test = remote.Game;
            Log = remote.Log;
        }
        else
        {
            Test = new GameTestHost(seed: seed);
            Log = new LogCapture();
        }
        EngineRandom.InitState(seed);
        Time.timeScale = 1f;
        WorldContent.Register(Test.Host.Resources);
        GameAudio.Register(Test.Host.Resources);

        var ground = new GameObject("Road") { tag = ContactTags.Ground };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 40f);

        Truck = new GameObject("Truck").AddComponent<Truck>();
        Truck.enabled = false;
        Truck.health = 90;
        var gate = new GameObject("TailGate", Truck.transform);
        gate.transform.localPosition = new Vector3(-2.25f, 0.25f, 0f);
        Truck.tailGate = gate.transform;

        // Play has begun (coins fall), and the missions hear of crates opened and bears killed, as in
        // the game scene.
        TappedLoader.Make();
        var missions = new GameObject("MissionManager");
        missions.AddComponent<Dunmorrow.Game.Economy.MissionManager>();
        Missions = missions.AddComponent<MissionSpy>();
        new GameObject("CoinManager").AddComponent<Dunmorrow.Game.Economy.CoinManager>();

        Enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        Enemies.pauseBearMovement = false;
        Enemies.currMaxSpeed = GameParameters.maxSpeed;
        Enemies.defaultTeddyTex = BearTextures.Get("teddy");
        Hats = BearTemplates.BuildHatPool(HatsPerKind, Riders);
        if (hud)
        {
            Dunmorrow.Game.Content.UI.UiContent.Register(Test.Host.Resources);
            var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
            cam.transform.position = new Vector3(12f, 10f, 0f);
            cam.transform.rotation = QuaternionExt.LookRotation(Vector3.Normalize(new Vector3(-1f, -0.4f, 0f)));
            cam.AddComponent<Camera>();
            Hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        }
        BearOutfits.SetupOutfits();
        Test.Frames(1);
        // The enemy manager's own pools draw from the generator while they are made; the rig's bears
        // start from the rig's seed whatever the scene made before them.
        EngineRandom.InitState(seed);
    }

    public EngineHost Host => Test.Host;

    /// <summary>Adds the pursuit grid, riding with the truck at its origin.</summary>
    public CollabDiffusion AddGrid()
    {
        var grid = new GameObject("PursuitGrid", Truck.transform).AddComponent<CollabDiffusion>();
        Test.Frames(1);
        return grid;
    }

    /// <summary>A bear spawned and held still where it was put (its frame step off), for hits and deaths.</summary>
    public Enemy Still(float behind = 20f, float z = 0f, string template = BearTemplates.Normal)
    {
        var bear = Spawn(Make(template), side: 0, behind: behind, z: z);
        bear.running = false;
        return bear;
    }

    /// <summary>A bear copied from a template, pooled like the enemy manager's.</summary>
    public Enemy Make(string template = BearTemplates.Normal)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(template)!, new Vector3(1000f, 1000f, 1000f), Quaternion.Identity, Enemies.transform);
        var bear = go.GetComponent<Enemy>()!;
        Enemies.enemiesAvail.Add(bear);
        return bear;
    }

    /// <summary>Spawns the bear at a spawn point of the side (-1, 0, 1), <paramref name="behind"/> metres behind the truck.</summary>
    public Enemy Spawn(Enemy bear, int side = 0, float behind = 20f, float z = 0f, bool forceNoStack = false)
    {
        var info = new EnemyManager.SpawnLocInfo { startSide = side, startX = behind, startZ = z, targetZ = z };
        Enemies.enemiesAvail.Remove(bear);
        Enemies.enemiesUsed.Add(bear);
        bear.Spawn(new Vector3(Truck.transform.position.X - behind, 0f, z), info, false, forceNoStack);
        return bear;
    }

    /// <summary>Stacks free riders from the pool on the bear until it carries <paramref name="count"/>.</summary>
    public void GiveRiders(Enemy bear, int count)
    {
        while (bear.bearStack.Count < count)
        {
            var rider = Hats.GetExtraBear() ?? throw new InvalidOperationException("the rig's rider pool is empty");
            rider.Activate(bear.bearStack.Count > 0 ? bear.bearStack[^1] : bear.myEnemyCharacter!);
            bear.bearStack.Add(rider);
        }
    }

    /// <summary>Wears the outfit from now on (owned and chosen).</summary>
    public static void Choose(BearOutfits.OutfitName outfit)
    {
        BearOutfits.PurchaseOutfitName(outfit);
        KeychainPrefs.SetString(BearOutfits.CurrentOutfitKey, outfit.ToString());
        // The enemy manager turns the choice into the wave's outfit, which the bears of the next spawns wear.
        if (EngineObject.IsAlive(EnemyManager.instance)) EnemyManager.instance!.ChooseBearSkin();
    }

    public int FreeHats(HatPool.HatType kind) => Hats.hatDict.TryGetValue(kind, out var l) ? l.Count : 0;

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    public void Dispose()
    {
        if (Hud is not null) CoreHost.DestroyCameras();
        Dunmorrow.Game.Core.Singleton<Dunmorrow.Game.UI.Menus.LoadingScript>.ResetForTests();
        Dunmorrow.Game.Economy.MissionManager.ResetForTests();
        if (remote is not null) remote.Dispose();
        else
        {
            Log.Dispose();
            Test.Dispose();
        }
        WeaponRig.ResetStatics();
        BearOutfits.ResetForTests();
    }
}

/// <summary>Records the mission messages that reach the mission manager's object, in order.</summary>
internal sealed class MissionSpy : Behaviour
{
    public readonly List<string> Heard = new();

    public void OnDestroyedWith(GrenadeManager.GrenadeType type) => Heard.Add("OnDestroyedWith " + type);

    public void OnDestroyed(Dunmorrow.Game.Economy.DestroyedMission.EnemyType type) => Heard.Add("OnDestroyed " + type);

    public void OnCriticallyHit() => Heard.Add("OnCriticallyHit");

    public void OnItemUsed(Dunmorrow.Game.Economy.ItemUsedMission.ItemUsed used) => Heard.Add("OnItemUsed " + used.Type + " " + used.Amount);

    public void OnRepaired() => Heard.Add("OnRepaired");
}
