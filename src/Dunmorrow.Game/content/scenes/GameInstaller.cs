using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Content.Dev;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>Registers the game's scenes and content with a host.</summary>
public static class GameInstaller
{
    public const string GameScene = "ChaseScene";
    public const string BootScene = "LoadScene";
    public const string GrenadeConfigServiceName = "GrenadeConfigService";

    /// <summary>The scene a fresh launch opens: the boot scene, whose splash loads the game scene.</summary>
    public static string StartScene => BootScene;

    /// <summary>
    /// Starts making the content that needs no host on worker threads (sounds, music, ground
    /// textures, the interface's atlas), for a launch to call before it opens its window: by the
    /// first frame most of it is ready. The music is kept in <paramref name="cacheFolder"/> between
    /// runs when one is given. The task ends when every worker has finished.
    /// </summary>
    public static Task Prepare(string? cacheFolder)
    {
        return Task.WhenAll(Audio.GameAudio.Prepare(cacheFolder), Textures.GroundTextures.Prepare(), UI.HudAtlas.PaintInBackground());
    }

    /// <param name="fixedSeed">The run was started with a seed of its own: the wave manager's session seed then
    /// leaves the clock out, so the same seed plays the same waves.</param>
    public static void Install(EngineHost host, bool fixedSeed = false)
    {
        if (fixedSeed) WaveManager.seedTimeSource = static () => 0L;
        ChaseSceneLayers.Define();
        KeychainPrefsQuit.InstallOn(host);
        GameData.Register(host.Resources);
        MissionCatalogue.Register(host.Resources);
        StoreProducts.Register(host.Resources);
        UI.AchievementContent.Register(host.Resources);
        // The desktop's stand-ins for the native plug-ins' Java classes.
        Online.Native.Desktop.DesktopPlugins.Register();
        Audio.GameAudio.Register(host.Resources);
        Effects.WeaponsContent.Register(host.Resources);
        // The weapon statistics loader starts with the remote configuration, once the services check passed.
        if (!FirebaseInitializer.ServicesCreatedOnSuccess.Contains((GrenadeConfigServiceName, typeof(GrenadeConfigService))))
            FirebaseInitializer.ServicesCreatedOnSuccess.Add((GrenadeConfigServiceName, typeof(GrenadeConfigService)));
        WorldContent.Register(host.Resources);
        Models.Specials.SpecialsContent.Register(host.Resources);
        UI.UiContent.Register(host.Resources);
        host.Scenes.Register(BootScene, BuildLoadScene);
        host.Scenes.Register(GameScene, BuildChaseScene);
        Models.Weapons.WeaponShowroom.Register(host);
        Effects.BlastShowroom.Register(host);
        Models.Bears.BearShowroom.Register(host);
    }

    /// <summary>The boot scene: the loader with its splash, which loads the game scene underneath and
    /// holds the game back until the player taps.</summary>
    private static void BuildLoadScene() => UI.BootContent.Build();

