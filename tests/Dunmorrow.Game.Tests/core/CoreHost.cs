using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>
/// A headless host for the game core with every static of the core and of the services it talks to
/// back at its process-start value, a log capture, and helpers to build the objects of a run.
/// </summary>
internal sealed class CoreHost : IDisposable
{
    public readonly GameTestHost Test;
    public readonly LogCapture Log = new();

    public CoreHost(string platform = GameConstants.PLATFORM_GOOGLE)
    {
        ResetStatics();
        Test = new GameTestHost();
        Host.Application.platform = platform;
    }

    public EngineHost Host => Test.Host;

    public void Frames(int n = 1) => Test.Frames(n);

    public void Seconds(double s) => Test.Seconds(s);

    public static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>A mission on its own object under the manager (so the manager's messages reach it).</summary>
    public static T AddMission<T>(MissionManager manager, string key, int goal) where T : Mission, new()
    {
        var mission = new GameObject(key, manager.transform).AddComponent<T>();
        mission.GoalAmount = goal;
        return mission;
    }

    /// <summary>The store's catalogue first (the inventory fills its equipment from it), then the component.</summary>
    private static T AddStoreThen<T>(string name) where T : Component, new()
    {
        Add<VersusStoreManager>("StoreManager");
        return Add<T>(name);
    }

    /// <summary>Every object a run talks to, each on its own object.</summary>
    public World BuildWorld()
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        // The world's content, so the truck finds its model and the road its tiles.
        ChaseSceneLayers.Define();
        WorldContent.Register(Host.Resources);
        Dunmorrow.Game.Content.UI.UiContent.Register(Host.Resources);
        Dunmorrow.Game.Content.Audio.GameAudio.Register(Host.Resources);
        // Runs here are not an install's first game: no start coins mix into the coin counts.
        KeychainPrefs.SetInt(Truck.GaveStartCoinsKey, 1);
        var truck = Add<Truck>("Truck");
        truck.cameraShake = Add<CameraShake>("CameraRig");
        var road = Add<RoadTileManager>("Road");
        road.playerObject = truck.gameObject;
        ChaseScene.DescribeDefaultScene(road.transform);
        var missions = Add<MissionManager>("MissionManager");
        missions.gameObject.AddComponent<FinishedGamesProbe>();
        missions.ActiveMissions = [AddMission<FinishedGamesMission>(missions, "Finish5", 5), AddMission<Mission>(missions, "Goal10", 10), AddMission<Mission>(missions, "Goal3", 3)];
        var coinTruck = Add<CoinGoblin>("CoinTruck");
        var boss = Add<CoinGoblin>("Boss");
        CoinGoblin.truckInstance = coinTruck;
        CoinGoblin.bossInstance = boss;
        return new World(
            Add<SaveGame>("SaveGame"),
            Add<EnemyManager>("EnemyManager"),
            Add<WaveManager>("WaveManager"),
            AddStoreThen<InventoryManager>("InventoryManager"),
            Add<CoinManager>("CoinManager"),
            missions,
            Add<LifetimeStatsTracker>("LifetimeStats"),
            Add<RoundStatsTracker>("RoundStats"),
            Add<CoinsStatTracker>("CoinStats"),
            AddGamingServices(),
            Dunmorrow.Game.Content.UI.HudContent.Build(),
            AddMenu(),
            Add<SoundManager>("SoundManager"),
            truck,
            road,
            Add<CollabDiffusion>("PursuitGrid"),
            Add<LaunchBombs>("LaunchBombs"),
            Add<MalletManagerFix>("Mallet"),
            Add<GrenadeManager>("GrenadeManager"),
            Add<ExplosionManager>("ExplosionManager"),
            Add<ElectricFence>("ElectricFence"),
            coinTruck,
            boss);
    }

    /// <summary>The gaming services over the local leaderboard in the test's data folder.</summary>
    private static GamingServicesManager AddGamingServices()
    {
        var services = Add<GamingServicesManager>("GamingServices");
        var local = services.gameObject.AddComponent<LocalGamingServices>();
        services.googleProvider = services.provider = local;
        local.Authenticate();
        return services;
    }

    /// <summary>The menu hub with the wave label of its pause screen (the rest of its screens are left out).</summary>
    private static Menu AddMenu()
    {
        var menu = Add<Menu>("Menu");
        menu.mileLabel = new GameObject("MileLabel").AddComponent<UILabel>();
        return menu;
    }

    /// <summary>A controller whose staged start-up has finished.</summary>
    public GameController StartController()
    {
        var controller = Add<GameController>("GameController");
        Seconds(0.3);
        Assert.True(Log.Messages(LogLevel.Info).Contains("GameController: Initialization complete"), "start-up did not finish");
        return controller;
    }

    public void Dispose()
    {
        Log.Dispose();
        DestroyCameras();
        Test.Dispose();
        ResetStatics();
    }

    /// <summary>The engine keeps a process-wide list of enabled cameras; a host that goes away without
    /// destroying its cameras would leave a main camera behind for the next test.</summary>
    public static void DestroyCameras()
    {
        foreach (var camera in EngineObject.FindObjectsOfType<Camera>(true)) EngineObject.DestroyImmediate(camera.gameObject);
    }

