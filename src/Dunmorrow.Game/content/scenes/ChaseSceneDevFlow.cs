using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// Development stand-in for the menu until it exists: starts the first run once the game core is up, starts the next run a few seconds after each game over,
/// and damages the truck on the K key. The menu replaces it.
/// </summary>
public sealed class DevRunFlow : Behaviour
{
    /// <summary>Names a terrain to start on ("corn", "egypt_ruins", ...), for looking at its tiles.</summary>
    public const string TerrainVariable = "DUNMORROW_DEV_TERRAIN";

    public const KeyCode DamageKey = KeyCode.K;
    public const int DebugHitDamage = 20;

    /// <summary>Real seconds between a game over and the next run.</summary>
    public float restartDelay = 3f;

    private enum Phase { WaitingForCore, Playing, GameOver }

    private Phase phase;
    private float gameOverTimer;

    /// <summary>Runs started so far.</summary>
    public int RunsStarted { get; private set; }

    protected override void Awake()
    {
        var terrain = Environment.GetEnvironmentVariable(TerrainVariable);
        var road = RoadTileManager.instance;
        if (!string.IsNullOrWhiteSpace(terrain) && EngineObject.IsAlive(road)) road!.currentTerrainName = terrain.Trim();
    }

    protected override void Update()
    {
        var controller = GameController.instance;
        if (!EngineObject.IsAlive(controller)) return;
        switch (phase)
        {
            case Phase.WaitingForCore:
                if (controller!.firstGame) StartRun(controller);
                break;
            case Phase.Playing:
                if (Input.GetKeyDown(DamageKey) && EngineObject.IsAlive(Truck.instance)) Truck.instance!.TakeDamage(DebugHitDamage);
                if (controller!.justHadGameOver)
                {
                    phase = Phase.GameOver;
                    gameOverTimer = restartDelay;
                }
                break;
            case Phase.GameOver:
                // The game-over screen's mission cards finish replacing finished missions first.
                var missions = MissionManager.Singleton;
                if (EngineObject.IsAlive(missions) && missions!.missionsAnimating) break;
                gameOverTimer -= Time.unscaledDeltaTime;
                if (gameOverTimer <= 0f)
                {
                    controller!.justHadGameOver = false;
                    StartRun(controller);
                }
                break;
        }
    }

    /// <summary>What the menu's play button does: the missions hear that a run starts (the missions of
    /// one run start from 0), and the menu closes (its closing animation raises the unpause event).</summary>
    private void StartRun(GameController controller)
    {
        var missions = MissionManager.Singleton;
        if (EngineObject.IsAlive(missions)) missions!.gameObject.BroadcastMessage("OnGameStart", null, SendMessageOptions.RequireReceiver);
        var menu = Menu.instance;
        if (EngineObject.IsAlive(menu)) menu!.DoPlay();
        else
        {
            controller.ContinuePressed();
            GameController.ResetTimeScale();
            KeychainPrefs.EnterBatchMode();
        }
        phase = Phase.Playing;
        RunsStarted++;
        Log.Info("DevRunFlow: run " + RunsStarted + " started");
    }
}