    /// <summary>The game scene: the world with its camera, the run controller, the run snapshot and the managers that
    /// the start-up checks expect.</summary>
    private static void BuildChaseScene()
    {
        // Entered directly (a test, or --scene ChaseScene) the game scene has no boot loader: it gets
        // one as if its splash had been tapped, so sound and play may go on from the start.
        if (Singleton<LoadingScript>.GetInstance is null)
            new GameObject("LoadingScript").AddComponent<LoadingScript>().continueLoading = true;

        // The settings service reads its stored copy at creation and survives later scene loads.
        new GameObject("FetchSettings").AddComponent<FetchSettings>();
        // Its check decides whether analytics and the remote configuration start in this run.
        new GameObject("FirebaseInitializer").AddComponent<FirebaseInitializer>();
        // The analytics facade's background handling; it survives later scene loads.
        new GameObject("StatsTracking").AddComponent<StatsTracking>();
        // Caught failures are reported through it; it belongs to this scene.
        new GameObject("PushError").AddComponent<PushError>();
        // Notifications handed to the desktop's notification manager show here when due.
        Online.Native.Desktop.NotificationToast.Ensure();

        // The truck, its camera rig, the sky and the road.
        var camera = ChaseScene.BuildWorld();
        // The coin truck, the mini-boss and the boss wait parked under the truck.
        var truckObject = GameObject.Find("Truck");
        if (truckObject is not null) Models.Specials.SpecialsContent.Build(truckObject.transform);

        var controller = new GameObject("GameController").AddComponent<GameController>();
        controller.mainGameCamera = camera;
        new GameObject("SaveGame").AddComponent<SaveGame>();

        var enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        enemies.defaultTeddyTex = Models.Bears.BearTextures.Get("teddy");
        // The accessories and the free extra riders the bears of the scene share.
        Models.Bears.BearTemplates.BuildHatPool();
        new GameObject("WaveManager").AddComponent<WaveManager>();
        // The price catalogue is read before the store loads its items; it survives scene loads.
        new GameObject("FetchPrices").AddComponent<FetchPrices>();
        new GameObject("StoreManager").AddComponent<VersusStoreManager>();
        new GameObject("InventoryManager").AddComponent<InventoryManager>();
        var coins = new GameObject("CoinManager");
        Models.Pickups.CoinPickups.BuildPool(coins.transform);
        coins.AddComponent<CoinManager>();
        // Built inactive, so the level table is in place when the manager loads its slots.
        var missionsObject = new GameObject("MissionManager");
        missionsObject.SetActive(false);
        var missions = missionsObject.AddComponent<MissionManager>();
        missions.PlayerLevels = PlayerLevelTable.Build();
        // "OnDestroyedWith" reaches the mission manager's object; the upgrades only log it.
        missionsObject.AddComponent<GrenadeUpgradeEventForwarder>();
        missionsObject.AddComponent<AchievementEventForwarder>();
        missionsObject.SetActive(true);
        // The lifetime and run trackers outlive the scene; the coin rate belongs to it.
        var stats = new GameObject("Stats");
        stats.AddComponent<LifetimeStatsTracker>();
        stats.AddComponent<RoundStatsTracker>();
        new GameObject("CoinsStatTracker").AddComponent<CoinsStatTracker>();
        // The account client: offline (nothing sent) unless an account server is set.
        var fanClub = new GameObject("FanClubController").AddComponent<FanClubController>();
        var hud = UI.HudContent.Build();
        // The mission banner, the achievements and the leaderboards over the local board.
        missions.banner = UI.AchievementContent.BuildBanner(hud.transform.parent!);
        UI.AchievementContent.BuildScreen(hud.transform.parent!);
        UI.AchievementContent.BuildServices(UI.AchievementContent.BuildLeaderboardPanel(hud.transform.parent!, LeaderboardFile.DefaultCapacity));
        var storePanels = UI.StorePanels.Build();
        new GameObject("NewsManager").AddComponent<NewsManager>();
        var menu = UI.MenuContent.Build(hud, missions);
        menu.bearShopDialog = storePanels.Shop;
        // The ad managers, the interstitial policy, the advert, the video offers, the bank and its dialogs.
        UI.AdsContent.Build(hud, menu);
        UI.FanClubContent.Build(hud.transform.parent!, fanClub, menu);
        // The coin upgrades survive scene loads; the per-weapon facades belong to this scene.
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        new GameObject("GrenadeUpgradeManager").AddComponent<GrenadeUpgradeManager>();
        // The ultimate meter that damage to bears charges, and its button on the HUD.
        var ultimates = new GameObject("UltimateManager").AddComponent<UltimateManager>();
        UI.UltimateHudContent.Build(hud, ultimates);
        Effects.WeaponsContent.BuildAll();
        var grenades = WeaponPools.BuildForGameScene();
        // The mallet, the fence round the truck, the oil barrel and the falling nuke's shadow.
        // (The scene's objects wake only once it is built, so the truck is looked up, not asked for its instance.)
        if (EngineObject.FindObjectOfType<World.Truck>() is { } truck) SpecialWeapons.BuildForGameScene(truck, grenades);
        DevUpgradeOverlay.Create();
        DevStorePanels.Create(storePanels);
        DevOnlineAids.Create();
        DevClub.Create();
        DevAchievements.Create();
        DevWeaponDialogs.Create();
        Online.Diagnostics.DevDiagnostics.AddToScene();
    }
}