    public static void ResetStatics()
    {
        CallJournal.End();
        Dunmorrow.Game.UI.Hud.MenuModalDialog.ResetForTests();
        Singleton<LoadingScript>.ResetForTests();
        GameController.ResetForTests();
        SafeCoroutineRunner.ResetForTests();
        SafeCoroutineRunner.probeFaultForTests = null;
        iOSInitializationManager.ResetForTests();
        KeychainPrefs.ResetForTests();
        StatsTracking.ResetForTests();
        FirebaseInitializer.FIREBASE_INITIALIZED = false;
        // Before the client's reset, whose change event would otherwise reach the old subscription.
        GameParameters.weaponUpgrades.ResetForTests();
        GameParameters.rotatingUpgrades.ResetForTests();
        FirebaseRemoteConfigService.ResetForTests();
        MissionManager.ResetForTests();
        GameOverSpinDialog.sessionStartWave = 1;
        Dunmorrow.Game.Online.Ads.VantrelVideoManager.ResetForTests();
        Dunmorrow.Game.Online.Ads.VantrelInterstitialManager.ResetForTests();
        Dunmorrow.Game.Online.Ads.ApiKeys.ResetForTests();
        OfferExpiry.ResetForTests();
        LoadingScript.interstitialRoutine = null;
        BearOutfits.ResetForTests();
        SaveGame.instance = null;
        EnemyManager.instance = null;
        WaveManager.instance = null;
        CoinGoblin.activeInstance = null;
        CoinGoblin.truckInstance = null;
        CoinGoblin.bossInstance = null;
        CoinGoblin.miniInstance = null;
        InventoryManager.instance = null;
        StoreManager.instance = null;
        StoreManager.storeItemList = new();
        FetchPrices.ResetForTests();
        HoneyUpgradeManager.instance = null;
        HoneyUpgradeButton.ResetForTests();
        PrestigeManager.instance = null;
        RotatingUpgradeUIDisplay.ResetForTests();
        BearShopDialog.instance = null;
        CoinManager.instance = null;
        CoinManager.utcNow = static () => DateTime.UtcNow;
        WaveManager.seedTimeSource = static () => 0L;
        EarnedItemDialog.instance = null;
        WeaponLevelDialog.instance = null;
        GamePlatform.app_platform = GameConstants.PLATFORM_GOOGLE;
        LifetimeStatsTracker.instance = null;
        RoundStatsTracker.instance = null;
        CoinsStatTracker.instance = null;
        GamingServicesManager.instance = null;
        HudDisplay.instance = null;
        Menu.instance = null;
        CollabDiffusion.instance = null;
        SoundManager.instance = null;
        Truck.instance = null;
        LaunchBombs.instance = null;
        MalletManagerFix.instance = null;
        RoadTileManager.instance = null;
        GrenadeManager.instance = null;
        ExplosionManager.instance = null;
        ElectricFence.instance = null;
        UltimateManager.instance = null;
        OilBarrel.instance = null;
        TurningManager.ResetStatics();
        QualitySet.ResetStatics();
        PostEffectManager.instance = null;
        MeshMemManager.instance = null;
        BendShaderManager.instance = null;
        UpgradeManager.instance = null;
        GrenadeUpgradeManager.instance = null;
        UpgradePanel.ResetForTests();
        UpgradeButtonPressHandler.ResetForTests();
        ThrobbingIcon.ResetForTests();
        NextUnlockManager.instance = null;
        PlayerLevelDialog.instance = null;
    }
}

internal sealed record World(
    SaveGame Save,
    EnemyManager Enemies,
    WaveManager Waves,
    InventoryManager Inventory,
    CoinManager Coins,
    MissionManager Missions,
    LifetimeStatsTracker Lifetime,
    RoundStatsTracker Round,
    CoinsStatTracker CoinStats,
    GamingServicesManager GamingServices,
    HudDisplay Hud,
    Menu Menu,
    SoundManager Sound,
    Truck Truck,
    RoadTileManager Road,
    CollabDiffusion Grid,
    LaunchBombs Launcher,
    MalletManagerFix Mallet,
    GrenadeManager Grenades,
    ExplosionManager Blasts,
    ElectricFence Fence,
    CoinGoblin CoinTruck,
    CoinGoblin Boss);

/// <summary>
/// The engine store with faults on demand and an entry in the call journal for every write and save,
/// so tests see when the store itself (not the batch) was touched.
/// </summary>
internal sealed class RecordingStore : IKeychainStore
{
    private readonly IKeychainStore inner = EnginePrefsStore.Instance;

    /// <summary>Given the operation ("GetInt", "HasKey", ...) and the key, an exception to throw or none.</summary>
    public Func<string, string, Exception?>? Fault;

    public int Saves;

    private void Check(string op, string key)
    {
        if (Fault?.Invoke(op, key) is { } ex) throw ex;
    }

    public int GetInt(string key, int defaultValue)
    {
        Check("GetInt", key);
        return inner.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        Check("SetInt", key);
        CallJournal.Record("Store.SetInt", key);
        inner.SetInt(key, value);
    }

    public float GetFloat(string key, float defaultValue)
    {
        Check("GetFloat", key);
        return inner.GetFloat(key, defaultValue);
    }

    public void SetFloat(string key, float value)
    {
        Check("SetFloat", key);
        CallJournal.Record("Store.SetFloat", key);
        inner.SetFloat(key, value);
    }

    public string GetString(string key, string defaultValue)
    {
        Check("GetString", key);
        return inner.GetString(key, defaultValue);
    }

    public void SetString(string key, string value)
    {
        Check("SetString", key);
        CallJournal.Record("Store.SetString", key);
        inner.SetString(key, value);
    }

    public bool HasKey(string key)
    {
        Check("HasKey", key);
        return inner.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        Check("DeleteKey", key);
        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Check("DeleteAll", "");
        inner.DeleteAll();
    }

    public void Save()
    {
        Check("Save", "");
        Saves++;
        CallJournal.Record("Store.Save");
        inner.Save();
    }
}

/// <summary>On the mission manager's object: journals the run-end message, so its place in the death sequence can be checked.</summary>
public sealed class FinishedGamesProbe : Behaviour
{
    public void OnFinishedGames() => CallJournal.Record("MissionManager.OnFinishedGames");
}
