using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// Development stand-in for the menu until it exists: starts the first run once the game core is up, starts the next run a few seconds after each game over,
/// and damages the truck on the K key. An unfinished run that the game scene finds stored (it was
/// reloaded after an error report) is restored on the pause screen, and Space, Return or a click plays on.
/// The menu replaces it.
/// </summary>
public sealed class DevRunFlow : Behaviour
{
    /// <summary>Names a terrain to start on ("corn", "egypt_ruins", ...), for looking at its tiles.</summary>
    public const string TerrainVariable = "DUNMORROW_DEV_TERRAIN";

    public const KeyCode DamageKey = KeyCode.K;
    public const int DebugHitDamage = 20;
    public const KeyCode PlayOnKey = KeyCode.Space;

    /// <summary>Real seconds between a game over and the next run.</summary>
    public float restartDelay = 3f;

    private enum Phase { WaitingForCore, PausedOnStart, Playing, GameOver }

    /// <summary>The controller that runs were started with: after a reload of the game scene it is still
    /// there and already up, with no first game left to wait for.</summary>
    private static GameController? startedWith;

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
                if (!controller!.firstGame && !ReferenceEquals(startedWith, controller)) break;
                if (RestorePendingRun()) break;
                if (controller.isGameOverState && !controller.firstGame)
                {
                    phase = Phase.GameOver;
                    gameOverTimer = restartDelay;
                }
                else StartRun(controller);
                break;
            case Phase.PausedOnStart:
                if (Input.GetKeyDown(PlayOnKey) || Input.GetKeyDown(KeyCode.Return) || Input.GetMouseButtonDown(0)) PlayOn();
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

    /// <summary>What the menu does at start with a stored unfinished run: restores it and opens the pause screen.</summary>
    private bool RestorePendingRun()
    {
        var save = SaveGame.instance;
        var menu = Menu.instance;
        if (!EngineObject.IsAlive(save) || !EngineObject.IsAlive(menu) || !save!.IsSavedGamePending()) return false;
        save.Load(true);
        menu!.isPausedOnStart = true;
        menu.isInGame = true;
        menu.ShowPauseGameOver(false, 0);
        phase = Phase.PausedOnStart;
        var truck = Truck.instance;
        Log.Info("DevRunFlow: the unfinished run is back on the pause screen at wave " + menu.mileLabel?.text
            + (EngineObject.IsAlive(truck) ? ", health " + truck!.health.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
            + " (Space, Return or a click plays on)");
        return true;
    }

    /// <summary>The pause screen's play: the restored run goes on.</summary>
    private void PlayOn()
    {
        var menu = Menu.instance;
        if (EngineObject.IsAlive(menu))
        {
            menu!.isPausedOnStart = false;
            menu.DoPlay();
        }
        phase = Phase.Playing;
        Log.Info("DevRunFlow: the restored run plays on");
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
        startedWith = controller;
        Log.Info("DevRunFlow: run " + RunsStarted + " started");
    }
}
