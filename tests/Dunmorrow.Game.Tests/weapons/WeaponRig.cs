using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>
/// A headless world for the weapons: a flat road tagged "Ground" (its top at y = 0), a parked truck
/// with its weapon spawn point 2 units up, the mission manager, the HUD, the pursuit grid and the
/// enemy manager, and scripted touches on a 640 x 960 screen (pixels are reference units). The weapon
/// manager and the thrower are added by the test, from the game's own pools or from a small custom set.
/// </summary>
internal sealed class WeaponRig : IDisposable
{
    public readonly GameTestHost Test;
    public readonly LogCapture Log = new();
    public readonly ScriptedInputSource Touches = new(640, 960);
    public readonly Truck Truck;
    public readonly EnemyManager Enemies;
    public readonly HudDisplay Hud;
    public readonly MissionManager Missions;
    public readonly GameObject Ground;

    public WeaponRig(int seed = 7)
    {
        ResetStatics();
        Test = new GameTestHost(seed: seed);
        Test.Host.AddModule(new InputModule(Touches));
        Time.timeScale = 1f;

        Ground = new GameObject("Road") { tag = ContactTags.Ground };
        Ground.transform.position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 40f);

        Truck = new GameObject("Truck").AddComponent<Truck>();
        // Parked: the throws here are measured against the road, and a driving truck would carry the
        // weapon in hand (and every throw until its first bounce) away from the targets.
        Truck.enabled = false;
        var spawn = new GameObject("GrenadeSpawnPoint", Truck.transform);
        spawn.transform.localPosition = new Vector3(0f, 2f, 0f);
        Truck.grenadeSpawnPoint = spawn.transform;

        Enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        Hud = Dunmorrow.Game.Content.UI.HudContent.Build();
        Missions = new GameObject("MissionManager").AddComponent<MissionManager>();
        // Not an install's first start: the inventory holds what each test puts in it.
        KeychainPrefs.SetInt(InventoryManager.FirstRunKeyPrefix + GamePlatform.app_platform, 1);
        new GameObject("InventoryManager").AddComponent<InventoryManager>();
        new GameObject("PursuitGrid").AddComponent<CollabDiffusion>();
    }

    public EngineHost Host => Test.Host;

    public GrenadeManager? Manager => GrenadeManager.instance;

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    /// <summary>Runs frames until <paramref name="done"/> holds (true) or the time is up (false).</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds = 10)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frames();
        }
        return done();
    }

    /// <summary>The game's own pools and thrower, started.</summary>
    public (GrenadeManager manager, LaunchBombs launcher) GamePools()
    {
        var manager = WeaponPools.Build();
        var launcher = WeaponPools.BuildLauncher();
        Frames(2);
        return (manager, launcher);
    }

    /// <summary>A weapon manager with <paramref name="count"/> plain objects of each given kind, started.</summary>
    public GrenadeManager SmallPools(int count, params GrenadeType[] types)
    {
        var root = new GameObject("GrenadeManager");
        root.SetActive(false);
        var manager = root.AddComponent<GrenadeManager>();
        foreach (var type in types)
            for (int i = 0; i < count; i++) AddWeapon(root.transform, type, i);
        root.SetActive(true);
        Frames(1);
        return manager;
    }

    /// <summary>One weapon object as the game builds it for that kind (or a plain explosive ball).</summary>
    public static Grenade AddWeapon(Transform parent, GrenadeType type, int index)
    {
        var kind = WeaponKinds.For(type) ?? new WeaponKind(type, InventoryManager.ComsumableType.None, 1);
        return new WeaponObjectBuilder().Build(kind, parent, index);
    }

    /// <summary>A bear on the road: its object with the bear and one box collider child (tagged
    /// "Enemy", with a bear part and a bear collider). More colliders can be added with <see cref="AddBearCollider"/>.</summary>
    public static Enemy Bear(Vector3 position, int health = 100, string name = "Bear")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var bear = go.AddComponent<Enemy>();
        bear.health = health;
        bear.maxHealth = health;
        bear.isActive = true; // in play, as a spawned bear is
        AddBearCollider(bear, Vector3.Zero, new Vector3(1f, 2f, 1f), "Body");
        EnemyManager.instance?.enemiesUsed.Add(bear);
        return bear;
    }

    public static BoxCollider AddBearCollider(Enemy bear, Vector3 localPosition, Vector3 size, string name)
    {
        var part = new GameObject(name, bear.transform) { tag = ContactTags.Enemy };
        part.transform.localPosition = localPosition;
        var box = part.AddComponent<BoxCollider>();
        box.size = size;
        part.AddComponent<EnemyPart>().enemyObject = bear;
        part.AddComponent<EnemyCollider>().enemyObject = bear;
        return box;
    }

    /// <summary>An object that takes blast records by message and counts them.</summary>
    public static BlastReceiver Receiver(Vector3 position, string tag = "Untagged")
    {
        var go = new GameObject("Receiver") { tag = tag };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = Vector3.One;
        return go.AddComponent<BlastReceiver>();
    }

    public void Dispose()
    {
        Log.Dispose();
        Test.Dispose();
        ResetStatics();
    }

    public static void ResetStatics()
    {
        CoreHost.ResetStatics();
        UpgradeManager.instance = null;
        Enemy.instance = null;
        WeaponLevelDialog.instance = null;
        WeaponSelectDialog.instance = null;
        PowerupSelectDialog.instance = null;
        Grenade.defaultDamageRadius = 5f;
        LaunchBombs.maxYForce = 7f;
        LaunchBombs.minYForce = 2.5f;
    }
}

/// <summary>Counts the blast records sent to its object by message.</summary>
internal sealed class BlastReceiver : Behaviour
{
    public readonly List<(float x, float z, float radius, float power, GrenadeType type)> Blasts = new();

    public void ApplyDamageFromExplosion(Grenade.ExplosionInfo info) => Blasts.Add((info.x, info.z, info.radius, info.power, info.grenadeType));
}
