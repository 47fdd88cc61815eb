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
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>Registers the game's scenes and content with a host.</summary>
public static class GameInstaller
{
    public const string GameScene = "ChaseScene";
    public const string GrenadeConfigServiceName = "GrenadeConfigService";

    /// <summary>The scene a fresh launch opens.</summary>
    public static string StartScene => GameScene;

    /// <summary>
    /// Starts making the content that needs no host on worker threads (sounds, music, ground
    /// textures), for a launch to call before it opens its window: by the first frame most of it is
    /// ready. The music is kept in <paramref name="cacheFolder"/> between runs when one is given.
    /// </summary>
    public static void Prepare(string? cacheFolder)
    {
        Audio.GameAudio.Prepare(cacheFolder);
        Textures.GroundTextures.Prepare();
    }

    public static void Install(EngineHost host)
    {
        ChaseSceneLayers.Define();
        KeychainPrefsQuit.InstallOn(host);
        GameData.Register(host.Resources);
        Audio.GameAudio.Register(host.Resources);
        Effects.WeaponsContent.Register(host.Resources);
        // The weapon statistics loader starts with the remote configuration, once the services check passed.
        if (!FirebaseInitializer.ServicesCreatedOnSuccess.Contains((GrenadeConfigServiceName, typeof(GrenadeConfigService))))
            FirebaseInitializer.ServicesCreatedOnSuccess.Add((GrenadeConfigServiceName, typeof(GrenadeConfigService)));
        WorldContent.Register(host.Resources);
        host.Scenes.Register(GameScene, BuildChaseScene);
        Models.Weapons.WeaponShowroom.Register(host);
        Effects.BlastShowroom.Register(host);
        Models.Bears.BearShowroom.Register(host);
    }

    /// <summary>The game scene: the world with its camera, the run controller, the run snapshot and the managers that
    /// the start-up checks expect.</summary>
    private static void BuildChaseScene()
    {
        // Until the boot scene exists the game scene is entered directly, as if its splash had been
        // tapped: the loader lets sound and play go on from the start.
        if (Singleton<LoadingScript>.GetInstance is null)
            new GameObject("LoadingScript").AddComponent<LoadingScript>().continueLoading = true;

        // The settings service reads its stored copy at creation and survives later scene loads.
        new GameObject("FetchSettings").AddComponent<FetchSettings>();
        // Its check decides whether analytics and the remote configuration start in this run.
        new GameObject("FirebaseInitializer").AddComponent<FirebaseInitializer>();

        // The truck, its camera rig, the sky and the road.
        var camera = ChaseScene.BuildWorld();

        var controller = new GameObject("GameController").AddComponent<GameController>();
        controller.mainGameCamera = camera;
        new GameObject("SaveGame").AddComponent<SaveGame>();

        var enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        enemies.defaultTeddyTex = Models.Bears.BearTextures.Get("teddy");
        // The accessories and the free extra riders the bears of the scene share.
        Models.Bears.BearTemplates.BuildHatPool();
        new GameObject("WaveManager").AddComponent<WaveManager>();
        new GameObject("InventoryManager").AddComponent<InventoryManager>();
        new GameObject("CoinManager").AddComponent<CoinManager>();
        var missions = new GameObject("MissionManager");
        missions.AddComponent<MissionManager>();
        // "OnDestroyedWith" reaches the mission manager's object; the upgrades only log it.
        missions.AddComponent<GrenadeUpgradeEventForwarder>();
        var stats = new GameObject("Stats");
        stats.AddComponent<LifetimeStatsTracker>();
        stats.AddComponent<RoundStatsTracker>();
        stats.AddComponent<CoinsStatTracker>();
        new GameObject("GamingServicesManager").AddComponent<GamingServicesManager>();
        new GameObject("Hud").AddComponent<HudDisplay>();
        new GameObject("Menu").AddComponent<Menu>();
        // The coin upgrades survive scene loads; the per-weapon facades belong to this scene.
        new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        new GameObject("GrenadeUpgradeManager").AddComponent<GrenadeUpgradeManager>();
        Effects.WeaponsContent.BuildAll(null);
        WeaponPools.BuildForGameScene();
        DevUpgradeOverlay.Create();
    }
}
